/*
 * Checks the speed a profile allows at a distance along a run. Expected values come from two
 * formulas: √(lateral × radius) in a bend, and √(v² + 2 × decel × distance) when braking towards a
 * slower place.
 */
using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Tests.Driving;

public sealed class SpeedProfileTests
{
    /// <summary>
    /// Keeps the first run only, so the steps given must share one direction of travel.
    /// </summary>
    private static RouteRun Run(params RouteStep[] steps) => RouteRun.Split(RouteTracer.Trace(new StartItem(1, Vector2.Zero, 0f), steps))[0];

    /// <summary>
    /// At 28 m the braking curve still allows √(2 × 1.6 × 12) ≈ 6.2, above the top speed; past the
    /// end the speed stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]     // far from the end: top speed
    [InlineData(28f, 6f)]
    [InlineData(38f, 2.5298f)] // 2 m before the stop: sqrt(2 × 1.6 × 2)
    [InlineData(40f, 0f)]
    [InlineData(41f, 0f)]
    public void A_straight_run_is_driven_at_top_speed_and_braked_into_its_end(float s, float expected)
    {
        var p = new SpeedProfile(Run(RouteStep.Straight(false, 40f)), topSpeed: 6f, lateral: 2f, decel: 1.6f, endSpeed: 0f);
        Assert.Equal(expected, p.At(s), 3);
    }

    [Fact]
    public void A_bend_is_taken_at_the_speed_its_radius_allows_and_braked_for_ahead_of_it()
    {
        var run = Run(RouteStep.Straight(false, 30f), RouteStep.Arc(false, 90f, 8f), RouteStep.Straight(false, 30f));
        var p = new SpeedProfile(run, topSpeed: 7f, lateral: 2f, decel: 1.5f, endSpeed: 2f);
        float inBend = p.At(30f + 8f * MathF.PI / 4f);
        Assert.Equal(4f, inBend, 1);               // sqrt(2 × 8)
        Assert.Equal(7f, p.At(5f), 3);
        float before = p.At(28f);                  // 2 m before the bend
        Assert.Equal(MathF.Sqrt(16f + 2f * 1.5f * 2f), before, 1);
        Assert.Equal(2f, p.At(run.Length), 3);
    }

    [Fact]
    public void A_cap_on_some_points_slows_the_segments_beside_them()
    {
        var run = Run(RouteStep.Straight(false, 10f), RouteStep.Straight(false, 10f), RouteStep.Straight(false, 10f));
        // Point 2 lies at 20 m, so its cap holds from 10 to 30 m. At 0.5 m braking allows √(9 + 3
        // × 9.5) ≈ 6.1, so top speed remains.
        var p = new SpeedProfile(run, 6f, 2f, 1.5f, 6f, i => i == 2 ? 3f : float.PositiveInfinity);
        Assert.Equal(3f, p.At(15f), 3);
        Assert.Equal(3f, p.At(25f), 3);
        Assert.Equal(6f, p.At(0.5f), 3);
    }
}
