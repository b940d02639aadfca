/*
 * Paints the four park-mode cards with SkiaSharp; PictureCatalog passes Card as the paint action
 * when a card's PNG has to be drawn. Card lays out face, window and ribbon as fractions of the
 * picture size, clips to the window and calls Scene. Scene paints sky and ground, then hands the
 * canvas, the rect, the horizon and the width to one method per mode, which composes its picture
 * from helpers placed by a ground line and a size. Nothing is kept between calls, and each clip is
 * undone by a Restore. Later shapes cover earlier ones, so the order of calls is the depth order.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

internal enum ParkMode { Blocks, Cars, Cones, Plaza }

/// <summary>The four park-mode cards: a raised card, a little scene in a window, the mode's name on a ribbon.</summary>
internal static class ModeArt
{
    /// <summary>
    /// Anything other than the first three values reads as PLAZA, just as the default branch in
    /// Scene draws the plaza. A new mode therefore needs its own case in both switches.
    /// </summary>
    public static string Title(ParkMode m) => m switch
    {
        ParkMode.Blocks => "BLOCKS",
        ParkMode.Cars => "CARS",
        ParkMode.Cones => "CONES",
        _ => "PLAZA",
    };

    public static void Card(SKCanvas c, int w, int h, ParkMode mode)
    {
        // The face stops at 87% of the height. On a 365 by 367 card it runs from about x 27 to 338
        // and y 18 to 319.
        var face = new SKRect(w * 0.075f, h * 0.05f, w * 0.925f, h * 0.87f);
        using var facePath = Kit.RoundRect(face, w * 0.08f);
        Kit.Button(c, facePath, Themes.Blue, false);

        // The larger cut at the bottom makes room for the ribbon. It is 17% of the height while
        // the ribbon starts 20% above the face's bottom edge, so the ribbon covers the lowest 3%
        // (about 11 of 367 pixels) of the window's area.
        var window = new SKRect(face.Left + w * 0.045f, face.Top + w * 0.045f, face.Right - w * 0.045f, face.Bottom - h * 0.17f);
        using var windowPath = Kit.RoundRect(window, w * 0.05f);
        c.Save();
        // Has to be set before Scene, which draws past its rect: parked cars, paving joints and
        // the lamp's glow all cross the window's edge.
        c.ClipPath(windowPath, SKClipOperation.Intersect, true);
        Scene(c, window, mode);
        // the window sits recessed in the card
        using (var inner = Kit.Stroke(Kit.Alpha(Kit.Hex(0x050A28), 0.55f), w * 0.03f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.012f);
            // The clip is already fixed, so this shifts just the shadow stroke. The stroke is
            // centred on the window's outline and the clip hides its outer half, leaving a soft
            // dark edge that is heavier at the top.
            c.Translate(0, w * 0.008f);
            c.DrawPath(windowPath, inner);
        }
        // Drops both the clip and the shift, so the rim below is drawn at full width and exactly
        // on the window's outline.
        c.Restore();
        using (var rim = Kit.Stroke(Kit.Alpha(Kit.Hex(0xD2E4FF), 0.9f), Math.Max(1.5f, w * 0.008f))) c.DrawPath(windowPath, rim);

        // Slightly wider than the face (6% to 94% of the width against 7.5% to 92.5%), so the
        // ribbon's ends stick out past the card's sides.
        var band = new SKRect(w * 0.06f, face.Bottom - h * 0.2f, w * 0.94f, face.Bottom - h * 0.045f);
        Kit.Ribbon(c, band, Themes.Amber, w * 0.035f);
        using var word = Kit.Word(Title(mode), band.MidX, band.MidY, band.Height * 0.54f, band.Width * 0.8f);
        Kit.Glyph(c, word, Themes.Amber.Ink, Math.Max(1.5f, band.Height * 0.05f));
    }

    /// <summary>The picture inside a card: sky, ground and the mode's pictogram.</summary>
    public static void Scene(SKCanvas c, SKRect r, ParkMode mode)
    {
        float horizon = r.Top + r.Height * 0.5f;
        using (var sky = Kit.Gradient(Kit.Linear(0, r.Top, 0, horizon, (0, Kit.Hex(0x5CB8FF)), (1, Kit.Hex(0xC8ECFF)))))
            c.DrawRect(new SKRect(r.Left, r.Top, r.Right, horizon), sky);
        // a few soft clouds
        using (var cloud = Kit.Blurred(Kit.Alpha(SKColors.White, 0.85f), r.Width * 0.01f))
        {
            // Each tuple is the cloud's centre as a fraction of the rect, then its scale. In a
            // rect 300 wide, scale 1 gives k = 18 and an oval about 65 wide.
            foreach (var (x, y, s) in new[] { (0.22f, 0.16f, 1f), (0.72f, 0.1f, 0.8f) })
            {
                float cx = r.Left + r.Width * x, cy = r.Top + r.Height * y, k = r.Width * 0.06f * s;
                c.DrawOval(new SKRect(cx - k * 1.8f, cy - k * 0.5f, cx + k * 1.8f, cy + k * 0.6f), cloud);
                c.DrawCircle(cx - k * 0.5f, cy - k * 0.3f, k * 0.7f, cloud);
                c.DrawCircle(cx + k * 0.5f, cy - k * 0.45f, k * 0.85f, cloud);
            }
        }
        // Picks the ground colours and the horizon strip by testing for Plaza itself, not through
        // the switch below, so a new paved mode has to be added here as well.
        bool paved = mode == ParkMode.Plaza;
        var groundTop = paved ? Kit.Hex(0xE9D3A8) : Kit.Hex(0x6C7488);
        var groundBottom = paved ? Kit.Hex(0xC9A874) : Kit.Hex(0x3C4254);
        using (var ground = Kit.Gradient(Kit.Linear(0, horizon, 0, r.Bottom, (0, groundTop), (1, groundBottom))))
            c.DrawRect(new SKRect(r.Left, horizon, r.Right, r.Bottom), ground);
        // Drawn after sky and ground because it straddles the horizon and hides the seam between
        // them.
        using (var far = Kit.Fill(paved ? Kit.Hex(0x7CC16A) : Kit.Hex(0x86A0C8)))
            c.DrawRect(new SKRect(r.Left, horizon - r.Height * 0.02f, r.Right, horizon + r.Height * 0.015f), far);

        // Objects take their size from the width, while their ground lines come from the height. A
        // rect of other proportions moves them without distorting them.
        float u = r.Width;
        switch (mode)
        {
            case ParkMode.Blocks: Blocks(c, r, horizon, u); break;
            case ParkMode.Cars: CarsScene(c, r, horizon, u); break;
            case ParkMode.Cones: Cones(c, r, horizon, u); break;
            default: Plaza(c, r, horizon, u); break;
        }
    }

    private static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Draws one white line for each x, given where the line starts near the horizon. The foot is
    /// pushed outwards by 35% of the distance from the centre, which gives the perspective: a line
    /// starting 30 left of the middle ends 40.5 left of it, and one at the middle stays upright.
    /// </summary>
    private static void BayLines(SKCanvas c, SKRect r, float horizon, params float[] xs)
    {
        using var line = Kit.Fill(Kit.Alpha(SKColors.White, 0.9f));
        foreach (var x in xs)
        {
            float top = horizon + r.Height * 0.06f;
            float dx = (x - r.MidX) * 0.35f;
            // Corners go round the outline: top left, top right, bottom right, bottom left. The
            // line widens from 1.2% of the rect's width at the top to 2.8% at the bottom.
            using var p = Kit.Polygon(P(x - r.Width * 0.006f, top), P(x + r.Width * 0.006f, top), P(x + dx + r.Width * 0.014f, r.Bottom), P(x + dx - r.Width * 0.014f, r.Bottom));
            c.DrawPath(p, line);
        }
    }

    private static void Blocks(SKCanvas c, SKRect r, float horizon, float u)
    {
        BayLines(c, r, horizon, r.Left + u * 0.2f, r.Right - u * 0.2f);
        float s = u * 0.25f;
        float baseY = r.Bottom - r.Height * 0.14f;
        // two blocks on the ground and one on top, in a light three-quarter view
        Block(c, r.MidX - s * 0.55f - s * 0.5f, baseY, s, false);
        // Must follow the left block: the fronts are just 0.1 s apart, but the left block's shaded
        // side reaches 0.28 s to the right and has to pass behind this one.
        Block(c, r.MidX + s * 0.55f - s * 0.5f, baseY, s, true);
        // Block takes the left edge, hence the half-size shift to centre it. Lifting by 1.02 s
        // leaves a sliver of the lower blocks' tops in view beneath it.
        Block(c, r.MidX - s * 0.5f, baseY - s * 1.02f, s, false);
    }

    /// <summary>A concrete block: front face, lit top and shaded side, optionally with a hazard stripe.</summary>
    private static void Block(SKCanvas c, float x, float bottom, float s, bool hazard)
    {
        // The back edge lies d to the right and 0.8 d up. For s = 100 that is 28 and 22.4, and the
        // top and side faces must use the same offset or their shared corner opens.
        float d = s * 0.28f; // depth offset of the back edge
        var front = new SKRect(x, bottom - s, x + s, bottom);
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x000010), 0.45f), s * 0.05f))
            c.DrawOval(new SKRect(x - s * 0.05f, bottom - s * 0.06f, x + s * 1.3f, bottom + s * 0.08f), sh);
        using var top = Kit.Polygon(P(x, bottom - s), P(x + d, bottom - s - d * 0.8f), P(x + s + d, bottom - s - d * 0.8f), P(x + s, bottom - s));
        using var side = Kit.Polygon(P(x + s, bottom - s), P(x + s + d, bottom - s - d * 0.8f), P(x + s + d, bottom - d * 0.8f), P(x + s, bottom));
        using (var tp = Kit.Fill(Kit.Hex(0xE4E7EC))) c.DrawPath(top, tp);
        using (var sp = Kit.Fill(Kit.Hex(0x8990A0))) c.DrawPath(side, sp);
        using (var fp = Kit.Gradient(Kit.Linear(0, front.Top, 0, front.Bottom, (0, Kit.Hex(0xC9CED8)), (1, Kit.Hex(0xA3AAB8)))))
            c.DrawRect(front, fp);
        // speckles of aggregate
        var rng = new ArtRandom((ulong)(x * 31 + bottom));
        using (var dot = Kit.Fill(Kit.Alpha(Kit.Hex(0x6A7080), 0.5f)))
            for (int i = 0; i < 14; i++) c.DrawCircle(front.Left + rng.Range(0.08f, 0.92f) * s, front.Top + rng.Range(0.1f, 0.9f) * s, s * rng.Range(0.012f, 0.025f), dot);
        if (hazard)
        {
            var band = new SKRect(front.Left, front.Top + s * 0.36f, front.Right, front.Top + s * 0.64f);
            c.Save();
            c.ClipRect(band);
            using (var y = Kit.Fill(Kit.Hex(0xFFC81E))) c.DrawRect(band, y);
            using (var k = Kit.Fill(Kit.Hex(0x1C1C22)))
                for (float sx = band.Left - s; sx < band.Right + s; sx += s * 0.28f)
                {
                    // Stripes are 0.14 s wide at a step of 0.28 s, so black and yellow are equal,
                    // and they lean by the band's own height, which makes 45 degrees. The loop
                    // starts a full s early so that leaning stripes also fill the left corner; the
                    // clip trims the excess.
                    using var stripe = Kit.Polygon(P(sx, band.Bottom), P(sx + s * 0.14f, band.Bottom), P(sx + s * 0.14f + band.Height, band.Top), P(sx + band.Height, band.Top));
                    c.DrawPath(stripe, k);
                }
            c.Restore();
        }
        // Outlines come last, over the fills and hazard stripes, and never get thinner than one
        // pixel.
        using var edge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x2A303C), 0.9f), Math.Max(1, s * 0.025f));
        c.DrawRect(front, edge);
        c.DrawPath(top, edge);
        c.DrawPath(side, edge);
    }

    private static void CarsScene(SKCanvas c, SKRect r, float horizon, float u)
    {
        float baseY = r.Bottom - r.Height * 0.11f;
        float gap = u * 0.32f;
        // The part of each car pushed outside the rect so that exactly gap stays free. With u =
        // 100 the gap is 32, each side has 34 visible, and a car 60 long hangs over by 26.
        float carLen = u * 0.6f, over = carLen - (r.Width - gap) / 2;
        // two parked cars with an empty bay between them, and an arrow into it
        Cars.Side(c, new SKRect(r.Left - over, baseY - carLen, r.Left - over + carLen, baseY), CarModel.Hatchback, Kit.FromUnit(Palette.Colors[0]), facingRight: true);
        Cars.Side(c, new SKRect(r.Right + over - carLen, baseY - carLen, r.Right + over, baseY), CarModel.Suv, Kit.FromUnit(Palette.Colors[1]), facingRight: false);
        using (var bay = Kit.Stroke(Kit.Alpha(SKColors.White, 0.95f), u * 0.018f, false))
        {
            using var dash = SKPathEffect.CreateDash([u * 0.04f, u * 0.03f], 0);
            bay.PathEffect = dash;
            c.DrawLine(r.MidX - gap * 0.42f, baseY + r.Height * 0.05f, r.MidX + gap * 0.42f, baseY + r.Height * 0.05f, bay);
        }
        using var raw = Icons.ArrowRight();
        // Positive angles turn clockwise on a canvas whose y axis points down, so the right arrow
        // points down. The turn is about the origin and must come before placing, or it would
        // swing the arrow away from its spot.
        using var turned = Kit.Transformed(raw, SKMatrix.CreateRotationDegrees(90));
        using var arrow = Kit.Place(turned, r.MidX, r.Top + r.Height * 0.36f, gap * 0.8f);
        Kit.Glyph(c, arrow, Themes.Green.Ink, u * 0.012f, Kit.Hex(0x7CF25A));
    }

    private static void Cones(SKCanvas c, SKRect r, float horizon, float u)
    {
        BayLines(c, r, horizon, r.MidX);
        float baseY = r.Bottom - r.Height * 0.12f;
        // The two smaller cones stand higher up and are drawn first, so they read as farther away
        // and the large one covers whatever overlaps.
        Cone(c, r.Left + u * 0.22f, baseY - r.Height * 0.12f, u * 0.2f);
        Cone(c, r.Right - u * 0.22f, baseY - r.Height * 0.12f, u * 0.2f);
        Cone(c, r.MidX, baseY, u * 0.3f);
    }

    /// <summary>A traffic cone standing on (x, bottom), its base <paramref name="s"/> wide.</summary>
    public static void Cone(SKCanvas c, float x, float bottom, float s)
    {
        // Height of the body alone. With the base and the rounded tip, a cone of s = 100 rises
        // about 137 above bottom, and its base slab spans 55 to each side of x.
        float hgt = s * 1.25f;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x000010), 0.45f), s * 0.04f))
            c.DrawOval(new SKRect(x - s * 0.62f, bottom - s * 0.06f, x + s * 0.72f, bottom + s * 0.09f), sh);
        var baseR = new SKRect(x - s * 0.55f, bottom - s * 0.12f, x + s * 0.55f, bottom);
        using (var bp = Kit.Gradient(Kit.Linear(0, baseR.Top, 0, baseR.Bottom, (0, Kit.Hex(0xFF7A2A)), (1, Kit.Hex(0xB8400A)))))
            c.DrawRoundRect(baseR, s * 0.05f, s * 0.05f, bp);
        // Sinks the body 0.02 s into the base so no gap shows between them.
        float bodyBottom = baseR.Top + s * 0.02f;
        using var body = new SKPath();
        body.MoveTo(x - s * 0.4f, bodyBottom);
        body.LineTo(x - s * 0.09f, bodyBottom - hgt);
        body.QuadTo(x, bodyBottom - hgt - s * 0.05f, x + s * 0.09f, bodyBottom - hgt);
        body.LineTo(x + s * 0.4f, bodyBottom);
        body.Close();
        using (var bp = Kit.Gradient(Kit.Linear(x - s * 0.4f, 0, x + s * 0.4f, 0, (0, Kit.Hex(0xFFB055)), (0.35f, Kit.Hex(0xFF7A1E)), (1, Kit.Hex(0xC94808)))))
            c.DrawPath(body, bp);
        c.Save();
        // The reflective bands are plain rectangles wider than the cone; clipping to the body
        // gives them its sloping sides.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var band = Kit.Gradient(Kit.Linear(x - s * 0.4f, 0, x + s * 0.4f, 0, (0, SKColors.White), (0.6f, Kit.Hex(0xEEF2F8)), (1, Kit.Hex(0xB8C0CC)))))
        {
            c.DrawRect(new SKRect(x - s, bodyBottom - hgt * 0.62f, x + s, bodyBottom - hgt * 0.48f), band);
            c.DrawRect(new SKRect(x - s, bodyBottom - hgt * 0.34f, x + s, bodyBottom - hgt * 0.2f), band);
        }
        // Needed before the outline, whose outer half the clip would otherwise cut off.
        c.Restore();
        using var edge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x6A2404), 0.85f), Math.Max(1, s * 0.025f));
        c.DrawPath(body, edge);
        c.DrawRoundRect(baseR, s * 0.05f, s * 0.05f, edge);
    }

    private static void Plaza(SKCanvas c, SKRect r, float horizon, float u)
    {
        // paving joints running towards the horizon
        using (var joint = Kit.Stroke(Kit.Alpha(Kit.Hex(0x9C7E4E), 0.55f), Math.Max(1, u * 0.006f), false))
        {
            for (int i = -6; i <= 6; i++)
            {
                float x = r.MidX + i * u * 0.09f;
                // Joints start 0.03 u apart at the horizon and end 0.17 u apart at the bottom, so
                // they fan out. The outermost end beyond the rect and rely on the caller's clip.
                c.DrawLine(r.MidX + i * u * 0.03f, horizon + r.Height * 0.01f, x + i * u * 0.08f, r.Bottom, joint);
            }
            for (int j = 1; j < 7; j++)
            {
                float t = j / 7f;
                // Squaring t packs the rows near the horizon and spreads them towards the viewer:
                // row 1 lies at 1/49 of the ground's depth and row 6 at 36/49. Row 7 would fall on
                // the bottom edge.
                float y = horizon + (r.Bottom - horizon) * t * t;
                c.DrawLine(r.Left, y, r.Right, y, joint);
            }
        }
        float baseY = r.Bottom - r.Height * 0.12f;
        Lamp(c, r.Left + u * 0.12f, baseY - r.Height * 0.06f, r.Height * 0.7f);
        Planter(c, r.MidX - u * 0.06f, baseY, u * 0.42f);
        // Drawn after the planter, whose shadow reaches under this end of the bench.
        Bench(c, r.Right - u * 0.2f, baseY - r.Height * 0.02f, u * 0.3f);
    }

    private static void Planter(SKCanvas c, float cx, float bottom, float wdt)
    {
        float hgt = wdt * 0.32f;
        // The rim's ellipse is centred on the body's top edge. It is drawn after the trunk and the
        // stone, and so hides the trunk's foot and the body's straight upper edge.
        var top = new SKRect(cx - wdt / 2, bottom - hgt - wdt * 0.1f, cx + wdt / 2, bottom - hgt + wdt * 0.1f);
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x2A1A08), 0.4f), wdt * 0.03f))
            c.DrawOval(new SKRect(cx - wdt * 0.55f, bottom - wdt * 0.08f, cx + wdt * 0.6f, bottom + wdt * 0.06f), sh);
        // tree behind the rim: trunk and a cluster of round leaves
        using (var trunk = Kit.Fill(Kit.Hex(0x7A4A22)))
            c.DrawRoundRect(new SKRect(cx - wdt * 0.04f, bottom - hgt - wdt * 0.55f, cx + wdt * 0.04f, bottom - hgt), wdt * 0.02f, wdt * 0.02f, trunk);
        // Offsets from (cx, bottom) and radius, in units of the planter's width. The highest leaf
        // tops out at 1.24 widths above the ground line, and later entries cover earlier ones.
        var leaves = new[] { (-0.18f, -0.78f, 0.2f), (0.18f, -0.8f, 0.21f), (0f, -1.0f, 0.24f), (-0.05f, -0.66f, 0.2f), (0.12f, -0.62f, 0.16f) };
        foreach (var (dx, dy, rr) in leaves)
        {
            float lx = cx + dx * wdt, ly = bottom + dy * wdt, lr = rr * wdt;
            using var leaf = Kit.Gradient(Kit.Radial(lx - lr * 0.3f, ly - lr * 0.4f, lr * 1.2f, (0, Kit.Hex(0x9CEB5A)), (0.7f, Kit.Hex(0x3DAA3A)), (1, Kit.Hex(0x1E7A2C))));
            c.DrawCircle(lx, ly, lr, leaf);
        }
        var bodyR = new SKRect(cx - wdt / 2, bottom - hgt, cx + wdt / 2, bottom);
        using (var stone = Kit.Gradient(Kit.Linear(bodyR.Left, 0, bodyR.Right, 0, (0, Kit.Hex(0xB8B4AE)), (0.35f, Kit.Hex(0xF0ECE4)), (1, Kit.Hex(0x8E8A84)))))
        {
            c.DrawRect(bodyR, stone);
            // Rounds off the foot with the same gradient as the rectangle, so no seam shows. It
            // reaches 0.08 widths below bottom.
            c.DrawOval(new SKRect(bodyR.Left, bottom - wdt * 0.08f, bodyR.Right, bottom + wdt * 0.08f), stone);
        }
        using (var rim = Kit.Fill(Kit.Hex(0xF8F5EE))) c.DrawOval(top, rim);
        using (var soil = Kit.Fill(Kit.Hex(0x5A3A1E)))
            c.DrawOval(new SKRect(top.Left + wdt * 0.06f, top.Top + wdt * 0.03f, top.Right - wdt * 0.06f, top.Bottom - wdt * 0.04f), soil);
        using (var bush = Kit.Fill(Kit.Hex(0x4CB84A)))
            c.DrawOval(new SKRect(top.Left + wdt * 0.08f, top.Top - wdt * 0.02f, top.Right - wdt * 0.08f, top.MidY + wdt * 0.02f), bush);
        using var edge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x4A463F), 0.8f), Math.Max(1, wdt * 0.012f));
        c.DrawOval(top, edge);
    }

    private static void Bench(SKCanvas c, float cx, float bottom, float wdt)
    {
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x2A1A08), 0.35f), wdt * 0.03f))
            c.DrawOval(new SKRect(cx - wdt * 0.55f, bottom - wdt * 0.05f, cx + wdt * 0.55f, bottom + wdt * 0.05f), sh);
        using (var leg = Kit.Fill(Kit.Hex(0x2F3442)))
        {
            c.DrawRect(new SKRect(cx - wdt * 0.42f, bottom - wdt * 0.3f, cx - wdt * 0.36f, bottom), leg);
            c.DrawRect(new SKRect(cx + wdt * 0.36f, bottom - wdt * 0.3f, cx + wdt * 0.42f, bottom), leg);
            c.DrawRect(new SKRect(cx - wdt * 0.42f, bottom - wdt * 0.62f, cx - wdt * 0.37f, bottom - wdt * 0.3f), leg);
            c.DrawRect(new SKRect(cx + wdt * 0.37f, bottom - wdt * 0.62f, cx + wdt * 0.42f, bottom - wdt * 0.3f), leg);
        }
        using var wood = Kit.Gradient(Kit.Linear(0, bottom - wdt * 0.7f, 0, bottom - wdt * 0.25f, (0, Kit.Hex(0xE0A060)), (1, Kit.Hex(0xA8642A))));
        using var edge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x5A300E), 0.9f), Math.Max(1, wdt * 0.012f));
        // Each pair is a slat's upper edge above the ground and its thickness, in bench widths. At
        // width 100 the slats cover heights 64 to 55 and 50 to 41 for the back and 34 to 27 for
        // the seat, hiding the post tops at 62 and the joint with the legs at 30.
        foreach (var (top, hh) in new[] { (0.64f, 0.09f), (0.5f, 0.09f), (0.34f, 0.07f) })
        {
            var slat = new SKRect(cx - wdt / 2, bottom - wdt * top, cx + wdt / 2, bottom - wdt * (top - hh));
            c.DrawRoundRect(slat, wdt * 0.02f, wdt * 0.02f, wood);
            c.DrawRoundRect(slat, wdt * 0.02f, wdt * 0.02f, edge);
        }
    }

    private static void Lamp(SKCanvas c, float x, float bottom, float hgt)
    {
        // Painted first so that the pole and head stay crisp over it. The outer stop keeps the
        // same colour at zero alpha, so the glow fades out without a dark ring.
        using (var glow = Kit.Gradient(Kit.Radial(x, bottom - hgt, hgt * 0.22f, (0, Kit.Alpha(Kit.Hex(0xFFF0A0), 0.8f)), (1, Kit.Alpha(Kit.Hex(0xFFF0A0), 0)))))
            c.DrawCircle(x, bottom - hgt, hgt * 0.22f, glow);
        using (var pole = Kit.Gradient(Kit.Linear(x - hgt * 0.02f, 0, x + hgt * 0.02f, 0, (0, Kit.Hex(0x5A6478)), (0.5f, Kit.Hex(0x9AA6BC)), (1, Kit.Hex(0x2F3748)))))
            c.DrawRect(new SKRect(x - hgt * 0.018f, bottom - hgt, x + hgt * 0.018f, bottom), pole);
        using (var foot = Kit.Fill(Kit.Hex(0x2F3748)))
            c.DrawRoundRect(new SKRect(x - hgt * 0.045f, bottom - hgt * 0.06f, x + hgt * 0.045f, bottom), 2, 2, foot);
        // The corner radii here and on the foot are fixed in pixels and do not scale with hgt,
        // unlike the other measures.
        using (var head = Kit.Fill(Kit.Hex(0x2F3748)))
            c.DrawRoundRect(new SKRect(x - hgt * 0.07f, bottom - hgt * 1.06f, x + hgt * 0.07f, bottom - hgt * 0.99f), 3, 3, head);
        // Starts slightly above the head's lower edge (0.995 against 0.99 of the height), so the
        // bulb joins it without a gap.
        using (var bulb = Kit.Fill(Kit.Hex(0xFFF6C8)))
            c.DrawOval(new SKRect(x - hgt * 0.05f, bottom - hgt * 0.995f, x + hgt * 0.05f, bottom - hgt * 0.955f), bulb);
    }
}
