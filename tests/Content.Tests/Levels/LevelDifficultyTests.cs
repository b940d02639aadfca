using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>The difficulty measure on small levels: each part counts, and the shipped curves rise.</summary>
public sealed class LevelDifficultyTests
{
    private static LevelData Level(string mode, int n, string body) =>
        LevelFile.Parse($"mode {mode}\nlevel {n}\n  start 0 -20 heading 0\n  road 0 0 12 50\n{body}", mode + ".txt").Levels[0];

    [Fact]
    public void Each_part_of_a_level_makes_it_harder()
    {
        var plain = LevelDifficulty.Of(Level("Cones", 5, "  drive 30"), "Cones");
        Assert.Equal(30f, plain.RouteMetres, 1);
        Assert.Equal(0, plain.DirectionChanges);
        Assert.True(plain.TightestClearance >= LevelDifficulty.OpenClearance, $"clearance {plain.TightestClearance}");

        var tight = LevelDifficulty.Of(Level("Cones", 5, "  cone 1.8 0\n  drive 30"), "Cones");
        // The cone's side is 1.575 m from the centre line, the car's 1 m: 0.575 m between them.
        Assert.Equal(0.575f, tight.TightestClearance, 2);
        Assert.True(tight.Score > plain.Score);

        var back = LevelDifficulty.Of(Level("Cones", 5, "  drive 30\n  reverse 10"), "Cones");
        Assert.Equal(1, back.DirectionChanges);
        Assert.Equal(10f / CarEnvelope.ReverseSpeed, back.ReverseSeconds, 2);
        Assert.True(back.Score > plain.Score + 1f);

        var hazard = LevelDifficulty.Of(Level("Blocks", 3, "  axe 2.5 0\n  drive 30"), "Blocks");
        Assert.Equal(1, hazard.Hazards);
        var beside = LevelDifficulty.Of(Level("Blocks", 3, "  axe 5.5 0\n  drive 30"), "Blocks");
        Assert.Equal(0, beside.Hazards);

        var traffic = LevelDifficulty.Of(Level("Cones", 5, "  road 0 5 40 6.6 yaw 90\n  traffic -16 5 to 16 5\n  drive 30"), "Cones");
        Assert.Equal(1, traffic.TrafficCrossings);

        // The autopilot's time, when given, stands in for the route's estimate.
        float limit = LevelTables.TimeLimit("Cones", 5);
        Assert.Equal(0.5f, LevelDifficulty.Of(Level("Cones", 5, "  drive 30"), "Cones", 0.5f * limit).TimeShare, 3);
    }

    [Theory]
    [InlineData("Blocks")]
    [InlineData("Cars")]
    [InlineData("Cones")]
    [InlineData("Plaza")]
    public void The_teaching_levels_get_harder_step_by_step(string mode)
    {
        var set = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "Levels", mode + ".txt"));
        var scores = Enumerable.Range(1, 10).Select(n => LevelDifficulty.Of(set.Get(n)!, mode).Score).ToList();
        // Level 1 is the gentlest of the ten and level 10 among the hardest; no step up is more than 3.5 points.
        Assert.True(scores[0] == scores.Min(), string.Join(" ", scores));
        Assert.True(scores[9] >= scores.OrderDescending().ElementAt(2), string.Join(" ", scores));
        for (int i = 1; i < scores.Count; i++)
            Assert.True(scores[i] - scores[i - 1] <= 3.5f, $"{mode} {i + 1}: {scores[i - 1]:0.0} to {scores[i]:0.0}");
    }
}
