/*
 * Checks how throttle, brake, steering and pitch become wheel torque, gear, drag, lamps and engine
 * sound. Ramp grip and gear choice depend on their arguments and are tested as tables; the other
 * tests start a DrivingWorld, write the static inputs of PlayerCar_Script in place of the pedals,
 * run fixed steps and read the wheels and body. Start resets the class-wide state, so inputs must
 * be written after it. The test car has a single gear ratio of 0.5, which is the last factor in
 * the expected torques.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class DrivetrainTests
{
    private static Quaternion Pitched(float degrees) => Angles.FromEuler(degrees, 0f, 0f);

    /// <summary>
    /// Slip 1.0 needs both a ramp level and a pitch from 5 to 355 degrees, ends included; 355.5 is
    /// only 4.5 degrees the other way and counts as level. Plaza has ramps at level 1 already, Cars
    /// from 11 and Blocks from 34, while Cones stays at 0.4 even at level 40.
    /// </summary>
    [Theory]
    [InlineData("Plaza", 1, 0f, 0.4f)]
    [InlineData("Plaza", 1, 4.9f, 0.4f)]
    [InlineData("Plaza", 1, 5f, 1.0f)]
    [InlineData("Plaza", 1, 355f, 1.0f)]
    [InlineData("Plaza", 1, 355.5f, 0.4f)]
    [InlineData("Cars", 10, 10f, 0.4f)]
    [InlineData("Cars", 11, 10f, 1.0f)]
    [InlineData("Blocks", 33, 10f, 0.4f)]
    [InlineData("Blocks", 34, 350f, 1.0f)]
    [InlineData("Cones", 40, 10f, 0.4f)]
    public void Ramp_grip_by_scene_level_and_pitch(string scene, int level, float pitch, float slip) =>
        Assert.Equal(slip, Drivetrain.RampSlip(scene, level, pitch));

    /// <summary>
    /// Engine speed decides whether to search and in which direction; wheel speed times a ratio
    /// decides where the search stops. In the fifth row even 20 × 3 = 60 is not above 100, so gear
    /// 2 stays.
    /// </summary>
    [Theory]
    // engine rpm, wheel rpm, gear now → gear after; ratios {3, 2, 1}, min 100, max 1000
    [InlineData(1200f, 400f, 0, 1)]   // 400 × 3 ≥ max: first ratio under 1000 is 2
    [InlineData(1200f, 1200f, 0, 0)]  // no ratio keeps it under: the gear stays
    [InlineData(1000f, 400f, 0, 1)]   // at the maximum counts
    [InlineData(90f, 60f, 2, 1)]      // 60 × 1 ≤ min: from the last gear down, 60 × 2 > 100
    [InlineData(100f, 20f, 2, 2)]     // none above min: stays
    [InlineData(0f, 0f, 1, 1)]        // standstill
    [InlineData(-500f, -200f, 1, 1)]  // reversing never shifts
    [InlineData(500f, 200f, 1, 1)]    // between the thresholds nothing happens
    public void Gear_search(float engine, float wheel, int gear, int after) =>
        Assert.Equal(after, Drivetrain.ShiftedGear(engine, wheel, new[] { 3f, 2f, 1f }, gear, 100f, 1000f));

    [Fact]
    public void Forward_throttle_drives_the_front_wheels_only_on_level_ground()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Scene = "Cones", Mode = 2, CarId = 7 }); // Passied D: 1500
        PlayerCar_Script.simplevaue = -0.35f;
        w.Steps(1);
        // 0.35 × 1500 × 0.5 = 262.5; the negative throttle means forward, so the torque is
        // positive.
        float expected = 0.35f * 1500f * 0.5f;
        Assert.Equal(expected, w.Wheels[0].MotorTorque, 3);
        Assert.Equal(expected, w.Wheels[1].MotorTorque, 3);
        Assert.Equal(0f, w.Wheels[2].MotorTorque);
        Assert.Equal(0.4f, w.Wheels[0].ForwardFriction.ExtremumSlip);

        PlayerCar_Script.isParkingGear = false;
        PlayerCar_Script.simplevaue = 1f; // reverse pushes nearly three times as hard, backwards
        w.Steps(1);
        // 750 against 262.5 forward, because reverse uses an input of 1 where forward uses 0.35.
        Assert.Equal(-1500f * 0.5f, w.Wheels[0].MotorTorque, 3);
    }

    [Fact]
    public void A_pitched_car_in_a_ramp_level_gets_grip_and_all_wheel_drive_the_rear_keeps_it_on_level_ground()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Scene = "Plaza", Mode = 3, Rotation = Pitched(8f) });
        PlayerCar_Script.simplevaue = -0.35f;
        w.Steps(1);
        // 0.35 × 1800 × 0.5 = 315 for the default car.
        float t = 0.35f * 1800f * 0.5f;
        Assert.All(w.Wheels, wh => Assert.Equal(t, wh.MotorTorque, 3));
        Assert.All(w.Wheels, wh => Assert.Equal(1.0f, wh.ForwardFriction.ExtremumSlip));

        w.Car.Placement.Rotation = Quaternion.Identity;
        PlayerCar_Script.simplevaue = 0f;
        w.Steps(1);
        Assert.Equal(0f, w.Wheels[0].MotorTorque);
        // On level ground the rear torque is not written, so the 315 from the slope remains,
        // although the throttle is 0; the rear slip, in contrast, is set back to 0.4.
        Assert.Equal(t, w.Wheels[3].MotorTorque, 3);
        Assert.Equal(0.4f, w.Wheels[3].ForwardFriction.ExtremumSlip);
    }

    [Theory]
    [InlineData(0, 0f, 1f, 1f)]  // Aventador: cyan
    [InlineData(3, 1f, 0f, 0f)]  // Lolvo: red
    public void Braking_freezes_the_motor_and_lights_both_lamps(int carId, float r, float g, float b)
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { CarId = carId });
        PlayerCar_Script.simplevaue = -0.35f;
        w.Steps(1);
        float driving = w.Wheels[0].MotorTorque;
        PlayerCar_Script.brakevaue = 80f;
        PlayerCar_Script.simplevaue = 0f;
        // A marker value: at standstill the speed-based drag would be 0, so finding 0.123 again
        // shows that braking skips the drag step.
        w.Body.Drag = 0.123f;
        w.Steps(1);
        // The throttle is already 0 here; the motor keeps its last torque because braking skips
        // that calculation.
        Assert.Equal(driving, w.Wheels[0].MotorTorque);
        Assert.Equal(0.123f, w.Body.Drag);
        Assert.All(w.Wheels, wh => Assert.Equal(80f, wh.BrakeTorque));
        foreach (var side in new[] { "LeftIndicator", "RightIndicator" })
        {
            var light = w.Light(side);
            Assert.True(light.Enabled);
            Assert.Equal(new Rgba(r, g, b, 1f), light.SharedMaterials[0].GetColor("_TintColor"));
        }

        PlayerCar_Script.brakevaue = 0f;
        w.Steps(1);
        Assert.All(w.Wheels, wh => Assert.Equal(0f, wh.BrakeTorque));
        // With the brake off the torque is computed again, now from a throttle of 0.
        Assert.Equal(0f, w.Wheels[0].MotorTorque);
        Assert.False(w.Light("LeftIndicator").Enabled);
        Assert.Equal(HudLook.Yellow, w.Light("LeftIndicator").SharedMaterials[0].GetColor("_TintColor"));
    }

    [Fact]
    public void Drag_grows_with_speed_more_when_coasting()
    {
        var w = DrivingWorld.Start();
        PlayerCar_Script.simplevaue = -0.35f;
        w.Body.Velocity = new Vector3(3f, 0f, 4f); // the step reads it before the world moves the body
        w.Steps(1);
        // The speed of (3, 0, 4) is 5, divided by 220 under throttle; coasting divides by 30, so a
        // speed of 6 gives 0.2.
        Assert.Equal(5f / 220f, w.Body.Drag, 4);
        PlayerCar_Script.simplevaue = 0f;
        w.Body.Velocity = new Vector3(0f, 0f, 6f);
        w.Steps(1);
        Assert.Equal(6f / 30f, w.Body.Drag, 4);
    }

    [Fact]
    public void Steering_indicators_blink_one_second_on_one_off_on_the_side_steered_to()
    {
        var w = DrivingWorld.Start();
        w.Steering.Enabled = false; // a disabled wheel leaves xAxis as set here
        PlayerCar_Script.xAxis = 0f;
        w.Steps(1);
        PlayerCar_Script.xAxis = 2f; // steering right
        var seen = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            w.Steps(1);
            Assert.False(w.Light("LeftIndicator").Enabled);
            seen.Add(w.Light("RightIndicator").Enabled);
        }
        // 4 s at 50 steps a second: on and off in runs of about 50 steps.
        int switches = 0;
        for (int i = 1; i < seen.Count; i++) if (seen[i] != seen[i - 1]) switches++;
        // 200 steps hold four runs of 50, which makes 3 switches; a fourth fits when the first run
        // is cut short.
        Assert.InRange(switches, 3, 4);
        // 8 degrees per unit of xAxis, so 2 gives 16 at the front; the rear does not steer.
        Assert.Equal(8f * 2f, w.Wheels[0].SteerAngle);
        Assert.Equal(0f, w.Wheels[2].SteerAngle);
    }

    [Fact]
    public void Engine_pitch_is_one_at_standstill_and_never_above_two()
    {
        var w = DrivingWorld.Start();
        w.Steps(1);
        Assert.Equal(1f, w.Sound.Pitch);
        w.Controller.Drivetrain.MaxEngineRPM = -1f; // any engine speed is then "more than the maximum"
        w.Steps(1);
        Assert.True(w.Sound.Pitch <= 2f);
    }

    [Fact]
    public void Leaving_play_freezes_the_body_and_keeps_gear_and_torques()
    {
        var w = DrivingWorld.Start();
        PlayerCar_Script.simplevaue = -0.35f;
        w.Steps(1);
        float t = w.Wheels[0].MotorTorque;
        AppManager.GState = GameState.GamePaused;
        // If the drivetrain still ran, this throttle would bring the torque to 0; finding t again
        // shows that it stands still outside Play.
        PlayerCar_Script.simplevaue = 0f;
        w.Steps(3);
        Assert.True(w.Body.IsKinematic);
        Assert.Equal(t, w.Wheels[0].MotorTorque);
        AppManager.GState = GameState.Play;
        w.Steps(1);
        Assert.False(w.Body.IsKinematic);
    }

    [Fact]
    public void Wheel_meshes_follow_the_wheels_and_cars_without_meshes_still_drive()
    {
        var w = DrivingWorld.Start();
        w.Steps(1);
        w.Wheels[2].GetWorldPose(out var p, out _);
        Assert.Equal(p, w.Wheels[2].Owner.Children[0].Placement.Position);

        // A second Start resets the statics and binds the new runtime, so the throttle is set
        // after it and the first world is no longer stepped.
        var bare = DrivingWorld.Start(new DrivingWorld.Options { WheelMeshes = false });
        PlayerCar_Script.simplevaue = -0.35f;
        bare.Steps(2);
        Assert.True(bare.Wheels[0].MotorTorque > 0f);
    }
}
