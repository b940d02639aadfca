using System.Numerics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// One stretch of a route driven in one direction: the polyline of the car's centre from where
/// the previous stretch stopped to where this one stops (or, for the last one, into the bay).
/// Distances are metres along the polyline; headings are the car's yaw in degrees.
/// </summary>
public sealed class RouteRun
{
    private readonly Vector2[] _points;
    private readonly float[] _along;
    private readonly float[] _headings;

    public RouteRun(bool reverse, IReadOnlyList<Vector2> points, IReadOnlyList<float> headings)
    {
        if (points.Count < 2) throw new ArgumentException("a run needs two points at least", nameof(points));
        Reverse = reverse;
        _points = points.ToArray();
        _headings = headings.ToArray();
        _along = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        // The direction of travel past the end keeps the final heading: the approach into the bay stays straight.
        EndTravel = Travel(_headings[^1]);
    }

    /// <summary>Driven backwards (the reverse gear).</summary>
    public bool Reverse { get; }
    public float Length => _along[^1];
    public int Count => _points.Length;
    public Vector2 Start => _points[0];
    public Vector2 End => _points[^1];
    public float EndHeading => _headings[^1];
    /// <summary>Unit direction the car moves in past the end.</summary>
    public Vector2 EndTravel { get; }

    public Vector2 Point(int i) => _points[i];
    public float Along(int i) => _along[i];
    public float Heading(int i) => _headings[i];

    /// <summary>Unit direction the car moves in on a heading: its forward, or its back when reversing.</summary>
    public Vector2 Travel(float heading)
    {
        var f = RouteMath.Forward(heading);
        return Reverse ? -f : f;
    }

    /// <summary>The point at a distance along the run; past the end it goes on straight along <see cref="EndTravel"/>, before the start it clamps.</summary>
    public Vector2 PointAt(float s)
    {
        if (s <= 0f) return _points[0];
        if (s >= Length) return End + EndTravel * (s - Length);
        int i = Segment(s);
        float d = _along[i + 1] - _along[i];
        float t = d > 1e-6f ? (s - _along[i]) / d : 0f;
        return Vector2.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>The route's heading at a distance along the run (the end's heading past it).</summary>
    public float HeadingAt(float s)
    {
        if (s <= 0f) return _headings[0];
        if (s >= Length) return _headings[^1];
        int i = Segment(s);
        float d = _along[i + 1] - _along[i];
        float t = d > 1e-6f ? (s - _along[i]) / d : 0f;
        return _headings[i] + RouteMath.DeltaDegrees(_headings[i], _headings[i + 1]) * t;
    }

    /// <summary>Index of the segment holding distance <paramref name="s"/> (binary search).</summary>
    public int Segment(float s)
    {
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_along[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Where <paramref name="p"/> projects onto the run, searching the segments from
    /// <paramref name="fromSegment"/> onwards within <paramref name="window"/> metres, so a route
    /// that passes near itself is not mistaken for its later part. Returns the distance along the
    /// run; past the end the distance keeps growing along <see cref="EndTravel"/>.
    /// </summary>
    public float Project(Vector2 p, ref int fromSegment, float window = 8f)
    {
        int first = Math.Clamp(fromSegment, 0, _points.Length - 2);
        float limit = _along[first + 1] + window; // the segment after the current one is always looked at
        float bestS = _along[first], bestD = float.MaxValue;
        int bestSeg = first;
        for (int i = first; i < _points.Length - 1 && _along[i] <= limit; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-10f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < bestD)
            {
                bestD = d;
                bestSeg = i;
                bestS = _along[i] + (_along[i + 1] - _along[i]) * t;
            }
        }
        fromSegment = bestSeg;
        if (bestSeg == _points.Length - 2)
        {
            float past = Vector2.Dot(p - End, EndTravel);
            if (past > 0f) return Length + past;
        }
        return bestS;
    }

    /// <summary>
    /// Distance from <paramref name="p"/> to the run (its straight continuation past the end
    /// included), looking at the segments from <paramref name="fromSegment"/> on, no further than
    /// <paramref name="window"/> metres along. The segment index is not moved.
    /// </summary>
    public float DistanceTo(Vector2 p, int fromSegment, float window)
    {
        int first = Math.Clamp(fromSegment, 0, _points.Length - 2);
        float limit = _along[first + 1] + window;
        float best = float.MaxValue;
        int last = first;
        for (int i = first; i < _points.Length - 1 && _along[i] <= limit; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-10f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
            last = i;
        }
        if (last == _points.Length - 2)
        {
            float past = Vector2.Dot(p - End, EndTravel);
            if (past > 0f) best = MathF.Min(best, Vector2.DistanceSquared(p, End + EndTravel * past));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// The path the rear axle takes while the car's centre keeps exactly to this run. The body
    /// points off the centre's path by an angle β (inwards on a bend) that follows the route's
    /// turning: per metre the centre moves forwards, the body turns by sin β / rear offset. Driven
    /// backwards that angle runs away from any small error, so it is found from the end of the
    /// run, where the car settles, back to its start (steps of <paramref name="step"/> metres).
    /// </summary>
    public RouteRun RearAxlePath(float rearOffset, float step = 0.1f)
    {
        var points = new Vector2[_points.Length];
        var headings = new float[_points.Length];
        // β at the end: settled on the end's bend (none on the usual straight into a bay).
        float endTurn = EndCurvature();
        float beta = MathF.Asin(Math.Clamp(rearOffset * endTurn, -0.95f, 0.95f));
        float s = Length;
        for (int i = _points.Length - 1; i >= 0; i--)
        {
            float target = _along[i];
            while (s - target > 1e-4f)
            {
                float ds = MathF.Min(step, s - target);
                // Heading change per metre of this run's travel, and per metre the centre moves forwards.
                float dh = RouteMath.DeltaDegrees(HeadingAt(s - ds), HeadingAt(s)) * RouteMath.Deg2Rad / ds;
                float dhForward = Reverse ? -dh : dh;
                float travel = Reverse ? -1f : 1f;
                // dβ/d(forward metres) = turning − sin β / rear offset; going back along the run's travel.
                float dBeta = (dhForward - MathF.Sin(beta) / rearOffset) * travel;
                beta -= dBeta * ds;
                beta = Math.Clamp(beta, -1.2f, 1.2f);
                s -= ds;
            }
            float body = _headings[i] - beta * RouteMath.Rad2Deg;
            headings[i] = body;
            points[i] = _points[i] - RouteMath.Forward(body) * rearOffset;
        }
        return new RouteRun(Reverse, points, headings);
    }

    /// <summary>Curvature per forward metre over the last metre of the run (positive: turning right).</summary>
    private float EndCurvature()
    {
        float a = MathF.Max(0f, Length - 1f);
        if (Length - a < 1e-3f) return 0f;
        float k = RouteMath.DeltaDegrees(HeadingAt(a), HeadingAt(Length)) * RouteMath.Deg2Rad / (Length - a);
        return Reverse ? -k : k;
    }

    /// <summary>Splits a traced route (the first point is the start) into runs of one direction each; segments shorter than a centimetre are dropped.</summary>
    public static List<RouteRun> Split(IReadOnlyList<RoutePoint> route)
    {
        var runs = new List<RouteRun>();
        if (route.Count < 2) return runs;
        var pts = new List<Vector2> { route[0].Position };
        var heads = new List<float> { route[0].Heading };
        bool reverse = route[1].Reverse;
        for (int i = 1; i < route.Count; i++)
        {
            var p = route[i];
            if (p.Reverse != reverse)
            {
                if (pts.Count >= 2) runs.Add(new RouteRun(reverse, pts, heads));
                var last = pts[^1];
                float lastHeading = heads[^1];
                pts = new List<Vector2> { last };
                heads = new List<float> { lastHeading };
                reverse = p.Reverse;
            }
            if (Vector2.Distance(pts[^1], p.Position) < 0.01f)
            {
                heads[^1] = p.Heading;
                continue;
            }
            pts.Add(p.Position);
            heads.Add(p.Heading);
        }
        if (pts.Count >= 2) runs.Add(new RouteRun(reverse, pts, heads));
        return runs;
    }
}
