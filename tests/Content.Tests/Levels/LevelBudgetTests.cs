/*
 * Feeds level text through LevelFile.Parse and then LevelBudget.Check, which returns null for
 * levels within budget and otherwise a problem whose message names the file and line. The theory
 * covers single demands that are too large, such as lengths, distances, heights and counts. The
 * other tests hold the opposite side: the game's own levels and a level close to the limits pass,
 * while many acceptable levels can still be too much as one file.
 */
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
        { "a route going round in circles", string.Concat(Enumerable.Repeat("drive turn 360 radius 40\n", 40)), "own.txt:7: the route of level 1 is 1,005.3 m long by here, more than 1,000 m" },
        { "a route of tiny turns", string.Concat(Enumerable.Repeat("drive turn 5 radius 0.001\nreverse turn -5 radius 0.001\n", 6000)), "traces 5001 points by here, more than 5000" },
        { "a route to the far end", "drive to 5000 0\n", "own.txt:4: the route of level 1 is 5,000 m long by here" },
        { "a route out of the area", "drive to 150 0\n", "own.txt:4: the route passes 150 m from the parking centre" },
        { "fifty decks of 100 km", string.Concat(Enumerable.Repeat("deck 0 0 100000 100000 height 1\n", 50)), "own.txt:4: the deck reaches 70,710.7 m" },
        { "a deck as high as a mountain", "deck 0 0 10 10 height 5000\n", "own.txt:4: the deck stands 5,000 m high" },
        { "traffic across the world", "traffic -100000 -100000 to 100000 100000\n", "own.txt:4: the traffic reaches 100,002.6 m" },
        { "an axe of 100 km", "axe 0 0 size 100000 1 1\n", "own.txt:4: the axe is 100,000 m across; a prop is at most 25 m" },
        { "a gate of 100 km", "gate 0 0 open 90 size 1 1 100000\n", "own.txt:4: the gate is 100,000 m across; a prop is at most 25 m" },
        { "a wall of 100 km", "wall 0 0 size 100000 1 1\n", "own.txt:4: the wall is 100,000 m across; an obstacle is at most 25 m" },
        { "a prop of 30 m", "pole 0 0 size 1 30 1\n", "own.txt:4: the pole is 30 m across; a prop is at most 25 m" },
        { "a long traffic lane", "traffic -60 0 to 60 0\n", "own.txt:4: the traffic lane is 120 m long; a lane is at most 100 m" },
        { "a row of blocks beyond the edge", "row block -95 0 95 0 step 1 size 20 1 20\n", "own.txt:4: the block reaches" },
        { "a road beyond the edge", "road 150 0 8 60\n", "own.txt:4: the road reaches" },
        { "a level of many big props", string.Concat(Enumerable.Range(0, 200).Select(i => $"pole {i % 20 * 4 - 40} {i / 20 * 4 - 20} size 1 20 1\n")), "own.txt:2: the levels up to level 1 take the validator" },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void A_level_that_would_cost_too_much_to_build_is_refused_on_its_line(string what, string items, string expected)
    {
        var set = LevelFile.Parse(Head + items, "own.txt");

        var problem = LevelBudget.Check(set);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem!.Message);
        // The message may quote large numbers but must stay short; the label only identifies the
        // row when this fails.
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
    public void A_file_of_levels_each_within_budget_is_refused_when_they_cost_too_much_together()
    {
        // Forty levels of 2,000 dashes each: 80,000 dashes and their objects, over the file's 100,000.
        string text = "mode Cones\n" + string.Concat(Enumerable.Range(1, 40).Select(n =>
            $"level {n}\nstart 0 -20 heading 90\nline -50 0 50 0 dash 0.05\nline -50 2 50 2 dash 0.05\nline -50 4 50 4 dash 0.05\n"));
        var set = LevelFile.Parse(text, "own.txt");
        // Each line paints 100 / (2 × 0.05) = 1,000 dashes, the most one line may have, so every
        // level passes alone. The refusal below can then come only from the total: 3,000 dashes a
        // level, 120,000 for all forty.
        Assert.All(set.Levels, l => Assert.Null(LevelBudget.Check(l, "own.txt")));

        var problem = LevelBudget.Check(set);

        Assert.NotNull(problem);
        Assert.Contains("objects, more than 100000 in one file", problem!.Message);
        Assert.StartsWith("own.txt:", problem.Message);
    }

    [Fact]
    public void A_level_at_the_edge_of_the_budget_is_accepted()
    {
        // Each demand stays just under or well inside its limit: the line has 180 / 0.4 = 450
        // dashes, the traffic lane is 70 × √2 = 99 m of the 100 allowed, and the route is 6 × 160
        // = 960 m of 1,000.
        var set = LevelFile.Parse(Head + "line -90 0 90 0 dash 0.2\ntraffic -35 -35 to 35 35\n" + string.Concat(Enumerable.Repeat("drive 80\nreverse 80\n", 6)), "own.txt");
        Assert.Null(LevelBudget.Check(set));
    }
}
