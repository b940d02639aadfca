/*
 * Kills player processes at random moments and checks that the store on disk still holds what they
 * reported. Lane.Run calls RunOnce for each run, which draws a plan, starts a player, feeds its
 * output lines to the ledger, kills it and has the ledger verify the store. Ledger and data
 * directory outlive the single run, so a check covers the completions of earlier runs too. Output
 * arrives on other threads, so _gate guards the ledger.
 */
using System.Diagnostics;
using System.Reflection;

namespace Kerbside.Tools.KillTest;

/// <summary>Totals of a kill test.</summary>
public sealed class KillTally
{
    /// <summary>
    /// Runs is Kills plus EndedByThemselves, and Crashes is a part of the latter. Losses adds up
    /// over checks: one level missing at three checks in a row counts 3.
    /// </summary>
    public int Runs, Kills, EndedByThemselves, Crashes, Completions, Checks, Unreadable, Losses, TempLeft, SetAside, KilledMidLevel;
    public readonly List<string> Problems = new();

    public void Add(KillTally o)
    {
        Runs += o.Runs; Kills += o.Kills; EndedByThemselves += o.EndedByThemselves; Crashes += o.Crashes;
        Completions += o.Completions; Checks += o.Checks; Unreadable += o.Unreadable; Losses += o.Losses;
        TempLeft += o.TempLeft; SetAside += o.SetAside; KilledMidLevel += o.KilledMidLevel;
        // Only the merged list stops at 20 texts; the counters above still carry the full numbers.
        foreach (var p in o.Problems) if (Problems.Count < 20) Problems.Add(p);
    }
}

/// <summary>
/// One lane of the kill test: a data directory of its own, and player processes started on it
/// one after another, each killed with SIGKILL at a random moment — at a random time after its
/// start, or just after it reported its k-th completion — after which the store file is read
/// and checked against every completion reported so far.
/// </summary>
public sealed class Lane
{
    private static readonly string[] Modes = ["Blocks", "Cars", "Cones", "Plaza"];

    private readonly int _index;
    private readonly Random _rng;
    private readonly string _dataDir;
    private readonly double _maxWait;
    private readonly Ledger _ledger = new();
    private readonly object _gate = new();

    public Lane(int index, int seed, string root, double maxWait)
    {
        _index = index;
        _rng = new Random(seed);
        _dataDir = Path.Combine(root, $"lane-{index}");
        // Made before any player runs, because Ledger.Verify lists this directory and would throw
        // if it were missing.
        Directory.CreateDirectory(_dataDir);
        _maxWait = maxWait;
    }

    public string StorePath => Path.Combine(_dataDir, "progress.json");
    public int Levels => _ledger.Levels;

    public KillTally Run(int runs)
    {
        var t = new KillTally();
        for (int i = 0; i < runs; i++) RunOnce(t, i);
        return t;
    }

    private void RunOnce(KillTally t, int run)
    {
        string mode = Modes[_rng.Next(Modes.Length)];
        int car = _rng.Next(3) == 0 ? _rng.Next(8) : 0;
        // Seven runs in ten pass 0, the first level not yet won. The others ask for level 1 to 40,
        // and Player.Run falls back to that same frontier when the level is still locked.
        int levelChoice = _rng.NextDouble() < 0.7 ? 0 : 1 + _rng.Next(40);
        bool afterCompletion = _rng.NextDouble() < 0.3;
        int killAfterCompletions = 1 + _rng.Next(3);
        // In seconds: with a _maxWait of 2 the kill falls between 0.02 and 2.02 s after the start.
        double killAt = 0.02 + _rng.NextDouble() * _maxWait;
        int extraMs = _rng.Next(25);

        var info = PlayerStart(mode, car, _rng.Next(), levelChoice);
        info.Environment["KERBSIDE_DATA_DIR"] = _dataDir;
        int seen = 0;
        bool inLevel = false;
        var completed = new ManualResetEventSlim();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_gate)
            {
                if (e.Data.StartsWith("started ", StringComparison.Ordinal)) inLevel = true;
                // Take comes first so that a completion enters the ledger even once the target is
                // reached; seen counts this run alone.
                if (_ledger.Take(e.Data) && ++seen >= killAfterCompletions) completed.Set();
            }
        };
        // Redirected stderr has to be read even if nobody wants it, or a full pipe would block the
        // player.
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        t.Runs++;
        if (afterCompletion)
        {
            // Gives up after four times _maxWait, and the kill below goes ahead whether or not the
            // completion came.
            completed.Wait(TimeSpan.FromSeconds(_maxWait * 4));
            if (extraMs > 0) Thread.Sleep(extraMs);
        }
        else p.WaitForExit(TimeSpan.FromSeconds(killAt));

        bool exited = p.HasExited;
        if (!exited)
        {
            p.Kill(); // SIGKILL: no handler, no flush, no finally
            t.Kills++;
            lock (_gate) if (inLevel) t.KilledMidLevel++;
        }
        p.WaitForExit(); // also drains the output the process wrote before it died
        if (exited)
        {
            t.EndedByThemselves++;
            if (p.ExitCode != 0)
            {
                t.Crashes++;
                t.Problems.Add($"lane {_index} run {run}: the player exited by itself with code {p.ExitCode}");
            }
        }

        Ledger.Check check;
        // Must follow the draining wait above: a completion still in the pipe would be missing
        // from the ledger and its loss go unnoticed.
        lock (_gate) check = _ledger.Verify(StorePath);
        t.Checks++;
        if (!check.Readable) t.Unreadable++;
        if (check.TempLeft) t.TempLeft++;
        if (check.SetAside) t.SetAside++;
        t.Losses += check.Lost;
        if (check.Problem is not null && (check.Lost > 0 || !check.Readable))
            t.Problems.Add($"lane {_index} run {run} ({mode}, car {car}, {(afterCompletion ? $"after completion {killAfterCompletions}" : $"at {killAt:0.00} s")}): {check.Problem}");
        // Assigned, not added, because the ledger's count already runs over the whole lane.
        lock (_gate) t.Completions = _ledger.Completions;
    }

    private static ProcessStartInfo PlayerStart(string mode, int car, int seed, int level)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = false, UseShellExecute = false };
        // Under the dotnet host the first argument must be this assembly; the tool's own
        // executable takes the player arguments directly.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in new[] { "--player", mode, car.ToString(), seed.ToString(), level.ToString() }) info.ArgumentList.Add(a);
        return info;
    }
}
