using System.Diagnostics;
using Kerbside.Content;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Bench;

/// <summary>
/// Loads each mode scene again and again headless, as a restart or the next level does: all 40
/// levels built, the scenery, the eight car templates, the dialogs, and one level staged (the
/// first frame runs the camera's start). Prints the first load of the process (file reading and
/// car geometry included) and the median and 90th percentile of the loads after it, against the
/// 200 ms budget.
/// </summary>
public sealed class ScenesBench : IBenchmark
{
    public string Name => "scenes";
    public string Description => "loads each mode scene (40 levels built, one staged) and prints median and p90 load times";

    /// <summary>The budget for the median load of a mode scene, milliseconds.</summary>
    public const double BudgetMs = 200;

    public int Run(string[] args)
    {
        int runs = 20;
        var modes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) runs = n;
            else if (ModeScene.IsMode(args[i])) modes.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"bench scenes: unknown argument '{args[i]}' (modes: Blocks, Cars, Cones, Plaza; --runs N)");
                return 2;
            }
        }
        if (modes.Count == 0) modes.AddRange(["Blocks", "Cars", "Cones", "Plaza"]);

        var log = new Log();
        var assets = new AssetRegistry(log);
        ContentAssets.RegisterAll(assets, GamePaths.CacheDir, log);

        Console.WriteLine($"Mode scene loads, headless, {runs} loads per mode after the first; levels staged in turn 1, 2, 3, ...");
        Console.WriteLine($"{"mode",-8} {"first ms",9} {"median ms",10} {"p90 ms",8} {"min ms",8} {"max ms",8} {"objects",8}  result");
        int over = 0;
        foreach (var mode in modes)
        {
            GameStatics.ResetForFreshProcess();
            var runtime = new Runtime(new RuntimeOptions { Assets = assets, Log = new Log(), Store = SettingsStore.InMemory(log) });
            SceneList.RegisterAll(runtime.Scenes);
            AppManager.getCarName(1);
            AppManager.CarColor = new Rgba(0.8f, 0.1f, 0.1f, 1f);
            double first = Load(runtime, mode, 1);
            var times = new double[runs];
            for (int i = 0; i < runs; i++) times[i] = Load(runtime, mode, 1 + (i + 1) % 40);
            Array.Sort(times);
            double median = Percentile(times, 0.5), p90 = Percentile(times, 0.9);
            int objects = runtime.Scene!.AllObjects().Count();
            bool ok = median < BudgetMs;
            if (!ok) over++;
            Console.WriteLine($"{mode,-8} {first,9:0.0} {median,10:0.0} {p90,8:0.0} {times[0],8:0.0} {times[^1],8:0.0} {objects,8}  {(ok ? "ok" : "OVER BUDGET")}");
        }
        Console.WriteLine($"budget: median under {BudgetMs:0} ms per load");
        return over == 0 ? 0 : Targets.MissedExitCode;
    }

    private static double Load(Runtime runtime, string mode, int level)
    {
        AppManager.CurrentLevel = level;
        var clock = Stopwatch.StartNew();
        runtime.Scenes.Load(mode);
        runtime.Frame(0f); // the first frame starts the camera, which stages the level
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Percentile(double[] sorted, double p)
    {
        double at = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
