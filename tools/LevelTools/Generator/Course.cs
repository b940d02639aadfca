using System.Numerics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// A level under construction, laid like a track: a pen that moves from the start, leaving lanes,
/// bends, ramps and decks behind it and writing the route the car follows. Manoeuvres (reversing,
/// turning on a pad) move only the route; the surfaces they need are added as extra rectangles.
/// </summary>
internal sealed class Course
{
    public Course(Vector2 start, float heading, float width)
    {
        Start = start;
        StartHeading = heading;
        Pos = start;
        Heading = heading;
        Width = width;
    }

    public Vector2 Start { get; }
    public float StartHeading { get; }
    public Vector2 Pos { get; set; }
    public float Heading { get; set; }
    /// <summary>Width of the next lane piece.</summary>
    public float Width { get; set; }
    /// <summary>Height of the surface under the pen: 0 on the ground, a deck's height on a deck.</summary>
    public float Height { get; private set; }

    public readonly List<RoadItem> Roads = new();
    public readonly List<BendItem> Bends = new();
    public readonly List<DeckItem> Decks = new();
    public readonly List<RampItem> Ramps = new();
    public readonly List<MarkingItem> Markings = new();
    public readonly List<ObstacleItem> Obstacles = new();
    public readonly List<PropItem> Props = new();
    public readonly List<RouteStep> Route = new();
    /// <summary>Lane pieces in the order laid, for the lining and the self-overlap check.</summary>
    public readonly List<(Vector2 A, Vector2 B, float Width)> Spine = new();
    public BayItem? Bay { get; set; }
    public TriggerItem? Trigger { get; set; }
    public List<string> Notes { get; } = new();

    public Vector2 Fwd => RouteTracer.Forward(Heading);
    public Vector2 Right => new(Fwd.Y, -Fwd.X);

    public static Vector2 Dir(float yaw) => RouteTracer.Forward(yaw);
    public static Vector2 RightOf(float yaw) { var f = Dir(yaw); return new(f.Y, -f.X); }

    /// <summary>A straight lane piece (a deck piece when the pen is up on a deck), driven forward.</summary>
    public Course Straight(float length, bool drive = true)
    {
        if (length < 0.05f) return this;
        var c = Pos + Fwd * (0.5f * length);
        if (Height > 0f) Decks.Add(new DeckItem(0, c, Width, length, Height, Heading));
        else Roads.Add(new RoadItem(0, c, Width, length, Heading));
        Spine.Add((Pos, Pos + Fwd * length, Width));
        if (drive) Drive(length);
        else Pos += Fwd * length;
        return this;
    }

    /// <summary>A curved lane piece turning the heading by <paramref name="turn"/> degrees (positive: right).</summary>
    public Course Turn(float turn, float radius, float? width = null)
    {
        if (Height > 0f) throw new InvalidOperationException("bends lie on the ground");
        float side = MathF.Sign(turn);
        var center = Pos + Right * (radius * side);
        float b0 = RouteTracer.YawOf(Pos - center);
        Bends.Add(new BendItem(0, center, radius, width ?? Width, b0, b0 + turn));
        var from = Pos;
        DriveTurn(turn, radius);
        Spine.Add((from, Pos, width ?? Width));
        return this;
    }

    /// <summary>A ramp from the pen's height up or down by <paramref name="rise"/> metres at <paramref name="slope"/> degrees.</summary>
    public Course Ramp(float rise, float slope)
    {
        float length = MathF.Abs(rise) / MathF.Tan(slope * MathF.PI / 180f);
        length = MathF.Round(length, 2);
        var c = Pos + Fwd * (0.5f * length);
        Ramps.Add(new RampItem(0, c, Width, length, Height, Height + rise, Heading));
        Spine.Add((Pos, Pos + Fwd * length, Width));
        Height = MathF.Round(Height + rise, 3);
        Drive(length);
        return this;
    }

    /// <summary>An extra road rectangle (a pad, an aisle, a bay's slot), given in the pen's frame: across and along from the pen.</summary>
    public RoadItem Area(float across, float along, float width, float length)
    {
        var c = Pos + Right * across + Fwd * along;
        var r = new RoadItem(0, c, width, length, Heading);
        if (Height > 0f) Decks.Add(new DeckItem(0, c, width, length, Height, Heading));
        else Roads.Add(r);
        return r;
    }

    public Course Drive(float length) { Route.Add(RouteStep.Straight(false, length)); Pos += Fwd * length; return this; }
    public Course Back(float length) { Route.Add(RouteStep.Straight(true, length)); Pos -= Fwd * length; return this; }

    public Course DriveTurn(float turn, float radius) => ArcStep(false, turn, radius);
    public Course BackTurn(float turn, float radius) => ArcStep(true, turn, radius);

    private Course ArcStep(bool reverse, float turn, float radius)
    {
        float length = MathF.Abs(turn) * MathF.PI / 180f * radius;
        Pos = RouteTracer.ArcPoint(Pos, Heading, turn, length, reverse);
        Heading += turn;
        Route.Add(RouteStep.Arc(reverse, turn, radius));
        return this;
    }

    /// <summary>A point in the pen's frame.</summary>
    public Vector2 At(float across, float along) => Pos + Right * across + Fwd * along;

    /// <summary>
    /// Paints the bay and places its trigger in the far part of it, seen in the direction the car
    /// last moves: the trigger is a band 1 m deep ending 0.2 m short of the far line, so the car
    /// reaches it only once the whole car is past the near line.
    /// </summary>
    public void PlaceBay(Vector2 center, float heading, float width, float length, bool entersBackwards, string colour = "white")
    {
        Bay = new BayItem(0, center, heading, width, length, colour);
        var far = Dir(heading) * (entersBackwards ? -1f : 1f);
        var tc = center + far * (0.5f * length - 0.2f - 0.5f);
        Trigger = new TriggerItem(0, tc, MathF.Max(1.2f, width - 1.2f), 1.0f, heading);
    }

    public LevelData ToLevel(int number, string title, IReadOnlyList<ObstacleItem> lining) => new(number, new StartItem(0, Start, StartHeading))
    {
        Title = title,
        Notes = Notes,
        Roads = Roads,
        Bends = Bends,
        Decks = Decks,
        Ramps = Ramps,
        Markings = Markings,
        Bay = Bay,
        Trigger = Trigger,
        Obstacles = [.. Obstacles, .. lining],
        Props = Props,
        Route = Route,
    };
}
