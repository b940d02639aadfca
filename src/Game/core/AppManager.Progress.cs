using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Saved progress, per park mode and car: the unlock value, and per level the latest score and
/// the best score. Keys are plain concatenations of the current mode, car and level (the format
/// is <see cref="LevelCatalog.UnlockKey"/>'s); every write is saved at once by the store.
/// </summary>
public static partial class AppManager
{
    /// <summary>The store progress goes to: the running game's runtime's (see <see cref="GameStatics.Store"/>).</summary>
    public static SettingsStore Store => GameStatics.Store;

    /// <summary>Key of the unlock value of the current mode and car: the highest playable level (default 1).</summary>
    public static string UnlockKey() => LevelCatalog.UnlockKey(R.ParkingMode, R.CarTag);

    private static string LevelKey(int level, string what) => LevelCatalog.LevelKey(R.ParkingMode, R.CarTag, level, what);

    /// <summary>Score of the latest completion of <paramref name="level"/>, 0 if never completed.</summary>
    public static int getLevelScore(int level) => Store.GetInt(LevelKey(level, "Score"), 0);

    /// <summary>Best score of the current level (it takes no level on purpose: always <see cref="CurrentLevel"/>).</summary>
    public static int getLevelHighestScore() => Store.GetInt(LevelKey(CurrentLevel, "HighestScore"), 0);

    /// <summary>Stores five points per second for the current level, rounded half to even, and saves.</summary>
    public static void setLevelScore(float Score)
    {
        int value = (int)MathF.Round(R.Score_Scale_Value * Score, MidpointRounding.ToEven);
        Store.SetInt(LevelKey(CurrentLevel, "Score"), value);
    }

    /// <summary>
    /// The value kept when another copy of the game saved another value of a progress key that
    /// this copy changed too: unlock values and best scores keep the larger, the latest score is
    /// this copy's, the one written last. Set as the store's merge rule at start.
    /// </summary>
    public static int MergeProgress(string key, int mine, int theirs) =>
        key.EndsWith("_HighestScore", StringComparison.Ordinal) || !key.Contains("_Level_", StringComparison.Ordinal)
            ? Math.Max(mine, theirs)
            : mine;

    /// <summary>Stores the best score of the current level as given, and saves.</summary>
    public static void setLevelHighestScore(int Highest_Score) =>
        Store.SetInt(LevelKey(CurrentLevel, "HighestScore"), Highest_Score);
}
