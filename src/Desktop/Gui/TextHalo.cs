using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// The dark (or, round dark letters, light) rim drawn under every text so it reads on any
/// ground: the letters keep their colour and the rim gives them at least 4.5:1 against it,
/// whatever the scene behind shows. The rim is the text drawn at points round it plus a drop
/// below, in the rim colour.
/// </summary>
public static class TextHalo
{
    private static readonly Vector2[] Ring8 = BuildOffsets(8), Ring16 = BuildOffsets(16);

    /// <summary>
    /// Where the rim copies go, as multiples of <see cref="Reach"/>: eight points round a thin
    /// rim, sixteen round one over three window pixels wide (where eight would show corners).
    /// </summary>
    public static ReadOnlySpan<Vector2> Offsets(float reachInWindowPixels) => reachInWindowPixels > 3f ? Ring16 : Ring8;

    /// <summary>Rim colour of dark letters' rims.</summary>
    public static readonly Rgba Dark = new(0.02f, 0.03f, 0.07f, 1f);

    /// <summary>Opacity of each rim copy; several overlap at every rim pixel, so the rim ends up nearly opaque.</summary>
    public const float CopyOpacity = 0.85f;

    /// <summary>Rim width in logical pixels for a text size: a tenth of the size, never under 2 window pixels.</summary>
    public static float Reach(float size, float scale) => MathF.Max(2f / MathF.Max(scale, 0.01f), size * 0.1f);

    /// <summary>The rim colour for a text colour: dark for light letters, white for dark ones, fading with the letters.</summary>
    public static Rgba ColorFor(Rgba text)
    {
        float l = Contrast.Luminance(text);
        var rim = Contrast.Ratio(l, Contrast.Luminance(Dark)) >= Contrast.Ratio(l, 1f) ? Dark : Rgba.White;
        return rim.WithAlpha(Math.Clamp(text.A, 0f, 1f) * CopyOpacity);
    }

    private static Vector2[] BuildOffsets(int round)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < round; i++)
        {
            float a = i * 2f * MathF.PI / round;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        list.Add(new Vector2(0.4f, 1.5f)); // a drop shadow, as the lettering of the pictures has
        return list.ToArray();
    }
}

/// <summary>Relative luminance and contrast ratio as the web's accessibility guidelines define them.</summary>
public static class Contrast
{
    public static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float Luminance(Rgba c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);

    public static float Luminance(byte r, byte g, byte b) => Luminance(Rgba.FromBytes(r, g, b));

    /// <summary>Contrast of two luminances, 1 (none) to 21 (black on white).</summary>
    public static float Ratio(float l1, float l2) => (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);
}

/// <summary>One text of a frame: its box in logical pixels, its colour, and the clip it was drawn under.</summary>
public readonly record struct DrawnText(Rect Box, Rgba Color, Rect? Clip);

/// <summary>The texts of the last frame drawn, kept between frames so drawing allocates nothing.</summary>
public sealed class DrawnTexts
{
    private DrawnText[] _items = new DrawnText[64];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawnText> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Rect box, Rgba color, Rect? clip)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new DrawnText(box, color, clip);
    }

    /// <summary>Writes the texts as tab-separated lines: x y width height (logical pixels) and r g b a (0 to 1).</summary>
    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("x\ty\twidth\theight\tr\tg\tb\ta");
        foreach (var t in Items)
        {
            var b = t.Clip is { } clip ? t.Box.Intersect(clip) : t.Box;
            if (b.Width <= 0 || b.Height <= 0) continue;
            w.WriteLine(string.Join('\t', new[] { b.X, b.Y, b.Width, b.Height, t.Color.R, t.Color.G, t.Color.B, t.Color.A }
                .Select(v => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))));
        }
    }
}
