namespace Kerbside.Engine;

/// <summary>
/// The names the game's layers find each other by: the scenes, the tags and the names of scene
/// objects the code relies on. Kept here, below every layer, so the game, the content, the
/// desktop backend and the tools all spell them from one place.
/// </summary>
public static class SceneNames
{
    // ---- scenes, loaded by name ----
    public const string MainMenu = "MainMenu";
    public const string ParkingModes = "ParkingModes";
    public const string CarSelection = "Car-Selection";
    public const string LevelsMenu = "LevelsMenu";

    // ---- tags ----
    /// <summary>Drivable surface: touching anything else fails the attempt.</summary>
    public const string PathTag = "Path";

    // ---- scene objects found by name ----
    /// <summary>The level camera of a mode scene (and the car's own child camera).</summary>
    public const string LevelCamera = "Camera";
    /// <summary>The completion trigger of a level.</summary>
    public const string LevelComplete = "LevelComplete";
    /// <summary>The car's start point of a level.</summary>
    public const string Start = "start";
}
