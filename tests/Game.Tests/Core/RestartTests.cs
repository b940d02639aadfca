/*
 * Plays through a restart within one process: it finishes a level with a store on disk, resets the
 * statics, then opens the same file again through a second runtime. Scores and the unlock value
 * must come back from the file, while choices, colour and timers return to their starting values.
 * The reset has to come before the second Bind, as a new process would have it.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class RestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The constructor does not create the folder, so a run that stops early may leave nothing to
    /// delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Progress_survives_a_restart_and_everything_else_starts_over()
    {
        string path = Path.Combine(_dir, "progress.json");
        var first = DrivingWorld.Start(new DrivingWorld.Options
        {
            Scene = "Cones", Mode = 2, CarId = 6, Level = 4, Store = SettingsStore.Open(path, new Log()),
        });
        // Colour and camera level are moved off their starting values so that the reset has
        // something to undo.
        AppManager.CarColor = new Rgba(1f, 0f, 0f, 1f);
        SmoothFollow.level = 4;
        // The completion writes the file by itself; no save is called here before the store is
        // opened again.
        first.Runtime.DeliverTrigger(first.Car, new TriggerContact(first.Scene.Create("LevelComplete")));
        int score = AppManager.getLevelScore(4);
        Assert.True(score > 0);

        // A new process: the class-wide state is fresh, the store is read again from its file.
        GameStatics.ResetForFreshProcess();
        Assert.Equal(("Plaza", "Aventador", 1, GameState.Play), (AppManager.getParkMode(), AppManager.GetCarTag(), AppManager.CurrentLevel, AppManager.GState));
        Assert.Equal(new Rgba(0f, 0f, 0f, 0f), AppManager.CarColor);
        Assert.Equal(1, SmoothFollow.level);
        Assert.True(PlayerCar_Script.isParkingGear);
        Assert.Equal(0, PlayerCar_Script.LevelTimer);
        Assert.Equal(0f, AppManager.getBlockLevelTimer(0)); // no limit looked up yet

        var runtime = new Runtime(new RuntimeOptions { Store = SettingsStore.Open(path, new Log()) });
        GameStatics.Bind(runtime);
        // Mode, car and level are not remembered across the restart and must be chosen again, or
        // the keys would point at the Aventador in Plaza.
        AppManager.setParkModes(2);
        AppManager.getCarName(6);
        AppManager.CurrentLevel = 4;
        Assert.Equal(score, AppManager.getLevelScore(4));
        Assert.Equal(score, AppManager.getLevelHighestScore());
        // Finishing level 4 unlocked level 5, under the key of mode Cones and car 6.
        Assert.Equal(5, runtime.Store.GetInt("Cones_Sky Diver", 1));
    }
}
