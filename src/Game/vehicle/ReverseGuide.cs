using System.Numerics;

namespace Kerbside.Game;

/// <summary>
/// The guide lines of the rear view: where the rear wheels go if the car reverses with the front
/// wheels held at their present angle. A car with fixed rear wheels turns about a point on the
/// line of its rear axle, at R = wheelbase / tan(steer angle) to the side it steers to; each rear
/// wheel runs on a circle about that point. Points are in the car's frame with the rear axle's
/// centre at the origin: x to the right, z forward (reversing runs to negative z), metres.
/// </summary>
public static class ReverseGuide
{
    /// <summary>Below this steering angle the path is taken as straight, degrees.</summary>
    public const float StraightBelow = 0.05f;

    /// <summary>
    /// Signed turning radius of the rear axle's centre, metres: positive when the front wheels
    /// point right (the centre of the turn lies to the right), +∞ when straight.
    /// </summary>
    public static float TurnRadius(float steerDegrees, float wheelbase)
    {
        if (MathF.Abs(steerDegrees) < StraightBelow) return float.PositiveInfinity;
        return wheelbase / MathF.Tan(steerDegrees * (MathF.PI / 180f));
    }

    /// <summary>
    /// The point at <paramref name="lateral"/> metres to the right of the rear axle's centre after
    /// reversing <paramref name="travel"/> metres (measured along the axle centre's path).
    /// </summary>
    public static Vector2 PointAt(float turnRadius, float lateral, float travel)
    {
        if (float.IsInfinity(turnRadius)) return new Vector2(lateral, -travel);
        // The car turns by travel / R about (R, 0); a point at x = lateral is R − lateral from it.
        float theta = travel / turnRadius;
        float r = turnRadius - lateral;
        return new Vector2(turnRadius - r * MathF.Cos(theta), -r * MathF.Sin(theta));
    }

    /// <summary>Fills <paramref name="points"/> with the path of one wheel from 0 to <paramref name="length"/> metres back.</summary>
    public static void Fill(Span<Vector2> points, float turnRadius, float lateral, float length)
    {
        for (int i = 0; i < points.Length; i++)
            points[i] = PointAt(turnRadius, lateral, length * i / Math.Max(1, points.Length - 1));
    }
}
