using System.Diagnostics;
using System.Reflection;

namespace Kerbside.Tools.KillTest;

/// <summary>
/// Two copies of the game on one data directory: two player processes (by default one playing
/// "Cones", the other "Plaza", with the same car) complete level after level side by side for a
/// while, each restarted when it ends; then both are stopped and the store must hold every
/// completion either reported. Before saves merged under a lock, each copy wrote its own view
/// of the whole store over the other's.
/// </summary>
public static class SideBySide
{
    public sealed record Result(int Completions, int[] PerCopy, int Levels, int Lost, string? Problem, int Starts);

    public static Result Run(string dataDir, double seconds, string[] modes, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(dataDir);
        var ledger = new Ledger();
        var gate = new object();
        var perCopy = new int[modes.Length];
        int starts = 0;
        var clock = Stopwatch.StartNew();
        var copies = new Thread[modes.Length];
        for (int c = 0; c < modes.Length; c++)
        {
            int copy = c;
            copies[c] = new Thread(() =>
            {
                int run = 0;
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    using var p = new Process { StartInfo = PlayerStart(modes[copy], seed + 1000 * copy + run++) };
                    p.StartInfo.Environment["KERBSIDE_DATA_DIR"] = dataDir;
                    p.OutputDataReceived += (_, e) =>
                    {
                        if (e.Data is null) return;
                        lock (gate) if (ledger.Take(e.Data)) perCopy[copy]++;
                    };
                    p.ErrorDataReceived += (_, _) => { };
                    p.Start();
                    Interlocked.Increment(ref starts);
                    p.BeginOutputReadLine();
                    p.BeginErrorReadLine();
                    double left = seconds - clock.Elapsed.TotalSeconds;
                    if (!p.WaitForExit(TimeSpan.FromSeconds(Math.Max(0.1, left)))) p.Kill();
                    p.WaitForExit();
                }
            }) { IsBackground = true };
            copies[c].Start();
        }
        foreach (var t in copies) t.Join();
        lock (gate)
        {
            var check = ledger.Verify(Path.Combine(dataDir, "progress.json"));
            progress?.WriteLine($"side by side: {string.Join(" + ", perCopy)} completions reported by {modes.Length} copies ({string.Join(", ", modes)}) in {clock.Elapsed.TotalSeconds:0} s, {starts} starts");
            return new Result(ledger.Completions, perCopy, ledger.Levels, check.Lost + (check.Readable ? 0 : ledger.Levels), check.Problem, starts);
        }
    }

    private static ProcessStartInfo PlayerStart(string mode, int seed)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        // Level choice 0: each copy plays its frontier, the first level not yet won, level after level.
        foreach (var a in new[] { "--player", mode, "0", seed.ToString(), "0" }) info.ArgumentList.Add(a);
        return info;
    }
}
