using System.Diagnostics;
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>
/// The bold typeface used for every word drawn into a picture: the shipped Inter Bold, the same
/// face the texts of the screens use, so the lettering matches on every system. Without it, the
/// system's DejaVu Sans Bold (the NoDependencies Skia build may not consult fontconfig on its
/// own, so the file is looked up once with fc-match and loaded by path), else Skia's default.
/// </summary>
internal static class ArtFonts
{
    private const string Query = "DejaVu Sans:bold";
    private const string UsualPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly Lazy<(SKTypeface Face, string Source)> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SKTypeface Bold => Loaded.Value.Face;

    /// <summary>Where the typeface came from (a file path, or "default"); part of the cache stamp.</summary>
    public static string Source => Loaded.Value.Source;

    private static (SKTypeface, string) Load()
    {
        if (ShippedFonts.Get(ShippedFonts.BoldFile) is { } shipped && SKTypeface.FromData(SKData.CreateCopy(shipped)) is { } inter)
            return (inter, $"shipped {ShippedFonts.BoldFile} ({shipped.Length} bytes)");
        foreach (var path in new[] { FindWithFontconfig(), UsualPath })
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) continue;
            var face = SKTypeface.FromFile(path);
            if (face is not null) return (face, path);
        }
        return (SKTypeface.Default, "default");
    }

    private static string? FindWithFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(Query);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // fc-match is not installed: fall back to the usual path or the default face
        }
    }
}
