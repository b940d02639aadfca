/*
 * Checks how route steps become runs and what a run reports about its geometry. The helper traces
 * the steps from the origin at heading 0, which points along the second coordinate, and splits the
 * trace where the direction of travel changes. The tests compare lengths, ends, projections and
 * the rear axle's path with values worked out by hand.
 */
using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Tests.Driving;

/// <summary>Routes cut into runs of one direction, and the runs' geometry.</summary>
public sealed class RouteRunTests
{
    private static List<RouteRun> Runs(params RouteStep[] steps) =>
        RouteRun.Split(RouteTracer.Trace(new StartItem(1, Vector2.Zero, 0f), steps));

    [Fact]
    public void A_three_point_turn_is_three_runs_each_starting_where_the_last_stopped()
    {
        var runs = Runs(RouteStep.Straight(false, 6f), RouteStep.Arc(false, -90f, 5.5f), RouteStep.Arc(true, -90f, 5.5f), RouteStep.Straight(false, 10f));
        Assert.Equal(new[] { false, true, false }, runs.Select(r => r.Reverse));
        Assert.Equal(6f + 5.5f * MathF.PI / 2f, runs[0].Length, 2);
        Assert.Equal(5.5f * MathF.PI / 2f, runs[1].Length, 2);
        Assert.Equal(10f, runs[2].Length, 3);
        for (int i = 1; i < runs.Count; i++) Assert.Equal(runs[i - 1].End, runs[i].Start);
        // Both arcs turn the heading by −90 degrees, the reversed one too, so the car ends facing
        // the other way.
        Assert.Equal(-180f, runs[2].EndHeading, 1);
    }

    [Fact]
    public void Past_its_end_a_run_goes_on_straight_in_its_direction_of_travel()
    {
        var runs = Runs(RouteStep.Straight(false, 4f), RouteStep.Straight(true, 3f));
        var back = runs[1];
        // 4 m forward and 3 m back leave the car at 1; 2 m beyond the end is then −1.
        Assert.Equal(new Vector2(0f, 1f), back.End);
        Assert.Equal(new Vector2(0f, -1f), back.EndTravel);
        Assert.Equal(new Vector2(0f, -1f), back.PointAt(back.Length + 2f));
        int seg = 0;
        // The point lies 0.5 m past the end, so the result exceeds the run's length; its 0.2 m
        // sideways offset adds nothing.
        Assert.Equal(back.Length + 0.5f, back.Project(new Vector2(0.2f, 0.5f), ref seg), 3);
    }

    [Fact]
    public void The_projection_does_not_jump_to_a_later_part_of_the_route_that_passes_close_by()
    {
        // Out along x, round a tight loop and back past the start a metre to the side.
        var run = Runs(RouteStep.Straight(false, 10f), RouteStep.Arc(false, 180f, 5f), RouteStep.Straight(false, 10f))[0];
        int seg = 0;
        float s = run.Project(new Vector2(0f, 2f), ref seg);
        Assert.Equal(2f, s, 3);
        // The last leg starts after 10 + 5π ≈ 25.7 m, so this point is near 26.7 m; the 40 m
        // window spans the whole run.
        float later = run.Project(new Vector2(10f, 9f), ref seg, window: 40f);
        Assert.True(later > 20f);
    }

    [Fact]
    public void Zero_length_steps_are_dropped()
    {
        var runs = Runs(RouteStep.Straight(false, 5f), RouteStep.To(false, new Vector2(0f, 5f)), RouteStep.Straight(false, 2f));
        Assert.Single(runs);
        // The points at 0, 5 and 7 m remain.
        Assert.Equal(3, runs[0].Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_long_bend_the_rear_axle_runs_inside_the_centre_s_circle(bool reverse)
    {
        const float rear = 1.35f, radius = 7f;
        var run = Runs(RouteStep.Straight(false, 1f), RouteStep.Arc(reverse, 120f, radius))[^1];
        var path = run.RearAxlePath(rear);
        // The centre of the centre's circle: a right turn from heading 0 pivots about (R, 1) forwards, (−R, 1) backwards.
        var pivot = new Vector2(reverse ? -radius : radius, 1f);
        // The middle is well into the bend, where the axle has settled near √(49 − 1.82) ≈ 6.87 m
        // from the pivot.
        int mid = path.Count / 2;
        Assert.Equal(MathF.Sqrt(radius * radius - rear * rear), Vector2.Distance(path.Point(mid), pivot), 1);
    }
}
