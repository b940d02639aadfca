using System.Numerics;

namespace Kerbside.Content.ParkLevels.Geometry;

/// <summary>
/// A rectangle on the ground (x, z), turned by a yaw: <see cref="HalfWidth"/> across its right
/// axis, <see cref="HalfLength"/> along its forward axis.
/// </summary>
public readonly struct Footprint
{
    public Footprint(Vector2 center, float width, float length, float yaw)
    {
        Center = center;
        HalfWidth = 0.5f * width;
        HalfLength = 0.5f * length;
        Yaw = yaw;
        float a = yaw * MathF.PI / 180f;
        Forward = new Vector2(MathF.Sin(a), MathF.Cos(a));
        Right = new Vector2(Forward.Y, -Forward.X);
    }

    public Vector2 Center { get; }
    public float HalfWidth { get; }
    public float HalfLength { get; }
    public float Yaw { get; }
    public Vector2 Forward { get; }
    public Vector2 Right { get; }

    /// <summary>Distance from the centre to the corners.</summary>
    public float Radius => MathF.Sqrt(HalfWidth * HalfWidth + HalfLength * HalfLength);

    public Footprint Inflated(float margin) => new(Center, 2f * (HalfWidth + margin), 2f * (HalfLength + margin), Yaw);

    /// <summary>The point in this rectangle's own frame: x across, y along.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, Right), Vector2.Dot(d, Forward));
    }

    public Vector2 ToWorld(float across, float along) => Center + Right * across + Forward * along;

    public bool Contains(Vector2 p, float tolerance = 0f)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= HalfWidth + tolerance && MathF.Abs(l.Y) <= HalfLength + tolerance;
    }

    /// <summary>Whether every corner of <paramref name="inner"/> lies in this rectangle.</summary>
    public bool Encloses(in Footprint inner, float tolerance = 0f)
    {
        for (int i = 0; i < 4; i++)
            if (!Contains(inner.Corner(i), tolerance)) return false;
        return true;
    }

    public Vector2 Corner(int i) => ToWorld((i & 1) == 0 ? -HalfWidth : HalfWidth, (i & 2) == 0 ? -HalfLength : HalfLength);

    /// <summary>Whether the two rectangles share more than a sliver of <paramref name="slack"/> metres (separating axes).</summary>
    public bool Overlaps(in Footprint o, float slack = 0f)
    {
        var d = o.Center - Center;
        if (d.LengthSquared() > (Radius + o.Radius) * (Radius + o.Radius)) return false;
        return !Separated(d, Right, o, slack) && !Separated(d, Forward, o, slack) &&
               !Separated(d, o.Right, o, slack) && !Separated(d, o.Forward, o, slack);
    }

    private bool Separated(Vector2 d, Vector2 axis, in Footprint o, float slack)
    {
        float r1 = HalfWidth * MathF.Abs(Vector2.Dot(Right, axis)) + HalfLength * MathF.Abs(Vector2.Dot(Forward, axis));
        float r2 = o.HalfWidth * MathF.Abs(Vector2.Dot(o.Right, axis)) + o.HalfLength * MathF.Abs(Vector2.Dot(o.Forward, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= r1 + r2 - slack;
    }

    /// <summary>Distance from a point to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        var l = ToLocal(p);
        float dx = MathF.Max(0f, MathF.Abs(l.X) - HalfWidth), dy = MathF.Max(0f, MathF.Abs(l.Y) - HalfLength);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        float ex = HalfWidth * MathF.Abs(Right.X) + HalfLength * MathF.Abs(Forward.X);
        float ez = HalfWidth * MathF.Abs(Right.Y) + HalfLength * MathF.Abs(Forward.Y);
        return (Center - new Vector2(ex, ez), Center + new Vector2(ex, ez));
    }
}
