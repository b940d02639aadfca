using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// Regenerates src/Content/Levels/*.txt (the files are then committed as data): lays out the
/// levels of each mode asked for and writes them with the game's own level writer.
/// </summary>
public static class LevelFiles
{
    /// <summary>
    /// Generates <paramref name="modes"/>; <paramref name="only"/> limits the run to some level
    /// numbers, <paramref name="outDir"/> writes elsewhere (with a plot of each mode beside it).
    /// A partial run never overwrites the game's files: it goes to a temporary folder unless told.
    /// Returns the generator's log.
    /// </summary>
    public static List<string> Generate(IReadOnlyList<string> modes, Func<int, bool>? only, string? outDir)
    {
        if (only is not null && outDir is null) outDir = Path.Combine(Path.GetTempPath(), "kerbside-levels");
        string dir = outDir ?? RepoPaths.LevelsFolder;
        Directory.CreateDirectory(dir);
        var log = new List<string>();
        Parallel.ForEach(modes, mode =>
        {
            var result = LevelGenerator.Generate(mode, only);
            if (result.Levels.Count > 0 && outDir is not null)
                LevelPlot.Sheet(result.Levels, mode, Path.Combine(dir, mode + ".png"));
            lock (log) log.AddRange(result.Log);
            if (result.Levels.Count == 0) return;
            var header = new[]
            {
                $"Kerbside levels of the park mode \"{mode}\".",
                "Format: docs/levels.md. Lengths in metres, angles in degrees; x right, z forward;",
                "a yaw or heading of 0 faces +z and 90 faces +x. The parking centre is (0, 0).",
                "Laid out by tools/LevelTools (the generator and the prop placer) and checked by the level validator.",
            };
            File.WriteAllText(Path.Combine(dir, mode + ".txt"), LevelFile.Write(mode, result.Levels, header));
        });
        return log;
    }
}
