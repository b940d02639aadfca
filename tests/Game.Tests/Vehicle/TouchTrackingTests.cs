using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>Fingers on the pedals and the gear toggle, through the engine's touches and the fixed-step tracking.</summary>
public sealed class TouchTrackingTests
{
    [Fact]
    public void Two_fingers_on_the_accelerator_lifting_one_shows_it_released_while_the_other_still_drives()
    {
        var w = DrivingWorld.Start();
        var a = w.Press(PlayerCar_Script.btnForwardRect);
        var b = w.Press(PlayerCar_Script.btnForwardRect.Center + new Vector2(10f, 10f));
        w.Steps(1);
        Assert.True(PlayerCar_Script.ForwardButtonPressed);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        w.Release(a);
        w.Steps(1); // the lift is seen and its tracker ends, before the held fingers are tracked
        Assert.False(PlayerCar_Script.ForwardButtonPressed);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue); // the remaining finger writes it again...
        Assert.False(PlayerCar_Script.ForwardButtonPressed); // ...but only a new finger sets the flag
        w.Release(b);
        w.Steps(1);
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
    }

    [Fact]
    public void Tapping_the_gear_toggle_under_a_held_accelerator_switches_the_held_finger_at_once()
    {
        var w = DrivingWorld.Start();
        var pedal = w.Press(PlayerCar_Script.btnForwardRect);
        w.Steps(1);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        var toggle = w.Press(PlayerCar_Script.tglbtnParkingRect);
        w.Steps(1);
        Assert.False(PlayerCar_Script.isParkingGear);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue); // the pedal finger was tracked before the toggle came down
        w.Steps(1);
        Assert.Equal(1.0f, PlayerCar_Script.simplevaue);
        w.Release(toggle);
        w.Steps(2);
        Assert.False(PlayerCar_Script.isParkingGear); // resting on the toggle or lifting flips nothing
        w.Tap(PlayerCar_Script.tglbtnParkingRect);
        Assert.True(PlayerCar_Script.isParkingGear);
        Assert.Equal(1.0f, PlayerCar_Script.simplevaue); // the held finger turned forward; it writes the throttle next step
        w.Steps(1);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        w.Release(pedal);
    }

    [Fact]
    public void On_a_wide_screen_a_finger_in_the_overlap_presses_the_pedal_and_flips_the_gear()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Width = 2000, Height = 1000 }); // 2 : 1
        var overlap = PlayerCar_Script.btnForwardRect.Intersect(PlayerCar_Script.tglbtnParkingRect);
        Assert.True(overlap.Height > 0f);
        w.Press(overlap);
        w.Steps(1);
        Assert.True(PlayerCar_Script.ForwardButtonPressed);
        Assert.False(PlayerCar_Script.isParkingGear);
        Assert.Equal(1.0f, PlayerCar_Script.simplevaue); // pressed forward, moved to reverse by the first Track
    }

    [Fact]
    public void The_first_sample_decides_sliding_on_or_off_changes_nothing()
    {
        var w = DrivingWorld.Start();
        var f = w.Press(new Vector2(500f, 300f));
        w.Steps(1);
        w.Input.MoveFinger(f, PlayerCar_Script.btnBrakeRect.Center);
        w.Steps(2);
        Assert.False(PlayerCar_Script.BrakeButtonPressed);
        Assert.Equal(0f, PlayerCar_Script.brakevaue);

        var g = w.Press(PlayerCar_Script.btnBrakeRect);
        w.Steps(1);
        w.Input.MoveFinger(g, new Vector2(500f, 300f));
        w.Steps(2);
        Assert.True(PlayerCar_Script.BrakeButtonPressed);
        Assert.Equal(80f, PlayerCar_Script.brakevaue);
        w.Release(g);
        w.Steps(2);
        Assert.Equal(0f, PlayerCar_Script.brakevaue);
        Assert.False(PlayerCar_Script.BrakeButtonPressed);
    }

    [Fact]
    public void The_wheel_finger_gets_a_tracker_that_presses_nothing()
    {
        var w = DrivingWorld.Start();
        w.Press(TouchSteering.wheelPosition);
        w.Steps(1);
        Assert.Single(w.Controller.Tracking.trackers);
        Assert.False(PlayerCar_Script.ForwardButtonPressed || PlayerCar_Script.BrakeButtonPressed);
        Assert.True(PlayerCar_Script.isParkingGear);
    }

    [Fact]
    public void A_finger_lifted_during_a_pause_is_ended_by_the_first_step_after_resuming()
    {
        var w = DrivingWorld.Start();
        var f = w.Press(PlayerCar_Script.btnForwardRect);
        w.Steps(1);
        AppManager.GState = GameState.GamePaused;
        w.Release(f);
        w.Steps(5);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        Assert.True(PlayerCar_Script.ForwardButtonPressed);
        AppManager.GState = GameState.Play;
        w.Steps(1);
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
        Assert.Empty(w.Controller.Tracking.trackers);
    }
}
