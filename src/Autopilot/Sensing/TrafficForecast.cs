using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;
using Kerbside.Game;

namespace Kerbside.Autopilot.Sensing;

/// <summary>
/// Where a traffic car will drive over the next seconds, from what it shows: it heads for its
/// marker at its agent's speed, turning at its agent's rate, and within 6 m of the marker the
/// marker goes to the other end of its lane, so it turns back. Good for the few seconds a
/// crossing takes, before the car's own period is known.
/// </summary>
public sealed class TrafficForecast
{
    /// <summary>Seconds between forecast poses, and how many are kept.</summary>
    public const float Step = 0.1f;
    public const int Steps = 60;
    /// <summary>Within this distance of its marker a traffic car turns back (the traffic rule).</summary>
    public const float TurnBack = 6f;

    private readonly Vector3[] _positions = new Vector3[Steps + 1];
    private readonly float[] _yaws = new float[Steps + 1];
    private readonly AICar _car;
    private readonly NavAgent? _agent;

    public TrafficForecast(AICar car)
    {
        _car = car;
        _agent = car.Player ?? car.GetComponent<NavAgent>();
    }

    /// <summary>Forecasts from the car's pose now.</summary>
    public void Update(Vector3 position, float yaw)
    {
        _positions[0] = position;
        _yaws[0] = yaw;
        if (_car.target is not { } marker)
        {
            for (int i = 1; i <= Steps; i++) { _positions[i] = position; _yaws[i] = yaw; }
            return;
        }
        var target = marker.Placement.Position;
        float top = _agent?.Speed ?? 3f, accel = _agent?.Acceleration ?? 3f, turn = _agent?.TurnRate ?? 100f;
        float speed = _agent?.CurrentSpeed ?? top;
        var pos = position;
        for (int i = 1; i <= Steps; i++)
        {
            if (Vector3.Distance(pos, target) < TurnBack)
                target = Angles.Approximately(target, _car.start_point) ? _car.end_point : _car.start_point;
            var to = target - pos;
            float want = RouteMath.YawOf(to);
            float diff = RouteMath.DeltaDegrees(yaw, want);
            yaw += Math.Clamp(diff, -turn * Step, turn * Step);
            // Facing away from where it goes, it slows to turn.
            float wanted = top * MathF.Max(0.2f, MathF.Cos(MathF.Min(MathF.Abs(diff), 90f) * RouteMath.Deg2Rad));
            speed = speed < wanted ? MathF.Min(wanted, speed + accel * Step) : MathF.Max(wanted, speed - accel * Step);
            var f = RouteMath.Forward(yaw);
            pos += new Vector3(f.X, 0f, f.Y) * speed * Step;
            _positions[i] = pos;
            _yaws[i] = yaw;
        }
    }

    /// <summary>The forecast pose <paramref name="ahead"/> seconds on (the last one beyond the forecast).</summary>
    public void At(float ahead, out Vector3 position, out Quaternion rotation)
    {
        float k = Math.Clamp(ahead / Step, 0f, Steps);
        int i = Math.Min((int)k, Steps - 1);
        float t = k - i;
        position = Vector3.Lerp(_positions[i], _positions[i + 1], t);
        float yaw = _yaws[i] + RouteMath.DeltaDegrees(_yaws[i], _yaws[i + 1]) * t;
        rotation = Angles.FromEuler(0f, yaw, 0f);
    }
}
