using System.Numerics;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// Ground-plane helpers. Points on the ground are Vector2(x, z); a yaw of a degrees faces
/// (sin a, cos a), so 0 faces +z and 90 faces +x, and a growing yaw turns right (clockwise from above).
/// </summary>
public static class RouteMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Vector2 Forward(float yaw)
    {
        float a = yaw * Deg2Rad;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>The unit vector to the right of a yaw's forward.</summary>
    public static Vector2 Right(float yaw)
    {
        var f = Forward(yaw);
        return new Vector2(f.Y, -f.X);
    }

    /// <summary>The yaw that faces along a direction.</summary>
    public static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * Rad2Deg;

    /// <summary>The signed shortest turn from yaw a to yaw b, −180 to 180 degrees (positive turns right).</summary>
    public static float DeltaDegrees(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>The ground point of a world position.</summary>
    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>The yaw of a world direction projected on the ground.</summary>
    public static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Rad2Deg;
}
