using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The values behind <see cref="AppManager"/>'s class-wide fields, one set per running game.
/// Each starts at its value at the start of the process; nothing here is saved.
/// </summary>
public sealed class GameRegistry
{
    public int Total_Games_Levels = LevelCatalog.LevelCount;
    public string CarTag = LevelCatalog.CarNames[0];
    /// <summary>The time limit most recently looked up; returned for a level out of range.</summary>
    public float LevelTimer;
    public string ParkingMode = LevelCatalog.Plaza;
    public int CurrentLevel = 1;
    public string Blocks_Value = LevelCatalog.Blocks;
    public string Cars_Value = LevelCatalog.Cars;
    public string Cones_Value = LevelCatalog.Cones;
    public string Plaza_Value = LevelCatalog.Plaza;
    public bool IS_Trailer_Playing;
    public int ThreeStarValue = 75;
    public int TwoStarValue = 50;
    public int OneStarValue = 1;
    public GameState GState = GameState.Play;
    public Rgba CarColor = new(0f, 0f, 0f, 0f);
    public int Score_Scale_Value = 5;
}
