using System.Numerics;
using Kerbside.Autopilot.Sensing;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// Steering by looking ahead: for each steer angle in turn, where the car's centre would go
/// over the next few metres if the wheels stayed so (the rear axle on a circle), and how far
/// that is from the run; the angle that keeps the centre closest wins. It needs no rule for the
/// direction of travel, and at a change of direction it finds the best way back onto the run
/// from a body that points off it.
/// </summary>
public static class SteerSearch
{
    /// <summary>Steer angles tried, degrees either way of straight, and their spacing.</summary>
    public const float MaxSteer = 40f, Step = 2f;
    /// <summary>Points of the path checked along the look-ahead.</summary>
    public const int Samples = 8;

    /// <summary>The steer angle (degrees, positive right) that keeps the car's centre nearest the run over <paramref name="horizon"/> metres.</summary>
    /// <param name="direction">+1 driving forwards, −1 backwards.</param>
    public static float Best(RouteRun run, int segment, Vector2 centre, float yaw, float direction, float horizon,
        float rearOffset, float wheelbase, float headingWeight = 0.02f)
    {
        float best = 0f, bestCost = float.MaxValue;
        for (float d = -MaxSteer; d <= MaxSteer + 1e-3f; d += Step)
        {
            float c = Cost(run, segment, centre, yaw, direction, horizon, rearOffset, wheelbase, d, headingWeight);
            if (c < bestCost)
            {
                bestCost = c;
                best = d;
            }
        }
        // A finer look around the winner.
        float coarse = best;
        for (float d = coarse - Step + 0.5f; d < coarse + Step; d += 0.5f)
        {
            if (MathF.Abs(d) > MaxSteer) continue;
            float c = Cost(run, segment, centre, yaw, direction, horizon, rearOffset, wheelbase, d, headingWeight);
            if (c < bestCost)
            {
                bestCost = c;
                best = d;
            }
        }
        return best;
    }

    private static float Cost(RouteRun run, int segment, Vector2 centre, float yaw, float direction, float horizon,
        float rearOffset, float wheelbase, float steer, float headingWeight)
    {
        float curvature = MathF.Tan(steer * RouteMath.Deg2Rad) / wheelbase;
        float cost = 0f;
        Vector2 at = centre;
        float heading = yaw;
        for (int k = 1; k <= Samples; k++)
        {
            float s = horizon * k / Samples;
            Lookout.Pose(centre, yaw, rearOffset, curvature, direction * s, out at, out heading);
            float e = run.DistanceTo(at, segment, horizon + 2f);
            cost += e * e;
        }
        // The body should end up along the run, not across it.
        int seg = segment;
        float along = run.Project(at, ref seg, horizon + 2f);
        float dh = RouteMath.DeltaDegrees(run.HeadingAt(along), heading);
        return cost + headingWeight * dh * dh / Samples;
    }
}
