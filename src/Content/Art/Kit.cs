using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>Colours of one button family: face gradient, the darker lip under it, the light rim and the glyph outline.</summary>
internal readonly record struct Theme(SKColor Top, SKColor Bottom, SKColor Lip, SKColor Rim, SKColor Ink)
{
    /// <summary>The pressed/hover variant: a lighter face and a white rim.</summary>
    public Theme Lit => new(Kit.Mix(Top, SKColors.White, 0.30f), Kit.Mix(Bottom, SKColors.White, 0.22f), Kit.Mix(Lip, SKColors.White, 0.12f), SKColors.White, Ink);
}

/// <summary>The game's button families. Warm for primary actions, teal/blue for navigation, red to leave or brake, green to go.</summary>
internal static class Themes
{
    public static readonly Theme Amber = new(Kit.Hex(0xFFD84D), Kit.Hex(0xFF9414), Kit.Hex(0xC0560A), Kit.Hex(0xFFF3B0), Kit.Hex(0x7A3300));
    public static readonly Theme Green = new(Kit.Hex(0x8AEB5E), Kit.Hex(0x27A83A), Kit.Hex(0x18742A), Kit.Hex(0xD4FFBE), Kit.Hex(0x0B4F1A));
    public static readonly Theme Teal = new(Kit.Hex(0x55E6EC), Kit.Hex(0x1796C8), Kit.Hex(0x0C6592), Kit.Hex(0xC4FCFF), Kit.Hex(0x053D63));
    public static readonly Theme Blue = new(Kit.Hex(0x74B0FF), Kit.Hex(0x305CDE), Kit.Hex(0x1E3A9E), Kit.Hex(0xD2E4FF), Kit.Hex(0x122670));
    public static readonly Theme Red = new(Kit.Hex(0xFF8070), Kit.Hex(0xE02A36), Kit.Hex(0x9E1024), Kit.Hex(0xFFCEC6), Kit.Hex(0x6A0714));
    public static readonly Theme Purple = new(Kit.Hex(0xCC96FF), Kit.Hex(0x8544DE), Kit.Hex(0x5823A3), Kit.Hex(0xEEDCFF), Kit.Hex(0x381070));
    public static readonly Theme Slate = new(Kit.Hex(0xB4BECC), Kit.Hex(0x6B7689), Kit.Hex(0x454E5F), Kit.Hex(0xE4EAF2), Kit.Hex(0x262C38));
    public static readonly Theme Graphite = new(Kit.Hex(0x5A6478), Kit.Hex(0x283040), Kit.Hex(0x151A24), Kit.Hex(0x9AA6BC), Kit.Hex(0x0A0D14));

    public static Theme Pick(Theme t, bool on) => on ? t.Lit : t;
}

/// <summary>Drawing helpers shared by every picture, so buttons, glyphs, words and panels all look alike.</summary>
internal static class Kit
{
    public static readonly SKColor Navy = Hex(0x14204A);
    public static readonly SKColor DeepNavy = Hex(0x0B1230);
    public static readonly SKColor GoldLight = Hex(0xFFEBA0);
    public static readonly SKColor Gold = Hex(0xF5B82E);
    public static readonly SKColor GoldDark = Hex(0xA8680C);

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255));

    public static SKColor FromUnit((float R, float G, float B) c) =>
        new((byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255));

    // ---- paints -------------------------------------------------------------------------------

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, bool round = true) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter, StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
    };

    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        if (sigma > 0.01f) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static SKShader Linear(float x0, float y0, float x1, float y1, params (float At, SKColor C)[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1),
            stops.Select(s => s.C).ToArray(), stops.Select(s => s.At).ToArray(), SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, params (float At, SKColor C)[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f),
            stops.Select(s => s.C).ToArray(), stops.Select(s => s.At).ToArray(), SKShaderTileMode.Clamp);

    public static SKPaint Gradient(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    // ---- paths --------------------------------------------------------------------------------

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius) => RoundRect(new SKRect(l, t, r, b), radius);

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, close: true);
        return p;
    }

    /// <summary>A closed curve that passes through the midpoints of the polygon's edges and bends at its corners; a repeated point makes a sharp corner.</summary>
    public static SKPath Smooth(params SKPoint[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        SKPoint Mid(int i) => new((pts[i % n].X + pts[(i + 1) % n].X) / 2, (pts[i % n].Y + pts[(i + 1) % n].Y) / 2);
        p.MoveTo(Mid(0));
        for (int i = 1; i <= n; i++) p.QuadTo(pts[i % n], Mid(i));
        p.Close();
        return p;
    }

    /// <summary>The outline of a stroke, as a fillable shape.</summary>
    public static SKPath Outline(SKPath src, float width, bool round = true)
    {
        using var paint = Stroke(SKColors.Black, width, round);
        var dst = new SKPath();
        paint.GetFillPath(src, dst);
        return dst;
    }

    public static SKPath Line(float x0, float y0, float x1, float y1, float width)
    {
        using var l = new SKPath();
        l.MoveTo(x0, y0);
        l.LineTo(x1, y1);
        return Outline(l, width);
    }

    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg, float width, bool round = true)
    {
        using var a = new SKPath();
        a.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return Outline(a, width, round);
    }

    /// <summary>Grows a shape by <paramref name="r"/> with round corners.</summary>
    public static SKPath Grow(SKPath src, float r)
    {
        using var o = Outline(src, r * 2);
        return Union(src, o);
    }

    public static SKPath Union(params SKPath[] parts)
    {
        using var b = new SKPath.OpBuilder();
        foreach (var part in parts) b.Add(part, SKPathOp.Union);
        var result = new SKPath();
        if (!b.Resolve(result))
        {
            result.Reset();
            foreach (var part in parts) result.AddPath(part);
        }
        return result;
    }

    public static SKPath Cut(SKPath src, params SKPath[] holes)
    {
        var result = new SKPath(src);
        foreach (var h in holes)
        {
            var next = result.Op(h, SKPathOp.Difference);
            if (next is null) continue;
            result.Dispose();
            result = next;
        }
        return result;
    }

    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    /// <summary>A copy of a shape drawn in the ±50 icon box, scaled to <paramref name="size"/> and centred at (cx, cy).</summary>
    public static SKPath Place(SKPath icon, float cx, float cy, float size)
    {
        var m = SKMatrix.CreateScale(size / 100f, size / 100f).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        return Transformed(icon, m);
    }

    /// <summary>A copy of a shape scaled uniformly to fit <paramref name="box"/> by its tight bounds and centred in it.</summary>
    public static SKPath Fit(SKPath src, SKRect box, float maxScale = float.MaxValue)
    {
        var b = src.TightBounds;
        if (b.Width <= 0 || b.Height <= 0) return new SKPath(src);
        float s = Math.Min(maxScale, Math.Min(box.Width / b.Width, box.Height / b.Height));
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        return Transformed(src, m);
    }

    // ---- words --------------------------------------------------------------------------------

    public static SKPath Text(string text, float size = 100)
    {
        using var font = new SKFont(ArtFonts.Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        return font.GetTextPath(text, new SKPoint(0, 0));
    }

    /// <summary>A word fitted into a box: as tall as the box allows (by capital height), narrowed only when too wide.</summary>
    public static SKPath Word(string text, SKRect box)
    {
        using var raw = Text(text);
        return Fit(raw, box);
    }

    /// <summary>A word whose capitals are <paramref name="capHeight"/> tall, centred on (cx, cy), shrunk to <paramref name="maxWidth"/> if needed.</summary>
    public static SKPath Word(string text, float cx, float cy, float capHeight, float maxWidth)
    {
        using var raw = Text(text);
        var b = raw.TightBounds;
        float s = Math.Min(capHeight / Math.Max(1, b.Height), maxWidth / Math.Max(1, b.Width));
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, s)).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        return Transformed(raw, m);
    }

    // ---- glyphs -------------------------------------------------------------------------------

    /// <summary>White glyph with a soft shadow and a dark outline in the button's ink colour, so it reads on any face.</summary>
    public static void Glyph(SKCanvas c, SKPath glyph, SKColor ink, float outline, SKColor? fill = null, float shadow = 1f)
    {
        var b = glyph.Bounds;
        if (shadow > 0)
        {
            c.Save();
            c.Translate(0, outline * 1.1f);
            using var sp = Blurred(Alpha(ink, 0.45f * shadow), outline * 0.6f);
            c.DrawPath(glyph, sp);
            using var so = Stroke(Alpha(ink, 0.45f * shadow), outline * 2);
            so.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, outline * 0.6f);
            c.DrawPath(glyph, so);
            c.Restore();
        }
        using (var o = Stroke(Alpha(ink, 0.92f), outline * 2))
            c.DrawPath(glyph, o);
        var top = fill ?? SKColors.White;
        var bottom = fill is null ? Hex(0xE2ECF8) : Mix(top, SKColors.Black, 0.12f);
        using var f = Gradient(Linear(0, b.Top, 0, b.Bottom, (0, top), (0.55f, top), (1, bottom)));
        c.DrawPath(glyph, f);
    }

    // ---- buttons ------------------------------------------------------------------------------

    /// <summary>Lip depth of a button face of the given shortest side.</summary>
    public static float LiftOf(float u) => u * 0.07f;

    /// <summary>
    /// The face rectangle of a button filling a w×h picture, leaving room for its shadow, glow and lip.
    /// </summary>
    public static SKRect FaceRect(float w, float h, float padScale = 1f)
    {
        float u = Math.Min(w, h);
        float pad = u * 0.09f * padScale;
        float lift = LiftOf(u - 2 * pad);
        return new SKRect(pad, pad * 0.7f, w - pad, h - pad * 1.3f - lift);
    }

    /// <summary>The largest circle face that fits a w×h picture with room for shadow, glow and lip.</summary>
    public static (float Cx, float Cy, float R) FaceCircle(float w, float h)
    {
        var f = FaceRect(Math.Min(w, h), Math.Min(w, h));
        float r = Math.Min(f.Width, f.Height) / 2;
        float dx = (w - Math.Min(w, h)) / 2, dy = (h - Math.Min(w, h)) / 2;
        return (f.MidX + dx, f.MidY + dy, r);
    }

    /// <summary>
    /// A raised, glossy button: soft drop shadow, darker lip underneath, vertical gradient face, a glassy
    /// highlight across the upper half and a thin lighter rim. The lit look adds a glowing white rim.
    /// </summary>
    public static void Button(SKCanvas c, SKPath face, Theme t, bool on)
    {
        if (on) t = t.Lit;
        var b = face.Bounds;
        float u = Math.Min(b.Width, b.Height);
        float lift = LiftOf(u);
        using var lip = new SKPath(face);
        lip.Offset(0, lift);
        using var body = Union(face, lip);

        c.Save();
        c.Translate(0, u * 0.035f);
        using (var shadow = Blurred(new SKColor(10, 14, 40, 105), u * 0.028f)) c.DrawPath(body, shadow);
        c.Restore();

        if (on)
        {
            using var glow = Stroke(Alpha(Hex(0xFFFBE0), 0.85f), u * 0.04f);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, u * 0.018f);
            c.DrawPath(body, glow);
        }

        using (var edge = Stroke(Mix(t.Lip, SKColors.Black, 0.45f), Math.Max(1.2f, u * 0.014f))) c.DrawPath(body, edge);
        using (var lp = Gradient(Linear(0, b.Top + lift, 0, b.Bottom + lift, (0, t.Lip), (1, Mix(t.Lip, SKColors.Black, 0.3f)))))
            c.DrawPath(lip, lp);

        using (var fp = Gradient(Linear(0, b.Top, 0, b.Bottom, (0, t.Top), (0.5f, Mix(t.Top, t.Bottom, 0.55f)), (1, t.Bottom))))
            c.DrawPath(face, fp);

        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // darker bottom inside edge gives the face some volume
        using (var inner = Stroke(Alpha(Mix(t.Bottom, SKColors.Black, 0.35f), 0.45f), u * 0.07f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, u * 0.03f);
            c.Save();
            c.Translate(0, -u * 0.03f);
            c.DrawPath(face, inner);
            c.Restore();
        }
        // glass highlight: the face shape squeezed into its upper half
        var gm = SKMatrix.CreateTranslation(-b.MidX, -b.Top)
            .PostConcat(SKMatrix.CreateScale(1 - (u * 0.10f) / b.Width, 0.48f))
            .PostConcat(SKMatrix.CreateTranslation(b.MidX, b.Top + u * 0.045f));
        using (var gloss = Transformed(face, gm))
        using (var gp = Gradient(Linear(0, b.Top, 0, b.Top + b.Height * 0.5f, (0, Alpha(SKColors.White, on ? 0.62f : 0.5f)), (1, Alpha(SKColors.White, 0.06f)))))
            c.DrawPath(gloss, gp);
        using (var rim = Stroke(Alpha(t.Rim, on ? 1f : 0.85f), u * (on ? 0.06f : 0.04f)))
            c.DrawPath(face, rim);
        c.Restore();
    }

    /// <summary>A rounded-rectangle button filling the picture; returns its face for laying out the content.</summary>
    public static SKRect PillButton(SKCanvas c, int w, int h, Theme t, bool on, float roundness = 0.5f, float padScale = 1f)
    {
        var f = FaceRect(w, h, padScale);
        using var face = RoundRect(f, Math.Min(f.Width, f.Height) * roundness);
        Button(c, face, t, on);
        return f;
    }

    /// <summary>A round button in the middle of the picture; returns its face circle.</summary>
    public static (float Cx, float Cy, float R) CircleButton(SKCanvas c, int w, int h, Theme t, bool on)
    {
        var (cx, cy, r) = FaceCircle(w, h);
        using var face = Circle(cx, cy, r);
        Button(c, face, t, on);
        return (cx, cy, r);
    }

    // ---- panels -------------------------------------------------------------------------------

    /// <summary>Gold rim gradient across a rectangle, light at the top edge and deep amber at the bottom.</summary>
    public static SKShader GoldShader(SKRect r) => Linear(0, r.Top, 0, r.Bottom,
        (0, GoldLight), (0.35f, Gold), (0.7f, Hex(0xE09A1A)), (1, GoldDark));

    /// <summary>A translucent dark-blue panel framed in gold: a soft shadow, the rim, a thin dark inner line and a faint top sheen.</summary>
    public static void GoldPanel(SKCanvas c, SKRect outer, float radius, float rim, float fillAlpha = 0.82f, SKColor? top = null, SKColor? bottom = null)
    {
        using (var sh = Blurred(new SKColor(0, 0, 20, 110), rim * 0.45f))
        {
            c.Save();
            c.Translate(0, rim * 0.4f);
            c.DrawRoundRect(outer, radius, radius, sh);
            c.Restore();
        }
        using var outerPath = RoundRect(outer, radius);
        var inner = new SKRect(outer.Left + rim, outer.Top + rim, outer.Right - rim, outer.Bottom - rim);
        float ir = Math.Max(1, radius - rim);
        using var innerPath = RoundRect(inner, ir);
        using var ring = Cut(outerPath, innerPath);
        using (var g = Gradient(GoldShader(outer))) c.DrawPath(ring, g);
        using (var line = Stroke(Alpha(GoldDark, 0.9f), Math.Max(1, rim * 0.12f))) c.DrawPath(outerPath, line);
        using (var hi = Stroke(Alpha(Hex(0xFFF8D8), 0.8f), Math.Max(1, rim * 0.14f)))
        {
            var mid = new SKRect(outer.Left + rim * 0.3f, outer.Top + rim * 0.3f, outer.Right - rim * 0.3f, outer.Bottom - rim * 0.3f);
            c.Save();
            c.ClipRect(new SKRect(outer.Left, outer.Top, outer.Right, outer.MidY));
            c.DrawRoundRect(mid, radius - rim * 0.3f, radius - rim * 0.3f, hi);
            c.Restore();
        }
        var t = top ?? Hex(0x22357A);
        var btm = bottom ?? Hex(0x0E1640);
        using (var f = Gradient(Linear(0, inner.Top, 0, inner.Bottom, (0, Alpha(t, fillAlpha)), (1, Alpha(btm, fillAlpha)))))
            c.DrawPath(innerPath, f);
        using (var dark = Stroke(Alpha(Hex(0x060A20), 0.8f), Math.Max(1, rim * 0.16f))) c.DrawPath(innerPath, dark);
        c.Save();
        c.ClipPath(innerPath, SKClipOperation.Intersect, true);
        using (var sheen = Gradient(Linear(0, inner.Top, 0, inner.Top + Math.Min(inner.Height * 0.35f, rim * 8), (0, Alpha(SKColors.White, 0.10f)), (1, Alpha(SKColors.White, 0)))))
            c.DrawRect(inner, sheen);
        c.Restore();
    }

    /// <summary>A ribbon banner with notched tails folded behind it, used under titles and mode names.</summary>
    public static void Ribbon(SKCanvas c, SKRect band, Theme t, float tail)
    {
        float h = band.Height;
        float fold = h * 0.28f;
        foreach (int side in new[] { -1, 1 })
        {
            float edge = side < 0 ? band.Left : band.Right;
            float end = edge + side * tail;
            using var tailPath = Polygon(
                new SKPoint(edge, band.Top + fold), new SKPoint(end, band.Top + fold),
                new SKPoint(end - side * h * 0.32f, band.MidY + fold), new SKPoint(end, band.Bottom + fold),
                new SKPoint(edge, band.Bottom + fold));
            using (var tp = Gradient(Linear(0, band.Top + fold, 0, band.Bottom + fold, (0, Mix(t.Bottom, t.Lip, 0.5f)), (1, t.Lip))))
                c.DrawPath(tailPath, tp);
            using var foldPath = Polygon(new SKPoint(edge, band.Bottom), new SKPoint(edge, band.Bottom + fold), new SKPoint(edge - side * fold * 1.4f, band.Bottom));
            using var fp = Fill(Mix(t.Lip, SKColors.Black, 0.45f));
            c.DrawPath(foldPath, fp);
        }
        using (var sh = Blurred(Alpha(Hex(0x000018), 0.35f), h * 0.08f))
        {
            c.Save();
            c.Translate(0, h * 0.08f);
            c.DrawRect(band, sh);
            c.Restore();
        }
        using (var bp = Gradient(Linear(0, band.Top, 0, band.Bottom, (0, t.Top), (1, t.Bottom)))) c.DrawRect(band, bp);
        using (var gp = Gradient(Linear(0, band.Top, 0, band.MidY, (0, Alpha(SKColors.White, 0.45f)), (1, Alpha(SKColors.White, 0.05f)))))
            c.DrawRect(new SKRect(band.Left, band.Top + h * 0.06f, band.Right, band.MidY), gp);
        using (var edge = Stroke(Alpha(t.Rim, 0.9f), Math.Max(1, h * 0.05f), false))
        {
            c.DrawLine(band.Left, band.Top + h * 0.06f, band.Right, band.Top + h * 0.06f, edge);
        }
        using (var dark = Stroke(Alpha(Mix(t.Lip, SKColors.Black, 0.3f), 0.9f), Math.Max(1, h * 0.04f), false))
        {
            c.DrawLine(band.Left, band.Bottom, band.Right, band.Bottom, dark);
        }
    }
}

/// <summary>Small deterministic generator (splitmix64) so scattered details land identically on every run.</summary>
internal struct ArtRandom(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() >> 40) * (1f / (1 << 24));

    public float Range(float lo, float hi) => lo + Unit() * (hi - lo);

    /// <summary>Uniform integer in [0, n).</summary>
    public int Below(int n) => (int)(Unit() * n);
}
