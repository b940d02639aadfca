using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>Conversions between the engine's vectors and Jitter's, and the few 3×3 operations the wheels need.</summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as Jitter's column-vector matrix.</summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);

    public static bool IsIdentityLinear(in Matrix4x4 m, float eps = 1e-6f) =>
        MathF.Abs(m.M11 - 1f) < eps && MathF.Abs(m.M22 - 1f) < eps && MathF.Abs(m.M33 - 1f) < eps &&
        MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
        MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;

    /// <summary>A world point or direction expressed in a rigid frame (position and rotation, no scale).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToFrame(Vector3 world, Vector3 framePosition, Quaternion frameRotation) =>
        Vector3.Transform(world - framePosition, Quaternion.Conjugate(frameRotation));

    /// <summary>The matrix taking an object's own space to a rigid frame: its world matrix followed by the frame's inverse.</summary>
    public static Matrix4x4 RelativeTo(in Matrix4x4 world, Vector3 framePosition, Quaternion frameRotation) =>
        world * Matrix4x4.CreateTranslation(-framePosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frameRotation));

    /// <summary>Scale of each axis of a matrix (length of its rows).</summary>
    public static Vector3 AxisScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Rotation taking <paramref name="from"/> onto <paramref name="to"/> as a rotation vector (axis × angle, radians).</summary>
    public static Vector3 RotationVector(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d; // shortest way round
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / s);
    }
}

/// <summary>A symmetric 3×3 matrix (inertia tensors), with the rotation into world space the wheels need.</summary>
internal struct Symmetric3
{
    public float XX, YY, ZZ, XY, XZ, YZ;

    public static Symmetric3 Diagonal(Vector3 d) => new() { XX = d.X, YY = d.Y, ZZ = d.Z };

    public static Symmetric3 FromJ(in JSymmetricMatrix m) => new() { XX = m.M11, YY = m.M22, ZZ = m.M33, XY = m.M12, XZ = m.M13, YZ = m.M23 };

    public readonly JSymmetricMatrix ToJ() => new(XX, XY, XZ, YY, YZ, ZZ);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Times(Vector3 v) => new(
        XX * v.X + XY * v.Y + XZ * v.Z,
        XY * v.X + YY * v.Y + YZ * v.Z,
        XZ * v.X + YZ * v.Y + ZZ * v.Z);

    /// <summary>This body-space tensor applied to a world vector for a body turned by <paramref name="rotation"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 TimesWorld(Vector3 world, Quaternion rotation) =>
        Vector3.Transform(Times(Vector3.Transform(world, Quaternion.Conjugate(rotation))), rotation);

    public readonly bool TryInvert(out Symmetric3 inverse)
    {
        float c11 = YY * ZZ - YZ * YZ, c12 = XZ * YZ - XY * ZZ, c13 = XY * YZ - XZ * YY;
        float det = XX * c11 + XY * c12 + XZ * c13;
        inverse = default;
        if (!(MathF.Abs(det) > 1e-20f) || !float.IsFinite(det)) return false;
        float inv = 1f / det;
        inverse.XX = c11 * inv;
        inverse.XY = c12 * inv;
        inverse.XZ = c13 * inv;
        inverse.YY = (XX * ZZ - XZ * XZ) * inv;
        inverse.YZ = (XY * XZ - XX * YZ) * inv;
        inverse.ZZ = (XX * YY - XY * XY) * inv;
        return true;
    }
}
