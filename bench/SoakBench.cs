using System.Diagnostics;
using Kerbside.Autopilot;
using Kerbside.Content;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Desktop;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Bench;

/// <summary>
/// The soak: one process loads and plays the 160 levels in a row (the four modes taking turns,
/// each level a fresh load of its mode scene), the autopilot driving
/// through the touch controls, and back to the level grid after each, as a player goes. After
/// each level it reads the resident memory (after a full collection) and prints the series; the
/// target is that after the first 20 levels it stays within 10 % of its value at level 20 (each
/// reading after an aggressive collection and malloc_trim, so free memory the allocators keep is
/// not counted). With
/// a display it also draws into a window (the first frame after each load and the last of each
/// level) and counts the desktop backend's live textures, fonts, meshes and sounds: each return
/// to the level grid must bring them back to what its first visit had (the baseline), whatever
/// the level before it uploaded. (Within a mode scene the counts grow as more of its 40 levels
/// come into view: the backend keeps what the scene holds.)
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "plays the 160 levels in a row in one process; memory series (target: within 10 % after level 20) and, with a display, live backend resources per scene change [--levels N] [--headless]";

    /// <summary>Resident memory may grow by this fraction over its value after <see cref="SettleLevels"/> levels.</summary>
    public const double MemoryTolerance = 0.10;
    public const int SettleLevels = 20;

    /// <summary>The screen between two levels.</summary>
    public const string GridScene = "LevelsMenu";

    public int Run(string[] args)
    {
        int count = LevelTables.Modes.Count * LevelTables.LevelCount;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0) count = Math.Min(n, LevelTables.Modes.Count * LevelTables.LevelCount);
            else if (args[i] == "--headless") headless = true;
            else
            {
                Console.Error.WriteLine($"soak: unknown option '{args[i]}' (options: --levels N (1 to 160), --headless)");
                return 2;
            }
        }
        if (!headless && DesktopWindow.DisplayProblem() is not null) headless = true;

        var log = new Log();
        var assets = new AssetRegistry(log);
        ContentAssets.RegisterAll(assets, GamePaths.CacheDir, log);
        DesktopWindow? window = null;
        if (!headless)
        {
            window = DesktopWindow.TryOpen(new WindowOptions { Width = 1280, Height = 720, VSync = false, Msaa = false }, out var problem);
            if (window is null)
            {
                Console.WriteLine($"soak: no window ({problem}); resources are not counted");
                headless = true;
            }
        }
        try
        {
            return Soak(count, assets, log, window);
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static int Soak(int count, AssetRegistry assets, Log log, DesktopWindow? window)
    {
        GameStatics.ResetForFreshProcess();
        var audio = window is null ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
        var store = SettingsStore.InMemory(log);
        var runtime = new Runtime(new RuntimeOptions { Assets = assets, Log = log, Store = store, Audio = audio, Seed = 160 });
        GameStatics.Bind(runtime);
        SceneList.RegisterAll(runtime.Scenes);
        using var host = window is null ? null : new DesktopHost(runtime, window);

        Console.WriteLine($"Soak: {count} levels in a row in one process, {(host is null ? "headless" : "drawn in a window after each scene change and at each level's end")}; the autopilot drives");
        Console.WriteLine(host is null
            ? $"{"level",-10} {"result",-10} {"rss MB",8} {"heap MB",8} {"gc MB",8} {"jitted",8} {"objects",8}"
            : $"{"level",-10} {"result",-10} {"rss MB",8} {"heap MB",8} {"gc MB",8} {"jitted",8} {"objects",8}  {"in the level, first / last frame",-32} {"back at the level grid",-24}   (textures fonts meshes sounds)");

        ResourceCounts maxAtGrid = default;
        GridUse? gridUse = null;
        var rss = new List<double>();
        var gcMb = new List<double>();
        var jit = new List<long>();
        int won = 0, resourceBreaks = 0, exceptionsBefore = log.ExceptionCount;
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < count; k++)
        {
            // The modes take turns (Blocks 1, Cars 1, Cones 1, Plaza 1, Blocks 2, ...), so the first
            // 20 levels have loaded every mode scene and what grows after them is not a bigger scene.
            string mode = LevelTables.Modes[k % LevelTables.Modes.Count];
            int level = k / LevelTables.Modes.Count + 1;
            AppManager.setParkModes(LevelTables.ModeIndex(mode));
            AppManager.getCarName(k % 8);
            store.SetInt(AppManager.UnlockKey(), LevelTables.LevelCount); // every level open, as for a player who has won them
            AppManager.CurrentLevel = level;
            runtime.Scenes.Load(mode);

            string inLevel = "", backAtGrid = "";
            runtime.Frame(1f / 60f); // the scene's first frame: the camera stages the level
            if (host is not null)
            {
                host.Present(); // the first draw of the new scene frees what the old one used
                inLevel = Counts(host.Resources);
            }

            int levelObjects = runtime.Scene?.AllObjects().Count() ?? 0;
            var result = Play(runtime);
            if (result == GameState.LevelCompleted) won++;
            if (host is not null)
            {
                host.Present();
                inLevel += " / " + Counts(host.Resources);
            }

            // Back to the level grid, as the dialog's menu button goes.
            runtime.Scenes.Load(GridScene);
            runtime.Frame(1f / 60f);
            if (host is not null)
            {
                host.Present();
                var now = host.Resources;
                var uses = SceneUse(runtime);
                bool back = now.Textures >= uses.DrawnPictures && now.Textures <= uses.DrawnPictures + uses.HeldPictures
                    && now.Meshes <= uses.MeshParts && now.Fonts <= uses.TextFaces && now.Sounds <= uses.Clips;
                if (!back) resourceBreaks++;
                maxAtGrid = new ResourceCounts(Math.Max(maxAtGrid.Textures, now.Textures), Math.Max(maxAtGrid.Fonts, now.Fonts),
                    Math.Max(maxAtGrid.Meshes, now.Meshes), Math.Max(maxAtGrid.Sounds, now.Sounds));
                gridUse = uses;
                backAtGrid = back ? Counts(now) : $"{Counts(now)} (the grid uses {uses})";
            }

            ReleaseFreeMemory();
            double mb = Environment.WorkingSet / 1048576.0;
            double heap = GC.GetTotalMemory(false) / 1048576.0;
            double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            rss.Add(mb);
            gcMb.Add(committed);
            jit.Add(jitted);
            int objects = levelObjects;
            bool print = k < 3 || (k + 1) % 10 == 0 || k == count - 1 || backAtGrid.Contains("the grid uses", StringComparison.Ordinal);
            if (print)
                Console.WriteLine(host is null
                    ? $"{mode + " " + level,-10} {Describe(result),-10} {mb,8:0.0} {heap,8:0.0} {committed,8:0.0} {jitted,8} {objects,8}"
                    : $"{mode + " " + level,-10} {Describe(result),-10} {mb,8:0.0} {heap,8:0.0} {committed,8:0.0} {jitted,8} {objects,8}  {inLevel,-32} {backAtGrid,-24}");
        }

        int exceptions = log.ExceptionCount - exceptionsBefore;
        Console.WriteLine($"levels won        {won} of {count} in {clock.Elapsed.TotalSeconds:0} s");
        bool memoryOk = true;
        if (rss.Count > SettleLevels)
        {
            double reference = rss[SettleLevels - 1];
            double peak = rss.Skip(SettleLevels).Max(), last = rss[^1];
            double growth = peak / reference - 1.0;
            memoryOk = growth <= MemoryTolerance;
            Console.WriteLine($"memory            resident: first {rss[0]:0.0} MB, at level {SettleLevels} {reference:0.0} MB, highest after {peak:0.0} MB ({growth * 100:+0.0;-0.0} %), last {last:0.0} MB (target: within {MemoryTolerance * 100:0} % after level {SettleLevels}): {Targets.Mark(memoryOk)}");
            Console.WriteLine($"                  GC committed {gcMb[SettleLevels - 1]:0.0} MB at level {SettleLevels}, at most {gcMb.Skip(SettleLevels).Max():0.0} MB after; methods compiled: {jit[SettleLevels - 1]} at level {SettleLevels}, {jit[^1]} at the end (the JIT's code is resident memory too)");
        }
        else Console.WriteLine($"memory            first {rss[0]:0.0} MB, last {rss[^1]:0.0} MB (the target needs more than {SettleLevels} levels)");
        if (host is not null)
            Console.WriteLine($"live resources    {count - resourceBreaks} of {count} returns to the level grid fell back to what the grid uses ({gridUse}); the most seen there: {Counts(maxAtGrid)} (textures fonts meshes sounds{(runtime.Audio is RaylibAudioDevice ? "" : "; no sound device, so no sounds")}): {Targets.Mark(resourceBreaks == 0)}");
        else
            Console.WriteLine("live resources    not counted (no display; run under xvfb-run for the window part)");
        Console.WriteLine($"exceptions        {exceptions} (target 0)");
        (audio as IDisposable)?.Dispose();
        GameStatics.ResetForFreshProcess();
        return memoryOk && resourceBreaks == 0 && exceptions == 0 ? 0 : Targets.MissedExitCode;
    }

    /// <summary>
    /// Before a reading: an aggressive collection (compacts, and gives back the GC's free
    /// memory) and, on Linux, glibc's malloc_trim (gives back the free pages native allocations
    /// such as the GL driver's left in the heap), so the reading is what the process holds.
    /// </summary>
    private static void ReleaseFreeMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc (musl): nothing to trim
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Plays the staged level with the autopilot until the attempt ends or its time limit (and a margin) has passed.</summary>
    private static GameState Play(Runtime runtime)
    {
        var pilot = new Pilot(runtime);
        float cap = LevelTables.TimeLimit(AppManager.getParkMode(), AppManager.CurrentLevel) + 5f;
        int frames = (int)MathF.Ceiling(cap * 60f);
        for (int i = 0; i < frames; i++)
        {
            pilot.Update();
            runtime.Frame(1f / 60f);
            if (AppManager.GState != GameState.Play && !AppManager.IS_Trailer_Playing) break;
            if (pilot.Problem is not null) break;
        }
        // Lift every finger before the next load, as a player's hand leaves the screen.
        pilot.Driver.ReleaseAll();
        runtime.Frame(1f / 60f);
        return AppManager.GState;
    }

    /// <summary>What a screen uses in the frame just drawn: the pictures its GUI drew, its text faces, the material pictures, mesh parts and clips it holds.</summary>
    public sealed record GridUse(int DrawnPictures, int HeldPictures, int TextFaces, int MeshParts, int Clips)
    {
        public override string ToString() =>
            $"{DrawnPictures} pictures drawn + up to {HeldPictures} held, {TextFaces} text faces, {MeshParts} mesh parts, {Clips} clips";
    }

    private static GridUse SceneUse(Runtime runtime)
    {
        var drawn = new HashSet<Picture>(ReferenceEqualityComparer.Instance);
        var faces = new HashSet<(string?, int, TextStyle)>();
        foreach (ref readonly var c in runtime.Gui.DrawList.Items)
        {
            if (c.Kind == DrawKind.Picture && c.Picture is { } p) drawn.Add(p);
            else if (c.Kind == DrawKind.Text) faces.Add((c.Font, c.FontSize, c.TextStyle));
        }
        var held = new HashSet<Picture>(ReferenceEqualityComparer.Instance);
        var meshes = new HashSet<Engine.Mesh>(ReferenceEqualityComparer.Instance);
        var clips = new HashSet<Sound>(ReferenceEqualityComparer.Instance);
        int parts = 0;
        foreach (var o in runtime.Scene!.AllObjects())
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer r)
                {
                    if (r.Mesh is { } m && meshes.Add(m)) parts += Math.Max(1, r.SharedMaterials.Count);
                    foreach (var mat in r.SharedMaterials)
                        if (mat.MainPicture is { } p && !drawn.Contains(p)) held.Add(p);
                }
                else if (c is AudioPlayer { Clip: { } clip }) clips.Add(clip);
            }
        return new GridUse(drawn.Count, held.Count, faces.Count, parts, clips.Count + 1); // + the menu click, which any screen may still be playing
    }

    private static string Describe(GameState s) => s switch
    {
        GameState.LevelCompleted => "completed",
        GameState.LevelFailed => "FAILED",
        GameState.TimeOver => "TIME OVER",
        GameState.GamePaused => "paused",
        _ => "stuck",
    };

    private static string Counts(ResourceCounts c) => $"{c.Textures} {c.Fonts} {c.Meshes} {c.Sounds}";
}
