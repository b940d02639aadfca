using System.Globalization;
using System.Numerics;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// What building one level may cost, checked from the level's items alone, before the validator
/// or the builder does any work: a file whose every number is within the reader's limits could
/// still ask for billions of dashes, a route of a million metres or a traffic lane across the
/// whole world. Each limit is far above what the game's own levels use (they lie within 40 m of
/// the parking centre) and keeps a level's build under a second and well under 100 MB.
/// </summary>
public static class LevelBudget
{
    /// <summary>Every part of a level lies within this distance of the parking centre along x and z, and no higher, metres (the play area is 40 m).</summary>
    public const float MaxReach = 100f;
    /// <summary>Largest side of one obstacle or prop, metres (the game's own go up to 9 m).</summary>
    public const float MaxSize = 25f;
    /// <summary>Longest traffic lane, metres (the game's own go up to 40 m).</summary>
    public const float MaxLane = 100f;
    /// <summary>Most dashes one dashed line paints.</summary>
    public const int MaxDashesPerLine = 1000;
    /// <summary>Most scene objects one level builds (surfaces, obstacles, dashes, props with their parts).</summary>
    public const int MaxObjects = 20_000;
    /// <summary>Most triangles of a level's meshes (a box is 12, a dash 2, a bend piece 2).</summary>
    public const int MaxTriangles = 400_000;
    /// <summary>Longest route, metres (the validator sweeps the car along it every quarter metre; the game's own go up to 200 m).</summary>
    public const float MaxRouteLength = 1000f;
    /// <summary>Most points of the traced route (a turn is traced in pieces of at most 1 m and 5 degrees).</summary>
    public const int MaxRoutePoints = 5000;
    /// <summary>Most cells of the traffic's navigation grid (0.5 m cells over the lanes' bounds).</summary>
    public const long MaxNavCells = 1_000_000;
    /// <summary>Most cells of the 4 m grid the validator sorts obstacles into to find overlaps (its memory).</summary>
    public const long MaxOverlapCells = 2_000_000;

    /// <summary>Most scene objects of one file's levels together: a mode scene builds all of them (the game's own files build under 10,000).</summary>
    public const int MaxFileObjects = 100_000;
    /// <summary>Most triangles of one file's levels together.</summary>
    public const long MaxFileTriangles = 2_000_000;
    /// <summary>
    /// Most work of the validator over one file, in steps: each route sample (every quarter metre)
    /// against every obstacle, prop and route point, and each cell of its 0.25 m grid that an
    /// obstacle covers (some 30 million steps a second on the build machine).
    /// </summary>
    public const long MaxFileCheckWork = 60_000_000;

    // Scene objects and triangles of one prop, generously: a pivot, its parts and their boxes.
    private const int ObjectsPerProp = 12, TrianglesPerBox = 12;

    /// <summary>The first level of <paramref name="set"/> over budget, as a fault on the line that breaks it; null when every level fits.</summary>
    public static LevelFormatException? Check(LevelSet set)
    {
        long objects = 0, triangles = 0, work = 0;
        foreach (var level in set.Levels)
        {
            if (Check(level, set.File, out var cost) is { } problem) return problem;
            objects += cost.Objects;
            triangles += cost.Triangles;
            work += cost.CheckWork;
            string upTo = $"the levels up to level {level.Number}";
            if (objects > MaxFileObjects) return new(set.File, level.Line, $"{upTo} build {objects} objects, more than {MaxFileObjects} in one file");
            if (triangles > MaxFileTriangles) return new(set.File, level.Line, $"{upTo} build {triangles} triangles, more than {MaxFileTriangles} in one file");
            if (work > MaxFileCheckWork) return new(set.File, level.Line, $"{upTo} take the validator {work} steps, more than {MaxFileCheckWork} in one file (shorter routes or fewer obstacles)");
        }
        return null;
    }

    /// <summary>What building and checking one level costs: its scene objects, its triangles and the validator's steps.</summary>
    public readonly record struct Cost(long Objects, long Triangles, long CheckWork);

    public static LevelFormatException? Check(LevelData level, string file) => Check(level, file, out _);

    public static LevelFormatException? Check(LevelData level, string file, out Cost cost)
    {
        cost = default;
        LevelFormatException Fail(int line, string what) => new(file, line, what);
        string Reach(string what, float r) => $"the {what} reaches {F(r)} m from the parking centre; a level is built within {F(MaxReach)} m of it";

        long objects = 0, triangles = 0;
        if (Far(level.Start.Position, 0f) is { } rs) return Fail(level.Start.Line, Reach("start", rs));
        foreach (var r in level.Roads)
        {
            if (Far(r.Center, 0.5f * Diagonal(r.Width, r.Length)) is { } d) return Fail(r.Line, Reach("road", d));
            objects += 3; triangles += TrianglesPerBox;
        }
        foreach (var b in level.Bends)
        {
            if (Far(b.Center, b.Radius + 0.5f * b.Width) is { } d) return Fail(b.Line, Reach("bend", d));
            objects += 3; triangles += 2 * (int)MathF.Ceiling(MathF.Abs(b.To - b.From) / 6f + 2f);
        }
        foreach (var d in level.Decks)
        {
            if (Far(d.Center, 0.5f * Diagonal(d.Width, d.Length)) is { } r) return Fail(d.Line, Reach("deck", r));
            if (d.Height > MaxReach) return Fail(d.Line, $"the deck stands {F(d.Height)} m high; a level is built at most {F(MaxReach)} m up");
            objects += 8; triangles += 5 * TrianglesPerBox;
        }
        foreach (var p in level.Ramps)
        {
            if (Far(p.Center, 0.5f * Diagonal(p.Width, p.Length)) is { } r) return Fail(p.Line, Reach("ramp", r));
            if (MathF.Max(p.FromHeight, p.ToHeight) > MaxReach) return Fail(p.Line, $"the ramp rises {F(MathF.Max(p.FromHeight, p.ToHeight))} m; a level is built at most {F(MaxReach)} m up");
            objects += 6; triangles += 3 * TrianglesPerBox;
        }
        foreach (var m in level.Markings)
        {
            if (Far(m.From, m.Width) is { } r1) return Fail(m.Line, Reach("line", r1));
            if (Far(m.To, m.Width) is { } r2) return Fail(m.Line, Reach("line", r2));
            double dashes = m.Dash > 0f ? Math.Floor((Vector2.Distance(m.From, m.To) + (double)m.Dash) / (2.0 * m.Dash)) : 1;
            if (dashes > MaxDashesPerLine)
                return Fail(m.Line, $"this line paints {dashes:0} dashes, more than {MaxDashesPerLine} (give it a longer 'dash')");
            objects += (long)dashes; triangles += 2 * (long)dashes;
        }
        if (level.Bay is { } bay && Far(bay.Center, 0.5f * Diagonal(bay.Width, bay.Length)) is { } rb) return Fail(bay.Line, Reach("bay", rb));
        if (level.Trigger is { } tr && Far(tr.Center, 0.5f * Diagonal(tr.Width, tr.Length)) is { } rt) return Fail(tr.Line, Reach("trigger", rt));

        var solids = new List<Solid>();
        long closedCells = 0, solidCount = 0;
        foreach (var o in level.Obstacles)
        {
            solids.Clear();
            LevelLayout.Expand(o, solids);
            foreach (var s in solids)
            {
                if (MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z)) > MaxSize)
                    return Fail(o.Line, $"the {KindName(s.Kind)} is {F(MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z)))} m across; an obstacle is at most {F(MaxSize)} m");
                if (Far(s.Position, s.Footprint.Radius) is { } r) return Fail(o.Line, Reach(KindName(s.Kind), r));
                if (s.Base + s.Size.Y > MaxReach) return Fail(o.Line, $"the {KindName(s.Kind)} stands {F(s.Base + s.Size.Y)} m high; a level is built at most {F(MaxReach)} m up");
            }
            objects += solids.Count * 2; triangles += solids.Count * 4L * TrianglesPerBox;
            foreach (var s in solids) closedCells += (long)((2f * s.Footprint.HalfWidth + 2f) / 0.25f + 1f) * (long)((2f * s.Footprint.HalfLength + 2f) / 0.25f + 1f);
            solidCount += solids.Count;
        }
        var lanes = new List<TrafficItem>();
        foreach (var p in level.Props)
        {
            string name = PropName(p);
            if (MathF.Max(p.Size.X, MathF.Max(p.Size.Y, p.Size.Z)) > MaxSize)
                return Fail(p.Line, $"the {name} is {F(MathF.Max(p.Size.X, MathF.Max(p.Size.Y, p.Size.Z)))} m across; a prop is at most {F(MaxSize)} m");
            if (Far(p.Position, p.Reach) is { } r) return Fail(p.Line, Reach(name, r));
            if (p.Base + p.Reach > MaxReach) return Fail(p.Line, $"the {name} stands {F(p.Base + p.Reach)} m high; a level is built at most {F(MaxReach)} m up");
            if (p is TrafficItem t)
            {
                if (Far(t.End, p.Reach) is { } re) return Fail(p.Line, Reach(name, re));
                if (Vector2.Distance(t.Position, t.End) > MaxLane)
                    return Fail(p.Line, $"the traffic lane is {F(Vector2.Distance(t.Position, t.End))} m long; a lane is at most {F(MaxLane)} m");
                lanes.Add(t);
            }
            objects += ObjectsPerProp; triangles += ObjectsPerProp * TrianglesPerBox;
        }
        if (objects > MaxObjects) return Fail(level.Line, $"level {level.Number} builds {objects} objects, more than {MaxObjects}");
        if (triangles > MaxTriangles) return Fail(level.Line, $"level {level.Number} builds {triangles} triangles, more than {MaxTriangles}");

        if (RouteProblem(level, out double routeLength, out double routePoints) is { } route) return Fail(route.Line, route.Why);
        if (NavCells(lanes) is var cells and > MaxNavCells)
            return Fail(lanes[0].Line, $"the traffic of level {level.Number} needs a navigation grid of {cells} cells, more than {MaxNavCells}");
        if (OverlapCells(level) is var grid and > MaxOverlapCells)
            return Fail(level.Line, $"the obstacles of level {level.Number} cover {grid} cells of the validator's 4 m grid, more than {MaxOverlapCells}");
        double samples = routeLength / 0.25 + routePoints;
        long work = (long)(samples * (solidCount + level.Props.Count + routePoints)) + closedCells + PropWork(level.Props, solidCount);
        cost = new Cost(objects, triangles, work);
        return null;
    }

    /// <summary>
    /// The route's length and traced points, step by step: each step's cost is counted from its
    /// numbers before it is traced, so a step asking for millions of points is refused untraced;
    /// then its points must stay within reach.
    /// </summary>
    private static (int Line, string Why)? RouteProblem(LevelData level, out double length, out double points)
    {
        length = 0;
        points = 1;
        var here = level.Start;
        var one = new RouteStep[1];
        foreach (var s in level.Route)
        {
            switch (s.Kind)
            {
                case RouteStepKind.Straight:
                    length += s.Distance;
                    points += 1;
                    break;
                case RouteStepKind.To:
                    length += Vector2.Distance(here.Position, s.Target);
                    points += 1;
                    break;
                default:
                    double arc = Math.Abs(s.Turn) * Math.PI / 180.0 * s.Radius;
                    length += arc;
                    points += Math.Max(1, Math.Ceiling(Math.Max(arc / RouteTracer.MaxPiece, Math.Abs(s.Turn) / RouteTracer.MaxPieceTurn)));
                    break;
            }
            if (length > MaxRouteLength) return (s.Line, $"the route of level {level.Number} is {F((float)length)} m long by here, more than {F(MaxRouteLength)} m");
            if (points > MaxRoutePoints) return (s.Line, $"the route of level {level.Number} traces {points:0} points by here, more than {MaxRoutePoints}");
            one[0] = s;
            var traced = RouteTracer.Trace(here, one);
            foreach (var p in traced)
                if (Far(p.Position, 0f) is { } r) return (s.Line, $"the route passes {F(r)} m from the parking centre; a level is built within {F(MaxReach)} m of it");
            here = new StartItem(here.Line, traced[^1].Position, traced[^1].Heading);
        }
        return null;
    }

    /// <summary>
    /// The validator's steps for the props: every pair of props compares the boxes each sweeps
    /// (up to 72 poses each), every prop's boxes meet every obstacle, and the room a prop sweeps is
    /// sampled on a 0.25 m grid.
    /// </summary>
    private static long PropWork(IReadOnlyList<PropItem> props, long solids)
    {
        const long poses = 72;
        long n = props.Count, work = n * (n - 1) / 2 * poses * poses + n * solids * poses;
        foreach (var p in props)
        {
            long side = (long)(2f * p.Reach / 0.25f) + 1;
            work += side * side;
        }
        return work;
    }

    /// <summary>Cells of the traffic's grid as the lane grid lays it out: the lanes' bounds, padded, in 0.5 m cells.</summary>
    private static long NavCells(List<TrafficItem> lanes)
    {
        if (lanes.Count == 0) return 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in lanes)
        {
            min = Vector2.Min(min, Vector2.Min(t.Position, t.End));
            max = Vector2.Max(max, Vector2.Max(t.Position, t.End));
        }
        double pad = 2.0 * (TrafficLane.TurnRadius + 2.0);
        return (long)Math.Ceiling((max.X - min.X + pad) / LaneGrid.CellSize) * (long)Math.Ceiling((max.Y - min.Y + pad) / LaneGrid.CellSize);
    }

    private static long OverlapCells(LevelData level)
    {
        long cells = 0;
        var solids = new List<Solid>();
        foreach (var o in level.Obstacles)
        {
            solids.Clear();
            LevelLayout.Expand(o, solids);
            foreach (var s in solids)
            {
                var (min, max) = s.Footprint.Bounds();
                cells += (long)(Math.Floor(max.X / 4f) - Math.Floor(min.X / 4f) + 1) * (long)(Math.Floor(max.Y / 4f) - Math.Floor(min.Y / 4f) + 1);
            }
        }
        return cells;
    }

    /// <summary>How far a thing of <paramref name="radius"/> at <paramref name="p"/> reaches along x or z when that is beyond the limit; else null.</summary>
    private static float? Far(Vector2 p, float radius)
    {
        float r = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) + radius;
        return r > MaxReach || !float.IsFinite(r) ? r : null;
    }

    private static float Diagonal(float w, float l) => MathF.Sqrt(w * w + l * l);

    private static string KindName(ObstacleKind k) => k.ToString().ToLowerInvariant();

    private static string PropName(PropItem p) => p.GetType().Name.Replace("Item", "", StringComparison.Ordinal).ToLowerInvariant();

    private static string F(float v) => v.ToString("#,0.#", CultureInfo.InvariantCulture);
}
