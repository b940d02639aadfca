/*
 * Checks the intro shown before a level starts: its layout, level label, lock, stars, and what
 * pressing play does. StagedScene.Load builds a small mode scene from the given mode, car, level
 * and store, and runs one frame, so the draw list is ready to read. Saved progress must therefore
 * be in the store before Load. Play taps the play rectangle and runs two frames, after which the
 * tests look at the trailer flag, the car or the traffic group.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class IntroTests
{
    /// <summary>
    /// Compares to two decimal places, since the rectangles are float products of the screen size
    /// and would seldom match exactly.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Lays_out_the_intro_on_a_1280_by_720_screen()
    {
        var s = StagedScene.Load(new() { Width = 1280, Height = 720 });
        var f = s.Follow;
        // The expected numbers are shares of the screen: here 0.43 and 0.12 of 1280 across, 0.8
        // and 0.14 of 720 down.
        Near(new Rect(550.4f, 576f, 153.6f, 100.8f), f.Intro.LevelRect);
        Near(new Rect(486.4f, 576f, 102.4f, 100.8f), f.Intro.PrevRect);
        Near(new Rect(665.6f, 576f, 102.4f, 100.8f), f.Intro.NextRect);
        Near(new Rect(1088f, 576f, 153.6f, 129.6f), f.Intro.PlayRect);
        Near(new Rect(972.8f, 72f, 281.6f, 216f), f.Intro.LockRect);

        var stars = s.Drawn("off-stars");
        Assert.Equal(3, stars.Count);
        // The store is empty, so the row is unlit and sits at 0.1 of the height. The stars are 64
        // wide but 51.2 apart, so neighbours overlap by 12.8.
        Near(new Rect(25.6f, 72f, 64f, 72f), stars[0]);
        Near(new Rect(76.8f, 72f, 64f, 72f), stars[1]);
        Near(new Rect(128f, 72f, 64f, 72f), stars[2]);
        Near(f.Intro.LevelRect, s.Drawn("frame_new").Single());
    }

    [Fact]
    public void The_label_shows_the_staged_level_on_two_lines_in_the_games_yellow()
    {
        var s = StagedScene.Load(new() { Mode = "Plaza", Level = 7 });
        Assert.Contains("Level\n7", s.Runtime.Gui.DrawList.Texts());
        var style = s.Follow.Intro.LevelNumberStyle;
        Assert.Equal(("K.O. Activista Font", 20, Align.Center), (style.Font, style.FontSize, style.Alignment));
        Assert.Equal(new Rgba(1f, 235f / 255f, 4f / 255f, 1f), style.Normal.TextColor);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 5, true)]
    [InlineData(1, 6, false)]
    [InlineData(1, 40, false)]
    [InlineData(0, 2, false)] // the Aventador's progress in "Blocks" is its own: only level 1 is open
    [InlineData(0, 1, true)]
    public void Locks_the_levels_above_the_unlock_value_of_the_mode_and_car(int carId, int level, bool playable)
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);
        // The key joins mode and car, and its value is the highest open level: 5 opens level 5 but
        // not 6.
        store.SetInt("Blocks_Lingo", 5);
        // A decoy for car 0: an intro that ignored the mode would read 9 here and wrongly open
        // level 2.
        store.SetInt("Cars_Aventador", 9);
        var s = StagedScene.Load(new() { Mode = "Blocks", CarId = carId, Level = level, Store = store });

        Assert.Equal(playable, s.Drawn("play-off-b").Count == 1);
        Assert.Equal(!playable, s.Drawn("locked").Count == 1);
        if (!playable) Near(s.Follow.Intro.LockRect, s.Drawn("locked")[0]);

        // A locked level has no play button to press.
        s.Play();
        // Play taps the rectangle whether or not a button is drawn there, so the flag stays true
        // only if the locked intro ignores the tap.
        Assert.Equal(!playable, AppManager.IS_Trailer_Playing);
    }

    /// <summary>
    /// A score is 5 points per second left, and the rating is the whole percentage of 150 s, cut
    /// off and not rounded: 560 gives 112 s, 74.67 percent, so 74. The rows sit on both sides of
    /// the limits at 75 for three stars and 50 for two.
    /// </summary>
    public static TheoryData<int, string[], float> StarRows => new()
    {
        // score of "Blocks" level 1 (150 s), pictures left to right, y as a share of H
        { 565, new[] { "on-stars", "on-stars", "on-stars" }, 0.06f },  // 113 s: rating 75
        { 560, new[] { "on-stars", "on-stars", "off-stars" }, 0.06f }, // 112 s: rating 74
        { 375, new[] { "on-stars", "on-stars", "off-stars" }, 0.06f }, // 75 s: rating 50
        { 370, new[] { "on-stars", "off-stars", "off-stars" }, 0.06f }, // 74 s: rating 49
        { 5, new[] { "off-stars", "off-stars", "off-stars" }, 0.1f },   // 1 s: rating 0, a completion with no star
        { 0, new[] { "off-stars", "off-stars", "off-stars" }, 0.1f },   // never completed
    };

    [Theory]
    [MemberData(nameof(StarRows))]
    public void Shows_the_stars_of_the_latest_score_with_the_unlit_row_lower(int score, string[] pictures, float y)
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Blocks_Aventador_Level_1_Score", score);
        // A highest score of 600 means 120 s, a rating of 80 and three stars, so reading this key
        // instead of the latest score would fail the rows with fewer stars.
        store.SetInt("Blocks_Aventador_Level_1_HighestScore", 600);
        var s = StagedScene.Load(new() { Store = store });

        // Both pictures are gathered in one pass to keep their drawing order, which two calls to
        // Drawn by name would lose.
        var drawn = new List<(string Name, Rect Rect)>();
        foreach (ref readonly var c in s.Runtime.Gui.DrawList.Items)
            if (c.Picture?.Name is "on-stars" or "off-stars") drawn.Add((c.Picture.Name, c.Rect));
        Assert.Equal(pictures, drawn.Select(d => d.Name));
        Assert.All(drawn, d => Assert.Equal(y * 720f, d.Rect.Y, 2));
    }

    [Fact]
    public void Play_switches_the_car_on_and_ends_the_intro()
    {
        var s = StagedScene.Load(new() { Mode = "Cars", Level = 1 });
        var car = s.Car!;
        s.Play();
        Assert.False(AppManager.IS_Trailer_Playing);
        Assert.True(car.GetComponent<PlayerCar_Script>()!.Enabled);
        Assert.True(car.GetComponent<TouchSteering>()!.Enabled);
        s.Steps(1);
        Assert.True(car.GetComponent<PlayerCar_Script>()!.IsSetUp);
        Assert.Empty(s.Drawn("play-off-b")); // the intro is gone
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_traffic_draw_decides_whether_the_traffic_stays(int draw, bool traffic)
    {
        var s = StagedScene.Load();
        // Only the draw over the range 0 to 2 is forced; other ranges get null. It is set after
        // Load, so the traffic must be decided when play is pressed.
        s.Runtime.Dice.Override = (min, max) => min == 0 && max == 2 ? draw : null;
        s.Play();
        Assert.Equal(traffic, s.AICars.ActiveSelf);
    }

    [Fact]
    public void Traffic_is_absent_in_about_half_of_many_plays()
    {
        // One game, the level restarted after every play, as a player would.
        var s = StagedScene.Load();
        int without = 0;
        // The accepted range reaches 35 either side of the expected 100, about five standard
        // deviations, so a fair draw hardly ever falls outside it.
        const int plays = 200;
        for (int i = 0; i < plays; i++)
        {
            s.Play();
            // Read before the restart, because AICars is looked up in the current scene and the
            // restart brings a new one.
            if (!s.AICars.ActiveSelf) without++;
            s.Dialog.Restart();
            s.Steps(1);
        }
        // Binomial(200, 0.5): the standard deviation is about 7 plays.
        Assert.InRange(without, 65, 135);
    }
}
