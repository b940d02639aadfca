namespace Kerbside.Game;

/// <summary>State of the level attempt in progress, held in <see cref="AppManager.GState"/>.</summary>
public enum GameState
{
    /// <summary>The car is being driven; the clock runs.</summary>
    Play = 0,
    /// <summary>The car touched something that is not drivable path.</summary>
    LevelFailed = 1,
    /// <summary>The car entered the parking area.</summary>
    LevelCompleted = 2,
    /// <summary>The player paused the level.</summary>
    GamePaused = 3,
    /// <summary>The clock reached zero.</summary>
    TimeOver = 4,
}
