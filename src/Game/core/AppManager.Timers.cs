namespace Kerbside.Game;

/// <summary>Per-level time limits and the star rating measured against them.</summary>
public static partial class AppManager
{
    // The time limit most recently looked up by any of the four lookups; returned for a level out of range.
    private static float LevelTimer;

    // Whole seconds, level 1 first.
    private static readonly int[] BlocksTimes =
    {
        150, 120, 130, 160, 160, 190, 190, 160, 250, 350,
        160, 190, 130, 140, 150, 180, 210, 250, 160, 160,
        200, 210, 260, 250, 200, 160, 280, 260, 240, 220,
        230, 250, 190, 200, 220, 200, 350, 260, 160, 65,
    };

    private static readonly int[] CarsTimes =
    {
        190, 160, 150, 180, 280, 200, 160, 190, 210, 170,
        150, 150, 190, 200, 230, 230, 250, 250, 270, 260,
        250, 250, 250, 210, 250, 200, 220, 250, 250, 250,
        200, 220, 180, 200, 200, 200, 190, 200, 200, 60,
    };

    private static readonly int[] ConesTimes =
    {
        150, 150, 150, 180, 210, 220, 200, 180, 200, 210,
        220, 220, 190, 240, 260, 230, 250, 250, 270, 300,
        260, 250, 260, 270, 220, 220, 220, 220, 200, 180,
        200, 250, 150, 210, 210, 200, 170, 150, 180, 60,
    };

    private static readonly int[] PlazaTimes =
    {
        160, 150, 210, 200, 180, 230, 230, 210, 230, 210,
        210, 210, 180, 280, 300, 300, 190, 280, 300, 210,
        240, 270, 260, 280, 230, 230, 230, 230, 230, 200,
        180, 220, 180, 200, 100, 150, 150, 180, 220, 60,
    };

    public static float getBlockLevelTimer(int level) => Lookup(BlocksTimes, level);
    public static float getCarsLevelTimer(int level) => Lookup(CarsTimes, level);
    public static float getConesLevelTimer(int level) => Lookup(ConesTimes, level);
    public static float getPlazaLevelTimer(int level) => Lookup(PlazaTimes, level);

    private static float Lookup(int[] table, int level)
    {
        if (level >= 1 && level <= table.Length) LevelTimer = table[level - 1];
        return LevelTimer;
    }

    /// <summary>
    /// Rating in percent of the level's time limit for a stored score (five points per second
    /// left): (score / 5) × 100 / limit, truncated. Uses the current park mode's limits.
    /// </summary>
    public static int getLevelStar(int Score, int level)
    {
        int seconds = Score / Score_Scale_Value;
        float limit;
        string mode = ParkingMode;
        if (mode == Blocks_Value) limit = getBlockLevelTimer(level);
        else if (mode == Cars_Value) limit = getCarsLevelTimer(level);
        else if (mode == Cones_Value) limit = getConesLevelTimer(level);
        else limit = getPlazaLevelTimer(level);
        return (int)((float)(seconds * 100) / limit);
    }

    /// <summary>Stars (0 to 3) for a rating, by the three thresholds.</summary>
    public static int StarsForRating(int rating)
    {
        if (rating >= ThreeStarValue) return 3;
        if (rating >= TwoStarValue) return 2;
        if (rating >= OneStarValue) return 1;
        return 0;
    }
}
