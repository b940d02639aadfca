/*
 * Writes the registry's pictures, sounds and fonts as three counted sections, sorted by ordinal
 * name and sharing one name column; registration must have finished first, since the lists are
 * read once.
 */
using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.App;

/// <summary>The --list-assets table: one line per picture (pixel size), sound (length) and font (file).</summary>
public static class AssetListing
{
    public static void Print(AssetRegistry assets, TextWriter output)
    {
        var pictures = assets.Pictures.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        var sounds = assets.Sounds.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var fonts = assets.Fonts.OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        // Font names count two extra for the quotes printed around them; 8 is used only when all
        // three lists are empty, where Max would throw.
        int width = pictures.Select(p => p.Name.Length).Concat(sounds.Select(s => s.Name.Length))
            .Concat(fonts.Select(f => f.Name.Length + 2)).DefaultIfEmpty(8).Max();
        output.WriteLine($"pictures ({pictures.Count})");
        foreach (var p in pictures) output.WriteLine($"  {p.Name.PadRight(width)}  {p.Width}x{p.Height}");
        output.WriteLine($"sounds ({sounds.Count})");
        // The invariant culture keeps a decimal point: 1.5 prints as 1.50 s.
        foreach (var s in sounds)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {s.Name.PadRight(width)}  {s.LengthSeconds:0.00} s{(s.IsMusic ? "  music" : "")}"));
        output.WriteLine($"fonts ({fonts.Count})");
        foreach (var f in fonts) output.WriteLine($"  {('"' + f.Name + '"').PadRight(width)}  {f.Path ?? "built-in font"}");
    }
}
