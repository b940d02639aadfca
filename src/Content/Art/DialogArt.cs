using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>Panels behind the result and pause dialogs.</summary>
internal static class DialogArt
{
    public static void Panel(SKCanvas c, int w, int h)
    {
        float pad = Math.Min(w, h) * 0.03f;
        var r = new SKRect(pad, pad * 0.7f, w - pad, h - pad * 1.4f);
        float rim = Math.Min(w, h) * 0.024f;
        Kit.GoldPanel(c, r, Math.Min(w, h) * 0.08f, rim, 0.92f, Kit.Hex(0x2A45A0), Kit.Hex(0x101A4E));
        // a soft light from the top centre and a faint ray pattern, to keep the big panel from looking flat
        var inner = new SKRect(r.Left + rim, r.Top + rim, r.Right - rim, r.Bottom - rim);
        using var innerPath = Kit.RoundRect(inner, Math.Min(w, h) * 0.08f - rim);
        c.Save();
        c.ClipPath(innerPath, SKClipOperation.Intersect, true);
        using (var light = Kit.Gradient(Kit.Radial(inner.MidX, inner.Top, inner.Width * 0.55f, (0, Kit.Alpha(Kit.Hex(0x8AB8FF), 0.35f)), (1, Kit.Alpha(Kit.Hex(0x8AB8FF), 0)))))
            c.DrawRect(inner, light);
        using (var ray = Kit.Fill(Kit.Alpha(SKColors.White, 0.035f)))
        {
            for (int i = 0; i < 14; i++)
            {
                float a0 = MathF.PI * (i / 14f), a1 = a0 + MathF.PI / 28;
                float len = inner.Width;
                using var p = Kit.Polygon(new SKPoint(inner.MidX, inner.Top),
                    new SKPoint(inner.MidX + len * MathF.Cos(a0), inner.Top + len * MathF.Sin(a0)),
                    new SKPoint(inner.MidX + len * MathF.Cos(a1), inner.Top + len * MathF.Sin(a1)));
                c.DrawPath(p, ray);
            }
        }
        c.Restore();
    }

    /// <summary>A translucent dark band with a gold edge on both long sides, so one picture serves the top and the bottom of the screen.</summary>
    public static void Bar(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, 0, w, h);
        using (var fill = Kit.Gradient(Kit.Linear(0, 0, 0, h, (0, Kit.Alpha(Kit.Hex(0x0E1640), 0.88f)), (0.5f, Kit.Alpha(Kit.Hex(0x1A2A66), 0.78f)), (1, Kit.Alpha(Kit.Hex(0x0E1640), 0.88f)))))
            c.DrawRect(r, fill);
        float edge = h * 0.06f;
        foreach (bool top in new[] { true, false })
        {
            float y0 = top ? 0 : h - edge, y1 = top ? edge : h;
            using (var glow = Kit.Gradient(Kit.Linear(0, top ? y1 : y0, 0, top ? y1 + edge * 2.5f : y0 - edge * 2.5f, (0, Kit.Alpha(Kit.Gold, 0.35f)), (1, Kit.Alpha(Kit.Gold, 0)))))
                c.DrawRect(top ? new SKRect(0, y1, w, y1 + edge * 2.5f) : new SKRect(0, y0 - edge * 2.5f, w, y0), glow);
            using (var gold = Kit.Gradient(Kit.Linear(0, y0, 0, y1, (0, Kit.GoldLight), (0.5f, Kit.Gold), (1, Kit.GoldDark))))
                c.DrawRect(new SKRect(0, y0, w, y1), gold);
        }
        // a row of faint chevrons gives the band a little motion without stealing attention
        using var chevron = Kit.Stroke(Kit.Alpha(SKColors.White, 0.05f), h * 0.08f, false);
        for (float x = -h; x < w + h; x += h * 0.9f)
        {
            using var p = new SKPath();
            p.MoveTo(x, h * 0.25f);
            p.LineTo(x + h * 0.25f, h * 0.5f);
            p.LineTo(x, h * 0.75f);
            c.DrawPath(p, chevron);
        }
    }
}
