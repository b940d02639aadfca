using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The registry of what outlives a scene: park mode, car and paint, the level being played, the
/// state of the attempt, star thresholds and the score scale. Class-wide names over the running
/// game's <see cref="GameRegistry"/> (see <see cref="RunningGame"/>); nothing here is saved
/// (progress goes through the settings store, see AppManager.Progress.cs).
/// </summary>
public static partial class AppManager
{
    private static GameRegistry R => RunningGame.Current.Registry;

    /// <summary>Levels per park mode.</summary>
    public static int Total_Games_Levels { get => R.Total_Games_Levels; set => R.Total_Games_Levels = value; }

    /// <summary>The level being played, 1 to 40 (no range check on writes).</summary>
    public static int CurrentLevel { get => R.CurrentLevel; set => R.CurrentLevel = value; }

    public static string Blocks_Value { get => R.Blocks_Value; set => R.Blocks_Value = value; }
    public static string Cars_Value { get => R.Cars_Value; set => R.Cars_Value = value; }
    public static string Cones_Value { get => R.Cones_Value; set => R.Cones_Value = value; }
    public static string Plaza_Value { get => R.Plaza_Value; set => R.Plaza_Value = value; }

    /// <summary>True while a level's intro screen is showing.</summary>
    public static bool IS_Trailer_Playing { get => R.IS_Trailer_Playing; set => R.IS_Trailer_Playing = value; }

    /// <summary>Rating in percent from which a level earns three, two and one stars.</summary>
    public static int ThreeStarValue { get => R.ThreeStarValue; set => R.ThreeStarValue = value; }
    public static int TwoStarValue { get => R.TwoStarValue; set => R.TwoStarValue = value; }
    public static int OneStarValue { get => R.OneStarValue; set => R.OneStarValue = value; }

    public static GameState GState { get => R.GState; set => R.GState = value; }

    /// <summary>Paint chosen for the car; applied when a level is staged. All zeros until chosen.</summary>
    public static Rgba CarColor { get => R.CarColor; set => R.CarColor = value; }

    /// <summary>The eight car names, by car id.</summary>
    public static IReadOnlyList<string> AllCarNames => LevelCatalog.CarNames;

    /// <summary>Chooses the car with id 0 to 7 and returns its name; any other id keeps the current car.</summary>
    public static string getCarName(int id)
    {
        var r = R;
        if (id >= 0 && id < LevelCatalog.CarNames.Count) r.CarTag = LevelCatalog.CarNames[id];
        return r.CarTag;
    }

    /// <summary>Chooses the park mode: 0 "Blocks", 1 "Cars", 2 "Cones", 3 "Plaza"; anything else keeps it.</summary>
    public static void setParkModes(int bit)
    {
        var r = R;
        switch (bit)
        {
            case 0: r.ParkingMode = r.Blocks_Value; break;
            case 1: r.ParkingMode = r.Cars_Value; break;
            case 2: r.ParkingMode = r.Cones_Value; break;
            case 3: r.ParkingMode = r.Plaza_Value; break;
        }
    }

    public static string getParkMode() => R.ParkingMode;

    public static string GetCarTag() => R.CarTag;

    public static int getCurrentLevel() => R.CurrentLevel;

    public static void setCurrentLevel(int level) => R.CurrentLevel = level;
}
