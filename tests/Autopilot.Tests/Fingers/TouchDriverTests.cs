/*
 * Runs the finger driver against the game's real touch code in a flat test world. A test states
 * what it wants (steering, throttle, gear, brake), then steps the world with an update action that
 * lets the driver move its fingers. TouchSteering and the touch trackers turn those touches into
 * the class-wide control values, which the tests read back. The wishes are set before the steps,
 * since nothing changes until the world runs.
 */
using Kerbside.Autopilot.Fingers;
using Kerbside.Autopilot.Tests.Support;
using Kerbside.Game;

namespace Kerbside.Autopilot.Tests.Fingers;

/// <summary>The finger layer works the controls only by touching them; the game's own touch rules turn that into control values.</summary>
public sealed class TouchDriverTests
{
    private static TouchDriver Driver(FlatWorld w, out Action update)
    {
        var driver = new TouchDriver(w.Runtime);
        update = () => driver.Update(w.Controller, w.Steering);
        return driver;
    }

    [Theory]
    [InlineData(new[] { 5f })]
    [InlineData(new[] { -5f })]
    [InlineData(new[] { 0.3f })]
    [InlineData(new[] { -2.6f, 3.7f })]          // across the centre: the finger circles past the top and the bottom
    [InlineData(new[] { 4.5f, -4.5f, 1.2f, -0.7f })]
    public void The_wheel_finger_turns_the_wheel_until_it_shows_the_steering_wanted(float[] wanted)
    {
        var w = FlatWorld.Start();
        var driver = Driver(w, out var update);
        // The targets share one world, so each turn starts from where the wheel was left. From
        // −2.6 to 3.7 the wheel turns 630 degrees, since xAxis is the wheel angle × −0.01; the
        // tolerance of 0.015 is 1.5 degrees of wheel.
        foreach (float x in wanted)
        {
            driver.Steer(x);
            w.Steps(75, update);
            Assert.InRange(PlayerCar_Script.xAxis, x - 0.015f, x + 0.015f);
            Assert.True(TouchSteering.wheelBeingHeld);
        }
    }

    [Fact]
    public void A_wheel_that_cannot_turn_leaves_the_steering_value_alone()
    {
        var w = FlatWorld.Start();
        w.Steering.maximumAngle = 0f; // the wheel rule pins it at the centre
        var driver = Driver(w, out var update);
        driver.Steer(3f);
        w.Steps(60, update);
        Assert.True(TouchSteering.wheelBeingHeld);
        Assert.Equal(0f, PlayerCar_Script.xAxis);
    }

    [Fact]
    public void With_no_touch_tracking_the_pedals_and_the_toggle_change_nothing()
    {
        var w = FlatWorld.Start();
        var driver = Driver(w, out var update);
        w.Controller.Enabled = false; // its fixed step (and so the tracking pass) stops
        driver.Throttle(true);
        driver.Gear(false);
        // Keeps the highest count seen, because the finger tapping the gear toggle need not stay
        // down until the last step.
        int touched = 0;
        w.Steps(30, () =>
        {
            update();
            touched = Math.Max(touched, w.Runtime.Input.TouchCount);
        });
        // Without this check the unchanged values below would also pass if no finger had ever
        // touched the screen.
        Assert.True(touched >= 2, "the fingers were on the screen");
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
        Assert.False(PlayerCar_Script.ForwardButtonPressed);
        Assert.True(PlayerCar_Script.isParkingGear);
        Assert.Equal(0f, PlayerCar_Script.brakevaue);
    }

    [Fact]
    public void The_gear_toggle_is_tapped_once_per_change_wanted()
    {
        var w = FlatWorld.Start();
        var driver = Driver(w, out var update);
        driver.Gear(false);
        w.Steps(40, update);
        Assert.False(PlayerCar_Script.isParkingGear);
        // A tracker flips the gear only on a finger's first sample, so a second tap would undo the
        // change. The count runs on over the whole test.
        Assert.Equal(1, driver.GearTaps);
        driver.Gear(true);
        w.Steps(40, update);
        Assert.True(PlayerCar_Script.isParkingGear);
        Assert.Equal(2, driver.GearTaps);
    }

    [Fact]
    public void Reverse_gear_and_the_accelerator_drive_the_car_backwards()
    {
        var w = FlatWorld.Start();
        var driver = Driver(w, out var update);
        driver.Gear(false);
        w.Steps(10, update);
        driver.Throttle(true);
        w.Steps(60, update);
        Assert.Equal(1f, PlayerCar_Script.simplevaue);
        Assert.True(w.Car.Placement.Position.Z < -0.3f, $"moved back to z {w.Car.Placement.Position.Z}");
    }

    [Fact]
    public void The_brake_goes_down_only_after_the_lifted_accelerator_has_left_the_wheels()
    {
        var w = FlatWorld.Start();
        var driver = Driver(w, out var update);
        driver.Throttle(true);
        w.Steps(120, update);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        driver.Throttle(false);
        // Both wishes are given at once, which leaves the order of lifting and braking to the
        // driver.
        driver.Brake(true);
        bool braked = false;
        w.Steps(240, () =>
        {
            update();
            // Steps before the brake bites are passed over; from then on the throttle and the
            // front wheel's motor torque must be 0 at every step with the brake down.
            if (PlayerCar_Script.brakevaue == 0f) return;
            braked = true;
            Assert.Equal(0f, PlayerCar_Script.simplevaue);
            Assert.Equal(0f, w.Controller.CarWheels[0].MotorTorque); // the brake does not fight a frozen motor torque
        });
        // Proves that the checks inside the loop were reached at all.
        Assert.True(braked);
        Assert.True(w.Car.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Length() < 0.1f, "the car stands");
    }
}
