using System.Numerics;

namespace Kerbside.Content.ParkLevels;

// Positions on the ground are Vector2(x, z): X is the world x (right), Y the world z (forward).
// Yaw and headings are degrees about the vertical axis: yaw a faces (sin a, 0, cos a), so 0 faces
// +z and 90 faces +x. Sizes are (width across, height, length along the yaw) in metres.

/// <summary>Anything written on one line of a level file; <see cref="Line"/> is that line (1-based).</summary>
public abstract record LevelItem(int Line);

/// <summary>The car's start: its centre on the road and its heading.</summary>
public sealed record StartItem(int Line, Vector2 Position, float Heading) : LevelItem(Line);

/// <summary>A flat rectangle of asphalt on the ground, centred on <see cref="Center"/>.</summary>
public sealed record RoadItem(int Line, Vector2 Center, float Width, float Length, float Yaw) : LevelItem(Line);

/// <summary>
/// A curved strip of asphalt: the ring sector around <see cref="Center"/> whose centre line has
/// radius <see cref="Radius"/>, from bearing <see cref="From"/> to bearing <see cref="To"/>
/// (a bearing b is the point Center + Radius·(sin b, cos b)).
/// </summary>
public sealed record BendItem(int Line, Vector2 Center, float Radius, float Width, float From, float To) : LevelItem(Line);

/// <summary>A raised, drivable platform: a solid block from the ground to <see cref="Height"/>.</summary>
public sealed record DeckItem(int Line, Vector2 Center, float Width, float Length, float Height, float Yaw) : LevelItem(Line);

/// <summary>A drivable slope rising from <see cref="FromHeight"/> at its back edge to <see cref="ToHeight"/> at its front edge (front = the yaw direction).</summary>
public sealed record RampItem(int Line, Vector2 Center, float Width, float Length, float FromHeight, float ToHeight, float Yaw) : LevelItem(Line)
{
    /// <summary>Slope in degrees.</summary>
    public float Slope => MathF.Atan2(MathF.Abs(ToHeight - FromHeight), Length) * 180f / MathF.PI;
}

/// <summary>A line painted on the road (lane markings, the lines of other bays); <see cref="Dash"/> &gt; 0 paints it dashed.</summary>
public sealed record MarkingItem(int Line, Vector2 From, Vector2 To, float Width, string Colour, float Dash) : LevelItem(Line);

/// <summary>The parking bay: where the car must end, facing <see cref="Heading"/>.</summary>
public sealed record BayItem(int Line, Vector2 Center, float Heading, float Width, float Length, string Colour) : LevelItem(Line)
{
    public const float DefaultWidth = 3.0f;
    public const float DefaultLength = 6.0f;
}

/// <summary>The completion trigger "LevelComplete": a box from 0.2 m to 2.0 m above the surface under it.</summary>
public sealed record TriggerItem(int Line, Vector2 Center, float Width, float Length, float Yaw) : LevelItem(Line)
{
    public const float Bottom = 0.2f;
    public const float Top = 2.0f;
}

/// <summary>What an obstacle is; each kind has its own look, default size and spacing in rows.</summary>
public enum ObstacleKind { Block, Barrier, Cone, Parked, Wall, Kerb, Planter, Bench, Bollard, Shop, Lamp, Tree, Pillar }

/// <summary>Options shared by single obstacles, rows and arcs.</summary>
public sealed record ObstacleLook(Vector3? Size, float Base, string? Paint)
{
    public static readonly ObstacleLook Default = new(null, 0f, null);
}

/// <summary>Where obstacles stand: a single one, a straight row or a row along an arc.</summary>
public abstract record ObstacleItem(int Line, ObstacleKind Kind, ObstacleLook Look) : LevelItem(Line);

/// <summary>One obstacle; without a yaw it faces +z.</summary>
public sealed record SingleObstacle(int Line, ObstacleKind Kind, ObstacleLook Look, Vector2 Position, float Yaw) : ObstacleItem(Line, Kind, Look);

/// <summary>
/// Obstacles evenly spaced from <see cref="From"/> to <see cref="To"/>, both ends included, about
/// <see cref="Step"/> apart. They lie along the row unless <see cref="Yaw"/> is given, or across it
/// when <see cref="Across"/> is set.
/// </summary>
public sealed record ObstacleRow(int Line, ObstacleKind Kind, ObstacleLook Look, Vector2 From, Vector2 To, float? Step, float? Yaw, bool Across)
    : ObstacleItem(Line, Kind, Look);

/// <summary>Obstacles evenly spaced along an arc of radius <see cref="Radius"/> around <see cref="Center"/>, from bearing <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record ObstacleArc(int Line, ObstacleKind Kind, ObstacleLook Look, Vector2 Center, float Radius, float From, float To, float? Step, bool Across)
    : ObstacleItem(Line, Kind, Look);

/// <summary>Default size (width, height, length) and row spacing of each obstacle kind.</summary>
public static class ObstacleDefaults
{
    public static Vector3 Size(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Block => new(1.0f, 1.0f, 1.0f),
        ObstacleKind.Barrier => new(0.6f, 0.9f, 2.0f),
        ObstacleKind.Cone => new(0.45f, 0.75f, 0.45f),
        ObstacleKind.Parked => new(1.9f, 1.5f, 4.5f),
        ObstacleKind.Wall => new(0.3f, 1.0f, 3.0f),
        ObstacleKind.Kerb => new(0.3f, 0.15f, 1.0f),
        ObstacleKind.Planter => new(1.2f, 0.8f, 1.2f),
        ObstacleKind.Bench => new(0.6f, 0.8f, 1.8f),
        ObstacleKind.Bollard => new(0.3f, 1.0f, 0.3f),
        ObstacleKind.Shop => new(6.0f, 5.0f, 10.0f),
        ObstacleKind.Lamp => new(0.3f, 5.0f, 0.3f),
        ObstacleKind.Tree => new(0.5f, 5.0f, 0.5f),
        ObstacleKind.Pillar => new(0.6f, 3.0f, 0.6f),
        _ => Vector3.One,
    };

    /// <summary>Spacing of a row when the file gives none: the object's length along the row plus a small gap.</summary>
    public static float Step(ObstacleKind kind, bool across)
    {
        var s = Size(kind);
        float along = across ? s.X : s.Z;
        float gap = kind switch
        {
            ObstacleKind.Cone => 1.05f,
            ObstacleKind.Bollard => 0.9f,
            ObstacleKind.Parked => across ? 0.8f : 0.8f,
            ObstacleKind.Kerb => 0.0f,
            ObstacleKind.Lamp or ObstacleKind.Tree => 7.5f,
            ObstacleKind.Pillar => 4.4f,
            _ => 0.2f,
        };
        return along + gap;
    }
}
