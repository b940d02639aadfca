using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Autopilot.Sensing;

/// <summary>What kind of mover an obstacle belongs to, which decides how its motion is foretold.</summary>
public enum MoverKind
{
    /// <summary>Nothing moves it.</summary>
    Still,
    /// <summary>A hazard that swings, spins, shuttles or tips on its own clock (an axe, or any other behaviour).</summary>
    Hazard,
    /// <summary>A gate or pole: it turns when the car comes near and stays turned while it is near.</summary>
    Barrier,
    /// <summary>A traffic car driving back and forth.</summary>
    Traffic,
    /// <summary>Under some other behaviour or on a body: it may move, but nothing says it will.</summary>
    Other,
}

/// <summary>
/// One box collider the car must not touch, seen from above: its footprint on the ground and the
/// heights it spans. A moving one (a hazard, a gate, a traffic car) also keeps how it has moved,
/// to tell where it will be: where it was one period ago once its motion repeats; until then
/// where its last motion takes it for a moment, and beyond that anywhere it can reach.
/// </summary>
public sealed class Obstacle
{
    private readonly Vector3[] _corners = new Vector3[8];
    private Vector3 _position, _lastPosition;
    private Quaternion _rotation, _lastRotation;
    private float _lastTime = float.NaN;
    private Vector3 _velocity;
    private Vector3 _spinAxis = Vector3.UnitY;
    private float _spinRate; // radians per second about _spinAxis
    private MotionHistory? _history;
    private TrafficForecast? _traffic;
    private Vector3 _scale = Vector3.One;
    private Matrix4x4 _local = Matrix4x4.Identity; // the box's object in the mover's frame

    // What has been seen of its motion: when it first and last moved, and how long it last stood still.
    private float _firstMoved = float.NaN, _lastMoved = float.NaN;
    // When its last move began, and the time from the move before (the level's start for the first).
    private float _moveStarted, _moveInterval = float.NaN;
    private bool _movingNow;
    // Steady motion: the velocity and turning it has kept within a tenth since then.
    private Vector3 _steadyVelocity, _steadySpin;
    private float _steadySince;

    /// <summary>Seconds a hazard that has not moved since the level began may still be waiting to (a timed swing's first flip).</summary>
    public const float FirstMoveGrace = 10f;
    /// <summary>Seconds ahead for which the last motion is trusted when no period is known.</summary>
    public const float TrustLastMotion = 0.6f;
    /// <summary>Motion kept this long without a change counts as steady (a spin), seconds; a pendulum turns back sooner.</summary>
    public const float SteadyFor = 3.5f;
    /// <summary>A resting hazard is expected to stay still until this share of the time between its last two moves has passed since the last began.</summary>
    public const float RestShare = 0.7f;

    public Obstacle(BoxCollider collider, MoverKind kind = MoverKind.Still, SceneObject? mover = null)
    {
        Collider = collider;
        Kind = kind;
        Mover = mover ?? collider.Owner;
        Refresh(0f);
        _lastPosition = _position;
        _lastRotation = _rotation;
        _lastTime = float.NaN;
        // How far any corner of the box can be from the mover's pivot, whichever way it turns.
        var pivot = Mover.Placement.Position;
        for (int i = 0; i < 8; i++) Reach = MathF.Max(Reach, Vector3.Distance(_corners[i], pivot));
    }

    public BoxCollider Collider { get; }
    public MoverKind Kind { get; }
    /// <summary>It or one of its holders has a body or a behaviour, so it may move.</summary>
    public bool Moving => Kind != MoverKind.Still;
    /// <summary>The object that moves it (the holder of its behaviour or body); its position is the pivot the box turns about.</summary>
    public SceneObject Mover { get; }
    /// <summary>Farthest any corner of the box is from the pivot, metres.</summary>
    public float Reach { get; }
    public Footprint Footprint { get; private set; }
    public float Bottom { get; private set; }
    public float Top { get; private set; }
    /// <summary>It moved since it was first seen.</summary>
    public bool SeenMoving { get; private set; }
    public Vector3 Velocity => _velocity;
    /// <summary>Turning rate, degrees per second.</summary>
    public float SpinDegrees => _spinRate * RouteMath.Rad2Deg;

    public bool Live => !Collider.IsDestroyed && Collider.Enabled && Collider.Owner.ActiveInHierarchy;

    /// <summary>Reads the collider's pose at game time <paramref name="time"/> and, for a moving one, its motion since the last read.</summary>
    public void Refresh(float time)
    {
        // The motion is the mover's (all its parts turn together about its pivot); the box keeps
        // its place relative to the mover.
        var m = Collider.Owner.Placement.WorldMatrix;
        var mover = Mover.Placement.WorldMatrix;
        Matrix4x4.Decompose(mover, out _scale, out var rotation, out var position);
        _local = Matrix4x4.Invert(mover, out var inverse) ? m * inverse : Matrix4x4.Identity;
        _position = position;
        _rotation = rotation;
        float dt = time - _lastTime;
        if (float.IsFinite(dt) && dt > 1e-4f)
        {
            var v = (_position - _lastPosition) / dt;
            var dq = Quaternion.Normalize(_rotation * Quaternion.Inverse(_lastRotation));
            if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            _velocity = v;
            if (len > 1e-6f && angle > 1e-5f)
            {
                _spinAxis = axis / len;
                _spinRate = angle / dt;
            }
            else _spinRate = 0f;
            if (v.LengthSquared() > 1e-6f || _spinRate > 1e-3f) SeenMoving = true;
            bool moving = v.LengthSquared() > 4e-4f || _spinRate > 0.5f * RouteMath.Deg2Rad;
            var spin = _spinAxis * _spinRate;
            float scaleV = MathF.Max(0.2f, _steadyVelocity.Length()), scaleW = MathF.Max(2f * RouteMath.Deg2Rad, _steadySpin.Length());
            if (Vector3.Distance(v, _steadyVelocity) > 0.1f * scaleV || Vector3.Distance(spin, _steadySpin) > 0.1f * scaleW)
            {
                _steadyVelocity = v;
                _steadySpin = spin;
                _steadySince = time;
            }
            if (moving)
            {
                if (!float.IsFinite(_firstMoved)) _firstMoved = time;
                if (!_movingNow)
                {
                    // A new move: a timed hazard moves again about as long after this one as this came after the last.
                    _moveInterval = time - _moveStarted;
                    _moveStarted = time;
                }
                _lastMoved = time;
                _movingNow = true;
            }
            else if (_movingNow && time - _lastMoved > 0.3f) _movingNow = false;
        }
        if (Moving && SeenMoving) (_history ??= new MotionHistory()).Record(time, _position, _rotation);
        if (Kind == MoverKind.Traffic && Mover.GetComponent<AICar>() is { } car)
            (_traffic ??= new TrafficForecast(car)).Update(_position, RouteMath.YawOf(Vector3.Transform(Vector3.UnitZ, _rotation)));
        _lastTime = time;
        _lastPosition = _position;
        _lastRotation = _rotation;
        (Footprint, Bottom, Top) = Shape(m);
    }

    /// <summary>The period of its motion once it has repeated itself, seconds.</summary>
    public float? Period => _history?.Period;

    /// <summary>
    /// Where it will be <paramref name="ahead"/> seconds from its last read: where it was a period
    /// earlier once its motion repeats, else where it gets if it keeps moving and turning as over
    /// the last frame (turning about its own origin, as the game's hazards do).
    /// </summary>
    public (Footprint Footprint, float Bottom, float Top) Predict(float ahead)
    {
        if (Kind == MoverKind.Still || ahead <= 0f) return (Footprint, Bottom, Top);
        if (_history is not null && _history.TryPredict(_lastTime + ahead, out var p, out var q)) return Posed(p, q);
        float now = _lastTime;
        switch (Kind)
        {
            case MoverKind.Barrier:
                // It turns as the car nears, out of the route's way, and back as the car leaves:
                // taken where it stands (a closed one across the route holds the car short of its
                // reach, see Lookout), so the car's own coming and going does not hold it up.
                return (Footprint, Bottom, Top);
            case MoverKind.Traffic:
                if (_traffic is null) return Extrapolated(ahead);
                _traffic.At(ahead, out var tp, out var tq);
                return Posed(tp, tq);
            case MoverKind.Other:
                return SeenMoving ? Extrapolated(ahead) : (Footprint, Bottom, Top);
            default:
                if (!float.IsFinite(_firstMoved)) return now < FirstMoveGrace ? Anywhere() : (Footprint, Bottom, Top);
                if (_movingNow) return ahead <= TrustLastMotion || now - _steadySince >= SteadyFor ? Extrapolated(ahead) : Anywhere();
                // Resting between moves: still for most of as long as it rested last time.
                return now + ahead < _moveStarted + RestShare * _moveInterval ? (Footprint, Bottom, Top) : Anywhere();
        }
    }

    /// <summary>Where it gets in <paramref name="ahead"/> seconds moving and turning as over the last frame.</summary>
    private (Footprint, float, float) Extrapolated(float ahead)
    {
        var turn = _spinRate > 0f ? Quaternion.CreateFromAxisAngle(_spinAxis, _spinRate * ahead) : Quaternion.Identity;
        return Posed(_position + _velocity * ahead, Quaternion.Normalize(turn * _rotation));
    }

    /// <summary>A hazard that has never been seen moving yet (it may start any time).</summary>
    public bool Unproven => Kind == MoverKind.Hazard && !float.IsFinite(_firstMoved);

    /// <summary>Everything within its reach of the pivot.</summary>
    public (Footprint Footprint, float Bottom, float Top) Anywhere()
    {
        var pivot = Mover.Placement.Position;
        return (new Footprint(new Vector2(pivot.X, pivot.Z), 2f * Reach, 2f * Reach, 0f), pivot.Y - Reach, pivot.Y + Reach);
    }

    /// <summary>The footprint of <see cref="Predict"/>.</summary>
    public Footprint PredictFootprint(float ahead) => Predict(ahead).Footprint;

    private (Footprint, float, float) Posed(Vector3 position, Quaternion rotation)
    {
        var m = _local * (Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
        return Shape(m);
    }

    /// <summary>The box's footprint on the ground (the smallest of the rectangles along its own axes) and its height span.</summary>
    private (Footprint Footprint, float Bottom, float Top) Shape(in Matrix4x4 world)
    {
        var c = Collider.Center;
        var h = 0.5f * Collider.Size;
        float bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(c.X + ((i & 1) == 0 ? -h.X : h.X), c.Y + ((i & 2) == 0 ? -h.Y : h.Y), c.Z + ((i & 4) == 0 ? -h.Z : h.Z));
            var w = Vector3.Transform(local, world);
            _corners[i] = w;
            bottom = MathF.Min(bottom, w.Y);
            top = MathF.Max(top, w.Y);
        }
        Footprint best = default;
        float bestArea = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            var dir3 = axis switch
            {
                0 => new Vector3(world.M11, world.M12, world.M13),
                1 => new Vector3(world.M21, world.M22, world.M23),
                _ => new Vector3(world.M31, world.M32, world.M33),
            };
            var dir = new Vector2(dir3.X, dir3.Z);
            float len = dir.Length();
            if (len < 1e-3f) continue;
            dir /= len;
            var across = new Vector2(dir.Y, -dir.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector2(_corners[i].X, _corners[i].Z);
                float a = Vector2.Dot(p, dir), b = Vector2.Dot(p, across);
                minA = MathF.Min(minA, a); maxA = MathF.Max(maxA, a);
                minB = MathF.Min(minB, b); maxB = MathF.Max(maxB, b);
            }
            float area = (maxA - minA) * (maxB - minB);
            if (area >= bestArea) continue;
            bestArea = area;
            var centre = dir * (0.5f * (minA + maxA)) + across * (0.5f * (minB + maxB));
            best = new Footprint(centre, maxB - minB, maxA - minA, RouteMath.YawOf(dir));
        }
        return (best, bottom, top);
    }
}
