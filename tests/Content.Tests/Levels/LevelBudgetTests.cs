using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>
/// Level files within every limit of the reader that would still have the game build for minutes
/// or run out of memory: each is refused on the line that asks too much, before anything is built.
/// </summary>
public class LevelBudgetTests
{
    private const string Head = "mode Cones\nlevel 1\nstart 0 -20 heading 90\n";

    public static TheoryData<string, string, string> OverBudget => new()
    {
        { "a line of two billion dashes", "line -100000 0 100000 0 dash 0.0001\n", "own.txt:4: the line reaches 100,000.1 m from the parking centre" },
        { "a short line of a million dashes", "line -50 0 50 0 dash 0.0001\n", "own.txt:4: this line paints 500000 dashes, more than 1000" },
        { "400 turns of a 100 km circle", string.Concat(Enumerable.Repeat("drive turn 360 radius 99999\n", 400)), "own.txt:4: the route of level 1 is 628,312.2 m long by here" },
        { "a route going round in circles", string.Concat(Enumerable.Repeat("drive turn 360 radius 50\n", 40)), "own.txt:10: the route of level 1 is 2,199.1 m long by here, more than 2,000 m" },
        { "a route of tiny turns", string.Concat(Enumerable.Repeat("drive turn 5 radius 0.001\nreverse turn -5 radius 0.001\n", 6000)), "traces 10001 points by here, more than 10000" },
        { "a route to the far end", "drive to 5000 0\n", "own.txt:4: the route goes to a point 5,000 m from the parking centre" },
        { "fifty decks of 100 km", string.Concat(Enumerable.Repeat("deck 0 0 100000 100000 height 1\n", 50)), "own.txt:4: the deck reaches 70,710.7 m" },
        { "a deck as high as a mountain", "deck 0 0 10 10 height 5000\n", "own.txt:4: the deck stands 5,000 m high" },
        { "traffic across the world", "traffic -100000 -100000 to 100000 100000\n", "own.txt:4: the traffic reaches 100,002.6 m" },
        { "an axe of 100 km", "axe 0 0 size 100000 1 1\n", "own.txt:4: the axe reaches 50,000 m" },
        { "a gate of 100 km", "gate 0 0 open 90 size 1 1 100000\n", "own.txt:4: the gate reaches 50,000 m" },
        { "a wall of 100 km", "wall 0 0 size 100000 1 1\n", "own.txt:4: the wall reaches 50,000" },
        { "a row of huge blocks", "row block -190 0 190 0 step 1 size 60 1 60\n", "own.txt:4: the block reaches" },
        { "thousands of big blocks", string.Concat(new[] { -30, -10, 10, 30 }.Select(z => $"row block -120 {z} 120 {z} step 0.25 size 100 1 100\n")), "cells of the validator's 4 m grid, more than 2000000" },
        { "a road beyond the edge", "road 250 0 8 60\n", "own.txt:4: the road reaches" },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void A_level_that_would_cost_too_much_to_build_is_refused_on_its_line(string what, string items, string expected)
    {
        var set = LevelFile.Parse(Head + items, "own.txt");

        var problem = LevelBudget.Check(set);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem!.Message);
        Assert.True(problem.Message.Length <= 300, what);
    }

    [Fact]
    public void Every_level_of_the_game_is_within_budget()
    {
        foreach (var mode in LevelTables.Modes)
        {
            var set = LevelFile.LoadMode(mode);
            Assert.Null(LevelBudget.Check(set));
        }
    }

    [Fact]
    public void A_level_at_the_edge_of_the_budget_is_accepted()
    {
        var set = LevelFile.Parse(Head + "line -190 0 190 0 dash 0.2\ntraffic -190 -190 to 190 190\n" + string.Concat(Enumerable.Repeat("drive 150\nreverse 150\n", 6)), "own.txt");
        Assert.Null(LevelBudget.Check(set));
    }
}
