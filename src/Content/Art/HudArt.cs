/*
 * Paints the driving controls onto a canvas the caller supplies, filling a picture of w by h
 * pixels. The class holds no fields, so the public methods can run in any order, but inside a
 * method the order is the layering: shadows and glows first, then bodies, then edges and
 * highlights, because later strokes cover earlier ones. The two pedals go through one shared
 * routine, and the camera switch takes its shapes from Icons. Sizes are mostly fractions of the
 * face or radius, so the pictures scale with w and h; the slider track's margins are fixed pixels
 * instead.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>The driving controls: pedals, gear toggle, sliders, camera switch and the steering wheel.</summary>
internal static class HudArt
{
    public static void Accelerator(SKCanvas c, int w, int h, bool on) => Pedal(c, w, h, on, Themes.Green, ribs: 7);

    /// <summary>
    /// Differs from the accelerator in lit colour and rib count. At rest both are graphite, so
    /// three broad ribs against seven narrow ones is what tells the pedals apart.
    /// </summary>
    public static void Brake(SKCanvas c, int w, int h, bool on) => Pedal(c, w, h, on, Themes.Red, ribs: 3);

    /// <summary>
    /// A pedal: a raised metal plate with a rubber pad and grip ribs across it. At rest it is graphite;
    /// pressed, the plate takes the pedal's colour and the ribs light up.
    /// </summary>
    private static void Pedal(SKCanvas c, int w, int h, bool on, Theme lit, int ribs)
    {
        // The lit theme is used just while pressed; every later use of it sits behind the same
        // flag, so the resting look does not depend on which pedal this is.
        var theme = on ? lit : Themes.Graphite;
        var f = Kit.FaceRect(w, h);
        // Insets and corner radii are taken from the shorter side, so they stay even on all four
        // sides of a tall, narrow pedal.
        float u = Math.Min(f.Width, f.Height);
        using var plate = Kit.RoundRect(f, u * 0.22f);
        Kit.Button(c, plate, theme, on);
        var pad = new SKRect(f.Left + u * 0.12f, f.Top + u * 0.12f, f.Right - u * 0.12f, f.Bottom - u * 0.12f);
        using (var rubber = Kit.Gradient(Kit.Linear(0, pad.Top, 0, pad.Bottom,
                   (0, on ? Kit.Mix(lit.Lip, SKColors.Black, 0.45f) : Kit.Hex(0x141820)), (1, on ? Kit.Mix(lit.Lip, SKColors.Black, 0.25f) : Kit.Hex(0x222836)))))
            c.DrawRoundRect(pad, u * 0.13f, u * 0.13f, rubber);
        using (var inner = Kit.Stroke(Kit.Alpha(SKColors.Black, 0.5f), Math.Max(1, u * 0.025f))) c.DrawRoundRect(pad, u * 0.13f, u * 0.13f, inner);

        // Ribs and the spaces between them share one height, with a space at both ends: 3 ribs
        // give 7 bands and 7 ribs give 15. Fewer ribs therefore come out thicker.
        float gap = pad.Height / (ribs * 2 + 1);
        var ribTop = on ? Kit.Mix(lit.Top, SKColors.White, 0.35f) : Kit.Hex(0x8A94A8);
        var ribBottom = on ? lit.Bottom : Kit.Hex(0x4A5366);
        for (int i = 0; i < ribs; i++)
        {
            // Rib i fills band 1 + 2i, counted from 0 at the pad's top. With 3 ribs that is bands
            // 1, 3 and 5, leaving 0, 2, 4 and 6 as rubber.
            float y0 = pad.Top + gap * (1 + 2 * i), y1 = y0 + gap;
            var rib = new SKRect(pad.Left + u * 0.08f, y0, pad.Right - u * 0.08f, y1);
            if (on)
            {
                // Painted before the rib itself, so that the rib covers the middle and just the
                // blurred spill shows round it.
                using var glow = Kit.Blurred(Kit.Alpha(lit.Top, 0.6f), gap * 0.4f);
                c.DrawRoundRect(rib, gap / 2, gap / 2, glow);
            }
            using (var rp = Kit.Gradient(Kit.Linear(0, y0, 0, y1, (0, ribTop), (1, ribBottom)))) c.DrawRoundRect(rib, gap / 2, gap / 2, rp);
            using var hi = Kit.Stroke(Kit.Alpha(SKColors.White, 0.35f), Math.Max(1, gap * 0.1f));
            c.DrawLine(rib.Left + gap * 0.5f, y0 + gap * 0.2f, rib.Right - gap * 0.5f, y0 + gap * 0.2f, hi);
        }
    }

    /// <summary>The gear toggle: the engaged gear's letter big and lit, the other small and dim.</summary>
    public static void Gear(SKCanvas c, int w, int h, bool reverse)
    {
        var theme = Themes.Graphite;
        // The centre and radius of the finished button are the base for all that follows, so the
        // ring and letters stay on the face at any size.
        var (cx, cy, r) = Kit.CircleButton(c, w, h, theme, false);
        var accent = reverse ? Kit.Hex(0xFF5A4A) : Kit.Hex(0x6CF05A);
        // a coloured ring round the face tells the gear at a glance
        using (var ring = Kit.Stroke(Kit.Alpha(accent, 0.9f), r * 0.05f)) c.DrawCircle(cx, cy, r * 0.86f, ring);
        using (var ringGlow = Kit.Stroke(Kit.Alpha(accent, 0.5f), r * 0.08f))
        {
            // Blurring a second, wider stroke on the same circle gives the ring a soft halo.
            ringGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.04f);
            c.DrawCircle(cx, cy, r * 0.86f, ringGlow);
        }
        string big = reverse ? "R" : "D", small = reverse ? "D" : "R";
        // The big letter is set a little left of and below the centre to make room for the small
        // one, which sits 0.4 of the radius right and up.
        using var main = Kit.Word(big, cx - r * 0.06f, cy + r * 0.08f, r * 0.7f, r);
        using (var glow = Kit.Blurred(Kit.Alpha(accent, 0.85f), r * 0.07f)) c.DrawPath(main, glow);
        Kit.Glyph(c, main, Kit.Hex(0x0A0E16), r * 0.035f, Kit.Mix(accent, SKColors.White, 0.55f));
        using var minor = Kit.Word(small, cx + r * 0.4f, cy - r * 0.4f, r * 0.22f, r);
        using (var dim = Kit.Fill(Kit.Alpha(Kit.Hex(0xA8B2C6), 0.45f))) c.DrawPath(minor, dim);
        using (var dimEdge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x0A0E16), 0.6f), r * 0.015f)) c.DrawPath(minor, dimEdge);
    }

    public static void SliderTrack(SKCanvas c, int w, int h)
    {
        // The bottom margin is 4 pixels deeper than the top one, which leaves room for the shadow
        // dropped 2 pixels below. The body is h - 14 high, so h must be well above 14; at h = 64
        // it is 50 high with end radius 25.
        var outer = new SKRect(7, 5, w - 7, h - 9);
        float rr = outer.Height / 2;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x050A20), 0.5f), 2.5f))
            c.DrawRoundRect(new SKRect(outer.Left, outer.Top + 2, outer.Right, outer.Bottom + 2), rr, rr, sh);
        using (var body = Kit.Gradient(Kit.Linear(0, outer.Top, 0, outer.Bottom, (0, Kit.Hex(0x9CE8F0)), (0.5f, Kit.Hex(0x2AA8D2)), (1, Kit.Hex(0x0C6592)))))
            c.DrawRoundRect(outer, rr, rr, body);
        using (var rim = Kit.Stroke(Kit.Hex(0x053D63), 2)) c.DrawRoundRect(outer, rr, rr, rim);
        // The groove is 0.72 of the end radius high and centred in the body: at h = 64 it runs 9
        // pixels above and below the middle, with rounded ends of radius 9.
        var groove = new SKRect(outer.Left + rr * 0.55f, outer.MidY - rr * 0.36f, outer.Right - rr * 0.55f, outer.MidY + rr * 0.36f);
        float gr = groove.Height / 2;
        using (var g = Kit.Gradient(Kit.Linear(0, groove.Top, 0, groove.Bottom, (0, Kit.Hex(0x050A1C)), (1, Kit.Hex(0x1C2A48)))))
            c.DrawRoundRect(groove, gr, gr, g);
        // The clip keeps the blurred inner shadow inside the groove's rectangle. It has to be
        // undone before the lip and gloss, which lie outside that rectangle and would vanish.
        c.Save();
        c.ClipRect(groove);
        using (var inner = Kit.Stroke(Kit.Alpha(SKColors.Black, 0.7f), gr * 0.5f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, gr * 0.25f);
            // Shifting the outline down makes the shadow fall from the top edge. In units of gr,
            // the unblurred stroke covers -0.05 to 0.45 below the groove's top, while at the
            // bottom it starts 0.15 past the edge and is clipped away.
            c.DrawRoundRect(new SKRect(groove.Left, groove.Top + gr * 0.2f, groove.Right, groove.Bottom + gr * 0.4f), gr, gr, inner);
        }
        c.Restore();
        // A light line just under the groove reads as its lower edge catching light. It is
        // shortened by gr at both ends to follow just the straight part.
        using (var lip = Kit.Stroke(Kit.Alpha(SKColors.White, 0.55f), 1.5f))
            c.DrawLine(groove.Left + gr, groove.Bottom + 1.2f, groove.Right - gr, groove.Bottom + 1.2f, lip);
        // The fade is measured to the body's middle, but the shape stops just above the groove, so
        // it ends while still faintly visible: at h = 64 about 0.2 of the 0.5 opacity is left
        // there.
        using (var gloss = Kit.Gradient(Kit.Linear(0, outer.Top, 0, outer.MidY, (0, Kit.Alpha(SKColors.White, 0.5f)), (1, Kit.Alpha(SKColors.White, 0)))))
            c.DrawRoundRect(new SKRect(outer.Left + rr * 0.4f, outer.Top + 1.5f, outer.Right - rr * 0.4f, groove.Top - 1), rr * 0.5f, rr * 0.5f, gloss);
    }

    public static void SliderThumb(SKCanvas c, int w, int h)
    {
        var (cx, cy, r) = Kit.CircleButton(c, w, h, Themes.Amber, false);
        // Dark at the top and light at the bottom, the reverse of a raised face, so the middle
        // looks pressed in.
        using var dimple = Kit.Gradient(Kit.Linear(0, cy - r * 0.35f, 0, cy + r * 0.35f, (0, Kit.Hex(0xC0560A)), (1, Kit.Hex(0xFFE9A0))));
        c.DrawCircle(cx, cy, r * 0.34f, dimple);
        using var edge = Kit.Stroke(Kit.Alpha(Themes.Amber.Ink, 0.7f), Math.Max(1, r * 0.06f));
        c.DrawCircle(cx, cy, r * 0.34f, edge);
    }

    public static void CameraSwitch(SKCanvas c, int w, int h)
    {
        var t = Themes.Teal;
        var f = Kit.PillButton(c, w, h, t, false, roundness: 0.36f);
        float fh = f.Height;
        float outline = Math.Max(1.5f, fh * 0.035f);
        // Icons hands out paths that are ours to dispose, and Place gives a second one, so both
        // the source and the placed copy are held by using.
        using var cam = Icons.Camera();
        // Both offsets and sizes come from the face height, so the two symbols keep their spacing
        // when the button is made wider; the face must be wide enough to hold them.
        using var camera = Kit.Place(cam, f.MidX - fh * 0.38f, f.MidY, fh * 0.72f);
        Kit.Glyph(c, camera, t.Ink, outline);
        using var cyc = Icons.Cycle();
        using var cycle = Kit.Place(cyc, f.MidX + fh * 0.5f, f.MidY, fh * 0.6f);
        Kit.Glyph(c, cycle, t.Ink, outline);
    }

    /// <summary>
    /// A sporty wheel seen by the driver. The game spins the picture, so the rim and its stitching are shaded
    /// only by distance from the centre; just the three spokes and the badge break the symmetry.
    /// </summary>
    public static void SteeringWheel(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f;
        // The rim's thickness is a fifth of the outer radius. On a 512 pixel picture outer is
        // about 238, inner 190 and thick 48, with roughly 18 pixels left round the wheel for the
        // halo.
        float outer = Math.Min(w, h) * 0.465f, inner = outer * 0.8f;
        float mid = (outer + inner) / 2, thick = outer - inner;

        // The halo is centred, not dropped downwards, so it still looks right once the picture is
        // turned.
        using (var halo = Kit.Stroke(Kit.Alpha(Kit.Hex(0x000008), 0.45f), thick))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, thick * 0.08f);
            c.DrawCircle(cx, cy, mid, halo);
        }

        // spokes, drawn first so the rim covers their ends
        using var spoke = new SKPath();
        float hubR = outer * 0.33f;
        // One spoke is outlined round the origin, pointing right. It starts inside the hub, at 0.6
        // of its radius, and ends 0.3 of the way into the rim, so both raw ends are hidden by what
        // is painted later.
        spoke.MoveTo(hubR * 0.6f, -hubR * 0.62f);
        spoke.CubicTo(hubR * 1.4f, -hubR * 0.6f, inner * 0.72f, -thick * 0.75f, inner + thick * 0.3f, -thick * 0.62f);
        spoke.LineTo(inner + thick * 0.3f, thick * 0.62f);
        spoke.CubicTo(inner * 0.72f, thick * 0.75f, hubR * 1.4f, hubR * 0.6f, hubR * 0.6f, hubR * 0.62f);
        spoke.Close();
        // Y grows downwards, so these angles point right, left and straight down.
        foreach (float angle in new[] { 0f, 180f, 90f })
        {
            // Rotation comes first and the move to the centre second. The other way round, the
            // spoke would swing about the canvas corner.
            var m = SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(cx, cy));
            using var sp = Kit.Transformed(spoke, m);
            using (var sh = Kit.Blurred(Kit.Alpha(SKColors.Black, 0.5f), thick * 0.12f))
            {
                c.Save();
                // The canvas is shifted rather than the spoke's own axes, so the shadow falls
                // downwards for all three angles.
                c.Translate(0, thick * 0.1f);
                c.DrawPath(sp, sh);
                c.Restore();
            }
            var b = sp.Bounds;
            // The metal is shaded across a spoke's width: top to bottom for the two level spokes,
            // left to right for the lower one, which needs its own stops.
            bool across = angle % 180 == 0;
            using (var metal = Kit.Gradient(across
                       ? Kit.Linear(0, b.Top, 0, b.Bottom, (0, Kit.Hex(0xE8EDF4)), (0.45f, Kit.Hex(0x9AA4B4)), (0.55f, Kit.Hex(0x7A8496)), (1, Kit.Hex(0x3E4656)))
                       : Kit.Linear(b.Left, 0, b.Right, 0, (0, Kit.Hex(0x3E4656)), (0.3f, Kit.Hex(0xC8D0DC)), (0.7f, Kit.Hex(0x9AA4B4)), (1, Kit.Hex(0x3E4656)))))
                c.DrawPath(sp, metal);
            using (var edge = Kit.Stroke(Kit.Hex(0x1A1E28), thick * 0.06f)) c.DrawPath(sp, edge);
            // a carbon-dark insert along the spoke
            using var insert = new SKPath();
            // Built in the same unrotated space as the spoke and moved by the same matrix. It runs
            // from just outside the hub to just short of the rim, so neither covers it.
            insert.MoveTo(hubR * 1.05f, -thick * 0.16f);
            insert.LineTo(inner * 0.92f, -thick * 0.2f);
            insert.LineTo(inner * 0.92f, thick * 0.2f);
            insert.LineTo(hubR * 1.05f, thick * 0.16f);
            insert.Close();
            using var ins = Kit.Transformed(insert, m);
            using var ip = Kit.Fill(Kit.Hex(0x20242E));
            c.DrawPath(ins, ip);
        }

        // the rim: a leather tube, darker at both edges
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, outer);
            // The inner circle runs the opposite way, so under the default winding fill the two
            // cancel and leave a hole. In the same direction they would fill the whole disc and
            // hide the spokes.
            ring.AddCircle(cx, cy, inner, SKPathDirection.CounterClockwise);
            // Stops are fractions of the outer radius and must rise: here 0.8, 0.86, 0.91, 0.97
            // and 1, so the whole gradient lies within the rim.
            using var leather = Kit.Gradient(Kit.Radial(cx, cy, outer,
                (inner / outer, Kit.Hex(0x101218)), ((inner + thick * 0.3f) / outer, Kit.Hex(0x3A404C)), ((inner + thick * 0.55f) / outer, Kit.Hex(0x4A5160)),
                ((inner + thick * 0.85f) / outer, Kit.Hex(0x262A33)), (1, Kit.Hex(0x0C0E12))));
            c.DrawPath(ring, leather);
        }
        var rng = new ArtRandom(7);
        using (var grain = Kit.Fill(Kit.Alpha(SKColors.Black, 0.25f)))
            for (int i = 0; i < 700; i++)
            {
                // The radius range keeps the specks clear of both rim edges, as a speck's own
                // radius is just 0.025 of the thickness.
                float a = rng.Unit() * MathF.Tau, rr = rng.Range(inner + thick * 0.1f, outer - thick * 0.1f);
                c.DrawCircle(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a), thick * 0.025f, grain);
            }
        using (var stitch = Kit.Stroke(Kit.Hex(0xFF3A2E), Math.Max(1.2f, thick * 0.05f), false))
        {
            foreach (float sr in new[] { inner + thick * 0.16f, outer - thick * 0.16f })
            {
                // One stitch plus its space is a ninetieth of the circumference, split 55 to 45,
                // so the pattern closes without a cut-off stitch. Both circles get 90, which keeps
                // the two rows lined up; the length depends on the radius, so the effect is
                // rebuilt for each.
                float dash = MathF.Tau * sr / 90;
                using var effect = SKPathEffect.CreateDash([dash * 0.55f, dash * 0.45f], 0);
                stitch.PathEffect = effect;
                c.DrawCircle(cx, cy, sr, stitch);
            }
        }
        using (var sheen = Kit.Stroke(Kit.Alpha(SKColors.White, 0.12f), thick * 0.12f)) c.DrawCircle(cx, cy, inner + thick * 0.5f, sheen);
        using (var edge = Kit.Stroke(Kit.Hex(0x06070A), Math.Max(1, thick * 0.04f)))
        {
            c.DrawCircle(cx, cy, outer, edge);
            c.DrawCircle(cx, cy, inner, edge);
        }

        // hub with the badge
        using (var hubShadow = Kit.Blurred(Kit.Alpha(SKColors.Black, 0.5f), hubR * 0.12f)) c.DrawCircle(cx, cy + hubR * 0.06f, hubR * 1.02f, hubShadow);
        using (var hub = Kit.Gradient(Kit.Radial(cx, cy, hubR, (0, Kit.Hex(0x3A404C)), (0.85f, Kit.Hex(0x22262E)), (1, Kit.Hex(0x14161C)))))
            c.DrawCircle(cx, cy, hubR, hub);
        using (var bezel = Kit.Stroke(Kit.Hex(0xB8C0CC), hubR * 0.07f)) c.DrawCircle(cx, cy, hubR * 0.93f, bezel);
        float badge = hubR * 0.55f;
        // This gold disc is 1.12 times the badge radius; the blue disc painted over it leaves a
        // thin gold border.
        using (var gold = Kit.Gradient(Kit.GoldShader(new SKRect(cx - badge, cy - badge, cx + badge, cy + badge)))) c.DrawCircle(cx, cy, badge * 1.12f, gold);
        using (var blue = Kit.Gradient(Kit.Linear(0, cy - badge, 0, cy + badge, (0, Kit.Hex(0x3C8CFF)), (1, Kit.Hex(0x1440B8)))))
            c.DrawCircle(cx, cy, badge, blue);
        using var letter = Kit.Word("K", cx, cy, badge * 1.0f, badge * 1.2f);
        Kit.Glyph(c, letter, Kit.Hex(0x0A2470), badge * 0.05f, null, 0.5f);
    }
}
