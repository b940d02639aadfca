using Kerbside.Game;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// The game's per-level tables as the level files must agree with them (the tables themselves
/// are the game's <see cref="LevelCatalog"/>): the start heading of each level, its time limit,
/// and which levels may have ramps (the drivetrain only gives the car its ramp grip in those).
/// Unlike the game's lookups, these throw for a level or mode that does not exist.
/// </summary>
public static class LevelTables
{
    public const int LevelCount = LevelCatalog.LevelCount;

    public static IReadOnlyList<string> Modes => LevelCatalog.Modes;

    public static bool IsMode(string mode) => ModeIndex(mode) >= 0;

    public static int ModeIndex(string mode) => LevelCatalog.ModeIndex(mode);

    /// <summary>The car's start heading of a level, degrees (−90 to 180, as the game's staging table has it).</summary>
    public static int StartHeading(string mode, int level) => LevelCatalog.StartHeading(Checked(mode), Row(level))!.Value;

    /// <summary>A level's time limit, seconds.</summary>
    public static int TimeLimit(string mode, int level) => LevelCatalog.TimeLimit(Checked(mode), Row(level))!.Value;

    /// <summary>Whether the car gets its ramp grip in this level: every "Plaza" level, "Cars" from 11, "Blocks" from 34.</summary>
    public static bool RampsAllowed(string mode, int level) => LevelCatalog.RampsAllowed(mode, level);

    /// <summary>Whether the axe table gives this level a moving axe: "Blocks" 3 to 10, "Cars" 2 to 10, 34 and 40.</summary>
    public static bool HasAxeMotion(string mode, int level) => LevelCatalog.HasAxeMotion(mode, level);

    private static int Row(int level) =>
        level is >= 1 and <= LevelCount ? level : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are numbered 1 to 40");

    private static string Checked(string mode) =>
        IsMode(mode) ? mode : throw new ArgumentException($"unknown park mode '{mode}'", nameof(mode));
}
