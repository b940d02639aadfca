/*
 * Turns the autopilot's arguments into an immutable PilotCommand, or into an error message with no
 * command. Parse goes through the arguments once, left to right, and each option replaces the
 * command with a changed copy. The --mode and --level values are only remembered on the way and
 * become jobs after the loop, so the two may come in either order. Worker triples become jobs as
 * soon as they are read. The first problem found ends the parse.
 */
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Running;

/// <summary>One level to play: a park mode and a level number.</summary>
public readonly record struct LevelJob(string Mode, int Level);

/// <summary>What the autopilot's command line asked for.</summary>
public sealed record PilotCommand
{
    /// <summary>
    /// Asking for help does not end the parse: a bad option after it still gives an error. With
    /// help alone, Jobs is empty.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>Every level of every mode, in several processes.</summary>
    public bool All { get; init; }
    /// <summary>A worker of an --all run: plays the jobs given and prints one machine-readable line per level.</summary>
    public bool Worker { get; init; }
    /// <summary>
    /// The levels in the order they were asked for, with repeated worker triples kept as repeats.
    /// It stays empty when --all is given without --worker.
    /// </summary>
    public IReadOnlyList<LevelJob> Jobs { get; init; } = [];
    public TrafficChoice Traffic { get; init; } = TrafficChoice.Random;
    public string Car { get; init; } = "Aventador";
    /// <summary>Worker processes of an --all run instead of threads; null: threads.</summary>
    public int? Processes { get; init; }
    /// <summary>Threads of an --all run in this one process; null: one per core (unless worker processes are asked for).</summary>
    public int? Threads { get; init; }
    /// <summary>
    /// Null when no seed was given; zero and negative numbers are accepted as seeds.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Seconds to watch each level's intro before pressing play.</summary>
    public float IntroWait { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Changes to the driving style, as "Name=value" pairs (for tuning).</summary>
    public IReadOnlyList<string> StyleChanges { get; init; } = [];
    /// <summary>A folder to draw each mode's difficulty chart into (difficulty-MODE.png); null: none.</summary>
    public string? ChartFolder { get; init; }

    /// <summary>
    /// The counts, defaults and ranges here are plain text, not taken from LevelTables or the
    /// property defaults, so a change there has to be repeated here by hand. The closing quotes set
    /// how much indentation is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: Kerbside.Autopilot [options]
          --all                    play all 160 levels, on one thread per core
          --mode NAME --level N    play one level (N may be a range like 3-7; --mode alone plays all 40)
          --traffic on|off|random  force the traffic present or absent (default: the game's own draw)
          --car NAME               the car to drive (default Aventador)
          --threads N              threads for --all (default: one per core)
          --processes N            play --all in N worker processes instead (a crash takes only its own levels)
          --seed N                 seed of the game's dice (default: fixed per level)
          --intro-wait S           watch each intro for S seconds before pressing play
          --verbose                print a trace of the drive
          --chart DIR              draw each mode's difficulty chart into DIR (difficulty-MODE.png)
          --set NAME=VALUE         change a setting of the driving style (for tuning; repeatable)
          --help                   this text
        Exit code 0 only if every level played was completed.
        """;

    /// <summary>Reads the arguments; a problem comes back as a message instead of a command.</summary>
    public static (PilotCommand? Command, string? Error) Parse(IReadOnlyList<string> args)
    {
        var c = new PilotCommand();
        // Held back until the loop ends, because a level means nothing without its mode. If an
        // option is repeated, the last value wins.
        string? mode = null, levels = null;
        var jobs = new List<LevelJob>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. At the end
            // of the arguments it returns null and leaves i alone.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--all": c = c with { All = true }; break;
                case "--verbose": c = c with { Verbose = true }; break;
                case "--mode":
                    mode = Next();
                    if (mode is null || !LevelTables.IsMode(mode)) return (null, $"--mode wants one of {string.Join(", ", LevelTables.Modes)}");
                    break;
                case "--level":
                    levels = Next();
                    // The range is parsed here only to report a bad one at once; the text is kept
                    // and parsed again after the loop.
                    if (levels is null || ParseRange(levels) is null) return (null, "--level wants a level from 1 to 40 or a range like 3-7");
                    break;
                case "--traffic":
                    var t = Next();
                    TrafficChoice? choice = t switch { "on" => TrafficChoice.On, "off" => TrafficChoice.Off, "random" => TrafficChoice.Random, _ => null };
                    if (choice is null) return (null, "--traffic wants on, off or random");
                    c = c with { Traffic = choice.Value };
                    break;
                case "--car":
                    var car = Next();
                    if (string.IsNullOrWhiteSpace(car)) return (null, "--car wants a car name");
                    c = c with { Car = car };
                    break;
                case "--processes":
                    // TryParse returns false for null, so a missing value and a malformed one end
                    // in the same message.
                    if (!int.TryParse(Next(), out int p) || p < 1) return (null, "--processes wants a positive number");
                    c = c with { Processes = p };
                    break;
                case "--threads":
                    if (!int.TryParse(Next(), out int th) || th < 1) return (null, "--threads wants a positive number");
                    c = c with { Threads = th };
                    break;
                case "--intro-wait":
                    // The invariant culture makes 2.5 read the same whatever the machine's
                    // regional settings.
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float wait) || wait < 0f || wait > 60f)
                        return (null, "--intro-wait wants seconds from 0 to 60");
                    c = c with { IntroWait = wait };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), out int seed)) return (null, "--seed wants a number");
                    c = c with { Seed = seed };
                    break;
                case "--chart":
                    var folder = Next();
                    if (string.IsNullOrWhiteSpace(folder)) return (null, "--chart wants a folder");
                    c = c with { ChartFolder = folder };
                    break;
                case "--set":
                    var change = Next();
                    // Tries the change on the default style only to validate it; the resulting
                    // style is dropped and the text is kept. Each change is checked alone, not on
                    // top of earlier ones.
                    if (change is null || DrivingStyleText.Apply(Driving.DrivingStyle.Default, [change]).Error is { } bad) return (null, $"--set: {(change is null ? "wants NAME=VALUE" : DrivingStyleText.Apply(Driving.DrivingStyle.Default, [change]).Error)}");
                    c = c with { StyleChanges = [.. c.StyleChanges, change] };
                    break;
                case "--worker":
                    // --worker MODE FROM TO [MODE FROM TO ...]
                    c = c with { Worker = true };
                    // Starts with i on --worker and takes three arguments a turn. It stops when
                    // fewer than three remain or the next is no mode, and the outer loop then
                    // reads that argument as an option.
                    while (i + 3 < args.Count && LevelTables.IsMode(args[i + 1]))
                    {
                        string m = args[++i];
                        if (!int.TryParse(args[++i], out int from) || !int.TryParse(args[++i], out int to) || from < 1 || to > LevelTables.LevelCount || from > to)
                            return (null, "--worker wants MODE FROM TO triples");
                        // Both ends count: a triple with 5 and 7 adds levels 5, 6 and 7.
                        for (int l = from; l <= to; l++) jobs.Add(new LevelJob(m, l));
                    }
                    if (jobs.Count == 0) return (null, "--worker wants MODE FROM TO triples");
                    break;
                default:
                    return (null, $"unknown option '{a}'");
            }
        }
        // With --all or --worker, a --mode or --level is still validated but adds no jobs.
        if (!c.Worker && !c.All)
        {
            if (levels is not null && mode is null) return (null, "--level wants a --mode");
            if (mode is not null)
            {
                // Without --level the whole mode is played. The null-forgiving mark holds because
                // the same text already parsed in the loop.
                var (from, to) = levels is null ? (1, LevelTables.LevelCount) : ParseRange(levels)!.Value;
                for (int l = from; l <= to; l++) jobs.Add(new LevelJob(mode, l));
            }
            else if (!c.Help) return (null, "say what to play: --all, or --mode NAME [--level N]");
        }
        return (c with { Jobs = jobs }, null);
    }

    /// <summary>
    /// Reads "7" as (7, 7) and "3-7" as (3, 7), both ends included. Null stands for anything else,
    /// such as "7-3", "3-4-5" or a level out of range.
    /// </summary>
    private static (int From, int To)? ParseRange(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return null;
        if (!int.TryParse(parts[0], out int a)) return null;
        // A single number is a range of one level; a second part overwrites b.
        int b = a;
        if (parts.Length == 2 && !int.TryParse(parts[1], out b)) return null;
        // Checking a from below, b from above and their order bounds both ends.
        if (a < 1 || b > LevelTables.LevelCount || a > b) return null;
        return (a, b);
    }
}
