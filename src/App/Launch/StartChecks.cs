using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;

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
    /// Reads the level file of --levels ("-" or /dev/stdin reads standard input). A file that
    /// cannot be read or holds a fault answers the reader's "FILE:LINE: what is wrong"; so does a
    /// level that would cost more to build than <see cref="LevelBudget"/> allows (checked before
    /// anything is built) or that the validator finds unplayable, as it would in the game's own
    /// files; a file of another mode than --mode, or one with no levels, is refused too. On
    /// success <paramref name="levels"/> holds the file's levels.
    /// </summary>
    public static string? LevelsProblem(string path, string? mode, out LevelSet? levels)
    {
        levels = null;
        if (!LevelFile.TryLoad(path, out var set, out var error, allowStandardInput: true)) return $"--levels: {error!.Message}";
        string file = SafeText.Line(set!.File, 120);
        if (set.Levels.Count == 0) return $"--levels: {file} holds no levels";
        if (mode is not null && mode != set.Mode) return $"--levels: {file} holds levels of {set.Mode}, not of {mode} (leave out --mode or name {set.Mode})";
        if (LevelBudget.Check(set) is { } over) return $"--levels: {over.Message}";
        if (LevelValidator.Validate(set).FirstOrDefault() is { } issue) return $"--levels: {SafeText.Line(issue.ToString())}";
        levels = set;
        return null;
    }

    /// <summary>Makes the player's levels the ones their mode scene plays from its next load on.</summary>
    public static void UseOwnLevels(LevelSet levels) => ModeScene.UseLevels(levels.Mode, levels);
}
