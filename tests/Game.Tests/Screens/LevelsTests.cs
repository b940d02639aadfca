using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

public sealed class LevelsTests
{
    private static readonly float[] Columns = { 0.13f, 0.33f, 0.53f, 0.73f };
    private static readonly float[] Rows = { 0.17f, 0.38f, 0.59f };

    /// <summary>The level button of the k-th item of a page (0 to 11) on a 1280 × 720 screen.</summary>
    private static Rect Item(int k) => new(1280 * Columns[k % 4], 720 * Rows[k / 4], 0.16f * 1280, 0.2f * 720);

    private static (ScreenRig Rig, Levels Grid) Open(int mode = 3, int car = 0, SettingsStore? store = null, int page = 1)
    {
        var rig = new ScreenRig(store: store);
        AppManager.setParkModes(mode);
        AppManager.getCarName(car);
        rig.Open("LevelsMenu");
        var grid = rig.Screen<Levels>();
        for (int p = 1; p < page; p++) rig.Tap(grid.NextRect);
        rig.Steps(1);
        return (rig, grid);
    }

    /// <summary>The level numbers drawn, in drawing order.</summary>
    private static List<string> Numbers(ScreenRig rig) => rig.Drawn.Texts().ToList();

    /// <summary>The star pictures of item k in drawing order: '*' earned, '.' not.</summary>
    private static string Stars(ScreenRig rig, int k)
    {
        var item = Item(k);
        var stars = new System.Text.StringBuilder();
        foreach (var c in rig.Drawn.Items)
            if (c.Kind == DrawKind.Picture && c.Picture?.Name is "on-stars" or "off-stars" && item.Contains(c.Rect.Center))
                stars.Append(c.Picture.Name == "on-stars" ? '*' : '.');
        return stars.ToString();
    }

    [Fact]
    public void With_nothing_stored_only_level_one_is_open()
    {
        var (rig, _) = Open();
        Assert.Equal(new[] { "1" }, Numbers(rig));
        Assert.Equal(11, rig.RectsOf("locked").Count);
        Assert.Equal("...", Stars(rig, 0));
    }

    [Fact]
    public void An_unlock_value_of_12_opens_page_one_and_locks_page_two()
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Plaza_Aventador", 12);
        var (rig, grid) = Open(store: store);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), Numbers(rig));
        Assert.Empty(rig.RectsOf("locked"));
        rig.Tap(grid.NextRect);
        rig.Steps(1);
        Assert.Equal(2, grid.Page);
        Assert.Empty(Numbers(rig));
        Assert.Equal(12, rig.RectsOf("locked").Count);
    }

    [Fact]
    public void Page_four_holds_levels_37_to_40_in_the_top_row_and_paging_stops_at_both_ends()
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Plaza_Aventador", 40);
        var (rig, grid) = Open(store: store, page: 5);
        Assert.Equal(4, grid.Page);
        Assert.Equal(new[] { "37", "38", "39", "40" }, Numbers(rig));
        foreach (var r in rig.RectsOf("unlocked-off")) Assert.Equal(720 * Rows[0], r.Y, 2);
        for (int i = 0; i < 5; i++) rig.Tap(grid.PrevRect);
        Assert.Equal(1, grid.Page);
        Assert.True(rig.PlayerOf<Levels>().IsPlaying, "paging past the end still clicks");
    }

    [Theory]
    [InlineData(0, "...")]
    [InlineData(1, "*..")]
    [InlineData(49, "*..")]
    [InlineData(50, "**.")]
    [InlineData(74, "**.")]
    [InlineData(75, "***")]
    [InlineData(100, "***")]
    public void Stars_follow_the_rating_with_at_least_comparisons(int rating, string stars)
    {
        // Plaza level 35 has 100 seconds, so the rating is the seconds left: a score of 5 per second.
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Plaza_Aventador", 40);
        store.SetInt("Plaza_Aventador_Level_35_Score", 5 * rating);
        var (rig, _) = Open(store: store, page: 3);
        Assert.Equal(stars, Stars(rig, 10));
    }

    [Fact]
    public void Locks_and_stars_belong_to_the_mode_and_the_car()
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Cones_Lingo", 3);
        store.SetInt("Cones_Lingo_Level_2_Score", 5 * 140); // 140 of 150 seconds left: 93 %
        var (rig, _) = Open(mode: 2, car: 1, store: store);
        Assert.Equal(new[] { "1", "2", "3" }, Numbers(rig));
        Assert.Equal("***", Stars(rig, 1));

        var (other, _) = Open(mode: 2, car: 6, store: store);
        Assert.Equal(new[] { "1" }, Numbers(other));
        var (mode, _) = Open(mode: 0, car: 1, store: store);
        Assert.Equal(new[] { "1" }, Numbers(mode));
        Assert.Equal(0, AppManager.getLevelScore(2));
    }

    [Fact]
    public void The_score_the_grid_reads_is_the_saved_score_of_that_level()
    {
        var (rig, _) = Open(mode: 1, car: 4);
        AppManager.CurrentLevel = 1;
        AppManager.setLevelScore(120f); // 600 points on 190 seconds: 63 %
        rig.Steps(1);
        Assert.Equal("**.", Stars(rig, 0));
    }

    [Fact]
    public void An_open_level_starts_the_mode_scene_and_a_locked_one_does_nothing()
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Cars_Aventador", 2);
        var (rig, _) = Open(mode: 1, store: store);
        rig.Tap(Item(2));
        Assert.Equal("LevelsMenu", rig.SceneName);
        rig.Tap(Item(1));
        Assert.Equal(("Cars", 2), (rig.SceneName, AppManager.CurrentLevel));
    }

    [Theory]
    [InlineData(1280, 720, 48)]
    [InlineData(720, 1280, 48)]
    [InlineData(1000, 599, 39)]
    public void Level_numbers_are_the_smaller_screen_side_over_15(int width, int height, int size)
    {
        GameStatics.ResetForFreshProcess();
        var rig = new ScreenRig(width, height, keepStatics: true).Open("LevelsMenu");
        rig.Steps(1);
        var label = rig.Drawn.Items.ToArray().First(c => c.Kind == DrawKind.Text);
        Assert.Equal((size, "28 Days Later_0", Align.Center), (label.FontSize, label.Font, label.Alignment));
        Assert.Equal(Rgba.White, label.Color);
    }

    [Fact]
    public void The_progress_keys_are_those_the_game_saves_under()
    {
        var (_, _) = Open(mode: 2, car: 2);
        var keys = new LevelKeys();
        keys.Use(AppManager.getParkMode(), AppManager.GetCarTag());
        Assert.Equal(AppManager.UnlockKey(), keys.Unlock);
        for (int level = 1; level <= 40; level++)
        {
            AppManager.CurrentLevel = level;
            AppManager.setLevelScore(level);
            Assert.Equal(AppManager.getLevelScore(level), AppManager.Store.GetInt(keys.Score(level), -1));
        }
    }
}
