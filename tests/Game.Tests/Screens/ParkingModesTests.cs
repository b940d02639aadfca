/*
 * Checks the parking-mode screen by opening it in a headless game and feeding it scripted fingers.
 * Open loads the scene and runs one frame, so the rectangles are laid out before a test reads
 * them; Cards then pairs the normal and pressed rectangles with a delegate for the present one.
 * The tests press, move or lift fingers, run frames through the rig, and compare rectangles, the
 * stored mode, the scene name or the audio player.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

public sealed class ParkingModesTests
{
    private static (ScreenRig Rig, ParkingModes Screen) Open(int width = 1280, int height = 720)
    {
        var rig = new ScreenRig(width, height).Open("ParkingModes");
        return (rig, rig.Screen<ParkingModes>());
    }

    /// <summary>
    /// The first two rectangles are read when this is called, while the delegate asks the screen
    /// again at every call, so a caller can keep the array and still see a card change. The order
    /// must match the card indexes 0 to 3 used in the test data.
    /// </summary>
    private static (Rect Normal, Rect Pressed, Func<Rect> Current)[] Cards(ParkingModes s) =>
    [
        (s.BlockModeRectNormal, s.BlockModeRectHover, () => s.BlockModeRect),
        (s.CarModeRectNormal, s.CarModeRectHover, () => s.CarModeRect),
        (s.ConeModeRectNormal, s.ConeModeRectHover, () => s.ConeModeRect),
        (s.PlazaModeRectNormal, s.PlazaModeRectHover, () => s.PlazaModeRect),
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    [InlineData(2560, 1080)]
    public void Cards_stand_left_to_right_and_shrink_right_and_down_when_pressed_without_touching_a_neighbour(int width, int height)
    {
        var (_, s) = Open(width, height);
        var cards = Cards(s);
        for (int i = 0; i < cards.Length; i++)
        {
            var (n, p, current) = cards[i];
            Assert.Equal(n, current());
            Assert.True(p.Width < n.Width && p.Height < n.Height, $"card {i}: {p} is not smaller than {n}");
            Assert.True(p.X > n.X && p.Y > n.Y && p.YMax < n.YMax, $"card {i}: {p} is not shifted right and down in {n}");
            // Normal cards may meet edge to edge, hence >=, but a pressed card must end strictly
            // before the next one begins.
            if (i > 0) Assert.True(n.X >= cards[i - 1].Normal.XMax && n.X > cards[i - 1].Pressed.XMax, $"card {i} touches card {i - 1}");
        }
        Assert.True(cards[3].Pressed.XMax <= width);
    }

    [Fact]
    public void A_held_card_shrinks_and_stays_shrunk_off_the_card_until_lifted()
    {
        var (rig, s) = Open();
        int f = rig.Hold(s.ConeModeRectNormal.Center);
        Assert.Equal(s.ConeModeRectHover, s.ConeModeRect);
        Assert.Equal(s.CarModeRectNormal, s.CarModeRect);
        rig.Input.MoveFinger(f, new Vector2(5, 5));
        rig.Steps(3);
        Assert.Equal(s.ConeModeRectHover, s.ConeModeRect);
        rig.Input.ReleaseFinger(f); // lifted off the card: no choice
        rig.Steps(2);
        Assert.Equal(s.ConeModeRectNormal, s.ConeModeRect);
        Assert.False(s.isLoadingLevel);
    }

    [Fact]
    public void A_finger_down_when_the_screen_opens_hides_the_cards_until_lifted()
    {
        var rig = new ScreenRig();
        // The finger goes down before the scene loads, so the screen's first frame already sees it
        // held.
        int f = rig.Input.PressFinger(new Vector2(10, 10));
        rig.Open("ParkingModes").Steps(2);
        var s = rig.Screen<ParkingModes>();
        foreach (var (_, _, current) in Cards(s)) Assert.Equal(default, current());
        rig.Lift(f);
        foreach (var (normal, _, current) in Cards(s)) Assert.Equal(normal, current());
    }

    [Theory]
    [InlineData(0, "Blocks")]
    [InlineData(1, "Cars")]
    [InlineData(2, "Cones")]
    [InlineData(3, "Plaza")]
    public void Choosing_a_mode_stores_it_shows_loading_and_opens_the_showroom_a_second_later(int card, string mode)
    {
        var (rig, s) = Open();
        rig.Tap(Cards(s)[card].Normal);
        Assert.Equal(mode, AppManager.getParkMode());
        Assert.Equal(s.LoadingRect, rig.Drawn.RectOf("loading"));
        Assert.True(s.LoadingRect.XMax >= 1280 * 0.99f && s.LoadingRect.Y > 360, "the loading picture is not at the bottom right");
        Assert.True(rig.PlayerOf<ParkingModes>().IsPlaying, "no click");
        // Tap has already run 2 frames of 0.02 s, so this reaches 47 frames, or 0.94 s, and the 10
        // below reach 1.14 s; the scene change must fall between.
        rig.Steps(45);
        Assert.Equal("ParkingModes", rig.SceneName);
        rig.Steps(10);
        Assert.Equal("Car-Selection", rig.SceneName);
    }

    [Fact]
    public void The_last_choice_within_the_loading_second_wins()
    {
        var (rig, s) = Open();
        rig.Tap(s.BlockModeRectNormal);
        // This tap starts 2 frames, 0.04 s, after the first, while the loading delay is still
        // running.
        rig.Tap(s.PlazaModeRectNormal);
        rig.Host.RunUntil(() => rig.SceneName == "Car-Selection", 2f);
        Assert.Equal("Plaza", AppManager.getParkMode());
    }

    [Fact]
    public void The_click_is_muted_while_the_sound_is_off()
    {
        // The rig's constructor would reset the statics and lose the sound setting, so the reset
        // comes first and the rig is told to keep them.
        GameStatics.ResetForFreshProcess();
        MainMenu.IsSoundOn = false;
        var rig = new ScreenRig(keepStatics: true).Open("ParkingModes");
        var click = rig.PlayerOf<ParkingModes>();
        rig.Tap(rig.Screen<ParkingModes>().CarModeRectNormal);
        Assert.True(click.Mute);
        Assert.Equal(("menu_click", 1f, false), (click.Clip?.Name, click.Volume, click.Loop));
    }
}
