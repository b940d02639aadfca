namespace Kerbside.Engine;

/// <summary>The window the game is shown in, as far as a player's settings reach it.</summary>
public interface IDisplayControl
{
    /// <summary>True while the game fills the screen.</summary>
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
}

/// <summary>No window (headless runs and tests): remembers what was asked for.</summary>
public sealed class NoDisplay : IDisplayControl
{
    public bool IsFullscreen { get; private set; }
    public void SetFullscreen(bool on) => IsFullscreen = on;
}
