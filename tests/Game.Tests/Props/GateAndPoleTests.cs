/*
 * Checks how gates and poles ease towards their open angle while the car with the player's tag is
 * near, and back when it is not. Each test builds its scene through Open, runs frames with Steps
 * and reads the resulting Euler angles. The first step both starts the props and moves them, so a
 * single step already shows motion. With 0.02 s frames a step covers 2 % of the remaining angle,
 * so the expected ranges follow from 0.98 to the power of the step count.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Props;

/// <summary>Gates and poles open while the player's car is near and close when it leaves.</summary>
public sealed class GateAndPoleTests
{
    private sealed record Rig(PropWorld World, SceneObject Car, SceneObject Gate, SceneObject Pole);

    /// <summary>A gate and a pole at the origin, and the player's car (tagged with its name) where asked.</summary>
    private static Rig Open(Vector3 car, Vector3 gateEuler = default, int open = 90, string scene = "Blocks")
    {
        // Filled in by the build callback, which runs while PropWorld.Open loads the scene, so
        // they are set before the Rig is made.
        SceneObject c = null!, g = null!, p = null!;
        var w = PropWorld.Open(scene, 12, s =>
        {
            c = s.Create("Lingo(Clone)", car);
            c.Tag = "Lingo";
            g = PropWorld.Put(s, "Gate", Vector3.Zero, gateEuler);
            g.AddComponent(new GateScript { angle = open, GateDistance = 15 });
            p = PropWorld.Put(s, "Pole", Vector3.Zero);
            p.AddComponent(new PoleScript { RotateAngle = new Vector3(80f, 0f, 0f), distance = 12 });
        }, carId: 1);
        return new Rig(w, c, g, p);
    }

    [Theory]
    [InlineData(14.99f, 11.99f, true, true)]
    [InlineData(15f, 12f, false, false)]   // exactly at the distance counts as far
    [InlineData(15f, 11.99f, false, true)]
    [InlineData(30f, 30f, false, false)]
    public void The_distance_test_is_strict(float gateCar, float poleCar, bool gateOpens, bool poleLowers)
    {
        var rig = Open(new Vector3(gateCar, 0f, 0f));
        rig.World.Steps(1); // starts the props
        var gate = rig.Gate.GetComponent<GateScript>()!;
        rig.Car.Placement.Position = new Vector3(gateCar, 0f, 0f);
        rig.World.Steps(1);
        Assert.Equal(gateOpens, gate.to.Y == 90f);
        Assert.Equal(gateOpens, rig.Gate.Placement.EulerAngles.Y > 0.1f);

        // The pole gets its own car position after the gate's checks. In the first row the car at
        // 14.99 was still outside the pole's 12, so the pole has not moved before this step.
        rig.Car.Placement.Position = new Vector3(0f, 0f, poleCar);
        rig.World.Steps(1);
        var pole = rig.Pole.GetComponent<PoleScript>()!;
        Assert.Equal(poleLowers, pole.to == new Vector3(80f, 0f, 0f));
        Assert.Equal(poleLowers, rig.Pole.Placement.EulerAngles.X > 0.1f);
    }

    [Fact]
    public void Each_frame_covers_a_frame_time_fraction_of_the_remaining_angle()
    {
        var rig = Open(new Vector3(5f, 0f, 0f));
        rig.World.Steps(1);
        Assert.Equal(90f * 0.02f, rig.Gate.Placement.EulerAngles.Y, 3);
        Assert.Equal(80f * 0.02f, rig.Pole.Placement.EulerAngles.X, 3);
        // 0.98 to the power 250 is about 0.0064, which leaves roughly 0.6 of the gate's 90 degrees
        // and 0.5 of the pole's 80.
        rig.World.Steps(249); // 5 s in all: about 99 % of the way
        Assert.InRange(rig.Gate.Placement.EulerAngles.Y, 89f, 90f);
        Assert.InRange(rig.Pole.Placement.EulerAngles.X, 79f, 80f);

        // The car leaves: both head back to their start attitudes.
        rig.Car.Placement.Position = new Vector3(100f, 0f, 0f);
        rig.World.Steps(250);
        Assert.InRange(rig.Gate.Placement.EulerAngles.Y, 0f, 1f);
        Assert.InRange(rig.Pole.Placement.EulerAngles.X, 0f, 1f);
    }

    [Fact]
    public void A_gate_from_350_to_10_turns_the_long_way_down_through_180()
    {
        var rig = Open(new Vector3(5f, 0f, 0f), new Vector3(0f, 350f, 0f), open: 10);
        rig.World.Steps(1);
        // The blend works on the plain numbers: 10 − 350 is −340, and 2 % of that takes the
        // heading from 350 down to 343.2. The short way round would have raised it.
        Assert.Equal(350f - 340f * 0.02f, rig.Gate.Placement.EulerAngles.Y, 2);
        bool passed180 = false;
        for (int i = 0; i < 300; i++)
        {
            rig.World.Steps(1);
            float y = rig.Gate.Placement.EulerAngles.Y;
            // Near 180 a step is about 3.4 degrees, so this 20-degree window cannot be stepped
            // over.
            if (y > 170f && y < 190f) passed180 = true;
        }
        Assert.True(passed180);
        Assert.InRange(rig.Gate.Placement.EulerAngles.Y, 10f, 12f);
    }

    [Fact]
    public void An_open_gate_keeps_its_tilt_and_roll_and_a_closing_one_restores_all_three()
    {
        var start = new Vector3(10f, 0f, 20f);
        var rig = Open(new Vector3(5f, 0f, 0f), start);
        rig.World.Steps(1);
        // Knocked askew while open: only the heading is steered, so the new tilt stays.
        rig.Gate.Placement.EulerAngles = new Vector3(30f, rig.Gate.Placement.EulerAngles.Y, 40f);
        rig.World.Steps(200);
        var open = rig.Gate.Placement.EulerAngles;
        Assert.Equal(30f, open.X, 2);
        Assert.Equal(40f, open.Z, 2);
        Assert.InRange(open.Y, 88f, 90f);

        rig.Car.Placement.Position = new Vector3(50f, 0f, 0f);
        rig.World.Steps(400);
        Assert.True(Vector3.Distance(start, rig.Gate.Placement.EulerAngles) < 0.5f, $"{rig.Gate.Placement.EulerAngles}");
    }

    [Theory]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.LevelCompleted)]
    [InlineData(GameState.TimeOver)]
    [InlineData(GameState.GamePaused)]
    public void Gates_and_poles_follow_a_replaced_car_in_every_state(GameState state)
    {
        var rig = Open(new Vector3(100f, 0f, 0f));
        rig.World.Steps(1);
        // Set after Open, because Open puts the state to Play.
        AppManager.GState = state;
        // The intro replaces the car when the player steps to another level.
        rig.World.Scene.Destroy(rig.Car);
        var next = rig.World.Scene.Create("Lingo(Clone)", new Vector3(3f, 0f, 3f));
        next.Tag = "Lingo";
        // The new car stands about 4.2 units away, inside both distances. Twenty full steps bring
        // the pole to about 26.6 degrees and its lower bound of 20 takes 15, so only a few frames
        // may be lost in finding the new car.
        rig.World.Steps(20);
        Assert.Same(next, rig.Gate.GetComponent<GateScript>()!.Player);
        Assert.InRange(rig.Gate.Placement.EulerAngles.Y, 20f, 90f);
        Assert.InRange(rig.Pole.Placement.EulerAngles.X, 20f, 80f);
    }

    [Fact]
    public void Without_the_players_car_they_stay_as_they_are()
    {
        var rig = Open(new Vector3(1f, 0f, 0f));
        // Changed before the first step, so the props start with no car bearing the tag. At 1 unit
        // the car would otherwise open both.
        rig.Car.Tag = "Untagged";
        rig.World.Steps(50);
        Assert.Equal(0f, rig.Gate.Placement.EulerAngles.Y);
        Assert.Equal(0f, rig.Pole.Placement.EulerAngles.X);
    }
}
