using System.Globalization;
using System.Numerics;
using System.Text;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.LevelTools.Placing;

/// <summary>
/// Places the props of src/Content/Levels/*.txt: the moving hazards of the axe table (and timed
/// swings and spins in "Cones" and "Plaza"), gates and poles across lanes, traffic lanes, and the
/// scenery (an arrow over every bay, car boards, beacons, turning signs, fans, blinkers, hurdles).
/// Each prop is kept only where the level stays valid and a moving hazard leaves a fair gap.
/// Only the props of each level are rewritten; everything else in the files stays as it is.
/// </summary>
public static class PropPlacer
{
    /// <summary>
    /// Places the props of <paramref name="modes"/>; <paramref name="only"/> limits it to some
    /// level numbers, <paramref name="outDir"/> writes the files there instead of over the game's
    /// (with a plot of the placed levels beside each), <paramref name="baseDir"/> reads the
    /// unplaced levels from a folder instead of from git. Returns the log, a line per decision.
    /// </summary>
    public static List<string> Place(IReadOnlyList<string> modes, Func<int, bool>? only, string? outDir, string? baseDir)
    {
        string dir = RepoPaths.LevelsFolder;
        string target = outDir ?? dir;
        Directory.CreateDirectory(target);
        var logs = new Dictionary<string, List<string>>();
        Parallel.ForEach(modes, mode =>
        {
            var log = new List<string>();
            lock (logs) logs[mode] = log;
            string text = BaseText(mode, baseDir).Replace("\r\n", "\n");
            var set = LevelFile.Parse(text, mode + ".txt");
            var notes = Notes(text, set);
            var levels = new List<LevelData>();
            foreach (var level in set.Levels)
            {
                bool wanted = only is null || only(level.Number);
                var placed = wanted ? new Plan(level, mode, set.File, log).Run() : level;
                levels.Add(Plan.Copy(placed, notes.GetValueOrDefault(level.Number, placed.Notes)));
            }
            string outPath = Path.Combine(target, mode + ".txt");
            File.WriteAllText(outPath, LevelFile.Write(mode, levels, Header(text)));
            // The file reads back as placed, and every level of it is valid.
            var again = LevelFile.Parse(File.ReadAllText(outPath), mode + ".txt");
            foreach (var l in levels)
                if (l.Props.Count != again.Get(l.Number)!.Props.Count)
                    throw new InvalidOperationException($"{mode} level {l.Number}: {l.Props.Count} props placed, {again.Get(l.Number)!.Props.Count} read back");
            foreach (var issue in LevelValidator.Validate(again)) log.Add("INVALID " + issue);
            if (target != dir)
                Generator.LevelPlot.Sheet(again.Levels.Where(l => only is null || only(l.Number)).ToList(),
                    mode, Path.Combine(target, mode + ".png"));
        });
        var all = new List<string>();
        foreach (var (mode, log) in logs.OrderBy(k => k.Key))
            foreach (var line in log) all.Add(mode + " " + line);
        return all;
    }

    /// <summary>
    /// The levels as the level generator laid them out, before any props were placed: from
    /// a folder (<c>--base</c>) or else from the commit <see cref="BaseCommit"/>, so that
    /// placing again starts afresh rather than on top of the roads and lining it added last time.
    /// </summary>
    private static string BaseText(string mode, string? baseDir)
    {
        if (baseDir is not null)
            return File.ReadAllText(Path.Combine(baseDir, mode + ".txt"));
        var git = new System.Diagnostics.ProcessStartInfo("git", $"show {BaseCommit}:src/Content/Levels/{mode}.txt")
        {
            WorkingDirectory = RepoPaths.Root, RedirectStandardOutput = true, UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(git)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || text.Length == 0) throw new InvalidOperationException($"git show {BaseCommit} for {mode} failed");
        return text;
    }

    /// <summary>The last commit of the generated levels without placed props.</summary>
    private const string BaseCommit = "c2f70f9";

    /// <summary>The comment lines at the top of a file, before "mode".</summary>
    private static List<string> Header(string text)
    {
        var header = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith('#')) break;
            header.Add(line.TrimStart('#').Trim());
        }
        return header;
    }

    /// <summary>The comment lines of each level between its title and its start (the reader keeps no comments).</summary>
    private static Dictionary<int, IReadOnlyList<string>> Notes(string text, LevelSet set)
    {
        var lines = text.Split('\n');
        var notes = new Dictionary<int, IReadOnlyList<string>>();
        foreach (var level in set.Levels)
        {
            var list = new List<string>();
            for (int i = level.Line; i < lines.Length; i++)
            {
                string t = lines[i].Trim();
                if (t.StartsWith("title", StringComparison.Ordinal)) continue;
                if (!t.StartsWith('#')) break;
                list.Add(t.TrimStart('#').Trim());
            }
            notes[level.Number] = list;
        }
        return notes;
    }

    /// <summary>The props of one level: tried in turn, each kept only if the level stays valid with it.</summary>
    private sealed class Plan(LevelData level, string mode, string file, List<string> log)
    {
        private readonly List<PropItem> _props = new();
        private IReadOnlyList<RoadItem> _roads = level.Roads;
        private IReadOnlyList<ObstacleItem> _obstacles = level.Obstacles;
        private readonly LevelSite _site = new(level, mode);
        private int N => level.Number;

        public LevelData Run()
        {
            var old = level.Props.OfType<AxeItem>().ToList();
            Hazards(old);
            if (Has(mode switch { "Blocks" => Blocks.Gates, "Cars" => Cars.Gates, "Cones" => Cones.Gates, _ => Plaza.Gates }))
                TryFirst("gates", Designs.Gates(_site, 16).Select(g => (IReadOnlyList<PropItem>)g));
            if (Has(mode switch { "Blocks" => Blocks.Poles, "Cars" => Cars.Poles, "Cones" => Cones.Poles, _ => Plaza.Poles }))
                TryFirst("pole", Designs.Poles(_site, 13).Select(p => (IReadOnlyList<PropItem>)new PropItem[] { p }));
            // Traffic crosses the route: a lane beside it, behind the lining, would be scenery.
            // ("Blocks" 10 keeps its pole and boom without one: the crossing that fits there lies so near
            // them that the autopilot, waiting for the boom, stood in the traffic's way.)
            if (Has(mode switch { "Blocks" => Blocks.Traffic, "Cars" => Cars.Traffic, "Cones" => Cones.Traffic, _ => Plaza.Traffic })
                || Has(Crossings) && !(mode == "Blocks" && N == 10))
                Traffic(crossingOnly: true);
            Scenery();
            return With(_props);
        }

        public static LevelData Copy(LevelData l, IReadOnlyList<string> notes) => new(l.Number, l.Start)
        {
            Mode = l.Mode, Line = l.Line, Title = l.Title, Notes = notes,
            Roads = l.Roads, Bends = l.Bends, Decks = l.Decks, Ramps = l.Ramps, Markings = l.Markings,
            Bay = l.Bay, Trigger = l.Trigger, Obstacles = l.Obstacles, Props = l.Props, Route = l.Route,
        };

        private bool Has(int[] levels) => levels.Contains(N);

        private void Hazards(List<AxeItem> old)
        {
            var motion = AxeMotions.Of(mode, N, false, AxeDirection.Center);
            int speed = 12 + 3 * (N % 3);
            switch (mode)
            {
                case "Blocks" when N == 8:
                    TryFirst("boom", Designs.Boom(_site, speed, dir: AxeDirection.Center).Select(One));
                    TryFirst("sail", Designs.Sail(_site, 20, AxeDirection.Right).Select(One));
                    TryFirst("still boom", Designs.Boom(_site, speed, dir: AxeDirection.Left, fromStart: 6f).Select(One));
                    return;
                case "Blocks" or "Cars" when LevelTables.HasAxeMotion(mode, N):
                    switch (motion)
                    {
                        case AxeMotion.SpinUp: TryFirst("boom", Designs.Boom(_site, speed).Select(One)); break;
                        case AxeMotion.WorldX: TryFirst("sail", Designs.Sail(_site, 45, AxeDirection.Center, worldX: true).Select(One)); break;
                        case AxeMotion.Pendulum:
                            // A slower swing where the quicker one leaves no fair gap across the car's way.
                            TryFirst("pendulum", Designs.Pendulum(_site, N is 34 or 40 ? 30 : 50).Select(One));
                            break;
                        case AxeMotion.Shuttle:
                        {
                            var (v, r) = AxeMotions.Shuttle(mode, N);
                            TryFirst("shuttle", Designs.Shuttle(_site, old.FirstOrDefault(), v, r).Select(One));
                            break;
                        }
                    }
                    return;
                case "Cones" or "Plaza":
                {
                    int[] table = mode == "Cones" ? Cones.Hazards : Plaza.Hazards;
                    int k = Array.IndexOf(table, N);
                    if (k < 0) return;
                    // The kinds take turns as they did when the table began with levels 4 and 7.
                    k++;
                    // A barrier tipping up on a timer, or a spin; whichever the level has room for.
                    var kinds = new (string, Func<IEnumerable<IReadOnlyList<PropItem>>>)[]
                    {
                        ("barrier", () => Designs.Barrier(_site, 7 + k % 2).Select(One)),
                        ("spinning boom", () => Designs.Boom(_site, speed, around: true).Select(One)),
                        ("spinning sail", () => Designs.Sail(_site, 20, AxeDirection.Left, around: true).Select(One)),
                    };
                    int first = k % 3 == 2 ? 1 : k % 6 == 4 ? 2 : 0;
                    for (int i = 0; i < kinds.Length; i++)
                    {
                        var (what, make) = kinds[(first + i) % kinds.Length];
                        if (TryFirst(what, make(), quiet: i < kinds.Length - 1)) break;
                    }
                    return;
                }
            }
        }

        private static IReadOnlyList<PropItem> One(PropItem p) => new[] { p };

        private bool TryFirst(string what, IEnumerable<IReadOnlyList<PropItem>> candidates, int limit = 400, bool quiet = false)
        {
            int tried = 0;
            string? last = null;
            foreach (var c in candidates)
            {
                if (++tried > limit) break;
                var problem = Problem(c);
                if (problem is null)
                {
                    _props.AddRange(c);
                    foreach (var p in c)
                        if (PropRig.Of(p, mode, N, _site.Layout.SurfaceHeight(p.Position)) is { } rig && p is AxeItem)
                            log.Add($"level {N}: {what} after {tried} tries, gap {GapCheck.Measure(rig, _site.Route).Window:0.0} s");
                    return true;
                }
                last = problem;
            }
            if (!quiet) log.Add($"level {N}: no place for the {what} ({tried} tried; last: {last})");
            return false;
        }

        /// <summary>What is wrong with the level once these props join it, or null.</summary>
        private string? Problem(IReadOnlyList<PropItem> extra)
        {
            var props = new List<PropItem>(_props);
            props.AddRange(extra);
            return ProblemOf(With(props), extra);
        }

        private string? ProblemOf(LevelData candidate, IReadOnlyList<PropItem> extra)
        {
            var layout = LevelLayout.Of(candidate);
            foreach (var i in PropChecks.Check(candidate, mode, layout)) return i.Message;
            foreach (var p in extra)
            {
                var rig = PropRig.Of(p, mode, N, layout.SurfaceHeight(p.Position));
                if (rig is null || p is GateItem or PoleItem) continue;
                var gap = GapCheck.Measure(rig, _site.Route);
                if (gap.Crosses && gap.Window < 2f) return $"a gap of {gap.Window:0.0} s only";
            }
            foreach (var i in LevelValidator.Validate(candidate, mode, file)) return i.Message;
            return null;
        }

        private LevelData With(IReadOnlyList<PropItem> props, IReadOnlyList<RoadItem>? roads = null, IReadOnlyList<ObstacleItem>? obstacles = null) => new(level.Number, level.Start)
        {
            Mode = level.Mode, Line = level.Line, Title = level.Title, Notes = level.Notes,
            Roads = roads ?? _roads, Bends = level.Bends, Decks = level.Decks, Ramps = level.Ramps, Markings = level.Markings,
            Bay = level.Bay, Trigger = level.Trigger, Obstacles = obstacles ?? _obstacles, Props = props, Route = level.Route,
        };

        /// <summary>A crossing if one fits, else a lane beside the route; the roads and lining change with it.</summary>
        private void Traffic(bool crossingOnly)
        {
            int tried = 0;
            string? last = null;
            var plans = TrafficDesigns.Crossings(_site, _roads, _obstacles).Take(240);
            if (!crossingOnly) plans = plans.Concat(TrafficDesigns.Beside(_site, _roads, _obstacles).Take(20));
            foreach (var plan in plans)
            {
                tried++;
                var props = new List<PropItem>(_props) { plan.Lane };
                var candidate = With(props, plan.Roads, plan.Obstacles);
                var problem = ProblemOf(candidate, new PropItem[] { plan.Lane });
                if (problem is null)
                {
                    _roads = plan.Roads;
                    _obstacles = plan.Obstacles;
                    _props.Add(plan.Lane);
                    log.Add($"level {N}: traffic {plan.Kind} after {tried} tries");
                    return;
                }
                last = problem;
            }
            log.Add($"level {N}: no place for {(crossingOnly ? "a crossing" : "traffic")} ({tried} tried; last: {last})");
        }

        // ---- scenery ----------------------------------------------------------------------

        private void Scenery()
        {
            var taken = new List<Footprint>();
            if (level.Bay is { } bay)
                TryFirst("arrow", new[] { One(new ArrowItem(0, bay.Center, 0f, 2.6f, ArrowItem.DefaultSize, 2.6f, 5.6f)) });
            var rnd = new Random(N * 7 + mode.Length);
            // A car board beside a straight stretch, facing the lane.
            if (N % 3 == 1) TryFirst("car board", Beside(3.2f, 0.3f, 3f, rnd).Select(p => One(new BoardItem(0, p.At, p.Yaw, 0f, BoardItem.DefaultSize))), 60);
            // A beacon behind the bay, or else beside the lane.
            if (level.Bay is { } b && N % 2 == 0)
            {
                var f = RouteTracer.Forward(b.Heading);
                var spots = new List<IReadOnlyList<PropItem>>();
                foreach (float d in new[] { 2.2f, 2.8f, 3.5f, 4.5f, 5.5f, 6.5f })
                    foreach (float side in new[] { 0f, 1.6f, -1.6f, 3.2f, -3.2f })
                    {
                        var at = b.Center + f * (0.5f * b.Length + d) + new Vector2(f.Y, -f.X) * side;
                        spots.Add(One(new FlareItem(0, new Vector2(MathF.Round(at.X, 3), MathF.Round(at.Y, 3)), 0f, 2.4f, FlareItem.DefaultSize, N % 6 == 0)));
                    }
                var near = spots.Where(s => _site.FreeGround(new Footprint(s[0].Position, 0.4f, 0.4f, 0f), 0.3f)).ToList();
                foreach (var (at, _) in Beside(1f, 0.4f, 0.4f, rnd))
                    near.Add(One(new FlareItem(0, at, 0f, 2.4f, FlareItem.DefaultSize, N % 6 == 0)));
                TryFirst("beacon", near, 30);
            }
            // A turning sign near the start.
            if (N % 4 == 3) TryFirst("turning sign", Beside(1.2f, 0.3f, 0.3f, rnd, nearStart: true)
                .Select(p => One(new RotatorItem(0, p.At, PropRig.Wrap(p.Yaw - 90f), 1.8f, new Vector3(1.2f, 0.6f, 0.1f), 30f, 0f))), 60);
            // A fan on a mast beside the lane, out of reach.
            if (N % 4 == 1) TryFirst("fan", Beside(2.5f, 1.5f, 1.5f, rnd).Select(p => One(new SpinnerItem(0, p.At, 0f, 2.6f, new Vector3(0.25f, 1.6f, 1.6f), 60))), 60);
            // A blinker on a short post by the bay's entrance.
            if (N % 3 == 2 && level.Bay is { } bb)
            {
                var f = RouteTracer.Forward(bb.Heading);
                var right = new Vector2(f.Y, -f.X);
                var spots = new List<IReadOnlyList<PropItem>>();
                foreach (float d in new[] { 1.2f, 0.8f, 1.8f })
                    foreach (float side in new[] { 1f, -1f })
                    {
                        var at = bb.Center - f * (0.5f * bb.Length) + right * side * (0.5f * bb.Width + d);
                        spots.Add(One(new BlinkerItem(0, new Vector2(MathF.Round(at.X, 3), MathF.Round(at.Y, 3)), 0f, 1.3f, BlinkerItem.DefaultSize)));
                    }
                TryFirst("blinker", spots, 20);
            }
            // A still hurdle on the grass beside the lane.
            if (N % 5 == 2) TryFirst("hurdle", Beside(3f, 0.4f, 3f, rnd).Select(p => One(new HurdleItem(0, p.At, p.Yaw, 0f, HurdleItem.DefaultSize))), 60);
        }

        /// <summary>Free spots beside straight stretches, just beyond whatever lines the road, with the stretch's heading.</summary>
        private IEnumerable<(Vector2 At, float Yaw)> Beside(float gap, float width, float length, Random rnd, bool nearStart = false)
        {
            var spots = new List<(Vector2, float, float)>();
            foreach (var st in _site.Stretches)
                for (float s = 1f; s < st.Length - 1f; s += 1.5f)
                    foreach (int side in new[] { 1, -1 })
                    {
                        var p = st.At(s);
                        float edge = _site.Edge(p, st.Heading, side);
                        foreach (float extra in new[] { 1.2f, 2f, 3f })
                        {
                            var at = p + st.Right * side * (edge + extra + 0.5f * width);
                            var f = new Footprint(at, width, length, st.Heading);
                            if (!_site.FreeGround(f, 0.4f)) continue;
                            float score = nearStart ? st.AlongStart + s : (float)rnd.NextDouble();
                            spots.Add((new Vector2(MathF.Round(at.X, 3), MathF.Round(at.Y, 3)), MathF.Round(PropRig.Wrap(st.Heading), 1), score));
                            break;
                        }
                    }
            spots.Sort((a, b) => a.Item3.CompareTo(b.Item3));
            foreach (var (at, yaw, _) in spots) yield return (at, yaw);
        }
    }

    // Which levels get what, per mode; besides its own traffic levels, every mode tries a crossing in these.
    // Levels 1 to 10 follow the teaching order (Generator/Teaching): the gate or pole level, the
    // hazard level ("Cones", "Plaza"), the traffic level, and level 10 with a bit of each.
    private static readonly int[] Crossings = [10, 14, 18, 22, 26, 30, 34, 36];
    private static class Blocks
    {
        public static readonly int[] Traffic = [9, 13, 17, 21, 25, 29, 33, 38];
        public static readonly int[] Gates = [8, 11, 15, 19, 23, 27, 31, 35];
        public static readonly int[] Poles = [10, 12, 16, 20, 24, 28, 32, 37];
    }

    private static class Cars
    {
        public static readonly int[] Traffic = [9, 13, 17, 21, 25, 29, 33, 38];
        public static readonly int[] Gates = [12, 16, 20, 24, 28, 32, 36];
        public static readonly int[] Poles = [8, 11, 15, 19, 23, 27, 31, 35];
    }

    private static class Cones
    {
        public static readonly int[] Traffic = [9, 12, 17, 20, 24, 29, 35, 39];
        public static readonly int[] Hazards = [8, 10, 13, 16, 19, 22, 25, 28, 31, 34, 37];
        public static readonly int[] Gates = [7, 14, 18, 23, 27, 33];
        public static readonly int[] Poles = [10, 11, 15, 21, 26, 30, 36];
    }

    private static class Plaza
    {
        public static readonly int[] Traffic = [9, 12, 16, 21, 26, 30, 33, 38];
        public static readonly int[] Hazards = [8, 10, 13, 16, 19, 22, 25, 28, 31, 34, 37];
        public static readonly int[] Gates = [10, 11, 15, 20, 24, 29, 35];
        public static readonly int[] Poles = [7, 14, 18, 23, 27, 32];
    }
}
