using System.Numerics;

namespace Kerbside.Content.ParkLevels.Geometry;

public enum SurfaceKind { Road, Bend, Deck, Ramp }

/// <summary>A drivable surface of a level (tagged "Path" in the scene): where it lies and how high its top is.</summary>
public abstract class Surface
{
    protected Surface(SurfaceKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public SurfaceKind Kind { get; }
    public int Line { get; }

    public abstract bool Contains(Vector2 p, float tolerance = 0f);

    /// <summary>Height of the top at a point inside (or just beside) the surface.</summary>
    public abstract float HeightAt(Vector2 p);

    public abstract (Vector2 Min, Vector2 Max) Bounds();
}

/// <summary>A rectangular surface: a road (height 0), a deck (flat top) or a ramp (its top rising along its forward axis).</summary>
public sealed class RectSurface : Surface
{
    public RectSurface(SurfaceKind kind, int line, Footprint area, float backHeight, float frontHeight) : base(kind, line)
    {
        Area = area;
        BackHeight = backHeight;
        FrontHeight = frontHeight;
    }

    public Footprint Area { get; }
    public float BackHeight { get; }
    public float FrontHeight { get; }

    public override bool Contains(Vector2 p, float tolerance = 0f) => Area.Contains(p, tolerance);

    public override float HeightAt(Vector2 p)
    {
        if (BackHeight == FrontHeight) return BackHeight;
        float t = Math.Clamp((Area.ToLocal(p).Y + Area.HalfLength) / (2f * Area.HalfLength), 0f, 1f);
        return BackHeight + (FrontHeight - BackHeight) * t;
    }

    public override (Vector2 Min, Vector2 Max) Bounds() => Area.Bounds();
}

/// <summary>A curved road: the ring sector between two bearings around a centre.</summary>
public sealed class BendSurface : Surface
{
    public BendSurface(int line, Vector2 center, float radius, float width, float from, float to) : base(SurfaceKind.Bend, line)
    {
        Center = center;
        Inner = radius - 0.5f * width;
        Outer = radius + 0.5f * width;
        Low = MathF.Min(from, to);
        Sweep = MathF.Abs(to - from);
    }

    public Vector2 Center { get; }
    public float Inner { get; }
    public float Outer { get; }
    /// <summary>The smaller bearing, degrees; the sector runs from it through <see cref="Sweep"/> degrees.</summary>
    public float Low { get; }
    public float Sweep { get; }

    public override bool Contains(Vector2 p, float tolerance = 0f)
    {
        var d = p - Center;
        float r = d.Length();
        if (r < Inner - tolerance || r > Outer + tolerance) return false;
        if (Sweep >= 360f) return true;
        float bearing = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        float rel = (bearing - Low) % 360f;
        if (rel < 0f) rel += 360f;
        float slack = r > 1e-3f ? tolerance / r * 180f / MathF.PI : 360f;
        return rel <= Sweep + slack || rel >= 360f - slack;
    }

    public override float HeightAt(Vector2 p) => 0f;

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int n = Math.Max(2, (int)MathF.Ceiling(Sweep / 5f) + 1);
        for (int i = 0; i < n; i++)
        {
            float b = (Low + Sweep * i / (n - 1)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(b), MathF.Cos(b));
            var pIn = Center + dir * Inner;
            var pOut = Center + dir * Outer;
            min = Vector2.Min(min, Vector2.Min(pIn, pOut));
            max = Vector2.Max(max, Vector2.Max(pIn, pOut));
        }
        return (min, max);
    }
}
