using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.LevelTools.Placing;

/// <summary>A traffic lane and the road and lining changes it needs.</summary>
internal sealed record TrafficPlan(string Kind, IReadOnlyList<RoadItem> Roads, IReadOnlyList<ObstacleItem> Obstacles, TrafficItem Lane);

/// <summary>
/// Traffic lanes for a level: a crossing (a road across a straight stretch of the route, cut
/// through the lane's lining and lined along its own edges and ends, the traffic car driving to and
/// fro across the route) or a lane beside the route (a road behind the lining, out of the player's
/// reach, the traffic car driving alongside).
/// </summary>
internal static class TrafficDesigns
{
    public const float RoadWidth = 6.6f;
    private static float R(float v) => MathF.Round(v, 3);
    private static Vector2 R(Vector2 v) => new(R(v.X), R(v.Y));

    public static ObstacleKind Lining(string mode) => mode switch
    {
        "Blocks" => ObstacleKind.Barrier,
        "Cars" => ObstacleKind.Wall,
        "Cones" => ObstacleKind.Cone,
        _ => ObstacleKind.Bollard,
    };

    public static IEnumerable<TrafficPlan> Crossings(LevelSite site, IReadOnlyList<RoadItem> roads, IReadOnlyList<ObstacleItem> obstacles)
    {
        var kind = Lining(site.Mode);
        foreach (var (st, s) in Designs.Spots(site, 12f, 10f, 1f, 3.5f, lead: 6f))
        {
            if (!st.AxisAligned) continue;
            var p = st.At(s);
            var f = st.Forward;
            var right = st.Right;
            foreach (float half in new[] { 16f, 17f, 18f, 19f, 14f, 12f })
            {
                float eR = MathF.Min(site.Edge(p - f * 2.8f, st.Heading, 1), site.Edge(p + f * 2.8f, st.Heading, 1));
                float eL = MathF.Min(site.Edge(p - f * 2.8f, st.Heading, -1), site.Edge(p + f * 2.8f, st.Heading, -1));
                if (eR < 2f || eL < 2f || eR > half - 8f || eL > half - 8f) continue;
                // The new road must not run onto any other part of the level.
                if (!ClearBeyond(site, p, f, right, eR, eL, half)) continue;
                var road = new RoadItem(0, R(p), RoadWidth, 2f * half, R(PropRig.Wrap(st.Heading + 90f)));
                // Long lining pieces (barriers, walls) need a wider cut and their rows a little more room.
                foreach (float widen in new[] { 0f, 1.2f })
                foreach (float from in new[] { 0.9f, 0.9f + 0.5f * ObstacleDefaults.Size(kind).Z, 1.4f + 0.5f * ObstacleDefaults.Size(kind).Z })
                {
                var cut = new Footprint(p, RoadWidth + 2f + widen, 2f * half + 1.2f, st.Heading + 90f);
                var kept = Cut(obstacles, cut);
                float edgeOff = 0.5f * RoadWidth + 0.35f;
                // Pieces longer than a metre end short of the corner, so the side rows and the end row do not meet.
                var size = ObstacleDefaults.Size(kind);
                float longEnd = size.Z > 1f ? 0.5f * size.Z + 0.5f * size.X + 0.1f : 0f;
                foreach (int side in new[] { 1, -1 })
                {
                    float e = side > 0 ? eR : eL;
                    foreach (int fb in new[] { 1, -1 })
                        kept.Add(new ObstacleRow(0, kind, ObstacleLook.Default, R(p + right * side * (e + from) + f * fb * edgeOff),
                            R(p + right * side * (half + 0.2f - longEnd) + f * fb * edgeOff), null, null, false));
                    float capHalf = edgeOff - 0.7f - longEnd;
                    // An end too short for two long pieces gets one, across the middle.
                    if (longEnd > 0f && 2f * capHalf < size.Z + 0.2f)
                        kept.Add(new SingleObstacle(0, kind, ObstacleLook.Default, R(p + right * side * (half + 0.45f)), R(PropRig.Wrap(st.Heading))));
                    else
                        kept.Add(new ObstacleRow(0, kind, ObstacleLook.Default, R(p + right * side * (half + 0.45f) - f * capHalf),
                            R(p + right * side * (half + 0.45f) + f * capHalf), null, null, false));
                }
                var newRoads = new List<RoadItem>(roads) { road };
                var lane = new TrafficItem(0, R(p - right * (half - 3.3f)), R(PropRig.Wrap(st.Heading + 90f)), 0f, TrafficItem.DefaultSize, R(p + right * (half - 3.3f)), null, null);
                yield return new TrafficPlan("crossing", newRoads, kept, lane);
                }
            }
        }
    }

    public static IEnumerable<TrafficPlan> Beside(LevelSite site, IReadOnlyList<RoadItem> roads, IReadOnlyList<ObstacleItem> obstacles)
    {
        foreach (var st in site.Stretches.OrderByDescending(s => s.Length))
        {
            if (st.Length < 16f) continue;
            foreach (int side in new[] { 1, -1 })
            {
                float edge = float.MaxValue;
                for (float s = 1f; s < st.Length - 1f; s += 1f) edge = MathF.Min(edge, site.Edge(st.At(s), st.Heading, side));
                // Beyond whatever lines the road on this side.
                float outer = edge + 0.8f;
                foreach (var solid in site.Layout.Solids)
                {
                    var l = Local(st, solid.Position);
                    if (l.Y < -1f || l.Y > st.Length + 1f) continue;
                    float lat = l.X * side;
                    if (lat > edge - 0.2f && lat < edge + 2.5f) outer = MathF.Max(outer, lat + solid.Footprint.Radius);
                }
                float centre = outer + 0.7f + 0.5f * RoadWidth;
                var mid = st.At(0.5f * st.Length) + st.Right * side * centre;
                float len = st.Length + 4f;
                var road = new RoadItem(0, R(mid), RoadWidth, R(len), R(PropRig.Wrap(st.Heading)));
                var area = new Footprint(mid, RoadWidth + 0.6f, len + 0.6f, st.Heading);
                bool clear = true;
                foreach (var solid in site.Layout.Solids) if (area.Overlaps(solid.Footprint)) { clear = false; break; }
                for (int i = 0; i < 4 && clear; i++) if (site.Layout.OnSurface(area.Corner(i))) clear = false;
                if (clear && site.Layout.OnSurface(mid)) clear = false;
                if (!clear) continue;
                var from = mid - st.Forward * (0.5f * len - 3.3f);
                var to = mid + st.Forward * (0.5f * len - 3.3f);
                var lane = new TrafficItem(0, R(from), R(PropRig.Wrap(st.Heading)), 0f, TrafficItem.DefaultSize, R(to), null, null);
                yield return new TrafficPlan("beside", new List<RoadItem>(roads) { road }, obstacles, lane);
            }
        }
    }

    private static Vector2 Local(Stretch st, Vector2 p)
    {
        var d = p - st.From;
        return new Vector2(Vector2.Dot(d, st.Right), Vector2.Dot(d, st.Forward));
    }

    private static bool ClearBeyond(LevelSite site, Vector2 p, Vector2 f, Vector2 right, float eR, float eL, float half)
    {
        foreach (int side in new[] { 1, -1 })
        {
            float e = side > 0 ? eR : eL;
            for (float a = e + 1.2f; a <= half + 1f; a += 0.5f)
                for (float b = -0.5f * RoadWidth - 0.5f; b <= 0.5f * RoadWidth + 0.5f; b += 0.5f)
                    if (site.Layout.OnSurface(p + right * side * a + f * b)) return false;
        }
        return true;
    }

    /// <summary>The obstacles with everything inside <paramref name="cut"/> taken out: rows that cross it become their remaining single pieces.</summary>
    private static List<ObstacleItem> Cut(IReadOnlyList<ObstacleItem> obstacles, Footprint cut)
    {
        var kept = new List<ObstacleItem>();
        var pieces = new List<Solid>();
        foreach (var o in obstacles)
        {
            pieces.Clear();
            LevelLayout.Expand(o, pieces);
            if (!pieces.Exists(p => p.Footprint.Overlaps(cut)))
            {
                kept.Add(o);
                continue;
            }
            foreach (var p in pieces)
            {
                if (p.Footprint.Overlaps(cut)) continue;
                kept.Add(new SingleObstacle(0, o.Kind, o.Look, R(p.Position), R(p.Yaw)));
            }
        }
        return kept;
    }
}
