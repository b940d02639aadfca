using System.Globalization;
using System.Numerics;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// The checks of a level's props and traffic. A moving hazard may cross the route (the driver
/// waits for a gap) but never reach the car standing at the start or the bay, never sweep through
/// an obstacle or the ground, and its still parts keep clear of the route. A shuttle needs its
/// target. A gate or pole opens well before the car reaches it and, open, leaves the route free.
/// A traffic lane lies on flat road, clear of obstacles, the start and the bay, with room on the
/// route to wait before it. Every message names the prop by kind and position.
/// </summary>
public static class PropChecks
{
    /// <summary>A gate must begin to open at least this far before the car reaches its closed leaf, metres.</summary>
    public const float GateLead = 8f;
    /// <summary>A pole must begin to rise at least this far before the car reaches its arm, metres.</summary>
    public const float PoleLead = 6f;
    /// <summary>Room the car keeps from a hazard's still parts, an open gate or a raised pole, metres.</summary>
    public const float Margin = CarEnvelope.Margin;
    /// <summary>Height of the box a car fills above the surface, metres.</summary>
    public const float CarHeight = 1.85f;
    /// <summary>A fan (no collider) keeps at least this far from the route's car, metres.</summary>
    public const float FanClearance = 1f;
    /// <summary>Route distance before a traffic lane where the car can stop and wait, metres (room to get going and to stop again).</summary>
    public const float WaitingRoom = 10f;
    /// <summary>A traffic car turns back at least this far from the route's car, metres: turning on the spot, it is hard to read.</summary>
    public const float TurnClearance = 2f;

    private const float Step = 0.25f;

    public readonly record struct Issue(int Line, string Message);

    public static List<Issue> Check(LevelData level, string mode, LevelLayout layout)
    {
        var issues = new List<Issue>();
        if (level.Props.Count == 0) return issues;
        var route = Sample(level, layout);
        var start = CarAt(level.Start.Position, level.Start.Heading, layout).Inflated(Margin);
        Box3? bay = level.Bay is { } b
            ? Box3.Standing(b.Center, layout.SurfaceHeight(b.Center), b.Width, 2f, b.Length, b.Heading)
            : null;
        var rigs = new List<PropRig>();
        foreach (var p in level.Props)
        {
            var rig = PropRig.Of(p, mode, level.Number, layout.SurfaceHeight(p.Position));
            if (rig is not null)
            {
                CheckRig(rig, mode, level, layout, route, start, bay, issues);
                CheckCrossesRoute(rig, mode, level, route, issues);
                rigs.Add(rig);
            }
            else if (p is TrafficItem t)
            {
                CheckTraffic(t, layout, route, level, issues);
                CheckTrafficCrossesRoute(t, level, issues);
            }
            else CheckScenery(p, layout, route, issues);
        }
        // Moving props keep out of each other's way.
        for (int i = 0; i < rigs.Count; i++)
            for (int j = 0; j < i; j++)
                if (Meet(rigs[i], rigs[j]))
                    issues.Add(new Issue(rigs[i].Item.Line, $"the {Name(rigs[i].Item)} at {P(rigs[i].Item.Position)} can run into the {Name(rigs[j].Item)} of line {rigs[j].Item.Line}"));
        return issues;
    }

    // ---- hazards --------------------------------------------------------------------------

    /// <summary>How far a car on the route is grown by <see cref="Sample"/>, metres; the body itself is this much smaller.</summary>
    private const float SampleGrowth = 0.2f;

    /// <summary>
    /// The moving hazards of the axe table's levels cross the route: their sweep reaches into the
    /// body of a car on it, so the driver has to wait for them (one that only passes beside the car
    /// would be scenery). Shuttles and pendulums are left out: a block running into the way at 2 to
    /// 5 m/s and straight back leaves no fair gap, and a blade swinging through it is not yet timed
    /// by the autopilot, so those swing and run just beside the car.
    /// </summary>
    private static void CheckCrossesRoute(PropRig rig, string mode, LevelData level, List<RouteCar> route, List<Issue> issues)
    {
        if (rig.Item is not AxeItem || rig.Motion is AxeMotion.Still or AxeMotion.Shuttle or AxeMotion.Pendulum
            || !LevelTables.HasAxeMotion(mode, level.Number)) return;
        foreach (var car in route)
            if (PropSweep.SweepsInto(rig, car.Box.Inflated(-SampleGrowth))) return;
        issues.Add(new Issue(rig.Item.Line, $"the axe at {P(rig.Item.Position)} never crosses the route: a moving hazard of the axe table reaches into the car's way"));
    }

    private static void CheckRig(PropRig rig, string mode, LevelData level, LevelLayout layout, List<RouteCar> route,
        Box3 start, Box3? bay, List<Issue> issues)
    {
        var p = rig.Item;
        string name = Name(p);
        void Fail(string message) => issues.Add(new Issue(p.Line, $"the {name} at {P(p.Position)} {message}"));

        if (p is AxeItem axe)
        {
            if (rig.Motion == AxeMotion.Shuttle && axe.Target is null)
            {
                Fail("shuttles, so it needs a target to shuttle to ('target X Z')");
                return;
            }
            if (rig.Motion == AxeMotion.WorldX && MathF.Abs(PropRig.Signed(axe.Yaw)) is > 0.5f and < 179.5f)
                Fail("turns about the world x axis: give it a yaw of 0 or 180 so that it turns about its own axle");
            if (rig.Motion == AxeMotion.TimedSwing && !ReadsBack(axe.Tipped))
                Fail($"tips over to {V(axe.Tipped)}, which is not an attitude the swing can blend to (pitch 0 to 90, yaw and roll 0 to 360)");
        }
        if (p is GateItem gate && MathF.Abs(PropRig.Signed(gate.Open - gate.Yaw)) > 90.5f)
            Fail($"turns {F(MathF.Abs(PropRig.Signed(gate.Open - gate.Yaw)))} degrees to open; a gate opens by at most 90");
        if (p is PoleItem && !ReadsBack(rig.TurnTo))
            Fail($"turns to {V(rig.TurnTo)}, which is not an attitude a pole can blend to (pitch 0 to 90, yaw and roll 0 to 360)");

        if (PropSweep.Reaches(rig, start)) Fail("can reach the car standing at the start");
        if (bay is { } bayBox && PropSweep.Reaches(rig, bayBox)) Fail("can reach the bay");

        foreach (var box in PropSweep.Boxes(rig))
        {
            var (bottom, _) = box.Heights();
            if (bottom < layout.SurfaceHeight(new Vector2(box.Center.X, box.Center.Z)) - 0.05f)
            {
                Fail("strikes the ground as it moves");
                break;
            }
        }
        var solid = FirstSolidHit(rig, layout);
        if (solid is not null) Fail($"sweeps into the {solid.Label} of line {solid.Line}");
        foreach (var s in layout.Solids)
        {
            var sb = SolidBox(s);
            if (!rig.Fixed.Exists(f => f.Overlaps(sb))) continue;
            Fail($"stands its post in the {s.Label} of line {s.Line}");
            break;
        }

        // Reversing, the driver looks back into the bay: nothing that moves crosses the car's way there.
        foreach (var car in route)
        {
            if (!car.Reverse || !PropSweep.SweepsInto(rig, car.Box.Inflated(Margin))) continue;
            Fail($"can reach the route where the car reverses, near {P(car.At)}");
            break;
        }

        foreach (var f in rig.Fixed)
            foreach (var car in route)
                if (f.Overlaps(car.Box.Inflated(Margin)))
                {
                    Fail($"stands its post in the route near {P(car.At)}");
                    goto postsDone;
                }
        postsDone:

        if (p is GateItem or PoleItem)
        {
            // Open, it leaves the route free; closed, it starts to open well before the car gets there.
            var (openPos, openRot) = OpenPose(rig);
            float lead = p is GateItem ? GateLead : PoleLead;
            int distance = p is GateItem g ? g.Distance : ((PoleItem)p).Distance;
            bool blockedOpen = false;
            foreach (var car in route)
            {
                var box = car.Box.Inflated(Margin);
                foreach (var part in rig.Moving)
                    if (Box3.Placed(part.Center, part.Size, openPos, openRot).Overlaps(box)) blockedOpen = true;
                if (blockedOpen)
                {
                    Fail($"still reaches the route near {P(car.At)} when open");
                    break;
                }
            }
            foreach (var car in route)
            {
                bool touches = false;
                foreach (var part in rig.Moving)
                    if (Box3.Placed(part.Center, part.Size, rig.Position, rig.Rotation).Overlaps(car.Box)) touches = true;
                if (!touches) continue;
                float d = Vector3.Distance(rig.Position, car.Center);
                if (d > distance - lead)
                    Fail($"opens only once the car is within {distance} m, and the car reaches it {F(d)} m away; give it a distance of at least {MathF.Ceiling(d + lead)}");
                break;
            }
        }
    }

    private static bool Meet(PropRig a, PropRig b)
    {
        var boxesB = new List<Box3>(PropSweep.Boxes(b));
        boxesB.AddRange(b.Fixed);
        foreach (var box in PropSweep.Boxes(a))
            foreach (var o in boxesB)
                if (box.Overlaps(o)) return true;
        foreach (var f in a.Fixed)
            foreach (var o in boxesB)
                if (f.Overlaps(o)) return true;
        return false;
    }

    private static (Vector3, Quaternion) OpenPose(PropRig rig) => rig.Item switch
    {
        GateItem => (rig.Position, Kerbside.Engine.Angles.FromEuler(0f, rig.GateAngle, 0f)),
        _ => (rig.Position, Kerbside.Engine.Angles.FromEuler(rig.TurnTo)),
    };

    // The blend works on the 0..360 readings: a goal outside them (or past straight up) is never reached the short way.
    private static bool ReadsBack(Vector3 e) => e.X >= 0f && e.X <= 90f && e.Y >= 0f && e.Y <= 360f && e.Z >= 0f && e.Z <= 360f;

    private static Solid? FirstSolidHit(PropRig rig, LevelLayout layout)
    {
        var boxes = new List<Box3>(PropSweep.Boxes(rig));
        foreach (var s in layout.Solids)
        {
            var sb = SolidBox(s);
            foreach (var b in boxes)
                if (b.Overlaps(sb)) return s;
        }
        return null;
    }

    private static Box3 SolidBox(Solid s) =>
        new(new Vector3(s.Position.X, s.Base + 0.5f * s.Size.Y, s.Position.Y),
            Kerbside.Engine.Angles.FromEuler(s.Pitch, s.Yaw, 0f), 0.5f * s.Size);

    // ---- traffic --------------------------------------------------------------------------

    /// <summary>
    /// Traffic is there to be waited for: its car's lane crosses or joins the route somewhere (a lane
    /// beside the road, behind its lining, would be scenery).
    /// </summary>
    private static void CheckTrafficCrossesRoute(TrafficItem t, LevelData level, List<Issue> issues)
    {
        if (LevelDifficulty.CrossesRoute(new TrafficLane(t), level)) return;
        issues.Add(new Issue(t.Line, $"the traffic lane from {P(t.Position)} to {P(t.End)} never meets the route: traffic crosses the player's road"));
    }

    private static void CheckTraffic(TrafficItem t, LevelLayout layout, List<RouteCar> route, LevelData level, List<Issue> issues)
    {
        var lane = new TrafficLane(t);
        string what = $"the traffic lane from {P(t.Position)} to {P(t.End)}";
        void Fail(string message) => issues.Add(new Issue(t.Line, $"{what} {message}"));

        if (lane.Length < TrafficLane.MinLength)
            Fail($"is {F(lane.Length)} m long; a traffic car turns back {F(TrafficLane.TurnBack)} m short of each end, so give it at least {F(TrafficLane.MinLength)} m");

        // Every point the car covers lies on flat road.
        var (min, max) = (Vector2.Min(t.Position, t.End) - new Vector2(TrafficLane.TurnRadius), Vector2.Max(t.Position, t.End) + new Vector2(TrafficLane.TurnRadius));
        bool offRoad = false, overStart = false, overBay = false;
        var startArea = new Footprint(level.Start.Position, CarEnvelope.Width, CarEnvelope.Length, level.Start.Heading).Inflated(0.5f);
        Footprint? bayArea = level.Bay is { } bay ? new Footprint(bay.Center, bay.Width, bay.Length, bay.Heading).Inflated(0.3f) : null;
        for (float x = min.X; x <= max.X; x += Step)
            for (float z = min.Y; z <= max.Y; z += Step)
            {
                var q = new Vector2(x, z);
                if (lane.DistanceTo(q) > 0f) continue;
                if (!offRoad && (!layout.OnSurface(q) || layout.SurfaceHeight(q) > 0.01f))
                {
                    Fail($"leaves the flat road near {P(q)}");
                    offRoad = true;
                }
                if (!overStart && startArea.Contains(q))
                {
                    Fail("runs over the car standing at the start");
                    overStart = true;
                }
                if (!overBay && bayArea is { } ba && ba.Contains(q))
                {
                    Fail("runs through the bay");
                    overBay = true;
                }
            }
        foreach (var s in layout.Solids)
        {
            if (s.Base > 1.6f) continue;
            var f = s.Footprint;
            bool hit = lane.DistanceTo(f.Center) <= 0f;
            for (int i = 0; i < 4 && !hit; i++) hit = lane.DistanceTo(f.Corner(i)) <= 0f;
            if (!hit) continue;
            Fail($"runs into the {s.Label} of line {s.Line}");
            break;
        }

        // It turns back well away from the route.
        foreach (var car in route)
        {
            var f = car.Footprint.Inflated(TurnClearance);
            float near = MathF.Min(Vector2.Distance(lane.FirstTurn, f.Center), Vector2.Distance(lane.SecondTurn, f.Center));
            if (near > f.Radius + TrafficLane.TurnRadius) continue;
            if (f.DistanceTo(lane.FirstTurn) < TrafficLane.TurnRadius || f.DistanceTo(lane.SecondTurn) < TrafficLane.TurnRadius)
            {
                Fail($"turns its car back within {F(TurnClearance)} m of the route near {P(car.At)}");
                break;
            }
        }

        foreach (var car in route)
        {
            if (!car.Reverse || lane.DistanceTo(car.Footprint.Center) > car.Footprint.Radius + Margin) continue;
            if (lane.DistanceTo(car.Footprint.Center) <= 0f || Corners(car.Footprint.Inflated(Margin), lane))
            {
                Fail($"crosses the route where the car reverses, near {P(car.At)}");
                break;
            }
        }

        // The route meets the lane only where the car has had room to stop before it.
        float along = 0f;
        for (int i = 0; i < route.Count; i++)
        {
            if (i > 0) along += Vector2.Distance(route[i - 1].At, route[i].At);
            var f = route[i].Footprint;
            bool meets = lane.DistanceTo(f.Center) <= f.Radius && (lane.DistanceTo(f.Center) <= 0f || Corners(f, lane));
            if (!meets) continue;
            if (along < WaitingRoom) Fail($"crosses the route {F(along)} m from the start; leave at least {F(WaitingRoom)} m to wait in");
            break;
        }
    }

    private static bool Corners(Footprint f, TrafficLane lane)
    {
        for (int i = 0; i < 4; i++) if (lane.DistanceTo(f.Corner(i)) <= 0f) return true;
        for (float a = -f.HalfLength; a <= f.HalfLength; a += 0.5f)
            if (lane.DistanceTo(f.ToWorld(-f.HalfWidth, a)) <= 0f || lane.DistanceTo(f.ToWorld(f.HalfWidth, a)) <= 0f) return true;
        return false;
    }

    // ---- scenery --------------------------------------------------------------------------

    private static void CheckScenery(PropItem p, LevelLayout layout, List<RouteCar> route, List<Issue> issues)
    {
        void Fail(string message) => issues.Add(new Issue(p.Line, $"the {Name(p)} at {P(p.Position)} {message}"));
        float ground = layout.SurfaceHeight(p.Position);
        switch (p)
        {
            case ArrowItem a when a.High - a.Low < 2.5f:
                Fail($"bobs between markers {F(a.High - a.Low)} m apart; it turns 1 m short of each, so give them at least 2.5 m");
                break;
            case FlareItem or BlinkerItem or RotatorItem:
            {
                // Their masts are obstacles like any other.
                float height = MathF.Max(0.5f, p.Base - ground);
                var mast = Box3.Standing(p.Position, ground, 0.3f, height, 0.3f, p.Yaw);
                foreach (var car in route)
                    if (mast.Overlaps(car.Box.Inflated(Margin)))
                    {
                        Fail($"stands its post in the route near {P(car.At)}");
                        break;
                    }
                break;
            }
            case SpinnerItem:
            {
                float r = 0.5f * MathF.Max(p.Size.Y, p.Size.Z);
                var fan = new Box3(new Vector3(p.Position.X, p.Base, p.Position.Y), System.Numerics.Quaternion.Identity, new Vector3(0.5f * p.Size.X, r, r));
                foreach (var car in route)
                    if (fan.Overlaps(car.Box.Inflated(FanClearance)))
                    {
                        Fail($"turns within {F(FanClearance)} m of the route near {P(car.At)}; fans stand out of reach");
                        break;
                    }
                break;
            }
        }
    }

    // ---- the route's car ------------------------------------------------------------------

    /// <summary>The car at one point of the route: on the ground, as a footprint, and as a box up to its roof.</summary>
    public readonly record struct RouteCar(Vector2 At, Footprint Footprint, Box3 Box, bool Reverse = false)
    {
        public Vector3 Center => new(At.X, Box.Center.Y, At.Y);
    }

    public static RouteCar CarAt(Vector2 at, float heading, LevelLayout layout, float grow = 0f, bool reverse = false)
    {
        var f = new Footprint(at, CarEnvelope.Width + 2f * grow, CarEnvelope.Length + 2f * grow, heading);
        return new RouteCar(at, f, Box3.Standing(at, layout.SurfaceHeight(at), f.HalfWidth * 2f, CarHeight, f.HalfLength * 2f, heading), reverse);
    }

    private static Box3 CarAt(Vector2 at, float heading, LevelLayout layout) => CarAt(at, heading, layout, 0f).Box;

    /// <summary>The car every quarter metre along the route, a little wider than it is to allow for its body swinging out on turns.</summary>
    public static List<RouteCar> Sample(LevelData level, LevelLayout layout)
    {
        var cars = new List<RouteCar>();
        var pts = level.Waypoints;
        if (pts.Count == 0) return cars;
        cars.Add(CarAt(pts[0].Position, pts[0].Heading, layout, 0.2f));
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            float d = Vector2.Distance(a.Position, b.Position);
            int n = Math.Max(1, (int)MathF.Ceiling(d / Step));
            float dh = PropRig.Signed(b.Heading - a.Heading);
            for (int j = 1; j <= n; j++)
            {
                float t = (float)j / n;
                cars.Add(CarAt(Vector2.Lerp(a.Position, b.Position, t), a.Heading + dh * t, layout, 0.2f, b.Reverse));
            }
        }
        return cars;
    }

    private static string Name(PropItem p) => p switch
    {
        AxeItem => "axe",
        GateItem => "gate",
        PoleItem => "pole",
        ArrowItem => "arrow",
        BoardItem => "board",
        FlareItem => "flare",
        RotatorItem => "rotator",
        SpinnerItem => "spinner",
        BlinkerItem => "blinker",
        HurdleItem => "hurdle",
        _ => "prop",
    };

    private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    private static string P(Vector2 p) => $"({F(p.X)}, {F(p.Y)})";
    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}
