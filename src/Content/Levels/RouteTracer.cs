using System.Numerics;

namespace Kerbside.Content.ParkLevels;

/// <summary>Turns route steps into the polyline the car's centre follows.</summary>
public static class RouteTracer
{
    /// <summary>Longest piece an arc is cut into, metres.</summary>
    public const float MaxPiece = 1.0f;
    /// <summary>Largest heading change within one piece of an arc, degrees.</summary>
    public const float MaxPieceTurn = 5f;

    public static Vector2 Forward(float yawDegrees)
    {
        float a = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>The yaw in degrees that faces along <paramref name="dir"/>.</summary>
    public static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;

    public static List<RoutePoint> Trace(StartItem start, IReadOnlyList<RouteStep> steps)
    {
        var points = new List<RoutePoint> { new(start.Position, start.Heading, false, start.Line) };
        var pos = start.Position;
        float heading = start.Heading;
        foreach (var step in steps)
        {
            switch (step.Kind)
            {
                case RouteStepKind.Straight:
                    pos += Forward(heading) * (step.Reverse ? -step.Distance : step.Distance);
                    points.Add(new RoutePoint(pos, heading, step.Reverse, step.Line));
                    break;
                case RouteStepKind.To:
                    var d = step.Target - pos;
                    if (d.LengthSquared() > 1e-8f) heading = YawOf(step.Reverse ? -d : d);
                    pos = step.Target;
                    points.Add(new RoutePoint(pos, heading, step.Reverse, step.Line));
                    break;
                case RouteStepKind.Arc:
                    float length = MathF.Abs(step.Turn) * MathF.PI / 180f * step.Radius;
                    int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Max(length / MaxPiece, MathF.Abs(step.Turn) / MaxPieceTurn) - 1e-4f));
                    var origin = pos;
                    float a0 = heading;
                    for (int i = 1; i <= pieces; i++)
                    {
                        float t = (float)i / pieces;
                        pos = ArcPoint(origin, a0, step.Turn * t, length * t, step.Reverse);
                        heading = a0 + step.Turn * t;
                        points.Add(new RoutePoint(pos, heading, step.Reverse, step.Line));
                    }
                    break;
            }
        }
        return points;
    }

    /// <summary>
    /// Where a car starting at <paramref name="origin"/> with heading <paramref name="yaw"/> ends
    /// after moving <paramref name="distance"/> metres (backwards when <paramref name="reverse"/>)
    /// while its heading changes by <paramref name="turn"/> degrees at a steady rate.
    /// </summary>
    public static Vector2 ArcPoint(Vector2 origin, float yaw, float turn, float distance, bool reverse)
    {
        float s = reverse ? -distance : distance;
        float a = yaw * MathF.PI / 180f;
        float phi = turn * MathF.PI / 180f;
        if (MathF.Abs(phi) < 1e-6f) return origin + Forward(yaw) * s;
        float k = phi / s;
        return origin + new Vector2(MathF.Cos(a) - MathF.Cos(a + k * s), MathF.Sin(a + k * s) - MathF.Sin(a)) / k;
    }
}
