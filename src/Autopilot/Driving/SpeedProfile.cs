namespace Kerbside.Autopilot.Driving;

/// <summary>
/// The speeds a run may be driven at: each point's own limit (the bend's sharpness, a ramp, the
/// run's top speed), and the braking that reaches every later limit and the end in time.
/// </summary>
public sealed class SpeedProfile
{
    private readonly RouteRun _run;
    private readonly float[] _segmentLimit; // segment i runs from point i to point i + 1
    private readonly float[] _pointLimit;
    private readonly float _endSpeed;
    private readonly float _decel;

    /// <param name="topSpeed">Fastest the run is driven, m/s.</param>
    /// <param name="lateral">Sideways acceleration allowed in bends, m/s².</param>
    /// <param name="decel">Deceleration planned for slowing down, m/s² (below what the brake gives).</param>
    /// <param name="endSpeed">Speed at the run's end (0 where the car stops to change direction).</param>
    /// <param name="pointCap">A further limit per point (ramps), or null.</param>
    public SpeedProfile(RouteRun run, float topSpeed, float lateral, float decel, float endSpeed, Func<int, float>? pointCap = null)
    {
        _run = run;
        _decel = decel;
        _endSpeed = endSpeed;
        TopSpeed = topSpeed;
        int n = run.Count;
        _segmentLimit = new float[n - 1];
        for (int i = 0; i < n - 1; i++)
        {
            float v = topSpeed;
            float k = Curvature(i);
            if (k > 1e-4f) v = MathF.Min(v, MathF.Sqrt(lateral / k));
            if (pointCap is not null) v = MathF.Min(v, MathF.Min(pointCap(i), pointCap(i + 1)));
            _segmentLimit[i] = v;
        }
        _pointLimit = new float[n];
        for (int j = 0; j < n; j++)
        {
            float before = j > 0 ? _segmentLimit[j - 1] : topSpeed;
            float after = j < n - 1 ? _segmentLimit[j] : topSpeed;
            _pointLimit[j] = MathF.Min(before, after);
        }
        _pointLimit[^1] = MathF.Min(_pointLimit[^1], endSpeed);
    }

    public float TopSpeed { get; }

    /// <summary>Curvature (rad per metre) of segment i.</summary>
    private float Curvature(int i)
    {
        float ds = _run.Along(i + 1) - _run.Along(i);
        if (ds < 1e-3f) return 0f;
        return MathF.Abs(RouteMath.DeltaDegrees(_run.Heading(i), _run.Heading(i + 1))) * RouteMath.Deg2Rad / ds;
    }

    /// <summary>The limit of segment i, before braking for later ones.</summary>
    public float SegmentLimit(int i) => _segmentLimit[i];

    /// <summary>The speed wanted at distance <paramref name="s"/> along the run.</summary>
    public float At(float s)
    {
        if (s >= _run.Length) return _endSpeed;
        int seg = _run.Segment(MathF.Max(0f, s));
        float v = _segmentLimit[seg];
        float reach = TopSpeed * TopSpeed / (2f * _decel);
        for (int j = seg + 1; j < _run.Count; j++)
        {
            float d = _run.Along(j) - s;
            if (d > reach) break;
            v = MathF.Min(v, Braking(_pointLimit[j], d));
        }
        return v;
    }

    /// <summary>The fastest one may go <paramref name="distance"/> metres before a point to be down to <paramref name="then"/> there.</summary>
    public float Braking(float then, float distance) => MathF.Sqrt(then * then + 2f * _decel * MathF.Max(0f, distance));
}
