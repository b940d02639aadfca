/*
 * Checks a slip-to-grip curve by its values, its shape and the slip solved from it. The expected
 * values follow from a parabola up to the extremum, a smooth step down to the asymptote and a
 * constant after it. The last test feeds SolveSlip's answer back through Evaluate, so it relies on
 * the curve the other tests pin down.
 */
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class FrictionCurveTests
{
    private static readonly FrictionCurve Forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]   // halfway up the parabola
    [InlineData(0.4f, 1f)]      // the extremum
    [InlineData(-0.4f, 1f)]     // either sign of slip
    [InlineData(0.6f, 0.75f)]   // halfway down the smooth step
    [InlineData(0.8f, 0.5f)]    // the asymptote
    [InlineData(50f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void The_curve_passes_through_its_points(float slip, float expected) =>
        Assert.Equal(expected, Forward.Evaluate(slip), 4);

    [Fact]
    public void The_curve_rises_to_the_extremum_then_falls_to_the_asymptote_and_scales_with_stiffness()
    {
        float previous = 0f;
        for (float s = 0.01f; s <= 0.4f; s += 0.01f)
        {
            Assert.True(Forward.Evaluate(s) >= previous);
            previous = Forward.Evaluate(s);
        }
        // previous carries over from the rising loop, so the first falling sample is compared with
        // the top of the rise.
        for (float s = 0.41f; s <= 1.2f; s += 0.01f)
        {
            Assert.True(Forward.Evaluate(s) <= previous + 1e-6f);
            previous = Forward.Evaluate(s);
        }
        var stiff = Forward with { Stiffness = 2f };
        Assert.Equal(2f, stiff.Evaluate(0.4f), 4);
        Assert.Equal(1f, stiff.Evaluate(3f), 4);
        Assert.Equal(2f, stiff.Peak, 4);
    }

    [Fact]
    public void An_extremum_beyond_the_asymptote_slip_peaks_there_and_then_drops_to_the_asymptote()
    {
        // With the extremum at slip 1, past the asymptote slip 0.8, there is no falling stretch:
        // slip 0.5 gives 1 − 0.5² = 0.75, and just past 1 the grip is 0.5.
        var ramp = new FrictionCurve(1f, 1f, 0.8f, 0.5f, 1f); // the game's ramp grip
        Assert.Equal(0.75f, ramp.Evaluate(0.5f), 4);
        Assert.Equal(1f, ramp.Evaluate(1f), 4);
        Assert.Equal(0.5f, ramp.Evaluate(1.01f), 4);
    }

    [Theory]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 0.05f, 0.1f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 3f, 0.1f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 3f, 10f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 0.3f, 50f)]
    [InlineData(1f, 1f, 0.8f, 0.5f, 2f, 2f)]
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.9f, 1.5f)]
    public void The_implicit_slip_is_the_smallest_that_balances_its_own_grip(float xe, float ve, float xa, float va, float target, float k)
    {
        var curve = new FrictionCurve(xe, ve, xa, va, 1f);
        float u = curve.SolveSlip(target, k);
        Assert.InRange(u, 0f, target);
        // For the row with target 2 and k 2, u = 0.5 balances: 0.5 + 2 × 0.75 = 2.
        Assert.True(MathF.Abs(u + k * curve.Evaluate(u) - target) < 1e-3f * MathF.Max(1f, target) || u == xe,
            $"u {u}: {u + k * curve.Evaluate(u)} ≠ {target}");
        // Falling grip can make the sum fall again and meet the target more than once, so up to
        // 200 smaller slips must all stay below it.
        for (float s = 0f; s < u - 1e-3f; s += u / 200f)
            Assert.True(s + k * curve.Evaluate(s) < target, $"a smaller slip {s} already balances");
    }
}
