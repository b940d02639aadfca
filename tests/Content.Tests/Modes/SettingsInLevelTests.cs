using System.Numerics;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Tests.Modes;

/// <summary>In a level: the controls card over the first level, the settings screen over the pause dialog.</summary>
public sealed class SettingsInLevelTests
{
    // 1280 × 720: the card's OK, the pause dialog's Settings button, the settings screen's first "−" and its Back.
    private static readonly Rect CardOk = new(563.2f, 594f, 153.6f, 46.8f);
    private static readonly Rect PauseSettings = new(524.8f, 324f, 230.4f, 54f);
    private static readonly Rect MusicDown = new(307.2f, 102f, 38f, 38f);
    private static readonly Rect Back = new(512f, 630f, 256f, 61.2f);

    [Fact]
    public void The_controls_card_opens_over_the_first_level_once_and_its_OK_closes_it()
    {
        if (!ModeWorld.HasLevelFile("Cones")) return;
        var w = ModeWorld.Load("Cones", 1);
        w.Steps(2);
        var card = w.Dialog.Owner.GetComponent<ControlsCard>()!;
        Assert.True(card.IsOpen);
        Assert.Contains("Accelerate", w.Runtime.Gui.DrawList.Texts());
        Assert.True(RunningGame.Of(w.Runtime).Player.ControlsCardSeen);
        w.Tap(CardOk);
        Assert.False(card.IsOpen);
        // The next level of the same game does not open it again.
        w.Runtime.Scenes.Load("Cones");
        w.Steps(3);
        Assert.False(w.Dialog.Owner.GetComponent<ControlsCard>()!.IsOpen);
    }

    [Fact]
    public void The_settings_screen_opens_over_the_pause_dialog_hides_it_and_gives_it_back()
    {
        if (!ModeWorld.HasLevelFile("Cones")) return;
        var w = ModeWorld.Load("Cones", 1);
        RunningGame.Of(w.Runtime).Player.ControlsCardSeen = true;
        w.Dialog.Owner.GetComponent<ControlsCard>()!.Close();
        AppManager.IS_Trailer_Playing = false;
        AppManager.GState = GameState.GamePaused;
        w.Steps(2);
        var d = w.Dialog;
        var screen = d.Owner.GetComponent<SettingsScreen>()!;
        Assert.True(d.ButtonResume!.ActiveSelf);
        Assert.Contains("Settings", w.Runtime.Gui.DrawList.Texts());

        w.Tap(PauseSettings);
        Assert.True(screen.IsOpen);
        w.Steps(1);
        Assert.False(d.ButtonResume.ActiveSelf); // the dialog is hidden under the screen
        Assert.Contains("Music volume 80%", w.Runtime.Gui.DrawList.Texts());

        w.Tap(MusicDown);
        Assert.Equal(0.7f, RunningGame.Of(w.Runtime).Player.MusicVolume, 3);
        Assert.Equal(0.7f, w.Runtime.Mix.Music, 3);

        // The back key closes the screen, not the pause: the level stays paused with its dialog.
        w.Runtime.Input.PressBack();
        w.Steps(2);
        Assert.False(screen.IsOpen);
        Assert.Equal(GameState.GamePaused, AppManager.GState);
        Assert.True(d.ButtonResume.ActiveSelf);

        w.Tap(PauseSettings);
        Assert.True(screen.IsOpen);
        w.Tap(Back);
        Assert.False(screen.IsOpen);
        Assert.Equal(GameState.GamePaused, AppManager.GState);
    }
}
