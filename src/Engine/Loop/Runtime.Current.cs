namespace Kerbside.Engine;

/// <summary>
/// Which running game a thread is working for. A runtime is driven from one thread at a time:
/// it becomes that thread's current runtime when it is made, and again whenever it runs a frame
/// or loads a scene, so code that reaches "the running game" through class-wide names (the
/// game's registry of choices, for instance) finds the right one even with several runtimes in
/// one process, each on its own thread.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    /// <summary>The runtime the calling thread last made, entered, framed or loaded a scene in; null if none (or after <see cref="LeaveCurrent"/>).</summary>
    public static Runtime? Current => t_current;

    /// <summary>Makes this runtime the calling thread's current one (a host driving it from a new thread calls this first).</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>The calling thread works for no runtime any more.</summary>
    public static void LeaveCurrent() => t_current = null;

    /// <summary>
    /// What the game running here keeps for the life of this runtime (its choices, the attempt,
    /// the controls). The engine never looks inside; it only keeps it with the runtime.
    /// </summary>
    public object? GameData { get; set; }
}
