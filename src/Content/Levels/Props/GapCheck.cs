using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// Whether a moving hazard leaves the driver a gap: a car that waits just before the stretch of
/// route the hazard can reach, then moves off gently (1.3 m/s² up to 4 m/s) and drives through,
/// must get through untouched when it sets off at the right moment. The hazard moves as its behaviour moves it
/// (spins, pendulum swings, shuttles, timed swings; gates and poles react to the car), stepped at
/// 0.02 s. The result is the longest run of good moments to set off in, in seconds.
/// </summary>
public static class GapCheck
{
    /// <summary>Top speed of the car driving through, metres per second.</summary>
    public const float Speed = 4f;
    /// <summary>How briskly it moves off, metres per second squared.</summary>
    public const float MoveOff = 1.3f;
    /// <summary>A gate or pole must open for a car coming from the start at this pace without stopping, metres per second.</summary>
    public const float GateSpeed = 5f;
    /// <summary>Room kept from the hazard, metres.</summary>
    public const float Margin = 0.3f;
    /// <summary>Shortest window to set off in that counts as a fair gap, seconds.</summary>
    public const float FairWindow = 1.5f;

    private const float Dt = 0.02f;
    private const float Tries = 0.1f;

    public readonly record struct Result(bool Crosses, float Window, float Period, int ZoneStart, int ZoneEnd);

    /// <param name="route">The route's car every quarter metre (<see cref="PropChecks.Sample"/>).</param>
    public static Result Measure(PropRig rig, IReadOnlyList<PropChecks.RouteCar> route)
    {
        // The stretch of route the hazard can reach at all.
        int first = -1, last = -1;
        var sweep = new List<Box3>(PropSweep.Boxes(rig));
        for (int i = 0; i < route.Count; i++)
        {
            var box = route[i].Box.Inflated(Margin);
            foreach (var s in sweep)
                if (s.Overlaps(box)) { if (first < 0) first = i; last = i; break; }
        }
        if (first < 0) return new Result(false, float.PositiveInfinity, 0f, -1, -1);

        var along = new float[route.Count];
        for (int i = 1; i < route.Count; i++) along[i] = along[i - 1] + Vector2.Distance(route[i - 1].At, route[i].At);
        bool answers = rig.Item is GateItem or PoleItem;
        int wait = first;
        if (answers) wait = 0; // it opens for the car coming up, which need not stop
        else while (wait > 0 && along[first] - along[wait] < 1f) wait--;
        float speed = answers ? GateSpeed : Speed;
        float passLength = along[last] - along[wait] + 0.5f;
        // From standstill: up to speed, then on at it.
        float rampTime = speed / MoveOff, rampLength = 0.5f * speed * rampTime;
        float passTime = answers ? passLength / speed
            : passLength <= rampLength ? MathF.Sqrt(2f * passLength / MoveOff) : rampTime + (passLength - rampLength) / speed;

        float period = Period(rig);
        // Let the hazard settle (the timed swing's first ease, a shuttle's first leg) before trying.
        float settle = rig.Item is AxeItem a && rig.Motion == AxeMotion.TimedSwing ? 2f * a.Delay + 0.05f : 0f;
        int tries = Math.Max(1, (int)MathF.Ceiling(period / Tries));
        var good = new bool[tries];
        for (int k = 0; k < tries; k++) good[k] = Passes(rig, route, along, wait, last, settle + k * Tries, passTime, speed);

        // The longest run of good moments, going round the period.
        int best = 0, run = 0;
        for (int k = 0; k < 2 * tries; k++)
        {
            run = good[k % tries] ? run + 1 : 0;
            best = Math.Max(best, Math.Min(run, tries));
        }
        float window = best >= tries ? float.PositiveInfinity : best * Tries;
        return new Result(true, window, period, first, last);
    }

    private static float Period(PropRig rig)
    {
        switch (rig.Item)
        {
            case GateItem or PoleItem:
                return Tries; // they answer the car, not the clock
            case AxeItem a:
                return rig.Motion switch
                {
                    AxeMotion.SpinUp or AxeMotion.SpinRight or AxeMotion.SpinLeft => 360f / MathF.Max(1f, MathF.Abs(rig.TurnSpeed)),
                    AxeMotion.WorldX => 8f,
                    AxeMotion.Pendulum => 2f * 86f / MathF.Max(1f, rig.TurnSpeed),
                    AxeMotion.Shuttle => ShuttlePeriod(rig),
                    AxeMotion.TimedSwing => 2f * MathF.Max(1, a.Delay),
                    _ => Tries,
                };
            default:
                return Tries;
        }
    }

    private static float ShuttlePeriod(PropRig rig)
    {
        var (v, _) = AxeMotions.Shuttle(rig.Mode, rig.Level);
        if (v <= 0f || rig.Target is not { } t) return Tries;
        return 2f * Vector3.Distance(rig.Position, t) / v;
    }

    private static bool Passes(PropRig rig, IReadOnlyList<PropChecks.RouteCar> route, float[] along, int wait, int last, float setOff, float passTime, float speed)
    {
        bool answers = rig.Item is GateItem or PoleItem;
        return PassesFrom(rig, route, along, wait, last, setOff, passTime, speed, answers);
    }

    private static bool PassesFrom(PropRig rig, IReadOnlyList<PropChecks.RouteCar> route, float[] along, int wait, int last,
        float setOff, float passTime, float speed, bool answers)
    {
        var state = new Mover(rig);
        float end = setOff + passTime + 0.5f;
        int i = wait;
        for (float t = 0f; t <= end; t += Dt)
        {
            float s = t < setOff ? along[wait] : along[wait] + Travelled(t - setOff, speed, answers);
            while (i < last && along[i + 1] <= s) i++;
            var car = route[i];
            state.Step(Dt, car.Center);
            if (t < setOff - 0.5f) continue; // far enough back not to matter while it waits
            var box = car.Box.Inflated(Margin);
            for (int p = 0; p < rig.Moving.Count; p++)
            {
                var part = rig.Moving[p];
                if (Box3.Placed(part.Center, part.Size, state.Position, state.Rotation).Overlaps(box)) return false;
            }
            if (s > along[last] + 0.5f) break;
        }
        return true;
    }

    // Metres covered since setting off: a gate or pole is met at full speed; a hazard from standstill.
    private static float Travelled(float t, float speed, bool atSpeed)
    {
        if (atSpeed) return speed * t;
        float ramp = speed / MoveOff;
        return t <= ramp ? 0.5f * MoveOff * t * t : 0.5f * speed * ramp + speed * (t - ramp);
    }

    /// <summary>The hazard's motion, stepped as its behaviour steps it.</summary>
    private sealed class Mover
    {
        private readonly PropRig _rig;
        private readonly Vector3 _initial;
        private float _time, _timer, _angle;
        private bool _down = true, _up = true;
        private Vector3 _euler, _to;
        private Vector3 _targetPos;
        private int _counter;

        public Mover(PropRig rig)
        {
            _rig = rig;
            Position = rig.Position;
            Rotation = rig.Rotation;
            _initial = rig.StartEuler;
            _euler = _initial;
            _targetPos = rig.Target ?? rig.Position;
            _timer = rig.Item is AxeItem a ? a.Delay : 0f;
        }

        public Vector3 Position { get; private set; }
        public Quaternion Rotation { get; private set; }

        public void Step(float dt, Vector3 car)
        {
            _time += dt;
            switch (_rig.Item)
            {
                case GateItem g:
                {
                    var to = Vector3.Distance(car, Position) < g.Distance ? new Vector3(_euler.X, _rig.GateAngle, _euler.Z) : _initial;
                    _euler += (to - _euler) * MathF.Min(dt, 1f);
                    Rotation = Angles.FromEuler(_euler);
                    return;
                }
                case PoleItem p:
                {
                    var to = Vector3.Distance(car, Position) < p.Distance ? _rig.TurnTo : _initial;
                    _euler += (to - _euler) * MathF.Min(dt, 1f);
                    Rotation = Angles.FromEuler(_euler);
                    return;
                }
            }
            float s = _rig.TurnSpeed;
            switch (_rig.Motion)
            {
                case AxeMotion.SpinUp:
                    _angle += s * dt;
                    Rotation = _rig.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Angles.Deg2Rad);
                    break;
                case AxeMotion.SpinRight or AxeMotion.SpinLeft:
                    _angle += (_rig.Motion == AxeMotion.SpinLeft ? -s : s) * dt;
                    Rotation = _rig.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * Angles.Deg2Rad);
                    break;
                case AxeMotion.WorldX:
                    _angle += 45f * dt;
                    Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * Angles.Deg2Rad) * _rig.Rotation;
                    break;
                case AxeMotion.Pendulum:
                    if (_angle > 88f) _up = false;
                    if (_angle < 2f) _up = true;
                    _angle += (_up ? 1f : -1f) * s * dt;
                    Rotation = _rig.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * Angles.Deg2Rad);
                    break;
                case AxeMotion.Shuttle when _rig.Target is { } target:
                {
                    var (v, r) = AxeMotions.Shuttle(_rig.Mode, _rig.Level);
                    var d = _targetPos - Position;
                    float len = d.Length(), step = v * dt;
                    Position = len <= step || len < 1e-6f ? _targetPos : Position + d / len * step;
                    if (Vector3.Distance(Position, _targetPos) < r)
                    {
                        _targetPos = _counter % 2 != 0 ? target : _rig.Position;
                        _counter++;
                    }
                    break;
                }
                case AxeMotion.TimedSwing:
                {
                    var a = (AxeItem)_rig.Item;
                    if (_time > _timer)
                    {
                        _to = _down ? a.Tipped : _initial;
                        _down = !_down;
                        _timer = _time + a.Delay;
                    }
                    _euler += (_to - _euler) * MathF.Min(dt * 3f, 1f);
                    Rotation = Angles.FromEuler(_euler);
                    break;
                }
            }
        }
    }
}
