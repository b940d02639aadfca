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
    public static SettingsStore Store => Runtime?.Store ?? (_fallbackStore ??= SettingsStore.InMemory(new Log()));

    /// <summary>
    /// Puts every class-wide field of the game back to the value it has when the process starts,
    /// and forgets the bound runtime: what a restart of the game would do, minus the store file.
    /// </summary>
    public static void ResetForFreshProcess()
    {
        Runtime = null;
        _fallbackStore = null;
        AppManager.ResetStatics();
        PlayerCar_Script.ResetStatics();
        TouchSteering.ResetStatics();
        SmoothFollow.ResetStatics();
        MainMenu.ResetStatics();
    }
}
