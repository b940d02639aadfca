/*
 * Checks the parking aids at two levels. The beep, bar and guide formulas are called directly with
 * numbers, while the sensor, rear view and speed readout run in a driving world that Rig builds
 * and steps. Those scene tests change static state such as the gear flag, the sound switch and the
 * player settings, then step the world before they read a result. The guide formula is compared
 * with a car moved in tiny steps and with the geometry of a circle.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

/// <summary>The parking sensors, the rear view's guide lines and the speed readout.</summary>
public sealed class ParkingAidsTests
{
    /// <summary>
    /// The rows fit two straight lines. Between 0.3 m and 2 m the interval is 0.12 + 0.78 · (d −
    /// 0.3) / 1.7, so 1.15 m gives 0.51 s; the fill is 1 − d / 2 up to 2 m, so 1.15 m gives 0.425.
    /// The rows at 2.01, 2, 0.31 and 0.3 pin both sides of each threshold, and NaN has to read as
    /// no obstacle.
    /// </summary>
    public static TheoryData<float, float, float> Distances => new()
    {
        // metres from the bumper, seconds between beeps (∞ silent, 0 unbroken), bar fill
        { 5f, float.PositiveInfinity, 0f },
        { 2.01f, float.PositiveInfinity, 0f },
        { 2f, 0.9f, 0f },
        { 1.15f, 0.51f, 0.425f },
        { 0.6f, 0.2576f, 0.7f },
        { 0.31f, 0.1246f, 0.845f },
        { 0.3f, 0f, 0.85f },
        { 0.05f, 0f, 0.975f },
        { 0f, 0f, 1f },
        { float.NaN, float.PositiveInfinity, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_beeps_come_faster_as_the_obstacle_comes_closer(float distance, float interval, float fill)
    {
        Assert.Equal(interval, ParkingSensor.BeepInterval(distance), 3);
        Assert.Equal(fill, ParkingSensor.BarFill(distance), 3);
    }

    [Fact]
    public void Beep_intervals_never_grow_as_the_gap_closes()
    {
        // Starting from infinity lets the silent samples beyond 2 m pass; the sweep then crosses
        // both thresholds, where a jump upward would be easiest to miss.
        float last = float.PositiveInfinity;
        for (float d = 3f; d >= 0f; d -= 0.01f)
        {
            float i = ParkingSensor.BeepInterval(d);
            Assert.True(i <= last, $"at {d} m");
            last = i;
        }
    }

    /// <summary>
    /// Builds a car whose collider is 4.2 m long and centred, which puts its bumpers at z = ±2.1;
    /// the wall positions in the tests depend on that.
    /// </summary>
    private static (DrivingWorld World, ParkingAids Aids) Rig(bool reverse)
    {
        var w = DrivingWorld.Start();
        w.Runtime.Assets.Register(new Sound("sensor_beep", 0.07f));
        w.Car.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, 0f), Size = new Vector3(1.8f, 1f, 4.2f) });
        w.Scene.Create("SensorBeeper", w.Car).AddComponent<AudioPlayer>();
        var rear = w.Scene.Create("RearView", new Vector3(0f, 1f, -2f), w.Car);
        // Half a turn of yaw faces the camera backwards, and 0.5 rad of pitch (about 29°) tips it
        // towards the ground where the guides lie.
        rear.Placement.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0.5f, 0f);
        rear.AddComponent(new SceneCamera { Enabled = false, FieldOfView = 80f });
        var aids = w.Car.AddComponent(new ParkingAids { BeepClip = w.Runtime.Assets.Sound("sensor_beep") });
        // The flag is false in reverse, hence the negation. It is set before the step so that the
        // aids' first update already sees the chosen gear.
        PlayerCar_Script.isParkingGear = !reverse;
        w.Steps(1);
        return (w, aids);
    }

    /// <summary>
    /// The box is 0.4 m deep, so its near face lies 0.2 m closer to the car than z. It is centred
    /// at the height of the car's collider.
    /// </summary>
    private static void Wall(DrivingWorld w, float z) =>
        w.Scene.Create("Wall", new Vector3(0f, 0.6f, z)).AddComponent(new BoxCollider { Size = new Vector3(6f, 1.2f, 0.4f) });

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(true, 1.2f)]
    [InlineData(false, 0.8f)]
    [InlineData(false, 1.9f)]
    public void The_sensor_reads_the_gap_between_its_bumper_and_the_obstacle(bool reverse, float gap)
    {
        var (w, aids) = Rig(reverse);
        // The bumper is 2.1 m from the car's centre; the wall's near face 0.2 m from its own.
        Wall(w, reverse ? -(2.1f + gap + 0.2f) : 2.1f + gap + 0.2f);
        // With reverse and a gap of 0.4 the wall's centre is at z = −2.7 and its near face at
        // −2.5, which is 0.4 m past the bumper at −2.1.
        w.Steps(2);
        Assert.Equal(reverse, aids.Rear);
        Assert.Equal(gap, aids.Distance, 2);
        Assert.Equal(float.PositiveInfinity, aids.Measure(!reverse)); // nothing at the other bumper
    }

    [Fact]
    public void Beeps_sound_only_with_the_sound_on_and_the_sensors_switched_on()
    {
        var (w, aids) = Rig(reverse: true);
        Wall(w, -(2.1f + 0.25f + 0.2f)); // inside the unbroken tone
        w.Steps(60);
        int heard = aids.BeepsPlayed;
        // Clips of 0.07 s laid end to end would fit about 17 times into 1.2 s, so a minimum of 10
        // leaves room for starts that wait for a step.
        Assert.True(heard >= 10, $"{heard} beeps in 1.2 s of the unbroken tone");
        MainMenu.IsSoundOn = false;
        w.Steps(60);
        Assert.Equal(heard, aids.BeepsPlayed);
        // Sound comes back on before the sensors go off, so the second silence can only be due to
        // the sensor setting.
        MainMenu.IsSoundOn = true;
        PlayerSettings.Current.Sensors = false;
        w.Steps(60);
        Assert.Equal(heard, aids.BeepsPlayed);
        // Switching the sensors off must also clear the reading, although the wall is still 0.25 m
        // away.
        Assert.Equal(float.PositiveInfinity, aids.Distance);
        PlayerSettings.Current.Sensors = true;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_rear_view_shows_in_reverse_only_and_its_guides_are_drawn_inside_it()
    {
        var (w, aids) = Rig(reverse: false);
        Assert.False(aids.RearViewShowing);
        PlayerCar_Script.isParkingGear = false;
        w.Steps(2);
        Assert.True(aids.RearViewShowing);
        var inset = aids.RearCamera!.Viewport;
        // Clear of the steering wheel and the level label.
        Assert.False(Overlap(inset, TouchSteering.wheelPosition));
        Assert.False(Overlap(inset, w.Controller.Hud.LevelNumberRect));
        Assert.False(Overlap(inset, w.Controller.Hud.pauseRect));
        // Takes a point 2 m back on the centre line: it must project at all, and land within the
        // inset.
        Assert.True(aids.Project(aids.RearCamera, new Vector2(0f, -2f), out var behind));
        Assert.True(inset.Contains(behind), $"{behind} in {inset}");
        // The car is still in reverse here, so only the setting can hide the view.
        PlayerSettings.Current.RearView = false;
        w.Steps(1);
        Assert.False(aids.RearViewShowing);
        PlayerSettings.Current.RearView = true;
    }

    [Fact]
    public void The_speed_readout_shows_the_cars_speed_in_kilometres_an_hour()
    {
        var (w, _) = Rig(reverse: false);
        w.Body.Velocity = new Vector3(0f, 0f, 5f);
        w.Steps(1);
        // 5 m/s is 18 km/h; 17 is accepted too, as the car may lose a little speed during the step
        // before the text is drawn.
        Assert.Contains(w.Runtime.Gui.DrawList.Texts(), t => t is "18 km/h" or "17 km/h");
        PlayerSettings.Current.Speedometer = false;
        w.Steps(1);
        Assert.DoesNotContain(w.Runtime.Gui.DrawList.Texts(), t => t.EndsWith("km/h", StringComparison.Ordinal));
        PlayerSettings.Current.Speedometer = true;
    }
}

/// <summary>The guide lines against the car's own turning: the closed form the inset draws and a car reversing step by step.</summary>
public sealed class ReverseGuideTests
{
    private const float Wheelbase = 2.6f, HalfTrack = 0.8f;

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(-10f)]
    [InlineData(20f)]
    [InlineData(-40f)]
    public void The_guide_follows_the_path_a_reversing_car_takes_at_that_steering(float steerDegrees)
    {
        // The radius is signed, positive for steering right: 20° gives about 7.1 m and −40° about
        // −3.1 m. The 0° case checks that straight steering, where the tangent is zero, still
        // yields a usable guide.
        float radius = ReverseGuide.TurnRadius(steerDegrees, Wheelbase);
        // A rigid car with fixed rear wheels and steered front wheels, reversing in 1 mm steps:
        // the rear axle moves along the heading, the heading turns by ds · tan(steer) / wheelbase.
        Vector2 axle = Vector2.Zero;
        float heading = 0f; // radians, clockwise from +z (x right)
        float tan = MathF.Tan(steerDegrees * MathF.PI / 180f);
        const float ds = 0.001f;
        for (int step = 1; step <= 4000; step++)
        {
            // Moving along the heading at the middle of the step, not at its start, keeps the
            // accumulated error far below the 1 cm tolerance.
            float mid = heading - 0.5f * ds * tan / Wheelbase;
            axle -= new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * ds;
            // Reversing with the wheels to the right turns the heading anticlockwise: at 20° it
            // reaches about −0.56 rad after 4 m, and the tail has moved to +x.
            heading -= ds * tan / Wheelbase;
            // Compares every 0.5 m, eight times in the 4 m.
            if (step % 500 != 0) continue;
            float s = step * ds;
            // The heading's vector turned a quarter clockwise, so a positive lateral offset lies
            // on the car's right.
            var right = new Vector2(MathF.Cos(heading), -MathF.Sin(heading));
            foreach (float lateral in new[] { -HalfTrack, 0f, HalfTrack })
            {
                var expected = axle + right * lateral;
                var guide = ReverseGuide.PointAt(radius, lateral, s);
                Assert.True(Vector2.Distance(expected, guide) < 0.01f, $"steer {steerDegrees}°, {s} m back, lateral {lateral}: car {expected}, guide {guide}");
            }
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-25f)]
    public void Each_wheel_line_is_an_arc_about_the_turning_centre(float steerDegrees)
    {
        float r = ReverseGuide.TurnRadius(steerDegrees, Wheelbase);
        Assert.Equal(Wheelbase / MathF.Tan(steerDegrees * MathF.PI / 180f), r, 3);
        // The centre lies on the line of the rear axle, since the fixed rear wheels can only roll
        // at right angles to it.
        var centre = new Vector2(r, 0f);
        Span<Vector2> line = stackalloc Vector2[12];
        foreach (float lateral in new[] { -HalfTrack, HalfTrack })
        {
            ReverseGuide.Fill(line, r, lateral, 4f);
            Assert.True(Vector2.Distance(new Vector2(lateral, 0f), line[0]) < 1e-4f);
            // At 10° r is about 14.75 m, so the right wheel's line keeps 13.95 m from the centre
            // and the left one 15.55 m. The absolute value covers left turns, where r is negative.
            foreach (var p in line) Assert.Equal(MathF.Abs(r - lateral), Vector2.Distance(p, centre), 3);
            Assert.All(line[1..].ToArray(), p => Assert.True(p.Y < 0f)); // behind the car
        }
        // Steering right swings the tail right, left swings it left.
        ReverseGuide.Fill(line, r, 0f, 4f);
        // Uses the last point, where the sideways swing is clearest.
        Assert.Equal(MathF.Sign(steerDegrees), MathF.Sign(line[^1].X));
    }
}
