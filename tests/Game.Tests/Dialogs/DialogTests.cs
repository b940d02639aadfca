/*
 * Checks the dialog shown when an attempt pauses or ends: its texts, buttons and stars, and where
 * the buttons and the back key lead. Driving loads a staged level and passes the intro, and Ended
 * goes on to set the game state and run a frame so that the dialog reacts. Tests then read the
 * UIScript, tap a button or press back, and look at the active scene and AppManager's statics. A
 * scene object that is no longer the same one means the scene was loaded again.
 */
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

public sealed class DialogTests
{
    /// <summary>A level of "Blocks" (level 1: 150 s) with the Aventador and every level unlocked, past the intro.</summary>
    private static StagedScene Driving(SettingsStore? store = null, int level = 1, bool levelsMenu = true)
    {
        // The value 41 is what finishing level 40 would store, so no level is locked for the tests
        // that use Next.
        store ??= SettingsStore.InMemory(new Log());
        store.SetInt("Blocks_Aventador", 41);
        var s = StagedScene.Load(new() { Store = store, Level = level, WithLevelsMenu = levelsMenu });
        s.Play();
        Assert.False(AppManager.IS_Trailer_Playing);
        // One frame in play lets the components act on the end of the intro before a test changes
        // the state.
        s.Steps(1);
        return s;
    }

    /// <summary>
    /// The state is set directly, without a trigger or collision, so no score is saved and a test
    /// that needs one seeds it through Scores.
    /// </summary>
    private static StagedScene Ended(GameState state, SettingsStore? store = null, int level = 1, bool levelsMenu = true)
    {
        var s = Driving(store, level, levelsMenu);
        AppManager.GState = state;
        s.Steps(1);
        return s;
    }

    /// <summary>
    /// The keys name Blocks, Aventador and level 1, so these scores show only when the scene is
    /// loaded with that level.
    /// </summary>
    private static SettingsStore Scores(int score, int best)
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Blocks_Aventador_Level_1_Score", score);
        store.SetInt("Blocks_Aventador_Level_1_HighestScore", best);
        return store;
    }

    /// <summary>
    /// Lists the scene objects that are switched through ActiveSelf; the three texts are components
    /// with an Enabled flag and are checked apart from these.
    /// </summary>
    private static SceneObject?[] AllObjects(UIScript d) =>
    [
        d.LFPanel, d.TopBar, d.BottomBar, d.ButtonRestart, d.ButtonMenu, d.ButtonNext, d.ButtonResume,
        d.ActiveStar1, d.ActiveStar2, d.ActiveStar3, d.DeActiveStar1, d.DeActiveStar2, d.DeActiveStar3,
    ];

    private static void AssertHidden(StagedScene s)
    {
        var d = s.Dialog;
        Assert.All(AllObjects(d), o => Assert.False(o!.ActiveSelf, o.Name));
        Assert.False(d.TitleText!.Enabled);
        Assert.False(d.LevelScore!.Enabled);
        Assert.False(d.BestLevelScore!.Enabled);
    }

    [Fact]
    public void The_dialog_is_hidden_in_the_intro_and_while_driving()
    {
        // Load stops in the intro, where the state is already Play, so the dialog must stay hidden
        // both before and after the intro ends.
        var s = StagedScene.Load();
        Assert.Equal(GameState.Play, AppManager.GState);
        AssertHidden(s);
        s.Play();
        s.Steps(5);
        AssertHidden(s);
    }

    [Fact]
    public void A_completed_level_shows_its_score_and_best_as_the_game_words_them()
    {
        var s = Ended(GameState.LevelCompleted, Scores(150, 180));
        var d = s.Dialog;
        // The leading space belongs to the expected text, and the draw list is searched for the
        // same string, so trimming it would fail twice.
        Assert.Equal(" Score : 150", d.LevelScore!.Text);
        Assert.Equal("Highest Score : 180", d.BestLevelScore!.Text);
        Assert.Equal("Level Completed", d.TitleText!.Text);
        var texts = s.Runtime.Gui.DrawList.Texts().ToList();
        Assert.Contains(" Score : 150", texts);
        Assert.Contains("Highest Score : 180", texts);
    }

    public static TheoryData<GameState, string, bool, bool> States => new()
    {
        // state, title, next shown, resume shown
        { GameState.LevelCompleted, "Level Completed", true, false },
        { GameState.LevelFailed, "Level Failed", false, false },
        { GameState.TimeOver, "Time Over", false, false },
        { GameState.GamePaused, "Game Paused", false, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_shows_its_title_and_buttons(GameState state, string title, bool next, bool resume)
    {
        var s = Ended(state);
        var d = s.Dialog;
        Assert.True(d.TitleText!.Enabled);
        Assert.Equal(title, d.TitleText.Text);
        Assert.True(s.Shown(d.LFPanel) && s.Shown(d.TopBar) && s.Shown(d.BottomBar));
        Assert.True(s.Shown(d.ButtonRestart) && s.Shown(d.ButtonMenu));
        Assert.Equal(next, s.Shown(d.ButtonNext));
        Assert.Equal(resume, s.Shown(d.ButtonResume));
        bool completed = state == GameState.LevelCompleted;
        Assert.Equal(completed, d.LevelScore!.Enabled);
        Assert.Equal(completed, d.BestLevelScore!.Enabled);
        // Three stars and not six: each position shows either its lit or its unlit star, even with
        // no score saved.
        Assert.Equal(completed ? 3 : 0, new[] { d.ActiveStar1, d.ActiveStar2, d.ActiveStar3, d.DeActiveStar1, d.DeActiveStar2, d.DeActiveStar3 }.Count(s.Shown));
    }

    [Theory]
    [InlineData(565, 3)] // 113 s of 150: rating 75
    [InlineData(560, 2)] // 112 s: rating 74
    [InlineData(375, 2)] // 75 s: rating 50
    [InlineData(370, 1)] // 74 s: rating 49
    [InlineData(5, 0)]   // 1 s: rating 0
    public void Shows_one_star_in_each_position_lit_up_to_the_rating(int score, int lit)
    {
        // The best of 600 is the same in every row, so stars lit from it instead of the level's
        // own score could not give these different counts.
        var s = Ended(GameState.LevelCompleted, Scores(score, 600));
        var d = s.Dialog;
        var active = new[] { d.ActiveStar1, d.ActiveStar2, d.ActiveStar3 };
        var unlit = new[] { d.DeActiveStar1, d.DeActiveStar2, d.DeActiveStar3 };
        for (int i = 0; i < 3; i++)
        {
            // The two checks are opposites, so a position showing both stars or neither would
            // fail.
            Assert.Equal(i < lit, s.Shown(active[i]));
            Assert.Equal(i >= lit, s.Shown(unlit[i]));
        }
    }

    /// <summary>
    /// Leaving for the menu does not touch the state: a failed attempt is still LevelFailed there,
    /// so code that runs in the menu cannot expect Play.
    /// </summary>
    public static TheoryData<string, string?, GameState> BackRoutes => new()
    {
        // where the back key is pressed, the scene it leads to (null: stays), the state after
        { "intro", "LevelsMenu", GameState.Play },
        { "driving", null, GameState.GamePaused },
        { "paused", null, GameState.Play },
        { "completed", "LevelsMenu", GameState.LevelCompleted },
        { "failed", "LevelsMenu", GameState.LevelFailed },
        { "time over", "LevelsMenu", GameState.TimeOver },
    };

    [Theory]
    [MemberData(nameof(BackRoutes))]
    public void The_back_key_pauses_resumes_or_leaves_by_state(string where, string? scene, GameState after)
    {
        var s = where switch
        {
            "intro" => StagedScene.Load(),
            "driving" => Driving(),
            "paused" => Ended(GameState.GamePaused),
            "completed" => Ended(GameState.LevelCompleted),
            "failed" => Ended(GameState.LevelFailed),
            _ => Ended(GameState.TimeOver),
        };
        var mode = s.Scene;
        s.Back();
        // A null scene in the table means staying, so the active scene must still be Blocks.
        Assert.Equal(scene ?? "Blocks", s.Runtime.Scenes.ActiveName);
        Assert.Equal(after, AppManager.GState);
        if (scene is null)
        {
            // The name alone would not reveal a reload of Blocks; the same object proves that
            // pausing and resuming keep the scene.
            Assert.Same(mode, s.Scene);
            s.Steps(1);
            if (after == GameState.Play) AssertHidden(s);
            else Assert.Equal("Game Paused", s.Dialog.TitleText!.Text);
        }
    }

    [Fact]
    public void Until_the_level_selection_exists_leaving_for_it_is_logged_and_the_dialog_stays()
    {
        var s = Ended(GameState.LevelFailed, levelsMenu: false);
        var scene = s.Scene;
        // Both ways out, the button and the back key, are tried in turn. Each load fails with a
        // log line, and the dialog must still be usable afterwards.
        s.Tap(s.Dialog.ButtonMenu!);
        s.Back();
        Assert.Same(scene, s.Scene);
        Assert.Contains("Scene load: there is no scene named 'LevelsMenu'", s.Runtime.Log.Recent);
        Assert.True(s.Shown(s.Dialog.LFPanel));
        Assert.Equal("Level Failed", s.Dialog.TitleText!.Text);
    }

    [Fact]
    public void Resuming_hands_the_pause_back_to_the_clock()
    {
        var s = Driving();
        var car = s.Car!;
        // Frames last 0.02 s, so 500 steps are 10 s and the 3000 further down are 60 s.
        s.Steps(500); // 10 s of driving
        float before = PlayerCar_Script.timeLeft;
        s.Back();
        Assert.Equal(GameState.GamePaused, AppManager.GState);
        s.Steps(3000); // a minute paused
        Assert.True(car.GetComponent<RigidBody>()!.IsSleeping);
        Assert.False(car.GetComponent<TouchSteering>()!.Enabled);

        s.Tap(s.Dialog.ButtonResume!);
        Assert.Equal(GameState.Play, AppManager.GState);
        Assert.True(car.GetComponent<TouchSteering>()!.Enabled);
        AssertHidden(s);
        // The new limit is cut to whole seconds, so up to one second may be lost; the other tenth
        // allows for the frames around the pause.
        Assert.InRange(PlayerCar_Script.timeLeft, before - 1.1f, before + 0.1f);
    }

    [Fact]
    public void Resume_wakes_the_car_at_once()
    {
        var s = Ended(GameState.GamePaused);
        // The body is put to sleep while the game is paused; the check below makes sure that there
        // is something to wake.
        s.Steps(2);
        var body = s.Car!.GetComponent<RigidBody>()!;
        Assert.True(body.IsSleeping);
        // No frame is stepped between this key press and the check, so waking the body is part of
        // resuming itself.
        s.Back();
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void Next_on_the_last_level_does_nothing()
    {
        // Level 40 is the last one. The button is still shown, but a tap must change neither the
        // level nor the scene, nor leave the dialog marked as loading.
        var s = Ended(GameState.LevelCompleted, level: 40);
        var scene = s.Scene;
        s.Tap(s.Dialog.ButtonNext!);
        Assert.Same(scene, s.Scene);
        Assert.Equal(40, AppManager.CurrentLevel);
        Assert.False(s.Dialog.IsLoadingNextLevel);
        Assert.True(s.Shown(s.Dialog.ButtonNext));
    }

    [Fact]
    public void Next_on_level_39_loads_the_mode_scene_with_level_40_staged()
    {
        var s = Ended(GameState.LevelCompleted, level: 39);
        var scene = s.Scene;
        s.Tap(s.Dialog.ButtonNext!);
        Assert.NotSame(scene, s.Scene);
        Assert.Equal("Blocks", s.Runtime.Scenes.ActiveName);
        Assert.Equal(40, AppManager.CurrentLevel);
        Assert.Equal(40, SmoothFollow.level);
        // Levels counts from zero, so index 39 is level 40.
        Assert.True(s.Levels[39].ActiveSelf);
        Assert.True(AppManager.IS_Trailer_Playing);
        Assert.Equal(GameState.Play, AppManager.GState);
        AssertHidden(s);
    }

    /// <summary>
    /// Both a finished and a paused attempt restart the same way: a new scene with the level kept,
    /// the state back in Play and the intro running.
    /// </summary>
    [Theory]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.GamePaused)]
    public void Restart_opens_the_same_level_again_with_its_intro(GameState state)
    {
        var s = Ended(state, level: 12);
        var scene = s.Scene;
        s.Tap(s.Dialog.ButtonRestart!);
        Assert.NotSame(scene, s.Scene);
        Assert.Equal(12, AppManager.CurrentLevel);
        Assert.True(s.Levels[11].ActiveSelf);
        Assert.True(AppManager.IS_Trailer_Playing);
        Assert.Equal(GameState.Play, AppManager.GState);
        // The reload must leave one car in the scene, not the old one beside the new.
        Assert.Equal(1, s.PlacedCars());
    }
}
