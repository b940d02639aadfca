namespace Kerbside.Content.ParkLevels;

/// <summary>
/// The game's per-level tables that the level files must agree with: the start heading of each
/// level, its time limit, and which levels may have ramps (the drivetrain only gives the car its
/// ramp grip in those).
/// </summary>
public static class LevelTables
{
    public const int LevelCount = 40;

    public static IReadOnlyList<string> Modes { get; } = ["Blocks", "Cars", "Cones", "Plaza"];

    public static bool IsMode(string mode) => ModeIndex(mode) >= 0;

    public static int ModeIndex(string mode) => mode switch
    {
        "Blocks" => 0,
        "Cars" => 1,
        "Cones" => 2,
        "Plaza" => 3,
        _ => -1,
    };

    // Columns: Blocks, Cars, Cones, Plaza; row k is level k + 1.
    private static readonly int[,] Headings =
    {
        { -90, 90, 90, 90 }, { 0, 90, -90, 90 }, { -90, 90, -90, 0 }, { -90, -90, -90, 90 }, { -90, -90, 180, 90 },
        { 0, 90, 90, 90 }, { 0, -90, 180, 90 }, { -90, 90, 90, -90 }, { -90, 90, -90, 90 }, { -90, 180, 90, -90 },
        { -90, 90, 90, 0 }, { -90, 90, 0, -90 }, { 180, 90, 180, 90 }, { 180, 90, 0, 90 }, { -90, 0, 90, -90 },
        { 0, 180, 90, 90 }, { -90, 90, 180, -90 }, { -90, -90, 0, 90 }, { -90, 90, 0, 90 }, { 180, 90, 180, 0 },
        { -90, 180, -90, 90 }, { 180, -90, 0, 90 }, { 90, -90, -90, -90 }, { -90, 90, -90, 90 }, { 0, -90, 0, -90 },
        { 0, 0, -90, 90 }, { 0, 0, 180, 90 }, { 90, 90, -90, 90 }, { 90, 180, 0, 0 }, { 180, 90, 0, -90 },
        { 90, 90, 0, 90 }, { -90, 0, 0, -90 }, { 180, 90, 180, 0 }, { 180, -90, -90, -90 }, { 180, 55, -90, 0 },
        { 0, -90, 0, -90 }, { -90, 180, 0, 90 }, { -90, 180, -90, 90 }, { 180, 0, 90, -90 }, { 0, 180, 0, -90 },
    };

    private static readonly int[,] TimeLimits =
    {
        { 150, 190, 150, 160 }, { 120, 160, 150, 150 }, { 130, 150, 150, 210 }, { 160, 180, 180, 200 }, { 160, 280, 210, 180 },
        { 190, 200, 220, 230 }, { 190, 160, 200, 230 }, { 160, 190, 180, 210 }, { 250, 210, 200, 230 }, { 350, 170, 210, 210 },
        { 160, 150, 220, 210 }, { 190, 150, 220, 210 }, { 130, 190, 190, 180 }, { 140, 200, 240, 280 }, { 150, 230, 260, 300 },
        { 180, 230, 230, 300 }, { 210, 250, 250, 190 }, { 250, 250, 250, 280 }, { 160, 270, 270, 300 }, { 160, 260, 300, 210 },
        { 200, 250, 260, 240 }, { 210, 250, 250, 270 }, { 260, 250, 260, 260 }, { 250, 210, 270, 280 }, { 200, 250, 220, 230 },
        { 160, 200, 220, 230 }, { 280, 220, 220, 230 }, { 260, 250, 220, 230 }, { 240, 250, 200, 230 }, { 220, 250, 180, 200 },
        { 230, 200, 200, 180 }, { 250, 220, 250, 220 }, { 190, 180, 150, 180 }, { 200, 200, 210, 200 }, { 220, 200, 210, 100 },
        { 200, 200, 200, 150 }, { 350, 190, 170, 150 }, { 260, 200, 150, 180 }, { 160, 200, 180, 220 }, { 65, 60, 60, 60 },
    };

    /// <summary>The car's start heading of a level, degrees (−90 to 180, as the game's staging table has it).</summary>
    public static int StartHeading(string mode, int level) => Headings[Row(level), Column(mode)];

    /// <summary>A level's time limit, seconds.</summary>
    public static int TimeLimit(string mode, int level) => TimeLimits[Row(level), Column(mode)];

    /// <summary>Whether the car gets its ramp grip in this level: every "Plaza" level, "Cars" from 11, "Blocks" from 34.</summary>
    public static bool RampsAllowed(string mode, int level) => mode switch
    {
        "Plaza" => true,
        "Cars" => level >= 11,
        "Blocks" => level >= 34,
        _ => false,
    };

    /// <summary>Whether the axe table gives this level a moving axe: "Blocks" 3 to 10, "Cars" 2 to 10, 34 and 40.</summary>
    public static bool HasAxeMotion(string mode, int level) => mode switch
    {
        "Blocks" => level is >= 3 and <= 10,
        "Cars" => level is (>= 2 and <= 10) or 34 or 40,
        _ => false,
    };

    private static int Row(int level) =>
        level is >= 1 and <= LevelCount ? level - 1 : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are numbered 1 to 40");

    private static int Column(string mode)
    {
        int c = ModeIndex(mode);
        return c >= 0 ? c : throw new ArgumentException($"unknown park mode '{mode}'", nameof(mode));
    }
}
