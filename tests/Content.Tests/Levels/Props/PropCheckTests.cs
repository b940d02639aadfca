using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.Content.Tests.ParkLevels.Props;

/// <summary>The prop checks on one small level: a 40 m wide road, the route straight up the middle from z = −20 to the bay at z = 15.</summary>
public sealed class PropCheckTests
{
    private static List<PropChecks.Issue> Check(string mode, int level, string props)
    {
        string text = $"""
            mode {mode}
            level {level}
              start 0 -20 heading 0
              road 0 0 40 50
              bay 0 15 heading 0
              trigger 0 17 2 1
            {props}
              drive 35
            """;
        var data = LevelFile.Parse(text, mode + ".txt").Levels[0];
        return PropChecks.Check(data, mode, LevelLayout.Of(data));
    }

    [Theory]
    // Moving hazards may cross the route; the driver waits for a gap.
    [InlineData("Blocks", 3, "axe 2.5 0", null)]
    [InlineData("Blocks", 6, "axe 8 0 size 1.2 1.2 1.2 at 0.6 target -8 0", null)]
    [InlineData("Cars", 2, "axe 0 0 yaw 90 size 0.4 0.4 3 at 3.6", null)]
    [InlineData("Cones", 9, "axe -2.5 0 tipped 0 0 80", null)]
    [InlineData("Cones", 9, "gate -2.5 0 yaw 90 open 0 size 0.2 1.2 4.5", null)]
    [InlineData("Cones", 9, "pole -2.5 0 yaw 90 size 0.15 4.5 0.15 at 1", null)]
    [InlineData("Cones", 9, "traffic -16 5 to 16 5", null)]
    [InlineData("Cones", 9, "arrow 0 15 low 2.6 high 5.6", null)]
    [InlineData("Cones", 9, "spinner 6 5 at 2 size 0.2 1.5 1.5 speed 40", null)]
    // Hazards and the start, the bay, obstacles and the ground.
    [InlineData("Blocks", 6, "axe 8 0 size 1.2 1.2 1.2 at 0.6", "shuttles, so it needs a target")]
    [InlineData("Blocks", 3, "axe 2.5 -20", "can reach the car standing at the start")]
    [InlineData("Blocks", 3, "axe 2.5 15", "can reach the bay")]
    [InlineData("Blocks", 3, "axe 2.5 0\n  block 4 0", "sweeps into the block of line 8")]
    [InlineData("Cars", 2, "axe 0 0 size 0.4 0.4 3 at 2", "strikes the ground")]
    [InlineData("Cars", 4, "axe 6 0 yaw 90 at 2.5", "give it a yaw of 0 or 180")]
    [InlineData("Cars", 4, "axe 1 0 at 2.5", "stands its post in the route")]
    [InlineData("Cones", 9, "axe -2.5 0 tipped -80 0 0", "not an attitude the swing can blend to")]
    // The axe table's hazards reach into the car's way; 0.4 m beside it is not enough.
    [InlineData("Blocks", 3, "axe 3.4 0", "never crosses the route")]
    // (A "Cars" 4 sail turns about the world x axis: beside a route along z it never reaches into it.)
    [InlineData("Cars", 4, "axe 3 0 at 2.5 size 0.4 0.4 2", "never crosses the route")]
    // Gates and poles.
    [InlineData("Cones", 9, "gate -2.5 0 yaw 90 open 270 size 0.2 1.2 4.5", "a gate opens by at most 90")]
    [InlineData("Cones", 9, "gate -2.5 0 yaw 90 open 0 size 0.2 1.2 4.5 distance 10", "give it a distance of at least 12")]
    [InlineData("Cones", 9, "gate -1.5 0 yaw 90 open 180 size 0.2 1.2 3.5", "still reaches the route near")]
    [InlineData("Cones", 9, "pole -2.5 0 yaw 90 size 0.15 4.5 0.15 at 1 distance 8", "give it a distance of at least 10")]
    [InlineData("Cones", 9, "pole -2.5 0 yaw 90 size 0.15 4.5 0.15 at 1 lowered 15 0 0", "still reaches the route near")]
    // Traffic lanes.
    [InlineData("Cones", 9, "traffic -6 5 to 6 5", "give it at least 14 m")]
    [InlineData("Cones", 9, "traffic -24 5 to 16 5", "leaves the flat road near")]
    [InlineData("Cones", 9, "traffic -16 -20 to 16 -20", "runs over the car standing at the start")]
    [InlineData("Cones", 9, "traffic -16 15 to 16 15", "runs through the bay")]
    [InlineData("Cones", 9, "traffic -16 5 to 16 5\n  cone 12 5.5", "runs into the cone of line 8")]
    [InlineData("Cones", 9, "traffic -16 -14.8 to 16 -14.8", "crosses the route 1 m from the start")]
    [InlineData("Cones", 9, "traffic -10 5 to 10 5", "turns its car back within 2 m of the route")]
    // Scenery.
    [InlineData("Cones", 9, "arrow 0 15 low 2.5 high 4", "give them at least 2.5 m")]
    [InlineData("Cones", 9, "spinner 1.5 5 at 1 size 0.2 1.5 1.5 speed 40", "fans stand out of reach")]
    [InlineData("Cones", 9, "blinker 0.5 5 at 1", "stands its post in the route")]
    public void Props_are_checked(string mode, int level, string props, string? expected)
    {
        var issues = Check(mode, level, "  " + props);
        if (expected is null) Assert.True(issues.Count == 0, string.Join("\n", issues));
        else
        {
            Assert.True(issues.Exists(i => i.Message.Contains(expected, StringComparison.Ordinal)), $"wanted '{expected}', got:\n" + string.Join("\n", issues));
            Assert.All(issues, i => Assert.Equal(7, i.Line));
        }
    }
}
