/*
 * Turns the argument list into either a filled LaunchOptions or a single message, without printing
 * or exiting. Parse walks the arguments left to right: it splits off an inline value, looks the
 * name up in Flags, takes the next argument if a value is still needed, and converts it in a
 * switch that copies the options record with the change. The first problem ends the walk through
 * Fail, so later mistakes go unreported. Flags, ValueHelp, Usage and the switch each list the
 * options separately and must be kept in step.
 */
using Kerbside.Engine;
using System.Globalization;

namespace Kerbside.App;

/// <summary>The result of reading the command line: the options, or the one-line complaint about it.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Judged by Error alone; Parse fills exactly one of the two properties, so Options is non-null
    /// when this is true for its results.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>
/// Reads the game's command line. Every option may be written "--name value" or "--name=value".
/// An unknown or malformed option, a value that does not fit, a stray argument or an option
/// given twice is an error naming it.
/// </summary>
public static class CommandLineParser
{
    public const string ProgramName = "kerbside";
    /// <summary>
    /// Both bounds are inclusive and apply to width and height alike.
    /// </summary>
    public const int MinSide = 160, MaxSide = 16384;

    public static string Hint => $"try '{ProgramName} --help' for the options";

    /// <summary>The one line a refused command line gets: what is wrong, and where the options are listed.</summary>
    public static string Complaint(string problem) => $"{ProgramName}: {problem}; {Hint}";

    /// <summary>
    /// Written by hand rather than built from Flags, so an option added there shows up here only if
    /// its line is added too.
    /// </summary>
    public static string Usage => $"""
        Usage: {ProgramName} [options]

        Kerbside, a 3D car-parking game.

          --help               show this help and exit
          --version            print the version and exit
          --size WxH           logical screen size, also the first window size (default 1280x720)
          --fullscreen         start in borderless full screen (F11 switches at any time)
          --headless           run without a window or sound, for scripted runs
          --frames N           run N frames, then exit (with or without a window)
          --scene NAME         start in scene NAME instead of the main menu
          --screenshots DIR    walk every screen, save one PNG per screen into DIR, then exit
                               (with --scene, only that scene's screens)
          --list-assets        print every picture, sound and font with its size or length, then exit
          --check-png FILE     check that FILE is a PNG that is not blank; may be given several times
          --level N            start at level N
          --levels FILE        play the levels of your own level file
          --mode NAME          park mode: Blocks, Cars, Cones or Plaza
          --autopilot          watch the autopilot play
          --seed N             seed of the game's random numbers
          --quality Q          picture quality for this run: low, medium, high or auto

        Keys: arrows or WASD drive, Space brakes, R or Tab changes gear, C changes the camera,
        P pauses, Enter confirms, Escape goes back, F11 toggles full screen.
        """;

    private enum Arg { None, Required }

    /// <summary>
    /// Decides whether Parse looks for a value. The comparison is ordinal, so "--Size" is unknown.
    /// A name listed here without a case in the switch would be accepted and have no effect.
    /// </summary>
    private static readonly Dictionary<string, Arg> Flags = new(StringComparer.Ordinal)
    {
        ["--help"] = Arg.None, ["-h"] = Arg.None, ["--version"] = Arg.None, ["--fullscreen"] = Arg.None,
        ["--headless"] = Arg.None, ["--list-assets"] = Arg.None, ["--autopilot"] = Arg.None,
        ["--size"] = Arg.Required, ["--frames"] = Arg.Required, ["--scene"] = Arg.Required,
        ["--screenshots"] = Arg.Required, ["--check-png"] = Arg.Required, ["--level"] = Arg.Required,
        ["--levels"] = Arg.Required, ["--mode"] = Arg.Required, ["--seed"] = Arg.Required,
        ["--quality"] = Arg.Required,
    };

    /// <summary>
    /// Completes the "needs a value" message. Each Arg.Required name needs an entry, because Parse
    /// indexes this without a check and a missing key would throw instead of giving the complaint.
    /// </summary>
    private static readonly Dictionary<string, string> ValueHelp = new(StringComparer.Ordinal)
    {
        ["--size"] = "WIDTHxHEIGHT, for example 1280x720",
        ["--frames"] = "a number of frames, 1 or more",
        ["--scene"] = "a scene name",
        ["--screenshots"] = "a directory",
        ["--check-png"] = "a PNG file",
        ["--level"] = "a level number, 1 or more",
        ["--levels"] = "a level file",
        ["--mode"] = "a park mode",
        ["--seed"] = "a whole number",
        ["--quality"] = "low, medium, high or auto",
    };

    /// <summary>
    /// Only --levels consults fileExists; passing a delegate replaces the disk check.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, bool>? fileExists = null)
    {
        // A folder or standard input ("-") is passed on for the level reader to name or read.
        fileExists ??= path => File.Exists(path) || Directory.Exists(path) || SafeFile.IsStandardInput(path);
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pngs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string raw = args[i];
            // A lone "-" is refused as an option, yet it can still arrive as a value, as in
            // "--levels -", because values are consumed further down.
            if (!raw.StartsWith('-') || raw == "-" )
                return Fail($"unexpected argument '{raw}'");
            string name = raw;
            string? value = null;
            int eq = raw.IndexOf('=');
            // Splits at the first '=' only: "--scene=a=b" gives the value "a=b". Requiring eq > 2
            // leaves "--=x" whole, to be reported as unknown, and the short "-h" takes no inline
            // form.
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = raw[..eq];
                value = raw[(eq + 1)..];
            }
            if (!Flags.TryGetValue(name, out var arg))
                return Fail($"unknown option '{name}'");
            // An empty inline value is "" and not null, so "--headless=" is refused here too,
            // while "--size=" skips the lookahead below and fails in its own case.
            if (arg == Arg.None && value is not null)
                return Fail($"{name} takes no value (got '{value}')");
            if (arg == Arg.Required && value is null)
            {
                // A following argument that starts with "--" counts as the next option, not as the
                // value. A single dash is let through so that "--seed -5" works; a value that
                // really begins with "--" must be written as "--scene=--name".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail($"{name} needs a value ({ValueHelp[name]})");
                value = args[++i];
            }
            // Only --check-png may repeat. "-h" is recorded as "--help", so giving both counts as
            // a repeat.
            if (name != "--check-png" && !seen.Add(name == "-h" ? "--help" : name))
                return Fail($"{name} is given more than once");
            string? error = null;
            switch (name)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--list-assets": o = o with { ListAssets = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--size":
                    if (TryParseSize(value!, out int w, out int h, out error)) o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    if (TryPositive(value!, out int frames)) o = o with { Frames = frames };
                    else error = $"--frames wants a number of frames, 1 or more, not '{value}'";
                    break;
                case "--level":
                    if (TryPositive(value!, out int level)) o = o with { Level = level };
                    else error = $"--level wants a level number, 1 or more, not '{value}'";
                    break;
                case "--seed":
                    // A sign is allowed, unlike in TryPositive, but spaces and separators are not;
                    // a number outside the int range gets the same message.
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) o = o with { Seed = seed };
                    else error = $"--seed wants a whole number, not '{value}'";
                    break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value)) error = "--scene needs a scene name";
                    else o = o with { Scene = value };
                    break;
                case "--mode":
                    if (string.IsNullOrWhiteSpace(value)) error = "--mode needs a park mode";
                    else o = o with { Mode = value };
                    break;
                case "--screenshots":
                    if (string.IsNullOrWhiteSpace(value)) error = "--screenshots needs a directory";
                    else o = o with { ScreenshotsDir = value };
                    break;
                case "--levels":
                    if (string.IsNullOrWhiteSpace(value)) error = "--levels needs a level file";
                    else if (!fileExists(value)) error = $"--levels: there is no file '{SafeText.Line(value, 200)}'";
                    else o = o with { LevelsFile = value };
                    break;
                case "--quality":
                    // A null from Parse means the word was not recognised, and becomes the error.
                    if (Kerbside.Engine.QualityLadder.Parse(value) is { } quality) o = o with { Quality = quality };
                    else error = $"--quality wants low, medium, high or auto, not '{value}'";
                    break;
                case "--check-png":
                    if (string.IsNullOrWhiteSpace(value)) error = "--check-png needs a file";
                    else pngs.Add(value);
                    break;
            }
            if (error is not null) return Fail(error);
        }
        // Assigned even when no file was named, so a successful parse carries an empty list.
        o = o with { CheckPng = pngs };
        // Tested after the loop so that the order of the two options does not matter. Neither this
        // nor any earlier error is waived by --help.
        if (o.Headless && o.Fullscreen) return Fail("--headless and --fullscreen cannot be combined");
        if (o.Headless && o.ScreenshotsDir is not null) return Fail("--screenshots needs a window; leave out --headless");
        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail, as do 0 and anything
    /// above 2147483647.
    /// </summary>
    private static bool TryPositive(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    private static bool TryParseSize(string s, out int w, out int h, out string? error)
    {
        w = h = 0;
        // Set in advance as the answer for each malformed shape; it is replaced when the numbers
        // are out of range and cleared on success.
        error = $"--size wants WIDTHxHEIGHT (for example 1280x720), not '{s}'";
        int x = s.IndexOfAny(['x', 'X', '×']);
        // Catches a missing separator (-1), an empty width ("x720") and an empty height ("1280x").
        // A second separator, as in "1280x720x2", leaves "720x2" as the height, which TryPositive
        // rejects.
        if (x <= 0 || x == s.Length - 1) return false;
        if (!TryPositive(s[..x], out w) || !TryPositive(s[(x + 1)..], out h)) return false;
        // "100x720" reaches this and gets the range message, whereas "0x720" has already failed
        // above with the format message.
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
        {
            error = $"--size {s} is out of range: each side must be {MinSide} to {MaxSide} pixels";
            return false;
        }
        error = null;
        return true;
    }
}
