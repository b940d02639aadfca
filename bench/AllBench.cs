using System.Diagnostics;
using System.Reflection;

namespace Kerbside.Bench;

/// <summary>
/// Runs every other benchmark of the project, each in a process of its own (they load scenes,
/// reset the game's class-wide state and some open a window), the long ones in a quick mode, and
/// prints one table: what ran, its result, its wall time and its closing figures. Benchmarks that
/// need a window run only when a display is present. --full runs each with its own defaults;
/// --show prints each benchmark's whole output above the table.
/// </summary>
public sealed class AllBench : IBenchmark
{
    public string Name => "all";
    public string Description => "runs every benchmark (quick mode; --full for their defaults) and prints one table [--full] [--show] [--skip NAME,...]";

    /// <summary>Arguments of the quick mode, for the benchmarks whose defaults take minutes.</summary>
    private static readonly Dictionary<string, string[]> Quick = new(StringComparer.Ordinal)
    {
        ["monkey"] = ["--minutes", "5", "--quiet"],
        ["soak"] = ["--levels", "40"],
        ["render"] = ["--frames", "300"],
        ["frame"] = ["--frames", "100", "--sizes", "1280x720", "--no-base"],
    };

    /// <summary>Benchmarks that open a window; their descriptions say so too.</summary>
    private static readonly HashSet<string> NeedWindow = new(StringComparer.Ordinal) { "render", "frame", "memory" };

    /// <summary>A guard against a hung benchmark, not a measure.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(30);

    public int Run(string[] args)
    {
        bool full = false, show = false;
        var skip = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--full") full = true;
            else if (args[i] == "--show") show = true;
            else if (args[i] == "--skip" && i + 1 < args.Length) skip.UnionWith(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            else
            {
                Console.Error.WriteLine($"all: unknown option '{args[i]}' (options: --full, --show, --skip NAME,...)");
                return 2;
            }
        }
        var benches = typeof(AllBench).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t != typeof(AllBench))
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        bool display = !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

        Console.WriteLine($"Every benchmark, {(full ? "with its own defaults" : "in quick mode")}; each in its own process{(display ? "" : "; no display, so those needing a window are skipped")}");
        var rows = new List<Row>();
        var wall = Stopwatch.StartNew();
        foreach (var b in benches)
        {
            string[] bargs = full ? [] : Quick.GetValueOrDefault(b.Name, []);
            if (skip.Contains(b.Name)) { rows.Add(new Row(b.Name, bargs, "skipped", 0, "left out with --skip")); continue; }
            bool window = NeedWindow.Contains(b.Name) || b.Description.Contains("needs a display", StringComparison.OrdinalIgnoreCase);
            if (window && !display) { rows.Add(new Row(b.Name, bargs, "skipped", 0, "needs a display (try xvfb-run)")); continue; }
            Console.WriteLine($"  running {b.Name} {string.Join(' ', bargs)}".TrimEnd());
            var (code, output, seconds) = RunChild(b.Name, bargs);
            if (show)
            {
                Console.WriteLine($"---- {b.Name} ----");
                Console.Write(output);
                if (!output.EndsWith('\n')) Console.WriteLine();
            }
            string result = code switch { 0 => "ok", -1 => "hung", _ => $"FAILED ({code})" };
            rows.Add(new Row(b.Name, bargs, result, seconds, Figures(output)));
        }
        Print(rows, wall.Elapsed);
        return rows.Any(r => r.Result != "ok" && r.Result != "skipped") ? 1 : 0;
    }

    private sealed record Row(string Name, string[] Args, string Result, double Seconds, string Figures);

    private static void Print(List<Row> rows, TimeSpan total)
    {
        int nameW = Math.Max(9, rows.Max(r => r.Name.Length));
        int argsW = Math.Max(4, rows.Max(r => string.Join(' ', r.Args).Length));
        int resW = Math.Max(6, rows.Max(r => r.Result.Length));
        Console.WriteLine();
        Console.WriteLine($"{"benchmark".PadRight(nameW)}  {"args".PadRight(argsW)}  {"result".PadRight(resW)}  {"wall s",7}  figures");
        foreach (var r in rows)
        {
            var lines = r.Figures.Split('\n');
            Console.WriteLine($"{r.Name.PadRight(nameW)}  {string.Join(' ', r.Args).PadRight(argsW)}  {r.Result.PadRight(resW)}  {r.Seconds,7:0.0}  {lines[0]}");
            string pad = new(' ', nameW + argsW + resW + 15);
            for (int i = 1; i < lines.Length; i++) Console.WriteLine(pad + lines[i]);
        }
        int ok = rows.Count(r => r.Result == "ok"), skipped = rows.Count(r => r.Result == "skipped");
        Console.WriteLine($"{ok} ok, {rows.Count - ok - skipped} failed, {skipped} skipped, in {total.TotalSeconds:0} s");
    }

    /// <summary>
    /// The closing figures of a benchmark's output: the lines that name a target, a budget, a
    /// result or a count that should be zero, else its last two lines.
    /// </summary>
    public static string Figures(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("running ", StringComparison.Ordinal)).ToList();
        string[] marks = ["target", "budget", "result", "passed", "exceptions", "invariant", "losses", "screens visited", "attempts", "memory", "live "];
        // A table's header row names a "result" column but holds no figure: left out.
        bool Header(string l) => !l.Contains(':') && marks.Count(m => l.Contains(m, StringComparison.OrdinalIgnoreCase)) == 1
            && l.Contains("result", StringComparison.OrdinalIgnoreCase);
        var picked = lines.Where(l => marks.Any(m => l.Contains(m, StringComparison.OrdinalIgnoreCase)) && !Header(l)).TakeLast(6).ToList();
        if (picked.Count == 0) picked = lines.TakeLast(2).ToList();
        return picked.Count == 0 ? "(no output)" : string.Join('\n', picked.Select(l => l.Length > 130 ? l[..127] + "..." : l));
    }

    private static (int Code, string Output, double Seconds) RunChild(string name, string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the dotnet host, or straight through the bench's own launcher.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(name);
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start the {name} benchmark");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, output.Result + error.Result, clock.Elapsed.TotalSeconds);
        }
        p.WaitForExit();
        string text = output.Result;
        if (p.ExitCode != 0 && error.Result.Length > 0) text += "\n" + error.Result;
        return (p.ExitCode, text, clock.Elapsed.TotalSeconds);
    }
}
