using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Bench;

/// <summary>
/// Resident memory of the game in play after a cold start (an empty picture and sound cache:
/// everything is drawn and synthesised first) against a warm start (the cache filled), three
/// rounds alternating. The game is today's build of src/App, run in a real window for a number
/// of frames with its own data, config and cache folders under a temporary folder; its resident
/// set is sampled until it exits, and the last sample (the game in play, long after start-up)
/// counts. The target is cold at most 1.3x warm; exits 1 on a miss.
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";
    public string Description => "resident memory after a cold start (empty asset cache) vs a warm one (needs a display; try xvfb-run)";

    private const double Target = 1.3;

    public int Run(string[] args)
    {
        int frames = 300;
        int i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int f) && f > 0) frames = f;
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("memory: reads /proc; Linux only");
            return 1;
        }
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && root is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) root = dir.FullName;
        if (root is null)
        {
            Console.Error.WriteLine("memory: the repository was not found above the benchmark");
            return 1;
        }
        var work = Directory.CreateTempSubdirectory("kerbside-memory-").FullName;
        try
        {
            var build = Process.Start(new ProcessStartInfo("dotnet", new[] { "build", Path.Combine(root, "src", "App"), "-c", "Release", "-o", Path.Combine(work, "game"), "-v", "q", "--nologo" }) { RedirectStandardOutput = true })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0) { Console.Error.WriteLine("memory: the game did not build"); return 1; }
            var game = Path.Combine(work, "game", "kerbside.dll");
            var cold = new List<double>();
            var warm = new List<double>();
            for (int round = 0; round < 3; round++)
            {
                var cache = Path.Combine(work, "cache" + round);
                var c = Resident(game, work, cache, frames);
                var w = Resident(game, work, cache, frames);
                if (c is null || w is null) { Console.Error.WriteLine("memory: the game did not run"); return 1; }
                cold.Add(c.Value);
                warm.Add(w.Value);
                Directory.Delete(cache, recursive: true);
            }
            Console.WriteLine($"memory: resident set of the game in play after {frames} frames, 3 rounds; load average {PhysicsBench.LoadAverage()}");
            Console.WriteLine($"  cold start (empty cache): {string.Join(", ", cold.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))} MB");
            Console.WriteLine($"  warm start (cache full):  {string.Join(", ", warm.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))} MB");
            cold.Sort();
            warm.Sort();
            double ratio = cold[1] / warm[1];
            bool ok = ratio <= Target;
            Console.WriteLine($"  cold/warm (medians) {ratio:0.00} (target ≤ {Target:0.0}) {(ok ? "ok" : "MISS")}");
            Console.WriteLine(ok ? "result: ok" : "result: MISS");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's last resident set before it exited, MB; null when it failed.</summary>
    private static double? Resident(string game, string work, string cache, int frames)
    {
        var psi = new ProcessStartInfo("dotnet", new[] { game, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["KERBSIDE_CACHE_DIR"] = cache;
        psi.Environment["KERBSIDE_DATA_DIR"] = Path.Combine(work, "data");
        psi.Environment["KERBSIDE_CONFIG_DIR"] = Path.Combine(work, "config");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        double last = 0;
        var status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(100))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        last = double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        _ = errors.Result;
        return p.ExitCode == 0 && output.Result.Contains("presented") && last > 0 ? last : null;
    }
}
