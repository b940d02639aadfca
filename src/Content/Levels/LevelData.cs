namespace Kerbside.Content.ParkLevels;

/// <summary>
/// One level of a park mode as written in its level file: the start, the drivable surfaces, the
/// bay and its trigger, the obstacles, the props and the route the autopilot follows.
/// </summary>
public sealed class LevelData
{
    private IReadOnlyList<RoutePoint>? _waypoints;

    public LevelData(int number, StartItem start) { Number = number; Start = start; }

    /// <summary>The level's number, 1 to 40.</summary>
    public int Number { get; }
    /// <summary>The park mode of the file the level was read from ("" when made in code).</summary>
    public string Mode { get; init; } = "";
    /// <summary>Line of the level's "level" header.</summary>
    public int Line { get; init; }
    public string Title { get; init; } = "";
    /// <summary>Comment lines written above the level's items; the reader does not keep comments.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];
    public StartItem Start { get; }
    public IReadOnlyList<RoadItem> Roads { get; init; } = [];
    public IReadOnlyList<BendItem> Bends { get; init; } = [];
    public IReadOnlyList<DeckItem> Decks { get; init; } = [];
    public IReadOnlyList<RampItem> Ramps { get; init; } = [];
    public IReadOnlyList<MarkingItem> Markings { get; init; } = [];
    public BayItem? Bay { get; init; }
    public TriggerItem? Trigger { get; init; }
    public IReadOnlyList<ObstacleItem> Obstacles { get; init; } = [];
    public IReadOnlyList<PropItem> Props { get; init; } = [];
    public IReadOnlyList<RouteStep> Route { get; init; } = [];

    /// <summary>The route as a polyline from the start, arcs cut into pieces of at most 1 m and 5 degrees.</summary>
    public IReadOnlyList<RoutePoint> Waypoints => _waypoints ??= RouteTracer.Trace(Start, Route);

    public IEnumerable<T> PropsOf<T>() where T : PropItem
    {
        foreach (var p in Props) if (p is T t) yield return t;
    }
}

/// <summary>The levels of one level file, for one park mode.</summary>
public sealed class LevelSet
{
    private readonly Dictionary<int, LevelData> _byNumber = new();

    public LevelSet(string mode, string file, IReadOnlyList<LevelData> levels)
    {
        Mode = mode;
        File = file;
        Levels = levels;
        foreach (var l in levels) _byNumber[l.Number] = l;
    }

    /// <summary>The park mode: "Blocks", "Cars", "Cones" or "Plaza".</summary>
    public string Mode { get; }
    /// <summary>The file name the levels were read from (no directory), used in messages.</summary>
    public string File { get; }
    /// <summary>The levels in file order.</summary>
    public IReadOnlyList<LevelData> Levels { get; }

    /// <summary>The level with that number, or null.</summary>
    public LevelData? Get(int number) => _byNumber.GetValueOrDefault(number);
}
