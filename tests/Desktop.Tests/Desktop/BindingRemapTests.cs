/*
 * Drives DesktopBindings the way a settings screen would: BeginCapture makes a row wait, Capture
 * is called once per frame until an input arrives, and InputBindings.Evaluate then reads the
 * action through the changed Table. Overrides holds what differs from the defaults, keyed by slot
 * names such as "accelerate.key0". The later tests cover conflicts between rows, loading saved
 * overrides, and DesktopInput keeping a captured key away from the game.
 */
using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Desktop;

/// <summary>Remapping a key or button on the settings screen: the new input drives the action, the old one no longer does.</summary>
public class BindingRemapTests
{
    /// <summary>
    /// Held keys and fresh presses are separate sets because they have separate readers: a capture
    /// takes a press, while Evaluate looks at what is down. A test can therefore finish a capture
    /// without also holding the key.
    /// </summary>
    private sealed class Keys : IControlSource
    {
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly HashSet<KeyboardKey> Pressed = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        public bool HasGamepad => true;
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public bool IsButtonDown(GamepadButton button) => Buttons.Contains(button);
        /// <summary>
        /// A released trigger reads -1. Resting at 0 would count as half pulled and add to
        /// accelerate and brake in the assertions.
        /// </summary>
        public float Axis(GamepadAxis axis) => axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
        public int KeyPresses(KeyboardKey key) => Pressed.Contains(key) ? 1 : 0;

        /// <summary>
        /// Replaces the earlier press and leaves Down alone. The press stays until the next Tap or
        /// a Clear, so repeated Capture calls would see it again.
        /// </summary>
        public void Tap(KeyboardKey key)
        {
            Pressed.Clear();
            Pressed.Add(key);
        }
    }

    /// <summary>
    /// Finds a row by its slot name so that the tests do not depend on the order of rows. Single
    /// throws if the slot is absent or listed twice.
    /// </summary>
    private static int Row(DesktopBindings b, string slot) => Enumerable.Range(0, b.Rows.Count).Single(i => b.SlotOf(i) == slot);

    [Theory]
    [InlineData("accelerate.key0", "accelerate", KeyboardKey.W, KeyboardKey.I, 1f)]
    [InlineData("brake.key2", "brake", KeyboardKey.Space, KeyboardKey.LeftShift, 1f)]
    [InlineData("steer-.key0", "steer", KeyboardKey.A, KeyboardKey.J, -1f)]
    [InlineData("gear.key0", "gear", KeyboardKey.R, KeyboardKey.G, 1f)]
    public void A_remapped_key_drives_its_action_and_the_old_key_no_longer_does(string slot, string action, KeyboardKey old, KeyboardKey fresh, float value)
    {
        var b = new DesktopBindings();
        var keys = new Keys();
        int row = Row(b, slot);
        b.BeginCapture(row);
        Assert.True(b.Capture(keys)); // waiting: the frame's keys are the capture's
        Assert.Equal(row, b.Capturing);
        keys.Tap(fresh);
        // Capture still answers true on the frame that ends the wait, so the key just bound is not
        // also played as an action in that frame.
        Assert.True(b.Capture(keys));
        Assert.Equal(-1, b.Capturing);

        keys.Down.Add(fresh);
        // The slot name carries the direction: "steer-.key0" feeds the action "steer" with -1, the
        // other rows with 1.
        Assert.Equal(value, InputBindings.Evaluate(action, keys, b.Table));
        keys.Down.Clear();
        keys.Down.Add(old);
        Assert.Equal(0f, InputBindings.Evaluate(action, keys, b.Table));
        // An override is stored under the key's enum name, the same text that Apply reads back.
        Assert.Equal(fresh.ToString(), b.Overrides[slot]);
        // The defaults table itself is untouched.
        Assert.Equal(value, InputBindings.Evaluate(action, keys));
    }

    [Fact]
    public void A_remapped_gamepad_button_drives_its_action_once_pressed_after_the_capture_began()
    {
        var b = new DesktopBindings();
        var keys = new Keys();
        keys.Buttons.Add(GamepadButton.RightFaceDown); // the A that pressed the slot is still held
        b.BeginCapture(Row(b, "gear.pad0"));
        // Two frames with the button held leave the row waiting, so neither the first look nor the
        // second takes it for a press.
        b.Capture(keys);
        b.Capture(keys);
        Assert.NotEqual(-1, b.Capturing); // a held button is not a new press
        keys.Buttons.Clear();
        // The release gets a Capture call of its own, so the next button goes down after a frame
        // with nothing held.
        b.Capture(keys);
        keys.Buttons.Add(GamepadButton.RightTrigger1);
        b.Capture(keys);
        Assert.Equal(-1, b.Capturing);
        Assert.Equal(1f, InputBindings.Evaluate("gear", keys, b.Table));
        keys.Buttons.Clear();
        // RightFaceUp is the default gear button, which the new binding has replaced.
        keys.Buttons.Add(GamepadButton.RightFaceUp);
        Assert.Equal(0f, InputBindings.Evaluate("gear", keys, b.Table));
    }

    [Fact]
    public void Escape_cancels_a_capture_and_keeps_the_old_key()
    {
        var b = new DesktopBindings();
        var keys = new Keys();
        b.BeginCapture(Row(b, "accelerate.key0"));
        // Escape ends the wait without being bound, so it cannot be assigned through a capture.
        keys.Tap(KeyboardKey.Escape);
        Assert.True(b.Capture(keys));
        Assert.Equal(-1, b.Capturing);
        Assert.Empty(b.Overrides);
        Assert.False(b.Capture(keys)); // nothing waits any more: the frame's keys are the game's again
    }

    [Fact]
    public void A_key_taken_by_another_action_is_shown_as_a_conflict_until_the_defaults_come_back()
    {
        var b = new DesktopBindings();
        var keys = new Keys();
        int accelerate = Row(b, "accelerate.key0");
        // ConflictOf gives the index of the other row that holds the same key, or -1 when there is
        // none.
        Assert.Equal(-1, b.ConflictOf(accelerate));
        b.BeginCapture(accelerate);
        keys.Tap(KeyboardKey.D); // D steers right
        b.Capture(keys);
        int steerRight = Row(b, "steer.key0");
        // The conflict is reported from both sides, each row pointing at the other. The capture
        // itself is not refused.
        Assert.Equal(steerRight, b.ConflictOf(accelerate));
        Assert.Equal(accelerate, b.ConflictOf(steerRight));
        // Keys shared with the menus by design (Up accelerates and moves the focus) are no conflict.
        Assert.Equal(-1, b.ConflictOf(Row(b, "accelerate.key1")));
        b.ResetToDefaults();
        Assert.Equal(-1, b.ConflictOf(accelerate));
        Assert.Empty(b.Overrides);
        // Checks through Table that the default key works again, beyond the list of overrides
        // being empty.
        keys.Down.Add(KeyboardKey.W);
        Assert.Equal(1f, InputBindings.Evaluate("accelerate", keys, b.Table));
    }

    [Fact]
    public void Saved_overrides_are_applied_and_unknown_ones_logged()
    {
        var log = new Log();
        var b = new DesktopBindings();
        b.Apply(new Dictionary<string, string>
        {
            ["accelerate.key0"] = "I",
            ["pause.pad0"] = "LeftTrigger1",
            ["confirm.key0"] = "K",     // confirm cannot be moved
            ["warp.key0"] = "X",        // no such control
            ["brake.key0"] = "NotAKey", // no such key
            ["steer.key0"] = "1",       // a number is not a key name
        }, log);
        // The two usable entries are kept even though the four others in the same dictionary are
        // dropped.
        Assert.Equal(new Dictionary<string, string> { ["accelerate.key0"] = "I", ["pause.pad0"] = "LeftTrigger1" }, b.Overrides);
        // One line is expected per dropped entry: confirm, warp, NotAKey and "1". The summary line
        // is filtered out by its "in force" text. The "1" needs a check of its own, as
        // Enum.TryParse accepts numbers.
        Assert.Equal(4, log.Recent.Count(l => l.StartsWith("Bindings:", StringComparison.Ordinal) && !l.Contains("in force")));
        Assert.Contains(log.Recent, l => l.Contains("2 remapped control(s) in force"));
        // S is the default of brake.key0, so a bad name leaves the slot's current key in place.
        Assert.Contains(log.Recent, l => l.Contains("NotAKey") && l.Contains("keeping S"));
        var keys = new Keys();
        keys.Down.Add(KeyboardKey.I);
        Assert.Equal(1f, InputBindings.Evaluate("accelerate", keys, b.Table));
    }

    [Fact]
    public void While_a_row_waits_for_its_key_the_game_sees_no_action()
    {
        var runtime = new Runtime(new RuntimeOptions());
        var b = new DesktopBindings();
        var keys = new Keys();
        var input = new DesktopInput(runtime, keys, b);
        b.BeginCapture(Row(b, "accelerate.key0"));
        keys.Down.Add(KeyboardKey.I);
        keys.Tap(KeyboardKey.I);
        // The key is both down and pressed in this poll. The waiting row takes it, and accelerate
        // stays off even though the key is now bound to it.
        input.Poll(default, default, false);
        Assert.False(runtime.Input.Action("accelerate").Held);
        // Just the press is cleared. The key stays down, so the next poll sees it held through the
        // new binding.
        keys.Pressed.Clear();
        input.Poll(default, default, false);
        Assert.True(runtime.Input.Action("accelerate").Held); // the new key, next frame
    }
}
