/*
 * Writes the generator's levels to one text file per mode, and adds a plot sheet per mode when an
 * output folder other than the default is in use. Environment variables choose the modes, the
 * level numbers and the folder. Modes run in parallel, each writing files named after itself, and
 * take turns on the shared test output.
 */
using Kerbside.Content.ParkLevels;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.ParkLevels.Generator;

/// <summary>
/// Regenerates src/Content/Levels/*.txt. Skipped unless KERBSIDE_GENERATE_LEVELS names the modes
/// to write ("all" or e.g. "Cones,Plaza"); the files are then committed as data.
/// </summary>
public sealed class GenerateLevelFiles(ITestOutputHelper output)
{
    private static readonly string? Wanted = Environment.GetEnvironmentVariable("KERBSIDE_GENERATE_LEVELS");

    [EnvFact("KERBSIDE_GENERATE_LEVELS")]
    public void Generate()
    {
        // Wanted is not null here, because EnvFact skips the test when the same variable is null
        // or empty. Names are not trimmed, so "Cones, Plaza" would ask for " Plaza".
        var modes = Wanted == "all" ? LevelTables.Modes : Wanted!.Split(',');
        // KERBSIDE_GENERATE_ONLY="3-7" limits the run to some levels; KERBSIDE_GENERATE_OUT writes elsewhere (and plots there).
        var only = Range(Environment.GetEnvironmentVariable("KERBSIDE_GENERATE_ONLY"));
        string? outDir = Environment.GetEnvironmentVariable("KERBSIDE_GENERATE_OUT");
        // A partial run never overwrites the game's files.
        if (only is not null && string.IsNullOrEmpty(outDir)) outDir = Path.Combine(Path.GetTempPath(), "kerbside-levels");
        string dir = string.IsNullOrEmpty(outDir) ? Path.Combine(RepoRoot(), "src", "Content", "Levels") : outDir;
        Directory.CreateDirectory(dir);
        Parallel.ForEach(modes, mode =>
        {
            var result = LevelGenerator.Generate(mode, only);
            if (result.Levels.Count > 0 && !string.IsNullOrEmpty(outDir))
                LevelPlot.Sheet(result.Levels, mode, Path.Combine(dir, mode + ".png"));
            // The lock covers the whole log, so lines of different modes do not mix.
            lock (output)
                foreach (var line in result.Log) output.WriteLine(line);
            // The log is printed before this return, so a mode without levels still reports, and
            // its existing file is left untouched.
            if (result.Levels.Count == 0) return;
            var header = new[]
            {
                $"Kerbside levels of the park mode \"{mode}\".",
                "Format: docs/levels.md. Lengths in metres, angles in degrees; x right, z forward;",
                "a yaw or heading of 0 faces +z and 90 faces +x. The parking centre is (0, 0).",
                "Laid out by tests/Content.Tests/Levels/Generator and checked by the level validator.",
            };
            File.WriteAllText(Path.Combine(dir, mode + ".txt"), LevelFile.Write(mode, result.Levels, header));
        });
    }

    /// <summary>
    /// Null means no limit. "3-7,12" accepts 3 to 7 and 12, a reversed "7-3" adds nothing, and text
    /// that is not a number throws.
    /// </summary>
    private static Func<int, bool>? Range(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var set = new HashSet<int>();
        foreach (var part in text.Split(','))
        {
            var ab = part.Split('-');
            int a = int.Parse(ab[0]), b = ab.Length > 1 ? int.Parse(ab[1]) : a;
            for (int i = a; i <= b; i++) set.Add(i);
        }
        // The set is complete before it is handed out, so the parallel modes only read it.
        return set.Contains;
    }

    /// <summary>The checkout this test was compiled from (builds may put the binaries anywhere).</summary>
    internal static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in the calling file's path, so callers pass no argument. The climb
        // ends in null above the topmost folder, which becomes the exception below.
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Kerbside.slnx) is not above the test's folder");
    }
}
