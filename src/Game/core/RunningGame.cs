using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The one owner of the state of a running game: the registry of choices (mode, car, paint,
/// level, the attempt's state), the attempt's clock, the driving controls and the sound switch.
/// One is made with each runtime (the first time the game asks for it) and lives as long as
/// that runtime, so it survives every scene change and nothing of it survives a restart. The
/// game's class-wide names (<c>AppManager.CurrentLevel</c>, <c>PlayerCar_Script.simplevaue</c>,
/// <c>MainMenu.IsSoundOn</c>, ...) reach the one of the runtime the calling thread works for, so
/// two games can run side by side in one process, each on its own thread.
/// </summary>
public sealed class RunningGame
{
    // The state the calling thread uses while it works for no runtime (a host choosing the mode
    // before it makes its runtime, a unit test with no runtime): the next runtime the thread
    // makes takes it over, so those choices are the ones that game starts with.
    [ThreadStatic] private static RunningGame? t_loose;

    /// <summary>The registry of Part "game state": mode, car, paint, level, the attempt's state, star thresholds.</summary>
    public GameRegistry Registry { get; } = new();

    /// <summary>The attempt in progress: its time limit, the clock, whether its completion was recorded, the staged level.</summary>
    public AttemptState Attempt { get; } = new();

    /// <summary>The values the touch controls write and the drivetrain and HUD read.</summary>
    public DrivingControls Controls { get; } = new();

    /// <summary>The sound switch of the whole game (never saved).</summary>
    public bool IsSoundOn = true;

    /// <summary>The game-service buttons are drawn only while this is false; the main menu clears it when it starts.</summary>
    public bool AutoAuthenticate = true;

    /// <summary>The settings in force (links, advertising identifiers); the host sets them at start.</summary>
    public GameSettings Settings = new();

    /// <summary>The store of the practice scenes (the test track), kept for the life of the game so practice scores outlive a reload.</summary>
    public SettingsStore? PracticeStore;

    /// <summary>The runtime this game runs in; null while no runtime has taken it over.</summary>
    public Runtime? Runtime { get; private set; }

    // A scene that keeps its progress in a store of its own while it is current (see GameStatics.UseStoreWhileCurrent).
    internal Scene? StoreScene;
    internal SettingsStore? SceneStore;
    internal SettingsStore? LooseStore;

    /// <summary>The game of the runtime the calling thread works for (<see cref="Engine.Runtime.Current"/>).</summary>
    public static RunningGame Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null) return t_loose ??= new RunningGame();
            return runtime.GameData as RunningGame ?? Adopt(runtime);
        }
    }

    /// <summary>The game of <paramref name="runtime"/>, from any thread.</summary>
    public static RunningGame Of(Runtime runtime) => runtime.GameData as RunningGame ?? Adopt(runtime);

    /// <summary>The calling thread starts over as if the process had just started: no runtime, fresh state.</summary>
    internal static void Forget()
    {
        Runtime.LeaveCurrent();
        t_loose = null;
    }

    private static RunningGame Adopt(Runtime runtime)
    {
        lock (runtime)
        {
            if (runtime.GameData is RunningGame existing) return existing;
            var game = t_loose ?? new RunningGame();
            t_loose = null;
            game.Runtime = runtime;
            runtime.GameData = game;
            return game;
        }
    }
}
