using System.Diagnostics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Running;

/// <summary>
/// Plays many levels at once: on threads of this process (each level a game of its own), or in
/// several worker processes, so that a crash takes only its own levels. Each worker is this program started again with
/// <c>--worker MODE FROM TO ...</c> and a few levels; it prints one machine-readable line per
/// level, which the fleet collects. A worker that dies takes only its own levels with it; they
/// are reported as errors.
/// </summary>
public sealed class Fleet
{
    /// <summary>Levels given to one worker process.</summary>
    public const int LevelsPerWorker = 3;

    private readonly PilotCommand _command;
    private readonly TextWriter _progress;

    public Fleet(PilotCommand command, TextWriter progress)
    {
        _command = command;
        _progress = progress;
    }

    /// <summary>Every level of every mode.</summary>
    public static List<LevelJob> EveryLevel()
    {
        var jobs = new List<LevelJob>();
        foreach (var mode in LevelTables.Modes)
            for (int l = 1; l <= LevelTables.LevelCount; l++) jobs.Add(new LevelJob(mode, l));
        return jobs;
    }

    /// <summary>
    /// Plays the levels on <paramref name="threads"/> threads of this process, each level a game of
    /// its own (the game's state belongs to the runtime a thread works for). No process start per
    /// batch, but one crash of the runtime takes every level with it.
    /// </summary>
    public static List<LevelOutcome> RunOnThreads(IReadOnlyList<LevelJob> jobs, int threads, RunSettings settings, TextWriter progress)
    {
        var queue = new Queue<LevelJob>(jobs.OrderByDescending(j => LevelTables.TimeLimit(j.Mode, j.Level)));
        var outcomes = new List<LevelOutcome>();
        var workers = new Thread[Math.Max(1, threads)];
        for (int t = 0; t < workers.Length; t++)
        {
            workers[t] = new Thread(() =>
            {
                while (true)
                {
                    LevelJob job;
                    lock (queue)
                    {
                        if (queue.Count == 0) return;
                        job = queue.Dequeue();
                    }
                    var o = LevelRunner.Run(job.Mode, job.Level, settings);
                    lock (outcomes)
                    {
                        outcomes.Add(o);
                        progress.WriteLine(o.Describe());
                    }
                }
            }) { IsBackground = true, Name = "autopilot " + t };
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
        Sort(outcomes);
        return outcomes;
    }

    private static void Sort(List<LevelOutcome> outcomes) =>
        outcomes.Sort((a, b) =>
        {
            int m = LevelTables.ModeIndex(a.Mode).CompareTo(LevelTables.ModeIndex(b.Mode));
            return m != 0 ? m : a.Level.CompareTo(b.Level);
        });

    public List<LevelOutcome> Run(IReadOnlyList<LevelJob> jobs)
    {
        int processes = _command.Processes ?? Math.Max(1, Environment.ProcessorCount);
        var queue = new Queue<LevelJob[]>(Batches(jobs));
        var outcomes = new List<LevelOutcome>();
        var running = new List<Task<List<LevelOutcome>>>();
        var batchOf = new Dictionary<Task<List<LevelOutcome>>, LevelJob[]>();
        while (queue.Count > 0 || running.Count > 0)
        {
            while (running.Count < processes && queue.Count > 0)
            {
                var batch = queue.Dequeue();
                var task = Task.Run(() => RunWorker(batch));
                running.Add(task);
                batchOf[task] = batch;
            }
            int done = Task.WaitAny(running.ToArray());
            var finished = running[done];
            running.RemoveAt(done);
            var got = finished.Result;
            foreach (var o in got) _progress.WriteLine(o.Describe());
            outcomes.AddRange(got);
            // Levels the worker never reported (it crashed or hung) count as errors.
            foreach (var job in batchOf[finished])
            {
                if (got.Exists(o => o.Mode == job.Mode && o.Level == job.Level)) continue;
                var lost = new LevelOutcome(job.Mode, job.Level, Result.Error, 0, 0, false, 0f, "the worker process ended without reporting the level");
                _progress.WriteLine(lost.Describe());
                outcomes.Add(lost);
            }
        }
        Sort(outcomes);
        return outcomes;
    }

    /// <summary>Small batches, the longest levels (by time limit) first, so the last workers to finish are short ones.</summary>
    private static IEnumerable<LevelJob[]> Batches(IReadOnlyList<LevelJob> jobs)
    {
        var ordered = jobs.OrderByDescending(j => LevelTables.TimeLimit(j.Mode, j.Level)).ToList();
        for (int i = 0; i < ordered.Count; i += LevelsPerWorker)
            yield return ordered.Skip(i).Take(LevelsPerWorker).ToArray();
    }

    private List<LevelOutcome> RunWorker(LevelJob[] batch)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(typeof(Fleet).Assembly.Location);
        info.ArgumentList.Add("--worker");
        foreach (var j in batch)
        {
            info.ArgumentList.Add(j.Mode);
            info.ArgumentList.Add(j.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add(j.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        info.ArgumentList.Add("--traffic");
        info.ArgumentList.Add(_command.Traffic.ToString().ToLowerInvariant());
        info.ArgumentList.Add("--car");
        info.ArgumentList.Add(_command.Car);
        if (_command.IntroWait > 0f)
        {
            info.ArgumentList.Add("--intro-wait");
            info.ArgumentList.Add(_command.IntroWait.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var change in _command.StyleChanges)
        {
            info.ArgumentList.Add("--set");
            info.ArgumentList.Add(change);
        }
        if (_command.Seed is { } seed)
        {
            info.ArgumentList.Add("--seed");
            info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var outcomes = new List<LevelOutcome>();
        using var process = new Process { StartInfo = info };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) if (errors.Count < 20) errors.Add(e.Data);
        };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _progress.WriteLine($"cannot start a worker: {e.Message}");
            return outcomes;
        }
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
            if (LevelOutcome.Decode(line) is { } o) outcomes.Add(o);
        process.WaitForExit();
        if (process.ExitCode is not (0 or 1))
            lock (errors) _progress.WriteLine($"a worker exited with code {process.ExitCode}: {string.Join(" | ", errors)}");
        return outcomes;
    }

    /// <summary>The dotnet host that runs this program: the one running it now, else the one the SDK names, else "dotnet" on the path.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return "dotnet";
    }
}
