/*
 * Turns a prop record into the text line that the level reader accepts. Of picks the branch by the
 * prop's type, writes the keyword and position, then adds options through small helpers that
 * return an empty string for a default. Leaving a value out is only right while the reader fills
 * in the same one, so the defaults here and in the reader must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels.Props.Placing;

/// <summary>One prop written as a level file line, leaving out what is the default.</summary>
internal static class PropLine
{
    /// <summary>
    /// Yields an empty string for a prop type that has no case, so a new type needs a branch here.
    /// </summary>
    public static string Of(PropItem p)
    {
        var s = new StringBuilder();
        switch (p)
        {
            case AxeItem a:
                s.Append("axe ").Append(P(a.Position)).Append(Yaw(a.Yaw)).Append(Size(a.Size, AxeItem.DefaultSize));
                // An axe's default base is 1, not 0, so At does not fit: it would drop a base of
                // 0, which the reader would then take as 1.
                if (a.Base != 1f) s.Append(" at ").Append(F(a.Base));
                if (a.Speed != 50) s.Append(" speed ").Append(a.Speed);
                if (a.Delay != 2) s.Append(" delay ").Append(a.Delay);
                if (a.AroundCenter) s.Append(" around");
                // The file uses the lower-case name, so Left becomes "left".
                if (a.Direction != AxeDirection.Center) s.Append(" dir ").Append(a.Direction.ToString().ToLowerInvariant());
                if (a.Tipped != AxeItem.DefaultTipped) s.Append(" tipped ").Append(V3(a.Tipped));
                if (a.Target is { } target) s.Append(" target ").Append(P(target));
                break;
            case GateItem g:
                // The opening angle is written even when it is 0.
                s.Append("gate ").Append(P(g.Position)).Append(Yaw(g.Yaw)).Append(" open ").Append(g.Open).Append(Size(g.Size, GateItem.DefaultSize)).Append(At(g.Base));
                if (g.Distance != 15) s.Append(" distance ").Append(g.Distance);
                break;
            case PoleItem pole:
                s.Append("pole ").Append(P(pole.Position)).Append(Yaw(pole.Yaw)).Append(Size(pole.Size, PoleItem.DefaultSize)).Append(At(pole.Base));
                if (pole.Lowered != PoleItem.DefaultLowered) s.Append(" lowered ").Append(V3(pole.Lowered));
                if (pole.Distance != 12) s.Append(" distance ").Append(pole.Distance);
                break;
            case TrafficItem t:
                s.Append("traffic ").Append(P(t.Position)).Append(" to ").Append(P(t.End)).Append(Size(t.Size, TrafficItem.DefaultSize)).Append(At(t.Base));
                // Spaces separate words in a level file, so a name such as Road Streamer must be
                // quoted to stay one value.
                if (t.Car is { } car) s.Append(" car ").Append(car.Contains(' ') ? $"\"{car}\"" : car);
                if (t.Paint is { } paint) s.Append(" paint ").Append(paint);
                break;
            case ArrowItem ar:
                s.Append("arrow ").Append(P(ar.Position)).Append(" low ").Append(F(ar.Low)).Append(" high ").Append(F(ar.High)).Append(Yaw(ar.Yaw)).Append(Size(ar.Size, ArrowItem.DefaultSize));
                break;
            case BoardItem b:
                s.Append("board ").Append(P(b.Position)).Append(Yaw(b.Yaw)).Append(Size(b.Size, BoardItem.DefaultSize)).Append(At(b.Base));
                break;
            case FlareItem f:
                // The height is written even at 0, unlike the props that use At.
                s.Append("flare ").Append(P(f.Position)).Append(" at ").Append(F(f.Base)).Append(f.Fast ? " fast" : "").Append(Yaw(f.Yaw)).Append(Size(f.Size, FlareItem.DefaultSize));
                break;
            case RotatorItem r:
                s.Append("rotator ").Append(P(r.Position)).Append(" speed ").Append(F(r.Speed));
                if (r.Angle != 0f) s.Append(" angle ").Append(F(r.Angle));
                s.Append(Yaw(r.Yaw)).Append(Size(r.Size, RotatorItem.DefaultSize)).Append(At(r.Base));
                break;
            case SpinnerItem sp:
                s.Append("spinner ").Append(P(sp.Position));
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
    /// Each option brings its own leading space, so the pieces join without separators and an
    /// omitted one leaves no double space.
    /// </summary>
    private static string Yaw(float yaw) => yaw == 0f ? "" : " yaw " + F(yaw);
    private static string At(float at) => at == 0f ? "" : " at " + F(at);
    /// <summary>
    /// The default differs by kind, so the caller passes it. The match is exact: a size off by a
    /// hair is written out.
    /// </summary>
    private static string Size(Vector3 size, Vector3 fallback) => size == fallback ? "" : " size " + V3(size);
    /// <summary>
    /// The vector's Y is the ground's z coordinate, the second number of a position in the file.
    /// </summary>
    private static string P(Vector2 p) => F(p.X) + " " + F(p.Y);
    private static string V3(Vector3 v) => F(v.X) + " " + F(v.Y) + " " + F(v.Z);

    /// <summary>
    /// Rounds to three decimals with a point in any culture, so 1.23456 becomes 1.235 and 2.5 stays
    /// 2.5. Finer detail is lost on writing.
    /// </summary>
    private static string F(float v)
    {
        var s = MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        // A small negative such as -0.0002 rounds to negative zero, which would print as "-0".
        return s == "-0" ? "0" : s;
    }
}
