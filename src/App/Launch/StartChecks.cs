using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;

namespace Kerbside.App;

/// <summary>
/// Checks of the command line that need the game's content: the park mode named by --mode and
/// the player's own level file given with --levels. Each problem is one line for the player.
/// </summary>
public static class StartChecks
{
    /// <summary>What is wrong with --mode, or null when it is absent or one of the four modes.</summary>
    public static string? ModeProblem(string? mode) =>
        mode is null || LevelTables.IsMode(mode)
            ? null
            : $"--mode wants one of {string.Join(", ", LevelTables.Modes)}, not '{mode}'";

    /// <summary>
    /// Reads the level file of --levels. A file that cannot be read or holds a fault answers the
    /// reader's "FILE:LINE: what is wrong"; a file of another mode than --mode, or one with no
    /// levels, is refused too. On success <paramref name="levels"/> holds the file's levels.
    /// </summary>
    public static string? LevelsProblem(string path, string? mode, out LevelSet? levels)
    {
        levels = null;
        if (!LevelFile.TryLoad(path, out var set, out var error)) return $"--levels: {error!.Message}";
        if (set!.Levels.Count == 0) return $"--levels: {set.File} holds no levels";
        if (mode is not null && mode != set.Mode) return $"--levels: {set.File} holds levels of {set.Mode}, not of {mode} (leave out --mode or name {set.Mode})";
        levels = set;
        return null;
    }

    /// <summary>Makes the player's levels the ones their mode scene plays from its next load on.</summary>
    public static void UseOwnLevels(LevelSet levels) => ModeScene.UseLevels(levels.Mode, levels);
}
