using System.Numerics;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// How hard a level is, from its file and (when there is one) the autopilot's drive through it:
/// the route's length, its changes of direction, the tightest clearance between the car and a
/// solid along it, the time spent reversing, the moving hazards and traffic lanes that cross the
/// route, the gates and poles on it, and the share of the time limit the drive needs.
/// <see cref="Score"/> weighs them into one figure, about 1 for a short straight drive and 12 for
/// the hardest levels.
/// </summary>
public readonly record struct LevelDifficulty(
    float RouteMetres, int DirectionChanges, float TightestClearance, float ReverseSeconds,
    int Hazards, int TrafficCrossings, int Barriers, float TimeShare, float Score)
{
    /// <summary>Nearest a solid is counted from the route, metres: beyond it a lane feels open.</summary>
    public const float OpenClearance = 1.5f;

    /// <summary>The traffic car's band counts as crossing the route when it comes this close to the car's centre, metres.</summary>
    public const float TrafficReach = 2f;

    /// <summary>Score points for needing the whole time limit.</summary>
    public const float TimeWeight = 6f;

    /// <param name="drivenSeconds">The autopilot's time for the level; without it the route's estimate stands in.</param>
    public static LevelDifficulty Of(LevelData level, string mode, float? drivenSeconds = null)
    {
        var est = RouteEstimate.Of(level);
        var layout = LevelLayout.Of(level);
        float clearance = ClearanceAlong(level, layout);
        int hazards = 0, traffic = 0, barriers = 0;
        var route = level.Props.Count > 0 ? PropChecks.Sample(level, layout) : null;
        foreach (var p in level.Props)
        {
            switch (p)
            {
                case GateItem or PoleItem:
                    barriers++;
                    break;
                case AxeItem:
                    if (PropRig.Of(p, mode, level.Number, layout.SurfaceHeight(p.Position)) is { } rig && GapCheck.Measure(rig, route!).Crosses)
                        hazards++;
                    break;
                case TrafficItem t:
                    if (CrossesRoute(new TrafficLane(t), level)) traffic++;
                    break;
            }
        }
        float limit = LevelTables.TimeLimit(mode, level.Number);
        float share = (drivenSeconds ?? est.Seconds) / limit;
        float reverseSeconds = est.ReverseMetres / CarEnvelope.ReverseSpeed;
        float metres = est.ForwardMetres + est.ReverseMetres;
        float tight = Math.Clamp((OpenClearance - clearance) / (OpenClearance - CarEnvelope.Margin), 0f, 1f);
        float score = metres / 25f + 0.8f * est.DirectionChanges + 2f * tight + reverseSeconds / 5f
            + 1.2f * hazards + 1.2f * traffic + 0.5f * barriers + TimeWeight * share;
        return new LevelDifficulty(metres, est.DirectionChanges, clearance, reverseSeconds, hazards, traffic, barriers, share, score);
    }

    /// <summary>Whether a traffic car's lane meets the car's path anywhere along the route.</summary>
    public static bool CrossesRoute(TrafficLane lane, LevelData level)
    {
        var pts = level.Waypoints;
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1].Position;
            var b = pts[i].Position;
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.5f));
            for (int j = 0; j <= n; j++)
                if (lane.DistanceTo(Vector2.Lerp(a, b, (float)j / n)) < TrafficReach) return true;
        }
        return false;
    }

    /// <summary>The least gap between the car's body and a solid anywhere along the route (every quarter metre), metres; capped at <see cref="OpenClearance"/> plus a metre.</summary>
    public static float ClearanceAlong(LevelData level, LevelLayout layout)
    {
        const float cap = OpenClearance + 1f;
        float best = cap;
        var pts = level.Waypoints;
        float reach = 0.5f * MathF.Sqrt(CarEnvelope.Length * CarEnvelope.Length + CarEnvelope.Width * CarEnvelope.Width) + cap;
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a.Position, b.Position) / 0.25f));
            float dh = PropRig.Signed(b.Heading - a.Heading);
            for (int j = 0; j <= n; j++)
            {
                float t = (float)j / n;
                var car = new Footprint(Vector2.Lerp(a.Position, b.Position, t), CarEnvelope.Width, CarEnvelope.Length, a.Heading + dh * t);
                foreach (var s in layout.Solids)
                {
                    float r = reach + s.Footprint.Radius;
                    if (Vector2.DistanceSquared(car.Center, s.Footprint.Center) > r * r) continue;
                    best = MathF.Min(best, Gap(car, s.Footprint));
                }
            }
        }
        return best;
    }

    /// <summary>Distance between two rectangles (0 when they overlap): for convex shapes apart, a corner of one is nearest the other.</summary>
    private static float Gap(in Footprint a, in Footprint b)
    {
        if (a.Overlaps(b)) return 0f;
        float g = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            g = MathF.Min(g, a.DistanceTo(b.Corner(i)));
            g = MathF.Min(g, b.DistanceTo(a.Corner(i)));
        }
        return g;
    }

    /// <summary>The compact column of the autopilot's printout.</summary>
    public string Column() => System.FormattableString.Invariant($"difficulty {Score,4:0.0}");

    /// <summary>All the parts, for the table in the notes.</summary>
    public string Describe() => System.FormattableString.Invariant(
        $"{Score,4:0.0}  {RouteMetres,5:0} m  {DirectionChanges} changes  clear {TightestClearance:0.00} m  reverse {ReverseSeconds,4:0.0} s  hazards {Hazards}  traffic {TrafficCrossings}  gates {Barriers}  time {TimeShare,4:P0}");
}
