/*
 * Feeds MotionHistory made-up motion with a known period and compares the period it finds, and the
 * positions it foretells, with the formula behind the motion. Time is just a number passed to
 * Record, so no game or clock is needed.
 */
using System.Numerics;
using Kerbside.Autopilot.Sensing;

namespace Kerbside.Autopilot.Tests.Sensing;

/// <summary>Repeating motion is recognised by its period and foretold from one period back.</summary>
public sealed class MotionHistoryTests
{
    /// <summary>
    /// Samples both functions 60 times a second; yaw is given in degrees and turned into radians
    /// here.
    /// </summary>
    private static void Record(MotionHistory h, float from, float to, Func<float, Vector3> at, Func<float, float> yaw)
    {
        for (float t = from; t <= to; t += 1f / 60f)
            h.Record(t, at(t), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw(t) * MathF.PI / 180f));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(7.5f)]
    [InlineData(20f)]
    public void A_shuttle_going_back_and_forth_is_foretold_from_its_last_trip(float period)
    {
        var h = new MotionHistory();
        Vector3 At(float t)
        {
            // Each spot is passed twice a period in opposite directions: with a period of 3 s the
            // shuttle is 3 m out at 0.75 s and again at 2.25 s. Matching position alone would not
            // give the period.
            float phase = t % period / period; // out for half the period, back for the other half
            float x = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
            return new Vector3(6f * x, 0f, 0f);
        }
        Record(h, 0f, period * 1.6f + 2.5f, At, _ => 0f);
        Assert.NotNull(h.Period);
        Assert.Equal(period, h.Period!.Value, 1);
        float now = period * 1.6f + 2.5f;
        foreach (float ahead in new[] { 0.5f, 1.3f, period * 0.7f })
        {
            Assert.True(h.TryPredict(now + ahead, out var p, out _));
            // At the shortest period the shuttle moves at 4 m/s, so 0.15 m allows a timing error
            // of about 0.04 s.
            Assert.True(Vector3.Distance(At(now + ahead), p) < 0.15f, $"{ahead} s ahead: {p} for {At(now + ahead)}, period {h.Period}");
        }
    }

    [Fact]
    public void A_pendulum_s_swing_is_found_from_its_turning()
    {
        var h = new MotionHistory();
        // Swings between 2 and 88 degrees while the position stays put, so only the rotation can
        // reveal the 5 s period.
        float Yaw(float t) => 45f + 43f * MathF.Sin(2f * MathF.PI * t / 5f);
        Record(h, 0f, 12f, _ => Vector3.Zero, Yaw);
        Assert.Equal(5f, h.Period!.Value, 1);
    }

    [Fact]
    public void Still_or_never_repeating_motion_has_no_period()
    {
        var still = new MotionHistory();
        Record(still, 0f, 10f, _ => Vector3.One, _ => 30f);
        Assert.Null(still.Period);
        var away = new MotionHistory();
        // Moves off at 1 m/s and never returns to an earlier place, so there is no period and
        // TryPredict must answer false.
        Record(away, 0f, 10f, t => new Vector3(t, 0f, 0f), _ => 0f);
        Assert.Null(away.Period);
        Assert.False(away.TryPredict(11f, out _, out _));
    }
}
