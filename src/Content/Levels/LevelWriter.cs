/*
 * Turns levels into text by appending to one StringBuilder, which Write creates and WriteLevel,
 * Group and Line then fill in file order. Obstacle and Prop each return the text of one item, and
 * WriteLevel passes it to Line, which adds the indent and the line end. Many values are written
 * only when they differ from a default, so the defaults tested here have to agree with what a
 * reader assumes for a missing word. Every coordinate and other float goes through F, which fixes
 * the rounding and the decimal point.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kerbside.Content.ParkLevels;

/// <summary>Writes levels back as text in the level file format, one item per line, grouped under comments.</summary>
internal static class LevelWriter
{
    /// <summary>
    /// Lines end in '\n' on every platform. An empty header string becomes a bare "#", so no
    /// trailing space is left, and a null header adds nothing.
    /// </summary>
    public static string Write(string mode, IEnumerable<LevelData> levels, IEnumerable<string>? header)
    {
        var sb = new StringBuilder();
        if (header is not null)
            foreach (var h in header) sb.Append(h.Length == 0 ? "#" : "# " + h).Append('\n');
        sb.Append("mode ").Append(mode).Append('\n');
        foreach (var level in levels)
        {
            sb.Append('\n');
            WriteLevel(sb, level);
        }
        return sb.ToString();
    }

    private static void WriteLevel(StringBuilder sb, LevelData l)
    {
        // The level line is the only non-blank one without an indent, since the rest of the level
        // goes through Line.
        sb.Append("level ").Append(l.Number).Append('\n');
        if (l.Title.Length > 0) Line(sb, "title " + l.Title);
        foreach (var n in l.Notes) Line(sb, n.Length == 0 ? "#" : "# " + n);
        Line(sb, $"start {P(l.Start.Position)} heading {F(l.Start.Heading)}");

        // The four surface lists share one heading, so their counts are summed and it appears as
        // soon as any of them has an item.
        Group(sb, "drivable surfaces", l.Roads.Count + l.Bends.Count + l.Decks.Count + l.Ramps.Count);
        foreach (var r in l.Roads) Line(sb, $"road {P(r.Center)} {F(r.Width)} {F(r.Length)}{Yaw(r.Yaw)}");
        foreach (var b in l.Bends) Line(sb, $"bend {P(b.Center)} radius {F(b.Radius)} width {F(b.Width)} from {F(b.From)} to {F(b.To)}");
        foreach (var d in l.Decks) Line(sb, $"deck {P(d.Center)} {F(d.Width)} {F(d.Length)} height {F(d.Height)}{Yaw(d.Yaw)}");
        foreach (var r in l.Ramps) Line(sb, $"ramp {P(r.Center)} {F(r.Width)} {F(r.Length)} from {F(r.FromHeight)} to {F(r.ToHeight)}{Yaw(r.Yaw)}");

        Group(sb, "road markings", l.Markings.Count);
        foreach (var m in l.Markings)
        {
            var s = new StringBuilder($"line {P(m.From)} {P(m.To)}");
            // A marking names its width only when it is more than 0.0001 away from 0.12, which
            // absorbs float error: 0.15 gives " width 0.15", while 0.12 computed slightly off
            // gives nothing.
            if (MathF.Abs(m.Width - 0.12f) > 1e-4f) s.Append(" width ").Append(F(m.Width));
            if (m.Colour != "white") s.Append(" colour ").Append(m.Colour);
            if (m.Dash > 0) s.Append(" dash ").Append(F(m.Dash));
            Line(sb, s.ToString());
        }

        // Group only tests its count for zero, so 1 stands here for "at least one of the two is
        // present".
        if (l.Bay is not null || l.Trigger is not null) Group(sb, "the bay and its trigger", 1);
        if (l.Bay is { } bay)
        {
            var s = new StringBuilder($"bay {P(bay.Center)} heading {F(bay.Heading)}");
            if (MathF.Abs(bay.Width - BayItem.DefaultWidth) > 1e-4f) s.Append(" width ").Append(F(bay.Width));
            if (MathF.Abs(bay.Length - BayItem.DefaultLength) > 1e-4f) s.Append(" length ").Append(F(bay.Length));
            if (bay.Colour != "white") s.Append(" colour ").Append(bay.Colour);
            Line(sb, s.ToString());
        }
        if (l.Trigger is { } t) Line(sb, $"trigger {P(t.Center)} {F(t.Width)} {F(t.Length)}{Yaw(t.Yaw)}");

        Group(sb, "obstacles", l.Obstacles.Count);
        foreach (var o in l.Obstacles) Line(sb, Obstacle(o));

        Group(sb, "props", l.Props.Count);
        foreach (var p in l.Props) Line(sb, Prop(p));

        Group(sb, "route for the autopilot", l.Route.Count);
        foreach (var r in l.Route)
        {
            // The verb carries the direction and the kind decides the rest, giving for example
            // "drive 5" for a straight and "reverse turn 90 radius 6" for an arc. Kinds other than
            // these two are written as a move to the target point.
            string verb = r.Reverse ? "reverse" : "drive";
            Line(sb, r.Kind switch
            {
                RouteStepKind.Straight => $"{verb} {F(r.Distance)}",
                RouteStepKind.Arc => $"{verb} turn {F(r.Turn)} radius {F(r.Radius)}",
                _ => $"{verb} to {P(r.Target)}",
            });
        }
    }

    private static string Obstacle(ObstacleItem o)
    {
        string kind = o.Kind.ToString().ToLowerInvariant();
        var s = new StringBuilder();
        // Each case writes only what is particular to its layout. The size, base and paint that
        // follow the switch are common to all of them and so always come last.
        switch (o)
        {
            case SingleObstacle single:
                s.Append(kind).Append(' ').Append(P(single.Position)).Append(Yaw(single.Yaw));
                break;
            case ObstacleRow row:
                s.Append("row ").Append(kind).Append(' ').Append(P(row.From)).Append(' ').Append(P(row.To));
                if (row.Step is { } st) s.Append(" step ").Append(F(st));
                // A row's yaw is nullable, so an explicit 0 is written as " yaw 0" and stays
                // distinct from no yaw. The Yaw helper used for single obstacles would drop it.
                if (row.Yaw is { } y) s.Append(" yaw ").Append(F(y));
                if (row.Across) s.Append(" across");
                break;
            case ObstacleArc arc:
                s.Append("arc ").Append(kind).Append(' ').Append(P(arc.Center)).Append(" radius ").Append(F(arc.Radius))
                    .Append(" from ").Append(F(arc.From)).Append(" to ").Append(F(arc.To));
                if (arc.Step is { } st2) s.Append(" step ").Append(F(st2));
                if (arc.Across) s.Append(" across");
                break;
        }
        if (o.Look.Size is { } size) s.Append(" size ").Append(V3(size));
        if (o.Look.Base != 0f) s.Append(" at ").Append(F(o.Look.Base));
        if (o.Look.Paint is { } paint) s.Append(" paint ").Append(paint);
        return s.ToString();
    }

    private static string Prop(PropItem p)
    {
        var s = new StringBuilder();
        switch (p)
        {
            case AxeItem a:
                s.Append("axe ").Append(P(a.Position)).Append(Yaw(a.Yaw)).Append(Size(a.Size, AxeItem.DefaultSize));
                // An axe's base defaults to 1, so At, which is silent on 0, does not fit: a base
                // of 0 has to come out as " at 0".
                if (a.Base != 1f) s.Append(" at ").Append(F(a.Base));
                if (a.Speed != 50) s.Append(" speed ").Append(a.Speed);
                if (a.Delay != 2) s.Append(" delay ").Append(a.Delay);
                if (a.AroundCenter) s.Append(" around");
                if (a.Direction != AxeDirection.Center) s.Append(" dir ").Append(a.Direction.ToString().ToLowerInvariant());
                if (a.Tipped != AxeItem.DefaultTipped) s.Append(" tipped ").Append(V3(a.Tipped));
                if (a.Target is { } target) s.Append(" target ").Append(P(target));
                break;
            case GateItem g:
                // The opening value is written even when it equals some usual number, unlike the
                // distance, which is left out at 15.
                s.Append("gate ").Append(P(g.Position)).Append(" open ").Append(g.Open).Append(Yaw(g.Yaw)).Append(Size(g.Size, GateItem.DefaultSize)).Append(At(g.Base));
                if (g.Distance != 15) s.Append(" distance ").Append(g.Distance);
                break;
            case PoleItem pole:
                s.Append("pole ").Append(P(pole.Position)).Append(Yaw(pole.Yaw)).Append(Size(pole.Size, PoleItem.DefaultSize)).Append(At(pole.Base));
                if (pole.Lowered != PoleItem.DefaultLowered) s.Append(" lowered ").Append(V3(pole.Lowered));
                if (pole.Distance != 12) s.Append(" distance ").Append(pole.Distance);
                break;
            case TrafficItem t:
                s.Append("traffic ").Append(P(t.Position)).Append(" to ").Append(P(t.End));
                // The yaw is left out when the car faces along its path from Position to End. The
                // difference is wrapped first so that equal headings match across a full turn: 270
                // against -90 differs by 360, which Angle brings to 0.
                if (MathF.Abs(Angle(t.Yaw - RouteTracer.YawOf(t.End - t.Position))) > 1e-3f) s.Append(" yaw ").Append(F(t.Yaw));
                s.Append(Size(t.Size, TrafficItem.DefaultSize)).Append(At(t.Base));
                // Quotes hold a car name with spaces together as one value among the
                // space-separated words.
                if (t.Car is { } car) s.Append(" car ").Append(car.Contains(' ') ? $"\"{car}\"" : car);
                if (t.Paint is { } paint) s.Append(" paint ").Append(paint);
                break;
            case ArrowItem ar:
                s.Append("arrow ").Append(P(ar.Position)).Append(" low ").Append(F(ar.Low)).Append(" high ").Append(F(ar.High))
                    .Append(Yaw(ar.Yaw)).Append(Size(ar.Size, ArrowItem.DefaultSize));
                break;
            case BoardItem b:
                s.Append("board ").Append(P(b.Position)).Append(Yaw(b.Yaw)).Append(Size(b.Size, BoardItem.DefaultSize)).Append(At(b.Base));
                break;
            case FlareItem f:
                // The height is written even at 0 here, where most other props use At and omit it.
                s.Append("flare ").Append(P(f.Position)).Append(" at ").Append(F(f.Base)).Append(f.Fast ? " fast" : "")
                    .Append(Yaw(f.Yaw)).Append(Size(f.Size, FlareItem.DefaultSize));
                break;
            case RotatorItem r:
                s.Append("rotator ").Append(P(r.Position)).Append(" speed ").Append(F(r.Speed));
                if (r.Angle != 0f) s.Append(" angle ").Append(F(r.Angle));
                s.Append(Yaw(r.Yaw)).Append(Size(r.Size, RotatorItem.DefaultSize)).Append(At(r.Base));
                break;
            case SpinnerItem sp:
                s.Append("spinner ").Append(P(sp.Position));
                // A spinner's speed is left out at 40, whereas the rotator above states its speed
                // in every case.
                if (sp.Speed != 40) s.Append(" speed ").Append(sp.Speed);
                s.Append(Yaw(sp.Yaw)).Append(Size(sp.Size, SpinnerItem.DefaultSize)).Append(At(sp.Base));
                break;
            case BlinkerItem bl:
                s.Append("blinker ").Append(P(bl.Position)).Append(Yaw(bl.Yaw)).Append(Size(bl.Size, BlinkerItem.DefaultSize)).Append(At(bl.Base));
                break;
            case HurdleItem h:
                s.Append("hurdle ").Append(P(h.Position)).Append(Yaw(h.Yaw)).Append(Size(h.Size, HurdleItem.DefaultSize)).Append(At(h.Base));
                break;
        }
        return s.ToString();
    }

    /// <summary>
    /// Writes a blank line and a comment as a heading, or nothing for an empty group, so no heading
    /// stands without items.
    /// </summary>
    private static void Group(StringBuilder sb, string title, int count)
    {
        if (count == 0) return;
        sb.Append('\n');
        Line(sb, "# " + title);
    }

    private static void Line(StringBuilder sb, string text) => sb.Append("  ").Append(text).Append('\n');

    /// <summary>
    /// Wraps an angle in degrees into -180 to 180. The remainder keeps the sign of its input, so
    /// both ends need a correction: 350 becomes -10 and -270 becomes 90.
    /// </summary>
    private static float Angle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// Yaw, At and Size return their own leading space, or an empty string for the default, so
    /// callers can append them without checking. They compare exactly, with no tolerance.
    /// </summary>
    private static string Yaw(float yaw) => yaw == 0f ? "" : " yaw " + F(yaw);
    private static string At(float at) => at == 0f ? "" : " at " + F(at);
    private static string Size(Vector3 size, Vector3 fallback) => size == fallback ? "" : " size " + V3(size);
    private static string P(Vector2 p) => F(p.X) + " " + F(p.Y);
    private static string V3(Vector3 v) => F(v.X) + " " + F(v.Y) + " " + F(v.Z);

    /// <summary>Numbers to the millimetre, without trailing zeros.</summary>
    internal static string F(float v)
    {
        // The invariant culture keeps the decimal separator a point. A small negative such as
        // -0.0004 rounds to negative zero, which can print as "-0", so the next line turns that
        // into "0".
        var s = MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }
}
