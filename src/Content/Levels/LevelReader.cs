/*
 * Turns level text into a LevelSet in one pass over its lines. Read cuts a line into words and
 * hands them to Item, which checks the keyword and adds the parsed record to the open Section. A
 * 'level' line or the end of the text closes that section through EndSection, which checks it and
 * makes a LevelData. Within an item the order matters: Args reads the leading numbers before the
 * named options, as both move one position along the words. A fault is thrown at once, so no
 * partly read set is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// Reads the text of a level file. Every fault stops the read with a
/// <see cref="LevelFormatException"/> naming the file, the line and what is wrong.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Enum.GetNames orders by value and the kinds count up from 0, so an index here equals the
    /// enum value. Kind relies on that when it casts an index back; gaps in the enum's values would
    /// break the cast.
    /// </summary>
    private static readonly string[] ObstacleNames = Enum.GetNames<ObstacleKind>().Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>
    /// Item checks a keyword against this list before anything but 'mode'. A new keyword needs an
    /// entry here and a case in Item's switch: without the case it falls to the default branch,
    /// where Kind reports it as an unknown obstacle.
    /// </summary>
    private static readonly string[] ItemNames =
    [
        "mode", "level", "title", "start", "road", "bend", "deck", "ramp", "line", "bay", "trigger",
        .. ObstacleNames, "row", "arc",
        "axe", "gate", "pole", "traffic", "arrow", "board", "flare", "rotator", "spinner", "blinker", "hurdle",
        "drive", "reverse",
    ];

    private readonly string _file;
    /// <summary>
    /// Null until the 'mode' line has been read; Item lets no level open before that.
    /// </summary>
    private string? _mode;
    private readonly List<LevelData> _levels = new();
    /// <summary>
    /// Maps a level number to the line of its header, so that a repeated number can be reported
    /// with the place of the first.
    /// </summary>
    private readonly Dictionary<int, int> _levelLines = new();
    /// <summary>
    /// The level being read; null before the first 'level' line and after EndSection has closed
    /// one.
    /// </summary>
    private Section? _section;

    private LevelReader(string file) => _file = file;

    public static LevelSet Read(string text, string file)
    {
        var reader = new LevelReader(file);
        int lineNo = 0;
        // Splitting on LF alone is enough because LevelFile.Parse has already turned CR LF and
        // lone CR into LF.
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the numbers in messages match what a text
            // editor shows.
            lineNo++;
            var tokens = Tokenize(raw, file, lineNo);
            if (tokens.Count == 0) continue;
            reader.Item(lineNo, tokens, raw);
        }
        // The last level has no later 'level' line to close it; without this call it would be
        // missing from the set.
        reader.EndSection();
        // Reached only when the text holds no items at all, since Item refuses any other keyword
        // that comes before 'mode'.
        if (reader._mode is null) throw new LevelFormatException(file, 1, "the file has no 'mode' line");
        return new LevelSet(reader._mode, file, reader._levels);
    }

    private void Item(int line, List<string> tokens, string raw)
    {
        string keyword = tokens[0];
        var args = new Args(_file, line, keyword, tokens);
        if (keyword == "mode")
        {
            if (_mode is not null) throw args.Fail("the mode is given twice");
            if (_section is not null) throw args.Fail("'mode' must come before the first level");
            args.Words(1, "NAME");
            string mode = tokens[1];
            if (!LevelTables.IsMode(mode)) throw args.Fail($"unknown mode '{mode}' (expected one of: {string.Join(", ", LevelTables.Modes)})");
            _mode = mode;
            return;
        }
        // Tested before the mode and level checks, so a misspelt keyword is reported as unknown
        // and not as misplaced.
        if (Array.IndexOf(ItemNames, keyword) < 0)
            throw args.Fail($"unknown item '{keyword}' (items: {string.Join(' ', ItemNames.Except(ObstacleNames))}; obstacles: {string.Join(' ', ObstacleNames)})");
        if (_mode is null) throw args.Fail($"expected 'mode NAME' before '{keyword}'");
        if (keyword == "level")
        {
            // The previous level is closed before the new number is read, so a fault in the
            // finished level is reported first.
            EndSection();
            args.Words(1, "NUMBER");
            // NumberStyles.None takes digits only: "7" and "07" both give 7, while "+7", "7.0" and
            // "-1" are refused.
            if (!int.TryParse(tokens[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > LevelTables.LevelCount)
                throw args.Fail($"a level number is a whole number from 1 to {LevelTables.LevelCount}, got '{tokens[1]}'");
            if (_levelLines.TryGetValue(n, out int first)) throw args.Fail($"level {n} appears twice (first on line {first})");
            _levelLines[n] = line;
            _section = new Section(n, line);
            return;
        }
        if (_section is null) throw args.Fail($"'{keyword}' must belong to a level: put a 'level N' line before it");
        var s = _section;
        switch (keyword)
        {
            case "title":
                // The title is cut from the raw line, not from the words, so its inner spacing is
                // kept. With the line 'title "Tight  corner" # easy' the text between the keyword
                // and the comment is trimmed of spaces, then of quotes, leaving 'Tight  corner'. A
                // later title line in the same level replaces the earlier one.
                int textAt = raw.IndexOf("title", StringComparison.Ordinal) + 5;
                int hash = CommentStart(raw);
                s.Title = (hash > textAt ? raw[textAt..hash] : raw[textAt..]).Trim().Trim('"');
                break;
            case "start":
            {
                if (s.Start is not null) throw args.Fail($"level {s.Number} has a second start (first on line {s.Start.Line})");
                // Here as in the other items, Numbers must run before Options: it sets the word at
                // which Options starts. Called the other way round, Options would meet the
                // coordinates and refuse them.
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("heading", 1, required: true));
                s.Start = new StartItem(line, V(p[0], p[1]), o.Num("heading"));
                break;
            }
            case "road":
            {
                var p = args.Numbers(4, "x z width length");
                var o = args.Options(Opt.Num("yaw"));
                s.Roads.Add(new RoadItem(line, V(p[0], p[1]), Positive(args, "width", p[2]), Positive(args, "length", p[3]), o.Num("yaw")));
                break;
            }
            case "bend":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("radius", 1, true), Opt.Num("width", 1, true), Opt.Num("from", 1, true), Opt.Num("to", 1, true));
                float r = Positive(args, "radius", o.Num("radius")), w = Positive(args, "width", o.Num("width"));
                // The strip reaches half its width inside the centre line, so this keeps the inner
                // radius above 0: radius 5 with width 8 leaves 1 m, and width 10 is refused.
                if (w >= 2f * r) throw args.Fail($"a bend's width ({F(w)}) must be less than twice its radius ({F(r)})");
                float from = o.Num("from"), to = o.Num("to");
                // The sweep is the plain difference and its sign is kept. From 350 to 10 therefore
                // turns 340 degrees backwards; the short way across north is written 350 to 370. A
                // full circle such as 0 to 360 is accepted.
                if (from == to || MathF.Abs(to - from) > 360f) throw args.Fail("a bend turns through more than 0 and at most 360 degrees");
                s.Bends.Add(new BendItem(line, V(p[0], p[1]), r, w, from, to));
                break;
            }
            case "deck":
            {
                var p = args.Numbers(4, "x z width length");
                var o = args.Options(Opt.Num("height", 1, true), Opt.Num("yaw"));
                s.Decks.Add(new DeckItem(line, V(p[0], p[1]), Positive(args, "width", p[2]), Positive(args, "length", p[3]),
                    Positive(args, "height", o.Num("height")), o.Num("yaw")));
                break;
            }
            case "ramp":
            {
                var p = args.Numbers(4, "x z width length");
                var o = args.Options(Opt.Num("from", 1, true), Opt.Num("to", 1, true), Opt.Num("yaw"));
                float h1 = NotNegative(args, "from", o.Num("from")), h2 = NotNegative(args, "to", o.Num("to"));
                // Falling ramps are fine, with 'from' above 'to'; only equal heights are refused.
                if (h1 == h2) throw args.Fail("a ramp must rise or fall: its 'from' and 'to' heights are equal");
                s.Ramps.Add(new RampItem(line, V(p[0], p[1]), Positive(args, "width", p[2]), Positive(args, "length", p[3]), h1, h2, o.Num("yaw")));
                break;
            }
            case "line":
            {
                var p = args.Numbers(4, "x1 z1 x2 z2");
                var o = args.Options(Opt.Num("width"), Opt.Word("colour"), Opt.Num("dash"));
                // Without 'dash' the value is 0, which stands for an unbroken line. The colour is
                // checked now, while the line number is at hand, but stored as text.
                s.Markings.Add(new MarkingItem(line, V(p[0], p[1]), V(p[2], p[3]), Positive(args, "width", o.Num("width", 0.12f)),
                    Colour(args, o.Word("colour") ?? "white"), NotNegative(args, "dash", o.Num("dash"))));
                break;
            }
            case "bay":
            {
                if (s.Bay is not null) throw args.Fail($"level {s.Number} has a second bay (first on line {s.Bay.Line})");
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("heading", 1, true), Opt.Num("width"), Opt.Num("length"), Opt.Word("colour"));
                s.Bay = new BayItem(line, V(p[0], p[1]), o.Num("heading"), Positive(args, "width", o.Num("width", BayItem.DefaultWidth)),
                    Positive(args, "length", o.Num("length", BayItem.DefaultLength)), Colour(args, o.Word("colour") ?? "white"));
                break;
            }
            case "trigger":
            {
                if (s.Trigger is not null) throw args.Fail($"level {s.Number} has a second trigger (first on line {s.Trigger.Line})");
                var p = args.Numbers(4, "x z width length");
                var o = args.Options(Opt.Num("yaw"));
                s.Trigger = new TriggerItem(line, V(p[0], p[1]), Positive(args, "width", p[2]), Positive(args, "length", p[3]), o.Num("yaw"));
                break;
            }
            case "row":
            {
                var kind = Kind(args, 1);
                // Word 1 is the obstacle kind, so the coordinates start at word 2.
                var p = args.Numbers(4, "x1 z1 x2 z2", first: 2);
                var o = args.Options(Opt.Num("step"), Opt.Num("yaw"), Opt.Flag("across"), Opt.Num("size", 3), Opt.Num("at"), Opt.Word("paint"));
                // Both options settle which way the pieces face, so giving the two together would
                // be ambiguous.
                if (o.Has("yaw") && o.Has("across")) throw args.Fail("a row takes 'yaw' or 'across', not both");
                // Null records that the file gave no step; the count below then uses the kind's
                // default spacing.
                float? step = o.Has("step") ? Positive(args, "step", o.Num("step")) : null;
                var row = new ObstacleRow(line, kind, Look(args, o), V(p[0], p[1]), V(p[2], p[3]), step, o.Has("yaw") ? o.Num("yaw") : null, o.Has("across"));
                // Counted before the row is stored, from its length and spacing, as one line can
                // stand for many obstacles.
                AddPieces(args, s, Vector2.Distance(row.From, row.To), step ?? ObstacleDefaults.Step(kind, row.Across));
                s.Obstacles.Add(row);
                break;
            }
            case "arc":
            {
                var kind = Kind(args, 1);
                var p = args.Numbers(2, "x z", first: 2);
                var o = args.Options(Opt.Num("radius", 1, true), Opt.Num("from", 1, true), Opt.Num("to", 1, true), Opt.Num("step"),
                    Opt.Flag("across"), Opt.Num("size", 3), Opt.Num("at"), Opt.Word("paint"));
                float? step = o.Has("step") ? Positive(args, "step", o.Num("step")) : null;
                float from = o.Num("from"), to = o.Num("to");
                // Unlike a bend, an arc may have equal bearings: its length is then 0 and it
                // counts as one obstacle.
                if (MathF.Abs(to - from) > 360f) throw args.Fail("an arc turns through at most 360 degrees");
                var arc = new ObstacleArc(line, kind, Look(args, o), V(p[0], p[1]), Positive(args, "radius", o.Num("radius")), from, to, step, o.Has("across"));
                // Converts the sweep to metres along the arc: 90 degrees at radius 10 is about
                // 15.7 m. The absolute value lets the bearings run either way.
                AddPieces(args, s, MathF.Abs(to - from) * MathF.PI / 180f * arc.Radius, step ?? ObstacleDefaults.Step(kind, arc.Across));
                s.Obstacles.Add(arc);
                break;
            }
            case "axe":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"), Opt.Num("speed"), Opt.Num("delay"), Opt.Flag("around"),
                    Opt.Word("dir"), Opt.Num("tipped", 3), Opt.Num("target", 2));
                var dir = AxeDirection.Center;
                if (o.Word("dir") is { } d)
                {
                    // The throw inside the switch expression reports an unknown direction; without
                    // 'dir' the axe keeps Center.
                    dir = d switch { "left" => AxeDirection.Left, "right" => AxeDirection.Right, "center" => AxeDirection.Center,
                        _ => throw args.Fail($"unknown axe direction '{d}' (expected one of: left, right, center)") };
                }
                // Nums fails on an option that was not given, so Has has to be asked first.
                Vector2? target = o.Has("target") ? V(o.Nums("target")[0], o.Nums("target")[1]) : null;
                // An axe's 'at' defaults to 1, where the other props with an optional 'at' default
                // to 0.
                s.Props.Add(new AxeItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at", 1f)), Size(args, o, AxeItem.DefaultSize),
                    Whole(args, "speed", o.Num("speed", 50)), Whole(args, "delay", o.Num("delay", 2)), o.Has("around"), dir,
                    o.Has("tipped") ? V3(o.Nums("tipped")) : AxeItem.DefaultTipped, target));
                break;
            }
            case "gate":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("open", 1, true), Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"), Opt.Num("distance"));
                s.Props.Add(new GateItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at")), Size(args, o, GateItem.DefaultSize),
                    Whole(args, "open", o.Num("open")), Whole(args, "distance", o.Num("distance", 15))));
                break;
            }
            case "pole":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"), Opt.Num("lowered", 3), Opt.Num("distance"));
                s.Props.Add(new PoleItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at")), Size(args, o, PoleItem.DefaultSize),
                    o.Has("lowered") ? V3(o.Nums("lowered")) : PoleItem.DefaultLowered, Whole(args, "distance", o.Num("distance", 12))));
                break;
            }
            case "traffic":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("to", 2, true), Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"), Opt.Word("car"), Opt.Word("paint"));
                var end = V(o.Nums("to")[0], o.Nums("to")[1]);
                var start = V(p[0], p[1]);
                // The default yaw below is taken from the vector between the ends, and a vector of
                // almost no length has no usable direction. Ends less than 1 cm apart are
                // therefore refused, even when a yaw is given.
                if (Vector2.Distance(start, end) < 0.01f) throw args.Fail("a traffic car needs two different end points");
                float yaw = o.Has("yaw") ? o.Num("yaw") : RouteTracer.YawOf(end - start);
                string? paint = o.Word("paint");
                // Called only for its check; the item keeps the text as written.
                if (paint is not null) Colour(args, paint);
                s.Props.Add(new TrafficItem(line, start, yaw, NotNegative(args, "at", o.Num("at")), Size(args, o, TrafficItem.DefaultSize), end, o.Word("car"), paint));
                break;
            }
            case "arrow":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("low"), Opt.Num("high"), Opt.Num("yaw"), Opt.Num("size", 3));
                // The default high end follows the low end: nothing given means 2.5 and 4, and
                // 'low 3' alone means 3 and 4.5. That default is more than 1 m above the low end,
                // so the check below can only fail on a 'high' from the file.
                float low = NotNegative(args, "low", o.Num("low", 2.5f)), high = o.Num("high", low + 1.5f);
                if (high <= low + 1f) throw args.Fail($"an arrow's high end ({F(high)}) must be more than 1 m above its low end ({F(low)})");
                // An arrow has no 'at' option; its low end also serves as its mounting height.
                s.Props.Add(new ArrowItem(line, V(p[0], p[1]), o.Num("yaw"), low, Size(args, o, ArrowItem.DefaultSize), low, high));
                break;
            }
            case "board":
            case "blinker":
            case "hurdle":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"));
                var pos = V(p[0], p[1]);
                float yaw = o.Num("yaw"), at = NotNegative(args, "at", o.Num("at"));
                // The three keywords take the same options and differ only in record and default
                // size. The last arm is the hurdle, the one keyword of this case group not named
                // above it.
                s.Props.Add(keyword switch
                {
                    "board" => new BoardItem(line, pos, yaw, at, Size(args, o, BoardItem.DefaultSize)),
                    "blinker" => new BlinkerItem(line, pos, yaw, at, Size(args, o, BlinkerItem.DefaultSize)),
                    _ => new HurdleItem(line, pos, yaw, at, Size(args, o, HurdleItem.DefaultSize)),
                });
                break;
            }
            case "flare":
            {
                var p = args.Numbers(2, "x z");
                // A flare must state its height, as 'at' is required here.
                var o = args.Options(Opt.Num("at", 1, true), Opt.Flag("fast"), Opt.Num("yaw"), Opt.Num("size", 3));
                s.Props.Add(new FlareItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at")), Size(args, o, FlareItem.DefaultSize), o.Has("fast")));
                break;
            }
            case "rotator":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("speed", 1, true), Opt.Num("angle"), Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"));
                // A rotator's speed and angle may be fractional or negative, whereas the spinner
                // below takes whole speeds only.
                s.Props.Add(new RotatorItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at")), Size(args, o, RotatorItem.DefaultSize),
                    o.Num("speed"), o.Num("angle")));
                break;
            }
            case "spinner":
            {
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("speed"), Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"));
                s.Props.Add(new SpinnerItem(line, V(p[0], p[1]), o.Num("yaw"), NotNegative(args, "at", o.Num("at")), Size(args, o, SpinnerItem.DefaultSize),
                    Whole(args, "speed", o.Num("speed", 40))));
                break;
            }
            case "drive":
            case "reverse":
                // Steps are kept in the order of their lines, because the route is traced from the
                // start one step after another.
                s.Route.Add(Step(args, keyword == "reverse"));
                break;
            default:
            {
                // A single obstacle: "<kind> x z [yaw A] [size W H L] [at Y] [paint C]".
                var kind = Kind(args, 0);
                // The keyword is itself the obstacle kind here, so the coordinates start at word
                // 1.
                var p = args.Numbers(2, "x z");
                var o = args.Options(Opt.Num("yaw"), Opt.Num("size", 3), Opt.Num("at"), Opt.Word("paint"));
                // A length of 0 counts as one piece, which adds this obstacle to the level's
                // total.
                AddPieces(args, s, 0f, 1f);
                s.Obstacles.Add(new SingleObstacle(line, kind, Look(args, o), V(p[0], p[1]), o.Num("yaw")));
                break;
            }
        }
    }

    /// <summary>
    /// Reads one route step in one of three forms: 'drive 12' is a straight, 'drive to 4 20' heads
    /// for a point, and 'drive turn -90 radius 6' is an arc whose sign gives the side. The first
    /// word after the keyword decides between the straight and the two forms with options.
    /// </summary>
    private static RouteStep Step(Args args, bool reverse)
    {
        if (args.Count == 1) throw args.Fail($"'{args.Keyword}' needs a distance, 'turn A radius R' or 'to X Z'");
        if (args.IsNumber(1))
        {
            var d = args.Numbers(1, "distance");
            // With no options allowed, this call refuses whatever follows the distance.
            args.Options();
            return RouteStep.Straight(reverse, Positive(args, "distance", d[0]), args.Line);
        }
        // None of these is marked required, because which are needed depends on the form; the
        // checks below report a bad mix in clearer words.
        var o = args.Options(Opt.Num("turn"), Opt.Num("radius"), Opt.Num("to", 2));
        if (o.Has("to"))
        {
            if (o.Has("turn") || o.Has("radius")) throw args.Fail($"'{args.Keyword} to X Z' takes no turn or radius");
            return RouteStep.To(reverse, V(o.Nums("to")[0], o.Nums("to")[1]), args.Line);
        }
        if (!o.Has("turn") || !o.Has("radius")) throw args.Fail($"'{args.Keyword}' with a turn needs both 'turn A' and 'radius R'");
        float turn = o.Num("turn");
        if (turn == 0f || MathF.Abs(turn) > 360f) throw args.Fail($"a turn is more than 0 and at most 360 degrees either way, got {F(turn)}");
        return RouteStep.Arc(reverse, turn, Positive(args, "radius", o.Num("radius")), args.Line);
    }

    /// <summary>
    /// Closes the open level, if there is one, and adds it to the result. Item calls it at each
    /// 'level' line and Read calls it once at the end.
    /// </summary>
    private void EndSection()
    {
        if (_section is not { } s) return;
        _section = null;
        if (s.Start is null) throw new LevelFormatException(_file, s.Line, $"level {s.Number} has no start");
        // Rows and arcs weigh in with their pieces through ObstacleCount, not as single lines. The
        // start, bay, trigger and route steps are not counted. With 4990 cones, 11 roads bring the
        // level to 5001 and it is refused.
        int parts = s.ObstacleCount + s.Roads.Count + s.Bends.Count + s.Decks.Count + s.Ramps.Count + s.Markings.Count + s.Props.Count;
        if (parts > MaxObstaclesPerLevel) throw new LevelFormatException(_file, s.Line, $"level {s.Number} has {parts} items and obstacles, more than {MaxObstaclesPerLevel}");
        // The lists are handed over without copying; this is sound because the section has been
        // let go above and nothing adds to them afterwards.
        _levels.Add(new LevelData(s.Number, s.Start)
        {
            Mode = _mode ?? "",
            Line = s.Line,
            Title = s.Title,
            Roads = s.Roads,
            Bends = s.Bends,
            Decks = s.Decks,
            Ramps = s.Ramps,
            Markings = s.Markings,
            Bay = s.Bay,
            Trigger = s.Trigger,
            Obstacles = s.Obstacles,
            Props = s.Props,
            Route = s.Route,
        });
    }

    /// <summary>
    /// Reads the obstacle kind at word index: 1 for rows and arcs, 0 when the keyword is the kind.
    /// Names must be in lower case, as in ObstacleNames.
    /// </summary>
    private static ObstacleKind Kind(Args args, int index)
    {
        if (args.Count <= index) throw args.Fail($"'{args.Keyword}' needs an obstacle kind (one of: {string.Join(", ", ObstacleNames)})");
        string name = args.Token(index);
        int k = Array.IndexOf(ObstacleNames, name);
        if (k < 0) throw args.Fail($"unknown obstacle '{name}' (expected one of: {string.Join(", ", ObstacleNames)})");
        return (ObstacleKind)k;
    }

    /// <summary>
    /// Builds the options shared by the three obstacle forms. The size stays null when the file
    /// gives none, so the item still shows that no size was chosen.
    /// </summary>
    private static ObstacleLook Look(Args args, Opts o)
    {
        Vector3? size = o.Has("size") ? Size(args, o, Vector3.One) : null;
        string? paint = o.Word("paint");
        if (paint is not null) Colour(args, paint);
        return new ObstacleLook(size, NotNegative(args, "at", o.Num("at")), paint);
    }

    private static Vector3 Size(Args args, Opts o, Vector3 fallback)
    {
        if (!o.Has("size")) return fallback;
        var n = o.Nums("size");
        // The option's arity of 3 guarantees three numbers, in the order width, height, length.
        return new Vector3(Positive(args, "size", n[0]), Positive(args, "size", n[1]), Positive(args, "size", n[2]));
    }

    /// <summary>
    /// Returns the text itself, not a colour value, so that it can be used inside the item's
    /// constructor call.
    /// </summary>
    private static string Colour(Args args, string text) =>
        LevelColours.IsValid(text) ? text
            : throw args.Fail($"unknown colour '{text}' (expected one of: {string.Join(", ", LevelColours.Names)}, or #rrggbb)");

    /// <summary>
    /// This check and the two below return the value they were given, so they can wrap an argument
    /// in place. NaN does not reach them, as TryNumber has refused it.
    /// </summary>
    private static float Positive(Args args, string what, float v) =>
        v > 0f ? v : throw args.Fail($"{args.Keyword} {what} must be greater than 0, got {F(v)}");

    private static float NotNegative(Args args, string what, float v) =>
        v >= 0f ? v : throw args.Fail($"{args.Keyword} {what} must not be negative, got {F(v)}");

    /// <summary>
    /// Checks for a whole number before the cast, which would otherwise drop the fraction: 40
    /// passes, 40.5 is refused. The sign is not tested.
    /// </summary>
    private static int Whole(Args args, string what, float v) =>
        v == MathF.Round(v) && MathF.Abs(v) < 1e6f ? (int)v : throw args.Fail($"{args.Keyword} {what} must be a whole number, got {F(v)}");

    private static Vector2 V(float x, float z) => new(x, z);
    private static Vector3 V3(float[] n) => new(n[0], n[1], n[2]);
    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the system's language; at
    /// most three decimals are shown.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where a comment starts: a '#' that begins the line's text or stands alone before a space,
    /// a tab or the end of the line ("#ff8000" is a colour, not a comment); −1 if none.
    /// </summary>
    private static int CommentStart(string raw)
    {
        // Quotes are tracked so that a '#' inside them is plain text. The closing quote sets
        // seenText, so a quoted first word counts as text too.
        bool quoted = false, seenText = false;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '"') quoted = !quoted;
            if (quoted) continue;
            // Looking at raw[i - 1] is within bounds because seenText can only be true after an
            // earlier character. In 'road 0 0 4 20 # lane' the '#' has spaces on both sides and
            // starts a comment; in 'colour #ff8000' a digit or letter follows it, so it does not.
            if (c == '#' && (!seenText || (char.IsWhiteSpace(raw[i - 1]) && (i + 1 == raw.Length || char.IsWhiteSpace(raw[i + 1]))))) return i;
            if (!char.IsWhiteSpace(c)) seenText = true;
        }
        return -1;
    }

    /// <summary>Splits a line into words; a comment (see <see cref="CommentStart"/>) ends it, double quotes keep spaces inside one word.</summary>
    private static List<string> Tokenize(string raw, string file, int line)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        // The flag any means a word has begun, even an empty one: "" yields an empty word, while
        // plain spaces yield none.
        bool quoted = false, any = false;
        int end = CommentStart(raw);
        // Cut first, so that a stray quote inside a comment cannot open a word.
        if (end >= 0) raw = raw[..end];
        foreach (char c in raw)
        {
            if (quoted)
            {
                if (c == '"') quoted = false;
                else sb.Append(c);
                continue;
            }
            // A quote does not end the word before it: ab"c d"e becomes the single word 'abc de'.
            if (c == '"') { quoted = true; any = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (any) tokens.Add(sb.ToString());
                sb.Clear();
                any = false;
                continue;
            }
            sb.Append(c);
            any = true;
        }
        // Words cannot run over a line end, so a quote still open here is a fault.
        if (quoted) throw new LevelFormatException(file, line, "a quoted word is not closed");
        if (any) tokens.Add(sb.ToString());
        return tokens;
    }

    /// <summary>Most obstacles one row or arc may put down, and items and obstacles one level may hold in all: a file cannot make the game build millions of objects.</summary>
    public const int MaxObstaclesPerItem = 1000, MaxObstaclesPerLevel = 5000;

    /// <summary>Counts the obstacles a row or arc of <paramref name="length"/> metres puts down (as the layout spaces them), refusing too many.</summary>
    private static void AddPieces(Args args, Section s, float length, float step)
    {
        // Spaces between pieces are rounded to a whole number, plus one for the end piece. Cones
        // 1.5 m apart over 10 m give 6.67, rounded to 7 spaces and so 8 cones. Under 0.1 mm the
        // length counts as a single spot.
        double n = length < 1e-4f ? 1 : Math.Max(1, Math.Round((double)length / step) + 1);
        // Compared as a double before the cast below, since a tiny step can give a count beyond
        // the range of int.
        if (n > MaxObstaclesPerItem)
            throw args.Fail($"this '{args.Keyword}' puts down {n:0} obstacles, more than {MaxObstaclesPerItem} (give it a larger 'step')");
        s.ObstacleCount += (int)n;
        // Checked as the total grows, so the message names the line that went over the limit;
        // EndSection later tests the sum with the other items.
        if (s.ObstacleCount > MaxObstaclesPerLevel)
            throw args.Fail($"level {s.Number} has more than {MaxObstaclesPerLevel} obstacles");
    }

    /// <summary>
    /// Gathers one level while its lines are read. Start, Bay and Trigger stay null until seen,
    /// which is how a second one is noticed and a missing start is found.
    /// </summary>
    private sealed class Section(int number, int line)
    {
        /// <summary>
        /// Pieces put down so far, so a row of 8 cones adds 8.
        /// </summary>
        public int ObstacleCount;
        public int Number { get; } = number;
        public int Line { get; } = line;
        public string Title = "";
        public StartItem? Start;
        public BayItem? Bay;
        public TriggerItem? Trigger;
        public readonly List<RoadItem> Roads = new();
        public readonly List<BendItem> Bends = new();
        public readonly List<DeckItem> Decks = new();
        public readonly List<RampItem> Ramps = new();
        public readonly List<MarkingItem> Markings = new();
        public readonly List<ObstacleItem> Obstacles = new();
        public readonly List<PropItem> Props = new();
        public readonly List<RouteStep> Route = new();
    }

    /// <summary>An option an item accepts: a flag, a word, or a fixed count of numbers.</summary>
    private readonly record struct Opt(string Name, int Arity, bool IsWord, bool Required)
    {
        /// <summary>
        /// The arity is how many numbers must follow the name; a flag has 0 and consumes nothing
        /// further.
        /// </summary>
        public static Opt Num(string name, int arity = 1, bool required = false) => new(name, arity, false, required);
        public static Opt Word(string name) => new(name, 1, true, false);
        public static Opt Flag(string name) => new(name, 0, false, false);
    }

    /// <summary>
    /// The options found on one line. Seen holds the names of all kinds of option, while the values
    /// sit in Numbers or Words; a flag leaves an empty array in Numbers, so it is to be asked for
    /// with Has and not Num.
    /// </summary>
    private sealed class Opts
    {
        public readonly Dictionary<string, float[]> Numbers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Words = new(StringComparer.Ordinal);
        public readonly HashSet<string> Seen = new(StringComparer.Ordinal);
        public bool Has(string name) => Seen.Contains(name);
        public float Num(string name, float fallback = 0f) => Numbers.TryGetValue(name, out var v) ? v[0] : fallback;
        /// <summary>
        /// Throws when the option is absent, so callers either mark it required or test Has first.
        /// </summary>
        public float[] Nums(string name) => Numbers[name];
        public string? Word(string name) => Words.GetValueOrDefault(name);
    }

    /// <summary>The words of one item line, read left to right.</summary>
    private sealed class Args(string file, int line, string keyword, List<string> tokens)
    {
        /// <summary>
        /// Index of the first word not yet read; it starts at 1 because word 0 is the keyword.
        /// Options begins here.
        /// </summary>
        private int _next = 1;

        public int Line => line;
        public string Keyword => keyword;
        public int Count => tokens.Count;
        /// <summary>
        /// Reading a word also marks it as used; the maximum keeps the position from moving back.
        /// </summary>
        public string Token(int i) { _next = Math.Max(_next, i + 1); return tokens[i]; }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write 'throw
        /// args.Fail(...)' inside expressions and the compiler knows the path ends there.
        /// </summary>
        public LevelFormatException Fail(string reason) => new(file, line, reason);

        /// <summary>
        /// Only looks; the position does not move, so Numbers can read the same word afterwards.
        /// </summary>
        public bool IsNumber(int i) => i < tokens.Count && TryNumber(tokens[i], out _);

        public void Words(int count, string names)
        {
            // The count must match exactly, so extra words are refused as well as missing ones.
            if (tokens.Count - 1 != count) throw Fail($"'{keyword}' needs {names}");
            _next = 1 + count;
        }

        /// <summary>Reads the leading numbers of the item, starting at token <paramref name="first"/>.</summary>
        public float[] Numbers(int count, string names, int first = 1)
        {
            var v = new float[count];
            int got = 0;
            for (int i = first; i < tokens.Count && got < count; i++, got++)
            {
                if (!TryNumber(tokens[i], out v[got]))
                {
                    // A word that starts like a number is reported as a bad one: '2o' is not a
                    // number, 200000 is out of range. Any other word is taken for an option name
                    // and ends the run, so 'road 0 0 4 yaw 90' is reported as having 3 of its 4
                    // numbers.
                    if (LooksNumeric(tokens[i])) throw Fail(float.TryParse(tokens[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                        ? $"'{tokens[i]}' is out of range (numbers go from -{MaxMagnitude:0} to {MaxMagnitude:0})"
                        : $"'{tokens[i]}' is not a number");
                    break;
                }
            }
            if (got < count) throw Fail($"'{keyword}' needs {count} number{(count == 1 ? "" : "s")} ({names}), got {got}");
            // Surplus numbers are left unread; Options finds them and reports one too many.
            _next = first + count;
            return v;
        }

        /// <summary>Reads the named options after the numbers; anything else on the line is a fault.</summary>
        public Opts Options(params Opt[] allowed)
        {
            var o = new Opts();
            int i = _next;
            while (i < tokens.Count)
            {
                string name = tokens[i];
                int k = Array.FindIndex(allowed, a => a.Name == name);
                if (k < 0)
                {
                    if (TryNumber(name, out _)) throw Fail($"too many numbers for '{keyword}': '{name}' is one more than it takes");
                    string expected = allowed.Length == 0 ? "nothing more" : "one of: " + string.Join(", ", allowed.Select(a => a.Name));
                    throw Fail($"unknown option '{name}' for '{keyword}' (expected {expected})");
                }
                var opt = allowed[k];
                // Add returns false for a name already in the set, which catches the repeat before
                // its values are read.
                if (!o.Seen.Add(name)) throw Fail($"option '{name}' is given twice");
                i++;
                if (opt.IsWord)
                {
                    if (i >= tokens.Count) throw Fail($"option '{name}' needs a word after it");
                    // The next word is taken whatever it says, even if it is also an option name:
                    // 'colour yaw' makes 'yaw' the colour, which the caller's check then refuses.
                    o.Words[name] = tokens[i++];
                    continue;
                }
                var values = new float[opt.Arity];
                // Both indexes advance together, so i ends on the word after the last value. A
                // flag skips the loop.
                for (int j = 0; j < opt.Arity; j++, i++)
                {
                    if (i >= tokens.Count || !TryNumber(tokens[i], out values[j]))
                    {
                        string seen = i < tokens.Count ? $", got '{tokens[i]}'" : "";
                        throw Fail($"option '{name}' needs {opt.Arity} number{(opt.Arity == 1 ? "" : "s")}{seen}");
                    }
                }
                o.Numbers[name] = values;
            }
            // Checked once the whole line is read, so options may come in any order and a misspelt
            // name is reported before a missing one.
            foreach (var a in allowed)
                if (a.Required && !o.Seen.Contains(a.Name)) throw Fail($"'{keyword}' needs '{a.Name}'");
            return o;
        }

        /// <summary>Largest magnitude a number of a level may have (metres or degrees); beyond it shapes overflow the physics.</summary>
        public const float MaxMagnitude = 100_000f;

        /// <summary>
        /// Accepts signs, a decimal point and exponents such as 1e3 in the invariant culture. "NaN"
        /// and "Infinity" parse as floats, so the finite test is what refuses them; 100000 itself
        /// is still allowed.
        /// </summary>
        private static bool TryNumber(string s, out float v) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= MaxMagnitude;

        /// <summary>
        /// Tells a mistyped number from an option name, for the message only. A sign or point needs
        /// something after it, so '-' alone is treated as a word.
        /// </summary>
        private static bool LooksNumeric(string s) => s.Length > 0 && (char.IsDigit(s[0]) || ((s[0] == '-' || s[0] == '.' || s[0] == '+') && s.Length > 1));
    }
}
