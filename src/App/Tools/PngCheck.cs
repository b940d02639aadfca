using Raylib_cs;

namespace Kerbside.App;

/// <summary>
/// Checks that screenshots came out: each file must be a readable image that is not one flat
/// colour. Used by the real-window checks, which must not depend on tools outside the game.
/// </summary>
public static class PngCheck
{
    /// <summary>Channels must differ by more than this (0..255) somewhere for an image to count as drawn.</summary>
    public const int MinSpread = 24;

    public sealed record Result(string File, bool Ok, string Message);

    public static Result Check(string file)
    {
        if (!File.Exists(file)) return new Result(file, false, "missing");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return new Result(file, false, "not a readable image");
        try
        {
            int spread = Spread(image, out int colours);
            string size = $"{image.Width}x{image.Height}";
            return spread > MinSpread
                ? new Result(file, true, $"{size}, {colours} colours sampled, spread {spread}")
                : new Result(file, false, $"{size} is blank (one flat colour, spread {spread})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The widest range of any colour channel over a sample grid of the image, and the distinct colours seen.</summary>
    private static unsafe int Spread(Image image, out int colours)
    {
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            int minR = 255, minG = 255, minB = 255, maxR = 0, maxG = 0, maxB = 0;
            var seen = new HashSet<int>();
            int stepX = Math.Max(1, image.Width / 160), stepY = Math.Max(1, image.Height / 90);
            for (int y = 0; y < image.Height; y += stepY)
                for (int x = 0; x < image.Width; x += stepX)
                {
                    var c = pixels[y * image.Width + x];
                    minR = Math.Min(minR, c.R); maxR = Math.Max(maxR, c.R);
                    minG = Math.Min(minG, c.G); maxG = Math.Max(maxG, c.G);
                    minB = Math.Min(minB, c.B); maxB = Math.Max(maxB, c.B);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            colours = seen.Count;
            return Math.Max(maxR - minR, Math.Max(maxG - minG, maxB - minB));
        }
        finally
        {
            Raylib.UnloadImageColors(pixels);
        }
    }
}
