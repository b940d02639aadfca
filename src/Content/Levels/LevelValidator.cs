/*
 * Measures a laid-out level against geometric rules and the game's tables, and returns the
 * breaches as a list of issues tied to file lines. The public overloads create one private Check
 * per level, whose constructor builds the level's layout of surfaces and solids and whose Run
 * calls the checks in turn. The route is sampled first into a shared list of car poses, which the
 * route check then reads. Checks don't throw on a bad layout or stop one another: they append to
 * one issue list through Fail, so a level can show several problems at once. Positions are Vector2
 * values whose Y component holds the world's z.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// Checks that levels can be played as laid out: the start stands on the road, clear of
/// obstacles, with the heading the game stages it at; the bay and its trigger exist and the stored
/// route reaches them without its swept car touching anything; ramps stand only where the car
/// gets its ramp grip; nothing floats or overlaps; and the drivable area is closed, so leaving
/// it means touching something.
/// </summary>
public static class LevelValidator
{
    /// <summary>All levels lie within this distance of the parking centre along x and z; the mode's scenery stands beyond it.</summary>
    public const float PlayAreaHalfSize = 40f;
    /// <summary>Bays lie at most this far from the parking centre (the origin), so the intro camera shows them.</summary>
    public const float BayReach = 12f;
    public const float MinRampSlope = 6f, MaxRampSlope = 10f;

    /// <summary>
    /// Upper limit in metres between neighbouring route samples. A larger step is faster but lets
    /// the car skip over thin obstacles, and it raises the height change seen between two samples
    /// on a ramp.
    /// </summary>
    private const float SampleStep = 0.25f;
    /// <summary>
    /// Caps the repetitive findings, so that one misplaced piece doesn't bury the rest of the list.
    /// Not every check uses it: the surface and ramp loops report each breach they find.
    /// </summary>
    private const int MaxIssuesPerCheck = 3;

    public static IReadOnlyList<LevelIssue> Validate(LevelSet set, bool requireAllLevels = false)
    {
        var issues = new List<LevelIssue>();
        if (requireAllLevels)
            for (int n = 1; n <= LevelTables.LevelCount; n++)
                if (set.Get(n) is null) issues.Add(new LevelIssue(set.File, 1, n, $"level {n} is missing from the file"));
        foreach (var level in set.Levels) issues.AddRange(Validate(level, set.Mode, set.File));
        return issues;
    }

    /// <summary>
    /// Each call gets a fresh Check because the object gathers samples and issues as it runs.
    /// Running the same one twice would list everything twice.
    /// </summary>
    public static IReadOnlyList<LevelIssue> Validate(LevelData level, string mode, string file) => new Check(level, mode, file).Run();

    private sealed class Check
    {
        private readonly LevelData _level;
        private readonly string _mode;
        private readonly string _file;
        private readonly LevelLayout _layout;
        private readonly List<LevelIssue> _issues = new();
        /// <summary>
        /// Filled by SampleRoute in driving order, and left empty when there are fewer than two
        /// waypoints; the loops over it then do nothing.
        /// </summary>
        private readonly List<Sample> _samples = new();

        public Check(LevelData level, string mode, string file)
        {
            _level = level;
            _mode = mode;
            _file = file;
            _layout = LevelLayout.Of(level);
        }

        /// <summary>
        /// The one way into the issue list: it adds the file and level number, so callers supply
        /// only the line to blame and the text.
        /// </summary>
        private void Fail(int line, string message) => _issues.Add(new LevelIssue(_file, line, _level.Number, message));

        public List<LevelIssue> Run()
        {
            // Must stay ahead of CheckRoute, which would otherwise find no samples and pass any
            // obstacle standing in the way. The order of the others only decides the order of the
            // issues.
            SampleRoute();
            CheckStart();
            CheckBay();
            CheckRoute();
            CheckRamps();
            CheckSolids();
            CheckProps();
            CheckPlayArea();
            CheckClosed();
            return _issues;
        }

        // ---- start ------------------------------------------------------------------------

        private void CheckStart()
        {
            var start = _level.Start;
            // StartHeading throws for an unknown mode or a level outside 1 to 40, so the
            // comparison is skipped for those and the remaining start checks still run.
            if (LevelTables.IsMode(_mode) && _level.Number is >= 1 and <= LevelTables.LevelCount)
            {
                int want = LevelTables.StartHeading(_mode, _level.Number);
                // Comparing through Delta makes equal directions match however they are written:
                // 270 against a table value of -90 differs by -360, which reduces to 0.
                if (MathF.Abs(Delta(start.Heading, want)) > 0.01f)
                    Fail(start.Line, $"the start heading is {F(start.Heading)} but the game stages {_mode} level {_level.Number} at {want}");
            }
            var car = new Footprint(start.Position, CarEnvelope.Width, CarEnvelope.Length, start.Heading);
            if (!OnRoad(car)) Fail(start.Line, $"the start at {P(start.Position)} is off the road: the car there is not wholly on a drivable surface");
            int found = 0;
            foreach (var s in _layout.Solids)
            {
                if (!car.Overlaps(s.Footprint)) continue;
                Fail(start.Line, $"the start overlaps the {s.Label} of line {s.Line}");
                if (++found >= MaxIssuesPerCheck) break;
            }
        }

        // ---- bay and trigger --------------------------------------------------------------

        private void CheckBay()
        {
            if (_level.Bay is not { } bay)
            {
                Fail(_level.Line, "the level has no bay");
                return;
            }
            var bayArea = BayArea(bay);
            // A bay that is too far away or off the road doesn't end the check, so its trigger is
            // still examined. Only a missing bay or trigger returns early, as nothing is left to
            // measure.
            if (bay.Center.Length() > BayReach)
                Fail(bay.Line, $"the bay lies {F(bay.Center.Length())} m from the parking centre (0, 0); at most {F(BayReach)} m keeps it in the intro's view");
            if (!OnRoad(bayArea)) Fail(bay.Line, "the bay is not wholly on a drivable surface");
            if (_level.Trigger is not { } trigger)
            {
                Fail(_level.Line, "the level has no trigger \"LevelComplete\"");
                return;
            }
            if (!bayArea.Encloses(TriggerArea(trigger), 0.01f)) Fail(trigger.Line, "the trigger is not inside the bay's lines");
        }

        private static Footprint BayArea(BayItem bay) => new(bay.Center, bay.Width, bay.Length, bay.Heading);
        private static Footprint TriggerArea(TriggerItem t) => new(t.Center, t.Width, t.Length, t.Yaw);

        // ---- route ------------------------------------------------------------------------

        private readonly record struct Sample(Vector2 Position, float Heading, float Offtrack, int Line, bool Reverse);

        /// <summary>
        /// Turns the waypoints into closely spaced car poses in two passes. The first finds each
        /// segment's distance along the path and its off-tracking angle; the second needs those of
        /// all segments, since a pose is also influenced by bends before and after it.
        /// </summary>
        private void SampleRoute()
        {
            var pts = _level.Waypoints;
            if (pts.Count < 2) return;
            // Cumulative distance and the body's angle off the path on each segment.
            var along = new float[pts.Count];
            var offtrack = new float[pts.Count];
            for (int i = 1; i < pts.Count; i++)
            {
                float d = Vector2.Distance(pts[i - 1].Position, pts[i].Position);
                along[i] = along[i - 1] + d;
                float delta = Delta(pts[i - 1].Heading, pts[i].Heading);
                // Curvature is the turn in radians divided by the distance: 30 degrees over 4 m
                // gives 0.524 / 4 = 0.131 per metre, a radius of about 7.6 m. Two waypoints at
                // practically the same spot count as uncurved, which avoids dividing by zero.
                float k = d > 1e-4f ? MathF.Abs(delta) * MathF.PI / 180f / d : 0f;
                // The body points outwards of its centre's path: against the turn going forward, with it reversing.
                float sign = MathF.Sign(delta) * (pts[i].Reverse ? 1f : -1f);
                // The sine of the angle is the rear axle offset divided by the turn radius.
                // Capping it at 1 matters because Asin returns NaN above that, and a NaN angle
                // would spoil the later comparisons.
                offtrack[i] = sign * MathF.Asin(MathF.Min(1f, CarEnvelope.RearAxleOffset * k)) * 180f / MathF.PI;
            }
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1];
                var b = pts[i];
                float d = along[i] - along[i - 1];
                // Rounding up keeps the spacing at or below SampleStep: 1.1 m gives 4.4, so 5
                // steps of 0.22 m. The minimum of 1 still yields a sample for a zero-length
                // segment and keeps t from dividing by zero.
                int n = Math.Max(1, (int)MathF.Ceiling(d / SampleStep));
                float dh = Delta(a.Heading, b.Heading);
                // The joint between two segments is the last sample of the earlier one, so only
                // the first segment starts at 0. Otherwise each joint would be sampled twice.
                for (int j = i == 1 ? 0 : 1; j <= n; j++)
                {
                    float t = (float)j / n;
                    float s = along[i - 1] + d * t;
                    // The body's angle off the path winds up and dies away over about the distance to the
                    // rear axle as the path bends and straightens: the largest angle nearby, decayed with distance.
                    float off = 0f;
                    // Bends ahead count as well as those behind, so the angle builds up before a
                    // turn begins. Segments more than 6 m away along the path are ignored, as
                    // their share has decayed.
                    for (int k = 1; k < pts.Count; k++)
                    {
                        if (offtrack[k] == 0f || along[k] < s - 6f || along[k - 1] > s + 6f) continue;
                        // The gap is zero while the sample lies within the bend, which gives the
                        // full angle. Beyond either end it decays, and at a gap equal to the rear
                        // axle offset about 37 % is left.
                        float gap = MathF.Max(0f, MathF.Max(along[k - 1] - s, s - along[k]));
                        float angle = offtrack[k] * MathF.Exp(-gap / CarEnvelope.RearAxleOffset);
                        // The strongest influence wins outright instead of being summed, so the
                        // opposite bends of an S-curve don't cancel each other out. The sign is
                        // kept with it.
                        if (MathF.Abs(angle) > MathF.Abs(off)) off = angle;
                    }
                    _samples.Add(new Sample(Vector2.Lerp(a.Position, b.Position, t), a.Heading + dh * t, off, b.Line, b.Reverse));
                }
            }
        }

        private void CheckRoute()
        {
            var route = _level.Route;
            var pts = _level.Waypoints;
            if (route.Count == 0)
            {
                Fail(_level.Line, "the level has no route");
                return;
            }
            // Only the first step is held to this; later ones may reverse freely.
            if (route[0].Reverse) Fail(route[0].Line, "the route must begin by driving forward: the start faces open road");

            // Turns no tighter than the smallest radius.
            int tight = 0;
            for (int i = 1; i < pts.Count && tight < MaxIssuesPerCheck; i++)
            {
                float d = Vector2.Distance(pts[i - 1].Position, pts[i].Position);
                float turn = MathF.Abs(Delta(pts[i - 1].Heading, pts[i].Heading));
                // Nearly straight segments are skipped, which also keeps the division below away
                // from a zero turn.
                if (turn < 0.05f) continue;
                // Treats the segment's straight length as the arc: 2 m with a 30 degree turn gives
                // 2 / 0.524 = 3.8 m. Turning on the spot gives radius 0.
                float radius = d / (turn * MathF.PI / 180f);
                if (radius < CarEnvelope.MinTurnRadius - 0.05f)
                {
                    Fail(pts[i].Line, $"the route turns {F(turn)} degrees within {F(d)} m near {P(pts[i].Position)}: a radius of {F(radius)} m is tighter than {F(CarEnvelope.MinTurnRadius)} m");
                    tight++;
                }
            }

            // The swept car keeps its margin from every solid and stays on the road at one level.
            var hit = new HashSet<Solid>();
            // Each kind of finding has its own count, so a route that is often off the road can
            // still report height jumps and obstacles.
            int offRoad = 0, climbs = 0;
            // Starting from the height under the start position lets the first sample be checked
            // for a jump too.
            float lastHeight = _layout.SurfaceHeight(_level.Start.Position);
            foreach (var s in _samples)
            {
                var car = new Footprint(s.Position, CarEnvelope.Width, CarEnvelope.Length, s.Heading);
                if (offRoad < MaxIssuesPerCheck && !OnRoad(car))
                {
                    Fail(s.Line, $"the route leaves the road near {P(s.Position)}");
                    offRoad++;
                }
                float h = _layout.SurfaceHeight(s.Position);
                // An ordinary ramp stays well below this limit: at 10 degrees a 0.25 m step climbs
                // about 0.044 m. Only a sheer edge between two samples exceeds it.
                if (climbs < MaxIssuesPerCheck && MathF.Abs(h - lastHeight) > 0.2f)
                {
                    Fail(s.Line, $"the route jumps {F(h - lastHeight)} m in height near {P(s.Position)}: a deck is reached by a ramp");
                    climbs++;
                }
                // Updated even after a jump was reported, so one edge gives one issue and not one
                // for every later sample on the deck. It must also stay above the continue below.
                lastHeight = h;
                // Ends only the search for obstacles; the road and height tests above go on for
                // the remaining samples.
                if (hit.Count >= MaxIssuesPerCheck) continue;
                foreach (var solid in _layout.Solids)
                {
                    if (hit.Contains(solid)) continue;
                    if (SweptOverlaps(s, solid.Footprint, CarEnvelope.Margin))
                    {
                        // The car stays near an obstacle for many samples, so remembering it
                        // limits the report to the first sample that comes too close.
                        hit.Add(solid);
                        Fail(solid.Line, $"the {solid.Label} at {P(solid.Position)} stands in the route (step on line {s.Line} passes within {F(CarEnvelope.Margin)} m)");
                        if (hit.Count >= MaxIssuesPerCheck) break;
                    }
                }
            }

            if (_level.Bay is not { } bay) return;
            var end = pts[^1];
            var bayArea = BayArea(bay);
            var last = new Footprint(end.Position, CarEnvelope.Width, CarEnvelope.Length, end.Heading);
            // The final pose may be up to 5 degrees off the bay's heading. Parking the opposite
            // way round differs by 180 degrees and fails.
            if (MathF.Abs(Delta(end.Heading, bay.Heading)) > 5f)
                Fail(route[^1].Line, $"the route ends with the car heading {F(Norm(end.Heading))} but the bay faces {F(Norm(bay.Heading))}");
            if (!bayArea.Encloses(last, 0.05f))
                Fail(route[^1].Line, $"the route ends at {P(end.Position)} with the car not wholly inside the bay's lines");
            if (_level.Trigger is not { } trigger) return;
            var trig = TriggerArea(trigger);
            // Uses the short car because it is the harder case for reaching the trigger: if it
            // overlaps from the final pose, a larger body at the same pose does too.
            var shortCar = new Footprint(end.Position, CarEnvelope.ShortWidth, CarEnvelope.ShortLength, end.Heading);
            if (!shortCar.Overlaps(trig)) Fail(trigger.Line, "a short car at the end of the route does not reach the trigger");
            // Only the first sample that touches the trigger matters, hence the break after it.
            // The car must by then be inside the bay, with 0.15 m of slack, or the level would
            // complete while it is still driving in.
            foreach (var s in _samples)
            {
                var car = new Footprint(s.Position, CarEnvelope.Width, CarEnvelope.Length, s.Heading);
                if (!car.Overlaps(trig)) continue;
                if (!bayArea.Encloses(car, 0.15f))
                    Fail(trigger.Line, $"the car reaches the trigger at {P(s.Position)} before it is inside the bay: the trigger belongs in the far part of the bay");
                break;
            }
        }

        /// <summary>Turns of the body from the path's heading the sweep tries, as fractions of the off-tracking angle (a little overshoot included).</summary>
        private static readonly float[] OfftrackSteps = [0.5f, 1f, -0.25f];

        /// <summary>The car at a route sample, inflated by the margin, with its body turned off the path by up to its off-tracking angle.</summary>
        private static bool SweptOverlaps(in Sample s, in Footprint other, float margin)
        {
            // Half the car's diagonal plus the margin and the other shape's radius gives a cheap
            // circle test, which dismisses distant solids before the costlier rotated boxes are
            // built.
            float reach = 0.5f * MathF.Sqrt(CarEnvelope.Length * CarEnvelope.Length + CarEnvelope.Width * CarEnvelope.Width) + margin + other.Radius;
            if (Vector2.DistanceSquared(s.Position, other.Center) > reach * reach) return false;
            float w = CarEnvelope.Width + 2f * margin, l = CarEnvelope.Length + 2f * margin;
            if (new Footprint(s.Position, w, l, s.Heading).Overlaps(other)) return true;
            // Below half a degree the turned bodies would nearly coincide with the one just
            // tested, so straight stretches cost a single box test.
            if (MathF.Abs(s.Offtrack) < 0.5f) return false;
            // With a heading of 90 and an off-tracking angle of 12, the bodies tried are at 96,
            // 102 and 87 degrees, besides the 90 tested above.
            foreach (float f in OfftrackSteps)
                if (new Footprint(s.Position, w, l, s.Heading + f * s.Offtrack).Overlaps(other)) return true;
            return false;
        }

        /// <summary>
        /// Tests nine points: four corners, the centre and the four edge midpoints, each with 0.05
        /// m of tolerance. Each point may rest on a different surface, so a car can stand across a
        /// seam between two road pieces.
        /// </summary>
        private bool OnRoad(in Footprint f)
        {
            for (int i = 0; i < 4; i++)
                if (!_layout.OnSurface(f.Corner(i), 0.05f)) return false;
            if (!_layout.OnSurface(f.Center, 0.05f)) return false;
            // Edge midpoints catch a car straddling a gap between two surfaces.
            if (!_layout.OnSurface(f.ToWorld(f.HalfWidth, 0f), 0.05f) || !_layout.OnSurface(f.ToWorld(-f.HalfWidth, 0f), 0.05f)) return false;
            if (!_layout.OnSurface(f.ToWorld(0f, f.HalfLength), 0.05f) || !_layout.OnSurface(f.ToWorld(0f, -f.HalfLength), 0.05f)) return false;
            return true;
        }

        // ---- ramps ------------------------------------------------------------------------

        private void CheckRamps()
        {
            // The mode is tested first and an unknown one counts as not allowing ramps, so each
            // ramp and deck in such a level is reported.
            bool allowed = LevelTables.IsMode(_mode) && LevelTables.RampsAllowed(_mode, _level.Number);
            foreach (var r in _level.Ramps)
            {
                if (!allowed)
                    Fail(r.Line, $"{_mode} level {_level.Number} may have no ramp: the car gets its ramp grip only in Plaza, Cars from level 11 and Blocks from level 34");
                // Both limits are inclusive, with 0.01 degrees of slack for rounding: 10.005
                // passes and 10.02 doesn't.
                if (r.Slope < MinRampSlope - 0.01f || r.Slope > MaxRampSlope + 0.01f)
                    Fail(r.Line, $"the ramp's slope is {F(r.Slope)} degrees; ramps slope {F(MinRampSlope)} to {F(MaxRampSlope)} degrees");
                var area = new Footprint(r.Center, r.Width, r.Length, r.Yaw);
                // The two ends are told apart by the sign along the ramp's length: -1 is the back
                // at FromHeight, 1 the front at ToHeight.
                CheckRampEnd(r, area, r.FromHeight, -1f);
                CheckRampEnd(r, area, r.ToHeight, 1f);
            }
            foreach (var d in _level.Decks)
            {
                if (!allowed)
                    Fail(d.Line, $"{_mode} level {_level.Number} may have no raised deck: it would need a ramp, and ramps belong only where the car gets its ramp grip");
            }
        }

        private void CheckRampEnd(RampItem r, in Footprint area, float height, float side)
        {
            // An end at ground level needs no deck to lead onto.
            if (height <= 0.01f) return;
            for (int i = -1; i <= 1; i++)
            {
                // Probes three points 0.15 m beyond the end, across the middle half of the width.
                // A ramp 4 m wide and 6 m long is probed 3.15 m from its centre, at -1, 0 and 1 m
                // sideways.
                var p = area.ToWorld(i * 0.5f * area.HalfWidth, side * (area.HalfLength + 0.15f));
                bool met = false;
                foreach (var d in _level.Decks)
                    if (MathF.Abs(d.Height - height) < 0.05f && new Footprint(d.Center, d.Width, d.Length, d.Yaw).Contains(p)) met = true;
                // Every probe needs a deck at the right height, though not the same one. The first
                // miss reports the end and returns, so an end gives at most one issue.
                if (met) continue;
                Fail(r.Line, $"the ramp's {(side > 0 ? "front" : "back")} end at {F(height)} m meets no deck of that height");
                return;
            }
        }

        // ---- solids -----------------------------------------------------------------------

        private void CheckSolids()
        {
            // Only obstacles and props are examined here; solids from other sources are left out
            // of the support and overlap tests.
            var placed = new List<Solid>();
            foreach (var s in _layout.Solids)
                if (s.Source is SolidSource.Obstacle or SolidSource.Prop) placed.Add(s);

            // The overlap count is shared by decks, ramps and pairs of solids, so three hits on
            // decks leave no room for the other two kinds.
            int floating = 0, overlaps = 0;
            foreach (var s in placed)
            {
                float support = _layout.SurfaceHeight(s.Position);
                if (floating < MaxIssuesPerCheck && MathF.Abs(s.Base - support) > 0.05f)
                {
                    Fail(s.Line, s.Base > support
                        ? $"the {s.Label} at {P(s.Position)} floats {F(s.Base - support)} m above what is under it"
                        : $"the {s.Label} at {P(s.Position)} is sunk {F(support - s.Base)} m into the surface under it");
                    floating++;
                }
                foreach (var d in _level.Decks)
                {
                    // A solid based at the deck's height, less 0.05 m, stands on it and isn't in
                    // its way; only lower ones can run into it.
                    if (overlaps >= MaxIssuesPerCheck || s.Base >= d.Height - 0.05f) continue;
                    if (s.Footprint.Overlaps(new Footprint(d.Center, d.Width, d.Length, d.Yaw), 0.01f))
                    {
                        Fail(s.Line, $"the {s.Label} at {P(s.Position)} runs into the deck of line {d.Line}");
                        overlaps++;
                    }
                }
                foreach (var r in _level.Ramps)
                {
                    if (overlaps >= MaxIssuesPerCheck || s.Base >= MathF.Max(r.FromHeight, r.ToHeight) - 0.05f) continue;
                    var area = new Footprint(r.Center, r.Width, r.Length, r.Yaw);
                    // A solid whose centre is on the ramp and whose base matches the surface there
                    // is standing on the slope. Without this exception it would count as running
                    // into the ramp, because its base is below the ramp's top.
                    if (area.Contains(s.Position) && MathF.Abs(s.Base - support) <= 0.05f) continue;
                    if (s.Footprint.Overlaps(area, 0.01f))
                    {
                        Fail(s.Line, $"the {s.Label} at {P(s.Position)} runs into the ramp of line {r.Line}");
                        overlaps++;
                    }
                }
            }

            // Obstacles must not intersect each other (touching is fine).
            var grid = new Dictionary<(int, int), List<int>>();
            // Each solid is entered in every 4 m cell its bounds touch, and only solids sharing a
            // cell are compared, which avoids testing each against all others. Bounds from x = 3
            // to 5 fall in cells 0 and 1.
            for (int i = 0; i < placed.Count; i++)
            {
                var (min, max) = placed[i].Footprint.Bounds();
                for (int gx = Cell(min.X); gx <= Cell(max.X); gx++)
                    for (int gz = Cell(min.Y); gz <= Cell(max.Y); gz++)
                    {
                        if (!grid.TryGetValue((gx, gz), out var list)) grid[(gx, gz)] = list = new List<int>();
                        list.Add(i);
                    }
            }
            // Holds pairs already examined, whether or not they overlapped, since large neighbours
            // can share several cells. Indices enter each list in rising order, so a pair has the
            // same key in every cell.
            var reported = new HashSet<(int, int)>();
            foreach (var list in grid.Values)
            {
                for (int a = 0; a < list.Count; a++)
                    for (int b = a + 1; b < list.Count; b++)
                    {
                        int i = list[a], j = list[b];
                        if (overlaps >= MaxIssuesPerCheck || !reported.Add((i, j))) continue;
                        var si = placed[i];
                        var sj = placed[j];
                        // Solids stacked on one another are fine: a base at 1 m on a top at 1 m
                        // passes, with 0.01 m of slack. Only when their height ranges cross are
                        // the footprints compared.
                        if (si.Base >= sj.Top - 0.01f || sj.Base >= si.Top - 0.01f) continue;
                        if (!si.Footprint.Overlaps(sj.Footprint, 0.02f)) continue;
                        Fail(sj.Line, $"the {sj.Label} at {P(sj.Position)} overlaps the {si.Label} of line {si.Line}");
                        overlaps++;
                    }
            }
        }

        /// <summary>
        /// Floor keeps the cells 4 m wide on both sides of zero: -1 falls in cell -1, where a plain
        /// cast would put it in cell 0 with +1.
        /// </summary>
        private static int Cell(float v) => (int)MathF.Floor(v / 4f);

        // ---- props ------------------------------------------------------------------------

        private void CheckProps()
        {
            foreach (var p in _level.Props)
            {
                // A pole's height is its pivot's; the others stand on what is under them.
                if (p is GateItem or BoardItem or HurdleItem or TrafficItem)
                {
                    float support = _layout.SurfaceHeight(p.Position);
                    if (MathF.Abs(p.Base - support) > 0.05f)
                        Fail(p.Line, $"the {Name(p)} at {P(p.Position)} {(p.Base > support ? "floats above" : "is sunk into")} what is under it");
                }
            }
            // Findings from the prop checks are filed again through Fail, so they carry this file
            // and level number.
            foreach (var issue in PropChecks.Check(_level, _mode, _layout)) Fail(issue.Line, issue.Message);
            // Every moving hazard the route meets leaves a moment to drive through it.
            var route = PropChecks.Sample(_level, _layout);
            foreach (var p in _level.Props)
            {
                // Axes for which no rig can be made are passed over; the others are timed against
                // the same route samples, which are separate from the car poses in _samples.
                if (p is not AxeItem axe || PropRig.Of(axe, _mode, _level.Number, _layout.SurfaceHeight(axe.Position)) is not { } rig) continue;
                if (rig.Motion == AxeMotion.Shuttle && axe.Target is null) continue; // reported above
                var gap = GapCheck.Measure(rig, route);
                // An axe the route never crosses is no hazard, so its window isn't judged.
                if (gap.Crosses && gap.Window < GapCheck.FairWindow)
                    Fail(p.Line, $"the axe at {P(p.Position)} leaves no fair gap: driving through at {F(GapCheck.Speed)} m/s, the best moment to set off lasts {F(gap.Window)} s (at least {F(GapCheck.FairWindow)} s needed)");
            }
        }

        /// <summary>
        /// Builds the word used in messages from the class name, so GateItem becomes "gate".
        /// Renaming a prop class changes the text of its issues.
        /// </summary>
        private static string Name(PropItem p) => p.GetType().Name.Replace("Item", "").ToLowerInvariant();

        // ---- play area and enclosure ------------------------------------------------------

        private void CheckPlayArea()
        {
            foreach (var s in _layout.Surfaces)
            {
                // The bounds are axis-aligned, so testing their two extreme corners covers the
                // whole shape, even when it is rotated.
                var (min, max) = s.Bounds();
                if (Outside(min) || Outside(max))
                    Fail(s.Line, $"the {s.Kind.ToString().ToLowerInvariant()} reaches outside the play area (±{F(PlayAreaHalfSize)} m around the parking centre)");
            }
            foreach (var s in _layout.Solids)
            {
                var (min, max) = s.Footprint.Bounds();
                if (!Outside(min) && !Outside(max)) continue;
                Fail(s.Line, $"the {s.Label} at {P(s.Position)} stands outside the play area (±{F(PlayAreaHalfSize)} m around the parking centre)");
                // Stops at the first stray solid, while surfaces and props are reported one by
                // one.
                break;
            }
            foreach (var p in _level.Props)
                if (Outside(p.Position)) Fail(p.Line, $"the {Name(p)} at {P(p.Position)} stands outside the play area");
        }

        private static bool Outside(Vector2 p) => MathF.Abs(p.X) > PlayAreaHalfSize + 0.01f || MathF.Abs(p.Y) > PlayAreaHalfSize + 0.01f;

        /// <summary>
        /// Floods the ground from the start with a disc as wide as the car: wherever the disc can go
        /// without touching a solid, a car could go. Reaching ground well away from every surface
        /// means the drivable area has a gap in its lining.
        /// </summary>
        private void CheckClosed()
        {
            // The grid reaches 3 m past the play area on each side, so half is 43 and n is 86 /
            // 0.25 = 344 cells. The disc is a radius; leak is how far from a surface a cell may
            // lie before it counts as outside.
            const float cell = 0.25f, half = PlayAreaHalfSize + 3f, disc = 0.95f, leak = 1.5f;
            int n = (int)MathF.Ceiling(2f * half / cell);
            var blocked = new bool[n * n];
            foreach (var s in _layout.Solids)
            {
                // The grown bounds only narrow down which cells to visit, clamped to the grid. The
                // distance test then decides, so cells near a grown box's corners can stay free.
                var grown = s.Footprint.Inflated(disc);
                var (min, max) = grown.Bounds();
                int x0 = Math.Max(0, (int)((min.X + half) / cell)), x1 = Math.Min(n - 1, (int)((max.X + half) / cell));
                int z0 = Math.Max(0, (int)((min.Y + half) / cell)), z1 = Math.Min(n - 1, (int)((max.Y + half) / cell));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        if (!blocked[z * n + x] && s.Footprint.DistanceTo(CellCenter(x, z)) < disc) blocked[z * n + x] = true;
            }
            Vector2 CellCenter(int x, int z) => new(-half + (x + 0.5f) * cell, -half + (z + 0.5f) * cell);

            int sx = (int)((_level.Start.Position.X + half) / cell), sz = (int)((_level.Start.Position.Y + half) / cell);
            // With the start off the grid or too close to a solid there is nowhere to flood from,
            // so no verdict is given.
            if (sx < 0 || sz < 0 || sx >= n || sz >= n || blocked[sz * n + sx]) return;
            var seen = new bool[n * n];
            var queue = new Queue<int>();
            queue.Enqueue(sz * n + sx);
            seen[sz * n + sx] = true;
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                int x = c % n, z = c / n;
                var p = CellCenter(x, z);
                // The border test must come before the visits below, because Visit doesn't check
                // its indices. Returning here guarantees that all four neighbours exist, and also
                // limits the check to one issue.
                if (x == 0 || z == 0 || x == n - 1 || z == n - 1 || !_layout.OnSurface(p, leak))
                {
                    Fail(_level.Line, $"the drivable area is open near {P(p)}: a car can leave it there without touching anything");
                    return;
                }
                Visit(x + 1, z); Visit(x - 1, z); Visit(x, z + 1); Visit(x, z - 1);
            }

            // Cells are marked when queued, not when taken out, so none enters the queue twice and
            // the flood ends after at most n * n cells.
            void Visit(int x, int z)
            {
                int i = z * n + x;
                if (seen[i] || blocked[i]) return;
                seen[i] = true;
                queue.Enqueue(i);
            }
        }

        // ---- helpers ----------------------------------------------------------------------

        private static float Delta(float a, float b)
        {
            // Gives the shortest signed turn from a to b, between -180 and 180. From 170 to -170
            // the difference is -340, which the last correction turns into 20.
            float d = (b - a) % 360f;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            return d;
        }

        /// <summary>
        /// Brings a heading into the range above -180 up to 180, so 270 prints as -90 and -180 as
        /// 180. It serves the messages; comparisons go through Delta.
        /// </summary>
        private static float Norm(float a)
        {
            a %= 360f;
            if (a > 180f) a -= 360f;
            if (a <= -180f) a += 360f;
            return a;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine. Trailing zeros
        /// are dropped, so 3.5 prints as "3.5" and 12 as "12".
        /// </summary>
        private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
        private static string P(Vector2 p) => $"({F(p.X)}, {F(p.Y)})";
    }
}
