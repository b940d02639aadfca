using Kerbside.Content.ParkLevels;
using Kerbside.Game;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>The four level files the game ships: readable, valid, in step with the game's tables, and winnable in time.</summary>
public sealed class ShippedLevelsTests(ITestOutputHelper output)
{
    private static readonly Lazy<Dictionary<string, LevelSet>> Sets = new(() =>
        LevelTables.Modes.ToDictionary(m => m, LevelFile.LoadMode));

    public static TheoryData<string> Modes => new(LevelTables.Modes);

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_level_of_the_file_passes_the_validator(string mode)
    {
        var set = Sets.Value[mode];
        Assert.Equal(mode, set.Mode);
        Assert.Equal(mode + ".txt", set.File);
        var issues = LevelValidator.Validate(set, requireAllLevels: true);
        Assert.True(issues.Count == 0, string.Join("\n", issues.Take(30)));
        Assert.Equal(Enumerable.Range(1, LevelTables.LevelCount), set.Levels.Select(l => l.Number));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Start_headings_are_the_ones_the_game_stages_the_levels_at(string mode)
    {
        foreach (var l in Sets.Value[mode].Levels)
            Assert.Equal(LevelStaging.StartHeading(mode, l.Number), (int)l.Start.Heading);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Most_levels_with_the_ramp_rule_have_ramps_and_the_axe_levels_have_axes(string mode)
    {
        var levels = Sets.Value[mode].Levels;
        var ruled = levels.Where(l => LevelTables.RampsAllowed(mode, l.Number)).ToList();
        if (ruled.Count > 0) Assert.True(ruled.Count(l => l.Ramps.Count > 0) * 2 > ruled.Count, $"{mode}: only {ruled.Count(l => l.Ramps.Count > 0)} of {ruled.Count} ramp levels have ramps");
        foreach (var l in levels)
        {
            // "Blocks" and "Cars" move their axes in the levels the axe table names and nowhere else;
            // "Cones" and "Plaza" swing or spin theirs in any level.
            bool axes = l.PropsOf<AxeItem>().Any();
            if (mode is "Blocks" or "Cars") Assert.True(axes == LevelTables.HasAxeMotion(mode, l.Number), $"{mode} {l.Number}: axes {(axes ? "present" : "missing")}");
            foreach (var r in l.Ramps) Assert.InRange(r.Slope, LevelValidator.MinRampSlope, LevelValidator.MaxRampSlope);
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void No_two_levels_of_a_mode_are_the_same(string mode)
    {
        var levels = Sets.Value[mode].Levels;
        var shapes = levels.Select(l => string.Join(";", l.Route.Select(r => r with { Line = 0 })) + "|" + string.Join(";", l.Roads.Select(r => r with { Line = 0 }))).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    /// <summary>
    /// Three stars need 75 % of the limit left, counted from the scene load: the route's estimated
    /// driving time must stay within a quarter of the limit in at least 34 levels of each mode,
    /// and within 70 % in all of them.
    /// </summary>
    [Fact]
    public void Routes_fit_the_time_limits_with_room_for_three_stars()
    {
        output.WriteLine("mode    level  limit  forward  reverse  changes  estimate  share");
        foreach (var mode in LevelTables.Modes)
        {
            int threeStar = 0;
            foreach (var l in Sets.Value[mode].Levels)
            {
                var e = RouteEstimate.Of(l);
                int limit = LevelTables.TimeLimit(mode, l.Number);
                float share = e.Seconds / limit;
                if (share <= 0.25f) threeStar++;
                output.WriteLine($"{mode,-7} {l.Number,5} {limit,6} {e.ForwardMetres,7:0.0}m {e.ReverseMetres,7:0.0}m {e.DirectionChanges,8} {e.Seconds,8:0.0}s {share,6:P0}");
                Assert.True(share <= 0.70f, $"{mode} {l.Number}: {e.Seconds:0.0} s of {limit} s");
            }
            output.WriteLine($"{mode}: {threeStar} of 40 levels within a quarter of their limit");
            Assert.True(threeStar >= 34, $"{mode}: only {threeStar} levels leave room for three stars");
        }
    }
}

/// <summary>The game's time limits, read through its class-wide lookups (which keep the last limit), so in the game-state collection.</summary>
public sealed class LevelTimeLimitTests
{
    [Fact]
    public void The_time_limits_are_the_games()
    {
        foreach (var mode in LevelTables.Modes)
            for (int n = 1; n <= LevelTables.LevelCount; n++)
            {
                float game = mode switch
                {
                    "Blocks" => AppManager.getBlockLevelTimer(n),
                    "Cars" => AppManager.getCarsLevelTimer(n),
                    "Cones" => AppManager.getConesLevelTimer(n),
                    _ => AppManager.getPlazaLevelTimer(n),
                };
                Assert.Equal(game, LevelTables.TimeLimit(mode, n));
            }
    }
}
