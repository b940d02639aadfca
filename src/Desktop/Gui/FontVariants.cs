using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// Finds the bold, italic or bold-italic file of a font family next to its regular file, by the
/// naming families use on disk (DejaVuSans.ttf / DejaVuSans-Bold.ttf / DejaVuSans-Oblique.ttf,
/// NotoSans-Regular.ttf / NotoSans-Italic.ttf, ...). When there is none the text is drawn with
/// the file it has, made bold by a second pass.
/// </summary>
public static class FontVariants
{
    private static readonly string[] RegularSuffixes = ["-Regular", "-Book", "-Roman", "-Medium", ""];

    /// <summary>The file to use for <paramref name="style"/>, and whether bold must be faked.</summary>
    public static (string? File, bool FakeBold) Find(string? regularFile, TextStyle style, Func<string, bool>? exists = null)
    {
        if (string.IsNullOrEmpty(regularFile)) return (null, (style & TextStyle.Bold) != 0);
        exists ??= File.Exists;
        if (style == TextStyle.Normal) return (regularFile, false);
        string dir = Path.GetDirectoryName(regularFile) ?? "";
        string ext = Path.GetExtension(regularFile);
        string stem = Path.GetFileNameWithoutExtension(regularFile);
        // A file that is already bold serves bold requests as it is.
        bool alreadyBold = stem.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase) || stem.EndsWith("Bold", StringComparison.Ordinal);
        if (alreadyBold)
        {
            if ((style & TextStyle.Italic) == 0) return (regularFile, false);
            string baseStem = stem[..^4].TrimEnd('-');
            foreach (var s in new[] { "-BoldOblique", "-BoldItalic" })
            {
                var c = Path.Combine(dir, baseStem + s + ext);
                if (exists(c)) return (c, false);
            }
            return (regularFile, false);
        }
        string family = stem;
        foreach (var suffix in RegularSuffixes)
        {
            if (suffix.Length > 0 && stem.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) { family = stem[..^suffix.Length]; break; }
        }
        string[] wanted = style switch
        {
            TextStyle.Bold => ["-Bold"],
            TextStyle.Italic => ["-Oblique", "-Italic"],
            _ => ["-BoldOblique", "-BoldItalic"],
        };
        foreach (var w in wanted)
        {
            var c = Path.Combine(dir, family + w + ext);
            if (exists(c)) return (c, false);
        }
        if ((style & TextStyle.Bold) != 0)
        {
            // No bold-italic: a bold upright face beats a faked bold.
            var b = Path.Combine(dir, family + "-Bold" + ext);
            if (exists(b)) return (b, false);
            return (regularFile, true);
        }
        return (regularFile, false);
    }
}
