using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// A traffic car driving back and forth between its own start and the marker <see cref="target"/>,
/// steered by a navigation agent. Within 6 units of the marker it moves the marker to the other
/// end: first to the start point, since the marker starts at the far end. Ends closer than 6 units
/// make the marker flip every frame, and the car hovers between them.
/// <para>
/// It drives in every game state, but never through another car: while the player's car (frozen
/// or not) or another traffic car stands on the road ahead, within its braking distance and a
/// headway, it brakes to a stop, and it goes on once the road is clear. Where the roads of two
/// traffic cars cross, the one that came into the scene later gives way.
/// </para>
/// </summary>
public sealed class AICar : Behavior, ICopyAware
{
    /// <summary>Clear road kept ahead of a traffic car beyond its braking distance, metres.</summary>
    public const float Headway = 1f;
    /// <summary>Room kept on either side of the road ahead, metres.</summary>
    public const float SideRoom = 0.25f;
    // The box of a car that has no box collider: width, height, length in metres.
    private static readonly Vector3 PlainCarSize = new(1.9f, 1.5f, 4.5f);
    private const string TrafficKey = "AICar.traffic";

    /// <summary>The navigation agent that drives the car.</summary>
    public NavAgent? Player;
    /// <summary>The destination marker, moved between the two ends.</summary>
    public SceneObject? target;
    public Vector3 start_point;
    public Vector3 end_point;

    /// <summary>True while another car stands in the way and this one is stopping or stopped for it.</summary>
    public bool IsWaiting { get; private set; }

    private SceneObject? _playerCar;
    // Every traffic car of the scene, in the order they started; shared through the scene.
    private List<AICar> _traffic = null!;

    protected override void Start()
    {
        start_point = Placement.Position;
        if (target is not null) end_point = target.Placement.Position;
        var shared = Scene.GetShared<List<AICar>>(TrafficKey);
        if (shared is null)
        {
            shared = new List<AICar>();
            Scene.SetShared(TrafficKey, shared);
        }
        shared.Add(this);
        _traffic = shared;
    }

    protected override void Step()
    {
        if (target is null) return;
        if (Player is not null)
        {
            Player.Destination = target.Placement.Position;
            IsWaiting = WayBlocked();
            Player.IsStopped = IsWaiting;
        }
        if (Vector3.Distance(Placement.Position, target.Placement.Position) < 6f) resetTarget();
    }

    /// <summary>Moves the marker to the other end of the lane.</summary>
    public void resetTarget()
    {
        if (target is null) return;
        target.Placement.Position = Angles.Approximately(target.Placement.Position, start_point) ? end_point : start_point;
    }

    public void RemapAfterCopy(CopyLookup copies)
    {
        Player = copies.MapOrNull(Player);
        target = copies.MapOrNull(target);
    }

    private bool WayBlocked()
    {
        var road = Road();
        var car = PlayerCar();
        if (car is not null && road.Overlaps(Footprint.Of(car))) return true;
        var body = Footprint.Of(Owner);
        int own = _traffic.IndexOf(this);
        for (int i = 0; i < _traffic.Count; i++)
        {
            var other = _traffic[i];
            if (other == this || other.IsDestroyed || !other.Enabled || !other.Owner.ActiveInHierarchy || other.Player is null) continue;
            var otherRoad = other.Road();
            bool inOtherWay = otherRoad.Overlaps(body);
            if (road.Overlaps(Footprint.Of(other.Owner)))
            {
                // Each in the other's way: the earlier one goes, or neither ever would.
                if (inOtherWay && own < i) continue;
                return true;
            }
            // Roads that cross: the later car gives way before it is in the way, unless it already is
            // (then only going on clears the crossing).
            if (i < own && !inOtherWay && road.Overlaps(otherRoad)) return true;
        }
        return false;
    }

    /// <summary>
    /// The car's footprint stretched forward by the road it needs to stop in: the headway, the
    /// braking distance at its speed and one frame's drive before the agent hears of a stop.
    /// </summary>
    private Footprint Road()
    {
        var f = Footprint.Of(Owner);
        if (Player is null) return f;
        float v = Player.CurrentSpeed;
        float reach = Headway + v * v / (2f * MathF.Max(Player.Acceleration, 0.1f)) + v * Runtime.Clock.FrameTime;
        return f with
        {
            Center = f.Center + f.Forward * (0.5f * reach),
            Half = new Vector2(f.Half.X + SideRoom, f.Half.Y + 0.5f * reach),
        };
    }

    // The player's car: the active object tagged with the chosen car, looked up again once it is
    // gone (the intro replaces it when the player steps to another level).
    private SceneObject? PlayerCar()
    {
        if (_playerCar is { IsDestroyed: false, ActiveInHierarchy: true }) return _playerCar;
        _playerCar = Scene.FindWithTag(AppManager.GetCarTag());
        return _playerCar;
    }

    /// <summary>A car's box seen from above (centre, axes and half width and length on the ground) with its height range.</summary>
    private readonly record struct Footprint(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half, float MidHeight, float HalfHeight)
    {
        public static Footprint Of(SceneObject car)
        {
            var box = car.GetComponent<BoxCollider>();
            var size = box?.Size ?? PlainCarSize;
            var center = car.Placement.TransformPoint(box?.Center ?? new Vector3(0f, 0.5f * size.Y, 0f));
            var rot = car.Placement.Rotation;
            var right = Flat(Vector3.Transform(Vector3.UnitX, rot), Vector2.UnitX);
            var forward = Flat(Vector3.Transform(Vector3.UnitZ, rot), new Vector2(-right.Y, right.X));
            return new Footprint(new Vector2(center.X, center.Z), right, forward,
                new Vector2(0.5f * MathF.Abs(size.X), 0.5f * MathF.Abs(size.Z)), center.Y, 0.5f * MathF.Abs(size.Y));
        }

        private static Vector2 Flat(Vector3 v, Vector2 otherwise)
        {
            var flat = new Vector2(v.X, v.Z);
            float len = flat.Length();
            return len > 0.1f ? flat / len : otherwise;
        }

        /// <summary>True when the two boxes overlap from above (separating axes) and in height.</summary>
        public bool Overlaps(in Footprint o)
        {
            if (MathF.Abs(MidHeight - o.MidHeight) > HalfHeight + o.HalfHeight) return false;
            var d = o.Center - Center;
            return !Apart(Right, d, o) && !Apart(Forward, d, o) && !Apart(o.Right, d, o) && !Apart(o.Forward, d, o);
        }

        private bool Apart(Vector2 axis, Vector2 d, in Footprint o) =>
            MathF.Abs(Vector2.Dot(d, axis)) > Reach(axis) + o.Reach(axis);

        private float Reach(Vector2 axis) =>
            Half.X * MathF.Abs(Vector2.Dot(Right, axis)) + Half.Y * MathF.Abs(Vector2.Dot(Forward, axis));
    }
}
