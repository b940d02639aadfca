/*
 * Exercises the advertisement service through a complete small game. Rig builds a runtime with the
 * service plugged in, loads a "Level" scene holding a Game, and drives both frame by frame through
 * a headless host. Game puts its own buttons exactly under the overlay's close button and counts
 * what reaches it, so input that leaks through shows up as a count above zero. Most tests show an
 * interstitial with ShowOne, send touches or keys, then compare the service's state, the draw list
 * and those counts.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests.Services;

/// <summary>
/// The built-in interstitial provider: load latency on real time, its failures, and the overlay
/// that covers the game, keeps the game's input from it and closes on its button or the back key.
/// </summary>
public class LocalAdServiceTests
{
    private const int W = 1000, H = 600;
    /// <summary>
    /// Seconds per frame, so a latency of 0.5 s takes 25 frames.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>The game beneath the advertisement: a GUI button and a retained-UI button, both over the close button, counting presses and back keys.</summary>
    private sealed class Game : Behavior
    {
        /// <summary>
        /// Shared with the overlay's own layout, so a tap that closes the advertisement would also
        /// hit both game buttons if it were passed on.
        /// </summary>
        public static readonly Rect Spot = LocalAdService.CloseRect(W, H);
        public int GuiPresses, UiPresses, BackKeys, Accelerating;

        protected internal override void Start()
        {
            // Created in Start, so the retained button exists only after the scene's first frame.
            var button = Owner.Scene.Create("ui").AddComponent(new UiButton { Rect = Spot, Normal = new Picture("ui-button", 4, 4) });
            button.OnPress = () => UiPresses++;
        }

        protected internal override void Step()
        {
            // BackPressed counts presses, while Held adds one for every frame the action is seen
            // down.
            if (Runtime.Input.BackPressed) BackKeys++;
            if (Runtime.Input.Action("accelerate").Held) Accelerating++;
        }

        protected internal override void OnGui(Gui gui)
        {
            if (gui.Button(Spot, "under the advertisement")) GuiPresses++;
        }
    }

    private sealed class Rig
    {
        public Rig(float loadSeconds = 0f)
        {
            Ads = new LocalAdService(loadSeconds);
            Runtime = new Runtime(new RuntimeOptions { ScreenWidth = W, ScreenHeight = H, Services = new Engine.Services { Ads = Ads } });
            foreach (var name in new[] { "interstitial", "close-off", "close-on" }) Runtime.Assets.Register(new Picture(name, 8, 8));
            // The builder runs again on each load of "Level", so Game then refers to the new
            // behaviour with its counts at zero.
            Runtime.Scenes.Register("Level", s => Game = s.Create("game").AddComponent<Game>());
            Runtime.Scenes.Load("Level");
            Host = new HeadlessHost(Runtime, Frame);
            // Runs Game.Start, so both buttons are in place before a test begins.
            Host.Step();
        }

        public LocalAdService Ads { get; }
        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public Game Game { get; private set; } = null!;
        public TouchInput Input => Runtime.Input;

        public IInterstitial ShowOne()
        {
            // An interstitial has to be created, loaded and reported as loaded before Show accepts
            // it. The step at the end lets the overlay draw, so tests can look at the draw list at
            // once.
            var ad = Ads.CreateInterstitial("unit");
            Ads.Load(ad, Ads.BuildRequest());
            Host.RunUntil(() => Ads.IsLoaded(ad), 60f);
            Ads.Show(ad);
            Host.Step();
            return ad;
        }

        /// <summary>A finger down at <paramref name="from"/>, moved to <paramref name="to"/>, lifted there; one frame each.</summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            int f = Input.PressFinger(from);
            Host.Step();
            Input.MoveFinger(f, to);
            Host.Step();
            Input.ReleaseFinger(f);
            // The extra frame gives a late reaction to the release time to appear before the
            // caller checks the counts.
            Host.Run(2);
        }

        /// <summary>
        /// Press, hold and release at one point; the move in the middle goes nowhere.
        /// </summary>
        public void Tap(Vector2 at) => Drag(at, at);
    }

    private static Vector2 CloseCentre => LocalAdService.CloseRect(W, H).Center;

    /// <summary>
    /// The frame counts are latency divided by 0.02 s: 1.5 s gives 75. A negative or NaN latency
    /// counts as none, and such a load is ready at once, before another frame runs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1f)]
    [InlineData(0.5f, 25, 1f)]
    [InlineData(1.5f, 75, 1f)]
    [InlineData(1.5f, 75, 0f)] // a paused game still loads: the latency is real time
    [InlineData(-3f, 0, 1f)]
    [InlineData(float.NaN, 0, 1f)]
    public void A_load_finishes_after_the_latency_in_real_time(float latency, int frames, float timeScale)
    {
        var rig = new Rig(latency);
        rig.Runtime.Clock.Scale = timeScale;
        var ad = rig.Ads.CreateInterstitial("unit");
        rig.Ads.Load(ad, rig.Ads.BuildRequest());
        if (frames > 0)
        {
            // Stops one frame short to prove the load is not early; the single step after it
            // proves it is not late.
            rig.Host.Run(frames - 1);
            Assert.False(rig.Ads.IsLoaded(ad), $"loaded before {frames} frames");
            rig.Host.Step();
        }
        Assert.True(rig.Ads.IsLoaded(ad));
    }

    [Fact]
    public void Each_interstitial_loads_on_its_own_and_shows_once()
    {
        var rig = new Rig(1f);
        var first = rig.Ads.CreateInterstitial("unit");
        rig.Ads.Load(first, rig.Ads.BuildRequest());
        rig.Host.RunSeconds(0.6f);
        var second = rig.Ads.CreateInterstitial("unit");
        rig.Ads.Load(second, rig.Ads.BuildRequest());
        // The first has now waited 1.1 s and the second 0.5 s against a latency of 1 s, so a
        // countdown shared between them would fail one of the two checks.
        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.Ads.IsLoaded(first));
        Assert.False(rig.Ads.IsLoaded(second));

        rig.Ads.Show(first);
        // Showing uses the interstitial up. It no longer counts as loaded, and showing it again
        // raises even after it was closed.
        Assert.False(rig.Ads.IsLoaded(first));
        rig.Ads.Close();
        Assert.Throws<InvalidOperationException>(() => rig.Ads.Show(first));
        Assert.Equal(1, rig.Ads.ShownCount);
    }

    /// <summary>
    /// Each row is a label, the misuse and the exact exception type. Bad arguments, including
    /// objects made by another service, give ArgumentException; calls in the wrong order give
    /// InvalidOperationException.
    /// </summary>
    public static TheoryData<string, Action<LocalAdService>, Type> Failures => new()
    {
        { "no ad unit id", a => a.Load(a.CreateInterstitial(""), a.BuildRequest()), typeof(ArgumentException) },
        { "a blank ad unit id", a => a.Load(a.CreateInterstitial("  "), a.BuildRequest()), typeof(ArgumentException) },
        { "show before loading", a => a.Show(a.CreateInterstitial("unit")), typeof(InvalidOperationException) },
        { "show while it loads", a => { var ad = a.CreateInterstitial("unit"); a.Load(ad, a.BuildRequest()); a.Show(ad); }, typeof(InvalidOperationException) },
        { "another service's interstitial", a => a.Load(new LocalAdService().CreateInterstitial("unit"), a.BuildRequest()), typeof(ArgumentException) },
        { "another service's request", a => a.Load(a.CreateInterstitial("unit"), new LocalAdService().BuildRequest()), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Misuse_raises_and_shows_nothing(string what, Action<LocalAdService> misuse, Type raised)
    {
        // The latency of 1 s keeps the "show while it loads" row still loading, as no frame is
        // ever run here.
        var ads = new LocalAdService(1f);
        var e = Record.Exception(() => misuse(ads));
        // Compares the exact type, so a subclass such as ArgumentNullException would not pass.
        Assert.True(e is not null && e.GetType() == raised, $"{what}: {e?.GetType().Name ?? "nothing raised"}");
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void A_second_interstitial_is_refused_while_one_is_up()
    {
        var ads = new LocalAdService(0f);
        var a = ads.CreateInterstitial("unit");
        var b = ads.CreateInterstitial("unit");
        ads.Load(a, ads.BuildRequest());
        ads.Load(b, ads.BuildRequest());
        ads.Show(a);
        Assert.Throws<InvalidOperationException>(() => ads.Show(b));
        Assert.Same(a, ads.Showing);
        // The refused one is not used up and can still be shown later.
        Assert.True(ads.IsLoaded(b));
    }

    [Fact]
    public void The_interstitial_covers_the_whole_screen_after_the_game_and_the_dialogs()
    {
        var rig = new Rig();
        rig.ShowOne();
        var items = rig.Runtime.Gui.DrawList.Items;
        int firstOverlay = -1;
        for (int i = 0; i < items.Length; i++)
        {
            // Layer 2 is where the overlay draws. From its first item on, everything must belong
            // to it, because later items cover earlier ones.
            if (items[i].Layer == 2 && firstOverlay < 0) firstOverlay = i;
            if (firstOverlay >= 0) Assert.Equal(2, items[i].Layer); // nothing of the game is drawn over it
        }
        // An index of 0 would mean the game drew nothing beneath, and -1 that there was no
        // overlay, so either would leave the order untested.
        Assert.True(firstOverlay > 0, "the game drew nothing beneath, or the overlay drew nothing");
        var overlay = items[firstOverlay..].ToArray();
        var screen = new Rect(0, 0, W, H);
        // The fill must be fully opaque, or the game would show through wherever the poster does
        // not cover it.
        Assert.Contains(overlay, c => c.Kind == DrawKind.Fill && c.Rect == screen && c.Color.A == 1f);
        Assert.Contains(overlay, c => c.Kind == DrawKind.Picture && c.Picture?.Name == "interstitial" && c.Rect == screen);
        Assert.Equal("close-off", overlay[^1].Picture?.Name);
        Assert.Equal(LocalAdService.CloseRect(W, H), overlay[^1].Rect);
        Assert.True(LocalAdService.CloseRect(W, H) is { X: > W / 2f, Y: < H / 4f, XMax: <= W }, "the close button sits at the top right");
    }

    [Fact]
    public void The_close_button_shows_it_is_held()
    {
        var rig = new Rig();
        rig.ShowOne();
        int f = rig.Input.PressFinger(CloseCentre);
        rig.Host.Step();
        Assert.True(rig.Runtime.Gui.DrawList.Drew("close-on"));
        // Sliding off with the finger still down must bring back the released look.
        rig.Input.MoveFinger(f, new Vector2(W / 2f, H / 2f));
        rig.Host.Step();
        Assert.True(rig.Runtime.Gui.DrawList.Drew("close-off"));
    }

    /// <summary>
    /// Each row gives where the finger goes down, where it lifts and whether that closes the
    /// overlay. Both points have to be on the button.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Gestures => new()
    {
        { "tap on the close button", CloseCentre, CloseCentre, true },
        { "tap on the poster", new Vector2(W / 2f, H / 2f), new Vector2(W / 2f, H / 2f), false },
        { "press on the button, let go off it", CloseCentre, new Vector2(W / 2f, H / 2f), false },
        { "press off the button, let go on it", new Vector2(W / 2f, H / 2f), CloseCentre, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Only_a_press_and_release_on_the_close_button_closes_it_and_the_game_beneath_never_gets_the_touch(
        string gesture, Vector2 from, Vector2 to, bool closes)
    {
        var rig = new Rig();
        rig.ShowOne();
        rig.Drag(from, to);
        // Reads as "closed exactly when expected": the two flags must always differ.
        Assert.True(closes != rig.Ads.IsShowing, gesture);
        Assert.Equal((0, 0), (rig.Game.GuiPresses, rig.Game.UiPresses));
        if (closes) Assert.False(rig.Runtime.Gui.DrawList.Drew("interstitial"));
    }

    [Fact]
    public void The_back_key_closes_it_without_reaching_the_game_and_keys_are_held_back_while_it_is_up()
    {
        var rig = new Rig();
        rig.ShowOne();
        // Held from here on and never released, so the count can start as soon as the overlay is
        // gone.
        rig.Input.SetAction("accelerate", true);
        rig.Host.Step();
        rig.Input.PressBack();
        rig.Host.Step();
        Assert.False(rig.Ads.IsShowing);
        // The frame that handles the back key still hides it, and the held action, from the game.
        Assert.Equal((0, 0), (rig.Game.BackKeys, rig.Game.Accelerating));

        rig.Host.Step();
        // The first frame after closing passes the held action on without a new press.
        Assert.Equal(1, rig.Game.Accelerating);
        rig.Input.PressBack();
        rig.Host.Step();
        Assert.Equal(1, rig.Game.BackKeys);
    }

    [Fact]
    public void A_scene_loaded_under_it_takes_it_away()
    {
        var rig = new Rig();
        rig.ShowOne();
        // Replaces the Game as well, so the counts below belong to the new scene and start at
        // zero.
        rig.Runtime.Scenes.Load("Level");
        rig.Host.Step();
        Assert.False(rig.Ads.IsShowing);
        rig.Tap(CloseCentre);
        Assert.Equal((1, 1), (rig.Game.GuiPresses, rig.Game.UiPresses));
    }

    [Fact]
    public void A_finger_held_when_it_closes_stays_hidden_from_the_game_until_it_lifts()
    {
        var rig = new Rig();
        rig.ShowOne();
        int held = rig.Input.PressFinger(CloseCentre + new Vector2(0f, 200f)); // on the poster, below the button
        rig.Host.Step();
        rig.Input.PressBack();
        rig.Host.Step();
        Assert.False(rig.Ads.IsShowing);
        rig.Input.MoveFinger(held, CloseCentre); // onto the game's buttons
        rig.Host.Step();
        // The finger is still down, but it began on the advertisement, so the game sees no touch
        // at all. Otherwise lifting it over the buttons could count as a press.
        Assert.Equal(0, rig.Input.TouchCount);
        rig.Input.ReleaseFinger(held);
        rig.Host.Run(2);
        Assert.Equal((0, 0), (rig.Game.GuiPresses, rig.Game.UiPresses));

        rig.Tap(CloseCentre); // a fresh tap reaches the game again
        Assert.Equal((1, 1), (rig.Game.GuiPresses, rig.Game.UiPresses));
    }

    [Fact]
    public void Without_an_interstitial_up_the_game_gets_its_touches()
    {
        var rig = new Rig();
        Assert.Contains(rig.Ads, rig.Runtime.Overlays); // handed over in the options, drawn without more wiring
        rig.Tap(CloseCentre);
        Assert.Equal((1, 1), (rig.Game.GuiPresses, rig.Game.UiPresses));
        Assert.DoesNotContain(rig.Runtime.Gui.DrawList.Items.ToArray(), c => c.Layer == 2);
    }

    [Fact]
    public void Frames_with_an_interstitial_up_and_a_finger_on_it_allocate_nothing()
    {
        // The 0.3 s latency is 15 frames. The pending load starts after ShowOne and gets 5 warm-up
        // frames, so it finishes inside the 50 measured ones and its completion is measured as
        // well.
        var rig = new Rig(0.3f);
        rig.ShowOne();
        var pending = rig.Ads.CreateInterstitial("unit"); // one more counting down meanwhile
        rig.Ads.Load(pending, rig.Ads.BuildRequest());
        rig.Input.PressFinger(CloseCentre);
        rig.Host.Run(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Run(50);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the measured frames really had the overlay up and the second load
        // completed.
        Assert.True(rig.Ads.IsShowing && rig.Ads.IsLoaded(pending));
        Assert.Equal(0, bytes);
    }
}
