using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The game's link to the running engine. The game's class-wide operations (progress, the
/// clock's resume) need the runtime's store and clock; they reach the runtime the calling thread
/// works for (<see cref="Engine.Runtime.Current"/>), whose <see cref="RunningGame"/> holds every
/// class-wide value of the game.
/// </summary>
public static class GameStatics
{
    /// <summary>The runtime the calling thread works for, or null before any.</summary>
    public static Runtime? Runtime => RunningGame.Current.Runtime;

    /// <summary>Makes <paramref name="runtime"/> the calling thread's running game (hosts call it before reading or writing progress).</summary>
    public static void Bind(Runtime runtime)
    {
        runtime.MakeCurrent();
        _ = RunningGame.Of(runtime);
    }

    /// <summary>
    /// The running game's store. With no runtime (a class-wide call before any runtime exists),
    /// progress goes to a store in memory that no runtime's log sees: hosts bind before anything
    /// reads or writes progress.
    /// </summary>
    public static SettingsStore Store
    {
        get
        {
            var game = RunningGame.Current;
            var runtime = game.Runtime;
            if (game.SceneStore is not null && game.StoreScene is { IsLoaded: true } scene && runtime?.Scene == scene) return game.SceneStore;
            return runtime?.Store ?? (game.LooseStore ??= SettingsStore.InMemory(new Log()));
        }
    }

    /// <summary>
    /// Keeps the progress of one scene in a store of its own (a practice scene such as the test
    /// track, which plays a real level's rules but must not write over that level's scores). It
    /// applies while that scene is the current one, and ends by itself when another scene loads.
    /// </summary>
    public static void UseStoreWhileCurrent(Scene scene, SettingsStore store)
    {
        var game = RunningGame.Of(scene.Runtime);
        game.StoreScene = scene;
        game.SceneStore = store;
    }

    /// <summary>
    /// The calling thread starts over as a fresh process would: it forgets the runtime it worked
    /// for, and the next game state it uses starts from the values of a process start (the next
    /// runtime made takes it over). The store file is not touched.
    /// </summary>
    public static void ResetForFreshProcess() => RunningGame.Forget();
}
