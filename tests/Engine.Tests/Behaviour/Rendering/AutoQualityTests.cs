using Kerbside.Engine;

namespace Kerbside.Engine.Tests.Behaviour.Rendering;

/// <summary>The automatic quality against machines of known cost per rung.</summary>
public class AutoQualityTests
{
    /// <summary>Plays <paramref name="seconds"/> of frames whose time is the cost of the rung in force; answers the rung at each frame.</summary>
    private static List<int> Play(AutoQuality auto, Func<int, float> cost, float seconds)
    {
        var rungs = new List<int>();
        for (float t = 0f; t < seconds;)
        {
            float dt = cost(auto.Rung);
            auto.Frame(dt);
            rungs.Add(auto.Rung);
            t += dt;
        }
        return rungs;
    }

    [Theory]
    // Frame time per rung at a 60 Hz display: only rung 3 and below are on time (16.7 ms).
    [InlineData(new[] { 0.040f, 0.032f, 0.024f, 0.016f, 0.014f, 0.012f, 0.010f, 0.008f }, 3)]
    // A machine that is on time everywhere keeps the best rung.
    [InlineData(new[] { 0.012f, 0.011f, 0.010f, 0.009f, 0.008f, 0.007f, 0.006f, 0.005f }, 0)]
    // A machine too slow for every rung ends at the cheapest one and stays there.
    [InlineData(new[] { 0.200f, 0.180f, 0.150f, 0.120f, 0.100f, 0.090f, 0.080f, 0.070f }, 7)]
    public void Settles_on_the_best_rung_that_holds_the_refresh_rate_without_flickering(float[] costs, int expected)
    {
        var auto = new AutoQuality(60f);
        var rungs = Play(auto, r => costs[r], 600f);
        Assert.Equal(expected, rungs[^1]);
        // After the first twenty seconds, the picture is at the settled rung nearly all the time...
        var late = rungs.Skip(rungs.Count / 30).ToList();
        double share = late.Count(r => r == expected) / (double)late.Count;
        Assert.True(share > 0.97, $"{share:P1} of frames at rung {expected}");
        // ...and the tries of the rung above get rarer (waits of 4, 8, ... 128 s): ten minutes
        // hold about nine tries, where a try every window would make thousands of changes.
        Assert.True(auto.Changes <= 20, $"{auto.Changes} changes");
        if (expected == 0) Assert.Equal(0, auto.Changes);
    }

    [Fact]
    public void Hitches_and_nonsense_frame_times_are_not_counted()
    {
        var auto = new AutoQuality(60f);
        for (int i = 0; i < 1000; i++) auto.Frame(i % 2 == 0 ? 0.5f : 0.010f);
        for (int i = 0; i < 100; i++) { auto.Frame(float.NaN); auto.Frame(-1f); auto.Frame(0f); }
        Assert.Equal(0, auto.Rung);
        Assert.Equal(0, auto.Changes);
    }

    [Fact]
    public void A_new_scene_is_measured_afresh_and_a_lighter_one_climbs_back_soon()
    {
        var auto = new AutoQuality(60f);
        // A heavy scene pushes it down...
        Play(auto, r => r < 5 ? 0.030f : 0.012f, 30f);
        Assert.Equal(5, auto.Rung);
        // ...half a window of the next scene's first frames says nothing...
        auto.Restart();
        for (int i = 0; i < AutoQuality.Window - 1; i++) auto.Frame(0.030f);
        auto.Restart();
        Assert.Equal(5, auto.Rung);
        // ...and a light scene gets the best rung back within half a minute.
        Play(auto, _ => 0.008f, 30f);
        Assert.Equal(0, auto.Rung);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(144f)]
    public void The_refresh_rate_to_hold_falls_back_to_60_when_unknown(float hz)
    {
        var auto = new AutoQuality(hz);
        float expected = hz == 144f ? 1f / 144f : 1f / 60f;
        Assert.Equal(expected, auto.Period, 6);
    }

    [Fact]
    public void The_fixed_choices_are_rungs_of_the_ladder_and_parse_as_players_write_them()
    {
        Assert.Equal(new QualityLevel(4, ShadowQuality.High, 1f), QualityLadder.Rungs[QualityLadder.RungOf("high")!.Value]);
        Assert.Equal(0, QualityLadder.Rungs[QualityLadder.RungOf("low")!.Value].Msaa);
        Assert.Equal(ShadowQuality.Off, QualityLadder.Rungs[QualityLadder.RungOf("low")!.Value].Shadows);
        Assert.Null(QualityLadder.RungOf("auto"));
        Assert.Equal("medium", QualityLadder.Parse(" Medium "));
        Assert.Null(QualityLadder.Parse("ultra"));
        Assert.Null(QualityLadder.Parse(null));
        // Every rung costs no more than the one above it.
        for (int i = 1; i < QualityLadder.Rungs.Count; i++)
        {
            var a = QualityLadder.Rungs[i - 1];
            var b = QualityLadder.Rungs[i];
            Assert.True(b.Msaa <= a.Msaa && b.Shadows <= a.Shadows && b.RenderScale <= a.RenderScale, $"rung {i}");
        }
    }
}
