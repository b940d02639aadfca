using Raylib_cs;

namespace Kerbside.App;

/// <summary>
/// Checks that screenshots came out: each file must be a readable image with something drawn on
/// it, not one flat colour nor a flat frame with a speck on it. Used by the real-window checks,
/// which must not depend on tools outside the game.
/// </summary>
public static class PngCheck
{
    /// <summary>A pixel counts as drawn when a channel differs from the image's most common colour by more than this (0..255).</summary>
    public const int MinDifference = 24;
    /// <summary>Share of the pixels that must count as drawn: 2 % (a 20 × 20 square on a 1280 × 720 frame is 0.04 %).</summary>
    public const double MinDrawnShare = 0.02;
    /// <summary>Distinct colours a drawn picture has at least (shading, text edges and pictures give hundreds).</summary>
    public const int MinColours = 16;

    public sealed record Result(string File, bool Ok, string Message);

    public static Result Check(string file)
    {
        if (!File.Exists(file)) return new Result(file, false, "missing");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return new Result(file, false, "not a readable image");
        try
        {
            var (ok, message) = Judge(Pixels(image), image.Width, image.Height);
            return new Result(file, ok, message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Whether packed RGBA pixels (row by row) hold a drawn picture: enough distinct colours, and
    /// enough of the picture apart from its most common colour (its background).
    /// </summary>
    public static (bool Ok, string Message) Judge(ReadOnlySpan<uint> rgba, int width, int height)
    {
        string size = $"{width}x{height}";
        if (width <= 0 || height <= 0 || rgba.Length < width * height) return (false, $"{size} has no pixels");
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < width * height; i++)
            counts[rgba[i]] = counts.GetValueOrDefault(rgba[i]) + 1;
        uint background = counts.MaxBy(kv => kv.Value).Key;
        long drawn = 0;
        for (int i = 0; i < width * height; i++)
            if (Differs(rgba[i], background)) drawn++;
        double share = (double)drawn / (width * height);
        string figures = $"{counts.Count} colours, {share * 100:0.00} % apart from the most common colour";
        if (counts.Count < MinColours) return (false, $"{size} is blank: {figures} (a drawn picture has at least {MinColours} colours)");
        if (share < MinDrawnShare) return (false, $"{size} is blank: {figures} (at least {MinDrawnShare * 100:0} % of a drawn picture is)");
        return (true, $"{size}, {figures}");
    }

    /// <summary>Packs red, green, blue and alpha (0..255) as the pixels <see cref="Judge"/> reads.</summary>
    public static uint Pack(int r, int g, int b, int a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);

    private static bool Differs(uint c, uint background)
    {
        for (int shift = 0; shift < 32; shift += 8)
            if (Math.Abs((int)(c >> shift & 0xFF) - (int)(background >> shift & 0xFF)) > MinDifference) return true;
        return false;
    }

    private static unsafe uint[] Pixels(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var packed = new uint[image.Width * image.Height];
            for (int i = 0; i < packed.Length; i++)
            {
                var c = colors[i];
                packed[i] = Pack(c.R, c.G, c.B, c.A);
            }
            return packed;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }
}
