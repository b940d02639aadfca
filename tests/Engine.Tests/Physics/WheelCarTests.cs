using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>The test car on the ground: suspension, drive, brakes, standstill, slopes, steering, wheel poses.</summary>
public class WheelCarTests
{
    private static (PhysicsRig Rig, SceneObject Car) OnFlatGround(bool meshRoad = false, float dropFrom = 0.05f)
    {
        SceneObject car = null!;
        var rig = new PhysicsRig(s =>
        {
            if (meshRoad) PhysicsRig.MeshGround(s); else PhysicsRig.Ground(s);
            car = TestCar.Build(s, new Vector3(0f, dropFrom, 0f));
        });
        return (rig, car);
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(false, 1.5f)]
    [InlineData(true, 0.05f)]
    [InlineData(true, 1.5f)]
    public void A_dropped_car_settles_on_its_wheels_without_sinking(bool meshRoad, float dropFrom)
    {
        var (rig, car) = OnFlatGround(meshRoad, dropFrom);
        var probe = car.AddComponent<ContactProbe>();
        var lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            rig.Frames(1);
            lowest = MathF.Min(lowest, car.Placement.Position.Y);
        }
        // Rest: each wheel carries a quarter of 9810 N on a 35 kN/m spring, 0.07 m from full
        // extension, which puts the car's origin 0.03 m above the ground.
        Assert.InRange(car.Placement.Position.Y, 0.02f, 0.04f);
        Assert.True(lowest > -0.15f, $"the car sank to {lowest}");
        foreach (var w in TestCar.Wheels(car))
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.Load, 2300f, 2600f);
        }
        Assert.Empty(probe.Collisions); // the body box never touched the road
        Assert.InRange(Vector3.Dot(car.Placement.Up, Vector3.UnitY), 0.9999f, 1.0001f);
    }

    [Theory]
    [InlineData(100f, 150000f, 4500f)]   // a light car on stiff springs: an explicit spring would shake it apart
    [InlineData(400f, 35000f, 1500f)]
    [InlineData(2000f, 150000f, 20000f)]
    [InlineData(1000f, 35000f, 0f)]      // undamped: it bounces for a while, then still settles
    public void Any_sensible_suspension_settles_upright_where_spring_and_weight_balance(float mass, float spring, float damper)
    {
        SceneObject car = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            car = TestCar.Build(s, new Vector3(0f, 0.3f, 0f), mass: mass);
            foreach (var w in TestCar.Wheels(car)) { w.Spring = spring; w.Damper = damper; }
        });
        rig.Seconds(8f);
        // Each wheel carries a quarter of the weight; the object's origin sits TargetPosition × travel
        // (0.1 m) minus that compression above the ground.
        float expected = 0.1f - mass * 9.81f / 4f / spring;
        Assert.InRange(car.Placement.Position.Y, expected - 0.005f, expected + 0.005f);
        Assert.InRange(Vector3.Dot(car.Placement.Up, Vector3.UnitY), 0.9999f, 1.0001f);
        Assert.All(TestCar.Wheels(car), w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Motor_torque_accelerates_the_car_as_force_over_mass_and_rpm_follows_the_speed()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(1f);
        TestCar.Motor(car, 300f);
        rig.Seconds(2f);
        float v = TestCar.ForwardSpeed(car);
        // 4 × 300 N·m at 0.35 m on 1000 kg plus four 1.225 kg·m² wheels, less 1.5 % rolling resistance: 3.15 m/s².
        Assert.InRange(v, 6.0f, 6.6f);
        Assert.True(car.Placement.Position.Z > 5f);
        Assert.InRange(MathF.Abs(car.Placement.Position.X), 0f, 0.05f);

        TestCar.Motor(car, 0f);
        rig.Seconds(0.5f);
        v = TestCar.ForwardSpeed(car);
        float expected = v / (2f * MathF.PI * 0.35f) * 60f;
        foreach (var w in TestCar.Wheels(car)) Assert.InRange(w.Rpm, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Negative_motor_torque_drives_backwards()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(0.5f);
        TestCar.Motor(car, -300f);
        rig.Seconds(1f);
        Assert.True(TestCar.ForwardSpeed(car) < -2f);
        Assert.All(TestCar.Wheels(car), w => Assert.True(w.Rpm < 0f));
    }

    [Fact]
    public void The_brake_stops_the_car_and_then_it_holds_still_without_creep_or_jitter()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(0.5f);
        TestCar.Motor(car, 400f);
        rig.Seconds(2f);
        Assert.True(TestCar.ForwardSpeed(car) > 5f);
        TestCar.Motor(car, 0f);
        TestCar.Brake(car, 1000f);
        rig.Seconds(4f);
        Assert.InRange(TestCar.ForwardSpeed(car), -0.01f, 0.01f);
        AssertStandsStill(rig, car, 10f);
    }

    [Fact]
    public void A_car_left_standing_without_brake_or_motor_does_not_creep()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(2f);
        AssertStandsStill(rig, car, 10f);
        Assert.All(TestCar.Wheels(car), w => Assert.Equal(0f, w.Rpm));
    }

    [Theory]
    [InlineData(10f, 1000f, true)]  // 4 × 1000 N·m / 0.35 m holds the 1700 N pull of a 10° slope easily
    [InlineData(10f, 200f, true)]   // 2290 N of brake force still holds
    [InlineData(10f, 80f, false)]   // 914 N does not: the car slides down
    [InlineData(10f, 0f, false)]    // rolls away
    [InlineData(0.5f, 0f, true)]    // rolling resistance alone holds on a gentle incline
    public void On_a_slope_the_brake_holds_the_car_exactly_when_its_torque_can(float degrees, float brake, bool holds)
    {
        SceneObject car = null!;
        var uphill = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Slope(s, degrees);
            car = TestCar.Build(s, Vector3.Transform(new Vector3(0f, 0.05f, 0f), uphill), uphill);
            TestCar.Brake(car, brake);
        });
        rig.Seconds(2f);
        if (holds)
        {
            AssertStandsStill(rig, car, 10f);
        }
        else
        {
            var start = car.Placement.Position;
            rig.Seconds(3f);
            Assert.True(car.Placement.Position.Z < start.Z - 1f, $"the car should have gone downhill, z {start.Z} → {car.Placement.Position.Z}");
        }
    }

    /// <summary>
    /// A slope well short of a wall (the game's ramps are about 9°) is ground: all four wheels
    /// stand on it and carry the car, whose body never touches it. A solver that took slopes
    /// for walls would leave the car lying on its body box.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(9f)]
    [InlineData(25f)]
    public void On_a_slope_the_car_stands_on_its_four_wheels(float degrees)
    {
        SceneObject car = null!;
        var uphill = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Slope(s, degrees);
            car = TestCar.Build(s, Vector3.Transform(new Vector3(0f, 0.05f, 0f), uphill), uphill);
            TestCar.Brake(car, 3000f);
        });
        var probe = car.AddComponent<ContactProbe>();
        rig.Seconds(2f);
        var wheels = TestCar.Wheels(car);
        Assert.All(wheels, w => Assert.True(w.IsGrounded, $"{w.Owner.Name} is off the ground on a {degrees}° slope"));
        // Together the wheels carry the weight's share across the slope: 9810 N × cos(slope).
        float load = wheels.Sum(w => w.Load);
        float across = 9810f * MathF.Cos(degrees * MathF.PI / 180f);
        Assert.InRange(load, across * 0.9f, across * 1.1f);
        Assert.Empty(probe.Collisions);
    }

    /// <summary>
    /// Driving from the flat onto a ramp: the front wheels meet the ramp tilted against their
    /// suspension and must take it for ground, not a wall, so the car climbs it on its wheels.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(9f)]
    [InlineData(15f)]
    public void A_car_drives_from_the_flat_up_a_ramp_on_its_wheels(float degrees)
    {
        SceneObject car = null!;
        var rig = new PhysicsRig(s =>
        {
            var flat = s.Create("Flat", new Vector3(0f, -0.5f, -50f));
            flat.Tag = "Path";
            flat.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 100f) });
            PhysicsRig.Slope(s, degrees); // rises from z = 0
            car = TestCar.Build(s, new Vector3(0f, 0.05f, -10f));
        });
        var probe = car.AddComponent<ContactProbe>();
        rig.Seconds(1f);
        TestCar.Motor(car, 400f);
        for (int i = 0; i < 1000 && car.Placement.Position.Z < 10f; i++) rig.Frames(1);
        var p = car.Placement.Position;
        Assert.True(p.Z >= 10f, $"the car did not get 10 m up the {degrees}° ramp: it is at {p}");
        float surface = p.Z * MathF.Tan(degrees * MathF.PI / 180f);
        Assert.InRange(p.Y, surface - 0.1f, surface + 0.2f);
        Assert.All(TestCar.Wheels(car), w => Assert.True(w.IsGrounded, $"{w.Owner.Name} is off the ramp"));
        Assert.True(probe.Collisions.Count == 0, $"the body touched {string.Join(", ", probe.Collisions.Select(c => c.Other.Name).Distinct())}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_turns_the_car_towards_the_steered_side(float steer)
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(0.5f);
        TestCar.Steer(car, steer);
        TestCar.Motor(car, 200f);
        rig.Seconds(3f);
        var forward = car.Placement.Forward;
        Assert.True(MathF.Sign(forward.X) == MathF.Sign(steer) && MathF.Abs(forward.X) > 0.3f, $"heading {forward}");
        Assert.True(MathF.Sign(car.Placement.Position.X) == MathF.Sign(steer));
        Assert.InRange(Vector3.Dot(car.Placement.Up, Vector3.UnitY), 0.99f, 1.0001f);
    }

    [Fact]
    public void The_wheel_pose_sits_on_the_suspension_and_turns_with_steering_and_spin()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(1.5f);
        var front = TestCar.Wheels(car)[0];
        front.GetWorldPose(out var position, out var rotation);
        // Rests 0.03 m below its object's position (less compressed than its rest point), touching the ground.
        var rest = front.Placement.Position;
        Assert.InRange(rest.Y - position.Y, 0.025f, 0.035f);
        Assert.InRange(position.Y, 0.345f, 0.355f);
        Assert.InRange(Vector3.Distance(new Vector3(rest.X, 0, rest.Z), new Vector3(position.X, 0, position.Z)), 0f, 1e-3f);
        Assert.InRange(Quaternion.Dot(rotation, car.Placement.Rotation), 0.9999f, 1.0001f);

        front.SteerAngle = 30f;
        front.GetWorldPose(out _, out rotation);
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.InRange(MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI, 29.9f, 30.1f); // turned right about up
        Assert.InRange(Vector3.Dot(Vector3.Transform(Vector3.UnitY, rotation), Vector3.UnitY), 0.9999f, 1.0001f);

        front.SteerAngle = 0f;
        TestCar.Motor(car, 100f);
        rig.Frames(17);
        front.GetWorldPose(out _, out rotation);
        axle = Vector3.Transform(Vector3.UnitX, rotation);
        var top = Vector3.Transform(Vector3.UnitY, rotation);
        Assert.InRange(axle.X, 0.9999f, 1.0001f);      // spinning keeps the axle where it is
        Assert.True(top.Z > 0.05f, $"rolling forward tips the top forward, {top}");
    }

    [Fact]
    public void Making_the_car_kinematic_stops_it_dead_and_it_drives_on_when_released()
    {
        var (rig, car) = OnFlatGround();
        var body = car.GetComponent<RigidBody>()!;
        rig.Seconds(0.5f);
        TestCar.Motor(car, 400f);
        rig.Seconds(1.5f);
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        rig.Frames(1); // the drawn pose catches up with the simulated one
        var held = car.Placement.Position;
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(held, car.Placement.Position) < 1e-4f);
        body.IsKinematic = false;
        rig.Seconds(1f);
        Assert.True(TestCar.ForwardSpeed(car) > 1f);
    }

    [Fact]
    public void Nonsense_torques_and_velocities_are_ignored_and_the_car_stays_in_one_piece()
    {
        var (rig, car) = OnFlatGround();
        rig.Seconds(1f);
        var body = car.GetComponent<RigidBody>()!;
        var wheels = TestCar.Wheels(car);
        wheels[0].MotorTorque = float.NaN;
        wheels[1].BrakeTorque = float.PositiveInfinity;
        wheels[2].MotorTorque = float.NegativeInfinity;
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        body.Mass = float.NaN;
        rig.Seconds(1f);
        var p = car.Placement.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        Assert.All(wheels, w => Assert.True(float.IsFinite(w.Rpm)));
        Assert.Equal(1000f, body.Mass);
        Assert.InRange(p.Y, 0.02f, 0.04f);
    }

    /// <summary>Over <paramref name="seconds"/> the car moves less than 1 cm, and no frame moves it more than 0.1 mm.</summary>
    private static void AssertStandsStill(PhysicsRig rig, SceneObject car, float seconds)
    {
        var start = car.Placement.Position;
        var previous = start;
        var startForward = car.Placement.Forward;
        float biggestStep = 0f;
        int frames = (int)(seconds / Clock.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            rig.Frames(1);
            var now = car.Placement.Position;
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(now, previous));
            previous = now;
        }
        float creep = Vector3.Distance(start, car.Placement.Position);
        Assert.True(creep < 0.01f, $"crept {creep * 100f:F2} cm in {seconds} s");
        Assert.True(biggestStep < 1e-4f, $"jittered by {biggestStep * 1000f:F3} mm in one step");
        Assert.InRange(Vector3.Dot(startForward, car.Placement.Forward), 0.99999f, 1.0001f);
    }
}
