using System.Reflection;

namespace Kerbside.Bench;

/// <summary>One benchmark command: `dotnet run -c Release --project bench -- NAME [options]`.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the benchmark, printing its table; returns the process exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: bench NAME [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen is null)
        {
            Console.Error.WriteLine($"bench: unknown benchmark '{args[0]}'; try --help");
            return 2;
        }
        int code = chosen.Run(args[1..]);
        if (code == 0 && Targets.Missed > 0)
        {
            Console.Error.WriteLine($"bench {chosen.Name}: {Targets.Missed} target(s) missed");
            code = Targets.MissedExitCode;
        }
        return code;
    }
}

/// <summary>
/// The targets a benchmark checks: each one missed is counted, and a benchmark that missed any
/// ends with <see cref="MissedExitCode"/> even if it returned 0 itself, so a script or CI that
/// runs it sees the miss. Exit codes: 0 every target met, 1 a target missed, 2 a wrong command line.
/// </summary>
public static class Targets
{
    public const int MissedExitCode = 1;

    /// <summary>Targets missed so far in this process.</summary>
    public static int Missed { get; private set; }

    /// <summary>Counts a missed target and answers the word printed beside the figure: "met" or "MISSED".</summary>
    public static string Mark(bool met)
    {
        if (!met) Missed++;
        return met ? "met" : "MISSED";
    }

    /// <summary>Counts <paramref name="count"/> missed targets.</summary>
    public static void Miss(int count = 1) => Missed += Math.Max(0, count);
}
