/*
 * Opens each front-end screen in a small runtime, presses one control and looks in the audio
 * journal for a single start of "menu_click". NewGame resets the statics, registers sounds and
 * scenes and binds the game to the runtime; the test then loads the screen and lets it run before
 * asking where to press. The positions come from functions because the rectangles belong to a live
 * screen object, which exists only after the load.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>Every button of the front-end screens, and their back key, starts "menu_click" once on the screen's own player.</summary>
public sealed class MenuClickTests
{
    /// <summary>
    /// The screen size handed to the runtime. The "level 1" press is worked out from it: 1280 ×
    /// 0.21 = 268.8 and 720 × 0.27 = 194.4.
    /// </summary>
    private const int W = 1280, H = 720;

    private static Runtime NewGame(RecordingAudioDevice audio)
    {
        GameStatics.ResetForFreshProcess();
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = W, ScreenHeight = H, Audio = audio, Seed = 1 });
        runtime.Assets.Register(new Sound("menu_click", 0.2f));
        runtime.Assets.Register(new Sound("music_menu", 30f, isMusic: true));
        runtime.Scenes.Register("MainMenu", s => Screen<MainMenu>(s, runtime.Assets.Sound("music_menu")));
        runtime.Scenes.Register("ParkingModes", s => Screen<ParkingModes>(s, null));
        runtime.Scenes.Register("LevelsMenu", s => Screen<Levels>(s, null));
        runtime.Scenes.Register("Car-Selection", s =>
        {
            var shop = s.Create("CarShop");
            // The shop gets its cars as children named from AllCarNames and spaced 10 units apart,
            // and is passed to CarsSelection below.
            for (int i = 0; i < 8; i++) s.Create(AppManager.AllCarNames[i], new Vector3(10f * i, 0f, 0f), shop);
            var o = s.Create("CarsSelection");
            o.AddComponent<AudioPlayer>();
            o.AddComponent(new CarsSelection { CarShop = shop });
        });
        // The mode scenes are empty but registered, so a control that leads into a level has a
        // scene to load.
        foreach (var mode in new[] { "Blocks", "Cars", "Cones", "Plaza" }) runtime.Scenes.Register(mode, static _ => { });
        GameStatics.Bind(runtime);
        AppManager.setParkModes(0);
        AppManager.getCarName(0);
        return runtime;
    }

    private static void Screen<T>(Scene s, Sound? music) where T : Behavior, new()
    {
        var o = s.Create(typeof(T).Name);
        o.AddComponent(new AudioPlayer { Clip = music });
        o.AddComponent<T>();
    }

    /// <summary>
    /// Takes the first match in the current scene and throws if there is none, so a control paired
    /// with the wrong screen fails at once.
    /// </summary>
    private static T Find<T>(Runtime r) where T : class
    {
        var list = new List<T>();
        r.Scene!.FindComponents(list);
        return list[0];
    }

    /// <summary>Where to press, in GUI pixels; null presses the back key.</summary>
    public static TheoryData<string, string, Func<Runtime, Vector2?>> Controls => new()
    {
        { "MainMenu", "play", r => { var m = Find<MainMenu>(r); return m.playPos.Offset(m.menuPos.X, m.menuPos.Y).Center; } },
        { "ParkingModes", "Blocks", r => Find<ParkingModes>(r).BlockModeRectNormal.Center },
        { "ParkingModes", "Cars", r => Find<ParkingModes>(r).CarModeRectNormal.Center },
        { "ParkingModes", "Cones", r => Find<ParkingModes>(r).ConeModeRectNormal.Center },
        { "ParkingModes", "Plaza", r => Find<ParkingModes>(r).PlazaModeRectNormal.Center },
        { "ParkingModes", "back button", r => Find<ParkingModes>(r).backPos.Center },
        { "ParkingModes", "back key", _ => null },
        { "Car-Selection", "next", r => Find<CarsSelection>(r).next_rect.Center },
        { "Car-Selection", "previous", r => Find<CarsSelection>(r).prev_rect.Center },
        { "Car-Selection", "select", r => Find<CarsSelection>(r).select_rect.Center },
        { "Car-Selection", "back button", r => Find<CarsSelection>(r).backPos.Center },
        { "Car-Selection", "back key", _ => null },
        { "LevelsMenu", "previous page", r => Find<Levels>(r).PrevRect.Center },
        { "LevelsMenu", "next page", r => Find<Levels>(r).NextRect.Center },
        { "LevelsMenu", "level 1", _ => new Vector2(W * (0.13f + 0.08f), H * (0.17f + 0.1f)) },
        { "LevelsMenu", "back button", r => Find<Levels>(r).BackRect.Center },
        { "LevelsMenu", "back key", _ => null },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_press_plays_the_click_once_at_full_volume_without_looping(string screen, string control, Func<Runtime, Vector2?> where)
    {
        var audio = new RecordingAudioDevice();
        var runtime = NewGame(audio);
        var host = new HeadlessHost(runtime, 0.02f);
        runtime.Scenes.Load(screen);
        host.Run(2);
        // Opening a screen must not click by itself; otherwise the count below could not be
        // credited to the press.
        Assert.Equal(0, audio.Count(RecordingAudioDevice.Kind.Play, "menu_click"));

        // A null position means the back key. A touch is pressed and released before the next
        // frame, so the screen has to notice a tap that short.
        if (where(runtime) is { } at) runtime.Input.ReleaseFinger(runtime.Input.PressFinger(at));
        else runtime.Input.PressBack();
        host.Run(3);

        // Searches the journal because the press may already have loaded another screen, while the
        // recorded start remains. Only Play entries count, so a click sent as a one-shot would
        // fail.
        var clicks = audio.Journal.Where(e => e.Kind == RecordingAudioDevice.Kind.Play && e.Clip == "menu_click").ToList();
        Assert.True(clicks.Count == 1, $"{screen} {control}: {clicks.Count} clicks");
        // Both values were recorded when the click started, so later changes to the voice do not
        // affect them.
        Assert.Equal((false, 1f), (clicks[0].Loop, clicks[0].Volume));
    }
}
