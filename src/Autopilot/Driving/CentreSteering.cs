using System.Numerics;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// Steering that points the car's centre where it should go. A car without tyre slip moves its
/// centre at an angle β = atan(rear offset × tan δ / wheelbase) off its body, so the steer angle
/// δ sets the direction of the centre's motion at once: along the route's heading, turned back
/// towards the route in proportion to how far the centre has strayed from it. Driving forwards
/// the body then settles by itself (it turns towards the centre's motion over about the rear
/// offset's length), so the centre can keep to any smooth route, bends that change hands
/// included, where pure pursuit would cut their corners.
/// </summary>
public static class CentreSteering
{
    /// <summary>
    /// The steer angle in degrees (positive right) for a car whose centre is <paramref name="offset"/>
    /// metres right of the route (negative left) where the route's heading is <paramref name="routeHeading"/>.
    /// </summary>
    /// <param name="gain">Turn back per metre of offset: the centre's motion points atan(gain × offset) back towards the route.</param>
    public static float SteerDegrees(float yaw, float routeHeading, float offset, float gain, float rearOffset, float wheelbase, float maxSteer = 40f)
    {
        float wanted = routeHeading - MathF.Atan(gain * offset) * RouteMath.Rad2Deg;
        float beta = RouteMath.DeltaDegrees(yaw, wanted) * RouteMath.Deg2Rad;
        float maxBeta = MathF.Atan(rearOffset * MathF.Tan(maxSteer * RouteMath.Deg2Rad) / wheelbase);
        beta = Math.Clamp(beta, -maxBeta, maxBeta);
        return MathF.Atan(wheelbase * MathF.Tan(beta) / rearOffset) * RouteMath.Rad2Deg;
    }

    /// <summary>How far <paramref name="p"/> lies to the right of a route point facing <paramref name="heading"/>, metres (negative: left).</summary>
    public static float SignedOffset(Vector2 p, Vector2 routePoint, float heading) => Vector2.Dot(p - routePoint, RouteMath.Right(heading));
}
