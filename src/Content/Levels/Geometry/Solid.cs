using System.Numerics;

namespace Kerbside.Content.ParkLevels.Geometry;

/// <summary>Where a solid of a level comes from.</summary>
public enum SolidSource
{
    /// <summary>An obstacle item of the file (single, row or arc).</summary>
    Obstacle,
    /// <summary>A rail along an open edge of a deck, made by the layout.</summary>
    Rail,
    /// <summary>A kerb along a side of a ramp, made by the layout.</summary>
    RampKerb,
    /// <summary>A prop that stands still (a hurdle or a car board).</summary>
    Prop,
}

/// <summary>
/// One box a car must not touch: its footprint on the ground, the height of its bottom
/// (<see cref="Base"/>) and its own height, and a pitch for kerbs that follow a ramp.
/// <see cref="Line"/> is the line of the file item it comes from.
/// </summary>
public sealed record Solid(SolidSource Source, ObstacleKind Kind, Footprint Footprint, float Base, Vector3 Size, float Pitch, string? Paint, int Line)
{
    public float Yaw => Footprint.Yaw;
    public float Top => Base + Size.Y;
    public Vector2 Position => Footprint.Center;

    /// <summary>The name used in messages: "cone", "deck rail", ...</summary>
    public string Label => Source switch
    {
        SolidSource.Rail => "deck rail",
        SolidSource.RampKerb => "ramp kerb",
        SolidSource.Prop => "prop",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
