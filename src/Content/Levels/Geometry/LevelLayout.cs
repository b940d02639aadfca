/*
 * Expands level data into flat lists of surfaces and solids, then answers height and coverage
 * questions about points on the ground. Of is the only way to get an instance: it collects the
 * surfaces first, because the search for open deck edges reads the finished list, then adds
 * obstacles, still props, rails and kerbs in that order. Positions are (x, z) pairs and yaws are
 * degrees, with 0 along +z and 90 along +x.
 */
using System.Numerics;

namespace Kerbside.Content.ParkLevels.Geometry;

/// <summary>
/// A level spread out into what stands in the world: its drivable surfaces and every solid box,
/// the obstacle rows and arcs cut into single obstacles, plus the rails along the open edges of
/// decks and the kerbs along ramps. The level builder makes exactly these objects and the
/// validator checks exactly these shapes.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Rails: 0.25 m wide, 0.5 m tall, standing on the deck just inside its edge.</summary>
    public const float RailWidth = 0.25f, RailHeight = 0.5f;
    /// <summary>Ramp kerbs: 0.25 m wide, 0.4 m above the ramp's surface.</summary>
    public const float KerbWidth = 0.25f, KerbHeight = 0.4f;

    private LevelLayout(LevelData level, List<Surface> surfaces, List<Solid> solids)
    {
        Level = level;
        Surfaces = surfaces;
        Solids = solids;
    }

    public LevelData Level { get; }
    public IReadOnlyList<Surface> Surfaces { get; }
    public IReadOnlyList<Solid> Solids { get; }

    public static LevelLayout Of(LevelData level)
    {
        var surfaces = new List<Surface>();
        foreach (var r in level.Roads) surfaces.Add(new RectSurface(SurfaceKind.Road, r.Line, new Footprint(r.Center, r.Width, r.Length, r.Yaw), 0f, 0f));
        foreach (var b in level.Bends) surfaces.Add(new BendSurface(b.Line, b.Center, b.Radius, b.Width, b.From, b.To));
        foreach (var d in level.Decks) surfaces.Add(new RectSurface(SurfaceKind.Deck, d.Line, new Footprint(d.Center, d.Width, d.Length, d.Yaw), d.Height, d.Height));
        // FromHeight belongs to the back edge and ToHeight to the front, so a ramp climbs in the
        // direction of its yaw when ToHeight is the larger.
        foreach (var r in level.Ramps) surfaces.Add(new RectSurface(SurfaceKind.Ramp, r.Line, new Footprint(r.Center, r.Width, r.Length, r.Yaw), r.FromHeight, r.ToHeight));

        var solids = new List<Solid>();
        foreach (var o in level.Obstacles) Expand(o, solids);
        foreach (var p in level.Props)
        {
            // Only hurdles and boards become solids. Other props may get colliders from
            // PropBuilder but do not appear in this list.
            if (p is HurdleItem or BoardItem)
                solids.Add(new Solid(SolidSource.Prop, ObstacleKind.Block, new Footprint(p.Position, p.Size.X, p.Size.Z, p.Yaw), p.Base, p.Size, 0f, null, p.Line));
        }
        foreach (var d in level.Decks) AddRails(d, surfaces, solids);
        foreach (var r in level.Ramps) AddRampKerbs(r, solids);
        return new LevelLayout(level, surfaces, solids);
    }

    /// <summary>The height of the highest surface at a point; 0 (the ground) where there is none.</summary>
    public float SurfaceHeight(Vector2 p, float tolerance = 0f)
    {
        float h = 0f;
        foreach (var s in Surfaces)
            if (s.Kind is SurfaceKind.Deck or SurfaceKind.Ramp && s.Contains(p, tolerance)) h = MathF.Max(h, s.HeightAt(p));
        return h;
    }

    /// <summary>Whether a point lies on one of the level's drivable surfaces.</summary>
    public bool OnSurface(Vector2 p, float tolerance = 0f)
    {
        foreach (var s in Surfaces)
            if (s.Contains(p, tolerance)) return true;
        return false;
    }

    /// <summary>Cuts an obstacle item into single obstacles, in order.</summary>
    public static void Expand(ObstacleItem item, List<Solid> into)
    {
        // A size given on the item replaces the default for its kind; X becomes the width across
        // and Z the length along the yaw.
        var size = item.Look.Size ?? ObstacleDefaults.Size(item.Kind);
        switch (item)
        {
            case SingleObstacle s:
                into.Add(Make(item, size, s.Position, s.Yaw));
                break;
            case ObstacleRow row:
            {
                var d = row.To - row.From;
                float len = d.Length();
                float step = row.Step ?? ObstacleDefaults.Step(item.Kind, row.Across);
                // An explicit yaw is used as it stands: the 90 degrees for Across are added only
                // to the yaw derived from the row's direction, because + binds tighter than ??.
                float yaw = row.Yaw ?? (len > 1e-4f ? RouteTracer.YawOf(d) : 0f) + (row.Across ? 90f : 0f);
                // The step is a wish, and the count is rounded so that both ends are occupied: 5 m
                // at step 1.2 gives five obstacles 1.25 m apart. A row too short for two gets one
                // at its midpoint, which also keeps n - 1 below from being zero.
                int n = len < 1e-4f ? 1 : Math.Max(1, (int)MathF.Round(len / step) + 1);
                if (n == 1) into.Add(Make(item, size, (row.From + row.To) * 0.5f, yaw));
                else for (int i = 0; i < n; i++) into.Add(Make(item, size, row.From + d * ((float)i / (n - 1)), yaw));
                break;
            }
            case ObstacleArc arc:
            {
                float sweep = arc.To - arc.From;
                // Length along the curve, so spacing works as in a row: 90 degrees at radius 10 is
                // 15.7 m, and step 2 gives nine obstacles 11.25 degrees apart.
                float len = MathF.Abs(sweep) * MathF.PI / 180f * arc.Radius;
                float step = arc.Step ?? ObstacleDefaults.Step(item.Kind, arc.Across);
                int n = Math.Max(1, (int)MathF.Round(len / step) + 1);
                for (int i = 0; i < n; i++)
                {
                    float b = n == 1 ? arc.From + 0.5f * sweep : arc.From + sweep * i / (n - 1);
                    float rad = b * MathF.PI / 180f;
                    var p = arc.Center + arc.Radius * new Vector2(MathF.Sin(rad), MathF.Cos(rad));
                    // Bearing plus 90 is the tangent, so obstacles follow the curve; Across turns
                    // them a further quarter, to face the centre.
                    into.Add(Make(item, size, p, b + 90f + (arc.Across ? 90f : 0f)));
                }
                break;
            }
        }
    }

    private static Solid Make(ObstacleItem item, Vector3 size, Vector2 p, float yaw) =>
        new(SolidSource.Obstacle, item.Kind, new Footprint(p, size.X, size.Z, Wrap(yaw)), item.Look.Base, size, 0f, item.Look.Paint, item.Line);

    /// <summary>Rails along every stretch of a deck's edge that does not meet a ramp or another surface at the deck's height.</summary>
    private static void AddRails(DeckItem deck, List<Surface> surfaces, List<Solid> solids)
    {
        var area = new Footprint(deck.Center, deck.Width, deck.Length, deck.Yaw);
        const float sample = 0.1f;
        for (int edge = 0; edge < 4; edge++)
        {
            // Edge 0: front, 1: back, 2: right, 3: left. Each runs along t from −half to +half.
            bool alongWidth = edge < 2;
            float half = alongWidth ? area.HalfWidth : area.HalfLength;
            float offset = alongWidth ? area.HalfLength : area.HalfWidth;
            float sign = (edge & 1) == 0 ? 1f : -1f;
            Vector2 Point(float t, float outward) => alongWidth
                ? area.ToWorld(t, sign * (offset + outward))
                : area.ToWorld(sign * (offset + outward), t);

            // The edge is cut into n equal stretches of about 0.1 m, so a rail can start or stop
            // only at a stretch's end.
            int n = Math.Max(1, (int)MathF.Ceiling(2f * half / sample));
            float runStart = float.NaN;
            // Runs one step past the last stretch; there closed is false, which ends a run that
            // reaches the corner.
            for (int i = 0; i <= n; i++)
            {
                float t = -half + 2f * half * i / n;
                // Tests the middle of the stretch, 0.15 m outside the edge. The deck itself is in
                // the list too, but does not contain a point out there.
                bool closed = i < n && !OpenAt(Point(t + half / n, 0.15f), deck, surfaces);
                if (closed && float.IsNaN(runStart)) runStart = t;
                if (!closed && !float.IsNaN(runStart))
                {
                    // A run of closed stretches becomes one rail. On a 4 m edge with a ramp
                    // meeting its middle 2 m, two rails of about 1 m result, centred near -1.5 and
                    // 1.5.
                    float a = runStart, b = t;
                    float mid = 0.5f * (a + b);
                    var c = Point(mid, -0.5f * RailWidth);
                    float len = b - a;
                    // The rail's length must lie along the edge, so front and back rails are
                    // turned a quarter from the deck's yaw.
                    float yaw = alongWidth ? deck.Yaw + 90f : deck.Yaw;
                    solids.Add(new Solid(SolidSource.Rail, ObstacleKind.Wall, new Footprint(c, RailWidth, len, Wrap(yaw)), deck.Height,
                        new Vector3(RailWidth, RailHeight, len), 0f, null, deck.Line));
                    runStart = float.NaN;
                }
            }
        }
    }

    private static bool OpenAt(Vector2 outside, DeckItem deck, List<Surface> surfaces)
    {
        foreach (var s in surfaces)
        {
            if (s.Kind is not (SurfaceKind.Deck or SurfaceKind.Ramp) || !s.Contains(outside)) continue;
            // The tolerance lets a sloping ramp count as joined, though its top has already
            // dropped a little at the probe: 1 m over 5 m is 0.03 m lower there.
            if (MathF.Abs(s.HeightAt(outside) - deck.Height) < 0.15f) return true;
        }
        return false;
    }

    private static void AddRampKerbs(RampItem ramp, List<Solid> solids)
    {
        var area = new Footprint(ramp.Center, ramp.Width, ramp.Length, ramp.Yaw);
        float rise = ramp.ToHeight - ramp.FromHeight;
        // An upward slope gives a negative pitch. A rise of 1 over a length of 4 gives about -14
        // degrees and a slope length of 4.12.
        float pitch = -MathF.Atan2(rise, ramp.Length) * 180f / MathF.PI;
        float slopeLength = MathF.Sqrt(ramp.Length * ramp.Length + rise * rise);
        float mid = 0.5f * (ramp.FromHeight + ramp.ToHeight);
        for (int side = -1; side <= 1; side += 2)
        {
            var c = area.ToWorld(side * (area.HalfWidth - 0.5f * KerbWidth), 0f);
            // The footprint keeps the ramp's length on the ground while the box takes the longer
            // slope length. Its base is the ramp's height at the centre, halfway up.
            solids.Add(new Solid(SolidSource.RampKerb, ObstacleKind.Kerb, new Footprint(c, KerbWidth, ramp.Length, ramp.Yaw), mid,
                new Vector3(KerbWidth, KerbHeight, slopeLength), pitch, null, ramp.Line));
        }
    }

    internal static float Wrap(float yaw)
    {
        // The remainder keeps the sign of the yaw, so negative results need a full turn added: -90
        // becomes 270, and 450 becomes 90.
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
