using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Desktop;

/// <summary>
/// A player with only a keyboard, and one with only a gamepad, going through the binding table
/// from the main menu through the park modes, the showroom (another car, a new paint), the level
/// grid, a level's intro, driving level 1 to the bay, the pause dialog and the result dialog, and
/// back out to the main menu. The player looks at the screen: to reach a button it presses the
/// arrow towards it until the focus is on it. The mouse is never touched.
/// </summary>
[Collection("process environment")]
public sealed class KeyboardOnlyJourneyTests(AssetCacheFixture assets)
{
    private sealed class Pad : IControlSource
    {
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        public readonly Dictionary<GamepadAxis, float> Axes = new() { [GamepadAxis.LeftTrigger] = -1f, [GamepadAxis.RightTrigger] = -1f };
        public readonly Dictionary<KeyboardKey, int> Presses = new();
        public bool HasGamepad { get; set; }
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool IsButtonDown(GamepadButton button) => Buttons.Contains(button);
        public float Axis(GamepadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;
        public int KeyPresses(KeyboardKey key) => Presses.TryGetValue(key, out var n) ? n : 0;
        public void Collect() { }
    }

    /// <summary>What a player presses: keys, or gamepad buttons and the right trigger.</summary>
    private sealed class Player
    {
        private readonly Runtime _rt;
        private readonly DesktopInput _input;
        private readonly Pad _pad = new();
        private readonly bool _gamepad;
        private readonly Letterbox _box = Letterbox.Fit(1280, 720, 1280, 720);

        public Player(Runtime rt, bool gamepad)
        {
            _rt = rt;
            _gamepad = gamepad;
            _pad.HasGamepad = gamepad;
            _input = new DesktopInput(rt, _pad);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _input.Poll(_box, new Vector2(5, 5), false);
                _pad.Presses.Clear();
                _rt.Frame(1f / 60f);
            }
        }

        private static readonly Dictionary<string, (KeyboardKey Key, GamepadButton Button)> Names = new()
        {
            ["up"] = (KeyboardKey.Up, GamepadButton.LeftFaceUp),
            ["down"] = (KeyboardKey.Down, GamepadButton.LeftFaceDown),
            ["left"] = (KeyboardKey.Left, GamepadButton.LeftFaceLeft),
            ["right"] = (KeyboardKey.Right, GamepadButton.LeftFaceRight),
            ["confirm"] = (KeyboardKey.Enter, GamepadButton.RightFaceDown),
            ["back"] = (KeyboardKey.Escape, GamepadButton.RightFaceRight),
            ["pause"] = (KeyboardKey.P, GamepadButton.MiddleRight),
        };

        /// <summary>A press of one frame and a release, then a few frames.</summary>
        public void Tap(string what)
        {
            Down(what, true);
            Frames(1);
            Down(what, false);
            Frames(3);
        }

        public void Down(string what, bool down)
        {
            var (key, button) = Names[what];
            if (_gamepad)
            {
                if (down) _pad.Buttons.Add(button); else _pad.Buttons.Remove(button);
                return;
            }
            if (down)
            {
                _pad.Keys.Add(key);
                _pad.Presses[key] = 1;
            }
            else _pad.Keys.Remove(key);
        }

        public void Accelerate(bool on)
        {
            if (_gamepad) _pad.Axes[GamepadAxis.RightTrigger] = on ? 1f : -1f;
            else if (on) { _pad.Keys.Add(KeyboardKey.W); _pad.Presses[KeyboardKey.W] = 1; }
            else _pad.Keys.Remove(KeyboardKey.W);
        }

        /// <summary>Moves the focus with the arrows (or D-pad) until it is on the button under <paramref name="point"/>.</summary>
        public void FocusOn(float x, float y)
        {
            var point = new Vector2(x, y);
            Tap("down"); // shows the focus if hidden (the first key only shows it)
            for (int i = 0; i < 40; i++)
            {
                var f = _rt.Focus.Focused ?? throw new Xunit.Sdk.XunitException($"no focus on {_rt.Scenes.ActiveName}");
                if (f.Contains(point)) return;
                var d = point - f.Center;
                string dir = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? "right" : "left") : (d.Y > 0 ? "down" : "up");
                Tap(dir);
                if (_rt.Focus.Focused == f) // stuck on that axis: try the other one
                    Tap(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.Y > 0 ? "down" : "up") : (d.X > 0 ? "right" : "left"));
            }
            throw new Xunit.Sdk.XunitException($"the focus did not reach {point} on {_rt.Scenes.ActiveName}; it is on {_rt.Focus.Focused}");
        }

        public void Press(float x, float y)
        {
            FocusOn(x, y);
            Tap("confirm");
        }

        /// <summary>
        /// Drives the staged level's route to its bay with the steering keys (or the stick) and the
        /// accelerator, as a player looking a few metres ahead along the road would: steer towards
        /// the point 4 m on, keep to a walking pace. Stops once <paramref name="done"/> holds.
        /// </summary>
        public void DriveRoute(IReadOnlyList<Kerbside.Content.ParkLevels.RoutePoint> route, Func<bool> done, int frames, string what)
        {
            Vector2? last = null;
            for (int i = 0; i < frames && !done(); i++)
            {
                var car = _rt.Scene?.FindActive("Camera")?.GetComponent<SmoothFollow>()?.target;
                if (car is not null)
                {
                    var p = car.Placement.Position;
                    var at = new Vector2(p.X, p.Z);
                    var f = car.Placement.Forward;
                    float speed = last is { } l ? Vector2.Distance(at, l) * 60f : 0f;
                    last = at;
                    int near = 0;
                    for (int k = 1; k < route.Count; k++)
                        if (Vector2.Distance(route[k].Position, at) < Vector2.Distance(route[near].Position, at)) near = k;
                    int ahead = near;
                    while (ahead < route.Count - 1 && Vector2.Distance(route[ahead].Position, at) < 4f) ahead++;
                    var to = route[ahead].Position - at;
                    float turn = Wrap(MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
                    Steer(Math.Clamp(turn / 25f, -1f, 1f));
                    Accelerate(speed < 2.5f);
                }
                Frames(1);
            }
            Steer(0f);
            Accelerate(false);
            Assert.True(done(), what);
        }

        private static float Wrap(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

        private void Steer(float amount)
        {
            if (_gamepad)
            {
                _pad.Axes[GamepadAxis.LeftX] = amount;
                return;
            }
            SetKey(KeyboardKey.D, amount > 0.2f);
            SetKey(KeyboardKey.A, amount < -0.2f);
        }

        private void SetKey(KeyboardKey key, bool down)
        {
            if (down && _pad.Keys.Add(key)) _pad.Presses[key] = 1;
            else if (!down) _pad.Keys.Remove(key);
        }

        public void Until(Func<bool> done, int frames, string what)
        {
            for (int i = 0; i < frames && !done(); i++) Frames(1);
            Assert.True(done(), what);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_main_menu_to_a_completed_level_and_back_without_a_mouse(bool gamepad)
    {
        var log = new Log();
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720, Assets = assets.Assets, Log = log, Seed = 3 });
        GameStatics.Bind(rt);
        GameStatics.ResetForFreshProcess();
        GameStatics.Bind(rt);
        SceneList.RegisterAll(rt.Scenes);
        ModeScene.Prepare(rt, "MainMenu", null);
        rt.Scenes.Load("MainMenu");
        var p = new Player(rt, gamepad);
        string Scene() => rt.Scenes.ActiveName;
        p.Frames(30);

        // Positions are the centres of the screens' buttons on a 1280 x 720 screen.
        p.Press(160, 641); // play
        p.Until(() => Scene() == "ParkingModes", 300, "play did not open the park modes");
        p.Tap("back");
        p.Until(() => Scene() == "MainMenu", 300, "back did not return to the main menu");
        p.Tap("confirm"); // the focus starts on play
        p.Until(() => Scene() == "ParkingModes", 300, "confirm on the main menu did not open the park modes");
        p.Press(787, 374); // Cones
        p.Until(() => Scene() == "Car-Selection", 300, "no showroom");
        p.Frames(30);
        p.Press(1210, 425); // the next car
        p.Frames(30);
        p.Press(568, 65); // a colour cell
        p.Frames(10);
        p.Press(1101, 72); // select
        p.Until(() => Scene() == "LevelsMenu", 300, "select did not open the level grid");
        Assert.Contains(log.Recent, l => l.StartsWith("Car chosen: ", StringComparison.Ordinal));
        p.Frames(30);
        p.Press(269, 194); // level 1
        p.Until(() => Scene() == "Cones", 600, "level 1 did not open");
        p.Until(() => AppManager.IS_Trailer_Playing && rt.Focus.TargetCount > 0, 600, "no intro to press");
        p.Press(1165, 641); // the intro's play button
        p.Until(() => !AppManager.IS_Trailer_Playing && AppManager.GState == GameState.Play, 300, "the intro did not start play");
        p.Frames(30);
        Assert.Null(rt.Focus.Focused); // driving: no focus on the HUD

        p.Tap("pause");
        p.Until(() => AppManager.GState == GameState.GamePaused, 60, "pause did not pause");
        p.Tap("pause");
        p.Until(() => AppManager.GState == GameState.Play, 60, "pause again did not resume");
        p.Tap("back");
        p.Until(() => AppManager.GState == GameState.GamePaused, 60, "back did not pause");
        p.Press(640, 521); // the dialog's resume button
        p.Until(() => AppManager.GState == GameState.Play, 60, "the dialog's resume did not resume");

        // Level 1 teaches a bend: the player steers round it into the bay.
        var route = Kerbside.Content.ParkLevels.LevelFile.LoadMode("Cones").Get(1)!.Waypoints;
        p.DriveRoute(route, () => AppManager.GState == GameState.LevelCompleted, 60 * 60, "level 1 was not completed driving round its bend");
        p.Frames(120);
        p.Press(808, 526); // the result dialog's menu button
        p.Until(() => Scene() == "LevelsMenu", 600, "the dialog's menu button did not open the level grid");
        p.Tap("back");
        p.Until(() => Scene() == "ParkingModes", 300, "back did not leave the level grid");
        p.Tap("back");
        p.Until(() => Scene() == "MainMenu", 300, "back did not leave the park modes");
        Assert.Equal(0, rt.Input.LiveFingerCount);
    }
}
