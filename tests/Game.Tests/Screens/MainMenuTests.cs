/*
 * Drives the main menu through a headless game, checking its layout, held buttons, sound switch,
 * links, scene change, connectivity request and quitting. Tests put fingers down or tap through a
 * ScreenRig, step frames of 0.02 s, then read the menu's rectangles, its audio player, the draw
 * list and the recording services. Sound and sign-in flags are statics on MainMenu, so they
 * outlive a scene change but are reset whenever a rig is built with its defaults.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

public sealed class MainMenuTests
{
    /// <summary>
    /// A GUI point above the menu strip, which starts at y = 0.79 * 720 = 568.8.
    /// </summary>
    private static readonly Vector2 Nowhere = new(640, 400);

    /// <summary>
    /// Builds a new rig, which resets the statics, and runs one frame, so the menu has started and
    /// drawn before a test reads its rectangles.
    /// </summary>
    private static (ScreenRig Rig, MainMenu Menu) Open()
    {
        var rig = new ScreenRig().Open("MainMenu");
        return (rig, rig.Screen<MainMenu>());
    }

    [Fact]
    public void Layout_on_1280_by_720_and_each_pressed_rectangle_inside_its_released_one()
    {
        var (_, m) = Open();
        Assert.Equal(new Rect(0, 0.79f * 720, 1280, 0.2f * 720), m.menuPos);
        Assert.Equal(new Rect(0.75f * 1280, 0, 320, 0.2f * 720), m.exitPos);
        Assert.Equal(new Rect(0.88f * 1280, 0.72f * 720, 0.15f * 1280, 0.4f * (0.2f * 720)), m.ppolicyPos);
        Assert.Equal(0.033f * 720, m.AchiementPosHover.Y);
        Assert.Equal(0.0333f * 720, m.HighScorePosHover.Y);
        foreach (var (normal, pressed) in new[] { (m.AchiementPosNormal, m.AchiementPosHover), (m.HighScorePosNormal, m.HighScorePosHover) })
        {
            Assert.True(pressed.X > normal.X && pressed.Y > normal.Y, $"{pressed} is not shifted right and down from {normal}");
            // The small allowance on the right edge absorbs float rounding.
            Assert.True(pressed.XMax <= normal.XMax + 0.01f && pressed.YMax <= normal.YMax, $"{pressed} leaves {normal}");
        }
    }

    [Fact]
    public void Service_buttons_shrink_while_held_stay_shrunk_when_the_finger_slides_off_and_return_when_lifted()
    {
        var (rig, m) = Open();
        // The rig's reset sets this flag to true, so false here means that opening the menu
        // cleared it.
        Assert.False(MainMenu.sAutoAuthenticate);
        Assert.Equal(m.AchiementPosNormal, m.AchiementPos);
        int f = rig.Hold(m.AchiementPosNormal.Center);
        Assert.Equal(m.AchiementPosHover, m.AchiementPos);
        Assert.Equal(m.HighScorePosNormal, m.HighScorePos);
        rig.Input.MoveFinger(f, Nowhere);
        rig.Steps(3);
        Assert.Equal(m.AchiementPosHover, m.AchiementPos);
        Assert.Equal(new[] { m.AchiementPosHover }, rig.RectsOf("achievement"));
        rig.Lift(f);
        Assert.Equal(m.AchiementPosNormal, m.AchiementPos);
    }

    [Fact]
    public void A_finger_already_down_when_the_menu_opens_hides_the_service_buttons_until_lifted()
    {
        var rig = new ScreenRig();
        // The finger must go down before Open, because Open already runs the menu's first frame.
        int f = rig.Input.PressFinger(Nowhere);
        rig.Open("MainMenu").Steps(2);
        var m = rig.Screen<MainMenu>();
        Assert.Equal(default, m.AchiementPos);
        Assert.Equal(default, m.HighScorePos);
        rig.Lift(f);
        Assert.Equal(m.AchiementPosNormal, m.AchiementPos);
        Assert.Equal(m.HighScorePosNormal, m.HighScorePos);
    }

    [Fact]
    public void The_sound_switch_mutes_the_menu_at_once_and_stays_off_on_the_next_screen()
    {
        var (rig, m) = Open();
        var music = rig.PlayerOf<MainMenu>();
        Assert.True(music.IsPlaying, "no music");
        Assert.True(music.Loop, "not looping");
        Assert.False(music.Mute, "muted");
        Assert.Equal(0.7f, music.Volume);
        rig.Tap(m.SoundTogglePos);
        Assert.False(MainMenu.IsSoundOn);
        rig.Steps(1); // the switch flips in a GUI pass; the next frame's step mutes
        Assert.True(music.Mute);
        Assert.True(rig.Drawn.Drew("soundoff"));
        // The same rig is kept on purpose: building another would reset the statics and turn the
        // sound back on.
        rig.Open("ParkingModes");
        Assert.True(rig.PlayerOf<ParkingModes>().Mute);
        rig.Open("MainMenu");
        // Loading the scene again builds a new menu, so it is looked up afresh instead of reusing
        // m.
        rig.Tap(rig.Screen<MainMenu>().SoundTogglePos);
        rig.Steps(1);
        Assert.True(MainMenu.IsSoundOn);
        Assert.False(rig.PlayerOf<MainMenu>().Mute);
    }

    public static TheoryData<string, string> LinkButtons => new()
    {
        { "privacy", "https://kerbside.example.org/privacy" },
        { "rate", "https://kerbside.example.org/store/org.example.kerbside" },
        { "more", "https://kerbside.example.org/games" },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void Link_buttons_open_their_address_and_restart_the_music(string button, string url)
    {
        var (rig, m) = Open();
        var music = rig.PlayerOf<MainMenu>();
        // 100 frames are 2 s of music, while the tap below takes only two frames (0.04 s), so a
        // position under 0.1 s proves a restart.
        rig.Steps(100);
        Assert.True(rig.Audio.PositionOf(1) > 1.5f);
        // The privacy rectangle is in screen coordinates; the other two are relative to the menu
        // strip and need its offset. A new key in LinkButtons needs its own arm, or it would tap
        // the "more" button.
        var r = button switch
        {
            "privacy" => m.ppolicyPos,
            "rate" => m.ratePos.Offset(m.menuPos.X, m.menuPos.Y),
            _ => m.morePos.Offset(m.menuPos.X, m.menuPos.Y),
        };
        rig.Tap(r);
        Assert.Equal(new[] { url }, rig.Links.Opened);
        Assert.True(music.IsPlaying);
        Assert.True(rig.Audio.PositionOf(1) < 0.1f, "the music did not start again from its beginning");
        Assert.Equal("MainMenu", rig.SceneName);
    }

    [Fact]
    public void Play_stops_the_music_clicks_once_shows_loading_and_opens_the_park_modes_a_second_later()
    {
        var (rig, m) = Open();
        var player = rig.PlayerOf<MainMenu>();
        rig.Input.ReleaseFinger(rig.Input.PressFinger(m.playPos.Offset(m.menuPos.X, m.menuPos.Y).Center));
        rig.Steps(2);
        Assert.Equal("menu_click", player.Clip?.Name);
        Assert.False(player.Loop);
        Assert.Equal(1f, player.Volume);
        Assert.True(rig.Drawn.Drew("loading"));
        Assert.Equal(m.LoadingRect, rig.Drawn.RectOf("loading"));
        // 22 frames are now 0.44 s: past the 0.2 s click, yet short of the one-second delay. The
        // 30 after them bring it to 1.04 s.
        rig.Steps(20);
        Assert.False(player.IsPlaying, "the click repeats");
        Assert.Equal("MainMenu", rig.SceneName);
        rig.Steps(30);
        Assert.Equal("ParkingModes", rig.SceneName);
    }

    [Fact]
    public void Service_buttons_do_nothing_offline_and_show_loading_for_five_seconds_online_without_extension()
    {
        var (rig, m) = Open();
        rig.Tap(m.AchiementPosNormal);
        rig.Steps(5);
        Assert.False(m.isLoadingLevel);
        Assert.Equal(new[] { "https://example.org/" }, rig.Probe.Asked);

        // A request copies Reachable when it is created but reads Finished live, so Reachable must
        // be set before the tap, while Finished can be switched afterwards.
        rig.Probe.Reachable = true;
        rig.Probe.Finished = false;
        rig.Tap(m.HighScorePosNormal);
        rig.Steps(10);
        Assert.False(m.isLoadingLevel, "shown before the request finished");
        rig.Probe.Finished = true;
        rig.Steps(2);
        Assert.True(m.isLoadingLevel);
        rig.Host.RunSeconds(2f);
        rig.Tap(m.AchiementPosNormal); // a second success while the picture shows
        // About 4.5 s have passed since the picture appeared, and the next 0.7 s crosses five. Had
        // the second success, near 2 s, restarted the time, the picture would last until about 7
        // s.
        rig.Host.RunSeconds(2.5f);
        Assert.True(m.isLoadingLevel);
        rig.Host.RunSeconds(0.7f);
        Assert.False(m.isLoadingLevel, "the second probe extended the picture");
        Assert.Equal("MainMenu", rig.SceneName);
    }

    [Fact]
    public void Back_key_and_exit_button_quit()
    {
        var (rig, m) = Open();
        rig.Back();
        Assert.True(rig.Runtime.QuitRequested);

        // A second rig has its own Runtime, so the quit requested by the back key cannot satisfy
        // the button's assertion.
        var (rig2, m2) = Open();
        rig2.Tap(m2.exitPos.Offset(m2.menuPos.X, m2.menuPos.Y));
        Assert.True(rig2.Runtime.QuitRequested);
        _ = m;
    }

    [Fact]
    public void A_fresh_process_has_sound_on_and_hidden_service_buttons()
    {
        // Both flags are first set to the opposite of the expected values, so the reset has to
        // change them. No menu is opened, since that would clear sAutoAuthenticate.
        MainMenu.IsSoundOn = false;
        MainMenu.sAutoAuthenticate = false;
        GameStatics.ResetForFreshProcess();
        Assert.True(MainMenu.IsSoundOn);
        Assert.True(MainMenu.sAutoAuthenticate);
    }
}
