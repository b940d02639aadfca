using Kerbside.Autopilot.Running;
using Kerbside.Autopilot.Tests.Support;
using Kerbside.Content.ParkLevels;
using Kerbside.Engine;

namespace Kerbside.Autopilot.Tests.Running;

/// <summary>
/// The autopilot plays real levels headless through the touch controls: level 1 of every mode,
/// and levels picked by what their route asks for (a reversing manoeuvre, a ramp), so the sample
/// keeps its meaning when the level files are laid out anew.
/// </summary>
public sealed class LevelRunnerTests
{
    public static TheoryData<string, int> Sample()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in LevelTables.Modes) data.Add(mode, 1);
        var cones = LevelFile.LoadMode("Cones");
        // The first level that changes direction twice (a three-point turn) and the first that ends reversing into its bay.
        data.Add("Cones", First(cones, l => Changes(l) >= 2));
        data.Add("Blocks", First(LevelFile.LoadMode("Blocks"), l => l.Route.Count > 0 && l.Route[^1].Reverse));
        data.Add("Plaza", First(LevelFile.LoadMode("Plaza"), l => l.Ramps.Count >= 2));
        return data;
    }

    private static int Changes(LevelData l)
    {
        int n = 0;
        for (int i = 1; i < l.Route.Count; i++) if (l.Route[i].Reverse != l.Route[i - 1].Reverse) n++;
        return n;
    }

    private static int First(LevelSet set, Func<LevelData, bool> wanted) =>
        set.Levels.FirstOrDefault(wanted)?.Number ?? throw new InvalidOperationException($"no level of {set.Mode} fits the sample");

    [Theory]
    [MemberData(nameof(Sample))]
    public void The_autopilot_completes_the_level_with_stars(string mode, int level)
    {
        var o = LevelRunner.Run(mode, level, new RunSettings { Seed = 5 });
        Assert.True(o.Passed, o.Describe());
        Assert.InRange(o.Stars, 1, 3);
        // The seconds left read from the stored score (five points a second) are what the
        // level's clock had left when the car arrived; the clock starts at the play button.
        float left = LevelTables.TimeLimit(mode, level) - o.DrivenSeconds;
        Assert.InRange(o.SecondsLeft, left - 2f, left + 1f);
    }

    public static TheoryData<string, int> FrameRateSample() => new()
    {
        { "Cones", 1 }, { "Cones", 2 }, { "Cones", 3 }, { "Cones", 40 }, { "Plaza", 2 },
    };

    /// <summary>
    /// The same level with the same seed, drawn at 10, 30, 60 and 144 frames a second: the
    /// autopilot moves its fingers in the game's fixed steps, so every figure of the outcome is
    /// the same (the result, the seconds left, the time driven, how far off the route it went).
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameRateSample))]
    public void The_outcome_does_not_depend_on_the_frame_rate(string mode, int level)
    {
        var at60 = LevelRunner.Run(mode, level, new RunSettings { Seed = 3, FrameSeconds = 1f / 60f });
        Assert.NotEqual(Result.Error, at60.Result);
        foreach (float fps in new[] { 10f, 30f, 144f })
        {
            var o = LevelRunner.Run(mode, level, new RunSettings { Seed = 3, FrameSeconds = 1f / fps });
            Assert.True(at60.Encode() == o.Encode(), $"at {fps} frames/s: {o.Describe()}\nat 60 frames/s: {at60.Describe()}");
        }
    }

    [Theory]
    [InlineData(TrafficChoice.On, true)]
    [InlineData(TrafficChoice.Off, false)]
    public void The_traffic_can_be_forced_present_or_absent(TrafficChoice choice, bool present)
    {
        for (int seed = 0; seed < 3; seed++)
        {
            var o = LevelRunner.Run("Cars", 1, new RunSettings { Traffic = choice, Seed = seed });
            Assert.True(o.Passed, o.Describe());
            Assert.Equal(present, o.Traffic);
        }
    }

    [Fact]
    public void A_level_that_cannot_be_played_is_reported_not_thrown()
    {
        Assert.Equal(Result.Error, LevelRunner.Run("Cones", 41).Result);
        Assert.Equal(Result.Error, LevelRunner.Run("Moon", 1).Result);
        Assert.Equal(Result.Error, LevelRunner.Run("Cones", 1, new RunSettings { Car = "Tractor" }).Result);
    }

    [Fact]
    public void A_worker_prints_one_line_per_level_that_reads_back()
    {
        var output = new StringWriter();
        int code = Program.Run(["--worker", "Cones", "1", "2", "--traffic", "off"], output, TextWriter.Null);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(LevelOutcome.Decode).ToList();
        Assert.Equal(0, code);
        Assert.Equal(new[] { 1, 2 }, lines.Select(o => o!.Level));
        Assert.All(lines, o => Assert.True(o!.Passed));
    }
}
