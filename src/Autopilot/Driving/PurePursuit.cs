using System.Numerics;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// Pure pursuit for the car's centre. A car without tyre slip turns about a point on the line
/// through its rear axle; the steering that brings the centre onto a look-ahead point is the one
/// whose turning point lies as far from the centre as from that point. This works the same way
/// forwards and backwards, so reversing uses it too.
/// </summary>
public static class PurePursuit
{
    /// <summary>
    /// The front wheels' steer angle in degrees (positive right) that carries the car's centre
    /// through <paramref name="target"/>.
    /// </summary>
    /// <param name="centre">The car's reference point on the ground (the route is traced for it).</param>
    /// <param name="yaw">The car's heading, degrees.</param>
    /// <param name="rearOffset">Metres from the centre back to the rear axle (positive behind).</param>
    /// <param name="wheelbase">Metres from the rear axle to the front axle.</param>
    public static float SteerDegrees(Vector2 centre, float yaw, Vector2 target, float rearOffset, float wheelbase)
    {
        float curvature = RearCurvature(centre, yaw, target, rearOffset);
        return MathF.Atan(wheelbase * curvature) * RouteMath.Rad2Deg;
    }

    /// <summary>
    /// Signed curvature of the rear axle's circle (1 / radius, positive turning right) that takes
    /// the centre through the target; 0 when the target lies straight ahead or behind.
    /// </summary>
    public static float RearCurvature(Vector2 centre, float yaw, Vector2 target, float rearOffset)
    {
        var forward = RouteMath.Forward(yaw);
        var right = new Vector2(forward.Y, -forward.X);
        var rear = centre - forward * rearOffset;
        // The turning point rear + right·y is as far from the centre as from the target:
        // y = (|rear − target|² − |rear − centre|²) / (2 (target − centre)·right).
        float lateral = Vector2.Dot(target - centre, right);
        float num = 2f * lateral;
        float den = Vector2.DistanceSquared(rear, target) - rearOffset * rearOffset;
        if (MathF.Abs(den) < 1e-6f) return MathF.Sign(num) * 1e3f;
        return num / den; // 1 / y
    }

    /// <summary>The steer angle in degrees that makes the rear axle run on a circle of this curvature.</summary>
    public static float SteerForCurvature(float rearCurvature, float wheelbase) => MathF.Atan(wheelbase * rearCurvature) * RouteMath.Rad2Deg;

    /// <summary>The steering value of the touch controls for a steer angle: the front wheels steer xAxis × 8 degrees.</summary>
    public static float XAxisFor(float steerDegrees) => Math.Clamp(steerDegrees / 8f, -5f, 5f);
}
