using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The main menu's way to the settings screen: a small "Settings" pill under the leaderboard
/// button, clear of every button and picture of the menu but the background.
/// </summary>
public sealed class SettingsButton : Behavior
{
    public Style? ButtonStyle;
    public Rect Position;

    protected override void Start()
    {
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        // The leaderboard button ends at 0.98 W and 0.23 H; this sits below it, right-aligned with it.
        Position = new Rect(0.87f * w, 0.255f * h, 0.11f * w, 0.065f * h);
    }

    protected override void OnGui(Gui gui)
    {
        if (gui.Button(Position, "Settings", ButtonStyle)) Runtime.Scenes.Load(SettingsScreen.SceneName);
    }
}
