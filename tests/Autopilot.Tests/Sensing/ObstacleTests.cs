/*
 * Checks the footprint an Obstacle takes from a box collider and where it expects that footprint
 * to be later. Each test builds one box in an empty scene, moves it by hand and calls Refresh with
 * a time of its own choosing. Obstacle judges motion from the differences between those calls, so
 * they must come in time order, each after the box was moved. The kind given to the constructor
 * decides how the future is judged: by extrapolation, by whole reach or as standing still.
 */
using System.Numerics;
using Kerbside.Autopilot.Sensing;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Autopilot.Tests.Sensing;

/// <summary>Box colliders seen from above, still and moving.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// The collider's centre is raised by half the height, so the object's origin lies in the
    /// middle of the box's underside and rotations turn about that point.
    /// </summary>
    private static (Scene Scene, SceneObject Box, BoxCollider Collider) Box(Vector3 at, Vector3 size, Quaternion rotation)
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("S", _ => { });
        runtime.Scenes.Load("S");
        var scene = runtime.Scene!;
        var o = scene.Create("Box", at);
        o.Placement.Rotation = rotation;
        var c = o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
        return (scene, o, c);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 6f)]
    [InlineData(0f, 90f, 2f, 6f)]    // a yaw turns the footprint, not its size
    [InlineData(90f, 0f, 2f, 1f)]    // tipped forward: the box's height lies along the ground
    public void The_footprint_is_the_box_seen_from_above(float pitch, float yaw, float width, float length)
    {
        var (_, _, c) = Box(new Vector3(3f, 0f, 4f), new Vector3(2f, 1f, 6f), Angles.FromEuler(pitch, yaw, 0f));
        var o = new Obstacle(c);
        var f = o.Footprint;
        // Sorted on both sides, because the test does not care which side the footprint calls its
        // width.
        var sizes = new[] { 2f * f.HalfWidth, 2f * f.HalfLength }.Order().ToArray();
        Assert.Equal(new[] { width, length }.Order().ToArray(), sizes, new Tolerance(1e-3f));
    }

    [Fact]
    public void A_spinning_bar_is_predicted_to_keep_turning_about_its_own_origin()
    {
        var (_, box, c) = Box(Vector3.Zero, new Vector3(0.4f, 0.4f, 4f), Quaternion.Identity);
        var o = new Obstacle(c, MoverKind.Other);
        o.Refresh(0f);
        box.Placement.Rotation = Angles.FromEuler(0f, 5f, 0f);
        o.Refresh(0.1f); // 50 degrees per second
        Assert.True(o.SeenMoving);
        Assert.Equal(50f, o.SpinDegrees, 1);
        var later = o.PredictFootprint(0.9f); // 5 + 45 = 50 degrees turned
        float along = later.HalfLength > later.HalfWidth ? later.Yaw : later.Yaw + 90f; // the bar's long axis
        // A bar looks the same after half a turn, so 50 and 230 degrees both count as 50.
        Assert.Equal(50f, Angles.Wrap360(along) % 180f, 1);
        // The bar's middle lies straight above its origin, so spinning must not shift the centre.
        Assert.Equal(Vector2.Zero, later.Center, new Tolerance(1e-3f));
    }

    [Fact]
    public void A_sliding_box_is_predicted_along_its_line()
    {
        var (_, box, c) = Box(Vector3.Zero, Vector3.One, Quaternion.Identity);
        var o = new Obstacle(c, MoverKind.Other);
        o.Refresh(0f);
        // 0.3 m in 0.1 s is 3 m/s, so one second later the box should be at 3.3 m.
        box.Placement.Position = new Vector3(0.3f, 0f, 0f);
        o.Refresh(0.1f);
        Assert.Equal(new Vector2(3.3f, 0f), o.PredictFootprint(1f).Center, new Tolerance(1e-3f));
    }

    [Fact]
    public void A_hazard_that_has_not_moved_yet_may_be_anywhere_it_can_reach()
    {
        var (_, box, c) = Box(new Vector3(5f, 1f, 0f), new Vector3(0.3f, 0.3f, 4f), Quaternion.Identity);
        var o = new Obstacle(c, MoverKind.Hazard);
        o.Refresh(1f);
        var later = o.PredictFootprint(0.5f);
        // The bar reaches 2 m either way from its origin and could turn to any heading, so both
        // half sizes must be near 2 m, though the bar itself is only 0.15 m in half width.
        Assert.True(later.HalfWidth >= 1.9f && later.HalfLength >= 1.9f, "its whole reach");
        o.Refresh(Obstacle.FirstMoveGrace + 1f); // still after the grace: it stands where it is
        Assert.Equal(o.Footprint.HalfWidth, o.PredictFootprint(0.5f).HalfWidth, 3);
    }

    [Fact]
    public void A_resting_hazard_is_still_until_about_as_long_after_its_move_as_that_came_after_the_start()
    {
        var (_, box, c) = Box(Vector3.Zero, new Vector3(0.3f, 0.3f, 4f), Quaternion.Identity);
        var o = new Obstacle(c, MoverKind.Hazard);
        // Still for 6 s, then a swing of a second, then still again.
        for (float t = 0f; t <= 6f; t += 0.05f) o.Refresh(t);
        float yaw = 0f;
        // About 20 steps of 4 degrees: the hazard's first move starts just after 6 s, and that
        // delay sets how long it is later trusted to rest.
        for (float t = 6.05f; t <= 7f; t += 0.05f)
        {
            yaw += 4f;
            box.Placement.Rotation = Angles.FromEuler(0f, yaw, 0f);
            o.Refresh(t);
        }
        for (float t = 7.05f; t <= 8f; t += 0.05f) o.Refresh(t);
        Assert.Equal(o.Footprint.HalfLength, o.PredictFootprint(2f).HalfLength, 3);   // 8 + 2 < 6 + 0.85 × 6
        // 8 + 5 = 13 s is past the 11.1 s worked out above, so the prediction widens from the
        // resting bar to its whole reach.
        Assert.True(o.PredictFootprint(5f).HalfWidth >= 1.9f, "about 6 s after its move began it may move again");
    }

    [Fact]
    public void A_gate_is_taken_where_it_stands_while_it_swings()
    {
        var (_, box, c) = Box(Vector3.Zero, new Vector3(0.2f, 1f, 4f), Quaternion.Identity);
        var o = new Obstacle(c, MoverKind.Barrier);
        float yaw = 0f;
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            // 3 degrees every 0.05 s is 60 degrees a second; extrapolated like the spinning bar,
            // the gate would be 120 degrees further on after 2 s. A Barrier must keep its present
            // yaw instead.
            yaw += 3f;
            box.Placement.Rotation = Angles.FromEuler(0f, yaw, 0f);
            o.Refresh(t);
        }
        var later = o.PredictFootprint(2f);
        Assert.Equal(o.Footprint.Center, later.Center, new Tolerance(1e-3f));
        Assert.Equal(o.Footprint.Yaw, later.Yaw, 1);
    }

    /// <summary>
    /// Lets Assert.Equal compare single vectors and, element by element, arrays of floats within
    /// epsilon.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>, IEqualityComparer<Vector2>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        /// <summary>
        /// Values that count as equal must share a hash code, and near values can differ in any
        /// digit, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= epsilon;
        public int GetHashCode(Vector2 obj) => 0;
    }
}
