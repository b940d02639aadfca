/*
 * Drives a headless car through named actions and checks the effect at the far end: pedal values,
 * wheel torques, steering angle, drawn pictures and game state. An action first becomes a finger,
 * which the on-screen control sees and acts on over the following frames, so the tests run a few
 * frames before they read a result. Letting go must also lift the finger, which the empty touch
 * list confirms.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>Keyboard and gamepad actions, turned into virtual fingers on the on-screen controls.</summary>
public sealed class DesktopControlsTests
{
    /// <summary>
    /// Sets the action again before each frame, one fixed step long; with held false it runs the
    /// frames that a release needs to take effect.
    /// </summary>
    private static void Hold(DrivingWorld w, string action, bool held, float value = 0f, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            w.Input.SetAction(action, held, value);
            w.Steps(1);
        }
    }

    [Fact]
    public void Pedal_keys_hold_fingers_on_the_pedals_and_the_hud_shows_them()
    {
        var w = DrivingWorld.Start();
        Hold(w, "accelerate", true, frames: 3);
        Assert.True(PlayerCar_Script.ForwardButtonPressed);
        // Forward throttle is negative; reverse uses positive values.
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        Assert.True(w.Runtime.Gui.DrawList.Drew("accel-on"));
        Hold(w, "accelerate", false, frames: 3);
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
        Hold(w, "brake", true, frames: 3);
        Assert.Equal(80f, PlayerCar_Script.brakevaue);
        Hold(w, "brake", false, frames: 3);
        Assert.Equal(0f, PlayerCar_Script.brakevaue);
        Assert.Empty(w.Input.Touches);
    }

    [Fact]
    public void Going_from_accelerator_to_brake_key_the_brake_comes_on_after_the_motor_is_cut()
    {
        var w = DrivingWorld.Start();
        Hold(w, "accelerate", true, frames: 5);
        Assert.True(w.Wheels[0].MotorTorque > 0f);
        // No frame runs between this release and the brake press, so the game gets both together;
        // the motor must still drop to 0 before the brake can freeze it.
        w.Input.SetAction("accelerate", false);
        Hold(w, "brake", true, frames: 8);
        Assert.Equal(80f, w.Wheels[0].BrakeTorque);
        Assert.Equal(0f, w.Wheels[0].MotorTorque);
    }

    [Fact]
    public void With_both_keys_held_the_brake_freezes_the_motor_as_two_fingers_would()
    {
        var w = DrivingWorld.Start();
        Hold(w, "accelerate", true, frames: 5);
        float driving = w.Wheels[0].MotorTorque;
        Hold(w, "brake", true, frames: 5);
        w.Input.SetAction("accelerate", false);
        Hold(w, "brake", true, frames: 5);
        Assert.Equal(80f, w.Wheels[0].BrakeTorque);
        // The torque from before the brake stays, even though the accelerator was let go while
        // braking.
        Assert.Equal(driving, w.Wheels[0].MotorTorque);
    }

    [Fact]
    public void Gear_pause_and_camera_keys_tap_their_buttons()
    {
        var w = DrivingWorld.Start();
        // One switch beforehand, so that the key's own switch is the one that arrives at TopView.
        w.Follow.adJustCameraView();
        Hold(w, "gear", true);
        Hold(w, "gear", false, frames: 3);
        Assert.False(PlayerCar_Script.isParkingGear);
        Hold(w, "camera", true);
        Hold(w, "camera", false, frames: 3);
        Assert.Equal(SmoothFollow.eCameraAngles.TopView, w.Follow.cameraCurrentView);
        Hold(w, "pause", true);
        Hold(w, "pause", false, frames: 3);
        Assert.Equal(GameState.GamePaused, AppManager.GState);
    }

    [Theory]
    [InlineData(1f, -500f)]
    [InlineData(-1f, 500f)]
    [InlineData(0.5f, -250f)]
    public void The_steer_key_turns_the_wheel_hand_over_hand_and_lets_it_spring_back(float value, float angle)
    {
        var w = DrivingWorld.Start();
        // 90 frames at 50 a second give the wheel 1.8 s to reach its angle. At -500 the checks
        // below expect an xAxis of 5 and a front wheel turned by 40 degrees.
        Hold(w, "steer", true, value, frames: 90);
        Assert.Equal(angle, w.Steering.wheelAngle, 1);
        Assert.Equal(angle * -0.01f, PlayerCar_Script.xAxis, 2);
        Assert.Equal(angle * -0.08f, w.Wheels[0].SteerAngle, 1);
        Hold(w, "steer", false, frames: 3); // let go, the lift is seen, the wheel turns back
        float after = w.Steering.wheelAngle;
        Assert.True(MathF.Abs(after) < MathF.Abs(angle), "springs back once let go");
        Hold(w, "steer", false, frames: 150);
        Assert.Equal(0f, w.Steering.wheelAngle);
        Assert.Empty(w.Input.Touches);
    }

    [Fact]
    public void Steering_while_the_wheel_is_off_does_nothing_and_resumes_with_it()
    {
        var w = DrivingWorld.Start();
        w.Steering.Enabled = false;
        Hold(w, "steer", true, 1f, frames: 10);
        Assert.Equal(0f, w.Steering.wheelAngle);
        w.Steering.Enabled = true;
        // The key was not let go in between: holding it on is enough once the wheel is back.
        Hold(w, "steer", true, 1f, frames: 90);
        Assert.Equal(-500f, w.Steering.wheelAngle, 1);
    }
}
