/*
 * Builds symbol outlines as filled paths, with y growing downwards and angles in degrees clockwise
 * from the right. The usual route is to make simple shapes with Kit, merge them with Union,
 * thicken them with Grow and take holes out with Cut; the order matters, since a cut affects just
 * what has been merged so far. Each public method returns a new path that the caller owns and must
 * dispose, while the pieces used on the way are disposed here. Mirror also disposes the path it is
 * given.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>
/// Glyph shapes, each drawn in a box from -50 to 50 on both axes and centred on the origin;
/// <see cref="Kit.Place"/> scales one into a picture.
/// </summary>
internal static class Icons
{
    private static SKPoint P(float x, float y) => new(x, y);

    public static SKPath Play()
    {
        using var tri = Kit.Polygon(P(-26, -36), P(36, 0), P(-26, 36));
        var g = Kit.Grow(tri, 6);
        // The triangle's corners span -26 to 36, so its box is centred on 5; the nudge brings that
        // to 3.
        g.Offset(-2, 0);
        return g;
    }

    public static SKPath ArrowRight()
    {
        // The shaft ends at 4 and the head begins at -4, so they overlap and merge into one
        // outline before it is grown.
        using var shaft = Kit.Polygon(P(-36, -11), P(4, -11), P(4, 11), P(-36, 11));
        using var head = Kit.Polygon(P(-4, -34), P(36, 0), P(-4, 34));
        using var both = Kit.Union(shaft, head);
        return Kit.Grow(both, 5);
    }

    /// <summary>
    /// Mirror disposes the temporary right arrow, so nothing is left to release here.
    /// </summary>
    public static SKPath ArrowLeft() => Mirror(ArrowRight());

    public static SKPath FastForward()
    {
        // The first triangle's tip touches the back of the second at x = -2, and growing the
        // merged pair joins them firmly there.
        using var a = Kit.Polygon(P(-40, -30), P(-2, 0), P(-40, 30));
        using var b = Kit.Polygon(P(-2, -30), P(36, 0), P(-2, 30));
        using var both = Kit.Union(a, b);
        var g = Kit.Grow(both, 5);
        g.Offset(1, 0);
        return g;
    }

    public static SKPath Star(float outer = 48, float inner = 20, float round = 3)
    {
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Points are 36 degrees apart, starting straight up and switching between the outer
            // and inner radius.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // A star's lower tips reach less far than its top one, so it is moved down to look
            // centred: with outer 48 it spans about -48 to 39 before the shift of 2.9 and -45 to
            // 42 after.
            pts[i] = P(r * MathF.Cos(a), r * MathF.Sin(a) + outer * 0.06f);
        }
        using var s = Kit.Polygon(pts);
        return Kit.Grow(s, round);
    }

    public static SKPath Lock(bool keyhole = true)
    {
        using var body = Kit.RoundRect(-36, -6, 36, 46, 10);
        // The shackle is a half ring of radius 21 and width 13, so its ends span 14.5 to 27.5 on
        // either side. The two legs below use those same numbers and reach 4 units into the body;
        // change them together.
        using var shackle = Kit.Arc(0, -18, 21, 180, 180, 13, false);
        using var leftSq = Kit.Polygon(P(-27.5f, -18), P(-14.5f, -18), P(-14.5f, -2), P(-27.5f, -2));
        using var rightSq = Kit.Polygon(P(14.5f, -18), P(27.5f, -18), P(27.5f, -2), P(14.5f, -2));
        using var all = Kit.Union(body, shackle, leftSq, rightSq);
        // The merged path is disposed on return, so the caller gets a copy.
        if (!keyhole) return new SKPath(all);
        using var hole = Kit.Circle(0, 14, 8);
        using var slot = Kit.RoundRect(-4, 14, 4, 32, 3);
        using var key = Kit.Union(hole, slot);
        return Kit.Cut(all, key);
    }

    public static SKPath Speaker(bool on)
    {
        using var box = Kit.RoundRect(-44, -14, -22, 14, 4);
        using var cone = Kit.Polygon(P(-26, -14), P(-2, -34), P(-2, 34), P(-26, 14));
        using var coneR = Kit.Grow(cone, 4);
        var parts = new List<SKPath> { box, coneR };
        if (on)
        {
            // Both waves are symmetrical about the right-hand direction: -42 with a sweep of 84
            // ends at 42, and -46 with 92 ends at 46.
            parts.Add(Kit.Arc(0, 0, 18, -42, 84, 9));
            parts.Add(Kit.Arc(0, 0, 33, -46, 92, 9));
        }
        else
        {
            parts.Add(Kit.Line(12, -16, 40, 16, 10));
            parts.Add(Kit.Line(12, 16, 40, -16, 10));
        }
        var result = Kit.Union(parts.ToArray());
        // The first two parts are already released by their using declarations, so just the added
        // ones are disposed here. The box and cone must stay at the front of the list.
        foreach (var p in parts.Skip(2)) p.Dispose();
        return result;
    }

    public static SKPath Trophy()
    {
        using var bowl = new SKPath();
        bowl.MoveTo(-30, -42);
        bowl.LineTo(30, -42);
        bowl.LineTo(29, -16);
        bowl.CubicTo(27, 2, 14, 12, 0, 12);
        bowl.CubicTo(-14, 12, -27, 2, -29, -16);
        bowl.Close();
        // The handles are half rings that open towards the bowl: this one runs from the bottom
        // round the left to the top, the other from the top round the right to the bottom.
        using var lh = Kit.Arc(-30, -22, 13, 90, 180, 8);
        using var rh = Kit.Arc(30, -22, 13, -90, 180, 8);
        using var stem = Kit.Polygon(P(-7, 10), P(7, 10), P(10, 28), P(-10, 28));
        using var foot = Kit.RoundRect(-26, 28, 26, 44, 5);
        using var cup = Kit.Union(bowl, lh, rh, stem, foot);
        // A small star, moved up onto the bowl and cut out, so the background shows through it.
        using var star = Star(12, 5, 1);
        star.Offset(0, -18);
        return Kit.Cut(cup, star);
    }

    public static SKPath Podium()
    {
        // The blocks share a base at 46 and stand 44, 28 and 20 high for the middle, left and
        // right, with gaps of 3 between them.
        using var mid = Kit.RoundRect(-15, 2, 15, 46, 3);
        using var left = Kit.RoundRect(-47, 18, -18, 46, 3);
        using var right = Kit.RoundRect(18, 26, 47, 46, 3);
        using var crown = Kit.Polygon(P(-21, -6), P(-24, -36), P(-11, -22), P(0, -42), P(11, -22), P(24, -36), P(21, -6));
        using var crownR = Kit.Grow(crown, 2.5f);
        using var blocks = Kit.Union(mid, left, right, crownR);
        using var one = Kit.Word("1", new SKRect(-6, 12, 6, 34));
        return Kit.Cut(blocks, one);
    }

    public static SKPath Camera()
    {
        using var body = Kit.RoundRect(-44, -22, 44, 34, 11);
        using var bump = Kit.RoundRect(-18, -34, 14, -14, 6);
        using var shape = Kit.Union(body, bump);
        using var lensHole = Kit.Circle(0, 6, 21);
        using var cut = Kit.Cut(shape, lensHole);
        using var lens = Kit.Circle(0, 6, 13);
        using var flash = Kit.RoundRect(26, -16, 36, -9, 2);
        // The lens goes back in after its larger hole is cut, which leaves a clear ring 8 units
        // wide (21 less 13). Merged earlier, it would be cut away with the hole.
        using var withLens = Kit.Union(cut, lens);
        return Kit.Cut(withLens, flash);
    }

    /// <summary>Two curved arrows chasing each other round a circle: "switch".</summary>
    public static SKPath Cycle()
    {
        var parts = new List<SKPath>();
        // The arcs run from 200 to 320 and from 20 to 140 degrees, leaving two gaps of 60 for the
        // arrowheads.
        foreach (float start in new[] { 200f, 20f })
        {
            parts.Add(Kit.Arc(0, 0, 30, start, 120, 11, false));
            float end = (start + 120) * MathF.PI / 180;
            var tip = P(30 * MathF.Cos(end), 30 * MathF.Sin(end));
            // Points along the arc in the direction of growing angle, so the head carries on where
            // the arc stops.
            var tangent = P(-MathF.Sin(end), MathF.Cos(end));
            var normal = P(MathF.Cos(end), MathF.Sin(end));
            // The head reaches 16 to either side of the arc and 18 ahead, about 31 of the gap's 60
            // degrees. Its base starts 2 behind the arc's end so that the two overlap.
            parts.Add(Kit.Polygon(
                P(tip.X + normal.X * 16 - tangent.X * 2, tip.Y + normal.Y * 16 - tangent.Y * 2),
                P(tip.X + tangent.X * 18, tip.Y + tangent.Y * 18),
                P(tip.X - normal.X * 16 - tangent.X * 2, tip.Y - normal.Y * 16 - tangent.Y * 2)));
        }
        var u = Kit.Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return u;
    }

    /// <summary>A circular arrow: "start again".</summary>
    public static SKPath Restart()
    {
        const float r = 30;
        using var arc = Kit.Arc(0, 2, r, -50, 290, 13, false);
        // The start, sweep, radius and centre height of 2 must match the arc above, or the head
        // comes loose. The arc ends at 240 degrees, near (-15, -24).
        float end = (-50 + 290) * MathF.PI / 180;
        var tip = P(r * MathF.Cos(end), 2 + r * MathF.Sin(end));
        var tangent = P(-MathF.Sin(end), MathF.Cos(end));
        var normal = P(MathF.Cos(end), MathF.Sin(end));
        using var head = Kit.Polygon(
            P(tip.X + normal.X * 20 - tangent.X * 3, tip.Y + normal.Y * 20 - tangent.Y * 3),
            P(tip.X + tangent.X * 22, tip.Y + tangent.Y * 22),
            P(tip.X - normal.X * 20 - tangent.X * 3, tip.Y - normal.Y * 20 - tangent.Y * 3));
        using var headR = Kit.Grow(head, 2);
        return Kit.Union(arc, headR);
    }

    public static SKPath House()
    {
        using var roof = Kit.Polygon(P(-46, -2), P(0, -42), P(46, -2));
        using var roofR = Kit.Grow(roof, 4);
        using var chimney = Kit.RoundRect(20, -40, 32, -14, 2);
        using var walls = Kit.RoundRect(-32, -10, 32, 42, 5);
        using var house = Kit.Union(roofR, chimney, walls);
        // The door runs to 50, past the walls' bottom at 42, so the cut opens through the lower
        // edge and its rounded bottom corners fall outside the house.
        using var door = Kit.RoundRect(-10, 14, 10, 50, 4);
        return Kit.Cut(house, door);
    }

    public static SKPath Grid()
    {
        var parts = new List<SKPath>();
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                parts.Add(Kit.RoundRect(-40 + i * 44, -40 + j * 44, -4 + i * 44, -4 + j * 44, 8));
        var u = Kit.Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return u;
    }

    public static SKPath Power()
    {
        // The ring runs from -58 to 238 degrees, so its gap of 64 is centred on straight up, where
        // the bar passes through.
        using var ring = Kit.Arc(0, 4, 33, -58, 296, 12);
        using var bar = Kit.Line(0, -42, 0, -4, 12);
        return Kit.Union(ring, bar);
    }

    public static SKPath Cross(float width = 17)
    {
        using var a = Kit.Line(-28, -28, 28, 28, width);
        using var b = Kit.Line(-28, 28, 28, -28, width);
        return Kit.Union(a, b);
    }

    public static SKPath Pause()
    {
        using var a = Kit.RoundRect(-28, -36, -7, 36, 6);
        using var b = Kit.RoundRect(7, -36, 28, 36, 6);
        return Kit.Union(a, b);
    }

    /// <summary>A gauge: an open ring with tick marks and a needle.</summary>
    public static SKPath Gauge()
    {
        // The ring runs from 150 to 390 degrees, leaving the bottom open.
        var parts = new List<SKPath> { Kit.Arc(0, 6, 40, 150, 240, 10) };
        for (int i = 0; i <= 6; i++)
        {
            // Seven ticks 40 degrees apart fall on both ends of the ring too. They stop at radius
            // 30, 5 short of its inner edge at 35.
            float a = (150 + i * 40) * MathF.PI / 180;
            parts.Add(Kit.Line(24 * MathF.Cos(a), 6 + 24 * MathF.Sin(a), 30 * MathF.Cos(a), 6 + 30 * MathF.Sin(a), 5));
        }
        // The needle points up and to the right: -40 is the same as 320 on the dial, about 70% of
        // the way round.
        float na = -40 * MathF.PI / 180;
        parts.Add(Kit.Line(0, 6, 30 * MathF.Cos(na), 6 + 30 * MathF.Sin(na), 8));
        parts.Add(Kit.Circle(0, 6, 9));
        var u = Kit.Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return u;
    }

    /// <summary>
    /// Flips a glyph left to right about x = 0 and takes ownership of the path passed in, which
    /// must not be used afterwards.
    /// </summary>
    public static SKPath Mirror(SKPath p)
    {
        var m = Kit.Transformed(p, SKMatrix.CreateScale(-1, 1));
        p.Dispose();
        return m;
    }
}
