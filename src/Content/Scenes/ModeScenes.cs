using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// A mode scene's builder and its stops on the screenshot tour: for a few levels the intro, and
/// for the first of them play, the pause dialog and each end dialog.
/// </summary>
public abstract class ModeSceneBuilder : ISceneBuilder, ITourStops
{
    /// <summary>The park mode, which is also the scene's name.</summary>
    public abstract string Mode { get; }

    /// <summary>The levels the tour shows; the first one with every dialog.</summary>
    public abstract int[] TourLevels { get; }

    public string Name => Mode;
    string ITourStops.Scene => Mode;

    public void Build(Scene scene) => ModeScene.Build(scene, Mode);

    /// <summary>Frames a tour stop waits: the intro camera moves on and the dialog settles.</summary>
    public const int TourFrames = 45;

    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        string m = Mode;
        bool first = true;
        foreach (int level in TourLevels)
        {
            yield return new TourStep(m, $"{m}-{level:00}-intro", TourFrames, rt => Attempt(rt, m, level, play: false, end: null));
            yield return new TourStep(m, $"{m}-{level:00}-play", TourFrames, rt => Attempt(rt, m, level, play: true, end: null));
            if (!first) continue;
            first = false;
            yield return new TourStep(m, $"{m}-{level:00}-paused", TourFrames, rt => Attempt(rt, m, level, play: true, end: GameState.GamePaused));
            yield return new TourStep(m, $"{m}-{level:00}-completed", TourFrames, rt => Attempt(rt, m, level, play: true, end: GameState.LevelCompleted));
            yield return new TourStep(m, $"{m}-{level:00}-failed", TourFrames, rt => Attempt(rt, m, level, play: true, end: GameState.LevelFailed));
            yield return new TourStep(m, $"{m}-{level:00}-timeover", TourFrames, rt => Attempt(rt, m, level, play: true, end: GameState.TimeOver));
        }
    }

    /// <summary>
    /// Opens <paramref name="level"/> of the mode afresh and, for the pictures of play and the
    /// dialogs, starts the drive as the play button would and sets the end state. On a store in
    /// memory (the tour's own) the level is unlocked first and a completion gets a three-star
    /// score; the player's saved progress is never written.
    /// </summary>
    public static void Attempt(Runtime runtime, string mode, int level, bool play, GameState? end)
    {
        var store = runtime.Store;
        bool scratch = store.FilePath is null;
        GameStatics.Bind(runtime);
        AppManager.CurrentLevel = level;
        AppManager.setParkModes(ParkLevels.LevelTables.ModeIndex(mode));
        if (scratch) store.SetInt(AppManager.UnlockKey(), ParkLevels.LevelTables.LevelCount + 1);
        runtime.Scenes.Load(mode);
        runtime.Frame(0f); // starts the scene: staging and dialogs
        if (!play) return;
        var follow = runtime.Scene?.FindActive("Camera")?.GetComponent<SmoothFollow>();
        if (follow?.target is { } car)
        {
            if (car.GetComponent<PlayerCar_Script>() is { } controller) controller.Enabled = true;
            if (car.GetComponent<TouchSteering>() is { } steering) steering.Enabled = true;
        }
        AppManager.IS_Trailer_Playing = false;
        if (end == GameState.LevelCompleted && scratch)
        {
            int seconds = (int)(0.8f * ParkLevels.LevelTables.TimeLimit(mode, level));
            AppManager.setLevelScore(seconds);
            AppManager.setLevelHighestScore(AppManager.getLevelScore(level) + 40);
        }
        if (end is not { } state) return;
        AppManager.GState = state;
        if (state == GameState.GamePaused) return; // the car controller puts the car to sleep itself
        // What the level rules do at the end of an attempt: the wheel freezes, the camera stops.
        if (follow?.target?.GetComponent<TouchSteering>() is { } wheel) wheel.Enabled = false;
        if (follow is not null) follow.Enabled = false;
    }
}

public sealed class BlocksScene : ModeSceneBuilder
{
    public override string Mode => "Blocks";
    public override int[] TourLevels => [1, 9, 34];
}

public sealed class CarsScene : ModeSceneBuilder
{
    public override string Mode => "Cars";
    public override int[] TourLevels => [1, 12, 35];
}

public sealed class ConesScene : ModeSceneBuilder
{
    public override string Mode => "Cones";
    public override int[] TourLevels => [1, 5, 20];
}

public sealed class PlazaScene : ModeSceneBuilder
{
    public override string Mode => "Plaza";
    public override int[] TourLevels => [1, 15, 40];
}
