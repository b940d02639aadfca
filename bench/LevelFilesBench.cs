/*
 * Runs the program as both parent and child. The parent writes one generated level file at a time,
 * starts its own executable again with that file's path, and watches the child until it exits. The
 * child reads the file, builds and runs the scene if the file is accepted, and prints a single
 * line of four tab-separated fields. The parent parses that line, so the child's print and the
 * parent's split must change together. A child that prints anything else counts as crashed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbside.App;

namespace Kerbside.Bench;

/// <summary>
/// Level files of one's own up to the 8 MB limit, made to cost as much as the format allows:
/// each is read, checked against the build budget and the validator, and (when accepted) its
/// mode scene built and run, as `kerbside --levels FILE --scene MODE` does, in a process of its
/// own. Prints the wall time and the peak resident memory of each; the targets are 5 s and 500 MB
/// for every file, and the benchmark exits 1 when one is missed.
/// </summary>
public sealed class LevelFilesBench : IBenchmark
{
    public const double MaxSeconds = 5.0;
    /// <summary>
    /// Compared with kilobytes divided by 1024 in whole numbers, so a fraction is dropped: 512,900
    /// KB counts as 500 and still meets the target.
    /// </summary>
    public const long MaxResidentMb = 500;

    public string Name => "levelfiles";
    public string Description => "level files up to 8 MB made to cost the most: each loads or is refused (target: within 5 s and 500 MB resident) [--keep DIR]";

    public int Run(string[] args)
    {
        // The child's entry. It has to come before the other arguments are looked at, or the child
        // would run the whole benchmark and start children of its own.
        if (args.Length == 2 && args[0] == "--one") return One(args[1]);
        string? keep = args.Length == 2 && args[0] == "--keep" ? args[1] : null;
        string dir = keep ?? Directory.CreateTempSubdirectory("kerbside-levelfiles-").FullName;
        Directory.CreateDirectory(dir);
        Console.WriteLine($"Level files of one's own, each in a process of its own (read, budget, validator, mode scene built and run); targets {MaxSeconds:0} s and {MaxResidentMb} MB resident");
        Console.WriteLine($"{"file",-34} {"MB",5} {"result",-9} {"s",6} {"MB res",7}  line");
        int missed = 0;
        // Files() is lazy, so each text is built only when the loop asks for it, after the
        // previous file has been measured.
        foreach (var (name, text) in Files())
        {
            string path = Path.Combine(dir, name + ".txt");
            File.WriteAllText(path, text);
            var r = Measure(path);
            // A refusal is as good as a played level here: only a crash, the time or the memory
            // makes a miss.
            bool ok = r.Seconds <= MaxSeconds && r.ResidentMb <= MaxResidentMb && r.Result != "crashed";
            if (!ok) missed++;
            Console.WriteLine($"{name,-34} {new FileInfo(path).Length / 1048576.0,5:0.0} {r.Result,-9} {r.Seconds,6:0.00} {r.ResidentMb,7}  {Cut(r.Line)}{(ok ? "" : "   MISSED")}");
            if (keep is null) File.Delete(path);
        }
        if (keep is null) Directory.Delete(dir, recursive: true);
        Console.WriteLine(missed == 0 ? "every file within the targets" : $"{missed} files missed a target");
        return missed == 0 ? 0 : 1;
    }

    private sealed record Outcome(string Result, double Seconds, long ResidentMb, string Line);

    private static Outcome Measure(string path)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to be its
        // first argument; an executable of its own needs only the benchmark's arguments.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(LevelFilesBench).Assembly.Location);
        foreach (var a in new[] { "levelfiles", "--one", path }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // on its write and would not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        long peakKb = 0;
        // Waits in steps of 10 ms, so that the peak is sampled while the child lives, and gives up
        // on it after 120 s.
        while (!p.WaitForExit(10))
        {
            peakKb = Math.Max(peakKb, PeakKb(p.Id));
            if (clock.Elapsed.TotalSeconds > 120) { p.Kill(); break; }
        }
        p.WaitForExit();
        string said = output.Result.Trim();
        // The process reports its own peak as its last word; polling is the fallback.
        var parts = said.Split('\t');
        if (parts.Length == 4 && long.TryParse(parts[2], out long own)) peakKb = Math.Max(peakKb, own);
        // The child's own time starts at the read of the file and so leaves out process start-up.
        // The parent's clock, which includes it, serves only when the child's figure is missing.
        double seconds = parts.Length == 4 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out double s) ? s : clock.Elapsed.TotalSeconds;
        return parts.Length == 4
            ? new Outcome(parts[0], seconds, peakKb / 1024, parts[3])
            : new Outcome("crashed", clock.Elapsed.TotalSeconds, peakKb / 1024, (error.Result + said).Split('\n').FirstOrDefault() ?? "");
    }

    /// <summary>
    /// Peak resident memory in KB, from a line such as "VmHWM:   12345 kB", whose second
    /// space-separated piece is the number. Gives 0 when the file can't be read or has no such
    /// line, which the callers' Math.Max ignores.
    /// </summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>In the child: what the game does with --levels FILE --scene MODE, timed from the start of the read.</summary>
    private static int One(string path)
    {
        var clock = Stopwatch.StartNew();
        string result, line;
        var problem = StartChecks.LevelsProblem(path, null, out var set);
        if (problem is not null)
        {
            result = "refused";
            line = problem;
        }
        else
        {
            // The accepted set is put in place before the runtime is built and the mode scene
            // prepared, and the scene starts at the set's first level.
            StartChecks.UseOwnLevels(set!);
            var log = new Engine.Log();
            var runtime = new Engine.Runtime(new Engine.RuntimeOptions { Log = log, Store = Engine.SettingsStore.InMemory(log), Audio = new Engine.SilentAudioDevice() });
            Autopilot.Running.LevelRunner.RegisterAssetNames(runtime.Assets);
            Content.Scenes.SceneList.RegisterAll(runtime.Scenes);
            Content.Scenes.ModeScene.Prepare(runtime, set!.Mode, set.Levels[0].Number);
            runtime.Scenes.Load(set.Mode);
            // Thirty frames are half a second of game time; StartFailure is read only after them.
            for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f);
            result = runtime.Scenes.StartFailure is null ? "played" : "failed";
            line = runtime.Scenes.StartFailure ?? $"{set.Levels.Count} levels of {set.Mode}, scene {runtime.Scenes.ActiveName} ran 30 frames";
        }
        // Tabs inside the message become spaces, since a fifth field would make the parent report
        // a crash.
        Console.WriteLine($"{result}\t{clock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)}\t{PeakKb(Environment.ProcessId)}\t{line.Replace('\t', ' ')}");
        return 0;
    }

    private static string Cut(string s) => s.Length > 110 ? s[..110] + "…" : s;

    private const long Limit = 8L * 1024 * 1024 - 4096;

    /// <summary>The files: each as costly as the format and the budget allow, up to 8 MB.</summary>
    private static IEnumerable<(string Name, string Text)> Files()
    {
        string[] shipped = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Levels", "Cones.txt"));
        // Cuts level n out of the shipped file, heading included, up to the next heading or the
        // end. The heading must be there as an exact line: a missing one gives index -1 and the
        // slice throws.
        string Level(int n)
        {
            int from = Array.IndexOf(shipped, $"level {n}");
            int to = Array.FindIndex(shipped, from + 1, l => l.StartsWith("level ", StringComparison.Ordinal));
            return string.Join('\n', shipped[from..(to < 0 ? shipped.Length : to)]) + "\n";
        }
        // Adds whole lines until the next would pass the limit. The line function must never
        // return an empty string, or the length stops growing and the loop doesn't end.
        string Fill(StringBuilder sb, Func<int, string> line)
        {
            for (int i = 0; sb.Length < Limit; i++)
            {
                string l = line(i);
                if (sb.Length + l.Length > Limit) break;
                sb.Append(l);
            }
            return sb.ToString();
        }
        // Writes each "level n" heading itself, so bodies taken from Level(n) have theirs removed
        // first. Stops at 40 levels or at the limit, where the cut may fall inside a line.
        string Levels(Func<int, string> body)
        {
            var sb = new StringBuilder("mode Cones\n");
            for (int n = 1; n <= 40 && sb.Length < Limit; n++) sb.Append($"level {n}\n").Append(body(n));
            return sb.Length > Limit ? sb.ToString(0, (int)Limit) : sb.ToString();
        }
        // Invariant culture keeps the decimal point whatever the machine's locale; values are
        // rounded to two decimals.
        static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        yield return ("the game's own Cones levels", string.Join('\n', shipped) + "\n");
        yield return ("8 MB of comments", Fill(new StringBuilder("mode Cones\n"), i => $"# comment line {i} of a level file that says nothing at all\n"));
        // The 20 characters taken off are the two heading lines (11 + 8) and the final line break,
        // so the text is exactly Limit long.
        yield return ("one 8 MB word", "mode Cones\nlevel 1\n" + new string('x', (int)Limit - 20) + "\n");
        // Each just within the budget, so that the validator and the builder do all the work it allows.
        string Cones(int count) => string.Concat(Enumerable.Range(0, count).Select(i => $"cone {F(i % 70 * 1.1f - 38)} {F(i / 70 * 1.1f - 38)}\n"));
        yield return ("1 level of 5000 cones", "mode Cones\nlevel 1\nstart 0 -20 heading 90\n" + Cones(5000));
        yield return ("40 levels of 1000 cones", Levels(n => "start 0 -20 heading 90\n" + Cones(1000)));
        yield return ("40 levels of 5000 cones", Levels(n => "start 0 -20 heading 90\n" + Cones(4990)));
        // Each row spans 190 at step 0.19, which is 1000 steps, so five short lines ask for about
        // 5000 cones.
        yield return ("40 levels of 5000 cones in rows", Levels(n => "start 0 -20 heading 90\n" + string.Concat(Enumerable.Range(0, 5).Select(r => $"row cone -95 {r * 10 - 20} 95 {r * 10 - 20} step 0.19\n"))));
        yield return ("40 levels of long routes", Levels(n => Level(n).Replace($"level {n}\n", "") + string.Concat(Enumerable.Repeat("drive 1\nreverse 1\n", 220))));
        yield return ("40 levels of long routes among cones", Levels(n => "start 0 -20 heading 90\n" + Cones(1000) + string.Concat(Enumerable.Repeat("drive turn 90 radius 6\ndrive turn -90 radius 6\n", 20))));
        yield return ("40 valid levels painted with dashes", Levels(n => Level(n).Replace($"level {n}\n", "") + string.Concat(Enumerable.Range(0, 2).Select(i => $"line -30 {F(i * 0.3f - 3)} 30 {F(i * 0.3f - 3)} dash 0.031 width 0.05\n"))));
        // The end points of each lane mirror each other, so all 20 lanes cross at 0 0.
        yield return ("40 levels of long traffic lanes", Levels(n => "start 0 -20 heading 90\n" + string.Concat(Enumerable.Range(0, 20).Select(i => $"traffic -35 {F(i * 3.5f - 35)} to 35 {F(35 - i * 3.5f)}\n"))));
        yield return ("40 levels of big blocks", Levels(n => "start 0 -20 heading 90\nrow block -80 0 80 0 step 0.8 size 25 1 25\n"));
        // Each pass writes an axe and a gate 2 further along both axes, so 100 passes make 200
        // props.
        yield return ("40 levels of 200 big props", Levels(n => "start 0 -20 heading 90\n" + string.Concat(Enumerable.Range(0, 100).Select(i => $"axe {F(i % 10 * 5 - 25)} {F(i / 10 * 5 - 25)} size 1 1 25\ngate {F(i % 10 * 5 - 23)} {F(i / 10 * 5 - 23)} open 90 size 1 1 25\n"))));
        yield return ("40 levels of 28 big props", Levels(n => "start 0 -20 heading 90\n" + string.Concat(Enumerable.Range(0, 14).Select(i => $"axe {F(i % 5 * 8 - 20)} {F(i / 5 * 8 - 20)} size 1 1 25\ngate {F(i % 5 * 8 - 16)} {F(i / 5 * 8 - 16)} open 90 size 1 1 25\n"))));
        yield return ("1 level of 110 big props", "mode Cones\nlevel 1\nstart 0 -20 heading 90\n" + string.Concat(Enumerable.Range(0, 55).Select(i => $"axe {F(i % 10 * 5 - 25)} {F(i / 10 * 5 - 25)} size 1 1 25\ngate {F(i % 10 * 5 - 23)} {F(i / 10 * 5 - 23)} open 90 size 1 1 25\n")));
    }
}
