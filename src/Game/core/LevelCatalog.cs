namespace Kerbside.Game;

/// <summary>
/// The game's per-level and per-car tables, each written once: the park modes, the level count,
/// the car names, every level's time limit and start heading, the levels with ramp grip and
/// moving axes, and the format of the progress keys. The game, the level files' validator and
/// builder, the tools and the autopilot all read them here.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Levels per park mode.</summary>
    public const int LevelCount = 40;

    public const string Blocks = "Blocks";
    public const string Cars = "Cars";
    public const string Cones = "Cones";
    public const string Plaza = "Plaza";

    /// <summary>The four park modes, by mode index (the index <c>AppManager.setParkModes</c> takes).</summary>
    public static IReadOnlyList<string> Modes { get; } = [Blocks, Cars, Cones, Plaza];

    /// <summary>The eight car names, by car id (the id <c>AppManager.getCarName</c> takes).</summary>
    public static IReadOnlyList<string> CarNames { get; } =
        ["Aventador", "Lingo", "Road Streamer", "Lolvo", "Houdu GT", "Ferrociari", "Sky Diver", "Passied"];

    /// <summary>Index of a park mode in <see cref="Modes"/>, −1 for anything else (compared by content).</summary>
    public static int ModeIndex(string mode) => mode switch
    {
        Blocks => 0,
        Cars => 1,
        Cones => 2,
        Plaza => 3,
        _ => -1,
    };

    // Time limits in whole seconds, level 1 first, one row per mode in mode order.
    private static readonly int[][] TimeLimits =
    [
        [
            150, 120, 130, 160, 160, 190, 190, 160, 250, 350,
            160, 190, 130, 140, 150, 180, 210, 250, 160, 160,
            200, 210, 260, 250, 200, 160, 280, 260, 240, 220,
            230, 250, 190, 200, 220, 200, 350, 260, 160, 65,
        ],
        [
            190, 160, 150, 180, 280, 200, 160, 190, 210, 170,
            150, 150, 190, 200, 230, 230, 250, 250, 270, 260,
            250, 250, 250, 210, 250, 200, 220, 250, 250, 250,
            200, 220, 180, 200, 200, 200, 190, 200, 200, 60,
        ],
        [
            150, 150, 150, 180, 210, 220, 200, 180, 200, 210,
            220, 220, 190, 240, 260, 230, 250, 250, 270, 300,
            260, 250, 260, 270, 220, 220, 220, 220, 200, 180,
            200, 250, 150, 210, 210, 200, 170, 150, 180, 60,
        ],
        [
            160, 150, 210, 200, 180, 230, 230, 210, 230, 210,
            210, 210, 180, 280, 300, 300, 190, 280, 300, 210,
            240, 270, 260, 280, 230, 230, 230, 230, 230, 200,
            180, 220, 180, 200, 100, 150, 150, 180, 220, 60,
        ],
    ];

    // Start headings of the car, degrees about the vertical axis, level 1 first, one row per mode.
    private static readonly int[][] StartHeadings =
    [
        [
        -90, 0, -90, -90, -90, 0, 0, -90, -90, -90,
        -90, -90, 180, 180, -90, 0, -90, -90, -90, 180,
        -90, 180, 90, -90, 0, 0, 0, 90, 90, 180,
            90, -90, 180, 180, 180, 0, -90, -90, 180, 0,
        ],
        [
            90, 90, 90, -90, -90, 90, -90, 90, 90, 180,
            90, 90, 90, 90, 0, 180, 90, -90, 90, 90,
            180, -90, -90, 90, -90, 0, 0, 90, 180, 90,
            90, 0, 90, -90, 55, -90, 180, 180, 0, 180,
        ],
        [
            90, -90, -90, -90, 180, 90, 180, 90, -90, 90,
            90, 0, 180, 0, 90, 90, 180, 0, 0, 180,
        -90, 0, -90, -90, 0, -90, 180, -90, 0, 0,
            0, 0, 180, -90, -90, 0, 0, -90, 90, 0,
        ],
        [
            90, 90, 0, 90, 90, 90, 90, -90, 90, -90,
            0, -90, 90, 90, -90, 90, -90, 90, 90, 0,
            90, 90, -90, 90, -90, 90, 90, 90, 0, -90,
            90, -90, 0, -90, 0, -90, 90, 90, -90, -90,
        ],
    ];

    /// <summary>A level's time limit in seconds; null for an unknown mode or a level outside 1 to 40.</summary>
    public static int? TimeLimit(string mode, int level) => Lookup(TimeLimits, mode, level);

    /// <summary>A level's start heading in degrees (−90 to 180); null for an unknown mode or a level outside 1 to 40.</summary>
    public static int? StartHeading(string mode, int level) => Lookup(StartHeadings, mode, level);

    /// <summary>Whether the car gets its ramp grip in this level: every "Plaza" level, "Cars" from 11, "Blocks" from 34.</summary>
    public static bool RampsAllowed(string mode, int level) => mode switch
    {
        Plaza => true,
        Cars => level >= 11,
        Blocks => level >= 34,
        _ => false,
    };

    /// <summary>Whether the axe table gives this level a moving axe: "Blocks" 3 to 10, "Cars" 2 to 10, 34 and 40.</summary>
    public static bool HasAxeMotion(string mode, int level) => mode switch
    {
        Blocks => level is >= 3 and <= 10,
        Cars => level is (>= 2 and <= 10) or 34 or 40,
        _ => false,
    };

    /// <summary>Progress key of the unlock value of a mode and car: "Plaza_Aventador".</summary>
    public static string UnlockKey(string mode, string car) => mode + "_" + car;

    /// <summary>Progress key of a level's value: "Plaza_Aventador_Level_7_Score" (<paramref name="what"/> "Score" or "HighestScore").</summary>
    public static string LevelKey(string mode, string car, int level, string what) => UnlockKey(mode, car) + LevelKeyPart(level, what);

    /// <summary>What follows the unlock key in a level's key: "_Level_7_Score".</summary>
    public static string LevelKeyPart(int level, string what) => "_Level_" + level + "_" + what;

    private static int? Lookup(int[][] table, string mode, int level)
    {
        int m = ModeIndex(mode);
        if (m < 0 || level < 1 || level > LevelCount) return null;
        return table[m][level - 1];
    }
}
