/*
 * Checks what World.Input reports for fingers, the mouse, the back key and named actions as frames
 * go by. A test builds a World, feeds it input and reads Touches, PointerGui or an action back.
 * Press, Move and Release on World show their effect as soon as they return, whereas PressFinger,
 * ReleaseFinger, CancelFinger and SetMouse on Input need a Step before the touches are read.
 * Points go in with y counted from the top. ShortPressTests covers presses that start and finish
 * between two frames, with StepProbe looking from inside a fixed step.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Input;

public class TouchInputTests
{
    /// <summary>
    /// Null means that the finger is not listed at all, which lets a test tell a finger that has
    /// gone from one in its Ended frame.
    /// </summary>
    private static FingerPhase? PhaseOf(World w, int id)
    {
        foreach (var t in w.Input.Touches) if (t.FingerId == id) return t.Phase;
        return null;
    }

    [Fact]
    public void A_virtual_finger_goes_through_began_stationary_moved_ended_then_disappears()
    {
        var w = new World(_ => { });
        int id = w.Press(10, 20);
        Assert.Equal(FingerPhase.Began, PhaseOf(w, id));
        // A press 20 below the top of a view 600 high reads back as y = 580, while PointerGui
        // keeps the top-down value.
        Assert.Equal(new Vector2(10, 600 - 20), w.Input.Touches[0].Position); // bottom-left origin
        w.Step();
        Assert.Equal(FingerPhase.Stationary, PhaseOf(w, id));
        w.Move(id, 30, 40);
        Assert.Equal(FingerPhase.Moved, PhaseOf(w, id));
        Assert.Equal(new Vector2(30, 560), w.Input.Touches[0].Position);
        w.Release(id);
        Assert.Equal(FingerPhase.Ended, PhaseOf(w, id));
        w.Step();
        Assert.Null(PhaseOf(w, id));
        Assert.Equal(0, w.Input.TouchCount);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_reports_began_then_ended_and_a_cancel_reports_canceled()
    {
        var w = new World(_ => { });
        // Press and release are both queued before any frame runs. Input has to spread them over
        // two frames, or code that looks once per frame would miss the Began.
        int tap = w.Input.PressFinger(new Vector2(5, 5));
        w.Input.ReleaseFinger(tap);
        w.Step();
        Assert.Equal(FingerPhase.Began, PhaseOf(w, tap));
        w.Step();
        Assert.Equal(FingerPhase.Ended, PhaseOf(w, tap));

        int held = w.Press(5, 5);
        w.Input.CancelFinger(held);
        w.Step();
        Assert.Equal(FingerPhase.Canceled, PhaseOf(w, held));
    }

    [Fact]
    public void Several_fingers_keep_their_ids_and_the_order_they_came_down_in()
    {
        var w = new World(_ => { });
        int a = w.Press(1, 1);
        int b = w.Press(2, 2);
        // The lifted finger keeps its place in the list for its Ended frame, so both ids are still
        // there; the next Step removes only the first.
        w.Release(a);
        Assert.Equal(new[] { a, b }, w.Input.Touches.Select(t => t.FingerId));
        Assert.NotEqual(a, b);
        w.Step();
        Assert.Equal(new[] { b }, w.Input.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void The_mouse_is_finger_zero_and_the_pointer_follows_it_not_the_virtual_fingers()
    {
        var w = new World(_ => { });
        // A mouse with its button up moves the pointer but makes no touch, hence the count of
        // zero.
        w.Input.SetMouse(new Vector2(100, 100), false);
        w.Step();
        Assert.Equal(0, w.Input.TouchCount);
        Assert.Equal(new Vector2(100, 100), w.Input.PointerGui);

        w.Input.SetMouse(new Vector2(100, 100), true);
        w.Step();
        Assert.Equal((TouchInput.MouseFinger, FingerPhase.Began), (w.Input.Touches[0].FingerId, w.Input.Touches[0].Phase));
        w.Input.SetMouse(new Vector2(120, 100), true);
        w.Step();
        Assert.Equal(FingerPhase.Moved, w.Input.Touches[0].Phase);
        w.Input.SetMouse(new Vector2(120, 100), false);
        w.Step();
        Assert.Equal(FingerPhase.Ended, w.Input.Touches[0].Phase);

        w.Press(700, 500); // a key's virtual finger must not drag the mouse pointer along
        Assert.Equal(new Vector2(120, 100), w.Input.PointerGui);
    }

    [Fact]
    public void Without_a_mouse_the_pointer_follows_the_last_finger_and_stays_where_it_was_lifted()
    {
        var w = new World(_ => { });
        int f = w.Press(300, 200);
        Assert.Equal(new Vector2(300, 200), w.Input.PointerGui);
        w.Release(f);
        w.Step();
        Assert.Equal(new Vector2(300, 200), w.Input.PointerGui);
    }

    [Fact]
    public void The_back_key_and_named_actions_are_reported_for_one_frame_edges()
    {
        var w = new World(_ => { });
        w.Input.PressBack();
        w.Step();
        Assert.True(w.Input.BackPressed);
        w.Step();
        Assert.False(w.Input.BackPressed);

        w.Input.SetAction("accelerate", true);
        Assert.Equal(new ActionState(true, true, false, 1f, 1), w.Input.Action("accelerate"));
        // No Step lies between these calls: the edge comes from the change of state, so setting an
        // action that is already down clears Pressed.
        w.Input.SetAction("accelerate", true);
        Assert.False(w.Input.Action("accelerate").Pressed);
        w.Input.SetAction("accelerate", false);
        Assert.True(w.Input.Action("accelerate").Released);
        w.Input.SetAction("steer", true, -0.5f);
        Assert.Equal(-0.5f, w.Input.Action("steer").Value);
        // An action that was not set reads as the default state, so callers need no check for
        // unknown names.
        Assert.Equal(default, w.Input.Action("never-bound"));
    }
}

public class ShortPressTests
{
    private static List<(int Id, FingerPhase Phase)> Seen(World w) => w.Input.Touches.Select(t => (t.FingerId, t.Phase)).ToList();

    [Fact]
    public void Two_clicks_between_two_frames_are_two_mouse_fingers_one_after_the_other()
    {
        var fired = 0;
        // The button covers 0 to 200 both ways and the mouse stays at (50, 50), so a complete
        // click counts once in fired.
        var w = new World(s => s.Create("ui").AddComponent(new GuiProbe { Draw = g => { if (g.Button(new Rect(0, 0, 200, 200), "")) fired++; } }));
        w.Input.SetMouse(new Vector2(50, 50), false);
        w.Step();
        w.Input.SetMouse(new Vector2(50, 50), false, presses: 2); // down, up, down, up: all before the frame
        // Two clicks played in turn need a Began and an Ended frame apiece, four at least; eight
        // frames leave room for the queue to drain.
        for (int i = 0; i < 8; i++) w.Step();
        Assert.Equal(2, fired);
        Assert.Equal(0, w.Input.LiveFingerCount);
    }

    [Fact]
    public void A_fixed_step_sees_every_finger_begin_and_end_even_when_frames_outrun_the_steps()
    {
        // 400 frames per second: a fixed step every eight frames.
        var steps = new List<List<(int, FingerPhase)>>();
        // ToList copies ids and phases while the step runs. A lazy query would read the touches
        // only when the test looks at them, after the tap has gone.
        var w = new World(s => s.Create("p").AddComponent(new StepProbe { OnFixedStep = p => steps.Add(p.Runtime.Input.Touches.Select(t => (t.FingerId, t.Phase)).ToList()) }), frameSeconds: 0.0025f);
        int tap = w.Input.PressFinger(new Vector2(5, 5));
        w.Input.ReleaseFinger(tap);
        w.Step(); // the frames see the tap begin...
        Assert.Equal([(tap, FingerPhase.Began)], Seen(w));
        w.Step(); // ...and end
        Assert.Equal([(tap, FingerPhase.Ended)], Seen(w));
        // With the two frames above this makes 32 frames of 0.0025 s, or 0.08 s: about four fixed
        // steps, enough for one to see Began, a later one Ended, and for a repeat to show up.
        w.Step(30);
        var phases = steps.SelectMany(s => s).Where(t => t.Item1 == tap).Select(t => t.Item2).ToList();
        Assert.Equal([FingerPhase.Began, FingerPhase.Ended], phases); // once each, in two steps
        Assert.Equal(0, w.Input.LiveFingerCount);
    }
}

/// <summary>Hands each fixed step to the test.</summary>
internal sealed class StepProbe : Behavior
{
    public Action<StepProbe>? OnFixedStep { get; set; }
    protected internal override void FixedStep() => OnFixedStep?.Invoke(this);
}
