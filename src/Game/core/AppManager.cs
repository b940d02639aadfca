using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The process-wide registry of what outlives a scene: park mode, car and paint, the level being
/// played, the state of the attempt, star thresholds and the score scale. All class-wide; nothing
/// here is saved (progress goes through the settings store, see AppManager.Progress.cs).
/// </summary>
public static partial class AppManager
{
    /// <summary>Levels per park mode.</summary>
    public static int Total_Games_Levels = 40;

    // Written only by getCarName; read through GetCarTag.
    private static string CarTag = "Aventador";

    // Written only by setParkModes; read through getParkMode.
    private static string ParkingMode = "Plaza";

    /// <summary>The level being played, 1 to 40 (no range check on writes).</summary>
    public static int CurrentLevel = 1;

    public static string Blocks_Value = "Blocks";
    public static string Cars_Value = "Cars";
    public static string Cones_Value = "Cones";
    public static string Plaza_Value = "Plaza";

    /// <summary>True while a level's intro screen is showing.</summary>
    public static bool IS_Trailer_Playing;

    /// <summary>Rating in percent from which a level earns three, two and one stars.</summary>
    public static int ThreeStarValue = 75;
    public static int TwoStarValue = 50;
    public static int OneStarValue = 1;

    public static GameState GState = GameState.Play;

    /// <summary>Paint chosen for the car; applied when a level is staged. All zeros until chosen.</summary>
    public static Rgba CarColor = new(0f, 0f, 0f, 0f);

    // Points per second left on the clock.
    private static int Score_Scale_Value = 5;

    private static readonly string[] CarNames =
        { "Aventador", "Lingo", "Road Streamer", "Lolvo", "Houdu GT", "Ferrociari", "Sky Diver", "Passied" };

    /// <summary>The eight car names, by car id.</summary>
    public static IReadOnlyList<string> AllCarNames => CarNames;

    /// <summary>Chooses the car with id 0 to 7 and returns its name; any other id keeps the current car.</summary>
    public static string getCarName(int id)
    {
        if (id >= 0 && id < CarNames.Length) CarTag = CarNames[id];
        return CarTag;
    }

    /// <summary>Chooses the park mode: 0 "Blocks", 1 "Cars", 2 "Cones", 3 "Plaza"; anything else keeps it.</summary>
    public static void setParkModes(int bit)
    {
        switch (bit)
        {
            case 0: ParkingMode = Blocks_Value; break;
            case 1: ParkingMode = Cars_Value; break;
            case 2: ParkingMode = Cones_Value; break;
            case 3: ParkingMode = Plaza_Value; break;
        }
    }

    public static string getParkMode() => ParkingMode;

    public static string GetCarTag() => CarTag;

    public static int getCurrentLevel() => CurrentLevel;

    public static void setCurrentLevel(int level) => CurrentLevel = level;

    internal static void ResetStatics()
    {
        Total_Games_Levels = 40;
        CarTag = "Aventador";
        LevelTimer = 0f;
        ParkingMode = "Plaza";
        CurrentLevel = 1;
        Blocks_Value = "Blocks";
        Cars_Value = "Cars";
        Cones_Value = "Cones";
        Plaza_Value = "Plaza";
        IS_Trailer_Playing = false;
        ThreeStarValue = 75;
        TwoStarValue = 50;
        OneStarValue = 1;
        GState = GameState.Play;
        CarColor = new Rgba(0f, 0f, 0f, 0f);
        Score_Scale_Value = 5;
    }
}
