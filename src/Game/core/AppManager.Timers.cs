namespace Kerbside.Game;

/// <summary>Per-level time limits (the table is <see cref="LevelCatalog"/>'s) and the star rating measured against them.</summary>
public static partial class AppManager
{
    public static float getBlockLevelTimer(int level) => Lookup(LevelCatalog.Blocks, level);
    public static float getCarsLevelTimer(int level) => Lookup(LevelCatalog.Cars, level);
    public static float getConesLevelTimer(int level) => Lookup(LevelCatalog.Cones, level);
    public static float getPlazaLevelTimer(int level) => Lookup(LevelCatalog.Plaza, level);

    // The time limit most recently looked up by any of the four lookups is returned for a level out of range.
    private static float Lookup(string mode, int level)
    {
        var r = R;
        if (LevelCatalog.TimeLimit(mode, level) is { } limit) r.LevelTimer = limit;
        return r.LevelTimer;
    }

    /// <summary>
    /// Rating in percent of the level's time limit for a stored score (five points per second
    /// left): (score / 5) × 100 / limit, truncated. Uses the current park mode's limits.
    /// </summary>
    public static int getLevelStar(int Score, int level)
    {
        var r = R;
        int seconds = Score / r.Score_Scale_Value;
        float limit;
        string mode = r.ParkingMode;
        if (mode == r.Blocks_Value) limit = getBlockLevelTimer(level);
        else if (mode == r.Cars_Value) limit = getCarsLevelTimer(level);
        else if (mode == r.Cones_Value) limit = getConesLevelTimer(level);
        else limit = getPlazaLevelTimer(level);
        return (int)((float)(seconds * 100) / limit);
    }

    /// <summary>Stars (0 to 3) for a rating, by the three thresholds.</summary>
    public static int StarsForRating(int rating)
    {
        var r = R;
        if (rating >= r.ThreeStarValue) return 3;
        if (rating >= r.TwoStarValue) return 2;
        if (rating >= r.OneStarValue) return 1;
        return 0;
    }
}
