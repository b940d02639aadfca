using System.Globalization;
using Kerbside.Content.Art;
using SkiaSharp;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// A chart of one mode's difficulty, level by level: a bar per level (its share of the time
/// limit darker at the bottom), the score over it, and a dashed line through the running mean of
/// five levels, so the curve and its breathers show at a glance. Written as a PNG.
/// </summary>
public static class DifficultyChart
{
    public const int Width = 1200, Height = 520;

    /// <param name="scores">Difficulty per level, index 0 for level 1; NaN where a level was not measured.</param>
    /// <param name="shares">The share of the time limit per level (0 to 1), drawn inside each bar; may be empty.</param>
    public static void Write(string mode, IReadOnlyList<float> scores, IReadOnlyList<float> shares, string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFA, 0xF7, 0xF0));
        const float left = 70, right = 20, top = 60, bottom = 60;
        float plotW = Width - left - right, plotH = Height - top - bottom;
        float max = 2f;
        foreach (float s in scores) if (!float.IsNaN(s)) max = MathF.Max(max, s);
        max = MathF.Ceiling(max / 2f) * 2f;
        using var font = new SKFont(ArtFonts.Bold, 15) { Edging = SKFontEdging.Antialias };
        using var title = new SKFont(ArtFonts.Bold, 22) { Edging = SKFontEdging.Antialias };
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xDD, 0xD8, 0xCC), StrokeWidth = 1, IsAntialias = true };
        using var bar = new SKPaint { Color = new SKColor(0x3C, 0x7D, 0xC4), IsAntialias = true };
        using var timeBar = new SKPaint { Color = new SKColor(0x1F, 0x4E, 0x86), IsAntialias = true };
        using var trend = new SKPaint
        {
            Color = new SKColor(0xE0, 0x6C, 0x1F), StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke,
            PathEffect = SKPathEffect.CreateDash([10f, 6f], 0f),
        };

        c.DrawText($"{mode}: difficulty by level", left, 36, title, ink);
        c.DrawText("dark: the time it takes (share of the limit)   dashed: mean of five levels", Width - right, 36, SKTextAlign.Right, font, ink);
        for (float v = 0; v <= max + 0.01f; v += 2f)
        {
            float y = top + plotH * (1f - v / max);
            c.DrawLine(left, y, left + plotW, y, grid);
            c.DrawText(v.ToString("0", CultureInfo.InvariantCulture), left - 12, y + 5, SKTextAlign.Right, font, ink);
        }
        int n = scores.Count;
        float slot = plotW / Math.Max(1, n);
        for (int i = 0; i < n; i++)
        {
            float x = left + slot * i + 0.15f * slot;
            float w = 0.7f * slot;
            if (!float.IsNaN(scores[i]))
            {
                float h = plotH * scores[i] / max;
                c.DrawRect(x, top + plotH - h, w, h, bar);
                if (i < shares.Count && !float.IsNaN(shares[i]))
                {
                    float th = MathF.Min(h, plotH * LevelDifficulty.TimeWeight * shares[i] / max);
                    c.DrawRect(x, top + plotH - th, w, th, timeBar);
                }
            }
            if ((i + 1) % 5 == 0 || i == 0)
                c.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x + 0.5f * w, top + plotH + 22, SKTextAlign.Center, font, ink);
        }
        c.DrawText("level", left + 0.5f * plotW, Height - 12, SKTextAlign.Center, font, ink);

        using var path5 = new SKPath();
        bool started = false;
        for (int i = 0; i < n; i++)
        {
            float sum = 0; int k = 0;
            for (int j = Math.Max(0, i - 2); j <= Math.Min(n - 1, i + 2); j++)
                if (!float.IsNaN(scores[j])) { sum += scores[j]; k++; }
            if (k == 0) continue;
            float x = left + slot * (i + 0.5f);
            float y = top + plotH * (1f - sum / k / max);
            if (!started) { path5.MoveTo(x, y); started = true; } else path5.LineTo(x, y);
        }
        c.DrawPath(path5, trend);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
