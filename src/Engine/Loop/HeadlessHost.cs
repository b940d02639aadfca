namespace Kerbside.Engine;

/// <summary>
/// Runs a runtime without a window: each frame is a fixed slice of game time, as fast as the
/// machine allows. Tests, the autopilot and the benchmarks drive the game with it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public int Run(int frames)
    {
        int done = 0;
        for (; done < frames && !Runtime.QuitRequested; done++) Runtime.Frame(FrameSeconds);
        return done;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="maxSeconds"/> of game time pass; true if it held.</summary>
    public bool RunUntil(Func<bool> until, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            if (until()) return true;
            Runtime.Frame(FrameSeconds);
        }
        return until();
    }

    /// <summary>Runs for a span of game time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameSeconds));
}
