using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// Lays out one level from pieces: lanes, bends, S-bends, U-turns, slaloms, ramps and decks, side
/// pockets for moving hazards, and a final manoeuvre into the bay (straight in, turning in,
/// reversing in, parallel parking, or a three-point turn back to a bay behind the start).
/// </summary>
internal sealed class Designer
{
    public Designer(string mode, int level, Random rng, Vector2 start)
    {
        Mode = mode;
        Level = level;
        Rng = rng;
        Theme = new Theme(mode);
        float d = (level - 1) / 39f;
        Difficulty = d;
        LaneWidth = Jitter(7.2f - 2.2f * d, 0.3f);
        Radius = Jitter(8.5f - 3.0f * d, 0.4f);
        BayWidth = MathF.Round(3.3f - 0.6f * d, 1);
        C = new Course(start, LevelTables.StartHeading(mode, level), MathF.Round(LaneWidth, 1));
    }

    public string Mode { get; }
    public int Level { get; }
    public Random Rng { get; }
    public Theme Theme { get; }
    public float Difficulty { get; }
    public float LaneWidth { get; set; }
    public float Radius { get; set; }
    public float BayWidth { get; set; }
    public Course C { get; }
    /// <summary>Areas around the bay, lined with the theme's bay obstacles.</summary>
    public List<Footprint> BayZones { get; } = new();
    /// <summary>The bay's slot, whose side edges carry the theme's bay-side lining.</summary>
    public List<Footprint> Slots { get; } = new();
    /// <summary>Obstacles placed by the pieces themselves (islands, parked cars by a parallel bay).</summary>
    public List<Footprint> Placed { get; } = new();
    public List<string> Features { get; } = new();
    /// <summary>The level's title when the plan names it (the teaching levels); else it comes from the last feature.</summary>
    public string? Title { get; set; }

    public float R => MathF.Max(CarEnvelope.MinTurnRadius + 0.5f, Radius);

    /// <summary>The side (1 right, −1 left) a turn should take to keep the level compact: towards the middle of what is laid so far, most of the time.</summary>
    public int CompactSide(float turn)
    {
        if (Rng.NextDouble() < 0.2) return Rng.Next(2) == 0 ? 1 : -1;
        var min = C.Start;
        var max = C.Start;
        foreach (var (a, b, _) in C.Spine)
        {
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }
        var toMiddle = 0.5f * (min + max) - C.Pos;
        float right = Vector2.Dot(Course.Dir(C.Heading + MathF.Abs(turn)), toMiddle);
        float left = Vector2.Dot(Course.Dir(C.Heading - MathF.Abs(turn)), toMiddle);
        if (MathF.Abs(right - left) < 0.5f) return Rng.Next(2) == 0 ? 1 : -1;
        return right > left ? 1 : -1;
    }

    /// <summary>Road behind the start, so the whole car stands on it.</summary>
    public void LeadIn(float length = 3.6f) => C.Area(0f, -0.5f * length, C.Width, length);

    private float Jitter(float v, float by) => v + by * (2f * (float)Rng.NextDouble() - 1f);

    // ---- pieces -------------------------------------------------------------------------

    public void Lane(float length) => C.Straight(MathF.Round(length, 1));

    public void Bend(float turn) => C.Turn(turn, MathF.Round(R, 1), BendWidth);

    private float BendWidth => MathF.Round(C.Width + 1.2f, 1);

    public void SBend(float turn, float between)
    {
        Bend(turn);
        if (between > 0) Lane(between);
        Bend(-turn);
        Features.Add("S-bend");
    }

    public void UTurn(int side)
    {
        float r = MathF.Max(R, 0.5f * BendWidth + 3.2f);
        C.Turn(180f * side, MathF.Round(r, 1), BendWidth);
        Features.Add("U-turn");
    }

    /// <summary>A weave between islands that stand in from alternate sides; <paramref name="waves"/> is odd, so the route comes back to the lane's centre line.</summary>
    public void Slalom(int waves, float theta, float radius, float clear)
    {
        float a = radius * (1f - MathF.Cos(theta * MathF.PI / 180f));
        float half = 2f * radius * MathF.Sin(theta * MathF.PI / 180f);
        float room = CarEnvelope.Width * 0.5f + CarEnvelope.Margin + 1.1f;
        float width = MathF.Round(2f * a + 2f * room, 1);
        const float lead = 2f;
        float length = MathF.Round(half * (waves + 1) + 2f * lead, 2);
        float side = Rng.Next(2) == 0 ? 1f : -1f;
        var origin = C.Pos;
        float h = C.Heading;
        C.Area(side * a, 0.5f * length, width, length);
        C.Drive(lead);
        C.DriveTurn(side * theta, radius);
        for (int i = 0; i < waves; i++)
        {
            C.DriveTurn(-side * 2f * theta * (i % 2 == 0 ? 1f : -1f), radius);
            float along = lead + half * (i + 1);
            // At each extreme of the weave an island stands in from the far side.
            if (i % 2 == 0) AddIsland(origin, h, along, side * (a - 0.5f * width), side * (2f * a - clear));
            else AddIsland(origin, h, along, side * (a + 0.5f * width), side * clear);
        }
        C.DriveTurn(side * theta * (waves % 2 == 1 ? 1f : -1f), radius);
        C.Drive(lead);
        Features.Add(waves == 1 ? "chicane" : "slalom");
    }

    private void AddIsland(Vector2 origin, float heading, float along, float fromAcross, float toAcross)
    {
        var right = Course.RightOf(heading);
        var fwd = Course.Dir(heading);
        var kind = Theme.Island;
        var size = ObstacleDefaults.Size(kind);
        float inset = 0.15f + 0.5f * size.X;
        float dir = MathF.Sign(toAcross - fromAcross);
        float a0 = fromAcross + dir * inset, a1 = toAcross - dir * 0.5f * size.X;
        if ((a1 - a0) * dir < 0.2f) return;
        var p0 = origin + right * a0 + fwd * along;
        var p1 = origin + right * a1 + fwd * along;
        float step = kind == ObstacleKind.Cone ? 0.9f : size.X + 0.3f;
        var row = EvenRow(kind, p0, p1, step);
        C.Obstacles.Add(row);
        var tmp = new List<Solid>();
        LevelLayout.Expand(row, tmp);
        foreach (var s in tmp) Placed.Add(s.Footprint);
    }

    /// <summary>A lane with a side pocket where a moving hazard turns or shuttles, out of the route's reach.</summary>
    public void PocketWithAxe(float laneBefore, AxeItem template, bool shuttle)
    {
        float side = Rng.Next(2) == 0 ? 1f : -1f;
        float reach = template.Reach;
        float pocketDepth = MathF.Round(reach + 1.8f, 1);
        float shuttleLen = shuttle ? 6f : 0f;
        float pocketLen = MathF.Round(2f * reach + 1.5f + shuttleLen, 1);
        Lane(laneBefore);
        float len = pocketLen + 4f;
        C.Area(side * (0.5f * C.Width + 0.5f * pocketDepth), 0.5f * len, pocketDepth, pocketLen);
        var axePos = C.At(side * (0.5f * C.Width + CarEnvelope.Margin + 0.75f + reach), 0.5f * len - 0.5f * shuttleLen);
        var target = shuttle ? C.At(side * (0.5f * C.Width + CarEnvelope.Margin + 0.75f + reach), 0.5f * len + 0.5f * shuttleLen) : (Vector2?)null;
        C.Props.Add(template with { Position = R3(axePos), Yaw = MathF.Round(C.Heading < 0 ? C.Heading + 360f : C.Heading, 1) % 360f, Target = target is { } t ? R3(t) : null });
        Lane(len);
        Features.Add(shuttle ? "shuttling hazard" : "moving hazard");
    }

    public void RampUpAndDown(float height, float slope, float deckLength)
    {
        C.Ramp(height, slope);
        C.Straight(MathF.Round(deckLength, 1));
        C.Ramp(-height, slope);
        Features.Add("ramp over a deck");
    }

    // ---- endings ------------------------------------------------------------------------

    private const float BayLength = 6f;
    private float SlotWidth => BayWidth + 0.9f;

    /// <summary>Straight on into a slot at the end of the lane.</summary>
    public void EndStraightIn()
    {
        float len = BayLength + 0.5f;
        var slot = C.Area(0f, 0.5f * len, SlotWidth, len);
        Slots.Add(new Footprint(slot.Center, slot.Width, slot.Length, slot.Yaw));
        var center = C.At(0f, 0.5f * BayLength);
        C.PlaceBay(R3(center), C.Heading, BayWidth, BayLength, false, Theme.BayColour);
        C.Drive(BayLength - 2.7f);
        BayZones.Add(new Footprint(center, 10f, 12f, C.Heading));
        Features.Add("straight into the bay");
    }

    /// <summary>Moves the car sideways by <paramref name="lateral"/> metres (positive: right) in an S of two arcs; returns the distance it covers.</summary>
    public float Shift(float lateral, float radius)
    {
        if (MathF.Abs(lateral) < 0.05f) return 0f;
        float theta = MathF.Acos(1f - MathF.Abs(lateral) / (2f * radius)) * 180f / MathF.PI;
        float side = MathF.Sign(lateral);
        C.DriveTurn(side * theta, radius);
        C.DriveTurn(-side * theta, radius);
        return 2f * radius * MathF.Sin(theta * MathF.PI / 180f);
    }

    public static float ShiftLength(float lateral, float radius)
    {
        if (MathF.Abs(lateral) < 0.05f) return 0f;
        float theta = MathF.Acos(1f - MathF.Abs(lateral) / (2f * radius));
        return 2f * radius * MathF.Sin(theta);
    }

    /// <summary>
    /// An aisle with the bay on one side. The car keeps to the far side of the aisle, then turns
    /// in forwards, or drives past and reverses in.
    /// </summary>
    public void EndSideSlot(int side, bool reverse, float aisleWidth, float before)
    {
        C.Width = MathF.Round(aisleWidth, 1);
        // Turning into a bay takes the tightest turn the route allows, so the car is straight before the lines.
        float rt = CarEnvelope.MinTurnRadius + 0.6f;
        // Room on the far side for the front corner, which swings out as the car turns in.
        float away = MathF.Round(0.5f * C.Width - CarEnvelope.Width * 0.5f - CarEnvelope.Margin - 1.3f, 2);
        const float shiftRadius = 8f;
        float shiftLen = ShiftLength(away, shiftRadius);
        float zb = before + shiftLen + rt;
        float aisleLen = reverse ? zb + rt + 3.6f : zb + 0.5f * SlotWidth + 3.5f;
        var origin = C.Pos;
        float h = C.Heading;
        var right = Course.RightOf(h);
        var fwd = Course.Dir(h);
        C.Straight(MathF.Round(aisleLen, 1), drive: false);
        float slotLen = BayLength + 0.5f;
        var slotCenter = origin + right * (side * (0.5f * C.Width + 0.5f * slotLen)) + fwd * zb;
        C.Roads.Add(new RoadItem(0, R3(slotCenter), slotLen, SlotWidth, h));
        Slots.Add(new Footprint(slotCenter, slotLen, SlotWidth, h));
        var bayCenter = origin + right * (side * (0.5f * C.Width + 0.5f * BayLength)) + fwd * zb;
        C.Pos = origin;
        C.Heading = h;
        float into = 0.5f * C.Width + BayLength - 2.7f - (rt - away);
        C.Drive(before);
        Shift(-side * away, shiftRadius);
        if (!reverse)
        {
            C.DriveTurn(side * 90f, rt);
            C.Drive(MathF.Round(into, 2));
            C.PlaceBay(R3(bayCenter), h + side * 90f, BayWidth, BayLength, false, Theme.BayColour);
        }
        else
        {
            C.Drive(2f * rt);
            C.BackTurn(-side * 90f, rt);
            C.Back(MathF.Round(into, 2));
            C.PlaceBay(R3(bayCenter), h - side * 90f, BayWidth, BayLength, true, Theme.BayColour);
        }
        BayZones.Add(new Footprint(bayCenter, 14f, 14f, h));
        Features.Add(reverse ? "reversing into a side bay" : "turning into a side bay");
    }

    /// <summary>
    /// The lane ends at a T: the car turns forward into one arm, then reverses straight back along
    /// it, across the junction, into the bay at the end of the other arm.
    /// </summary>
    public void EndReverseStraight(int side, float before, float arm)
    {
        Lane(before);
        float r = MathF.Round(R, 1);
        C.Turn(side * 90f, r, BendWidth);
        // The arm runs on past where the car stops, so its front stays on the road.
        var arcEnd = C.Pos;
        C.Straight(MathF.Round(arm + 3.6f, 1), drive: false);
        C.Pos = arcEnd;
        C.Drive(MathF.Round(arm, 1));
        float h = C.Heading;
        var f = Course.Dir(h);
        // The other arm reaches from the bend's end back across the lane's line and 3 m beyond it.
        float back = MathF.Round(r + 3f, 1);
        C.Roads.Add(new RoadItem(0, R3(arcEnd - f * (0.5f * back)), C.Width, back, h));
        C.Spine.Add((arcEnd, arcEnd - f * back, C.Width));
        float slotLen = BayLength + 0.5f;
        var slotCenter = arcEnd - f * (back + 0.5f * slotLen);
        C.Roads.Add(new RoadItem(0, R3(slotCenter), SlotWidth, slotLen, h));
        Slots.Add(new Footprint(slotCenter, SlotWidth, slotLen, h));
        var bayCenter = arcEnd - f * (back + 0.5f * BayLength);
        C.Back(MathF.Round(arm, 1) + back + BayLength - 2.7f);
        C.PlaceBay(R3(bayCenter), h, BayWidth, BayLength, true, Theme.BayColour);
        BayZones.Add(new Footprint(bayCenter, 10f, 12f, h));
        Features.Add("reversing straight back into the bay");
    }

    /// <summary>
    /// A parking strip along the aisle with a gap between two guards: drive past the gap, reverse
    /// into it in an S, and back up straight the last metre and a half to the trigger at the rear.
    /// </summary>
    public void EndParallel(int side, float aisleWidth, float before, float gap)
    {
        C.Width = MathF.Round(aisleWidth, 1);
        float stripW = BayWidth + 1.0f;
        const float shiftRadius = 8f, settle = 1.5f;
        float toward = MathF.Round(0.5f * C.Width - 2.1f, 2);
        float shiftLen = ShiftLength(toward, shiftRadius);
        float stripOffset = 0.5f * C.Width + 0.5f * stripW;
        float lateral = stripOffset - toward;
        float r = MathF.Max(R, 6f);
        float theta = MathF.Acos(1f - lateral / (2f * r)) * 180f / MathF.PI;
        float back = 2f * r * MathF.Sin(theta * MathF.PI / 180f);
        float bayLen = MathF.Round(gap, 1);
        var guard = Theme.ParallelGuard;
        float guardLen = guard == ObstacleKind.Parked ? 4.5f : 1.0f;
        float zb = before + shiftLen + 0.5f * bayLen + guardLen + 0.6f;
        float endOffset = -(0.5f * bayLen - 2.7f);          // final centre relative to the bay centre: rear near the back line
        float sEnd = zb + endOffset + settle;
        float z1 = sEnd + back;
        float aisleLen = z1 + 3.6f;
        float stripLen = bayLen + 2f * (guardLen + 0.6f) + 0.4f;
        var origin = C.Pos;
        float h = C.Heading;
        var right = Course.RightOf(h);
        var fwd = Course.Dir(h);
        C.Straight(MathF.Round(aisleLen, 1), drive: false);
        var stripCenter = origin + right * (side * stripOffset) + fwd * zb;
        C.Roads.Add(new RoadItem(0, R3(stripCenter), MathF.Round(stripW, 2), MathF.Round(stripLen, 2), h));
        // Guards in front of and behind the gap.
        foreach (float s in new[] { -1f, 1f })
        {
            var p = stripCenter + fwd * (s * (0.5f * bayLen + 0.3f + 0.5f * guardLen));
            if (guard == ObstacleKind.Parked)
                C.Obstacles.Add(new SingleObstacle(0, guard, new ObstacleLook(null, 0f, Theme.PaintFor(guard, Rng)), R3(p), Norm180(h)));
            else
            {
                // From the kerb side to half a metre short of the aisle.
                var a = p + right * (side * (0.5f * stripW - 0.3f));
                var b = p - right * (side * (0.5f * stripW - 0.8f));
                C.Obstacles.Add(EvenRow(guard, a, b, guard == ObstacleKind.Cone ? 0.8f : 1.3f));
            }
            var tmp = new List<Solid>();
            LevelLayout.Expand(C.Obstacles[^1], tmp);
            foreach (var sld in tmp) Placed.Add(sld.Footprint);
        }
        C.Pos = origin;
        C.Heading = h;
        C.Drive(MathF.Round(before, 2));
        Shift(side * toward, shiftRadius);
        C.Drive(MathF.Round(z1 - before - shiftLen, 2));
        C.BackTurn(-side * theta, r);
        C.BackTurn(side * theta, r);
        C.Back(settle);
        C.PlaceBay(R3(stripCenter), h, BayWidth, bayLen, true, Theme.BayColour);
        BayZones.Add(new Footprint(stripCenter, 8f, stripLen + 2f, h));
        Slots.Add(new Footprint(stripCenter, stripW, stripLen, h));
        Features.Add("parallel parking");
    }

    /// <summary>
    /// The bay lies behind the start: drive on to a dead-end pad, turn round in three moves
    /// (forward, reverse, forward), drive back past the start and into the bay.
    /// </summary>
    public void ThreePointTurnBack(float ahead, float behind, int side)
    {
        var start = C.Pos;
        float h = C.Heading;
        var fwd = Course.Dir(h);
        // Lane behind the start, ending in the bay's slot.
        C.Roads.Add(new RoadItem(0, R3(start - fwd * (0.5f * behind)), C.Width, MathF.Round(behind, 2), h));
        float slotLen = BayLength + 0.5f;
        var slotCenter = start - fwd * (behind + 0.5f * slotLen);
        C.Roads.Add(new RoadItem(0, R3(slotCenter), SlotWidth, slotLen, h));
        Slots.Add(new Footprint(slotCenter, SlotWidth, slotLen, h));
        var bayCenter = start - fwd * (behind + 0.5f * BayLength);
        C.Straight(MathF.Round(ahead, 1));
        // The pad: the car swings to one side, backs round and drives out the way it came.
        float r = MathF.Round(R, 1);
        var padOrigin = C.Pos;
        var routeFrom = C.Route.Count;
        C.DriveTurn(-side * 90f, r);
        C.BackTurn(-side * 90f, r);
        // Back on the lane's centre line, facing the start.
        var padRoute = new LevelData(0, new StartItem(0, padOrigin, h)) { Route = C.Route.GetRange(routeFrom, C.Route.Count - routeFrom) };
        var (min, max) = SweptBox(padRoute, padOrigin, h);
        float m = CarEnvelope.Margin + 0.45f;
        var rightV = Course.RightOf(h);
        float across0 = min.X - m, across1 = max.X + m, along0 = 0f, along1 = max.Y + m;
        var padCenter = padOrigin + rightV * (0.5f * (across0 + across1)) + fwd * (0.5f * (along0 + along1));
        C.Roads.Add(new RoadItem(0, R3(padCenter), MathF.Round(across1 - across0, 2), MathF.Round(along1 - along0, 2), h));
        float home = Vector2.Distance(C.Pos, start);
        C.Drive(MathF.Round(home + behind + BayLength - 2.7f, 2));
        C.PlaceBay(R3(bayCenter), h + 180f, BayWidth, BayLength, false, Theme.BayColour);
        BayZones.Add(new Footprint(bayCenter, 10f, 12f, h));
        Features.Add("three-point turn");
    }

    /// <summary>The box the car sweeps along a piece of route, in the frame of its first pose (x across, y along).</summary>
    private static (Vector2 Min, Vector2 Max) SweptBox(LevelData route, Vector2 origin, float heading)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var frame = new Footprint(origin, 1f, 1f, heading);
        foreach (var p in route.Waypoints)
            foreach (float off in new[] { 0f, 16f, -16f })
            {
                var car = new Footprint(p.Position, CarEnvelope.Width, CarEnvelope.Length, p.Heading + off);
                for (int i = 0; i < 4; i++)
                {
                    var l = frame.ToLocal(car.Corner(i));
                    min = Vector2.Min(min, l);
                    max = Vector2.Max(max, l);
                }
            }
        return (min, max);
    }

    /// <summary>A row from <paramref name="a"/> towards <paramref name="b"/> with exactly <paramref name="step"/> between obstacles, as many as fit.</summary>
    private static ObstacleItem EvenRow(ObstacleKind kind, Vector2 a, Vector2 b, float step)
    {
        float len = Vector2.Distance(a, b);
        int gaps = (int)MathF.Floor(len / step + 1e-3f);
        if (gaps == 0) return new SingleObstacle(0, kind, ObstacleLook.Default, R3(a), Norm180(RouteTracer.YawOf(b - a)));
        var end = a + (b - a) / len * (gaps * step);
        return new ObstacleRow(0, kind, ObstacleLook.Default, R3(a), R3(end), step, null, false);
    }

    private static float Norm180(float yaw)
    {
        yaw %= 180f;
        return yaw < 0 ? yaw + 180f : yaw;
    }

    public static Vector2 R3(Vector2 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));
}
