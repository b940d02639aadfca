/*
 * Pins down the level file format from both sides: text read by LevelFile.Parse into LevelData,
 * and levels written back by LevelFile.Write. Small snippets are parsed and compared with expected
 * item records, which include the source line each item came from. Bad snippets must raise
 * LevelFormatException with an exact message, since that message is what a level's author works
 * from. The last test parses a level, writes it, parses the result and compares both readings, so
 * reader and writer have to change together.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>
/// The tables feed their theories by name through MemberData, and parsing needs no file on disk;
/// the tests of loading use a path that does not exist.
/// </summary>
public sealed class LevelFileTests
{
    private const string Head = "mode Blocks\nlevel 3\nstart 0 0 heading -90\n";

    /// <summary>
    /// Parses the given lines as the rest of a single level and returns that level. The file name
    /// only serves as the label in error messages.
    /// </summary>
    private static LevelData One(string items) => LevelFile.Parse(Head + items, "Blocks.txt").Levels[0];

    [Fact]
    public void Reads_a_level_with_comments_blank_lines_and_any_indentation()
    {
        var set = LevelFile.Parse("""
            # a header comment
            mode Cars

            level 2   # trailing comment
              title  Round the back  # not part of the title
              start 1.5 -2 heading 90
              road 0 0 6 20 yaw 90
                bay 4 0 heading 90 width 2.8
            """, "Cars.txt");
        Assert.Equal("Cars", set.Mode);
        var l = Assert.Single(set.Levels);
        Assert.Equal(2, l.Number);
        Assert.Equal("Cars", l.Mode);
        // The title keeps its inner spaces but loses the padding around it and the trailing
        // comment.
        Assert.Equal("Round the back", l.Title);
        Assert.Equal(new StartItem(6, new Vector2(1.5f, -2f), 90f), l.Start);
        Assert.Equal(new RoadItem(7, Vector2.Zero, 6f, 20f, 90f), Assert.Single(l.Roads));
        // The line gives only a width, so the length and the white colour come from the defaults.
        Assert.Equal(new BayItem(8, new Vector2(4f, 0f), 90f, 2.8f, BayItem.DefaultLength, "white"), l.Bay);
        // Get looks a level up by its number, not its position: level 2 is the first in the list
        // here. A number the file lacks gives null.
        Assert.Same(l, set.Get(2));
        Assert.Null(set.Get(3));
    }

    /// <summary>
    /// Each row pairs one line with the record it must produce, compared by value. Options left out
    /// show their defaults: the plain road has yaw 0, the marking gets a width of 0.12, and the row
    /// of parked cars keeps a null step instead of a number. The 4 in each record is the line
    /// number that follows from Head.
    /// </summary>
    public static TheoryData<string, LevelItem> GoodItems => new()
    {
        { "road 1 2 6 20", new RoadItem(4, new(1, 2), 6, 20, 0) },
        { "bend 0 5 radius 8 width 6 from 270 to 360", new BendItem(4, new(0, 5), 8, 6, 270, 360) },
        { "deck 1 2 8 12 height 1.2 yaw 45", new DeckItem(4, new(1, 2), 8, 12, 1.2f, 45) },
        { "ramp 0 0 5 8 from 0 to 1.2", new RampItem(4, Vector2.Zero, 5, 8, 0, 1.2f, 0) },
        { "line 0 0 0 10 colour yellow dash 1", new MarkingItem(4, Vector2.Zero, new(0, 10), 0.12f, "yellow", 1) },
        { "trigger 3 4 1.8 1 yaw 90", new TriggerItem(4, new(3, 4), 1.8f, 1, 90) },
        { "cone 1 1", new SingleObstacle(4, ObstacleKind.Cone, ObstacleLook.Default, new(1, 1), 0) },
        { "block 1 1 yaw 30 size 2 1 2 at 1.2 paint #ff8000", new SingleObstacle(4, ObstacleKind.Block, new ObstacleLook(new Vector3(2, 1, 2), 1.2f, "#ff8000"), new(1, 1), 30) },
        { "row barrier 0 0 10 0 step 2.5", new ObstacleRow(4, ObstacleKind.Barrier, ObstacleLook.Default, Vector2.Zero, new(10, 0), 2.5f, null, false) },
        { "row parked 0 0 0 9 across paint red", new ObstacleRow(4, ObstacleKind.Parked, new ObstacleLook(null, 0, "red"), Vector2.Zero, new(0, 9), null, null, true) },
        { "arc cone 0 0 radius 5 from 0 to 90 step 1.4", new ObstacleArc(4, ObstacleKind.Cone, ObstacleLook.Default, Vector2.Zero, 5, 0, 90, 1.4f, false) },
        { "drive 12.5", RouteStep.Straight(false, 12.5f, 4) },
        { "reverse turn -90 radius 6", RouteStep.Arc(true, -90, 6, 4) },
        { "drive to 3 -4", RouteStep.To(false, new(3, -4), 4) },
    };

    [Theory]
    [MemberData(nameof(GoodItems))]
    public void Reads_each_item_with_its_defaults(string line, LevelItem expected)
    {
        var l = One(line);
        // Collects the lists and the trigger into one, so that Assert.Single proves the line made
        // exactly one item and nothing besides. The start is left out because Head supplies it in
        // each case. A bay is not collected either, so a bay row would need adding here first.
        var all = new List<LevelItem>();
        all.AddRange(l.Roads); all.AddRange(l.Bends); all.AddRange(l.Decks); all.AddRange(l.Ramps); all.AddRange(l.Markings);
        if (l.Trigger is not null) all.Add(l.Trigger);
        all.AddRange(l.Obstacles); all.AddRange(l.Props); all.AddRange(l.Route);
        Assert.Equal(expected, Assert.Single(all));
    }

    [Fact]
    public void Reads_props_with_their_settings_and_defaults()
    {
        var l = One("""
            axe 1 2 yaw 90 speed 80 delay 3 around dir left tipped 0 0 90 target 5 2
            axe 0 0
            gate 0 0 open 90 distance 10
            pole 0 0 lowered 0 0 90
            traffic 0 0 to 10 0 car "Road Streamer" paint blue
            arrow 0 0 low 2 high 4
            board 0 0 yaw 90
            flare 0 0 at 5 fast
            rotator 0 0 speed 30 angle 45
            spinner 0 0
            blinker 0 0 at 1
            hurdle 0 0 yaw 90
            """);
        // Props keep the order of their lines, so the indexes below follow the text above; a line
        // inserted in the middle shifts those after it.
        var axe = Assert.IsType<AxeItem>(l.Props[0]);
        Assert.Equal((80, 3, true, AxeDirection.Left, new Vector3(0, 0, 90), (Vector2?)new Vector2(5, 2)),
            (axe.Speed, axe.Delay, axe.AroundCenter, axe.Direction, axe.Tipped, axe.Target));
        var plain = Assert.IsType<AxeItem>(l.Props[1]);
        // The second axe gives nothing but a position, which makes this the check of the axe's
        // defaults. PropLine leaves out the same values when it writes an axe.
        Assert.Equal((50, 2, false, AxeDirection.Center, AxeItem.DefaultTipped, (Vector2?)null, 1f),
            (plain.Speed, plain.Delay, plain.AroundCenter, plain.Direction, plain.Tipped, plain.Target, plain.Base));
        Assert.Equal((90, 10), (Assert.IsType<GateItem>(l.Props[2]).Open, ((GateItem)l.Props[2]).Distance));
        // The distance of 12 is not in the line; it is the pole's default.
        Assert.Equal((new Vector3(0, 0, 90), 12), (Assert.IsType<PoleItem>(l.Props[3]).Lowered, ((PoleItem)l.Props[3]).Distance));
        var traffic = Assert.IsType<TrafficItem>(l.Props[4]);
        // The traffic line gives no yaw. The expected 90 matches the direction of travel from (0,
        // 0) to (10, 0), along +x. The quotes keep the two words of the car's name together and
        // are not part of the value.
        Assert.Equal(("Road Streamer", "blue", new Vector2(10, 0), 90f), (traffic.Car, traffic.Paint, traffic.End, traffic.Yaw));
        Assert.Equal((2f, 4f), (Assert.IsType<ArrowItem>(l.Props[5]).Low, ((ArrowItem)l.Props[5]).High));
        Assert.IsType<BoardItem>(l.Props[6]);
        Assert.True(Assert.IsType<FlareItem>(l.Props[7]).Fast);
        Assert.Equal((30f, 45f), (Assert.IsType<RotatorItem>(l.Props[8]).Speed, ((RotatorItem)l.Props[8]).Angle));
        Assert.Equal(40, Assert.IsType<SpinnerItem>(l.Props[9]).Speed);
        Assert.IsType<BlinkerItem>(l.Props[10]);
        Assert.IsType<HurdleItem>(l.Props[11]);
    }

    public static TheoryData<string, string> BadInput => new()
    {
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nblok 1 2\n",
            "Blocks.txt:4: unknown item 'blok' (items: mode level title start road bend deck ramp line bay trigger row arc axe gate pole traffic arrow board flare rotator spinner blinker hurdle drive reverse; obstacles: block barrier cone parked wall kerb planter bench bollard shop lamp tree pillar)" },
        { "level 1\n", "Blocks.txt:1: expected 'mode NAME' before 'level'" },
        { "mode Trucks\n", "Blocks.txt:1: unknown mode 'Trucks' (expected one of: Blocks, Cars, Cones, Plaza)" },
        { "# nothing\n", "Blocks.txt:1: the file has no 'mode' line" },
        { "mode Blocks\nroad 0 0 5 5\n", "Blocks.txt:2: 'road' must belong to a level: put a 'level N' line before it" },
        { "mode Blocks\nlevel 41\n", "Blocks.txt:2: a level number is a whole number from 1 to 40, got '41'" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nlevel 1\n", "Blocks.txt:4: level 1 appears twice (first on line 2)" },
        { "mode Blocks\nlevel 5\nroad 0 0 5 5\nlevel 6\n", "Blocks.txt:2: level 5 has no start" },
        { "mode Blocks\nlevel 1\nstart 0 0\n", "Blocks.txt:3: 'start' needs 'heading'" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 6\n", "Blocks.txt:4: 'road' needs 4 numbers (x z width length), got 3" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 6 1x\n", "Blocks.txt:4: '1x' is not a number" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 6 8 yw 9\n", "Blocks.txt:4: unknown option 'yw' for 'road' (expected one of: yaw)" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 6 8 yaw 9 yaw 9\n", "Blocks.txt:4: option 'yaw' is given twice" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 -6 8\n", "Blocks.txt:4: road width must be greater than 0, got -6" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nroad 0 0 6 8 9\n", "Blocks.txt:4: too many numbers for 'road': '9' is one more than it takes" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nrow cne 0 0 1 1\n", "Blocks.txt:4: unknown obstacle 'cne' (expected one of: block, barrier, cone, parked, wall, kerb, planter, bench, bollard, shop, lamp, tree, pillar)" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\ncone 0 0 paint pnk\n", "Blocks.txt:4: unknown colour 'pnk' (expected one of: white, yellow, red, orange, green, blue, navy, teal, purple, silver, grey, black, brown, beige, or #rrggbb)" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nbay 0 0 heading 0\nbay 1 1 heading 0\n", "Blocks.txt:5: level 1 has a second bay (first on line 4)" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nramp 0 0 4 8 from 1 to 1\n", "Blocks.txt:4: a ramp must rise or fall: its 'from' and 'to' heights are equal" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\ndrive turn 90\n", "Blocks.txt:4: 'drive' with a turn needs both 'turn A' and 'radius R'" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nreverse\n", "Blocks.txt:4: 'reverse' needs a distance, 'turn A radius R' or 'to X Z'" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\naxe 0 0 speed 1.5\n", "Blocks.txt:4: axe speed must be a whole number, got 1.5" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\ntraffic 0 0 car \"Sky Diver\n", "Blocks.txt:4: a quoted word is not closed" },
        { "mode Blocks\nlevel 1\nstart 0 0 heading 0\nbend 0 0 radius 3 width 7 from 0 to 90\n", "Blocks.txt:4: a bend's width (7) must be less than twice its radius (3)" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Reports_bad_input_with_file_line_and_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "Blocks.txt"));
        Assert.Equal(message, e.Message);
        Assert.Equal("Blocks.txt", e.File);
        // Rebuilding the message from its parts checks that File, Line and Reason agree with the
        // text, for callers that use them separately.
        Assert.Equal(message, $"{e.File}:{e.Line}: {e.Reason}");
    }

    [Fact]
    public void Windows_line_ends_read_like_unix_ones()
    {
        // Replace takes the bad line out, so this good text and the bad one below differ in that
        // line alone.
        var set = LevelFile.Parse("mode Cones\r\nlevel 1\r\nstart 0 0 heading 90\r\nbogus\r\n".Replace("bogus\r\n", ""), "Cones.txt");
        Assert.Equal(90f, set.Levels[0].Start.Heading);
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("mode Cones\r\nlevel 1\r\nstart 0 0 heading 90\r\nbogus\r\n", "Cones.txt"));
        // Each CR LF pair must count as one line end. Counting the two characters separately would
        // put the bad line at 7 instead of 4.
        Assert.Equal(4, e.Line);
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_by_TryLoad()
    {
        // A fresh GUID in the name makes it practically certain that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), "kerbside-no-such-" + Guid.NewGuid().ToString("N") + ".txt");
        Assert.False(LevelFile.TryLoad(path, out var set, out var error));
        Assert.Null(set);
        Assert.StartsWith(Path.GetFileName(path) + ":0: cannot read the file", error!.Message);
        Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
    }

    [Fact]
    public void Every_item_kind_survives_writing_and_reading_back()
    {
        // Many options have values other than their defaults, because an option the writer forgot
        // would otherwise be filled in by the reader and the loss would go unseen. A new item kind
        // or option belongs in this text too.
        const string text = """
            mode Plaza
            level 9
            title Everything
            start 1 2 heading 90
            road 0 0 6 20 yaw 90
            bend 10 0 radius 8 width 6 from 270 to 360
            deck 5 5 8 12 height 1.2 yaw 45
            ramp 0 9 5 8 from 0 to 1.2 yaw 180
            line 0 0 0 10 width 0.2 colour yellow dash 1
            bay 4 0 heading 90 width 2.8 length 6.5 colour yellow
            trigger 5.5 0 1.6 1 yaw 90
            cone 1 1
            block 2 2 yaw 30 size 2 1 2 at 1.2 paint #ff8000
            row barrier 0 0 10 0 step 2.5 yaw 15
            row parked 0 0 0 9 across paint red
            arc planter 0 0 radius 5 from 0 to 90 step 1.4 across
            axe 1 2 yaw 90 size 0.5 0.5 5 at 2 speed 80 delay 3 around dir left tipped 0 0 90 target 5 2
            gate 0 0 open 90 yaw 10 distance 10
            pole 0 0 size 0.3 2 0.3 lowered 0 0 90 distance 8
            traffic 0 0 to 10 0 yaw 45 car "Road Streamer" paint blue
            arrow 0 0 low 2 high 4
            board 0 0 yaw 90 at 1.2
            flare 0 0 at 5 fast
            rotator 0 0 speed 30 angle 45
            spinner 0 0 speed 60
            blinker 0 0 at 1
            hurdle 0 0 yaw 90
            drive 12.5
            drive turn 90 radius 6
            reverse 3
            reverse turn -45 radius 7
            drive to 3 -4
            """;
        var first = LevelFile.Parse(text, "Plaza.txt");
        var written = LevelFile.Write(first.Mode, first.Levels);
        var second = LevelFile.Parse(written, "Plaza.txt");
        // Writing the second reading must give the same text again, so a level does not drift each
        // time it is saved.
        Assert.Equal(written, LevelFile.Write(second.Mode, second.Levels));
        // Comparing the texts alone is not enough: something the writer drops would be missing
        // from both. The items of the two readings are therefore compared as well.
        var a = first.Levels[0];
        var b = second.Levels[0];
        // Lines move when the writer groups and comments the items; everything else stays.
        static IEnumerable<LevelItem> Items(LevelData l) =>
            new LevelItem[] { l.Start, l.Bay!, l.Trigger! }.Concat(l.Roads).Concat(l.Bends).Concat(l.Decks).Concat(l.Ramps)
                .Concat(l.Markings).Concat(l.Obstacles).Concat(l.Props).Concat(l.Route).Select(i => i with { Line = 0 });
        // The comparison goes item by item in order, so the writer may regroup kinds but must keep
        // the order within each list, which matters most for the route.
        Assert.Equal(Items(a), Items(b));
        Assert.Equal((a.Number, a.Title), (b.Number, b.Title));
        // Guards against an item lost before the first reading is compared, which would leave both
        // sides equal. The sum is 3 for start, bay and trigger, 5 for the surfaces and the
        // marking, 5 obstacles, 11 props and 5 route steps, making 29.
        Assert.Equal(29, Items(a).Count());
    }
}
