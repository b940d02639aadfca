using Kerbside.Engine;
using System.Diagnostics;
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>One picture of the catalog: its name, its size on a 1920×1080 screen and the code that draws it.</summary>
internal sealed record PictureSpec(string Name, int Width, int Height, Action<SKCanvas, int, int> Paint);

/// <summary>
/// Every picture the game loads by name. All of them are drawn in code and kept as PNG files in a cache
/// folder per generator version, so a start-up only draws what is missing or damaged.
/// </summary>
public static class PictureCatalog
{
    /// <summary>Bump whenever any drawing changes, so caches drawn by older code are left behind.</summary>
    public const int GeneratorVersion = 1;

    private const string StampFile = "stamp.txt";

    internal static IReadOnlyList<PictureSpec> Specs { get; } = BuildSpecs();

    private static readonly Dictionary<string, PictureSpec> ByName = Specs.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>Every picture name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Specs.Select(s => s.Name).ToArray();

    /// <summary>Size of a picture on a 1920×1080 screen, which is also the size it is drawn at.</summary>
    public static (int Width, int Height) SizeOf(string name) =>
        ByName.TryGetValue(name, out var s) ? (s.Width, s.Height) : throw new ArgumentException($"no picture named '{name}'", nameof(name));

    /// <summary>Draws one picture in memory.</summary>
    public static SKBitmap Draw(string name)
    {
        if (!ByName.TryGetValue(name, out var entry)) throw new ArgumentException($"no picture named '{name}'", nameof(name));
        return Draw(entry);
    }

    internal static SKBitmap Draw(PictureSpec entry)
    {
        var bitmap = new SKBitmap(new SKImageInfo(entry.Width, entry.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            entry.Paint(canvas, entry.Width, entry.Height);
            canvas.Flush();
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    /// <summary>The folder this version's pictures live in.</summary>
    public static string FolderFor(string cacheDir) =>
        Path.Combine(Path.GetFullPath(cacheDir), "pictures", $"v{GeneratorVersion}");

    /// <summary>
    /// Makes sure every picture exists as a PNG under cacheDir/pictures/v{GeneratorVersion}/, drawing only the
    /// missing or unreadable ones (in parallel), and returns every picture that is now on disk, in catalog order.
    /// A picture that cannot be drawn or written is logged and left out; it never stops the others.
    /// </summary>
    public static IReadOnlyList<GeneratedPicture> EnsureGenerated(string cacheDir, Action<string>? log = null) =>
        EnsureGenerated(cacheDir, Specs, log);

    internal static IReadOnlyList<GeneratedPicture> EnsureGenerated(string cacheDir, IReadOnlyList<PictureSpec> specs, Action<string>? log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheDir);
        var clock = Stopwatch.StartNew();
        string folder = FolderFor(cacheDir);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Say(log, $"pictures: cannot create {folder}: {e.Message}");
            return [];
        }
        RemoveStaleVersions(Path.GetDirectoryName(folder)!, log);
        RemoveLeftoverTempFiles(folder, log);

        // The stamp records what the pictures were drawn with (generator and font). When it differs, the old
        // files are thrown away before anything is drawn, so a picture that then fails is missing, not stale.
        string stamp = $"generator={GeneratorVersion}\nfont={ArtFonts.Source}\n";
        string stampPath = Path.Combine(folder, StampFile);
        if (ReadOrNull(stampPath) != stamp)
        {
            foreach (var entry in specs) TryDelete(PathOf(folder, entry.Name));
            try { WriteTextAtomically(stampPath, stamp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(log, $"pictures: could not write stamp: {e.Message}"); }
        }

        var ok = new bool[specs.Count];
        var stale = new List<int>();
        Parallel.For(0, specs.Count, i =>
        {
            if (PngCheck.IsIntact(PathOf(folder, specs[i].Name), specs[i].Width, specs[i].Height)) ok[i] = true;
        });
        for (int i = 0; i < specs.Count; i++) if (!ok[i]) stale.Add(i);

        if (stale.Count > 0)
        {
            // Largest first, so the big backdrops do not end up last on a single core.
            var order = stale.OrderByDescending(i => (long)specs[i].Width * specs[i].Height).ToArray();
            Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                var entry = specs[i];
                try
                {
                    using var bitmap = Draw(entry);
                    WriteAtomically(PathOf(folder, entry.Name), bitmap);
                    ok[i] = true;
                }
                catch (Exception e)
                {
                    Say(log, $"pictures: could not make '{entry.Name}': {e.GetType().Name}: {e.Message}");
                }
            });
        }

        var result = new List<GeneratedPicture>(specs.Count);
        for (int i = 0; i < specs.Count; i++)
            if (ok[i]) result.Add(new GeneratedPicture(specs[i].Name, PathOf(folder, specs[i].Name), specs[i].Width, specs[i].Height));
        Say(log, $"pictures: {result.Count} of {specs.Count} ready, {stale.Count(i => ok[i])} drawn, in {clock.ElapsedMilliseconds} ms ({folder})");
        return result;
    }

    private static string PathOf(string folder, string name) => Path.Combine(folder, name + ".png");

    private static void WriteAtomically(string path, SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 4))
            ?? throw new IOException("PNG encoding failed");
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                data.SaveTo(file);
                file.Flush(flushToDisk: false);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteTextAtomically(string path, string text)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string? ReadOrNull(string path)
    {
        try { return SafeFile.IsRegularFile(path) ? SafeFile.ReadAllText(path, 1024 * 1024, "a cache note") : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Folders of other generator versions are never read again, so they are removed.</summary>
    private static void RemoveStaleVersions(string picturesRoot, Action<string>? log)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(picturesRoot, "v*"))
            {
                var tail = Path.GetFileName(dir).AsSpan(1);
                if (!int.TryParse(tail, System.Globalization.NumberStyles.None, null, out int v) || v == GeneratorVersion) continue;
                try
                {
                    Directory.Delete(dir, recursive: true);
                    Say(log, $"pictures: removed old cache {dir}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(log, $"pictures: could not remove {dir}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(log, $"pictures: could not list {picturesRoot}: {e.Message}"); }
    }

    /// <summary>Temporary files left by a run that was killed mid-write; an hour's grace spares another instance's writes in flight.</summary>
    private static void RemoveLeftoverTempFiles(string folder, Action<string>? log)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > TimeSpan.FromHours(1)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(log, $"pictures: could not tidy {folder}: {e.Message}"); }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static readonly object LogGate = new();

    /// <summary>Hands a line to the caller's log; lines come from many threads, so they are passed one at a time.</summary>
    private static void Say(Action<string>? log, string message)
    {
        if (log is null) return;
        lock (LogGate) log(message);
    }

    private static PictureSpec[] BuildSpecs()
    {
        var list = new List<PictureSpec>();
        void Add(string name, int w, int h, Action<SKCanvas, int, int> paint) => list.Add(new PictureSpec(name, w, h, paint));
        void Pair(string stem, int w, int h, Action<SKCanvas, int, int, bool> paint)
        {
            Add(stem + "-off", w, h, (c, x, y) => paint(c, x, y, false));
            Add(stem + "-on", w, h, (c, x, y) => paint(c, x, y, true));
        }

        // surfaces of the 3D worlds (tiling)
        Add("ground_asphalt", 512, 512, GroundArt.Asphalt);
        Add("ground_concrete", 512, 512, GroundArt.Concrete);
        Add("ground_grass", 512, 512, GroundArt.Grass);
        Add("ground_paving", 512, 512, GroundArt.Paving);
        Add("ground_gravel", 256, 256, GroundArt.Gravel);

        // main menu
        Add("bg", 1920, 864, Backdrops.Skyline);
        Add("logo", 672, 362, MenuArt.Logo);
        Add("frame_new", 512, 128, MenuArt.FrameNew);
        Add("soundon", 230, 216, (c, w, h) => MenuArt.Sound(c, w, h, true));
        Add("soundoff", 230, 216, (c, w, h) => MenuArt.Sound(c, w, h, false));
        Pair("play", 480, 216, (c, w, h, on) => MenuArt.MenuButton(c, w, h, on, Themes.Green, "PLAY", Icons.Play));
        Pair("rate", 480, 216, (c, w, h, on) => MenuArt.MenuButton(c, w, h, on, Themes.Amber, "RATE", () => Icons.Star()));
        Pair("more", 480, 216, (c, w, h, on) => MenuArt.MenuButton(c, w, h, on, Themes.Blue, "MORE", Icons.Grid));
        Pair("exit", 480, 216, (c, w, h, on) => MenuArt.MenuButton(c, w, h, on, Themes.Red, "EXIT", Icons.Power));
        Add("achievement", 230, 216, (c, w, h) => MenuArt.RoundIcon(c, w, h, false, Themes.Purple, Icons.Trophy, 0.6f));
        Add("highscore", 230, 216, (c, w, h) => MenuArt.RoundIcon(c, w, h, false, Themes.Purple, Icons.Podium, 0.6f));
        Add("loading", 576, 108, MenuArt.Loading);

        // park-mode screen
        Add("park_mode_bg", 1920, 1080, Backdrops.ParkModes);
        Add("block_mode", 365, 367, (c, w, h) => ModeArt.Card(c, w, h, ParkMode.Blocks));
        Add("car_mode", 365, 367, (c, w, h) => ModeArt.Card(c, w, h, ParkMode.Cars));
        Add("cone_mode", 365, 367, (c, w, h) => ModeArt.Card(c, w, h, ParkMode.Cones));
        Add("plaza_mode", 365, 367, (c, w, h) => ModeArt.Card(c, w, h, ParkMode.Plaza));
        Pair("back", 480, 76, MenuArt.BackPill);

        // car selection
        Pair("n", 154, 154, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Teal, Icons.ArrowRight, 0.56f));
        Pair("b", 154, 154, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Teal, Icons.ArrowLeft, 0.56f));
        // this pair is named the other way round in the game: "_on" is the resting look, "_off" the hover look
        Add("select_button_on", 461, 173, (c, w, h) => MenuArt.Select(c, w, h, false));
        Add("select_button_off", 461, 173, (c, w, h) => MenuArt.Select(c, w, h, true));
        for (int k = 0; k < 5; k++)
        {
            int paint = k;
            Add($"paint_{k}", 128, 128, (c, w, h) => LevelArt.PaintSwatch(c, w, h, paint));
        }

        // level selection
        Add("level_frame", 1824, 985, LevelArt.LevelFrame);
        Add("levels", 328, 73, LevelArt.LevelsTitle);
        Add("locked", 422, 324, LevelArt.Locked);
        Pair("unlocked", 307, 216, LevelArt.Unlocked);
        Add("off-stars", 128, 128, (c, w, h) => LevelArt.StarPicture(c, w, h, false));
        Add("on-stars", 128, 128, (c, w, h) => LevelArt.StarPicture(c, w, h, true));

        // driving HUD
        Pair("accel", 192, 324, HudArt.Accelerator);
        Pair("brakes", 384, 130, HudArt.Brake);
        Add("parking", 346, 346, (c, w, h) => HudArt.Gear(c, w, h, reverse: false));
        Add("reverse", 346, 346, (c, w, h) => HudArt.Gear(c, w, h, reverse: true));
        Pair("pause", 173, 162, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Teal, Icons.Pause, 0.5f));
        Add("speed", 134, 134, (c, w, h) => MenuArt.RoundIcon(c, w, h, false, Themes.Teal, Icons.Gauge, 0.6f));
        Add("slider", 365, 54, HudArt.SliderTrack);
        Add("slider_thumb", 64, 64, HudArt.SliderThumb);
        Add("camera", 192, 108, HudArt.CameraSwitch);
        Add("cam", 134, 134, (c, w, h) => MenuArt.RoundIcon(c, w, h, false, Themes.Teal, Icons.Camera, 0.6f));
        Add("play-off-b", 230, 194, (c, w, h) => MenuArt.IntroPlay(c, w, h, false));
        Add("play-on-b", 230, 194, (c, w, h) => MenuArt.IntroPlay(c, w, h, true));
        Add("steering_wheel", 538, 538, HudArt.SteeringWheel);

        // dialogs
        Add("dialog_panel", 900, 640, DialogArt.Panel);
        Add("dialog_bar", 1920, 120, DialogArt.Bar);
        Pair("restart", 200, 200, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Amber, Icons.Restart, 0.6f));
        Pair("menu", 200, 200, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Teal, Icons.House, 0.58f));
        Pair("next", 200, 200, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Green, Icons.FastForward, 0.58f));
        Pair("resume", 200, 200, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Green, Icons.Play, 0.58f));

        // other
        for (int k = 0; k < 4; k++)
        {
            int model = k;
            Add($"poster_{k}", 1024, 512, (c, w, h) => PosterArt.Poster(c, w, h, model));
        }
        Add("interstitial", 1920, 1080, PosterArt.Interstitial);
        Pair("close", 128, 128, (c, w, h, on) => MenuArt.RoundIcon(c, w, h, on, Themes.Red, () => Icons.Cross(), 0.5f));
        Add("icon", 256, 256, PosterArt.AppIcon);

        return list.ToArray();
    }
}
