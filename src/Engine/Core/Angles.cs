using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Rotation helpers for the world's convention: x right, y up, z forward. A rotation given as
/// Euler angles (pitch x, yaw y, roll z) in degrees applies roll first, then pitch, then yaw, so
/// that yaw 90 turns the forward axis (0, 0, 1) onto +x and a positive pitch tilts it downwards.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each reported in 0 (inclusive) to 360 (exclusive).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Clean(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix R = Ry·Rx·Rz (column vectors): m23 = −sin(pitch),
        // (m21, m22) = cos(pitch)·(sin roll, cos roll), (m13, m33) = cos(pitch)·(sin yaw, cos yaw).
        float m23 = 2f * (y * z - w * x);
        float m13 = 2f * (x * z + w * y);
        float m33 = 1f - 2f * (x * x + y * y);
        float m21 = 2f * (x * y + w * z);
        float m22 = 1f - 2f * (x * x + z * z);
        float cosPitch = MathF.Sqrt(m21 * m21 + m22 * m22);
        // atan2 rather than asin keeps the pitch accurate close to straight up or down.
        float pitch = MathF.Atan2(-m23, cosPitch);
        float yaw, roll;
        if (cosPitch > 1e-4f)
        {
            yaw = MathF.Atan2(m13, m33);
            roll = MathF.Atan2(m21, m22);
        }
        else
        {
            // Straight up or down: yaw and roll turn about the same axis; report it all as yaw.
            float m11 = 1f - 2f * (y * y + z * z);
            float m31 = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-m31, m11);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>A unit quaternion; a degenerate one (zero length, NaN) becomes no rotation.</summary>
    public static Quaternion Clean(Quaternion q)
    {
        float len = q.LengthSquared();
        return len > 1e-12f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Maps any angle in degrees into 0 (inclusive) to 360 (exclusive).</summary>
    public static float Wrap360(float deg)
    {
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        return r;
    }

    /// <summary>The signed shortest difference b − a in degrees, in −180 to 180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Interpolates between two angles the shorter way; t is clamped to 0..1.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with its up axis as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (!(forward.LengthSquared() >= 1e-12f)) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (!(r.LengthSquared() >= 1e-10f))
        {
            // Looking along the up axis: keep the world's x (or z) as the right axis, which is what
            // a pitch of ±90 degrees at yaw 0 gives.
            var c = MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            r = c - f * Vector3.Dot(c, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
