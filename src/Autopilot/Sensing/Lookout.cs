using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.Autopilot.Sensing;

/// <summary>
/// Watches ahead of the car. The safety stop: if the car, braking from now on along the arc it is
/// driving, would touch anything, brake. Waiting for gaps: if a moving obstacle (a swinging axe, a
/// gate, a traffic car) is predicted to cross the car's path while the car drives it over the next
/// seconds, hold the car before the part of the path the obstacle sweeps until the way is clear.
/// </summary>
public sealed class Lookout
{
    /// <summary>Deceleration the safety stop counts on, m/s² (the brake gives about 2.5).</summary>
    public const float SafetyDecel = 1.6f;
    /// <summary>Deceleration of a stop that must be made now, m/s².</summary>
    public const float HardDecel = 2.2f;
    /// <summary>Room kept by the safety stop, metres.</summary>
    public const float SafetyMargin = 0.12f;
    /// <summary>Distance added to the stopping distance for the fingers' and the brake's delay, metres per m/s.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>Whether a ground point is on a ramp, when the level is known: the brake does not always hold the car there.</summary>
    public Func<Vector2, bool>? Slope { get; init; }

    /// <summary>A wait that would stand the car on a ramp is moved back to where the ramp begins.</summary>
    private float OffTheSlope(CarProbe car, RouteFollower follower, float stop)
    {
        if (Slope is not { } slope || follower.Phase != FollowPhase.Driving) return stop;
        var run = follower.Run;
        float s0 = MathF.Max(0f, follower.Along);
        float at = s0 + MathF.Max(0f, stop);
        // The whole car must stand off the ramp: its leading end too.
        float lead = 0.5f * car.BoxSize.Z + 0.3f;
        if (!slope(run.PointAt(at + lead)) && !slope(run.PointAt(at))) return stop;
        // Already on the ramp: the nearest stop is the best there is.
        if (slope(run.PointAt(s0 + lead)) || slope(run.PointAt(s0))) return stop;
        for (float s = at; s > s0; s -= 0.25f)
        {
            if (slope(run.PointAt(s + lead)) || slope(run.PointAt(s))) continue;
            return MathF.Max(0f, s - s0 - 1f); // stop hard if need be: the brake holds on the flat
        }
        return stop;
    }

    /// <summary>The height of the drivable surface at a ground point (ramps and decks), when the level is known.</summary>
    public Func<Vector2, float>? Surface { get; init; }

    /// <summary>Height of the car's origin when it stands at a point further on: on the surface there, or where it is now.</summary>
    private float BaseAt(CarProbe car, Vector2 at) =>
        Surface is { } surface ? car.Position.Y + surface(at) - surface(car.Ground) : car.Position.Y;

    /// <summary>Within this distance of the route the car counts as keeping to it, metres.</summary>
    public const float OnRoute = 0.25f;

    /// <summary>How far ahead in time a moving obstacle is followed, seconds.</summary>
    public float Horizon { get; init; } = 5f;
    public float TimeStep { get; init; } = 0.1f;
    /// <summary>Room kept from moving obstacles, metres.</summary>
    public float HazardMargin { get; init; } = 0.4f;
    /// <summary>How far short of a traffic car's path the car stands to wait, metres: a driving car wanders more than a swinging axe.</summary>
    public float TrafficStopBefore { get; init; } = 1.6f;
    /// <summary>How far short of a moving obstacle's sweep the car stands to wait, metres.</summary>
    public float StopBefore { get; init; } = 0.6f;
    /// <summary>The slower drive the car might make instead of its plan: this share of the plan's speeds and acceleration.</summary>
    public const float SlowShare = 0.7f;
    /// <summary>The same two, stricter, for the obstacle the car is already waiting for.</summary>
    public const float HeldMargin = 0.6f, HeldSlowShare = 0.55f;
    /// <summary>Acceleration assumed when the car moves off, m/s².</summary>
    public float MoveOffForward { get; init; } = 1.3f;
    public float MoveOffReverse { get; init; } = 2.5f;

    /// <summary>Set when the last update braked for something ahead; what it was.</summary>
    public Obstacle? Blocking { get; private set; }
    /// <summary>The moving obstacle the car last waited for.</summary>
    public Obstacle? WaitingFor { get; private set; }
    public int SafetyStops { get; private set; }
    public float WaitedSeconds { get; private set; }

    private bool _wasBlocked;
    private Obstacle? _heldFor;

    /// <summary>
    /// Decides for one update: whether to brake at once, and how far along the run the car may
    /// go before it must stand (infinity: no limit).
    /// </summary>
    public (bool BrakeNow, float StopWithin) Check(CarProbe car, RouteFollower follower, ObstacleField field, float dt)
    {
        bool brake = SafetyStop(car, follower, field);
        if (brake && !_wasBlocked) SafetyStops++;
        _wasBlocked = brake;
        float gap = GapAhead(car, follower, field), blocked = BlockedAhead(car, follower, field);
        float stop = MathF.Min(gap, blocked);
        // Waiting for a gate or pole, the car must come near enough to open it, ramp or not.
        bool barrier = blocked <= gap && Blocking is { Kind: MoverKind.Barrier };
        if (float.IsFinite(stop) && !barrier) stop = OffTheSlope(car, follower, stop);
        _heldFor = WaitingFor;
        if (float.IsFinite(stop) && MathF.Abs(car.ForwardSpeed) < 0.2f) WaitedSeconds += dt;
        return (brake, stop);
    }

    /// <summary>
    /// True if the car would touch something before it could stop: along the route while it keeps
    /// to it (the route's own clearance is larger than the margin here, so only what has come into
    /// the way counts), else along the arc its wheels are set to.
    /// </summary>
    private bool SafetyStop(CarProbe car, RouteFollower follower, ObstacleField field)
    {
        Blocking = null;
        float v = car.ForwardSpeed;
        float speed = MathF.Abs(v);
        if (speed < 0.15f) return false;
        float distance = speed * speed / (2f * SafetyDecel) + speed * ReactionSeconds + 0.1f;
        float dir = MathF.Sign(v);
        const float step = 0.2f;
        var run = follower.Run;
        bool alongRoute = follower.Phase == FollowPhase.Driving && follower.Offset < OnRoute && dir == (run.Reverse ? -1f : 1f);
        float curvature = MathF.Tan(CarProbe.SteerDegrees * RouteMath.Deg2Rad) / car.Wheelbase;
        var start = car.Ground;
        float yaw = car.Yaw;
        for (float s = step; s <= distance + 1e-3f; s += step)
        {
            Vector2 p;
            float h;
            if (alongRoute)
            {
                float at = follower.Along + s;
                p = run.PointAt(at);
                h = run.HeadingAt(at);
            }
            else Pose(start, yaw, car.RearOffset, curvature, dir * s, out p, out h);
            var f = car.FootprintAt(p, h, SafetyMargin);
            float baseY = alongRoute ? BaseAt(car, p) : car.Position.Y;
            if (field.Touching(f, baseY + car.BoxBottom, baseY + car.BoxTop) is { } o)
            {
                Blocking = o;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The pose of the car's centre after moving <paramref name="s"/> metres (negative backwards)
    /// with its rear axle on a circle of the given curvature.
    /// </summary>
    public static void Pose(Vector2 centre, float yaw, float rearOffset, float curvature, float s, out Vector2 at, out float heading)
    {
        var f = RouteMath.Forward(yaw);
        var rear = centre - f * rearOffset;
        float turn = curvature * s; // radians
        heading = yaw + turn * RouteMath.Rad2Deg;
        Vector2 rearNow;
        if (MathF.Abs(turn) < 1e-5f) rearNow = rear + f * s;
        else
        {
            var r = new Vector2(f.Y, -f.X);
            float radius = 1f / curvature;
            var pivot = rear + r * radius;
            var f2 = RouteMath.Forward(heading);
            rearNow = pivot - new Vector2(f2.Y, -f2.X) * radius;
        }
        at = rearNow + RouteMath.Forward(heading) * rearOffset;
    }

    /// <summary>
    /// Metres along the run from the car to where it must stand because something that can move
    /// (a closed gate, a resting hazard, a traffic car) stands on the route now; infinity if the way is clear.
    /// </summary>
    private float BlockedAhead(CarProbe car, RouteFollower follower, ObstacleField field)
    {
        if (follower.Phase != FollowPhase.Driving || field.Movers.Count == 0) return float.PositiveInfinity;
        var run = follower.Run;
        float s0 = MathF.Max(0f, follower.Along);
        float v = MathF.Abs(car.ForwardSpeed);
        float look = v * v / (2f * SafetyDecel) + BlockLook;
        var movers = field.Movers;
        for (float s = s0; s <= s0 + look; s += 0.25f)
        {
            var at = run.PointAt(s);
            var f = car.FootprintAt(at, run.HeadingAt(s), BlockMargin);
            float baseY = BaseAt(car, at);
            float bottom = baseY + car.BoxBottom, top = baseY + car.BoxTop;
            for (int i = 0; i < movers.Count; i++)
            {
                var o = movers[i];
                if (!o.Live || o.Top < bottom || o.Bottom > top) continue;
                if (f.Overlaps(o.Footprint))
                {
                    Blocking ??= o;
                    // A gate, a pole or a hazard that stands across the route may swing when it moves:
                    // the car waits outside its reach, not against it.
                    if (o.Kind is MoverKind.Barrier or MoverKind.Hazard) return ReachStart(car, run, s0, s, o) - s0 - StopBefore;
                    return s - s0 - (o.Kind == MoverKind.Traffic ? TrafficStopBefore : StopBefore);
                }
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>The first distance along the run, from <paramref name="from"/> up to <paramref name="to"/>, at which the car would be within the obstacle's reach of its pivot.</summary>
    private static float ReachStart(CarProbe car, RouteRun run, float from, float to, Obstacle o)
    {
        var (disc, _, _) = o.Anywhere();
        for (float s = from; s < to; s += 0.25f)
            if (car.FootprintAt(run.PointAt(s), run.HeadingAt(s), BlockMargin).Overlaps(disc)) return s;
        return to;
    }

    /// <summary>How far past its stopping distance the route is watched for things standing on it, metres, and the room kept from them.</summary>
    public const float BlockLook = 6f, BlockMargin = 0.25f;

    /// <summary>Metres along the run from the car to where it must stand to let a moving obstacle pass; infinity if the way is clear.</summary>
    private float GapAhead(CarProbe car, RouteFollower follower, ObstacleField field)
    {
        WaitingFor = null;
        var movers = field.Movers;
        if (movers.Count == 0 || follower.Phase != FollowPhase.Driving) return float.PositiveInfinity;
        var run = follower.Run;
        float s0 = MathF.Max(0f, follower.Along);
        float v0 = MathF.Max(0f, car.ForwardSpeed * (run.Reverse ? -1f : 1f));
        float top = MathF.Max(follower.PlannedSpeed, 1.0f);
        float accel = run.Reverse ? MoveOffReverse : MoveOffForward;
        float best = float.PositiveInfinity;
        var here = car.Ground;

        for (int m = 0; m < movers.Count; m++)
        {
            var o = movers[m];
            // Gates and poles are no gaps to wait for: one that stands across the route now holds the car (BlockedAhead).
            if (!o.Live || o.Kind == MoverKind.Barrier || (o.Kind == MoverKind.Other && !o.SeenMoving)) continue;
            float reach = o.Reach + car.BoxSize.Length() + follower.TopSpeed * Horizon + 2f;
            var pivot = o.Mover.Placement.Position;
            if (Vector2.DistanceSquared(new Vector2(pivot.X, pivot.Z), here) > reach * reach) continue;

            // Waiting for it already, the car goes only on a clearer gap, so it does not start and stop
            // again as the forecast wavers.
            bool held = ReferenceEquals(o, _heldFor);
            float margin = held ? HeldMargin : HazardMargin, slowShare = held ? HeldSlowShare : SlowShare;
            // Will the car, driving on as the route's speeds allow, meet it? The car may lag its
            // plan (slow to accelerate, held up), so every place between the plan and a slower
            // drive counts as taken.
            float s = s0, v = v0, slowS = s0, slowV = v0;
            bool meets = false;
            for (float t = 0f; t <= Horizon + 1e-3f && !meets; t += TimeStep)
            {
                var (their, low, high) = o.Predict(t);
                for (float at = slowS; ; at = MathF.Min(s, at + 0.5f))
                {
                    var p = run.PointAt(at);
                    float baseY = BaseAt(car, p);
                    if (high >= baseY + car.BoxBottom && low <= baseY + car.BoxTop + 0.3f && car.FootprintAt(p, run.HeadingAt(at), margin).Overlaps(their))
                    {
                        meets = true;
                        break;
                    }
                    if (at >= s) break;
                }
                v = MathF.Min(MathF.Max(1f, follower.PlanSpeedAt(s)), v + accel * TimeStep);
                s += v * TimeStep;
                slowV = MathF.Min(slowShare * MathF.Max(1f, follower.PlanSpeedAt(slowS)), slowV + slowShare * accel * TimeStep);
                slowS += slowV * TimeStep;
            }
            if (!meets) continue;

            // Where its sweep over the horizon begins along the path.
            float zone = SweepStart(car, run, s0, s0 + top * Horizon + 6f, o);
            float within = zone - s0 - (o.Kind == MoverKind.Traffic ? TrafficStopBefore : StopBefore);
            float braking = v0 * v0 / (2f * HardDecel) + v0 * 0.1f;
            if (within < braking && !held)
            {
                // Seen too late to stand short of its sweep: stop at once if standing there is
                // safe, else going on is the better way out. Once waiting for it, the car keeps
                // waiting as near as it can stop.
                if (StoppingMeets(car, run, s0, v0, o)) continue;
                within = MathF.Max(0f, braking);
            }
            within = MathF.Max(0f, within);
            if (within < best)
            {
                best = within;
                WaitingFor = o;
            }
        }
        return best;
    }

    /// <summary>Whether the car, braking from now on to a stand and staying there, would be met by the obstacle within the horizon.</summary>
    private bool StoppingMeets(CarProbe car, RouteRun run, float s0, float v0, Obstacle o)
    {
        float s = s0, v = v0;
        for (float t = 0f; t <= Horizon + 1e-3f; t += TimeStep)
        {
            var p = run.PointAt(s);
            var f = car.FootprintAt(p, run.HeadingAt(s), HazardMargin * 0.5f);
            var (their, low, high) = o.Predict(t);
            float baseY = BaseAt(car, p);
            if (high >= baseY + car.BoxBottom && low <= baseY + car.BoxTop + 0.3f && f.Overlaps(their)) return true;
            float dv = MathF.Min(v, SafetyDecel * TimeStep);
            s += (v - 0.5f * dv) * TimeStep;
            v -= dv;
        }
        return false;
    }

    /// <summary>The first distance along the run, from <paramref name="from"/>, at which the car would overlap anything the obstacle covers over the horizon.</summary>
    private float SweepStart(CarProbe car, RouteRun run, float from, float to, Obstacle o)
    {
        const float step = 0.25f;
        int n = (int)(Horizon / TimeStep) + 1;
        Span<Footprint> swept = n <= 64 ? stackalloc Footprint[n] : new Footprint[n];
        Span<float> lows = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> highs = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++) (swept[i], lows[i], highs[i]) = o.Predict(i * TimeStep);
        for (float s = from; s <= to; s += step)
        {
            var p = run.PointAt(s);
            var f = car.FootprintAt(p, run.HeadingAt(s), HazardMargin);
            float baseY = BaseAt(car, p);
            float bottom = baseY + car.BoxBottom, top = baseY + car.BoxTop + 0.3f; // what passes over the roof does not count
            for (int i = 0; i < n; i++)
                if (highs[i] >= bottom && lows[i] <= top && f.Overlaps(swept[i])) return s;
        }
        return float.PositiveInfinity;
    }
}
