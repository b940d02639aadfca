using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.LevelTools.Placing;

/// <summary>A straight, forward, flat stretch of a level's route, with how far the road reaches to either side.</summary>
internal sealed record Stretch(Vector2 From, float Heading, float Length, float AlongStart, float AlongEnd)
{
    public Vector2 Forward => RouteTracer.Forward(Heading);
    public Vector2 Right => new(Forward.Y, -Forward.X);
    public Vector2 At(float s) => From + Forward * s;
    /// <summary>Whether the heading runs along a world axis (0, 90, 180, 270).</summary>
    public bool AxisAligned => MathF.Abs(PropRig.Signed(Heading) % 90f) < 0.5f || MathF.Abs(MathF.Abs(PropRig.Signed(Heading) % 90f) - 90f) < 0.5f;
}

/// <summary>What the prop placer knows of a level: its layout, the route's car, the straight stretches and the road's edges.</summary>
internal sealed class LevelSite
{
    public LevelSite(LevelData level, string mode)
    {
        Level = level;
        Mode = mode;
        Layout = LevelLayout.Of(level);
        Route = PropChecks.Sample(level, Layout);
        var pts = level.Waypoints;
        var along = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) along[i] = along[i - 1] + Vector2.Distance(pts[i - 1].Position, pts[i].Position);
        Length = pts.Count > 0 ? along[^1] : 0f;
        // Runs of waypoints driven forward at one heading.
        int a = 1;
        while (a < pts.Count)
        {
            if (pts[a].Reverse) { a++; continue; }
            int b = a;
            while (b + 1 < pts.Count && !pts[b + 1].Reverse && MathF.Abs(PropRig.Signed(pts[b + 1].Heading - pts[a].Heading)) < 0.3f
                   && MathF.Abs(PropRig.Signed(pts[a].Heading - pts[a - 1].Heading)) < 0.3f) b++;
            float len = along[b] - along[a - 1];
            if (len > 3f && MathF.Abs(PropRig.Signed(pts[a].Heading - pts[a - 1].Heading)) < 0.3f)
                Stretches.Add(new Stretch(pts[a - 1].Position, pts[a].Heading, len, along[a - 1], along[b]));
            a = b + 1;
        }
    }

    public LevelData Level { get; }
    public string Mode { get; }
    public LevelLayout Layout { get; }
    public List<PropChecks.RouteCar> Route { get; }
    public float Length { get; }
    public List<Stretch> Stretches { get; } = new();

    /// <summary>How far the flat road reaches from a point to one side (+1 right, −1 left of the heading).</summary>
    public float Edge(Vector2 p, float heading, int side)
    {
        var f = RouteTracer.Forward(heading);
        var right = new Vector2(f.Y, -f.X) * side;
        float d = 0f;
        while (d < 20f && Layout.OnSurface(p + right * (d + 0.05f)) && Layout.SurfaceHeight(p + right * (d + 0.05f)) < 0.01f) d += 0.05f;
        return d;
    }

    /// <summary>Whether the ground around a footprint is free: off the road, clear of every solid, inside the play area.</summary>
    public bool FreeGround(in Footprint f, float clearance, IEnumerable<Footprint>? taken = null)
    {
        for (int i = 0; i < 4; i++)
        {
            var c = f.Corner(i);
            if (MathF.Abs(c.X) > 38f || MathF.Abs(c.Y) > 38f) return false;
        }
        var grown = f.Inflated(clearance);
        if (Layout.OnSurface(f.Center, clearance)) return false;
        for (int i = 0; i < 4; i++) if (Layout.OnSurface(grown.Corner(i))) return false;
        foreach (var s in Layout.Solids) if (grown.Overlaps(s.Footprint)) return false;
        if (taken is not null) foreach (var t in taken) if (grown.Overlaps(t)) return false;
        foreach (var car in Route) if (grown.Overlaps(car.Footprint)) return false;
        return true;
    }
}
