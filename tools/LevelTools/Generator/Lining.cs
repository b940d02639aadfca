/*
 * Turns the bare surfaces of a level into obstacles standing along the road edges. Build puts
 * posts on corners, asks Runs for the open stretches of edge, then for each stretch lets Place set
 * the chosen obstacles and Fill close what is left. These steps share one list of footprints: a
 * new obstacle is tested against it and then added, so what is placed first wins. Place also
 * records the stretches it covers, which Fill reads, so Place must run first.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.LevelTools.Generator;

/// <summary>How one stretch of a lane's edge is lined.</summary>
internal readonly record struct LiningChoice(ObstacleKind Kind, bool Across, Vector3? Size = null, string? Paint = null, float? Step = null, float Inset = 0f);

/// <summary>A stretch of the drivable area's outline: a straight edge or an arc, with the side that faces out.</summary>
internal sealed record EdgeRun(bool IsArc, Vector2 A, Vector2 B, Vector2 Outward, Vector2 ArcCenter, float ArcRadius, float FromBearing, float ToBearing, float Length, Surface Owner)
{
    /// <summary>
    /// Arc runs leave A and B at zero, so their middle has to come from the bearings.
    /// </summary>
    public Vector2 Mid => IsArc ? ArcCenter + ArcRadius * Course.Dir(0.5f * (FromBearing + ToBearing)) : 0.5f * (A + B);
}

/// <summary>
/// Lines the outline of a level's lanes with obstacles: finds every stretch of road edge that
/// borders nothing drivable, puts a post on each outer corner and fills the stretches with the
/// theme's obstacles, dropping any that would overlap one already placed.
/// </summary>
internal static class Lining
{
    /// <summary>
    /// In metres: Gap is the clearance between the road edge and an obstacle's near side, Sample
    /// the spacing of the probes along an edge, MaxGap the longest opening that Fill ignores.
    /// </summary>
    private const float Gap = 0.1f, Sample = 0.1f, MaxGap = 1.3f;

    /// <summary>
    /// Calls choose once per run, in the order Runs returns them, so a callback that draws random
    /// numbers, as LevelGenerator's does, depends on that order.
    /// </summary>
    public static List<ObstacleItem> Build(LevelData surfacesOnly, Func<EdgeRun, LiningChoice> choose, LiningChoice corner, LiningChoice filler, IReadOnlyList<Footprint> keepClear)
    {
        var layout = LevelLayout.Of(surfacesOnly);
        // Copied so the caller's list stays as it was.
        var placed = new List<Footprint>(keepClear);
        foreach (var s in layout.Solids) placed.Add(s.Footprint);
        var items = new List<ObstacleItem>();

        bool Exterior(Vector2 p) => !layout.OnSurface(p);

        // Outer corners first: a post just outside each corner closes the gap two rows leave there.
        foreach (var s in layout.Surfaces)
        {
            if (s is not RectSurface { Kind: SurfaceKind.Road } r) continue;
            for (int i = 0; i < 4; i++)
            {
                var c = r.Area.Corner(i);
                // e1 and e2 must point from the corner into the rectangle. This relies on Corner
                // using bit 0 for the right side and bit 1 for the front, so corner 0 is back
                // left.
                var e1 = (i & 1) == 0 ? r.Area.Right : -r.Area.Right;
                var e2 = (i & 2) == 0 ? r.Area.Forward : -r.Area.Forward;
                // All three probes must be off the road: one diagonally outside the corner, and
                // one 5 cm beyond each adjoining edge, 0.3 m along from the corner. If a surface
                // continues past either edge, a post here could stand in a lane.
                if (!Exterior(c - (e1 + e2) * 0.05f) || !Exterior(c - e2 * 0.05f + e1 * 0.3f) || !Exterior(c - e1 * 0.05f + e2 * 0.3f)) continue;
                var size = corner.Size ?? ObstacleDefaults.Size(corner.Kind);
                // A 0.5 m square post with no inset sits 0.1 + 0.25 = 0.35 m out on both axes,
                // leaving 0.1 m to each edge line.
                float off = Gap + corner.Inset + 0.5f * MathF.Max(size.X, size.Z);
                var p = c - (e1 + e2) * off;
                var f = new Footprint(p, size.X, size.Z, r.Area.Yaw);
                if (Overlaps(f, placed)) continue;
                placed.Add(f);
                items.Add(new SingleObstacle(0, corner.Kind, new ObstacleLook(corner.Size, 0f, corner.Paint), Round(p), Wrap(r.Area.Yaw)));
            }
        }

        foreach (var run in Runs(layout, Exterior))
        {
            var covered = new List<(float From, float To)>();
            Place(run, choose(run), placed, items, covered);
            // Whatever the chosen obstacles leave open along the stretch gets the theme's posts.
            Fill(run, filler, placed, items, covered);
        }
        return items;
    }

    /// <summary>Puts posts into the gaps longer than 1.3 m between the stretches <paramref name="covered"/> (metres along the run): a car is wider than that.</summary>
    private static void Fill(EdgeRun run, LiningChoice post, List<Footprint> placed, List<ObstacleItem> items, List<(float From, float To)> covered)
    {
        var size = post.Size ?? ObstacleDefaults.Size(post.Kind);
        float along = MathF.Max(size.X, size.Z);
        float off = Gap + post.Inset + 0.5f * along;
        // Posts stand on a larger circle outside an outer edge and on a smaller one inside an
        // inner edge: with off = 0.35, radius 10 becomes 10.35 and radius 4 becomes 3.65.
        float radius = run.IsArc ? run.ArcRadius + (Vector2.Dot(run.Outward, run.Mid - run.ArcCenter) > 0f ? off : -off) : 0f;
        // There is no room for posts inside so tight an edge. The check must precede the division
        // by run.Length, which is 0 for an inner radius of 0.
        if (run.IsArc && radius <= 0.3f) return;
        float len = run.IsArc ? MathF.Abs(run.ToBearing - run.FromBearing) * MathF.PI / 180f * radius : run.Length;
        // Converts covered, measured on the road edge, to metres on the posts' own line.
        float scale = run.IsArc ? len / run.Length : 1f;
        // The sweep needs the stretches ordered by their start; keeping the larger end then copes
        // with overlapping ones.
        covered.Sort();
        float at = 0f;
        var gaps = new List<(float, float)>();
        foreach (var (a, b) in covered)
        {
            if (a * scale - at > MaxGap) gaps.Add((at, a * scale));
            at = MathF.Max(at, b * scale);
        }
        if (len - at > MaxGap) gaps.Add((at, len));
        var look = new ObstacleLook(post.Size, 0f, post.Paint);
        foreach (var (g0, g1) in gaps)
        {
            // Splits the gap into k equal parts with a post in the middle of each, at most 0.9 m
            // clear between neighbours. A 3 m gap and 0.5 m posts give 3 / 1.4, rounded up to 3
            // posts, at 0.5, 1.5 and 2.5 m.
            int k = Math.Max(1, (int)MathF.Ceiling((g1 - g0) / (along + 0.9f)));
            for (int i = 0; i < k; i++)
            {
                float t = (g0 + (g1 - g0) * (i + 0.5f) / k) / len;
                Vector2 p;
                float yaw;
                if (run.IsArc)
                {
                    float b = run.FromBearing + (run.ToBearing - run.FromBearing) * t;
                    p = run.ArcCenter + radius * Course.Dir(b);
                    yaw = b;
                }
                else
                {
                    p = Vector2.Lerp(run.A, run.B, t) + run.Outward * off;
                    yaw = RouteTracer.YawOf(run.B - run.A);
                }
                var f = new Footprint(p, size.X, size.Z, yaw);
                if (Overlaps(f, placed)) continue;
                placed.Add(f);
                items.Add(new SingleObstacle(0, post.Kind, look, Round(p), Wrap(yaw)));
            }
        }
    }

    private static int Place(EdgeRun run, LiningChoice ch, List<Footprint> placed, List<ObstacleItem> items, List<(float From, float To)> covered)
    {
        var size = ch.Size ?? ObstacleDefaults.Size(ch.Kind);
        float along = ch.Across ? size.X : size.Z, thick = ch.Across ? size.Z : size.X;
        float step = ch.Step ?? ObstacleDefaults.Step(ch.Kind, ch.Across);
        float off = Gap + ch.Inset + 0.5f * thick;
        // Positions along the run, measured on the line the obstacles stand on.
        float radius = 0f, len = run.Length;
        if (run.IsArc)
        {
            radius = run.ArcRadius + (Vector2.Dot(run.Outward, run.Mid - run.ArcCenter) > 0f ? off : -off);
            if (radius <= 0.3f) return 0;
            len = MathF.Abs(run.ToBearing - run.FromBearing) * MathF.PI / 180f * radius;
        }
        float usable = len - along;
        int n;
        // A run shorter than the obstacle still takes one, overhanging both ends, if it is over
        // 60% of the obstacle's length: a 4 m obstacle goes on 2.5 m but not on 2 m.
        if (usable < 0f) n = len > 0.6f * along ? 1 : 0;
        else
        {
            // Enough obstacles to keep the spacing within step; the small tolerance stops rounding
            // error from adding one. For a 10 m run, 2 m obstacles and step 3, usable is 8, 8 / 3
            // rounds up to 3, and 3 + 1 = 4 stand 2.67 m apart.
            n = (int)MathF.Ceiling(usable / step - 1e-3f) + 1;
            // When that leaves less than 5 cm between neighbours, one is dropped and the spacing
            // may exceed step: with 2 m obstacles, step 2.2 and usable 3, three would stand 1.5 m
            // apart, so two stand 3 m apart.
            if (n > 1 && usable / (n - 1) < along + 0.05f) n--;
        }
        if (n == 0) return 0;
        var pos = new List<(Vector2 P, float Yaw, float T, bool Ok)>();
        for (int i = 0; i < n; i++)
        {
            // The first and last obstacles end flush with the run: for 2 m obstacles on 10 m, t
            // goes from 0.1 to 0.9.
            float t = n == 1 ? 0.5f : (0.5f * along + usable * i / (n - 1)) / len;
            Vector2 p;
            float yaw;
            if (run.IsArc)
            {
                float b = run.FromBearing + (run.ToBearing - run.FromBearing) * t;
                p = run.ArcCenter + radius * Course.Dir(b);
                // The bearing points out from the arc's centre, so 90 degrees more turns the
                // obstacle along the curve.
                yaw = b + 90f + (ch.Across ? 90f : 0f);
            }
            else
            {
                p = Vector2.Lerp(run.A, run.B, t) + run.Outward * off;
                yaw = RouteTracer.YawOf(run.B - run.A) + (ch.Across ? 90f : 0f);
            }
            var f = new Footprint(p, size.X, size.Z, yaw);
            bool ok = !Overlaps(f, placed);
            if (ok)
            {
                // Added at once, so the next obstacle of the same row is tested against this one
                // too.
                placed.Add(f);
                // Scaled back from the obstacles' line to the road edge, the measure Fill expects.
                float half = 0.5f * along * run.Length / len;
                covered.Add((t * run.Length - half, t * run.Length + half));
            }
            // Rejected positions stay in the list to split the rows: with 0, 1 and 3 accepted but
            // not 2, the result is a row for 0 and 1 and a single for 3.
            pos.Add((p, yaw, t, ok));
        }
        // Consecutive accepted obstacles become one row (or arc); lone ones stay single.
        var look = new ObstacleLook(ch.Size, 0f, ch.Paint);
        int k = 0;
        while (k < pos.Count)
        {
            if (!pos[k].Ok) { k++; continue; }
            int j = k;
            while (j + 1 < pos.Count && pos[j + 1].Ok) j++;
            if (j == k) items.Add(new SingleObstacle(0, ch.Kind, look, Round(pos[k].P), Wrap(pos[k].Yaw)));
            else if (run.IsArc)
            {
                float b0 = run.FromBearing + (run.ToBearing - run.FromBearing) * pos[k].T;
                float b1 = run.FromBearing + (run.ToBearing - run.FromBearing) * pos[j].T;
                float spacing = MathF.Abs(b1 - b0) * MathF.PI / 180f * radius / (j - k);
                items.Add(new ObstacleArc(0, ch.Kind, look, Round(run.ArcCenter), MathF.Round(radius, 3), MathF.Round(b0, 3), MathF.Round(b1, 3),
                    MathF.Round(spacing, 3), ch.Across));
            }
            else
            {
                float spacing = Vector2.Distance(pos[k].P, pos[j].P) / (j - k);
                items.Add(new ObstacleRow(0, ch.Kind, look, Round(pos[k].P), Round(pos[j].P), MathF.Round(spacing, 3), null, ch.Across));
            }
            k = j + 1;
        }
        int count = 0;
        foreach (var p in pos) if (p.Ok) count++;
        return count;
    }

    /// <summary>Every maximal stretch of road or bend edge with nothing drivable just outside it.</summary>
    public static List<EdgeRun> Runs(LevelLayout layout, Func<Vector2, bool> exterior)
    {
        var runs = new List<EdgeRun>();
        foreach (var s in layout.Surfaces)
        {
            if (s is RectSurface { Kind: SurfaceKind.Road } r)
            {
                var a = r.Area;
                for (int e = 0; e < 4; e++)
                {
                    // 0: front, 1: back, 2: right, 3: left edge.
                    Vector2 p0, p1, n;
                    if (e < 2)
                    {
                        float sgn = e == 0 ? 1f : -1f;
                        p0 = a.ToWorld(-a.HalfWidth, sgn * a.HalfLength);
                        p1 = a.ToWorld(a.HalfWidth, sgn * a.HalfLength);
                        n = a.Forward * sgn;
                    }
                    else
                    {
                        float sgn = e == 2 ? 1f : -1f;
                        p0 = a.ToWorld(sgn * a.HalfWidth, -a.HalfLength);
                        p1 = a.ToWorld(sgn * a.HalfWidth, a.HalfLength);
                        n = a.Right * sgn;
                    }
                    float len = Vector2.Distance(p0, p1);
                    int count = Math.Max(1, (int)MathF.Ceiling(len / Sample));
                    int startI = -1;
                    // The extra step at i = count, where ext is false, closes a run that reaches
                    // the end of the edge. On a 10 m edge with 100 samples, open samples 30 to 59
                    // give a run from 3 m to 6 m.
                    for (int i = 0; i <= count; i++)
                    {
                        bool ext = i < count && exterior(Vector2.Lerp(p0, p1, (i + 0.5f) / count) + n * 0.05f);
                        if (ext && startI < 0) startI = i;
                        if (!ext && startI >= 0)
                        {
                            var ra = Vector2.Lerp(p0, p1, (float)startI / count);
                            var rb = Vector2.Lerp(p0, p1, (float)i / count);
                            runs.Add(new EdgeRun(false, ra, rb, n, default, 0f, 0f, 0f, Vector2.Distance(ra, rb), s));
                            startI = -1;
                        }
                    }
                }
            }
            else if (s is BendSurface b)
            {
                // Scans the two curved edges; the straight ends of a bend yield no runs.
                foreach (bool outer in new[] { true, false })
                {
                    float radius = outer ? b.Outer : b.Inner;
                    float arcLen = b.Sweep * MathF.PI / 180f * radius;
                    int count = Math.Max(1, (int)MathF.Ceiling(arcLen / Sample));
                    int startI = -1;
                    for (int i = 0; i <= count; i++)
                    {
                        bool ext = false;
                        if (i < count)
                        {
                            float bearing = b.Low + b.Sweep * (i + 0.5f) / count;
                            var dir = Course.Dir(bearing);
                            ext = exterior(b.Center + dir * (radius + (outer ? 0.05f : -0.05f)));
                        }
                        if (ext && startI < 0) startI = i;
                        if (!ext && startI >= 0)
                        {
                            float fb = b.Low + b.Sweep * startI / count, tb = b.Low + b.Sweep * i / count;
                            var mid = Course.Dir(0.5f * (fb + tb));
                            // Outward is exact only at the arc's middle; Place and Fill use just
                            // its sign relative to the centre.
                            runs.Add(new EdgeRun(true, default, default, outer ? mid : -mid, b.Center, radius, fb, tb,
                                (tb - fb) * MathF.PI / 180f * radius, s));
                            startI = -1;
                        }
                    }
                }
            }
        }
        return runs;
    }

    private static bool Overlaps(in Footprint f, List<Footprint> placed)
    {
        foreach (var p in placed)
            if (f.Overlaps(p, -0.04f)) return true;
        return false;
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));

    private static float Wrap(float yaw)
    {
        // Rounding first lets 359.9996 become 360 and then 0. The result lies from 0 up to but not
        // including 180: -90 becomes 270, then 90.
        yaw = MathF.Round(yaw, 3) % 360f;
        if (yaw < 0f) yaw += 360f;
        if (yaw >= 180f) yaw -= 180f;   // obstacles are symmetric end to end
        return MathF.Round(yaw, 3);
    }
}
