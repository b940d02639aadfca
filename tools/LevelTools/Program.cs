/*
 * Turns a command line into one call to LevelFiles.Generate or PropPlacer.Place, which do the
 * actual work. Main checks the command, then the mode names, then the options, and returns at the
 * first mistake, so neither tool starts on a bad command line. Both tools hand back a list of log
 * lines, which Main prints and then searches to choose the exit code.
 */
using Kerbside.Content.ParkLevels;
using Kerbside.LevelTools.Generator;
using Kerbside.LevelTools.Placing;

namespace Kerbside.LevelTools;

/// <summary>The level-authoring tools' command line: lays out the level files and places their props.</summary>
public static class Program
{
    public const string Usage = """
        Usage: dotnet run -c Release --project tools/LevelTools -- COMMAND MODES [options]
          generate MODES           lay out the levels of MODES ("all" or e.g. "Cones,Plaza") into src/Content/Levels
          place-props MODES        place the props of MODES' levels (only the props are rewritten)
          --only LIST              only these level numbers ("3-7", "3,7,12"); generate then writes to a temporary folder
          --out DIR                write the files (and a PNG plot of each mode) into DIR instead
          --base DIR               place-props: read the unplaced levels from DIR instead of from git
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args.Length < 2 || args[0] is not ("generate" or "place-props"))
            return Fail("a command (generate, place-props) and the modes are wanted");
        var modes = args[1] == "all" ? LevelTables.Modes : args[1].Split(',');
        // Checks each name before any option is read; the split on commas does not trim, so a
        // space after a comma stays part of the name.
        foreach (var m in modes)
            if (LevelTables.ModeIndex(m) < 0) return Fail($"unknown mode '{m}' (expected all or some of: {string.Join(", ", LevelTables.Modes)})");
        Func<int, bool>? only = null;
        string? outDir = null, baseDir = null;
        for (int i = 2; i < args.Length; i++)
        {
            // Each option takes a value, so this one check covers them all and makes the ++i reads
            // below stay within the array.
            if (i + 1 >= args.Length) return Fail($"{args[i]} wants a value");
            switch (args[i])
            {
                case "--only":
                    // ++i steps onto the value, so args[i] in the message below is the value, and
                    // the loop's own i++ then moves on to the next option.
                    only = Range(args[++i]);
                    if (only is null) return Fail($"--only: '{args[i]}' is not a list of level numbers");
                    break;
                case "--out": outDir = Path.GetFullPath(args[++i]); break;
                case "--base": baseDir = Path.GetFullPath(args[++i]); break;
                default: return Fail($"unknown option '{args[i]}'");
            }
        }
        var log = args[0] == "generate" ? LevelFiles.Generate(modes, only, outDir) : PropPlacer.Place(modes, only, outDir, baseDir);
        foreach (var line in log) Console.WriteLine(line);
        // The exit code rests on the log text: a line with "INVALID" in exactly this case gives 1,
        // while usage mistakes give 2 through Fail.
        return log.Exists(l => l.Contains("INVALID", StringComparison.Ordinal)) ? 1 : 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"level-tools: {message}");
        Console.Error.WriteLine("level-tools: --help lists the commands");
        return 2;
    }

    /// <summary>"3-7,12" as a set of level numbers; null if it does not read.</summary>
    private static Func<int, bool>? Range(string text)
    {
        var set = new HashSet<int>();
        foreach (var part in text.Split(','))
        {
            var ab = part.Split('-');
            if (!int.TryParse(ab[0], out int a)) return null;
            // A single number is a range of one: "3-7,12" adds 3 to 7, then 12 to 12. Overlapping
            // parts do no harm, as the set keeps each number once.
            int b = a;
            if (ab.Length > 1 && !int.TryParse(ab[1], out b)) return null;
            for (int i = a; i <= b; i++) set.Add(i);
        }
        // The returned delegate keeps the set alive and answers whether a level number is in it.
        return set.Contains;
    }
}
