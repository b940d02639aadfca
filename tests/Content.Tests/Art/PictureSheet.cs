using SkiaSharp;

namespace Kerbside.Content.Tests.Art;

/// <summary>Pixel measurements used by the picture tests.</summary>
internal static class PictureSheet
{
    public readonly record struct Stats(double OpaqueShare, int DistinctColours, double MeanLuma, double LumaSpread);

    /// <summary>Luma of a pixel, un-premultiplied, in 0..255.</summary>
    public static double Luma(SKColor c) => 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue;

    /// <summary>Coverage, colour variety and brightness of the visible part of a picture (pixels at least half opaque).</summary>
    public static Stats Measure(SKBitmap b)
    {
        long opaque = 0;
        double sum = 0, sumSq = 0;
        var colours = new HashSet<uint>();
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
            {
                var c = b.GetPixel(x, y);
                if (c.Alpha < 128) continue;
                opaque++;
                double l = Luma(c);
                sum += l;
                sumSq += l * l;
                if (colours.Count < 5000) colours.Add((uint)c);
            }
        double mean = opaque > 0 ? sum / opaque : 0;
        double spread = opaque > 0 ? Math.Sqrt(Math.Max(0, sumSq / opaque - mean * mean)) : 0;
        return new Stats((double)opaque / (b.Width * (long)b.Height), colours.Count, mean, spread);
    }

    /// <summary>Highest alpha among the outermost rows and columns.</summary>
    public static int MaxBorderAlpha(SKBitmap b)
    {
        int worst = 0;
        for (int x = 0; x < b.Width; x++) worst = Math.Max(worst, Math.Max(b.GetPixel(x, 0).Alpha, b.GetPixel(x, b.Height - 1).Alpha));
        for (int y = 0; y < b.Height; y++) worst = Math.Max(worst, Math.Max(b.GetPixel(0, y).Alpha, b.GetPixel(b.Width - 1, y).Alpha));
        return worst;
    }

    /// <summary>Mean colour of a rectangle of pixels.</summary>
    public static (double R, double G, double B) Mean(SKBitmap b, SKRectI r)
    {
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                var c = b.GetPixel(x, y);
                sr += c.Red;
                sg += c.Green;
                sb += c.Blue;
                n++;
            }
        return (sr / n, sg / n, sb / n);
    }

    /// <summary>Pixels in a rectangle that are opaque and close to white: the fill of the glyphs and words.</summary>
    public static int WhiteCount(SKBitmap b, SKRectI r)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                var c = b.GetPixel(x, y);
                if (c.Alpha > 240 && c.Red > 215 && c.Green > 215 && c.Blue > 215) n++;
            }
        return n;
    }

    /// <summary>Largest difference of any channel of any pixel between two pictures of the same size.</summary>
    public static int MaxDifference(SKBitmap a, SKBitmap b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return int.MaxValue;
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int worst = 0;
        for (int i = 0; i < pa.Length; i++) worst = Math.Max(worst, Math.Abs(pa[i] - pb[i]));
        return worst;
    }

    /// <summary>Decodes a PNG into the same pixel layout the catalog draws in, so the two compare byte for byte.</summary>
    public static SKBitmap Load(string path)
    {
        using var decoded = SKBitmap.Decode(path) ?? throw new InvalidDataException($"not a readable PNG: {path}");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var copy = new SKBitmap(info);
        using (var canvas = new SKCanvas(copy))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            canvas.DrawBitmap(decoded, 0, 0, paint);
        }
        return copy;
    }
}
