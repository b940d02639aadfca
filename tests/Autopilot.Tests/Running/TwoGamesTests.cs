/*
 * Runs two complete games at once to prove that state reached through class-wide names stays
 * separate for each thread. The test starts one thread per game; each stages its level, lets a
 * Pilot drive it frame by frame, and compares what it sees with its own Game record. A shared
 * barrier holds the threads to the same frame, so their work overlaps for as long as both run.
 * Faults are collected in a list per thread and asserted on the test's thread after both have been
 * joined.
 */
using Kerbside.Autopilot.Running;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Tests.Running;

/// <summary>
/// Two games in one process, each on a thread of its own and stepped frame for frame together:
/// each stages and completes its own level of its own mode with its own car and sound switch,
/// and in every frame each sees only its own choices, attempt and controls.
/// </summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// The two records used differ in every field, so a value leaking from one game to the other
    /// shows up as a mismatch. CarId is an index into AppManager.AllCarNames.
    /// </summary>
    private sealed record Game(string Mode, int Level, int CarId, bool Sound);

    [Fact]
    public void Two_games_on_two_threads_stage_and_complete_their_own_levels_without_seeing_each_other()
    {
        var games = new[] { new Game("Cones", 3, 0, true), new Game("Plaza", 2, 4, false) };
        using var inStep = new Barrier(games.Length);
        var faults = new List<string>[games.Length];
        var ends = new GameState[games.Length];
        var threads = new Thread[games.Length];
        for (int g = 0; g < games.Length; g++)
        {
            // The lambda needs its own copy: g is shared by all turns of the loop and may have
            // moved on before the thread reads it.
            int index = g;
            faults[index] = new List<string>();
            // As background threads, games that hang cannot keep the test process alive after the
            // join below gives up.
            threads[index] = new Thread(() => ends[index] = Play(games[index], inStep, faults[index])) { IsBackground = true };
            threads[index].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(5)), "a game thread did not finish");

        // Results are read only after the joins, so each list and end state has been fully written
        // by its thread.
        for (int g = 0; g < games.Length; g++)
        {
            Assert.True(faults[g].Count == 0, $"{games[g].Mode} {games[g].Level}: " + string.Join("; ", faults[g].Take(5)));
            Assert.Equal(GameState.LevelCompleted, ends[g]);
        }
    }

    /// <summary>
    /// Plays one game from staging to its end on the calling thread and returns the final state. An
    /// exception becomes a fault, because one escaping a thread would bring down the whole test
    /// process.
    /// </summary>
    private static GameState Play(Game game, Barrier inStep, List<string> faults)
    {
        try
        {
            GameStatics.ResetForFreshProcess();
            var runtime = new Runtime(new RuntimeOptions { Seed = LevelRunner.StableSeed(game.Mode, game.Level) });
            LevelRunner.RegisterAssetNames(runtime.Assets);
            SceneList.RegisterAll(runtime.Scenes);
            // Called for its effect, since the result is dropped: Check later expects GetCarTag to
            // give this car's name.
            AppManager.getCarName(game.CarId);
            MainMenu.IsSoundOn = game.Sound;
            ModeScene.Prepare(runtime, game.Mode, game.Level);
            runtime.Store.SetInt(AppManager.UnlockKey(), game.Level);
            // Only a roll between 0 and 2 is answered, with 0; every other range gets null.
            runtime.Dice.Override = (min, max) => min == 0 && max == 2 ? 0 : null; // no traffic
            runtime.Scenes.Load(game.Mode);
            var pilot = new Pilot(runtime);
            string car = AppManager.AllCarNames[game.CarId];
            // Time limit plus 30 seconds, at 60 frames a second: a limit of 90 s would give 7200
            // frames. The two games may therefore have different frame counts.
            int frames = (int)((LevelTables.TimeLimit(game.Mode, game.Level) + 30f) * 60f);
            bool done = false;
            for (int i = 0; i < frames; i++)
            {
                // Both threads run this frame at the same time; the one that finishes first keeps stepping with the other.
                if (!done)
                {
                    pilot.Update();
                    runtime.Frame(1f / 60f);
                    done = AppManager.GState != GameState.Play && !AppManager.IS_Trailer_Playing;
                }
                // Runs after the level is done too, so a finished game must keep its own state
                // while the other still plays.
                Check(game, car, runtime, pilot, faults);
                inStep.SignalAndWait();
            }
            var state = AppManager.GState;
            if (state == GameState.LevelCompleted && AppManager.getLevelScore(game.Level) <= 0) faults.Add("completed without a score");
            // Leaving the barrier lets the game with more frames go on alone; otherwise it would
            // wait for a partner that no longer signals.
            inStep.RemoveParticipant();
            return state;
        }
        catch (Exception e)
        {
            faults.Add(e.ToString());
            inStep.RemoveParticipant();
            return GameState.Play;
        }
    }

    private static void Check(Game game, string car, Runtime runtime, Pilot pilot, List<string> faults)
    {
        // Stops a lasting fault from adding text every frame. The count is tested once per call,
        // so the list can end somewhat longer than 11.
        if (faults.Count > 10) return;
        if (Runtime.Current != runtime) faults.Add("the thread works for another runtime");
        if (AppManager.getParkMode() != game.Mode) faults.Add($"mode {AppManager.getParkMode()}");
        if (AppManager.GetCarTag() != car) faults.Add($"car {AppManager.GetCarTag()}");
        if (AppManager.CurrentLevel != game.Level) faults.Add($"level {AppManager.CurrentLevel}");
        if (SmoothFollow.level != game.Level) faults.Add($"staged level {SmoothFollow.level}");
        if (MainMenu.IsSoundOn != game.Sound) faults.Add($"sound {MainMenu.IsSoundOn}");
        if (runtime.Scenes.ActiveName != game.Mode) faults.Add($"scene {runtime.Scenes.ActiveName}");
        if (RunningGame.Current != RunningGame.Of(runtime)) faults.Add("the class-wide names reach another game's state");
        // The limit is compared only after a second of driving, and then exactly, as both sides
        // should hold the same table value.
        if (pilot.DrivingSeconds > 1f && PlayerCar_Script.LevelTimer != LevelTables.TimeLimit(game.Mode, game.Level))
            faults.Add($"time limit {PlayerCar_Script.LevelTimer}");
    }
}
