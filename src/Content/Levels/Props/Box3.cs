/*
 * Tests whether two freely rotated boxes meet, the shape that the gap check uses for the car, the
 * hazard's sweep and its moving parts. Both factories take full sizes and halve them for the
 * constructor, which stores its arguments unchecked. The axes are worked out from the rotation on
 * each read, so Overlaps gathers them once and hands them to Separates for each candidate
 * direction.
 */
using System.Numerics;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>A box in the world: centre, rotation and half sizes along its own axes.</summary>
public readonly struct Box3
{
    public Box3(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        Rotation = rotation;
        Half = half;
    }

    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector3 Half { get; }

    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A box standing on the ground at height <paramref name="bottom"/>, turned by a yaw (degrees).</summary>
    public static Box3 Standing(Vector2 at, float bottom, float width, float height, float length, float yaw) =>
        new(new Vector3(at.X, bottom + 0.5f * height, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f),
            new Vector3(0.5f * width, 0.5f * height, 0.5f * length));

    /// <summary>A part given in an object's own frame, placed with the object's pose.</summary>
    public static Box3 Placed(Vector3 localCenter, Vector3 size, Vector3 position, Quaternion rotation) =>
        new(position + Vector3.Transform(localCenter, rotation), rotation, 0.5f * size);

    /// <summary>
    /// The margin is added at both ends of each axis, so a 2 m width with margin 0.3 becomes 2.6 m.
    /// </summary>
    public Box3 Inflated(float margin) => new(Center, Rotation, Half + new Vector3(margin));

    /// <summary>Lowest and highest point.</summary>
    public (float Bottom, float Top) Heights()
    {
        // Each half size counts by how upright its axis is: pitched 90 degrees about x, a box
        // reaches Half.Z above and below its centre.
        float e = Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y) + Half.Z * MathF.Abs(AxisZ.Y);
        return (Center.Y - e, Center.Y + e);
    }

    /// <summary>Whether the two boxes intersect (separating-axis test over the 15 candidate axes).</summary>
    public bool Overlaps(in Box3 o)
    {
        var d = o.Center - Center;
        float reach = Half.Length() + o.Half.Length();
        // Boxes whose enclosing spheres are apart cannot meet, which spares the axis work.
        if (d.LengthSquared() > reach * reach) return false;
        Span<Vector3> a = stackalloc Vector3[3] { AxisX, AxisY, AxisZ };
        Span<Vector3> b = stackalloc Vector3[3] { o.AxisX, o.AxisY, o.AxisZ };
        for (int i = 0; i < 3; i++)
        {
            if (Separates(a[i], d, a, b, o.Half)) return false;
            if (Separates(b[i], d, a, b, o.Half)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Near-parallel edges give a cross product too short to normalise; the face axes
                // already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separates(Vector3.Normalize(axis), d, a, b, o.Half)) return false;
            }
        return true;
    }

    /// <summary>
    /// Spans must hold the axes in X, Y, Z order to match the half sizes.
    /// </summary>
    private bool Separates(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, Vector3 otherHalf)
    {
        float r1 = Half.X * MathF.Abs(Vector3.Dot(a[0], axis)) + Half.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + Half.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        float r2 = otherHalf.X * MathF.Abs(Vector3.Dot(b[0], axis)) + otherHalf.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + otherHalf.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        // Strict, so touching counts as overlap: reaches 1 and 0.5 separate at distance 1.6, not
        // 1.5.
        return MathF.Abs(Vector3.Dot(d, axis)) > r1 + r2;
    }
}
