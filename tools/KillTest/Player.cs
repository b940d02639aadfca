using Kerbside.Autopilot;
using Kerbside.Autopilot.Running;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Tools.KillTest;

/// <summary>
/// The process that gets killed: the game headless over the player's store file (the data
/// directory of KERBSIDE_DATA_DIR, opened as the game opens it), with the autopilot playing level
/// after level of one mode and car (next after a completion, restart after a failure). After each
/// completion, once the game has saved it, it prints "completed MODE|CAR|LEVEL|SCORE" and flushes:
/// whatever the controller has read is progress the game has reported as kept.
/// </summary>
public static class Player
{
    /// <summary>Game seconds per frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    public static int Run(string mode, int carId, int seed, int levelChoice, double maxSeconds, TextWriter output)
    {
        var log = new Log();
        var store = SettingsStore.Open(SettingsStore.DefaultPath, log);
        store.Merge = AppManager.MergeProgress;
        var runtime = new Runtime(new RuntimeOptions { Log = log, Store = store, Seed = seed, Audio = new SilentAudioDevice() });
        LevelRunner.RegisterAssetNames(runtime.Assets);
        SceneList.RegisterAll(runtime.Scenes);
        GameStatics.Bind(runtime);
        AppManager.getCarName(carId);
        AppManager.setParkModes(Content.ParkLevels.LevelTables.ModeIndex(mode));
        // Level choice: 0 plays the first level not yet won (the player's frontier), k > 0 replays level k if it is unlocked.
        int unlocked = Math.Min(store.GetInt(AppManager.UnlockKey(), 1), AppManager.Total_Games_Levels);
        int level = levelChoice >= 1 && levelChoice <= unlocked ? levelChoice : unlocked;
        ModeScene.Prepare(runtime, mode, level);
        output.WriteLine($"started {mode}|{AppManager.GetCarTag()}|{level}");
        output.Flush();
        runtime.Scenes.Load(mode);

        var pilot = new Pilot(runtime) { ContinueAfter = 0.2f };
        var last = AppManager.GState;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds && !runtime.QuitRequested)
        {
            pilot.Update();
            runtime.Frame(FrameSeconds);
            var state = AppManager.GState;
            if (state == GameState.LevelCompleted && last != GameState.LevelCompleted)
            {
                int n = AppManager.CurrentLevel;
                output.WriteLine($"completed {AppManager.getParkMode()}|{AppManager.GetCarTag()}|{n}|{AppManager.getLevelScore(n)}");
                output.Flush();
            }
            last = state;
        }
        return 0;
    }
}
