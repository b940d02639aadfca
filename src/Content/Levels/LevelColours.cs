/*
 * Turns the colour text of a level file into an Rgba: a name is looked up in a fixed table, and
 * other text is tried as hex digits after '#'. The validity test and the lookup with a fallback
 * both go through TryGet, so they accept the same texts.
 */
using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels;

/// <summary>The colour names a level file may use for paint and markings, or "#rrggbb".</summary>
public static class LevelColours
{
    /// <summary>
    /// Ordinal comparison makes the names case-sensitive: "red" is found, "Red" is not.
    /// </summary>
    private static readonly Dictionary<string, Rgba> Named = new(StringComparer.Ordinal)
    {
        ["white"] = new(0.95f, 0.95f, 0.93f),
        ["yellow"] = new(0.98f, 0.8f, 0.1f),
        ["red"] = new(0.78f, 0.1f, 0.1f),
        ["orange"] = new(0.95f, 0.45f, 0.08f),
        ["green"] = new(0.15f, 0.55f, 0.25f),
        ["blue"] = new(0.12f, 0.3f, 0.75f),
        ["navy"] = new(0.08f, 0.12f, 0.35f),
        ["teal"] = new(0.1f, 0.55f, 0.55f),
        ["purple"] = new(0.45f, 0.2f, 0.6f),
        ["silver"] = new(0.72f, 0.74f, 0.76f),
        ["grey"] = new(0.42f, 0.43f, 0.45f),
        ["black"] = new(0.08f, 0.08f, 0.09f),
        ["brown"] = new(0.4f, 0.26f, 0.15f),
        ["beige"] = new(0.85f, 0.78f, 0.62f),
    };

    public static IReadOnlyCollection<string> Names => Named.Keys;

    public static bool IsValid(string text) => TryGet(text, out _);

    public static bool TryGet(string text, out Rgba colour)
    {
        if (Named.TryGetValue(text, out colour)) return true;
        // Seven characters leave at most six digits, so v fits in 24 bits; "#ff8000" gives
        // 0xff8000 and the bytes 255, 128 and 0.
        if (text.Length == 7 && text[0] == '#' &&
            int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
        {
            colour = Rgba.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        colour = Rgba.White;
        return false;
    }

    public static Rgba Get(string? text, Rgba fallback) => text is not null && TryGet(text, out var c) ? c : fallback;
}
