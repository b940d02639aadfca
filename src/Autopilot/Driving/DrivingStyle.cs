namespace Kerbside.Autopilot.Driving;

/// <summary>How the autopilot drives: speeds, look-ahead and the margins of its stops. Metres, seconds, m/s.</summary>
public sealed record DrivingStyle
{
    public float TopForward { get; init; } = 8f;
    public float TopReverse { get; init; } = 3.6f;
    /// <summary>Top speed on and near a ramp.</summary>
    public float RampSpeed { get; init; } = 4.5f;
    /// <summary>Sideways acceleration allowed in bends, m/s².</summary>
    public float Lateral { get; init; } = 3.0f;
    /// <summary>The same in reverse, where the steering answers more slowly.</summary>
    public float ReverseLateral { get; init; } = 1.3f;
    /// <summary>Deceleration planned for, m/s²; the brake gives about 2.5 on level ground.</summary>
    public float Decel { get; init; } = 2.0f;
    /// <summary>Speed at the end of the last run, which reaches into the bay's trigger.</summary>
    public float BaySpeed { get; init; } = 2.2f;
    /// <summary>The car stops this far short of a change of direction.</summary>
    public float StopShort { get; init; } = 0.12f;
    /// <summary>A run counts as done within this distance of its end once the car is slow.</summary>
    public float EndTolerance { get; init; } = 0.45f;
    /// <summary>Below this speed the car counts as standing (gear changes wait for it).</summary>
    public float Standing { get; init; } = 0.08f;
    /// <summary>Slowest speed wanted while there is still way to go before a stop.</summary>
    public float Creep { get; init; } = 0.5f;

    /// <summary>Look-ahead of the reversing rear axle: base and growth with speed, and its bounds.</summary>
    public float LookPerSpeed { get; init; } = 0.45f;
    public float ReverseLookBase { get; init; } = 2.2f;
    public float ReverseLookMin { get; init; } = 2.6f;
    public float ReverseLookMax { get; init; } = 4.2f;
    /// <summary>Near a run's end the look-ahead shrinks to what is left plus this, but not below <see cref="LookNearEnd"/>.</summary>
    public float LookPastEnd { get; init; } = 1.2f;
    public float LookNearEnd { get; init; } = 1.8f;

    /// <summary>Throttle goes on this far below the wanted speed, the brake this far above it.</summary>
    public float ThrottleBelow { get; init; } = 0.2f;
    public float BrakeAbove { get; init; } = 0.7f;
    /// <summary>Stopping at a point: the brake goes on once this deceleration (m/s²) is needed to stand there, the throttle comes off from <see cref="CoastFrom"/>.</summary>
    public float BrakeFrom { get; init; } = 1.1f;
    public float ReverseBrakeFrom { get; init; } = 0.8f;
    public float CoastFrom { get; init; } = 0.35f;
    /// <summary>The same brake threshold when the stop is short of a hazard or something in the way.</summary>
    public float HazardBrakeFrom { get; init; } = 0.5f;
    /// <summary>Seconds of acceleration the throttle is lifted ahead of the wanted speed.</summary>
    public float ThrottleLead { get; init; } = 0.15f;

    /// <summary>Forwards, the centre's motion is turned back to the route by atan(this × offset).</summary>
    public float CentreGain { get; init; } = 0.8f;
    /// <summary>Seconds of travel ahead whose route heading the forward steering aims along (the wheel's and tyres' delay).</summary>
    public float SteerPreview { get; init; } = 0.12f;
    /// <summary>Deceleration planned for when reversing, m/s².</summary>
    public float ReverseDecel { get; init; } = 1.3f;

    public static DrivingStyle Default { get; } = new();
}
