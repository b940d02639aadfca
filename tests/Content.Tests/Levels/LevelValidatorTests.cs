/*
 * Tests LevelValidator by changing one sound level a little at a time. The fixture must pass
 * without issues, which is what lets an issue in a changed copy be put down to the edit. Faults
 * holds the edits and the line to be blamed, and Expected holds the wording to look for, joined to
 * it by the fault's name. A separate level covers ramps, which the Cones fixture may not have.
 */
using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>The validator on a small level that passes, and on copies of it with one fault each.</summary>
public sealed class LevelValidatorTests
{
    // A lane along +x into a slot lined with cones; every fault below is one edit of it.
    private const string Good = """
        mode Cones
        level 1
        start -7.3 0 heading 90
        road -2 0 6 16 yaw 90
        road 9.25 0 3.9 6.5 yaw 90
        bay 9 0 heading 90
        trigger 11.3 0 1.8 1 yaw 90
        row cone -10.35 3.35 6.35 3.35 step 1.3
        row cone -10.35 -3.35 6.35 -3.35 step 1.3
        row cone -10.35 -2.1 -10.35 2.1 step 1.4
        row cone 6.35 2.3 12.85 2.3 step 1.3
        row cone 6.35 -2.3 12.85 -2.3 step 1.3
        row cone 12.85 -1.15 12.85 1.15 step 1.15
        drive 16.6
        """;

    /// <summary>
    /// The fixtures hold a single level, so the demand for a complete set is switched off.
    /// </summary>
    private static IReadOnlyList<LevelIssue> Check(string text) =>
        LevelValidator.Validate(LevelFile.Parse(text, "Cones.txt"), requireAllLevels: false);

    [Fact]
    public void The_fixture_itself_passes()
    {
        // If this fails, look here first: the results of the fault cases mean little until the
        // fixture is clean again.
        Assert.Empty(Check(Good));
    }

    public static TheoryData<string, string, string, int> Faults => new()
    {
        { "start off the road", "start -7.3 0 heading 90", "start -7.3 5 heading 90", 3 },
        { "start in an obstacle", "drive 16.6", "block -7 0\ndrive 16.6", 3 },
        { "wrong heading", "start -7.3 0 heading 90", "start -7.3 0 heading 0", 3 },
        { "no trigger", "trigger 11.3 0 1.8 1 yaw 90\n", "", 2 },
        { "unreachable bay", "drive 16.6", "block 0 0.5\ndrive 16.6", 14 },
        { "ramp without the ramp rule", "drive 16.6", "ramp -2 10 4 8 from 0 to 1.1\ndrive 16.6", 14 },
        { "floating block", "drive 16.6", "block 0 2.3 size 0.6 1 0.6 at 1\ndrive 16.6", 14 },
        { "overlapping obstacles", "drive 16.6", "block 0 2.3 size 0.6 1 0.6\nblock 0.3 2.3 size 0.6 1 0.6\ndrive 16.6", 15 },
        { "gap in the lining", "row cone 12.85 -1.15 12.85 1.15 step 1.15\n", "", 2 },
        { "turn too tight", "drive 16.6", "drive 8\ndrive turn 20 radius 3\ndrive turn -20 radius 3\ndrive 6", 15 },
        { "trigger at the bay's mouth", "trigger 11.3 0 1.8 1 yaw 90", "trigger 6.7 0 1.8 1 yaw 90", 7 },
        { "route ends short of the bay", "drive 16.6", "drive 10", 14 },
    };

    /// <summary>
    /// Fragments, not whole messages, so measured values can vary. Each name in Faults needs an
    /// entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new()
    {
        ["start off the road"] = "the start at (-7.3, 5) is off the road",
        ["start in an obstacle"] = "the start overlaps the block of line 14",
        ["wrong heading"] = "the start heading is 0 but the game stages Cones level 1 at 90",
        ["no trigger"] = "the level has no trigger \"LevelComplete\"",
        ["unreachable bay"] = "the block at (0, 0.5) stands in the route",
        ["ramp without the ramp rule"] = "Cones level 1 may have no ramp",
        ["floating block"] = "the block at (0, 2.3) floats 1 m above what is under it",
        ["overlapping obstacles"] = "the block at (0.3, 2.3) overlaps the block of line 14",
        ["gap in the lining"] = "the drivable area is open near",
        ["turn too tight"] = "tighter than 5 m",
        ["trigger at the bay's mouth"] = "before it is inside the bay",
        ["route ends short of the bay"] = "not wholly inside the bay's lines",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_found_on_the_line_of_the_offending_item(string fault, string replace, string with, int line)
    {
        // Replace returns the text unchanged when it finds no match, so an edit of the fixture
        // could quietly turn a case into a test of the good level.
        Assert.Contains(replace, Good);
        var issues = Check(Good.Replace(replace, with));
        string want = Expected[fault];
        // One edit may cause several issues, so others are tolerated as long as the wanted one is
        // there.
        var hit = issues.FirstOrDefault(i => i.Message.Contains(want, StringComparison.Ordinal));
        Assert.True(hit is not null, $"{fault}: expected an issue containing \"{want}\", got:\n{string.Join("\n", issues)}");
        if (line > 0) Assert.Equal(line, hit.Line);
        Assert.Equal("Cones.txt", hit.File);
        Assert.StartsWith($"Cones.txt:{hit.Line}: level 1: ", hit.ToString());
    }

    [Fact]
    public void Ramps_where_the_rule_applies_pass_when_they_meet_a_deck_and_slope_right()
    {
        // A ramp up to a deck: fine in "Plaza", and its slope and its meeting the deck are checked.
        const string plaza = """
            mode Plaza
            level 1
            start 0 0 heading 90
            deck 12 0 6 8 height 1.2 yaw 90
            ramp 4.45 0 6 7.1 from 0 to 1.2 yaw 90
            ramp 4.45 10 6 4 from 0 to 1.2 yaw 90
            """;
        // The first ramp is centred at x = 4.45 and 7.1 long, so it ends at x = 8, just where the
        // deck begins, and rises at about 9.6 degrees. The second climbs the same 1.2 m in 4 m,
        // which is 16.7 degrees, and ends at z = 10, away from the deck. The level is otherwise
        // incomplete, so the checks look at the ramps' lines alone.
        var issues = LevelValidator.Validate(LevelFile.Parse(plaza, "Plaza.txt").Levels[0], "Plaza", "Plaza.txt");
        Assert.DoesNotContain(issues, i => i.Line == 5 && (i.Message.Contains("ramp grip") || i.Message.Contains("slope") || i.Message.Contains("meets no deck")));
        Assert.Contains(issues, i => i.Line == 6 && i.Message.Contains("slope is 16.7 degrees"));
        Assert.Contains(issues, i => i.Line == 6 && i.Message.Contains("front end at 1.2 m meets no deck"));
    }
}
