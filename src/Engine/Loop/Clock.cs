namespace Kerbside.Engine;

/// <summary>
/// Game time. The runtime is handed each frame's real duration from outside, so tests, the
/// autopilot and the window all step the same loop at whatever speed they like.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed physics step, seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this (seconds of real time) is treated as this long, so a stall does not explode the simulation.</summary>
    public const float MaxFrame = 0.25f;

    /// <summary>At most this many fixed steps per frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    /// <summary>Scaled seconds of the current frame (0 while <see cref="Scale"/> is 0).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds of the current frame, unscaled.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SinceSceneLoad => (float)SceneTime;

    /// <summary>Scaled seconds since the runtime was made (the game's launch).</summary>
    public float SinceLaunch => (float)LaunchTime;

    public double SceneTime { get; private set; }
    public double LaunchTime { get; private set; }

    /// <summary>Largest accepted <see cref="Scale"/>.</summary>
    public const float MaxScale = 100f;

    private float _scale = 1f;

    /// <summary>Multiplies every frame's duration; 1 is normal speed, 0 freezes game time. Negative or NaN reads as 0, anything above <see cref="MaxScale"/> as that.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value >= 0f ? MathF.Min(value, MaxScale) : 0f;
    }

    /// <summary>Frames run since launch.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the fixed steps of a frame run: hooks then see <see cref="FixedStep"/> as their frame time.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The time step that applies to the hook being run.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameTime;

    internal float Accumulator;

    internal void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0f)) realSeconds = 0f;
        RealFrameTime = MathF.Min(realSeconds, MaxFrame);
        FrameTime = RealFrameTime * _scale;
        SceneTime += FrameTime;
        LaunchTime += FrameTime;
        FrameCount++;
    }

    internal void ResetSceneTime()
    {
        SceneTime = 0;
        Accumulator = 0;
    }
}
