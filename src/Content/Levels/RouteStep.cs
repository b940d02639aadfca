using System.Numerics;

namespace Kerbside.Content.ParkLevels;

/// <summary>How a route step moves the car.</summary>
public enum RouteStepKind
{
    /// <summary>Straight ahead (or straight back) for <see cref="RouteStep.Distance"/> metres.</summary>
    Straight,
    /// <summary>Along an arc of <see cref="RouteStep.Radius"/> metres that changes the heading by <see cref="RouteStep.Turn"/> degrees.</summary>
    Arc,
    /// <summary>Straight to the point <see cref="RouteStep.Target"/>.</summary>
    To,
}

/// <summary>
/// One step of a level's route for the autopilot, driven forward (drive) or backward (reverse).
/// A turn is the change of the car's heading in degrees: positive turns it to the right
/// (clockwise seen from above), whichever way the car moves.
/// </summary>
public sealed record RouteStep(int Line, bool Reverse, RouteStepKind Kind, float Distance, float Turn, float Radius, Vector2 Target) : LevelItem(Line)
{
    public static RouteStep Straight(bool reverse, float distance, int line = 0) => new(line, reverse, RouteStepKind.Straight, distance, 0f, 0f, default);
    public static RouteStep Arc(bool reverse, float turn, float radius, int line = 0) => new(line, reverse, RouteStepKind.Arc, 0f, turn, radius, default);
    public static RouteStep To(bool reverse, Vector2 target, int line = 0) => new(line, reverse, RouteStepKind.To, 0f, 0f, 0f, target);
}

/// <summary>
/// A point of the expanded route: where the car's centre passes, with the car's heading there.
/// <see cref="Reverse"/> tells how the car moves on the segment that ends at this point (the first
/// point is the start); <see cref="Line"/> is the line of the step that made it.
/// </summary>
public readonly record struct RoutePoint(Vector2 Position, float Heading, bool Reverse, int Line);
