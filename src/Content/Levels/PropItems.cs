using System.Numerics;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// A moving or decorative prop of a level. The level file keeps them; their behaviours are
/// attached by the mode scene. <see cref="Base"/> is the height of the prop's origin above the
/// ground, <see cref="Size"/> its (width, height, length).
/// </summary>
public abstract record PropItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size) : LevelItem(Line)
{
    /// <summary>Radius of the disc around <see cref="Position"/> the prop can sweep while it moves; the route keeps clear of it.</summary>
    public virtual float Reach => 0.5f * Size.Length();
}

/// <summary>Which way a spinning axe turns, as the axe behaviour reads it.</summary>
public enum AxeDirection { Left, Right, Center }

/// <summary>
/// A moving hazard: spins, swings, shuttles towards <see cref="Target"/> and back, or tips over to
/// <see cref="Tipped"/> every <see cref="Delay"/> seconds, depending on the mode and level.
/// </summary>
public sealed record AxeItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size,
    int Speed, int Delay, bool AroundCenter, AxeDirection Direction, Vector3 Tipped, Vector2? Target)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.4f, 0.4f, 4.0f);
    public static readonly Vector3 DefaultTipped = new(90f, 0f, 0f);
}

/// <summary>A gate that swings to heading <see cref="Open"/> while the car is closer than <see cref="Distance"/>.</summary>
public sealed record GateItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, int Open, int Distance)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.2f, 1.2f, 4.0f);
}

/// <summary>A pole that tips to <see cref="Lowered"/> while the car is closer than <see cref="Distance"/>.</summary>
public sealed record PoleItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, Vector3 Lowered, int Distance)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.25f, 3.0f, 0.25f);
    public static readonly Vector3 DefaultLowered = new(90f, 0f, 0f);
    /// <summary>A pole swings about its foot, so it reaches its full height around it.</summary>
    public override float Reach => Size.Y + 0.5f * MathF.Max(Size.X, Size.Z);
}

/// <summary>A traffic car driving back and forth between <see cref="Position"/> and <see cref="End"/>.</summary>
public sealed record TrafficItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, Vector2 End, string? Car, string? Paint)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(1.9f, 1.5f, 4.5f);
}

/// <summary>An arrow bobbing between the heights <see cref="Low"/> and <see cref="High"/> (its "Down" and "Up" markers).</summary>
public sealed record ArrowItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, float Low, float High)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.8f, 1.0f, 0.3f);
    public override float Reach => 0f;
}

/// <summary>A billboard showing a changing car picture.</summary>
public sealed record BoardItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.3f, 2.6f, 3.0f);
}

/// <summary>A turning lens flare; <see cref="Fast"/> changes its colour every frame instead of every 3 seconds.</summary>
public sealed record FlareItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, bool Fast)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.5f, 0.5f, 0.5f);
    public override float Reach => 0f;
}

/// <summary>An object that turns a quarter turn about its up axis at <see cref="Speed"/> degrees per second, starting from <see cref="Angle"/> degrees turned.</summary>
public sealed record RotatorItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, float Speed, float Angle)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(1f, 1f, 1f);
}

/// <summary>An object turning steadily about the world x axis at <see cref="Speed"/> degrees per second.</summary>
public sealed record SpinnerItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size, int Speed)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(1f, 1f, 1f);
}

/// <summary>An object cycling its colour white, yellow, green, red.</summary>
public sealed record BlinkerItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.4f, 0.4f, 0.4f);
}

/// <summary>A hurdle: it stands still, and touching it fails the attempt like any obstacle.</summary>
public sealed record HurdleItem(int Line, Vector2 Position, float Yaw, float Base, Vector3 Size)
    : PropItem(Line, Position, Yaw, Base, Size)
{
    public static readonly Vector3 DefaultSize = new(0.4f, 0.9f, 3.0f);
}
