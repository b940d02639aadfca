using System.Numerics;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Autopilot.Sensing;

/// <summary>
/// Everything in the scene the car must not touch: every active box collider that is neither a
/// trigger nor drivable ("Path") nor part of the car itself. Still ones are read once; the ones
/// that may move (on a body, under a behaviour, or a level prop) are read again every update.
/// </summary>
public sealed class ObstacleField
{
    /// <summary>Seconds between looks for colliders that appeared or went away (traffic switched off, a car placed).</summary>
    public const float RescanSeconds = 2f;
    /// <summary>Radius of the neighbourhood kept for the per-update checks, metres.</summary>
    public const float NearRadius = 18f;
    /// <summary>Seconds between refreshes of the neighbourhood.</summary>
    public const float NearSeconds = 0.25f;

    private readonly List<Obstacle> _all = new();
    private readonly List<Obstacle> _movers = new();
    private readonly List<Obstacle> _near = new();
    private readonly HashSet<BoxCollider> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoxCollider> _scratch = new();
    private readonly List<Behavior> _behaviours = new();
    private SceneObject? _car;
    private float _nextScan = float.NegativeInfinity, _nextNear = float.NegativeInfinity;
    private Vector2 _nearAround;

    public IReadOnlyList<Obstacle> All => _all;
    public IReadOnlyList<Obstacle> Movers => _movers;

    /// <summary>How many obstacles have been seen moving.</summary>
    public int SeenMovingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _movers.Count; i++) if (_movers[i].SeenMoving) n++;
            return n;
        }
    }
    /// <summary>The obstacles within <see cref="NearRadius"/> of the car at the last refresh.</summary>
    public IReadOnlyList<Obstacle> Near => _near;

    /// <summary>Reads the scene (now and then) and the moving obstacles (every call).</summary>
    public void Update(Scene scene, SceneObject car, float time)
    {
        if (!ReferenceEquals(car, _car) || time >= _nextScan)
        {
            _car = car;
            Scan(scene, car, time);
            _nextScan = time + RescanSeconds;
            _nextNear = float.NegativeInfinity;
        }
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i].Live) _movers[i].Refresh(time);
        var at = new Vector2(car.Placement.Position.X, car.Placement.Position.Z);
        if (time >= _nextNear || Vector2.DistanceSquared(at, _nearAround) > 4f)
        {
            _near.Clear();
            for (int i = 0; i < _all.Count; i++)
            {
                var o = _all[i];
                if (!o.Live) continue;
                float r = NearRadius + o.Footprint.Radius;
                if (Vector2.DistanceSquared(o.Footprint.Center, at) <= r * r || (o.Moving && o.SeenMoving)) _near.Add(o);
            }
            _nearAround = at;
            _nextNear = time + NearSeconds;
        }
    }

    private void Scan(Scene scene, SceneObject car, float time)
    {
        _scratch.Clear();
        scene.FindComponents(_scratch);
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Collider.IsDestroyed)
            {
                _known.Remove(_all[i].Collider);
                _all.RemoveAt(i);
            }
        }
        _movers.RemoveAll(o => o.Collider.IsDestroyed);
        foreach (var c in _scratch)
        {
            if (_known.Contains(c)) continue;
            if (c.IsTrigger || c.Tag == "Path" || IsWithin(c.Owner, car)) continue;
            _known.Add(c);
            var (kind, mover) = MoverOf(c.Owner);
            var o = new Obstacle(c, kind, mover);
            o.Refresh(time);
            _all.Add(o);
            if (o.Moving) _movers.Add(o);
        }
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>What moves an object, if anything: the nearest holder (itself or above) with a behaviour, a body or a prop mark.</summary>
    private (MoverKind Kind, SceneObject? Mover) MoverOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            _behaviours.Clear();
            p.GetComponents(_behaviours);
            for (int i = 0; i < _behaviours.Count; i++)
            {
                switch (_behaviours[i])
                {
                    case AxeScript or MovingHurdleScript: return (MoverKind.Hazard, p);
                    case GateScript or PoleScript: return (MoverKind.Barrier, p);
                    case AICar: return (MoverKind.Traffic, p);
                }
            }
            if (_behaviours.Count > 0 || p.GetComponent<RigidBody>() is not null || p.GetComponent<LevelProp>() is not null)
                return (MoverKind.Other, p);
        }
        return (MoverKind.Still, null);
    }

    /// <summary>The first near obstacle a footprint overlaps (with <paramref name="slack"/> metres forgiven), at the heights between <paramref name="bottom"/> and <paramref name="top"/>; null if none.</summary>
    public Obstacle? Touching(in Footprint car, float bottom, float top, float slack = 0f)
    {
        for (int i = 0; i < _near.Count; i++)
        {
            var o = _near[i];
            if (o.Top < bottom || o.Bottom > top) continue;
            var f = o.Footprint;
            if (car.Overlaps(f, slack)) return o;
        }
        return null;
    }
}
