/*
 * Checks that the behaviours of built props agree with the model the level checks use for them.
 * Build parses a one-prop level, builds it into a scene of its own and returns the running pieces.
 * The tests then step the host by 0.02 s at a time, move the car near or far, and read the moving
 * part's pose. One test holds those poses against the boxes of PropSweep, two follow gates and a
 * pole through opening, and the last names the axe's motion from its pose and compares it with
 * AxeMotions. GameStatics and AppManager are static, so Build resets them before each level.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Tests.ParkLevels.Props;

/// <summary>Built props move as their checks assume: every pose the behaviour reaches lies inside the sampled sweep.</summary>
public sealed class PropMotionTests
{
    private sealed record Built(Runtime Runtime, HeadlessHost Host, SceneObject Root, SceneObject Car, LevelData Level);

    /// <summary>A level with one prop built into a scene named after the mode, with the player's car (tagged) at a point.</summary>
    private static Built Build(string mode, int level, string prop, Vector3 car)
    {
        GameStatics.ResetForFreshProcess();
        string text = $"""
            mode {mode}
            level {level}
              start 0 -20 heading 0
              road 0 0 40 50
              bay 0 15 heading 0
              trigger 0 17 2 1
              {prop}
              drive 35
            """;
        var data = LevelFile.Parse(text, mode + ".txt").Levels[0];
        var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        // Both are filled by the scene builder below, so they can be read only once the load has
        // run it.
        SceneObject root = null!, c = null!;
        runtime.Scenes.Register(mode, s =>
        {
            root = s.Create("Level " + level);
            var kit = LevelKit.Of(s, mode);
            foreach (var p in data.Props) PropParts.Build(s, kit, root, p, LevelLayout.Of(data), level);
            c = s.Create("Aventador(Clone)", car);
            c.Tag = "Aventador";
        });
        // Set after the reset, which would wipe them, and before the load, so that whatever starts
        // with the scene finds its level and a game in play.
        AppManager.CurrentLevel = level;
        AppManager.GState = GameState.Play;
        runtime.Scenes.Load(mode);
        GameStatics.Bind(runtime);
        return new Built(runtime, new HeadlessHost(runtime, 0.02f), root, c, data);
    }

    /// <summary>The one object of the level on a body: the moving part of its prop.</summary>
    private static SceneObject Moving(SceneObject root)
    {
        // A prop with no body, or with two, fails here. Fixed parts must therefore carry none.
        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies);
        return Assert.Single(bodies).Owner;
    }

    /// <summary>
    /// Reads only the first prop, with the surface height under it, so the sweep is computed for
    /// the same spot the prop was built on.
    /// </summary>
    private static PropRig Rig(Built b, string mode) =>
        PropRig.Of(b.Level.Props[0], mode, b.Level.Number, LevelLayout.Of(b.Level).SurfaceHeight(b.Level.Props[0].Position))!;

    [Theory]
    [InlineData("Blocks", 3, "axe 2.5 0 yaw 30")]                               // boom
    [InlineData("Blocks", 8, "axe 0 0 yaw 90 at 2.6 dir right size 0.4 0.4 3")]  // sail
    [InlineData("Cones", 9, "axe 0 0 yaw 20 at 2.6 around dir left size 0.4 0.4 3")]
    [InlineData("Cars", 4, "axe 0 0 at 2.6 size 0.4 0.4 3")]                    // world x
    [InlineData("Cars", 5, "axe 0 0 yaw 90 at 3.6 size 0.4 0.4 3")]             // pendulum
    [InlineData("Blocks", 7, "axe 6 0 size 1.2 1.2 1.2 at 0.6 target -6 0")]    // shuttle
    [InlineData("Plaza", 9, "axe -2.5 0 at 1 tipped 0 0 80 delay 2")]           // timed swing, rolling up
    [InlineData("Cones", 9, "axe 2.5 0 yaw 40 at 1 tipped 70 0 0 delay 3")]     // timed swing, pitching up
    [InlineData("Cones", 9, "gate -2.5 0 yaw 90 open 0 size 0.2 1.2 4.5")]
    [InlineData("Cones", 9, "gate 2.5 0 yaw 270 open 0 size 0.2 1.2 4.5")]
    [InlineData("Cones", 9, "pole -2.5 0 yaw 90 size 0.15 4.5 0.15 at 1")]
    public void Every_pose_reached_lies_inside_the_sampled_sweep(string mode, int level, string prop)
    {
        var b = Build(mode, level, prop, new Vector3(0f, 0f, -6f));
        var rig = Rig(b, mode);
        var parts = new List<BoxCollider>();
        var moving = Moving(b.Root);
        moving.GetComponentsInChildren(parts);
        // The model and the scene must have the same number of moving boxes, or a part could move
        // with nothing in the sweep standing for it.
        Assert.Equal(rig.Moving.Count, parts.Count);
        Assert.True(moving.GetComponent<RigidBody>()!.IsKinematic);

        // Computed once, before any step: the sweep has to cover the whole motion without knowing
        // the time.
        var sweep = new List<Box3>(PropSweep.Boxes(rig));
        for (int frame = 0; frame < 1500; frame++) // 30 s; gates and poles see the car come and go
        {
            // The car is near for frames 0 to 499, 40 m off until 999 and near again to the end,
            // so opening and closing are both covered.
            if (frame == 500) b.Car.Placement.Position = new Vector3(0f, 0f, -40f);
            if (frame == 1000) b.Car.Placement.Position = new Vector3(0f, 0f, -6f);
            b.Host.Step();
            // Looks at one pose in five, which is one every 0.1 s and 300 in all.
            if (frame % 5 != 0) continue;
            foreach (var part in parts)
            {
                // A collider's size is its full extent and Box3 takes half extents. A 3 m side
                // gives 1.5, which the probe below cuts to 0.9.
                var world = new Box3(part.Owner.Placement.Position, part.Owner.Placement.Rotation, 0.5f * part.Size);
                // The real box must lie within the sweep: shrunk a little, it overlaps a sampled box.
                var probe = new Box3(world.Center, world.Rotation, world.Half * 0.6f);
                Assert.True(sweep.Exists(s => s.Overlaps(probe)), $"{mode} {level} frame {frame}: {part.Owner.Name} at {world.Center} is outside the sweep");
            }
        }
    }

    /// <summary>
    /// Each pair lies a quarter turn apart, some clockwise and some anticlockwise, and some cross
    /// north, such as 350 to 80.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(90f, 180f)]
    [InlineData(270f, 0f)]
    [InlineData(270f, 180f)]
    [InlineData(0f, 90f)]
    [InlineData(0f, 270f)]
    [InlineData(180f, 90f)]
    [InlineData(180f, 270f)]
    [InlineData(45f, 135f)]
    [InlineData(350f, 80f)]
    public void A_gate_leaf_swings_the_short_way_from_its_closed_to_its_open_direction(float closed, float open)
    {
        var b = Build("Cones", 9, $"gate 0 0 yaw {closed} open {open} size 0.2 1.2 4", new Vector3(0f, 0f, -40f));
        var leaf = b.Root.FindDescendant("Gate Part")!;
        // The gate stands at the origin, so the yaw of the leaf's position is the direction the
        // leaf points in. With the gate elsewhere this would need its position subtracted.
        float Direction() => RouteTracer.YawOf(new Vector2(leaf.Placement.Position.X, leaf.Placement.Position.Z));
        b.Host.Run(5);
        // Signed differences keep a reading of 359.8 against a wanted 0 at 0.2 degrees apart, not
        // 359.8.
        Assert.True(MathF.Abs(PropRig.Signed(Direction() - closed)) < 0.5f, $"closed: {Direction()}");
        b.Car.Placement.Position = new Vector3(3f, 0f, 3f);
        // Adds up the size of every step's turn, because the end direction alone can't tell the
        // ways apart: the short way sums to 90, the long way to 270, and swinging back and forth
        // also adds.
        float turned = 0f, last = Direction();
        for (int i = 0; i < 600; i++)
        {
            b.Host.Step();
            float d = Direction();
            turned += MathF.Abs(PropRig.Signed(d - last));
            last = d;
        }
        Assert.True(MathF.Abs(PropRig.Signed(last - open)) < 1f, $"open: {last}, wanted {open}");
        Assert.InRange(turned, 89f, 91f);
    }

    [Fact]
    public void A_pole_rises_out_of_the_way_while_the_car_is_near()
    {
        var b = Build("Cones", 9, "pole -2.5 0 yaw 90 size 0.15 4.5 0.15 at 1", new Vector3(0f, 0f, -40f));
        var arm = b.Root.FindDescendant("Pole Part")!;
        b.Host.Run(5);
        Assert.Equal(1f, arm.Placement.Position.Y, 2);
        // The arm is 4.5 m long and starts at x = -2.5, so its centre lies 2.25 m along, at about
        // -0.25.
        Assert.True(arm.Placement.Position.X > -1f, "closed, the arm lies across the lane");
        b.Car.Placement.Position = new Vector3(0f, 0f, -6f);
        b.Host.Run(300);
        // Upright, the centre is 2.25 m above the pivot height of 1, at about 3.25, and back over
        // x = -2.5.
        Assert.True(arm.Placement.Position.Y > 3f, $"raised: {arm.Placement.Position}");
        Assert.Equal(-2.5f, arm.Placement.Position.X, 1);
    }

    [Theory]
    [InlineData("Blocks", 1)]
    [InlineData("Blocks", 3)]
    [InlineData("Blocks", 6)]
    [InlineData("Blocks", 8)]
    [InlineData("Blocks", 11)]
    [InlineData("Cars", 2)]
    [InlineData("Cars", 4)]
    [InlineData("Cars", 7)]
    [InlineData("Cars", 9)]
    [InlineData("Cars", 12)]
    [InlineData("Cars", 40)]
    [InlineData("Cones", 5)]
    [InlineData("Plaza", 30)]
    public void The_motion_table_of_the_checks_is_the_axe_behaviours(string mode, int level)
    {
        foreach (bool around in new[] { false, true })
            foreach (var dir in new[] { AxeDirection.Left, AxeDirection.Right, AxeDirection.Center })
            {
                string flags = (around ? " around" : "") + " dir " + dir.ToString().ToLowerInvariant();
                // The yaw of 30 keeps the axe's own x axis apart from the world's, and the target
                // gives a shuttle somewhere to go. Without them some motions would look alike.
                var b = Build(mode, level, $"axe 9 0 yaw 30 at 2.6 size 0.4 0.4 2 target 9 8{flags}", new Vector3(0f, 0f, -40f));
                var axe = Moving(b.Root);
                var p0 = axe.Placement.Position;
                var r0 = axe.Placement.Rotation;
                b.Host.Run(10);
                var seen = Observed(p0, r0, axe);
                if (seen == AxeMotion.SpinRight)
                {
                    // A pendulum turns back before 90 degrees; a spin goes on past it.
                    b.Host.Run(150);
                    // The angle is folded into 0 to 180 degrees, so this relies on a spin standing
                    // between 90 and 270 degrees from its start after these 160 frames, or 3.2 s.
                    if (PropRigAngle(Quaternion.Inverse(r0) * axe.Placement.Rotation) * Angles.Rad2Deg < 90f) seen = AxeMotion.Pendulum;
                }
                var expected = AxeMotions.Of(mode, level, around, dir);
                Assert.True(expected == seen, $"{mode} {level}{flags}: expected {expected}, saw {seen}");
            }
    }

    // What the axe did in its first frames, told from how it moved.
    private static AxeMotion Observed(Vector3 p0, Quaternion r0, SceneObject axe)
    {
        if (Vector3.Distance(p0, axe.Placement.Position) > 1e-3f) return AxeMotion.Shuttle;
        var delta = Quaternion.Inverse(r0) * axe.Placement.Rotation; // the turn in its own frame
        if (PropRigAngle(delta) < 1e-3f) return AxeMotion.Still;
        // A quaternion and its negative are the same turn. The sign of W picks the axis of the
        // shorter one, without which left and right could swap.
        var own = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z)) * MathF.Sign(delta.W);
        var world = Vector3.Normalize(Vector3.Transform(own, r0));
        // Only +Y counts as a spin. The timed swing, turning back from yaw 30, goes about -Y and
        // falls through to the last line.
        if (Vector3.Dot(own, Vector3.UnitY) > 0.999f) return AxeMotion.SpinUp;
        // Seen from the axe's own frame, world x is 30 degrees off its x axis, a dot product of
        // 0.866. The second condition rejects an axis that fits both.
        if (Vector3.Dot(world, Vector3.UnitX) > 0.999f && Vector3.Dot(own, Vector3.UnitX) < 0.99f) return AxeMotion.WorldX;
        if (Vector3.Dot(own, -Vector3.UnitX) > 0.999f) return AxeMotion.SpinLeft;
        if (Vector3.Dot(own, Vector3.UnitX) > 0.999f) return AxeMotion.SpinRight; // or a pendulum: the caller looks longer
        return AxeMotion.TimedSwing; // easing from its yaw of 30 towards zero
    }

    /// <summary>
    /// Radians from 0 to pi: a quarter turn has W = 0.7071 and gives 1.571. Min keeps rounding
    /// above 1 from making Acos return NaN.
    /// </summary>
    private static float PropRigAngle(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W)));
}
