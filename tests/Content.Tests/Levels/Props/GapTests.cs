/*
 * Checks how moving props and the car's route share the road. Level builds a straight road with
 * one prop, and Gap measures that prop with GapCheck against samples of the route. The remaining
 * tests look at the same geometry through the messages of LevelValidator and PropChecks.
 */
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.Content.Tests.ParkLevels.Props;

/// <summary>The fair-gap check and the rules for the reversing part of the route, on small levels.</summary>
public sealed class GapTests
{
    private static LevelData Level(string mode, int level, string props, string route = "drive 35") =>
        LevelFile.Parse($"""
            mode {mode}
            level {level}
              start 0 -20 heading 0
              road 0 0 40 50
              bay 0 15 heading 0
              trigger 0 17 2 1
              {props}
              {route}
            """, mode + ".txt").Levels[0];

    private static GapCheck.Result Gap(string mode, int level, string prop)
    {
        var l = Level(mode, level, prop);
        var layout = LevelLayout.Of(l);
        // Measures the first prop only, so a caller should pass just one.
        return GapCheck.Measure(PropRig.Of(l.Props[0], mode, level, 0f)!, PropChecks.Sample(l, layout));
    }

    [Fact]
    public void A_slower_boom_leaves_a_longer_window_and_one_out_of_reach_none_to_wait_for()
    {
        var slow = Gap("Blocks", 3, "axe 2.6 0 speed 10 size 0.25 0.2 2.8 at 1.12");
        var fast = Gap("Blocks", 3, "axe 2.6 0 speed 40 size 0.25 0.2 2.8 at 1.12");
        Assert.True(slow.Crosses && fast.Crosses);
        Assert.True(slow.Window > fast.Window + 1f, $"slow {slow.Window} s, fast {fast.Window} s");
        Assert.True(slow.Window >= GapCheck.FairWindow);
        // The same boom as the fast one, moved from x = 2.6 out to x = 6, where it no longer meets
        // the route.
        Assert.False(Gap("Blocks", 3, "axe 6 0 speed 40 size 0.25 0.2 2.8 at 1.12").Crosses);
    }

    [Theory]
    [InlineData("axe 1.8 0 speed 50 size 0.25 0.2 3.2 at 1.12", "leaves no fair gap")]   // a fast boom deep in the lane
    [InlineData("axe 2.2 0 speed 10 size 0.25 0.2 2.8 at 1.12", null)]   // a slow boom whose tip sweeps 0.2 m into the car's way
    public void The_validator_wants_a_fair_gap(string prop, string? expected)
    {
        // Issues about the rest of this bare level fall on other lines and are ignored. A null
        // expectation means no issue at all for the prop.
        var issues = LevelValidator.Validate(Level("Blocks", 3, prop), "Blocks", "Blocks.txt").Where(i => i.Line == 7).ToList();
        if (expected is null) Assert.True(issues.Count == 0, string.Join("\n", issues));
        else Assert.Contains(issues, i => i.Message.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Blocks", 3, "axe 2.6 2 speed 10 size 0.25 0.2 2.8 at 1.12", "can reach the route where the car reverses")]
    [InlineData("Cones", 9, "traffic -16 4 to 16 4", "crosses the route where the car reverses")]
    public void Nothing_moving_crosses_the_route_where_the_car_reverses(string mode, int level, string prop, string expected)
    {
        // Forward past the prop, then back over it again.
        var l = Level(mode, level, prop, "drive 30\n  reverse 18");
        // The car drives from z = -20 to 10 and backs up to -8, so the props at z = 2 and z = 4
        // lie on the stretch it reverses over.
        var issues = PropChecks.Check(l, mode, LevelLayout.Of(l));
        Assert.Contains(issues, i => i.Message.Contains(expected, StringComparison.Ordinal));
    }
}
