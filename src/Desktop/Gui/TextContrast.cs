using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>What one text of a screenshot measures: its letters' colour against the pixels round them.</summary>
public readonly record struct TextMeasure(Rect Box, int LetterPixels, int RimPixels, float Worst, float Typical)
{
    /// <summary>The letters were found in the picture (a text under a dialog or off screen is not).</summary>
    public bool Seen => LetterPixels >= TextContrast.MinLetterPixels && RimPixels > 0;
}

/// <summary>
/// Measures how well texts read on a screenshot. The pixels inside a text's box that have the
/// text's colour are its letters; the pixels two pixels from the nearest letter pixel (past the
/// one pixel of smoothing at the letters' edge) are what the eye sees round them (the rim, or
/// the ground when there is none). The figure of a text is
/// the contrast ratio of its letters against the tenth-percentile rim pixel, so a few stray
/// pixels of the same colour in the ground do not decide it.
/// </summary>
public static class TextContrast
{
    /// <summary>Fewer letter pixels than this and the text counts as not seen.</summary>
    public const int MinLetterPixels = 12;

    /// <summary>Largest per-channel difference, 0 to 255, at which a pixel counts as the text's colour.</summary>
    public const int ColourTolerance = 40;

    /// <summary>Measures one text on an RGB picture (3 bytes a pixel, rows top down).</summary>
    public static TextMeasure Measure(ReadOnlySpan<byte> rgb, int width, int height, Rect box, Rgba color)
    {
        int x0 = Math.Clamp((int)MathF.Floor(box.X) - 4, 0, width), y0 = Math.Clamp((int)MathF.Floor(box.Y) - 4, 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(box.XMax) + 4, 0, width), y1 = Math.Clamp((int)MathF.Ceiling(box.YMax) + 4, 0, height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new TextMeasure(box, 0, 0, 0f, 0f);
        byte tr = ToByte(color.R), tg = ToByte(color.G), tb = ToByte(color.B);
        var letter = new bool[w * h];
        int letters = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((y0 + y) * width + x0 + x) * 3;
                if (Math.Abs(rgb[i] - tr) <= ColourTolerance && Math.Abs(rgb[i + 1] - tg) <= ColourTolerance && Math.Abs(rgb[i + 2] - tb) <= ColourTolerance)
                {
                    letter[y * w + x] = true;
                    letters++;
                }
            }
        float textL = Contrast.Luminance(color);
        var ratios = new List<float>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (letter[y * w + x] || Near(letter, w, h, x, y, 1)) continue;
                if (!Near(letter, w, h, x, y, 2)) continue;
                int i = ((y0 + y) * width + x0 + x) * 3;
                ratios.Add(Contrast.Ratio(textL, Contrast.Luminance(rgb[i], rgb[i + 1], rgb[i + 2])));
            }
        if (ratios.Count == 0 || letters < MinLetterPixels) return new TextMeasure(box, letters, ratios.Count, 0f, 0f);
        ratios.Sort();
        return new TextMeasure(box, letters, ratios.Count, ratios[0], ratios[ratios.Count / 10]);
    }

    /// <summary>Any letter pixel within <paramref name="d"/> pixels (a square round the pixel).</summary>
    private static bool Near(bool[] letter, int w, int h, int x, int y, int d)
    {
        for (int yy = Math.Max(0, y - d); yy <= Math.Min(h - 1, y + d); yy++)
            for (int xx = Math.Max(0, x - d); xx <= Math.Min(w - 1, x + d); xx++)
                if (letter[yy * w + xx]) return true;
        return false;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Reads the texts a screenshot's side file lists (as <see cref="DrawnTexts.Save"/> writes them).</summary>
    public static IReadOnlyList<(Rect Box, Rgba Color)> ReadTexts(string path)
    {
        var list = new List<(Rect, Rgba)>();
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var f = line.Split('\t');
            if (f.Length < 8) continue;
            var v = f.Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            list.Add((new Rect(v[0], v[1], v[2], v[3]), new Rgba(v[4], v[5], v[6], v[7])));
        }
        return list;
    }
}
