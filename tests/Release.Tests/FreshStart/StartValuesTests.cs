using System.Globalization;
using System.Text.RegularExpressions;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Release.Tests.FreshStart;

/// <summary>
/// What a player gets from a game started afresh, through the real start of the game's own
/// process (not a reset inside the test process, which would see only the values a reset
/// writes): the autopilot completes Cones level 1 headless, and the score the game stored is
/// five points for every second left on the clock.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed partial class StartValuesTests(GameProcess game)
{
    [GeneratedRegex(@"^Autopilot: Cones level 1: LevelCompleted after (?<driven>[0-9.]+) s of driving, score (?<score>[0-9]+)$", RegexOptions.Multiline)]
    private static partial Regex Completed();

    [Fact]
    public void A_fresh_game_scores_five_points_a_second_left()
    {
        var run = game.Run(["--headless", "--autopilot", "--scene", "Cones", "--level", "1", "--frames", "3000"], game.NewHome());
        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        var m = Completed().Match(run.Error);
        Assert.True(m.Success, "the autopilot did not complete Cones level 1: " + run);
        int score = int.Parse(m.Groups["score"].Value, CultureInfo.InvariantCulture);
        float driven = float.Parse(m.Groups["driven"].Value, CultureInfo.InvariantCulture);
        // The clock starts at the play button and shows whole seconds.
        float left = LevelTables.TimeLimit("Cones", 1) - driven;
        Assert.True(score % 5 == 0 && score / 5f >= left - 2f && score / 5f <= left + 1f,
            $"a score of {score} for {left:0.0} s left is not five points a second");
    }
}
