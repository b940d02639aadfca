using System.Numerics;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// The ground a traffic car covers on its lane. The car drives from its start towards the far end
/// and turns back within <see cref="TurnBack"/> metres of whichever end it is heading for, so it
/// only ever drives the stretch between the two turning points; it turns on the spot there,
/// sweeping a disc of <see cref="TurnRadius"/>. Its body is <see cref="HalfWidth"/> to either side
/// of the lane's centre line.
/// </summary>
public readonly struct TrafficLane
{
    /// <summary>A traffic car turns back once it is this close to the end it is heading for, metres.</summary>
    public const float TurnBack = 6f;
    /// <summary>Shortest lane on which a traffic car drives rather than hovers between its turning points, metres.</summary>
    public const float MinLength = 2f * TurnBack + 2f;
    /// <summary>How far a traffic car's centre may wander from the lane's centre line, metres (the walkable band of its lane).</summary>
    public const float Wander = 0.6f;
    /// <summary>Half the width of the band a traffic car covers, metres: half a car and its wander.</summary>
    public const float HalfWidth = 1.0f + Wander;
    /// <summary>Radius of the disc a traffic car sweeps turning on the spot, metres: half its diagonal and its wander.</summary>
    public const float TurnRadius = 2.5f + Wander;

    public TrafficLane(TrafficItem item)
    {
        Start = item.Position;
        End = item.End;
        Length = Vector2.Distance(Start, End);
        Direction = Length > 1e-4f ? (End - Start) / Length : new Vector2(0f, 1f);
        // The car drives off from its start, so the first stretch reaches back to it.
        float near = MathF.Max(0f, MathF.Min(TurnBack, Length - TurnBack));
        FirstTurn = Start + Direction * MathF.Max(0f, Length - TurnBack);
        SecondTurn = Start + Direction * near;
    }

    public Vector2 Start { get; }
    public Vector2 End { get; }
    public float Length { get; }
    public Vector2 Direction { get; }
    /// <summary>Where the car turns back the first time, heading out (6 m short of the far end).</summary>
    public Vector2 FirstTurn { get; }
    /// <summary>Where it turns back heading home (6 m short of its start).</summary>
    public Vector2 SecondTurn { get; }

    /// <summary>Distance from a point to the ground the car can cover: the band from its start to the first turn, and the turning discs.</summary>
    public float DistanceTo(Vector2 p)
    {
        float band = SegmentDistance(p, Start, FirstTurn) - HalfWidth;
        float turns = MathF.Min(Vector2.Distance(p, FirstTurn), Vector2.Distance(p, SecondTurn)) - TurnRadius;
        float start = Vector2.Distance(p, Start) - TurnRadius; // standing at its start, turned any way by the intro's staging
        return MathF.Max(0f, MathF.Min(band, MathF.Min(turns, start)));
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
