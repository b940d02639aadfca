/*
 * Measures what the engine's renderer and GUI cost per frame by drawing one scene twice: through
 * DesktopHost, and through a hand-written raylib loop that borrows the host's meshes, textures,
 * font and shaders. Run opens the window, warms the host up, counts its allocations, then times
 * both in alternating blocks and compares their medians; the ratio decides the exit code. The
 * scene, badge pixels, rectangles and text lines are built by shared helpers, so a change there
 * reaches both sides. The bare loop must be created after the scene is loaded and disposed before
 * the host. Start-up times are taken last by launching the game as a child process, and are
 * printed without affecting the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Content;
using Kerbside.Desktop;
using Kerbside.Engine;
using Raylib_cs;
using EngineMaterial = Kerbside.Engine.Material;
using EngineMesh = Kerbside.Engine.Mesh;

namespace Kerbside.Bench;

/// <summary>
/// Frame time of our renderer and GUI against a bare raylib loop drawing the same meshes, quads
/// and texts with the same shader, in one 1280x720 window; then the time from process start to
/// the game's first presented frame with a warm and a cold asset cache.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "renderer vs bare raylib frame time, and start-up time (needs a display; try xvfb-run)";

    /// <summary>
    /// BuildScene lays the meshes out as 20 columns by 15 rows, and BadgeRect places the pictures
    /// as two rows of 15. Texts only feeds the report; the number of lines drawn is Lines.Length,
    /// so the two must change together.
    /// </summary>
    private const int Meshes = 300, Pictures = 30, Texts = 3;
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Returns 1 when there is no display, when the window does not open, or when the median ratio
    /// is above 1.3; otherwise 0. It does not go through Targets, so the miss is carried by the
    /// return value alone.
    /// </summary>
    public int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 600);
        string? shot = StringArg(args, "--shot");
        bool skipStartup = args.Contains("--no-startup");
        if (DesktopWindow.DisplayProblem() is { } p)
        {
            Console.Error.WriteLine($"render: {p}; run it under xvfb-run");
            return 1;
        }
        var log = new Log();
        var assets = new AssetRegistry(log);
        // The fonts go into the registry before the runtime that receives it is created and before
        // the first GUI text is drawn.
        foreach (var f in ContentAssets.ResolveFonts(ContentAssets.RunFcMatch, File.Exists)) assets.Register(f);
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height, Assets = assets, Log = log });
        runtime.Scenes.Register("Bench", BuildScene);
        runtime.Scenes.Load("Bench");
        // With vsync on, both loops would wait for the display's refresh and the ratio would drift
        // towards 1, hiding the real difference.
        var window = DesktopWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, VSync = false, Resizable = false }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 1;
        }
        // Declared outside the using block so the report is printed, and the start-up runs are
        // made, after the host and window have been closed.
        double[] ours, bare;
        RenderStats stats;
        double allocated;
        using (window)
        using (var host = new DesktopHost(runtime, window))
        {
            // Warm up past the JIT's tiering before counting allocations.
            for (int i = 0; i < 150; i++) host.RunFrame(1f / 60f);
            // The screenshot frame falls between warm-up and measurement, so writing the image
            // counts neither as allocation nor as frame time.
            if (shot is not null) host.RunFrame(1f / 60f, shot);
            // This counter covers the calling thread only, so allocations made on other threads
            // are not in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) host.RunFrame(1f / 60f);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
            // Blocks of frames alternate between the two, so a busy machine slows both alike.
            using var bareLoop = new BareLoop(host, runtime);
            (ours, bare) = Alternate(frames, () => host.RunFrame(1f / 60f), bareLoop.Frame);
            stats = host.Scene.Stats;
        }
        Console.WriteLine($"render: {Width}x{Height}, ground + {Meshes} lit meshes with shadows, {Pictures} GUI pictures, {Texts} text lines, vsync off, {frames} frames each");
        Console.WriteLine($"  our renderer: {stats.DrawCalls} draws + {stats.ShadowDrawCalls} shadow draws, {stats.Triangles} triangles, {stats.Culled} culled, {allocated:0} bytes allocated per frame");
        Console.WriteLine($"  {"",-14} {"median ms",10} {"p99 ms",10}");
        Console.WriteLine($"  {"ours",-14} {Percentile(ours, 0.5),10:0.000} {Percentile(ours, 0.99),10:0.000}");
        Console.WriteLine($"  {"bare raylib",-14} {Percentile(bare, 0.5),10:0.000} {Percentile(bare, 0.99),10:0.000}");
        // The floor of 1e-6 ms keeps a zero bare median from dividing by zero. For example, 2.4 ms
        // against 2.0 ms gives 1.20 and passes, while 2.8 ms gives 1.40 and misses.
        double ratio = Percentile(ours, 0.5) / Math.Max(Percentile(bare, 0.5), 1e-6);
        Console.WriteLine($"  ratio ours/bare (median): {ratio:0.00} (target 1.30 or less) {(ratio <= 1.3 ? "ok" : "MISS")}");
        if (!skipStartup) StartupTimes();
        return ratio <= 1.3 ? 0 : 1;
    }

    /// <summary>
    /// Frames one side draws before the other takes over; the default 600 frames make 30 pairs of
    /// blocks.
    /// </summary>
    private const int Block = 20;

    /// <summary>
    /// Times a and b separately, frames samples each, in milliseconds. The last block is cut short
    /// when frames is not a multiple of Block: 50 frames run as 20, 20 and 10. The result arrays
    /// are allocated up front, so storing a sample allocates nothing between frames.
    /// </summary>
    private static (double[] A, double[] B) Alternate(int frames, Action a, Action b)
    {
        var ta = new double[frames];
        var tb = new double[frames];
        var sw = new Stopwatch();
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            for (int i = 0; i < n; i++) { sw.Restart(); a(); ta[done + i] = sw.Elapsed.TotalMilliseconds; }
            for (int i = 0; i < n; i++) { sw.Restart(); b(); tb[done + i] = sw.Elapsed.TotalMilliseconds; }
        }
        return (ta, tb);
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's array in time order. For 600
    /// samples, q = 0.5 picks index 299 and q = 0.99 picks index 593, with six samples above it. An
    /// empty array would make Clamp throw; IntArg prevents that by returning only positive frame
    /// counts.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    // ---- the scene ---------------------------------------------------------------------------

    private static void BuildScene(Scene scene)
    {
        scene.Look.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
        // The name is the key by which BareLoop finds this camera. The position equals Orbit's at
        // angle 0, so the first step does not make the view jump.
        var cam = scene.Create("Camera", new Vector3(0, 14, -34));
        cam.Placement.LookAt(new Vector3(0, 0, 4));
        cam.AddComponent(new SceneCamera { FieldOfView = 55f, Far = 500f });
        cam.AddComponent<Orbit>();

        var ground = scene.Create("Ground");
        var groundMat = new EngineMaterial("asphalt", new Rgba(0.32f, 0.34f, 0.36f)) { Gloss = 0.05f, MainPicture = Checker(), PictureScale = new Vector2(20, 20) };
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Box("ground", new Vector3(120, 0.2f, 120));
        // Half the slab's 0.2 thickness, which puts its top face at y = 0, where the boxes stand.
        gr.Placement.LocalPosition = new Vector3(0, -0.1f, 0);
        gr.SetMaterials(groundMat);

        // One mesh object is shared by the 300 boxes; only their transforms and materials differ.
        var box = Box("box", new Vector3(1.6f, 1.2f, 3.2f));
        // The fixed seed gives the same colours and headings on each run. The colours are drawn
        // first, so an extra call to rng here would also change the headings.
        var rng = new Random(7);
        var mats = new EngineMaterial[8];
        // Gloss climbs in steps of 1/8, from 0 for the first paint to 0.875 for the last.
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new EngineMaterial($"paint{i}", new Rgba((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble())) { Gloss = i / 8f };
        for (int i = 0; i < Meshes; i++)
        {
            // Centres the grid on the origin: box 0 lands at (-32.3, 0.6, -35) and box 299 at
            // (32.3, 0.6, 35), well inside the 120-unit ground. The height 0.6 is half the box's
            // 1.2, so it rests on the surface.
            var o = scene.Create($"Box{i}", new Vector3((i % 20 - 9.5f) * 3.4f, 0.6f, (i / 20 - 7) * 5f));
            o.Placement.LocalEulerAngles = new Vector3(0, rng.Next(0, 360), 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SetMaterials(mats[i % mats.Length]);
        }
        scene.Create("Hud").AddComponent<HudLoad>();
    }

    private static Picture Checker()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Two by two squares of 32 pixels: the xor is 0 where both halves match, giving
                // 255, and 1 elsewhere. Pixel (40, 10) gives 1 ^ 0 = 1, so 215.
                byte v = (byte)(((x / 32) ^ (y / 32)) == 0 ? 255 : 215);
                int k = (y * 64 + x) * 4;
                px[k] = v; px[k + 1] = v; px[k + 2] = v; px[k + 3] = 255;
            }
        return new Picture("bench-checker", 64, 64, rgba: px);
    }

    /// <summary>
    /// Makes new Picture objects on each call. HudLoad and BareLoop each call it once, so they draw
    /// separate pictures with identical pixels.
    /// </summary>
    internal static Picture[] Badges()
    {
        var list = new Picture[Pictures];
        for (int n = 0; n < Pictures; n++)
        {
            var px = new byte[96 * 96 * 4];
            for (int y = 0; y < 96; y++)
                for (int x = 0; x < 96; x++)
                {
                    // Distance from the centre as a fraction of the 48-pixel radius; 47.5 is the
                    // midpoint of pixel indices 0 to 95.
                    float d = MathF.Sqrt((x - 47.5f) * (x - 47.5f) + (y - 47.5f) * (y - 47.5f)) / 48f;
                    int k = (y * 96 + x) * 4;
                    // The colour shifts with n and stays within a byte for the 30 pictures: red
                    // reaches 225 and green falls to 84. Red would wrap from n = 36 on.
                    px[k] = (byte)(80 + n * 5); px[k + 1] = (byte)(200 - n * 4); px[k + 2] = 230;
                    // Opaque up to d = 0.875, then fading to nothing over the outer eighth of the
                    // radius, about 6 pixels: d = 0.95 gives 0.4, an alpha of 102.
                    px[k + 3] = (byte)(d < 1f ? 255 * Math.Clamp((1f - d) * 8f, 0f, 1f) : 0);
                }
            list[n] = new Picture($"bench-badge{n}", 96, 96, rgba: px);
        }
        return list;
    }

    /// <summary>
    /// Fifteen columns 82 pixels apart end at x = 1240, and the second row ends at y = 690, so both
    /// rows fit the 1280x720 window.
    /// </summary>
    internal static Rect BadgeRect(int n) => new(20 + (n % 15) * 82, n < 15 ? 20 : 618, 72, 72);
    internal static readonly string[] Lines = ["Level 12   00:41", "Best 1250   Last 980", "Tap to park the car"];
    internal static Rect LineRect(int n) => new(0, 250 + n * 60, Width, 50);

    /// <summary>Turns the camera slowly round the lot so no frame repeats the last.</summary>
    private sealed class Orbit : Behavior
    {
        private float _angle;
        protected override void Step()
        {
            // Degrees, at 6 per second. A frame time of 1/60 s adds 0.1 degree, the same step
            // BareLoop.Frame takes; change both together.
            _angle += Runtime.Clock.FrameTime * 6f;
            var p = new Vector3(MathF.Sin(_angle * Angles.Deg2Rad) * 34f, 14f, -MathF.Cos(_angle * Angles.Deg2Rad) * 34f);
            Placement.Position = p;
            Placement.LookAt(Vector3.Zero);
        }
    }

    /// <summary>A HUD-like GUI pass: pictures and a few lines of text.</summary>
    private sealed class HudLoad : Behavior
    {
        private Picture[] _badges = [];
        private Style _text = null!;
        protected override void Start()
        {
            // Built once here rather than in OnGui, so the frame times contain drawing and not the
            // filling of pixel arrays.
            _badges = Badges();
            // Size, weight and colour are repeated by hand in BareLoop: it asks for the bold font
            // at 36 and draws with (255, 235, 5), which is this colour in bytes.
            _text = new Style { Alignment = Align.Center, FontSize = 36, TextStyle = TextStyle.Bold };
            _text.Normal.TextColor = new Rgba(1f, 0.92f, 0.02f);
        }
        protected override void OnGui(Gui gui)
        {
            for (int n = 0; n < _badges.Length; n++) gui.DrawPicture(BadgeRect(n), _badges[n]);
            for (int n = 0; n < Lines.Length; n++) gui.Label(LineRect(n), Lines[n], _text);
        }
    }

    /// <summary>
    /// Builds a box centred on the origin from six faces of four vertices and two triangles: 24
    /// vertices and 36 indices. Corners are not shared between faces because each face needs its
    /// own normal and texture coordinates.
    /// </summary>
    internal static EngineMesh Box(string name, Vector3 size)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Adds one face with outward normal n and in-plane axes u and v. Callers must pass unit
        // axes with u × v = n, otherwise the winding flips and the face points inwards.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners counter-clockwise seen from outside in a right-handed sense; stored clockwise for the engine.
            int b = pos.Count;
            // The dot product with the absolute axis picks the half-size along it. For size (1.6,
            // 1.2, 3.2) and n = -X it yields 0.8, so the face centre is (-0.8, 0, 0).
            var c = n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            pos.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            for (int k = 0; k < 4; k++) nor.Add(n);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new EngineMesh(name, pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray());
    }

    // ---- start-up -----------------------------------------------------------------------------

    private static void StartupTimes()
    {
        // Null means FindOrBuildApp has already printed why the start-up part is skipped.
        string? app = FindOrBuildApp();
        if (app is null) return;
        // The process id keeps benchmarks running at the same time from sharing a cache, which
        // would spoil the cold figure.
        string root = Path.Combine(Path.GetTempPath(), $"kerbside-startup-{Environment.ProcessId}");
        string cache = Path.Combine(root, "cache");
        try
        {
            // The cold start has to come first: it runs against the new cache folder, and the warm
            // runs reuse that same folder.
            var cold = StartOnce(app, cache, root);
            var warm = new List<(double Wall, double Own)>();
            for (int i = 0; i < 3; i++) warm.Add(StartOnce(app, cache, root));
            // The middle of three by wall time. A start that never reported its frame has NaN,
            // which sorts before numbers, so NaN, 900 and 1000 yield 900; two such starts yield
            // NaN.
            var w = warm.OrderBy(x => x.Wall).ElementAt(1);
            Console.WriteLine("start-up to first presented frame (wall clock from launch; the game's own count in brackets)");
            Console.WriteLine($"  warm cache: {w.Wall / 1000:0.00} s ({w.Own / 1000:0.00} s), median of 3, target 1.5 s");
            Console.WriteLine($"  cold cache: {cold.Wall / 1000:0.00} s ({cold.Own / 1000:0.00} s), target 6 s");
        }
        finally
        {
            // A leftover file in use, or a folder that was never created, raises an IOException;
            // it is swallowed because failed cleanup should not discard the results.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Launches the game once and returns milliseconds: Wall from just before the launch to the
    /// marker line's arrival, Own as the number the game prints. Both stay NaN if the marker never
    /// appears. WaitForExit has no timeout, so the child must end by itself.
    /// </summary>
    private static (double Wall, double Own) StartOnce(string app, string cache, string root)
    {
        // Redirecting output and setting environment variables both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(app);
        info.Environment["KERBSIDE_FIRST_FRAME_EXIT"] = "1";
        info.Environment["KERBSIDE_CACHE_DIR"] = cache;
        info.Environment["KERBSIDE_DATA_DIR"] = Path.Combine(root, "data");
        info.Environment["KERBSIDE_CONFIG_DIR"] = Path.Combine(root, "config");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        double wall = double.NaN, own = double.NaN;
        // Drains standard error in the background; otherwise a child that filled that pipe would
        // block while this method waits on standard output.
        _ = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            const string marker = "first frame presented ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            // Only the first marker line counts, but reading goes on to the end so the child
            // cannot stall on a full output pipe.
            if (at < 0 || !double.IsNaN(wall)) continue;
            wall = sw.Elapsed.TotalMilliseconds;
            // Takes the text between the marker and the next space, so "first frame presented
            // 812.5 ms" gives "812.5". The invariant culture keeps the point a decimal separator
            // on any machine. Text that does not parse sets own to 0, not NaN.
            var rest = line[(at + marker.Length)..].Split(' ')[0];
            double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out own);
        }
        p.WaitForExit();
        return (wall, own);
    }

    /// <summary>
    /// Returns the path of a runnable game dll, or null after printing a reason. KERBSIDE_APP wins
    /// if it names an existing file; otherwise the solution folder is sought upwards from the
    /// benchmark's own folder, then from the current directory, and the game is built from there.
    /// </summary>
    private static string? FindOrBuildApp()
    {
        var given = Environment.GetEnvironmentVariable("KERBSIDE_APP");
        if (!string.IsNullOrEmpty(given) && File.Exists(given)) return given;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) dir = dir.Parent;
        if (dir is null)
        {
            dir = new DirectoryInfo(Directory.GetCurrentDirectory());
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) dir = dir.Parent;
        }
        if (dir is null)
        {
            Console.WriteLine("start-up: skipped (set KERBSIDE_APP to the game's kerbside.dll)");
            return null;
        }
        // A fixed folder without a process id, and not deleted afterwards, so a later run can
        // build incrementally.
        string artifacts = Path.Combine(Path.GetTempPath(), "kerbside-bench-app");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", Path.Combine(dir.FullName, "src", "App"), "-c", "Release", "--artifacts-path", artifacts, "-v", "q", "--nologo" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a build that filled the pipe would otherwise never exit.
        // The text is dropped, keeping it out of the report.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string dll = Path.Combine(artifacts, "bin", "App", "release", "kerbside.dll");
        if (p.ExitCode != 0 || !File.Exists(dll))
        {
            Console.WriteLine("start-up: skipped (the game did not build)");
            return null;
        }
        return dll;
    }

    /// <summary>
    /// Returns the value after the first occurrence of name, or fallback if the option is absent,
    /// last, not a number or not positive: "--frames 0" gives 600.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The same frame drawn straight with raylib: a sky fill, the shadow pass and the lit pass of
    /// every box with precomputed matrices, then the pictures and texts, with no scene graph,
    /// no GUI recording and no caches in between.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// Resolved once in the constructor, so lookups are not timed. The stored matrices stay
        /// right only while the meshes stand still, as they do in BuildScene. Mesh and texture
        /// handles belong to the host.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Color Color, float Gloss, Texture2D Tex, Vector2 Uv)> _items = new();
        private readonly SceneCamera _cam;
        private readonly LitShader _lit;
        private Raylib_cs.Material _material, _depth;
        private readonly Texture2D[] _badges;
        private readonly FontFace _font;
        private readonly ShadowMap _shadow;
        private readonly SceneLook _look;
        private float _orbit;

        public BareLoop(DesktopHost host, Runtime runtime)
        {
            var scene = runtime.Scene!;
            _cam = scene.FindAny("Camera")!.GetComponent<SceneCamera>()!;
            _lit = host.Scene.Shader;
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _lit.Shader;
            _depth = Raylib.LoadMaterialDefault();
            _depth.Shader = _lit.Depth;
            // Raylib's built-in 1x1 white texture, used where a material has no picture so that
            // the colour comes through unchanged.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            foreach (var o in scene.AllObjects())
            {
                // Passes over objects without a mesh, here the camera and the HUD, leaving the
                // ground and the 300 boxes.
                if (o.GetComponent<MeshRenderer>() is not { Mesh: { } m } r) continue;
                var gpu = host.Meshes.Get(m, r.SubMeshStarts);
                var mat = r.SharedMaterial!;
                var tex = mat.MainPicture is { } pic && host.Textures.TryGet(pic, out var t) ? t : white;
                // Taking only the first part is enough because each renderer in this scene is
                // given a single material.
                _items.Add((gpu.Parts[0].Mesh, GlSpace.Model(o.Placement.WorldMatrix), SceneRenderer.ToColor(mat.Color), mat.Gloss, tex, mat.PictureScale));
            }
            _badges = Badges().Select(b => { host.Textures.TryGet(b, out var t); return t; }).ToArray();
            _font = host.Fonts.Get("", TextStyle.Bold, 36);
            _shadow = new ShadowMap(SceneRenderer.ShadowMapSize);
            _look = scene.Look;
        }

        public void Frame()
        {
            var look = _look;
            _orbit += 6f / 60f;
            var camPos = new Vector3(MathF.Sin(_orbit * Angles.Deg2Rad) * 34f, 14f, -MathF.Cos(_orbit * Angles.Deg2Rad) * 34f);
            // Looks from the camera towards the origin, as Orbit does with LookAt.
            var camRot = Angles.LookRotation(-camPos, Vector3.UnitY);
            var view = GlSpace.View(camPos, camRot);
            var proj = GlSpace.Perspective(_cam.FieldOfView, Width / (float)Height, _cam.Near, _cam.Far);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.Viewport(0, 0, Width, Height);
            SceneRenderer.Begin2D(Width, Height);
            Raylib.DrawRectangleGradientV(0, 0, Width, Height / 2, SceneRenderer.ToColor(look.SkyTop), SceneRenderer.ToColor(look.SkyHorizon));
            Raylib.DrawRectangle(0, Height / 2, Width, Height / 2, SceneRenderer.ToColor(look.SkyHorizon));
            // Raylib queues 2D shapes; the sky must be flushed before the shadow pass changes the
            // render target, or it would be drawn in the wrong place.
            Rlgl.DrawRenderBatchActive();
            var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
            _shadow.Aim(GlSpace.Point(camPos + fwd * 25f), GlSpace.Direction(look.SunDirection), 33f);
            _shadow.Begin();
            foreach (var it in _items) Raylib.DrawMesh(it.Mesh, _depth, it.Model);
            _shadow.End();
            // The shadow pass drew into the shadow map, so viewport, matrices and depth test are
            // set up again for the lit pass.
            Rlgl.Viewport(0, 0, Width, Height);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            var lit = _lit.Opaque;
            // Negated because the look stores the direction the light travels, while this uniform
            // gets the direction towards the sun. These frame uniforms are set once, ahead of the
            // mesh loop.
            lit.Set(lit.Frame[FrameUniform.SunDirection], -Vector3.Normalize(GlSpace.Direction(look.SunDirection)));
            lit.Set(lit.Frame[FrameUniform.SunColor], new Vector3(look.SunColor.R, look.SunColor.G, look.SunColor.B));
            lit.Set(lit.Frame[FrameUniform.SkyAmbient], new Vector3(look.Ambient.R, look.Ambient.G, look.Ambient.B));
            lit.Set(lit.Frame[FrameUniform.GroundAmbient], new Vector3(look.Ambient.R, look.Ambient.G, look.Ambient.B) * 0.6f);
            lit.Set(lit.Frame[FrameUniform.ViewPosition], GlSpace.Point(camPos));
            lit.Set(lit.Frame[FrameUniform.FogColor], new Vector3(look.SkyHorizon.R, look.SkyHorizon.G, look.SkyHorizon.B));
            lit.Set(lit.Frame[FrameUniform.FogDistance], look.FogDistance);
            lit.Set(lit.Frame[FrameUniform.LightViewProj], _shadow.ViewProjection);
            lit.Set(lit.Frame[FrameUniform.ShadowTexel], 1f / _shadow.Size);
            lit.Set(lit.Frame[FrameUniform.ShadowDepthPerTexel], _shadow.DepthPerTexel);
            lit.Set(lit.Frame[FrameUniform.ShadowStrength], 1f);
            // DrawMesh binds the textures in a material's maps, so the shadow map travels in the
            // occlusion slot and needs no binding of its own.
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadow.Texture;
            foreach (var it in _items)
            {
                // One material serves all items, so its map and uniforms must be rewritten before
                // each draw or the previous item's values would carry over.
                _material.Maps[0].Color = it.Color;
                _material.Maps[0].Texture = it.Tex;
                lit.Set(lit.LocEmission, Vector3.Zero);
                lit.Set(lit.LocGloss, it.Gloss);
                lit.Set(lit.LocUnlit, 0f);
                lit.Set(lit.LocCutout, 0.5f);
                lit.Set(lit.LocUvScale, it.Uv);
                Raylib.DrawMesh(it.Mesh, _material, it.Model);
            }
            Rlgl.DrawRenderBatchActive();
            // The GUI is painted over the scene in draw order, so depth left by the meshes must
            // not hide it.
            Rlgl.DisableDepthTest();
            SceneRenderer.Begin2D(Width, Height);
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            for (int n = 0; n < _badges.Length; n++)
            {
                var r = BadgeRect(n);
                Raylib.DrawTexturePro(_badges[n], new Rectangle(0, 0, _badges[n].Width, _badges[n].Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, Color.White);
            }
            // Uses only the Y of LineRect; X is fixed at 400, so no text is measured for centring.
            for (int n = 0; n < Lines.Length; n++)
                Raylib.DrawTextEx(_font.Font, Lines[n], new Vector2(400, LineRect(n).Y), 36, 0, new Color(255, 235, 5, 255));
            Rlgl.DrawRenderBatchActive();
            // Restores the ordinary blend mode after the flush, since the next frame's sky is
            // drawn through the same batch.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Frees only what the constructor made: the shadow map and the two map arrays. Raylib's
        /// UnloadMaterial would also unload the shaders and textures, which the host still owns and
        /// uses.
        /// </summary>
        public void Dispose()
        {
            _shadow.Dispose();
            Raylib.MemFree(_material.Maps);
            Raylib.MemFree(_depth.Maps);
        }
    }
}
