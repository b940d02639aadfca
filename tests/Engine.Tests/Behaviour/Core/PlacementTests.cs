/*
 * Pins down the rotation and placement conventions that callers rely on: angles in degrees, +z
 * forward, +x right, +y up, positive yaw turning forward towards +x and positive pitch turning it
 * down. Some tests call the Angles functions directly, others go through a Placement taken from
 * Fresh or from a small parent and child scene. Positions and directions are compared by distance
 * through Near, and rotations by dot product or by the short way between angles, because float
 * results are seldom exact.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Core;

public class PlacementTests
{
    /// <summary>
    /// Makes a new world per call, so one test can use several placements that don't affect each
    /// other. The tests count on the object having no parent and starting unturned at the origin.
    /// </summary>
    private static Placement Fresh() => new World(s => s.Create("o")).Scene.FindActive("o")!.Placement;

    /// <summary>
    /// The tolerance bounds the distance between the points, not each component. A NaN in the
    /// result fails too, since it never compares as less.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(-20f, 200f)]
    [InlineData(145f, 90f)]
    [InlineData(90f, 10f)]
    public void Pitch_and_yaw_turn_forward_into_cos_p_sin_a_minus_sin_p_cos_p_cos_a(float p, float a)
    {
        var o = Fresh();
        o.EulerAngles = new Vector3(p, a, 0);
        float pr = p * Angles.Deg2Rad, ar = a * Angles.Deg2Rad;
        // For pitch 30 and yaw 45 this expects about (0.612, -0.5, 0.612). At pitch 90 the cosine
        // is 0, so forward is straight down whatever the yaw; at 145 it is negative, so forward
        // has tipped over and points backwards.
        Near(new Vector3(MathF.Cos(pr) * MathF.Sin(ar), -MathF.Sin(pr), MathF.Cos(pr) * MathF.Cos(ar)), o.Forward);
    }

    [Fact]
    public void Yaw_90_turns_forward_onto_plus_x_and_roll_90_turns_right_onto_up()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, 90, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Angles.FromEuler(0, 0, 90)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(90, 0, 0)));
    }

    [Theory]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(10f, 20f, -5f, 10f, 20f, 355f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-0.00001f, -0.00001f, 0f, 0f, 0f, 0f)] // tiny negatives read 0, never 360
    public void Every_euler_component_is_reported_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
        // Goes through DeltaAngle so that readings on either side of the wrap count as close:
        // 359.995 is 0.005 away from an expected 0, not almost 360.
        float Diff(float a, float b) => MathF.Abs(Angles.DeltaAngle(a, b));
        Assert.True(Diff(ex, e.X) < 1e-2f && Diff(ey, e.Y) < 1e-2f && Diff(ez, e.Z) < 1e-2f, $"got {e}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(89.9f, 40f, 25f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(120f, 300f, 200f)]
    [InlineData(-45f, -135f, 170f)]
    public void Reading_euler_angles_and_setting_them_back_gives_the_same_rotation(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var back = Angles.FromEuler(Angles.ToEuler(q));
        // Compares rotations, not angles: at a pitch of 90 or -90, yaw and roll turn about the
        // same line, so other angles can describe the same pose. The absolute value is needed
        // because q and -q are one rotation. The limit allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{q} vs {back}");
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -10f, 0f, 180f)]
    [InlineData(10f, 10f, 0f, 315f, 90f)] // up and to the right: pitched up 45 degrees
    [InlineData(0f, -5f, 0f, 90f, 0f)] // straight down
    public void LookAt_points_forward_at_the_target(float x, float y, float z, float pitch, float yaw)
    {
        var o = Fresh();
        o.LookAt(new Vector3(x, y, z));
        // LookAt takes a point, which equals the direction here only because the object sits at
        // the origin.
        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Forward);
        Assert.Equal(pitch, o.EulerAngles.X, 2);
        Assert.Equal(yaw, o.EulerAngles.Y, 2);
        // Looking straight down leaves Up horizontal, with a Y of 0 that rounding may push just
        // below, hence the small allowance.
        Assert.True(o.Up.Y >= -1e-5f); // never upside down
    }

    [Fact]
    public void Rotate_in_own_space_follows_the_objects_axes_and_in_world_space_the_worlds()
    {
        var own = Fresh();
        own.EulerAngles = new Vector3(0, 90, 0);
        own.Rotate(new Vector3(30, 0, 0), RelativeTo.Own);
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), own.Forward); // pitched down about its own right (−z)

        var world = Fresh();
        world.EulerAngles = new Vector3(0, 90, 0);
        world.Rotate(new Vector3(30, 0, 0), RelativeTo.World);
        Near(Vector3.UnitX, world.Forward); // turned about world x, which it faces along
        Near(new Vector3(0, MathF.Cos(MathF.PI / 6), 0.5f), world.Up);

        var axis = Fresh();
        axis.Rotate(Vector3.UnitY, 90f, RelativeTo.World);
        // This call names no space. The object has only turned about y, so its own y and the
        // world's coincide and either reading gives 90 - 45 = 45.
        axis.Rotate(Vector3.UnitY, -45f);
        Assert.Equal(45f, axis.EulerAngles.Y, 3);
    }

    [Fact]
    public void Translate_moves_along_own_axes_or_world_axes()
    {
        var o = Fresh();
        o.EulerAngles = new Vector3(0, 90, 0);
        // With no space given the move follows the object's own axes. After the 90 degree yaw its
        // forward is +x, so (0, 0, 2) becomes (2, 0, 0); the world move then adds 2 on z.
        o.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Position);
        o.Translate(new Vector3(0, 0, 2), RelativeTo.World);
        Near(new Vector3(2, 0, 2), o.Position);
    }

    [Fact]
    public void A_child_follows_its_parent_and_can_keep_its_world_pose_when_reparented()
    {
        var world = new World(s =>
        {
            var parent = s.Create("parent", new Vector3(5, 0, 0));
            parent.Placement.EulerAngles = new Vector3(0, 90, 0);
            s.Create("child", parent).Placement.LocalPosition = new Vector3(0, 0, 1);
            s.Create("free", new Vector3(1, 2, 3));
        });
        var parent = world.Scene.FindActive("parent")!;
        var child = parent.FindChild("child")!;
        // The parent's yaw turns the local (0, 0, 1) into (1, 0, 0), and its position (5, 0, 0) is
        // added.
        Near(new Vector3(6, 0, 0), child.Placement.Position);
        Near(child.Placement.Position, parent.Placement.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Placement.InverseTransformPoint(child.Placement.Position));

        parent.Placement.Position = new Vector3(0, 0, 0);
        Near(new Vector3(1, 0, 0), child.Placement.Position);

        var free = world.Scene.FindActive("free")!;
        // The parent is still yawed by 90 degrees, so the local pose has to take up the opposite
        // turn for the world yaw to stay 0.
        free.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), free.Placement.Position);
        Assert.Equal(0f, free.Placement.EulerAngles.Y, 3);
        free.SetParent(null);
        Assert.Contains(free, world.Scene.Roots);
    }

    /// <summary>
    /// The result is the signed turn from a to b: 10 - 350 = -340, which wraps to 20. An exact half
    /// turn is reported as 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Angles.DeltaAngle(a, b), 4);
}
