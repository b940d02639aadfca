using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Kerbside.Content.Art;
using Kerbside.Content.Audio;
using Kerbside.Engine;

namespace Kerbside.Content;

/// <summary>
/// Registers every asset of the game by name: the drawn pictures and synthesised sounds (made
/// into the cache on first start, reused after), and the fonts: the shipped Inter, unpacked into
/// the cache, else the system's found through fontconfig. Whatever cannot be made is logged and left out; the game starts regardless.
/// </summary>
public static class ContentAssets
{
    /// <summary>The font names the game's styles ask for, with the fontconfig patterns tried for each, best first.</summary>
    public static IReadOnlyList<FontChoice> FontChoices { get; } =
    [
        new("", ["DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif"],
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", @"C:\Windows\Fonts\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"]),
        new("K.O. Activista Font", DisplayPatterns, DisplayFiles),
        new("28 Days Later_0", DisplayPatterns, DisplayFiles),
    ];

    private static string[] DisplayPatterns => ["DejaVu Sans:bold", "Noto Sans:bold", "Liberation Sans:bold", "sans-serif:bold"];

    private static string[] DisplayFiles =>
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", @"C:\Windows\Fonts\arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"];

    /// <summary>A font name of the game and where to look for its file.</summary>
    public sealed record FontChoice(string Name, string[] Patterns, string[] KnownFiles);

    public static void RegisterAll(AssetRegistry assets, string cacheDir, Log log)
    {
        var clock = Stopwatch.StartNew();
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        cacheDir = WritableCache(cacheDir, log);
        var pictures = Task.Run(() => Guard(() => PictureCatalog.EnsureGenerated(cacheDir, log.Write), "pictures", log));
        var sounds = Task.Run(() => Guard(() => SoundCatalog.EnsureGenerated(cacheDir, log.Write), "sounds", log));
        var fonts = ShippedFontAssets(ShippedFonts.Unpack(Path.Combine(cacheDir, "fonts"), log.Write))
            ?? ResolveFonts(RunFcMatch, SafeFile.IsRegularFile); // a font named by a pipe or device is no font
        foreach (var p in pictures.Result) assets.Register(new Picture(p.Name, p.Width, p.Height, p.Path));
        foreach (var s in sounds.Result) assets.Register(new Sound(s.Name, s.LengthSeconds, s.Path, s.IsMusic));
        RegisterFonts(assets, fonts, log);
        if (GC.GetTotalAllocatedBytes() - allocatedBefore > GenerationHeap) GiveBackGenerationMemory();
        log.Write($"Assets: {pictures.Result.Count} pictures, {sounds.Result.Count} sounds, {fonts.Count} fonts ready in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>Bytes allocated while registering above which the assets were made, not found (a cold cache).</summary>
    private const long GenerationHeap = 64L << 20;

    /// <summary>
    /// Drawing and synthesising everything at once leaves hundreds of megabytes of freed heap
    /// behind: the runtime keeps its emptied regions and the C allocator its per-thread arenas
    /// (Skia draws on every core). Both are handed back to the system once, so a first start
    /// stays about as small as every later one.
    /// </summary>
    private static void GiveBackGenerationMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { } // not glibc
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// The cache folder, or a folder under the temporary directory when it cannot be written (a
    /// read-only home): without a cache the game would have no pictures or sounds at all.
    /// </summary>
    public static string WritableCache(string cacheDir, Log log)
    {
        if (CanWrite(cacheDir, out var problem)) return cacheDir;
        string fallback = Path.Combine(Path.GetTempPath(), $"kerbside-cache-{Environment.UserName}");
        if (!CanWrite(fallback, out _)) return cacheDir;
        log.Write($"Assets: the cache {cacheDir} cannot be written ({problem}); pictures and sounds are made in {fallback} instead");
        return fallback;
    }

    private static bool CanWrite(string dir, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static IReadOnlyList<T> Guard<T>(Func<IReadOnlyList<T>> make, string what, Log log)
    {
        try
        {
            return make();
        }
        catch (Exception e)
        {
            // The game runs without them rather than not at all.
            log.Write($"Assets: the {what} could not be made: {e.GetBaseException().Message}");
            return Array.Empty<T>();
        }
    }

    /// <summary>Registers the fonts; one with no file found says so once, since its texts fall back to the backend's built-in font.</summary>
    public static void RegisterFonts(AssetRegistry assets, IReadOnlyList<FontAsset> fonts, Log log)
    {
        foreach (var f in fonts)
        {
            assets.Register(f);
            if (f.Path is null)
                log.Write($"Fonts: no TrueType or OpenType file found for '{(f.Name.Length == 0 ? "default" : f.Name)}' (fontconfig and the usual places); its texts use the built-in font");
        }
    }

    /// <summary>
    /// The font asset of every name in <see cref="FontChoices"/> from the shipped font's files
    /// (the regular face for the plain name, the bold one for the display names), or null
    /// when the font is not shipped and the system's fonts must do.
    /// </summary>
    public static IReadOnlyList<FontAsset>? ShippedFontAssets((string Regular, string Bold)? files) =>
        files is { } f ? FontChoices.Select(c => new FontAsset(c.Name, c.Name.Length == 0 ? f.Regular : f.Bold)).ToList() : null;

    /// <summary>
    /// The font asset of every name in <see cref="FontChoices"/> on the system: the first pattern that fontconfig
    /// answers with a TrueType or OpenType file that exists, else the first known file that exists,
    /// else none (the backend's built-in font).
    /// </summary>
    public static IReadOnlyList<FontAsset> ResolveFonts(Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        var answers = new Dictionary<string, string?>(StringComparer.Ordinal);
        var list = new List<FontAsset>();
        foreach (var face in FontChoices)
        {
            string? file = null;
            foreach (var pattern in face.Patterns)
            {
                if (!answers.TryGetValue(pattern, out var found))
                {
                    found = fcMatch(pattern);
                    answers[pattern] = found;
                }
                if (IsUsableFontFile(found, exists)) { file = found; break; }
            }
            file ??= face.KnownFiles.FirstOrDefault(f => IsUsableFontFile(f, exists));
            list.Add(new FontAsset(face.Name, file));
        }
        return list;
    }

    /// <summary>Raylib reads TrueType and OpenType files only (fontconfig may answer with Type 1 or bitmap fonts).</summary>
    public static bool IsUsableFontFile(string? path, Func<string, bool> exists)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path)) return false;
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return false;
        return exists(path);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fc-match is missing or fails.</summary>
    public static string? RunFcMatch(string pattern)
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
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
