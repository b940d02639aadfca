using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>Buttons and marks of the main menu, plus the round icon buttons used all over the game.</summary>
internal static class MenuArt
{
    /// <summary>A round button with one white glyph; <paramref name="scale"/> is the glyph size against the face diameter.</summary>
    public static void RoundIcon(SKCanvas c, int w, int h, bool on, Theme theme, Func<SKPath> icon, float scale)
    {
        var (cx, cy, r) = Kit.CircleButton(c, w, h, theme, on);
        using var raw = icon();
        using var glyph = Kit.Place(raw, cx, cy, 2 * r * scale);
        Kit.Glyph(c, glyph, theme.Ink, Math.Max(1.5f, r * 0.05f));
    }

    public static void Sound(SKCanvas c, int w, int h, bool on) =>
        RoundIcon(c, w, h, false, on ? Themes.Teal : Themes.Slate, () => Icons.Speaker(on), 0.62f);

    /// <summary>One of the four big menu-bar buttons: the glyph in a recessed disc on the left, the word on the right.</summary>
    public static void MenuButton(SKCanvas c, int w, int h, bool on, Theme theme, string word, Func<SKPath> icon)
    {
        var f = Kit.PillButton(c, w, h, theme, on, roundness: 0.34f);
        float fh = f.Height;
        float discR = fh * 0.36f;
        float dcx = f.Left + fh * 0.52f, dcy = f.MidY;
        using (var disc = Kit.Gradient(Kit.Linear(0, dcy - discR, 0, dcy + discR, (0, Kit.Alpha(theme.Ink, 0.42f)), (1, Kit.Alpha(theme.Ink, 0.12f)))))
            c.DrawCircle(dcx, dcy, discR, disc);
        using (var ring = Kit.Stroke(Kit.Alpha(SKColors.White, 0.35f), Math.Max(1, fh * 0.015f)))
            c.DrawCircle(dcx, dcy + fh * 0.01f, discR, ring);
        using var raw = icon();
        using var glyph = Kit.Place(raw, dcx, dcy, discR * 1.45f);
        float outline = Math.Max(1.5f, fh * 0.022f);
        Kit.Glyph(c, glyph, theme.Ink, outline);
        float textLeft = dcx + discR + fh * 0.12f;
        float textRight = f.Right - fh * 0.2f;
        using var text = Kit.Word(word, (textLeft + textRight) / 2, f.MidY, fh * 0.36f, textRight - textLeft);
        Kit.Glyph(c, text, theme.Ink, outline * 1.2f);
    }

    public static void BackPill(SKCanvas c, int w, int h, bool on)
    {
        var t = Themes.Teal;
        var f = Kit.PillButton(c, w, h, t, on, roundness: 0.5f);
        float fh = f.Height;
        float outline = Math.Max(1.5f, fh * 0.04f);
        using var raw = Icons.ArrowLeft();
        float ax = f.Left + fh * 0.95f;
        using var arrow = Kit.Place(raw, ax, f.MidY, fh * 0.72f);
        Kit.Glyph(c, arrow, t.Ink, outline);
        using var word = Kit.Word("BACK", f.MidX + fh * 0.3f, f.MidY, fh * 0.44f, f.Width * 0.5f);
        Kit.Glyph(c, word, t.Ink, outline);
    }

    public static void Select(SKCanvas c, int w, int h, bool lit)
    {
        var t = Themes.Amber;
        var f = Kit.PillButton(c, w, h, t, lit, roundness: 0.36f);
        using var word = Kit.Word("SELECT", f.MidX, f.MidY, f.Height * 0.4f, f.Width * 0.78f);
        Kit.Glyph(c, word, t.Ink, Math.Max(1.5f, f.Height * 0.026f));
    }

    /// <summary>The intro's play button: a green disc with the play triangle above the word.</summary>
    public static void IntroPlay(SKCanvas c, int w, int h, bool on)
    {
        var t = Themes.Green;
        var (cx, cy, r) = Kit.CircleButton(c, w, h, t, on);
        float outline = Math.Max(1.5f, r * 0.045f);
        using var raw = Icons.Play();
        using var tri = Kit.Place(raw, cx + r * 0.04f, cy - r * 0.2f, r * 0.95f);
        Kit.Glyph(c, tri, t.Ink, outline);
        using var word = Kit.Word("PLAY", cx, cy + r * 0.52f, r * 0.27f, r * 1.2f);
        Kit.Glyph(c, word, t.Ink, outline * 0.8f);
    }

    public static void Loading(SKCanvas c, int w, int h)
    {
        var outer = new SKRect(8, 6, w - 8, h - 12);
        Kit.GoldPanel(c, outer, outer.Height / 2, outer.Height * 0.08f, 0.85f);
        float cy = outer.MidY;
        // a ring of dots fading round, the usual "busy" sign
        float sr = outer.Height * 0.24f, sx = outer.Left + outer.Height * 0.62f;
        for (int i = 0; i < 8; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 4;
            using var dot = Kit.Fill(Kit.Alpha(Kit.GoldLight, 0.25f + 0.75f * (i + 1) / 8f));
            c.DrawCircle(sx + sr * MathF.Cos(a), cy + sr * MathF.Sin(a), outer.Height * 0.065f, dot);
        }
        float left = sx + sr + outer.Height * 0.3f, right = outer.Right - outer.Height * 0.45f;
        using var raw = Kit.Text("Loading...");
        // size by the capital height of "L" so the descender of "g" hangs below the middle as in print
        using var cap = Kit.Text("L");
        float s = Math.Min(outer.Height * 0.4f / cap.TightBounds.Height, (right - left) / raw.TightBounds.Width);
        var b = raw.TightBounds;
        var m = SKMatrix.CreateTranslation(-b.MidX, 0).PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation((left + right) / 2, cy + outer.Height * 0.2f));
        using var text = Kit.Transformed(raw, m);
        Kit.Glyph(c, text, Kit.DeepNavy, Math.Max(1.5f, outer.Height * 0.03f));
    }

    /// <summary>
    /// Gold frame with a dark translucent inside. It is stretched to a 1920×8 line and to a 230×151 tile,
    /// so the top and bottom rims are kept thick enough to survive a sixteenfold squeeze and the corners are elliptic.
    /// </summary>
    public static void FrameNew(SKCanvas c, int w, int h)
    {
        var outer = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f);
        // Squeezed to 8 rows, a sampler without mipmaps reads rows 8, 24, ... 120 of this picture: the first and
        // last land inside the top and bottom rims, so the line keeps a gold edge on both sides.
        float side = w * 0.07f, topBottom = h * 0.12f;
        var inner = new SKRect(outer.Left + side, outer.Top + topBottom, outer.Right - side, outer.Bottom - topBottom);
        using var op = new SKPath();
        op.AddRoundRect(outer, w * 0.085f, h * 0.24f);
        using var ip = new SKPath();
        ip.AddRoundRect(inner, w * 0.045f, h * 0.12f);
        using var ring = Kit.Cut(op, ip);
        using (var fill = Kit.Gradient(Kit.Linear(0, inner.Top, 0, inner.Bottom, (0, Kit.Alpha(Kit.Hex(0x1E2E6A), 0.78f)), (1, Kit.Alpha(Kit.Hex(0x0A1030), 0.86f)))))
            c.DrawPath(ip, fill);
        using (var g = Kit.Gradient(Kit.GoldShader(outer))) c.DrawPath(ring, g);
        using (var hi = Kit.Gradient(Kit.Linear(0, outer.Top, 0, outer.Top + topBottom, (0, Kit.Alpha(SKColors.White, 0.55f)), (1, Kit.Alpha(SKColors.White, 0)))))
        {
            c.Save();
            c.ClipPath(ring, SKClipOperation.Intersect, true);
            c.DrawRect(new SKRect(outer.Left, outer.Top, outer.Right, outer.Top + topBottom * 0.6f), hi);
            c.Restore();
        }
        using (var dark = Kit.Stroke(Kit.Alpha(Kit.GoldDark, 0.95f), 2.5f)) c.DrawPath(op, dark);
        using (var innerLine = Kit.Stroke(Kit.Alpha(Kit.Hex(0x5A3405), 0.9f), 2.5f)) c.DrawPath(ip, innerLine);
    }

    /// <summary>The game's wordmark: a blue parking sign on its post beside "KERB" over "SIDE", standing on a red-and-white kerb.</summary>
    public static void Logo(SKCanvas c, int w, int h)
    {
        float kerbTop = h * 0.78f;
        DrawKerb(c, new SKRect(w * 0.03f, kerbTop, w * 0.96f, h * 0.92f), 11);

        // the sign, tilted a little for some swagger
        float signSize = h * 0.56f;
        float sx = w * 0.035f + signSize / 2, sy = h * 0.06f + signSize / 2;
        using (var post = Kit.Gradient(Kit.Linear(sx - 9, 0, sx + 9, 0, (0, Kit.Hex(0x8A96A8)), (0.5f, Kit.Hex(0xE8EEF5)), (1, Kit.Hex(0x6A7588)))))
            c.DrawRect(new SKRect(sx - 9, sy, sx + 9, kerbTop + 6), post);
        c.Save();
        c.RotateDegrees(-6, sx, sy);
        ParkingSign(c, new SKRect(sx - signSize / 2, sy - signSize / 2, sx + signSize / 2, sy + signSize / 2));
        c.Restore();

        float left = sx + signSize / 2 + w * 0.04f, right = w * 0.975f;
        float cap = h * 0.27f;
        using var kerb = Kit.Text("KERB");
        using var side = Kit.Text("SIDE");
        float s = Math.Min(cap / kerb.TightBounds.Height, (right - left) / Math.Max(kerb.TightBounds.Width, side.TightBounds.Width));
        float cx = (left + right) / 2;
        float line1 = h * 0.23f, line2 = h * 0.57f;
        using var a = Kit.Transformed(kerb, Centre(kerb, s, cx, line1));
        using var b = Kit.Transformed(side, Centre(side, s, cx, line2));
        using var both = Kit.Union(a, b);
        Wordmark(c, both, cap, a.TightBounds.Top, b.TightBounds.Top);
    }

    private static SKMatrix Centre(SKPath p, float s, float cx, float cy)
    {
        var b = p.TightBounds;
        return SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, s)).PostConcat(SKMatrix.CreateTranslation(cx, cy));
    }

    /// <summary>Sticker-style lettering: white outer edge, navy outline, warm gradient fill and a glossy top.</summary>
    public static void Wordmark(SKCanvas c, SKPath letters, float cap, params float[] lineTops)
    {
        var b = letters.TightBounds;
        float o = cap * 0.075f;
        c.Save();
        c.Translate(0, o * 1.3f);
        using (var sh = Kit.Stroke(Kit.Alpha(Kit.Hex(0x050A20), 0.55f), o * 3.4f)) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, o * 0.6f); c.DrawPath(letters, sh); }
        c.Restore();
        using (var white = Kit.Stroke(SKColors.White, o * 3.2f)) c.DrawPath(letters, white);
        using (var navy = Kit.Stroke(Kit.Navy, o * 2f)) c.DrawPath(letters, navy);
        using (var fill = Kit.Gradient(Kit.Linear(0, b.Top, 0, b.Bottom, (0, Kit.Hex(0xFFF06A)), (0.45f, Kit.Hex(0xFFC21E)), (1, Kit.Hex(0xFF7A10)))))
            c.DrawPath(letters, fill);
        c.Save();
        c.ClipPath(letters, SKClipOperation.Intersect, true);
        using (var gloss = Kit.Fill(Kit.Alpha(SKColors.White, 0.35f)))
        {
            // a band across the upper third of each line of capitals
            foreach (var contourTop in lineTops)
                c.DrawRect(new SKRect(b.Left, contourTop, b.Right, contourTop + cap * 0.28f), gloss);
        }
        c.Restore();
    }

    /// <summary>A blue square parking sign with a white border and a bold "P".</summary>
    public static void ParkingSign(SKCanvas c, SKRect r)
    {
        float s = r.Width;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x050A20), 0.5f), s * 0.03f))
            c.DrawRoundRect(new SKRect(r.Left, r.Top + s * 0.03f, r.Right, r.Bottom + s * 0.04f), s * 0.16f, s * 0.16f, sh);
        using (var white = Kit.Gradient(Kit.Linear(0, r.Top, 0, r.Bottom, (0, SKColors.White), (1, Kit.Hex(0xC8D4E4)))))
            c.DrawRoundRect(r, s * 0.16f, s * 0.16f, white);
        var inner = new SKRect(r.Left + s * 0.07f, r.Top + s * 0.07f, r.Right - s * 0.07f, r.Bottom - s * 0.07f);
        using (var blue = Kit.Gradient(Kit.Linear(0, inner.Top, 0, inner.Bottom, (0, Kit.Hex(0x3C8CFF)), (1, Kit.Hex(0x1440B8)))))
            c.DrawRoundRect(inner, s * 0.11f, s * 0.11f, blue);
        using (var gloss = Kit.Gradient(Kit.Linear(0, inner.Top, 0, inner.MidY, (0, Kit.Alpha(SKColors.White, 0.4f)), (1, Kit.Alpha(SKColors.White, 0.04f)))))
            c.DrawRoundRect(new SKRect(inner.Left + s * 0.03f, inner.Top + s * 0.03f, inner.Right - s * 0.03f, inner.MidY), s * 0.09f, s * 0.09f, gloss);
        using var p = Kit.Word("P", inner.MidX + s * 0.01f, inner.MidY, inner.Height * 0.66f, inner.Width * 0.8f);
        Kit.Glyph(c, p, Kit.Hex(0x0A2470), s * 0.02f);
    }

    /// <summary>A kerb in slight perspective: alternating red and white blocks with a lit top and a shaded front.</summary>
    public static void DrawKerb(SKCanvas c, SKRect r, int blocks, float slant = 0.35f)
    {
        float topH = r.Height * 0.42f;
        float bw = r.Width / blocks;
        float skew = topH * slant * 2;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x050A20), 0.45f), r.Height * 0.12f))
            c.DrawRect(new SKRect(r.Left + skew, r.Top + r.Height * 0.3f, r.Right, r.Bottom + r.Height * 0.18f), sh);
        for (int i = 0; i < blocks; i++)
        {
            bool red = i % 2 == 0;
            float x0 = r.Left + i * bw, x1 = x0 + bw;
            var top = red ? Kit.Hex(0xFF4E4E) : Kit.Hex(0xFFFFFF);
            var front = red ? Kit.Hex(0xC4142A) : Kit.Hex(0xC9D2E0);
            using var tp = Kit.Polygon(new SKPoint(x0 + skew, r.Top), new SKPoint(x1 + skew, r.Top), new SKPoint(x1, r.Top + topH), new SKPoint(x0, r.Top + topH));
            using (var f = Kit.Fill(top)) c.DrawPath(tp, f);
            using (var f = Kit.Fill(front)) c.DrawRect(new SKRect(x0, r.Top + topH, x1, r.Bottom), f);
            if (i == blocks - 1)
            {
                using var end = Kit.Polygon(new SKPoint(x1 + skew, r.Top), new SKPoint(x1 + skew, r.Bottom - topH), new SKPoint(x1, r.Bottom), new SKPoint(x1, r.Top + topH));
                using var f = Kit.Fill(Kit.Mix(front, SKColors.Black, 0.25f));
                c.DrawPath(end, f);
            }
        }
        using var edge = Kit.Stroke(Kit.Alpha(SKColors.White, 0.7f), Math.Max(1, r.Height * 0.03f), false);
        c.DrawLine(r.Left, r.Top + topH, r.Right, r.Top + topH, edge);
    }
}
