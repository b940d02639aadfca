namespace Kerbside.LevelTools;

/// <summary>Where the checkout the tools were built from keeps its level files.</summary>
internal static class RepoPaths
{
    /// <summary>The checkout (the folder holding Kerbside.slnx) above this source file; builds may put the binaries anywhere.</summary>
    public static string Root => Find();

    /// <summary>src/Content/Levels: the game's level files.</summary>
    public static string LevelsFolder => Path.Combine(Root, "src", "Content", "Levels");

    private static string Find([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Kerbside.slnx) is not above the tool's source folder");
    }
}
