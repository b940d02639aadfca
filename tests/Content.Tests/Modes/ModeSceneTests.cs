/*
 * Loads whole mode scenes through ModeWorld and checks what was assembled: the levels, the car
 * templates, the staged player's car, the dialog and its buttons, and the parked cars. The last
 * test plays an attempt from the intro to the completed dialog, following the result through the
 * game state, the settings store and the drawn text. Mode, level and game state are static in
 * AppManager, and a level set given to ModeScene.UseLevels stays until it is replaced, so a test
 * that sets one must put it back to null.
 */
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Content.Tests.TestTrack;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Tests.Modes;

/// <summary>The four mode scenes as assembled.</summary>
public sealed class ModeSceneTests
{
    [Theory]
    [InlineData("Blocks", 7)]
    [InlineData("Cars", 35)]
    [InlineData("Cones", 5)]
    [InlineData("Plaza", 40)]
    public void A_mode_scene_holds_its_forty_levels_the_eight_cars_and_stages_one(string mode, int level)
    {
        var w = ModeWorld.Load(mode, level);
        var f = w.Follow;

        Assert.Equal(mode, AppManager.getParkMode());
        Assert.Equal(40, f.Staging.mLevel.Length);
        // Faults are collected and asserted once after the loop, so one run names every bad level
        // instead of stopping at the first.
        var faults = new List<string>();
        for (int k = 1; k <= 40; k++)
        {
            // The array counts from 0 and levels from 1: level 7 is entry 6.
            var root = f.Staging.mLevel[k - 1];
            if (root.Name != "Level " + k) faults.Add($"entry {k - 1} is '{root.Name}'");
            if (root.ActiveInHierarchy != (k == level)) faults.Add($"level {k} active: {root.ActiveInHierarchy}");
            if (root.FindChild("start") is null) faults.Add($"level {k} has no start");
            // Without a level file only the name, the active state and the start are checked. The
            // trigger and parking area are expected only of levels that come from a file.
            if (!ModeWorld.HasLevelFile(mode)) continue;
            if (root.FindDescendant("LevelComplete")?.GetComponent<BoxCollider>() is not { IsTrigger: true }) faults.Add($"level {k} has no completion trigger");
            if (root.FindDescendant("parkarea") is null) faults.Add($"level {k} has no parking area");
        }
        Assert.Empty(faults);

        // Compares order as well as names, so the array has to follow AllCarNames entry by entry.
        Assert.Equal(AppManager.AllCarNames, f.Staging.CarsArray.Select(t => t.Name));
        Assert.All(f.Staging.CarsArray, t =>
        {
            Assert.Equal(t.Name, t.Tag);
            // These eight are templates and stay inactive. The car that drives is a clone of one,
            // as its name below shows.
            Assert.False(t.ActiveInHierarchy);
            Assert.NotNull(t.GetComponent<PlayerCar_Script>());
            Assert.NotNull(t.GetComponent<TouchSteering>());
        });

        var car = w.Car!;
        Assert.Equal("Aventador(Clone)", car.Name);
        Assert.Same(car, f.target);
        Assert.True(Vector3.Distance(f.Staging.mLevel[level - 1].FindChild("start")!.Placement.Position, car.Placement.Position) < 1e-3f);
        // Wrapped because a heading may be written as a negative angle: -90 has to compare equal
        // to 270.
        Assert.Equal(Angles.Wrap360(LevelTables.StartHeading(mode, level)), car.Placement.EulerAngles.Y, 1);
        Assert.True(AppManager.IS_Trailer_Playing);

        Assert.NotNull(f.Owner.GetComponent<SceneCamera>());
        Assert.Equal(ModeScene.ParkingCenter, f.ParkingCenter!.Placement.Position);
        Assert.Equal(ModeScene.TrafficName, f.Staging.AICars!.Name);
        Assert.Equal(ModeScene.MusicTracks, w.Scene.FindActive(ModeScene.MusicName)!.GetComponent<GamesSounds>()!.mClips.Select(c => c?.Name));
    }

    [Fact]
    public void The_dialog_objects_are_all_there_and_bound_to_their_operations()
    {
        var d = ModeWorld.Load("Cones", 1).Dialog;
        // Comes first so that a missing object is reported here and not as a null reference
        // further down.
        Assert.All(new object?[]
        {
            d.LFPanel, d.TopBar, d.BottomBar, d.TitleText, d.LevelScore, d.BestLevelScore, d.ActiveStar1, d.ActiveStar2,
            d.ActiveStar3, d.DeActiveStar1, d.DeActiveStar2, d.DeActiveStar3,
        }, Assert.NotNull);
        Assert.Equal("dialog_panel", d.LFPanel!.GetComponent<UiImage>()!.Picture!.Name);
        Assert.Equal("dialog_bar", d.TopBar!.GetComponent<UiImage>()!.Picture!.Name);
        Assert.Equal("on-stars", d.ActiveStar2!.GetComponent<UiImage>()!.Picture!.Name);
        Assert.Equal("off-stars", d.DeActiveStar2!.GetComponent<UiImage>()!.Picture!.Name);
        Assert.Equal("K.O. Activista Font", d.TitleText!.Font);
        foreach (var (button, picture, operation) in new[]
        {
            (d.ButtonRestart, "restart", nameof(UIScript.Restart)), (d.ButtonMenu, "menu", nameof(UIScript.Menu)),
            (d.ButtonNext, "next", nameof(UIScript.LoadNextLevel)), (d.ButtonResume, "resume", nameof(UIScript.Resume)),
        })
        {
            var b = button!.GetComponent<UiButton>()!;
            Assert.Equal((picture + "-off", picture + "-on"), (b.Normal!.Name, b.Pressed!.Name));
            Assert.Equal(operation, b.OnPress!.Method.Name);
            // The method's name alone would also fit another UIScript instance. The target must be
            // this very dialog.
            Assert.Same(d, b.OnPress.Target);
        }
    }

    /// <summary>
    /// The headings are held in two places, one for building levels and one for staging the car. If
    /// they drift apart, the car stands askew in its start.
    /// </summary>
    [Fact]
    public void The_game_and_the_levels_agree_on_every_start_heading()
    {
        foreach (var mode in LevelTables.Modes)
            for (int k = 1; k <= 40; k++)
                Assert.Equal(LevelTables.StartHeading(mode, k), LevelStaging.StartHeading(mode, k));
    }

    [Fact]
    public void The_command_line_level_opens_that_level_of_the_scene_mode_straight_away()
    {
        // Clears any mode left by an earlier test, so that the change from "Plaza" to "Blocks" can
        // only come from the load.
        GameStatics.ResetForFreshProcess();
        Assert.Equal("Plaza", AppManager.getParkMode()); // what a fresh start would stage
        var w = ModeWorld.Load("Blocks", 7);
        Assert.Equal("Blocks", AppManager.getParkMode());
        Assert.Equal(7, SmoothFollow.level);
        Assert.True(w.Follow.Staging.mLevel[6].ActiveSelf);
        Assert.Equal(0, w.Follow.Staging.mAngle);
        // Null means the level can be opened. 1 and 40 are the inclusive limits, and null as the
        // argument stands for no level asked for. 0 and 41 fall just outside.
        Assert.Null(ModeScene.StartProblem(1));
        Assert.Null(ModeScene.StartProblem(40));
        Assert.Null(ModeScene.StartProblem(null));
        Assert.Equal("--level wants a level from 1 to 40, not 41", ModeScene.StartProblem(41));
        Assert.NotNull(ModeScene.StartProblem(0));
    }

    [Fact]
    public void Parked_cars_are_real_car_models_that_nothing_takes_for_the_player()
    {
        if (!ModeWorld.HasLevelFile("Cars"))
        {
            // Only a checkout without the level files may skip this; in CI it is a failure.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "the level file of \"Cars\" is missing, so parked cars cannot be checked");
            return;
        }
        var w = ModeWorld.Load("Cars", 1, carId: 1);
        var parked = w.Scene.AllObjects().Where(o => o.Name == "Parked Car").ToList();
        Assert.NotEmpty(parked);
        Assert.All(parked, p =>
        {
            // A parked car is a holder with the collider on it and exactly one car model as its
            // child.
            var model = Assert.Single(p.Children);
            Assert.Contains(model.Name, CarModels.Names);
            // The player's cars carry their name as their tag, so a parked model that kept such a
            // tag could be taken for the player.
            Assert.Equal("Untagged", model.Tag);
            Assert.NotNull(p.GetComponent<BoxCollider>());
        });
        // At least two different models must appear, so a level that parks copies of a single car
        // fails.
        Assert.True(parked.Select(p => p.Children[0].Name).Distinct().Count() > 1);
        Assert.Equal("Lingo(Clone)", w.Car!.Name);
    }

    /// <summary>A level 1 of "Cones" of its own: a straight lane east into a bay, cones on either side.</summary>
    private const string StraightBay = """
        mode Cones
        level 1
          start 0 0 heading 90
          road 8 0 24 6 yaw 90
          bay 16 0 heading 90 width 3.4 colour yellow
          trigger 17.5 0 2.2 1 yaw 90
          row cone 0 4 18 4 step 1.5
          row cone 0 -4 18 -4 step 1.5
        """;

    [Fact]
    public void A_whole_attempt_opens_plays_completes_saves_and_shows_the_stars()
    {
        // Replaces the level set for the whole process, not just this world, and must come before
        // the load that builds from it.
        ModeScene.UseLevels("Cones", LevelFile.Parse(StraightBay, "straight-bay.txt"));
        try
        {
            // A fresh store in memory: no earlier progress or score can affect the values read
            // below.
            var store = SettingsStore.InMemory(new Log());
            var w = ModeWorld.Load("Cones", 1, store: store);
            var car = w.Car!;
            Assert.Equal(90f, car.Placement.EulerAngles.Y, 1);
            // The car can't be driven while the intro is up. Tapping play is what enables the
            // script.
            Assert.False(car.GetComponent<PlayerCar_Script>()!.Enabled);

            w.Tap(w.Follow.Intro.PlayRect);
            Assert.False(AppManager.IS_Trailer_Playing);
            Assert.True(car.GetComponent<PlayerCar_Script>()!.Enabled);
            w.Steps(50);
            Assert.Equal(GameState.Play, AppManager.GState);

            // Tests may cheat: the car is put straight into the bay.
            var bay = w.Follow.Staging.mLevel[0].FindDescendant("parkarea")!;
            // Takes the bay's rotation too, so the car stands straight in it, and starts 5 cm up
            // so that it settles onto the ground.
            car.Placement.SetPositionAndRotation(bay.Placement.Position + new Vector3(0f, 0.05f, 0f), bay.Placement.Rotation);
            // Waits for any end of the attempt, for at most 3 s. The next assertion then tells a
            // completed level from a failed one.
            Assert.True(w.Host.RunUntil(() => AppManager.GState != GameState.Play, 3f), "the car in the bay did not end the attempt");
            Assert.Equal(GameState.LevelCompleted, AppManager.GState);

            // The store holds the highest level opened for this car, 1 by default. Completing
            // level 1 raises it to 2.
            Assert.Equal(2, store.GetInt("Cones_Aventador", 1));
            int score = store.GetInt("Cones_Aventador_Level_1_Score", 0);
            // The score is five points for each second left: 148 s left would give 740, within the
            // 700 to 750 allowed.
            Assert.InRange(score, 5 * 140, 5 * 150); // 150 s, of which a second or two went by
            // With an empty store the first score is also the highest.
            Assert.Equal(score, store.GetInt("Cones_Aventador_Level_1_HighestScore", 0));

            w.Steps(2);
            var d = w.Dialog;
            Assert.True(d.LFPanel!.ActiveInHierarchy);
            Assert.Equal("Level Completed", d.TitleText!.Text);
            Assert.Equal(" Score : " + score, d.LevelScore!.Text);
            Assert.True(d.ActiveStar1!.ActiveInHierarchy && d.ActiveStar2!.ActiveInHierarchy && d.ActiveStar3!.ActiveInHierarchy);
            Assert.True(d.ButtonNext!.ActiveInHierarchy);
            // Looks at what was drawn, since a text can be set on an object that never reaches the
            // screen.
            Assert.Contains(" Score : " + score, w.Runtime.Gui.DrawList.Texts());
        }
        finally
        {
            // Runs even when an assertion fails. Otherwise later tests of "Cones" would load this
            // one-level set.
            ModeScene.UseLevels("Cones", null);
        }
    }
}
