/*
 * Checks the default binding table and the path from raw controls to game input. Most tests set
 * keys, buttons or axes on FakeControls and ask InputBindings.Evaluate for an action's value,
 * which runs from -1 to 1 for steer and from 0 to 1 for the others tested. The last test goes
 * through DesktopInput.Poll and Runtime.Frame, in that order for each frame, to check held and
 * released actions, the mouse as a touch, and the single back press.
 */
using System.Numerics;
using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Desktop;

public class InputBindingsTests
{
    private sealed class FakeControls : IControlSource
    {
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        /// <summary>
        /// Both triggers start at -1, their released position. An axis that is not listed reads 0,
        /// which is a centred stick.
        /// </summary>
        public readonly Dictionary<GamepadAxis, float> Axes = new() { [GamepadAxis.LeftTrigger] = -1f, [GamepadAxis.RightTrigger] = -1f };
        public bool HasGamepad { get; set; } = true;
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool IsButtonDown(GamepadButton button) => Buttons.Contains(button);
        public float Axis(GamepadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;
    }

    [Theory]
    [InlineData("accelerate", KeyboardKey.W, 1f)]
    [InlineData("accelerate", KeyboardKey.Up, 1f)]
    [InlineData("brake", KeyboardKey.S, 1f)]
    [InlineData("brake", KeyboardKey.Down, 1f)]
    [InlineData("brake", KeyboardKey.Space, 1f)]
    [InlineData("gear", KeyboardKey.R, 1f)]
    [InlineData("gear", KeyboardKey.Tab, 1f)]
    [InlineData("steer", KeyboardKey.A, -1f)]
    [InlineData("steer", KeyboardKey.Left, -1f)]
    [InlineData("steer", KeyboardKey.D, 1f)]
    [InlineData("steer", KeyboardKey.Right, 1f)]
    [InlineData("camera", KeyboardKey.C, 1f)]
    [InlineData("pause", KeyboardKey.P, 1f)]
    [InlineData("confirm", KeyboardKey.Enter, 1f)]
    [InlineData("back", KeyboardKey.Escape, 1f)]
    public void EachKeyDrivesItsAction(string action, KeyboardKey key, float value)
    {
        var c = new FakeControls();
        c.Keys.Add(key);
        Assert.Equal(value, InputBindings.Evaluate(action, c));
        // Menu actions are left out because they share keys with driving: Up both accelerates and
        // moves the focus. Among the driving actions a key must drive one.
        foreach (var other in InputBindings.Actions.Where(a => a != action && !InputBindings.MenuActions.Contains(a)))
            Assert.Equal(0f, InputBindings.Evaluate(other, c));
    }

    [Theory]
    [InlineData("focus-up", KeyboardKey.Up)]
    [InlineData("focus-down", KeyboardKey.Down)]
    [InlineData("focus-left", KeyboardKey.Left)]
    [InlineData("focus-right", KeyboardKey.Right)]
    [InlineData("press", KeyboardKey.Enter)]
    [InlineData("press", KeyboardKey.Space)]
    public void EachMenuKeyDrivesOnlyItsMenuAction(string action, KeyboardKey key)
    {
        var c = new FakeControls();
        c.Keys.Add(key);
        Assert.Equal(1f, InputBindings.Evaluate(action, c));
        // Compares menu actions with each other, since Enter also drives confirm and Space also
        // brakes.
        foreach (var other in InputBindings.MenuActions.Where(a => a != action))
            Assert.Equal(0f, InputBindings.Evaluate(other, c));
    }

    [Theory]
    [InlineData("gear", GamepadButton.RightFaceUp)]
    [InlineData("camera", GamepadButton.RightFaceLeft)]
    [InlineData("pause", GamepadButton.MiddleRight)]
    [InlineData("confirm", GamepadButton.RightFaceDown)]
    [InlineData("back", GamepadButton.RightFaceRight)]
    public void EachGamepadButtonDrivesItsActionOnlyWithAGamepad(string action, GamepadButton button)
    {
        var c = new FakeControls();
        c.Buttons.Add(button);
        Assert.Equal(1f, InputBindings.Evaluate(action, c));
        // The button is still down, so the zero comes from HasGamepad alone.
        c.HasGamepad = false;
        Assert.Equal(0f, InputBindings.Evaluate(action, c));
    }

    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0f)]     // inside the dead zone
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)] // rescaled past the dead zone
    [InlineData(3f, 1f)]       // clamped
    public void TheLeftStickSteersPastItsDeadZone(float raw, float steer)
    {
        var c = new FakeControls();
        c.Axes[GamepadAxis.LeftX] = raw;
        // The values fit a dead zone of 0.15 with the rest stretched to the full range: (0.575 -
        // 0.15) / (1 - 0.15) = 0.5. Without the stretch, steering would jump to 0.15 at the edge
        // of the zone.
        Assert.Equal(steer, InputBindings.Evaluate("steer", c), 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]   // released
    [InlineData(1f, 1f)]    // pulled fully
    [InlineData(0f, 0.4737f)]
    public void TriggersAccelerateAndBrakeFromRestToFull(float raw, float value)
    {
        var c = new FakeControls();
        c.Axes[GamepadAxis.RightTrigger] = raw;
        c.Axes[GamepadAxis.LeftTrigger] = raw;
        // The range -1 to 1 is first moved to 0 to 1, then a dead zone of 0.05 is taken off. A raw
        // 0 becomes 0.5, and (0.5 - 0.05) / 0.95 = 0.4737.
        Assert.Equal(value, InputBindings.Evaluate("accelerate", c), 3);
        Assert.Equal(value, InputBindings.Evaluate("brake", c), 3);
    }

    [Fact]
    public void OppositeKeysCancelAndKeysPlusStickClamp()
    {
        var c = new FakeControls();
        // Contributions are added, so A at -1 and D at 1 give 0.
        c.Keys.UnionWith([KeyboardKey.A, KeyboardKey.D]);
        Assert.Equal(0f, InputBindings.Evaluate("steer", c));
        c.Keys.Remove(KeyboardKey.A);
        // D and the full stick add up to 2, which is clamped to 1.
        c.Axes[GamepadAxis.LeftX] = 1f;
        Assert.Equal(1f, InputBindings.Evaluate("steer", c));
    }

    [Fact]
    public void TheDesktopReportsActionsTheMouseAsAFingerAndBackOncePerPress()
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        runtime.Scenes.Register("Empty", _ => { });
        runtime.Scenes.Load("Empty");
        var c = new FakeControls();
        var input = new DesktopInput(runtime, c);
        // A 1920 x 1080 window shows the 1280 x 720 screen at 1.5 times its size with no bars, so
        // the mouse at (960, 540) is GUI point (640, 360).
        var box = Letterbox.Fit(1920, 1080, 1280, 720);
        var backs = new List<bool>();

        c.Keys.UnionWith([KeyboardKey.Escape, KeyboardKey.Left]);
        // Escape and Left stay down for all three frames. Back must show in the first frame alone,
        // while steer stays held throughout.
        for (int frame = 0; frame < 3; frame++)
        {
            input.Poll(box, new Vector2(960, 540), mouseDown: true);
            runtime.Frame(1f / 60f);
            backs.Add(runtime.Input.BackPressed);
        }
        Assert.Equal([true, false, false], backs);
        var steer = runtime.Input.Action("steer");
        Assert.True(steer.Held);
        Assert.Equal(-1f, steer.Value);
        var mouse = Assert.Single(runtime.Input.Touches);
        Assert.Equal(TouchInput.MouseFinger, mouse.FingerId);
        Assert.Equal(new Vector2(640, 360), runtime.TouchToGui(mouse.Position));

        c.Keys.Clear();
        // Letting go is visible for a frame: the action reports Released, and the touch is still
        // listed with the phase Ended.
        input.Poll(box, new Vector2(960, 540), mouseDown: false);
        runtime.Frame(1f / 60f);
        Assert.False(runtime.Input.Action("steer").Held);
        Assert.True(runtime.Input.Action("steer").Released);
        Assert.Equal(FingerPhase.Ended, Assert.Single(runtime.Input.Touches).Phase);

        // After a frame without Escape, a new press counts as back again.
        c.Keys.Add(KeyboardKey.Escape);
        input.Poll(box, Vector2.Zero, false);
        runtime.Frame(1f / 60f);
        Assert.True(runtime.Input.BackPressed);
    }
}
