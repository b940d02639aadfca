using System.Diagnostics;

namespace Kerbside.Tools.KillTest;

/// <summary>
/// The kill test: starts the game headless with the autopilot completing levels on a store file
/// again and again, kills it with SIGKILL at random moments, and after every kill checks that the
/// store still reads and that no completion reported before the kill was lost.
///
///   kill-test [--runs N] [--lanes N] [--seed N] [--max-wait SECONDS] [--dir DIR]
///   kill-test --side-by-side [SECONDS [DIR]]     two copies on one data directory (60 s by default)
///
/// Prints the runs, the kills, the checks and the losses (target 0); exit code 0 only without
/// losses, unreadable stores or crashes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--player")
        {
            if (args.Length != 5 || !int.TryParse(args[2], out int car) || !int.TryParse(args[3], out int seed) || !int.TryParse(args[4], out int level))
            {
                Console.Error.WriteLine("kill-test: --player MODE CAR SEED LEVEL");
                return 2;
            }
            return Player.Run(args[1], car, seed, level, maxSeconds: 120, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--side-by-side")
        {
            // kill-test --side-by-side SECONDS [DIR]: two copies on one data directory; exit 0 only when nothing is lost.
            double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 60;
            string data = args.Length > 2 ? args[2] : Directory.CreateTempSubdirectory("kerbside-side-").FullName;
            var r = SideBySide.Run(data, seconds, ["Cones", "Plaza"], seed: 1, Console.Out);
            Console.WriteLine($"completions       {r.Completions} reported ({string.Join(" + ", r.PerCopy)}), over {r.Levels} levels");
            Console.WriteLine($"losses            {r.Lost} (target 0){(r.Problem is null ? "" : ": " + r.Problem)}");
            if (args.Length <= 2) try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            return r.Lost == 0 && r.Completions > 0 ? 0 : 1;
        }

        int runs = 200, lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 8), seedArg = 1;
        double maxWait = 3.0;
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = i + 1 < args.Length;
            if (args[i] == "--runs" && ok && int.TryParse(args[++i], out int r) && r > 0) runs = r;
            else if (args[i] == "--lanes" && ok && int.TryParse(args[++i], out int l) && l > 0) lanes = l;
            else if (args[i] == "--seed" && ok && int.TryParse(args[++i], out int s)) seedArg = s;
            else if (args[i] == "--max-wait" && ok && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out double w) && w > 0) maxWait = w;
            else if (args[i] == "--dir" && ok) dir = args[++i];
            else
            {
                Console.Error.WriteLine($"kill-test: unknown or incomplete option '{args[i]}' (options: --runs N, --lanes N, --seed N, --max-wait SECONDS, --dir DIR)");
                return 2;
            }
        }
        lanes = Math.Min(lanes, runs);
        string root = dir ?? Directory.CreateTempSubdirectory("kerbside-kill-").FullName;
        Directory.CreateDirectory(root);
        Console.WriteLine($"Kill test: {runs} runs of the game headless with the autopilot, {lanes} data directories side by side, killed with SIGKILL at random moments (up to {maxWait:0.0} s, or just after a completion); seed {seedArg}");
        var clock = Stopwatch.StartNew();
        var laneList = Enumerable.Range(0, lanes).Select(k => new Lane(k, seedArg * 7919 + k, root, maxWait)).ToArray();
        var tallies = new KillTally[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, k =>
            tallies[k] = laneList[k].Run(runs / lanes + (k < runs % lanes ? 1 : 0)));
        var total = new KillTally();
        foreach (var t in tallies) total.Add(t);

        Console.WriteLine($"runs              {total.Runs}");
        Console.WriteLine($"kills             {total.Kills} by SIGKILL ({total.KilledMidLevel} with a level loaded, {total.TempLeft} checks found a half-made save beside the store), {total.EndedByThemselves} ended by themselves, {total.Crashes} crashed");
        Console.WriteLine($"completions       {total.Completions} reported before a kill, over {laneList.Sum(l => l.Levels)} levels");
        Console.WriteLine($"store checks      {total.Checks}: {total.Checks - total.Unreadable} readable, {total.Unreadable} unreadable, {total.SetAside} set aside as damaged");
        Console.WriteLine($"losses            {total.Losses} (target 0)");
        foreach (var p in total.Problems) Console.WriteLine($"  {p}");
        Console.WriteLine($"wall              {clock.Elapsed.TotalSeconds:0} s");
        if (dir is null) try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return total.Losses == 0 && total.Unreadable == 0 && total.Crashes == 0 && total.SetAside == 0 ? 0 : 1;
    }
}
