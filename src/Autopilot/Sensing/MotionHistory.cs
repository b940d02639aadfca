using System.Numerics;

namespace Kerbside.Autopilot.Sensing;

/// <summary>
/// The recent poses of a moving obstacle, and the period of its motion once it repeats itself.
/// The game's hazards swing, spin, shuttle and drive back and forth; none of them keeps one
/// velocity for long, but each comes back to where it was a period ago. Once that period is
/// found, the pose a while from now is the pose one period before that.
/// </summary>
public sealed class MotionHistory
{
    /// <summary>Seconds between kept poses.</summary>
    public const float Interval = 0.05f;
    /// <summary>Seconds of poses kept; the longest period found is this less <see cref="MatchSeconds"/>.</summary>
    public const float Keep = 40f;
    /// <summary>Shortest period looked for, seconds.</summary>
    public const float MinPeriod = 0.8f;
    /// <summary>Seconds of the latest motion that must match the motion one period earlier.</summary>
    public const float MatchSeconds = 2f;
    /// <summary>Mean mismatch (metres, with a degree counting 2 cm) below which a period is taken as found.</summary>
    public const float MatchTolerance = 0.06f;
    /// <summary>Seconds between searches for the period.</summary>
    public const float SearchEvery = 0.5f;

    private readonly int _capacity = (int)(Keep / Interval) + 1;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly float[] _times;
    private int _count, _head; // _head: index of the next write
    private float _nextSearch;

    public MotionHistory()
    {
        _positions = new Vector3[_capacity];
        _rotations = new Quaternion[_capacity];
        _times = new float[_capacity];
    }

    /// <summary>The period of the motion, seconds; null until it has repeated itself.</summary>
    public float? Period { get; private set; }
    public int Count => _count;

    public void Record(float time, Vector3 position, Quaternion rotation)
    {
        if (_count > 0 && time - _times[Index(_count - 1)] < Interval - 1e-4f) return;
        _positions[_head] = position;
        _rotations[_head] = rotation;
        _times[_head] = time;
        _head = (_head + 1) % _capacity;
        if (_count < _capacity) _count++;
        if (time >= _nextSearch)
        {
            _nextSearch = time + SearchEvery;
            Period = FindPeriod();
        }
    }

    /// <summary>Index into the arrays of the i-th kept pose, oldest first.</summary>
    private int Index(int i) => (_head - _count + i + _capacity * 2) % _capacity;

    private float? FindPeriod()
    {
        int window = (int)(MatchSeconds / Interval);
        int minLag = (int)(MinPeriod / Interval);
        int maxLag = _count - window - 1;
        if (maxLag < minLag) return null;
        // The motion must be real over the window, or any lag would match.
        if (Spread(window) < 0.05f) return null;
        float bestErr = float.MaxValue;
        int bestLag = -1;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            float err = Mismatch(lag, window, bestErr);
            if (err < bestErr)
            {
                bestErr = err;
                bestLag = lag;
            }
            // The first lag that matches well is the period (its multiples match as well).
            if (bestErr < MatchTolerance * 0.5f && err > bestErr * 2f && lag > bestLag + 2) break;
        }
        if (bestLag < 0 || bestErr > MatchTolerance) return null;
        float period = _times[Index(_count - 1)] - _times[Index(_count - 1 - bestLag)];
        // Between kept poses: the bottom of the parabola through the mismatches either side.
        if (bestLag > minLag && bestLag < maxLag)
        {
            float before = Mismatch(bestLag - 1, window, float.MaxValue), after = Mismatch(bestLag + 1, window, float.MaxValue);
            float curve = before - 2f * bestErr + after;
            if (curve > 1e-6f) period += Math.Clamp(0.5f * (before - after) / curve, -0.5f, 0.5f) * Interval;
        }
        return period;
    }

    private float Spread(int window)
    {
        var first = _positions[Index(_count - 1 - window)];
        var firstRot = _rotations[Index(_count - 1 - window)];
        float spread = 0f;
        for (int i = _count - window; i < _count; i++)
        {
            spread = MathF.Max(spread, Vector3.Distance(_positions[Index(i)], first));
            spread = MathF.Max(spread, 0.02f * AngleDegrees(_rotations[Index(i)], firstRot));
        }
        return spread;
    }

    private float Mismatch(int lag, int window, float giveUpAbove)
    {
        float sum = 0f;
        float limit = giveUpAbove * window;
        for (int k = 0; k < window; k++)
        {
            int a = Index(_count - 1 - k), b = Index(_count - 1 - k - lag);
            sum += Vector3.Distance(_positions[a], _positions[b]) + 0.02f * AngleDegrees(_rotations[a], _rotations[b]);
            if (sum > limit) return float.MaxValue;
        }
        return sum / window;
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return 2f * MathF.Acos(Math.Clamp(dot, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// The pose at game time <paramref name="time"/> (after the latest kept one), read from one
    /// (or more) periods back; false when no period is known or the history does not reach that far.
    /// </summary>
    public bool TryPredict(float time, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Period is not { } period || _count < 2) return false;
        float latest = _times[Index(_count - 1)];
        float at = time - period * MathF.Ceiling(MathF.Max(time - latest, 1e-4f) / period);
        float oldest = _times[Index(0)];
        if (at < oldest) return false;
        // The two kept poses around that time.
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[Index(mid)] <= at) lo = mid;
            else hi = mid;
        }
        int i0 = Index(lo), i1 = Index(hi);
        float span = _times[i1] - _times[i0];
        float t = span > 1e-5f ? Math.Clamp((at - _times[i0]) / span, 0f, 1f) : 0f;
        position = Vector3.Lerp(_positions[i0], _positions[i1], t);
        rotation = Quaternion.Slerp(_rotations[i0], _rotations[i1], t);
        return true;
    }
}
