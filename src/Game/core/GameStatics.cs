using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The game's link to the running engine, and the one place that knows every class-wide field of
/// the game. The game's class-wide operations (progress, the clock's resume) need the runtime's
/// store and clock; the behaviours bind the runtime when they start, and hosts may bind it earlier.
/// </summary>
public static class GameStatics
{
    private static SettingsStore? _fallbackStore;

    /// <summary>The runtime the game runs in, or null before any binding.</summary>
    public static Runtime? Runtime { get; private set; }

    /// <summary>Makes <paramref name="runtime"/> the one the game's class-wide operations use.</summary>
    public static void Bind(Runtime runtime) => Runtime = runtime;

    /// <summary>
    /// The bound runtime's store. Unbound (a class-wide call before any runtime exists), progress
    /// goes to a store in memory, and the log of the first runtime bound later never sees it:
    /// hosts bind before anything reads or writes progress.
    /// </summary>
    public static SettingsStore Store
    {
        get
        {
            if (_sceneStore is not null && _storeScene is { IsLoaded: true } scene && Runtime?.Scene == scene) return _sceneStore;
            return Runtime?.Store ?? (_fallbackStore ??= SettingsStore.InMemory(new Log()));
        }
    }

    private static Scene? _storeScene;
    private static SettingsStore? _sceneStore;

    /// <summary>
    /// Keeps the progress of one scene in a store of its own (a practice scene such as the test
    /// track, which plays a real level's rules but must not write over that level's scores). It
    /// applies while that scene is the current one, and ends by itself when another scene loads.
    /// </summary>
    public static void UseStoreWhileCurrent(Scene scene, SettingsStore store)
    {
        _storeScene = scene;
        _sceneStore = store;
    }

    /// <summary>
    /// Puts every class-wide field of the game back to the value it has when the process starts,
    /// and forgets the bound runtime: what a restart of the game would do, minus the store file.
    /// </summary>
    public static void ResetForFreshProcess()
    {
        Runtime = null;
        _fallbackStore = null;
        _storeScene = null;
        _sceneStore = null;
        AppManager.ResetStatics();
        PlayerCar_Script.ResetStatics();
        TouchSteering.ResetStatics();
        SmoothFollow.ResetStatics();
        MainMenu.ResetStatics();
    }
}
