/*
 * Turns the arguments into a PilotCommand and one RunSettings, then takes one of three paths: a
 * worker printing encoded lines, the fleet playing every level, or the listed jobs in turn on the
 * calling thread. The last two collect LevelOutcome values, which Difficulty measures and Report
 * prints. Results go to the output writer and progress to the error writer, so a parent process
 * can parse a worker's standard output. The exit code is 0 when all levels passed, 1 when one did
 * not, and 2 for a command line that could not be parsed.
 */
using System.Diagnostics;
using Kerbside.Autopilot.Driving;
using Kerbside.Autopilot.Running;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot;

/// <summary>
/// The autopilot's command line: plays one level, a mode, or all 160 levels headless and prints
/// a line per level (mode, level, result, seconds left, stars) and a closing count.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (command, problem) = PilotCommand.Parse(args);
        if (command is null)
        {
            error.WriteLine($"autopilot: {problem}");
            error.WriteLine("autopilot: --help lists the options");
            return 2;
        }
        if (command.Help)
        {
            output.WriteLine(PilotCommand.Usage);
            return 0;
        }
        // The trace writes to the error stream because a worker's standard output carries the
        // encoded result lines.
        var settings = new RunSettings
        {
            Car = command.Car, Traffic = command.Traffic, Seed = command.Seed, IntroWait = command.IntroWait,
            Trace = command.Verbose ? new DriveTrace(error).Write : null,
            Style = DrivingStyleText.Apply(DrivingStyle.Default, command.StyleChanges).Style,
        };
        // This is the child side of Fleet.RunWorker, which decodes these lines and treats exit
        // codes 0 and 1 as a normal end. Another code here would make the parent report a broken
        // worker.
        if (command.Worker)
        {
            bool allPassed = true;
            foreach (var job in command.Jobs)
            {
                var o = LevelRunner.Run(job.Mode, job.Level, settings);
                output.WriteLine(o.Encode());
                // Flushing after each level keeps finished results if a later level kills the
                // process; the parent then marks only the unreported levels as errors.
                output.Flush();
                allPassed &= o.Passed;
            }
            return allPassed ? 0 : 1;
        }

        var clock = Stopwatch.StartNew();
        List<LevelOutcome> outcomes;
        if (command.All)
        {
            string traffic = command.Traffic.ToString().ToLowerInvariant();
            int count = LevelTables.Modes.Count * LevelTables.LevelCount;
            // Threads of one process are faster than worker processes (no start-up and JIT per
            // batch): 12.5 s against 13.4 s for the 160 levels on 15 cores, 19.6 s against 30.3 s on a busy machine.
            if (command.Processes is { } processes && command.Threads is null)
            {
                error.WriteLine($"autopilot: playing all {count} levels in {processes} processes, traffic {traffic}, car {command.Car}");
                outcomes = new Fleet(command, error).Run(Fleet.EveryLevel());
            }
            else
            {
                // Threads win when both counts are given, and are also the default, one per
                // processor.
                int threads = command.Threads ?? Environment.ProcessorCount;
                error.WriteLine($"autopilot: playing all {count} levels on {threads} threads, traffic {traffic}, car {command.Car}");
                outcomes = Fleet.RunOnThreads(Fleet.EveryLevel(), threads, settings, error);
            }
        }
        else
        {
            outcomes = new List<LevelOutcome>();
            foreach (var job in command.Jobs)
            {
                var o = LevelRunner.Run(job.Mode, job.Level, settings);
                outcomes.Add(o);
                if (command.Jobs.Count > 1) error.WriteLine(o.Describe());
            }
        }
        // The measures match the outcomes by index, so the outcomes must not be sorted or filtered
        // between here and the charts.
        var difficulty = Difficulty.Of(outcomes);
        Report(outcomes, difficulty, clock.Elapsed, output);
        if (command.ChartFolder is { } folder) Difficulty.Charts(outcomes, difficulty, folder, error);
        return outcomes.TrueForAll(o => o.Passed) ? 0 : 1;
    }

    private static void Report(List<LevelOutcome> outcomes, IReadOnlyList<LevelDifficulty?> difficulty, TimeSpan wall, TextWriter output)
    {
        // A level without a measure, such as a failed one, gets its plain line without the
        // difficulty column.
        for (int i = 0; i < outcomes.Count; i++)
            output.WriteLine(difficulty[i] is { } d ? outcomes[i].Describe() + "  " + d.Column() : outcomes[i].Describe());
        int passed = outcomes.Count(o => o.Passed);
        // With a single level the summary would only repeat its line, so just the closing count
        // follows.
        if (outcomes.Count > 1)
        {
            output.WriteLine();
            foreach (var mode in LevelTables.Modes)
            {
                var of = outcomes.Where(o => o.Mode == mode).ToList();
                if (of.Count == 0) continue;
                output.WriteLine($"{mode,-6}  {of.Count(o => o.Passed),2} of {of.Count} passed  stars 3/2/1/0: {Stars(of, 3)}/{Stars(of, 2)}/{Stars(of, 1)}/{Stars(of, 0)}  traffic on in {of.Count(o => o.Traffic)}");
            }
            // MaxBy returns null only for an empty list, which the count check above rules out.
            var worstF = outcomes.MaxBy(o => o.ForwardOffset)!;
            var worstR = outcomes.MaxBy(o => o.ReverseOffset)!;
            output.WriteLine($"farthest off the route: forwards {worstF.ForwardOffset:0.00} m ({worstF.Mode} {worstF.Level}), backwards {worstR.ReverseOffset:0.00} m ({worstR.Mode} {worstR.Level})");
            output.WriteLine($"three stars: {Stars(outcomes, 3)} of {outcomes.Count}; at least one star: {outcomes.Count(o => o.Stars >= 1)}");
            output.WriteLine($"wall time: {wall.TotalSeconds:0.0} s");
        }
        output.WriteLine($"{passed} passed, {outcomes.Count - passed} failed");
    }

    /// <summary>
    /// Failed levels also carry 0 stars, so the Passed test keeps them out of the zero column. The
    /// four columns thus add up to the passed count: 18 of 20 passed might show 10/5/2/1.
    /// </summary>
    private static int Stars(List<LevelOutcome> of, int n) => of.Count(o => o.Passed && o.Stars == n);
}
