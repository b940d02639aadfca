/*
 * Runs in two roles, told apart by --child as the first argument. The parent picks two levels by
 * counting renderers, starts this same program once per window size, and reads the measurements
 * back as tab-separated ROW lines on standard output, echoing the other lines. The child opens the
 * window, lets each scene and quality settle, records the draws of one frame, then times the
 * game's frame in turns with a BareFrame that replays them. When the children have ended, the
 * parent prints the table, judges the rows of the first size against the targets, and may finish
 * with a comparison against an older build.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kerbside.Content;
using Kerbside.Content.Scenes;
using Kerbside.Desktop;
using Kerbside.Engine;
using Kerbside.Game;
using Raylib_cs;
using EngineMaterial = Kerbside.Engine.Material;

namespace Kerbside.Bench;

/// <summary>
/// Frame cost of the game itself in a real window, at 1280x720 and 1920x1080: the level with
/// the most draws, the level with the fewest and the car showroom, each at low, medium, high and
/// auto quality. In one window and interleaved in blocks of frames, the game's own frame (input,
/// game logic, physics, the scene renderer, the GUI) runs against a bare raylib loop that draws
/// the very meshes the renderer drew in that view (the same merged batches, the same culling
/// result, the same shaders, shadow pass and multisampled target) and the same GUI draw list,
/// with no scene graph, no game and no caches between. Then the game of commit 97e2c90 is built
/// in a temporary git worktree and both builds are run alternately in the same level at the
/// same size, timing frames by the game's own count. Prints CPU ms (all threads, the software
/// rasteriser's included) and wall ms per frame, frames per second and the ratios; exits 1 when
/// a target is missed: at 1280x720 and high quality the level with the most draws at most 0.5x
/// the frame of 97e2c90 and at most 1.15x the bare loop; auto at least 60 frames per second in
/// each scene at 1280x720.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    /// <summary>
    /// Run starts its children with the literal word "frame", so a new name here must be changed
    /// there too.
    /// </summary>
    public string Name => "frame";
    public string Description => "the game's frame vs a bare raylib loop of the same draws, and vs commit 97e2c90 (needs a 1920x1080 display; try xvfb-run -s \"-screen 0 1920x1080x24\")";

    /// <summary>
    /// Handed to git as it stands, so the commit must exist in the local repository. Description
    /// spells the same hash out separately.
    /// </summary>
    public const string BaseCommit = "97e2c90";
    /// <summary>
    /// The first two are upper limits on a ratio of frame times, the third a lower limit on frames
    /// per second; meeting a limit exactly passes.
    /// </summary>
    private const float TargetVsBase = 0.5f, TargetVsBare = 1.15f, TargetAutoFps = 60f;
    private static readonly string[] Qualities = { QualityLadder.Low, QualityLadder.Medium, QualityLadder.High, QualityLadder.Auto };
    /// <summary>
    /// Frames one side runs before the other takes over. Short turns spread a passing load on the
    /// machine over both sides; with 200 frames each side gets ten turns.
    /// </summary>
    private const int Block = 20;

    /// <summary>
    /// Returns 0 when the targets checked are met, and 1 on a miss or when no display can be used.
    /// Options are looked up by name, so an unknown one is ignored without a message.
    /// </summary>
    public int Run(string[] args)
    {
        // Tested before any option is read, because the child's arguments are positional and carry
        // no option names.
        if (args.Length > 0 && args[0] == "--child") return Child(args[1..]);
        int frames = IntArg(args, "--frames", 200);
        var sizes = (StringArg(args, "--sizes") ?? "1280x720,1920x1080").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var qualities = StringArg(args, "--qualities") ?? string.Join(',', Qualities);
        bool withBase = !args.Contains("--no-base");
        // Asked before Levels, which loads every mode, so a missing display ends the run at once.
        if (DesktopWindow.DisplayProblem() is { } p)
        {
            Console.Error.WriteLine($"frame: {p}; run it under xvfb-run -s \"-screen 0 1920x1080x24\"");
            return 1;
        }
        var (most, fewest) = Levels();
        Console.WriteLine($"frame: {most.Mode} {most.Level} has the most renderers ({most.Renderers}), {fewest.Mode} {fewest.Level} the fewest ({fewest.Renderers}); {frames} frames per side and case; load average {PhysicsBench.LoadAverage()}");
        // The order matters: the verdict below takes scenes[0] as the level with the most draws.
        // The "Mode:Level" form is the one Open splits again.
        var scenes = new[] { $"{most.Mode}:{most.Level}", $"{fewest.Mode}:{fewest.Level}", CarSelectionScene.SceneName };
        var rows = new List<Row>();
        foreach (var size in sizes)
        {
            var self = Environment.ProcessPath!;
            var childArgs = new List<string>();
            // Under the dotnet host the process path is dotnet itself, which needs the assembly as
            // its first argument; the program's own launcher does not.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") childArgs.Add(typeof(FrameBench).Assembly.Location);
            // Child reads these by position: size, frames and qualities at 0 to 2, then the scenes
            // from 3 on. Anything new must keep that order in both places.
            childArgs.AddRange(new[] { "frame", "--child", size, frames.ToString(CultureInfo.InvariantCulture), qualities });
            childArgs.AddRange(scenes);
            var (code, output) = RunProcess(self, childArgs, TimeSpan.FromMinutes(60));
            // The child shares one output stream between results and messages, so the ROW prefix
            // followed by a tab is what marks a result.
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("ROW\t", StringComparison.Ordinal)) rows.Add(Row.Parse(line));
                else if (line.Length > 0) Console.WriteLine("  " + line.TrimEnd());
            // A failed child does not end the run: its rows are simply absent, and if it was the
            // first size the check for mostHigh reports the miss.
            if (code != 0) Console.WriteLine($"  the {size} run ended with exit code {code}");
        }

        Console.WriteLine();
        Console.WriteLine($"{"size",-10} {"scene",-14} {"quality",-8} {"draws",11} {"ours ms",8} {"bare ms",8} {"ratio",6} {"ours CPU",9} {"bare CPU",9} {"ours f/s",9}  settled on");
        // The ratio compares medians, which a few slow frames hardly move, while frames per second
        // comes from the mean, which counts them: a mean of 20 ms prints as 50.0.
        foreach (var r in rows)
            Console.WriteLine($"{r.Size,-10} {r.Scene,-14} {r.Quality,-8} {r.Draws + "+" + r.ShadowDraws,11} {r.OursMs,8:0.0} {r.BareMs,8:0.0} {r.OursMs / r.BareMs,6:0.00} {r.OursCpu,9:0.0} {r.BareCpu,9:0.0} {1000.0 / r.OursMean,9:0.0}  {r.Settled}");

        bool ok = true;
        var first = sizes[0];
        // Null when the child for this size gave no such row, or when --qualities leaves out high.
        var mostHigh = rows.FirstOrDefault(r => r.Size == first && r.Scene == scenes[0] && r.Quality == QualityLadder.High);
        if (mostHigh is null) { Console.WriteLine("result: MISS (no figures for the level with the most draws)"); return 1; }
        double vsBare = mostHigh.OursMs / mostHigh.BareMs;
        Console.WriteLine($"{scenes[0]} at {first}, high: ours/bare {vsBare:0.00} (target ≤ {TargetVsBare:0.00}) {(vsBare <= TargetVsBare ? "ok" : "MISS")}");
        // Collects the verdict with &= instead of returning, so the later figures are still
        // measured and printed after a miss.
        ok &= vsBare <= TargetVsBare;
        foreach (var r in rows.Where(r => r.Size == first && r.Quality == QualityLadder.Auto))
        {
            double fps = 1000.0 / r.OursMean;
            bool hold = fps >= TargetAutoFps;
            Console.WriteLine($"{r.Scene} at {first}, auto: {fps:0.0} frames/s on {r.Settled} (target ≥ {TargetAutoFps:0}) {(hold ? "ok" : "MISS")}");
            ok &= hold;
        }
        // The operator does not short-circuit, so the comparison with the older build runs even
        // when a target has already been missed.
        if (withBase) ok &= AgainstBase(most, first);
        Console.WriteLine(ok ? "result: ok" : "result: MISS");
        return ok ? 0 : 1;
    }

    // ---- the levels --------------------------------------------------------------------------

    private sealed record LevelPick(string Mode, int Level, int Renderers);

    /// <summary>The levels of every mode with the most and the fewest renderers, counted in the built scenes.</summary>
    private static (LevelPick Most, LevelPick Fewest) Levels()
    {
        // Needs no window: the scenes are built in the parent only to count their renderers.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GameStatics.Bind(runtime);
        SceneList.RegisterAll(runtime.Scenes);
        LevelPick? most = null, fewest = null;
        var renderers = new List<MeshRenderer>();
        foreach (var mode in Content.ParkLevels.LevelTables.Modes)
        {
            runtime.Scenes.Load(mode);
            runtime.Frame(0f);
            foreach (var o in runtime.Scene!.AllObjects())
            {
                // Level roots are recognised by name alone: "Level 12" gives 12, since the prefix
                // is six characters long, and an object whose rest is not a whole number is passed
                // over.
                if (!o.Name.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(o.Name.AsSpan(6), out int n)) continue;
                // One list serves all the levels, so it is emptied first to make Count this
                // level's alone.
                renderers.Clear();
                o.GetComponentsInChildren(renderers);
                var pick = new LevelPick(mode, n, renderers.Count);
                // The comparisons are strict, so of levels with equal counts the first one met is
                // kept.
                if (most is null || pick.Renderers > most.Renderers) most = pick;
                if (fewest is null || pick.Renderers < fewest.Renderers) fewest = pick;
            }
        }
        // Both picks are set together by the first level found, so this relies on the modes
        // holding at least one.
        return (most!, fewest!);
    }

    // ---- one window: ours against the bare loop -----------------------------------------------

    private sealed record Row(string Size, string Scene, string Quality, int Draws, int ShadowDraws, double OursMs, double BareMs, double OursMean, double OursCpu, double BareCpu, string Settled)
    {
        /// <summary>
        /// Must stay in step with Parse, which reads by index with the tag at 0. The "R" format
        /// keeps each double exact, and the invariant culture keeps a decimal comma out of the
        /// numbers.
        /// </summary>
        public string Line() => string.Join('\t', "ROW", Size, Scene, Quality, Draws, ShadowDraws,
            OursMs.ToString("R", CultureInfo.InvariantCulture), BareMs.ToString("R", CultureInfo.InvariantCulture),
            OursMean.ToString("R", CultureInfo.InvariantCulture), OursCpu.ToString("R", CultureInfo.InvariantCulture),
            BareCpu.ToString("R", CultureInfo.InvariantCulture), Settled);

        public static Row Parse(string line)
        {
            // TrimEnd drops a carriage return left over from splitting the output at line feeds,
            // which would otherwise stick to the last field.
            var f = line.TrimEnd().Split('\t');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            return new Row(f[1], f[2], f[3], int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), D(6), D(7), D(8), D(9), D(10), f[11]);
        }
    }

    /// <summary>
    /// The measuring process. It takes a size such as 1280x720, the frame count, the qualities
    /// joined by commas, and then one or more scenes, and prints one row for each pair of scene and
    /// quality.
    /// </summary>
    private static int Child(string[] args)
    {
        var size = args[0].Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        var log = new Log();
        var assets = new AssetRegistry(log);
        ContentAssets.RegisterAll(assets, GamePaths.CacheDir, log);
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, Assets = assets, Log = log, Seed = 1 });
        GameStatics.Bind(runtime);
        SceneList.RegisterAll(runtime.Scenes);
        // With vertical sync on, a frame would wait for the display and both sides would show the
        // refresh interval instead of their cost.
        var window = DesktopWindow.TryOpen(new WindowOptions { Width = width, Height = height, VSync = false, Resizable = false }, out var problem);
        if (window is null)
        {
            Console.WriteLine($"frame: {problem}");
            return 1;
        }
        // Stacked using statements dispose in reverse order, so the host goes while its window is
        // still open.
        using (window)
        using (var host = new DesktopHost(runtime, window))
        {
            // A mismatch is only reported; the run continues, and the rows keep the size that was
            // asked for.
            if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
                Console.WriteLine($"the window is {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, not {width}x{height}: the display is too small");
            foreach (var scene in args[3..])
            {
                foreach (var quality in args[2].Split(','))
                {
                    // The scene is opened anew for each quality, so no case starts from where the
                    // previous one left the game.
                    Open(runtime, scene);
                    host.Graphics.UseForThisRun(quality);
                    // Let the camera settle and the JIT warm up; auto gets time to find its rung.
                    var settle = Stopwatch.StartNew();
                    // Both conditions must be met. At 5 ms a frame the 60 frames pass in 0.3 s and
                    // the loop runs on to 2 s, about 400 frames; at 100 ms a frame the 60 frames
                    // decide and take 6 s.
                    double settleSeconds = quality == QualityLadder.Auto ? 20 : 2;
                    int warm = 0;
                    while (warm < 60 || settle.Elapsed.TotalSeconds < settleSeconds) { host.RunFrame(1f / 60f); warm++; }
                    // Recording is on for exactly one frame and switched off again, so the timed
                    // frames do not pay for it.
                    host.Scene.Recording = new List<SceneRenderer.RecordedDraw>();
                    host.RunFrame(1f / 60f);
                    var recorded = host.Scene.Recording;
                    host.Scene.Recording = null;
                    var stats = host.Scene.Stats;
                    // Built after the recorded frame because it takes the camera, the shadow
                    // matrices and the quality from it. For auto, that is the rung in force at
                    // this moment. It is disposed at the end of each pass, while the window is
                    // still open.
                    using var bare = new BareFrame(host, runtime, recorded, host.Graphics.InForce);
                    var (ours, oursCpu, bareTimes, bareCpu) = Alternate(frames, () => host.RunFrame(1f / 60f), bare.Frame);
                    // The CPU figures arrive as totals over all frames and are divided here, while
                    // the times are reduced to a median and a mean. The last field is read after
                    // the timing, with its spaces replaced.
                    var row = new Row(args[0], scene, quality, stats.DrawCalls, stats.ShadowDrawCalls, Median(ours), Median(bareTimes), ours.Average(),
                        oursCpu / frames, bareCpu / frames, host.Graphics.InForce.ToString().Replace(' ', '_'));
                    Console.WriteLine(row.Line());
                }
            }
        }
        return 0;
    }

    /// <summary>Loads a scene, "Mode:Level" as a level in play, anything else by name.</summary>
    private static void Open(Runtime runtime, string scene)
    {
        // "Mode:12" starts level 12 of that mode in play. A name without a colon, or with
        // something other than a whole number after it, is loaded as a scene.
        var parts = scene.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[1], out int level)) ModeSceneBuilder.Attempt(runtime, parts[0], level, play: true, end: null);
        else runtime.Scenes.Load(scene);
    }

    /// <summary>
    /// Times a and b in alternating turns and returns each side's wall time per frame and its total
    /// CPU time. Both run on the calling thread, which the graphics calls need.
    /// </summary>
    private static (double[] A, double CpuA, double[] B, double CpuB) Alternate(int frames, Action a, Action b)
    {
        var ta = new double[frames];
        var tb = new double[frames];
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        double cpuA = 0, cpuB = 0;
        // The last turn is cut to what remains: 50 frames run as 20, 20 and 10, and done + i keeps
        // each time in its own slot.
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            // Refresh discards what the Process object has cached, so that the next reading of the
            // processor time is current.
            process.Refresh();
            var c0 = process.TotalProcessorTime;
            for (int i = 0; i < n; i++) { sw.Restart(); a(); ta[done + i] = sw.Elapsed.TotalMilliseconds; }
            process.Refresh();
            // This one reading closes a's turn and opens b's, leaving no gap between them. It
            // covers all threads of the process, so CPU time can exceed wall time: four busy
            // threads over 10 ms give about 40 ms.
            var c1 = process.TotalProcessorTime;
            for (int i = 0; i < n; i++) { sw.Restart(); b(); tb[done + i] = sw.Elapsed.TotalMilliseconds; }
            process.Refresh();
            cpuA += (c1 - c0).TotalMilliseconds;
            cpuB += (process.TotalProcessorTime - c1).TotalMilliseconds;
        }
        return (ta, cpuA, tb, cpuB);
    }

    /// <summary>
    /// The recorded frame drawn straight with raylib: the same target and samples, a clear to the
    /// sky's horizon colour, the shadow pass and the lit pass over the recorded meshes with
    /// their material values looked up once beforehand, then the same GUI draw list.
    /// </summary>
    private sealed unsafe class BareFrame : IDisposable
    {
        /// <summary>
        /// Borrowed along with the runtime; Dispose leaves both alone.
        /// </summary>
        private readonly DesktopHost _host;
        private readonly Runtime _runtime;
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model)> _shadowDraws = new();
        private readonly List<Item> _litDraws = new();
        private readonly SceneTarget _target = new();
        /// <summary>
        /// Null when the quality has shadows off, which is also what makes Frame leave out the
        /// shadow pass.
        /// </summary>
        private readonly ShadowMap? _shadow;
        private readonly QualityLevel _quality;
        /// <summary>
        /// Fixed for the life of the object, so the bare side repeats one view however far the
        /// game's own frames move on.
        /// </summary>
        private readonly Matrix4x4 _view, _projection;
        private readonly Color _horizon;
        /// <summary>
        /// Not readonly, because they are structs and Frame changes the shader of the first for
        /// each draw. Their map arrays are native memory that Dispose must free.
        /// </summary>
        private Raylib_cs.Material _material, _depth;

        /// <summary>
        /// All that one lit draw needs, worked out in the constructor so that the timed loop looks
        /// nothing up in a material or texture cache.
        /// </summary>
        private readonly record struct Item(Raylib_cs.Mesh Mesh, Matrix4x4 Model, SurfaceProgram Program, Color Color, Texture2D Texture,
            Vector3 Emission, float Gloss, float Unlit, float Cutout, Vector2 Uv, bool Blend);

        /// <summary>
        /// Call it only after the host has drawn the recorded frame, since the renderer's last
        /// matrices are copied here. The rules for colour, program and cutoff have to match the
        /// renderer's, or the two sides draw different things.
        /// </summary>
        public BareFrame(DesktopHost host, Runtime runtime, List<SceneRenderer.RecordedDraw> recorded, QualityLevel quality)
        {
            _host = host;
            _runtime = runtime;
            _quality = quality;
            var renderer = host.Scene;
            _view = renderer.LastView;
            _projection = renderer.LastProjection;
            _horizon = SceneRenderer.ToColor(runtime.Scene?.Look.SkyHorizon ?? Rgba.Black);
            _material = Raylib.LoadMaterialDefault();
            _depth = Raylib.LoadMaterialDefault();
            _depth.Shader = renderer.Shader.Depth;
            if (quality.Shadows != ShadowQuality.Off)
            {
                _shadow = new ShadowMap(quality.Shadows == ShadowQuality.High ? SceneRenderer.ShadowMapSize : SceneRenderer.LowShadowMapSize);
                // The map is this object's own, but it is aimed with the renderer's last shadow
                // matrices so that it covers the same ground.
                _shadow.AimWith(renderer.LastShadowView, renderer.LastShadowProjection);
            }
            // The library's built-in white pixel, which leaves a colour unchanged when multiplied
            // with it. It stands in where a material has no picture or its texture is not found.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            foreach (var d in recorded)
            {
                // The shadow pass needs only the shape and its place, so the material is not
                // touched for these draws.
                if (d.Shadow) { _shadowDraws.Add((d.Mesh, d.Model)); continue; }
                var m = d.Material!;
                // A "_TintColor" value takes precedence over the plain colour and also makes the
                // draw unlit.
                var color = m.HasColor("_TintColor") ? m.GetColor("_TintColor") : m.Color;
                bool unlit = m.Unlit || m.HasColor("_TintColor");
                if (d.Opaque) color = color.WithAlpha(1f);
                // Must start as false: without a main picture the && stops before TryGet, and
                // nothing else would set it.
                bool holes = false;
                var tex = m.MainPicture is { } pic && host.Textures.TryGet(pic, out var t, out holes) ? t : white;
                // Blended draws share the cutout program with opaque pictures that have holes; the
                // cutoff tells them apart. Opaque draws pass 0.5, blended ones 0.002, which is
                // below one step of 8-bit alpha (1/255, about 0.004).
                var program = !d.Opaque || holes ? renderer.Shader.Cutout : renderer.Shader.Opaque;
                _litDraws.Add(new Item(d.Mesh, d.Model, program, SceneRenderer.ToColor(color), tex, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B),
                    Math.Clamp(m.Gloss, 0f, 1f), unlit ? 1f : 0f, d.Opaque ? 0.5f : 0.002f, m.PictureScale, !d.Opaque));
            }
        }

        /// <summary>
        /// Repeats the passes of the game's renderer by hand. A pass or state added there must be
        /// added here as well, or the ratio compares unequal work.
        /// </summary>
        public void Frame()
        {
            var box = _host.Window.Letterbox;
            int w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // OpenGL counts the viewport from the bottom edge and the letterbox offset from the
            // top, hence the subtraction: a window 800 high with a view of 720 at offset 30 gives
            // 50.
            int viewX = box.OffsetX, viewY = box.WindowHeight - box.OffsetY - box.ViewHeight;
            float scale = Math.Clamp(_quality.RenderScale, 0.5f, 1f);
            // The separate target is used when multisampling is wanted and available, or when the
            // scale is below full size, and only if Begin succeeds; otherwise drawing goes
            // straight to the window. A scale of 0.75 turns 1280x720 into 960x540.
            bool own = (_quality.Msaa > 0 && GlExtras.Available || scale < 0.999f) &&
                       _target.Begin((int)MathF.Round(box.ViewWidth * scale), (int)MathF.Round(box.ViewHeight * scale), GlExtras.Available ? _quality.Msaa : 0);
            if (own) Rlgl.Viewport(0, 0, _target.Width, _target.Height);
            else Rlgl.Viewport(viewX, viewY, box.ViewWidth, box.ViewHeight);
            Rlgl.ClearColor(_horizon.R, _horizon.G, _horizon.B, 255);
            Rlgl.ClearScreenBuffers();
            if (_shadow is not null)
            {
                _shadow.Begin();
                foreach (var (mesh, model) in _shadowDraws) Raylib.DrawMesh(mesh, _depth, model);
                _shadow.End();
                // The shadow pass draws at the size of its map, so the viewport of the lit pass
                // has to be set again.
                if (own) Rlgl.Viewport(0, 0, _target.Width, _target.Height);
                else Rlgl.Viewport(viewX, viewY, box.ViewWidth, box.ViewHeight);
            }
            // Set after the shadow pass, because DrawMesh takes its view and projection from this
            // shared state.
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableBackfaceCulling();
            // The shadow map travels in the occlusion slot of the material. With shadows off the
            // white pixel fills the slot, so the shader still has a texture to read.
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadow?.Texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
            bool blending = false;
            foreach (var it in _litDraws)
            {
                if (it.Blend != blending)
                {
                    // Anything still batched is sent before the state changes, or it would be
                    // drawn with the new blend mode. Blended draws do not write depth, so they
                    // cannot hide what is drawn after them.
                    Rlgl.DrawRenderBatchActive();
                    if (it.Blend) { Rlgl.DisableDepthMask(); Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); }
                    else { Rlgl.EnableDepthMask(); Rlgl.SetBlendMode(BlendMode.Alpha); }
                    blending = it.Blend;
                }
                var p = it.Program;
                _material.Shader = p.Shader;
                _material.Maps[0].Color = it.Color;
                _material.Maps[0].Texture = it.Texture;
                p.Set(p.LocEmission, it.Emission);
                p.Set(p.LocGloss, it.Gloss);
                p.Set(p.LocUnlit, it.Unlit);
                p.Set(p.LocCutout, it.Cutout);
                p.Set(p.LocUvScale, it.Uv);
                Raylib.DrawMesh(it.Mesh, _material, it.Model);
            }
            // Puts back the plain blend mode and depth settings, which the last lit draw may have
            // changed and the 2D drawing relies on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            if (own)
            {
                bool shown = _target.End(viewX, viewY, box.ViewWidth, box.ViewHeight);
                Rlgl.Viewport(viewX, viewY, box.ViewWidth, box.ViewHeight);
                SceneRenderer.Begin2D(w, h);
                // When End reports that the picture has not reached the window, Show draws it
                // there, which needs the 2D projection set just before.
                if (!shown) _target.Show(w, h);
            }
            SceneRenderer.Begin2D(w, h);
            // The list is the one the game's last frame left behind, so this side pays for drawing
            // the GUI but not for building it.
            _host.Gui.Draw(_runtime.Gui.DrawList, box);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _target.Dispose();
            _shadow?.Dispose();
            // Only the map arrays are freed. UnloadMaterial would also unload the shader and
            // textures, which the renderer is still using.
            Raylib.MemFree(_material.Maps);
            Raylib.MemFree(_depth.Maps);
        }
    }

    // ---- against the game of the base commit --------------------------------------------------

    /// <summary>
    /// Builds the game of <see cref="BaseCommit"/> in a temporary worktree and today's game, and
    /// runs each in the level with the most draws for a short and a long run, alternately, three
    /// times: the difference of the game's own times over the difference of frames is the cost
    /// of a frame in play, without start-up and loading.
    /// </summary>
    private static bool AgainstBase(LevelPick level, string size)
    {
        var root = RepoRoot();
        if (root is null) { Console.WriteLine("base: the repository was not found above the benchmark; not measured (MISS)"); return false; }
        // The process id keeps runs that overlap from sharing a folder.
        var temp = Path.Combine(Path.GetTempPath(), "kerbside-base-" + Environment.ProcessId);
        try
        {
            // A detached worktree gives the old sources a folder of their own and leaves the
            // current checkout and its branches as they are.
            var (wc, wout) = RunProcess("git", new[] { "-C", root, "worktree", "add", "--detach", temp, BaseCommit }, TimeSpan.FromMinutes(5));
            if (wc != 0) { Console.WriteLine($"base: git worktree add failed: {wout.Trim()} (MISS)"); return false; }
            string baseOut = Path.Combine(temp, "out"), todayOut = Path.Combine(Path.GetTempPath(), "kerbside-today-" + Environment.ProcessId);
            foreach (var (src, outDir) in new[] { (temp, baseOut), (root, todayOut) })
            {
                var (bc, bout) = RunProcess("dotnet", new[] { "build", Path.Combine(src, "src", "App"), "-c", "Release", "-o", outDir, "-v", "q", "--nologo" }, TimeSpan.FromMinutes(20));
                if (bc != 0) { Console.WriteLine($"base: building {src} failed:\n{bout}"); return false; }
            }
            var baseGame = Path.Combine(baseOut, "kerbside.dll");
            var todayGame = Path.Combine(todayOut, "kerbside.dll");
            const int shortRun = 60, longRun = 360;
            var baseMs = new List<double>();
            var todayMs = new List<double>();
            for (int round = 0; round < 3; round++)
            {
                // The two games take turns within each round, so a slow spell falls on both. Only
                // today's game is given a quality.
                foreach (var (game, extra, into) in new[] { (baseGame, Array.Empty<string>(), baseMs), (todayGame, new[] { "--quality", "high" }, todayMs) })
                {
                    double? a = GameSeconds(game, level, size, shortRun, extra), b = GameSeconds(game, level, size, longRun, extra);
                    if (a is null || b is null) { Console.WriteLine($"base: {game} did not report its frames (MISS)"); return false; }
                    // With 60 frames in 3 s and 360 in 9 s, the 300 extra frames took 6 s, which
                    // is 20 ms each; whatever both runs spend on starting cancels out.
                    into.Add((b.Value - a.Value) * 1000.0 / (longRun - shortRun));
                }
            }
            // The middle of three rounds, so one disturbed round does not decide the result.
            double baseMedian = Median(baseMs.ToArray()), todayMedian = Median(todayMs.ToArray());
            double ratio = todayMedian / baseMedian;
            Console.WriteLine($"{level.Mode} {level.Level} at {size}, the game's own frames ({longRun - shortRun} frames of play, 3 rounds):");
            Console.WriteLine($"  {BaseCommit}: {string.Join(", ", baseMs.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))} ms per frame; today (high): {string.Join(", ", todayMs.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))} ms");
            Console.WriteLine($"  today/{BaseCommit} {ratio:0.00} (target ≤ {TargetVsBase:0.00}) {(ratio <= TargetVsBase ? "ok" : "MISS")}");
            return ratio <= TargetVsBase;
        }
        finally
        {
            // Reached on every return above, even when the worktree was never added, so its exit
            // code is ignored. Git refuses to remove a worktree holding untracked files, such as
            // build output, without --force.
            RunProcess("git", new[] { "-C", root, "worktree", "remove", "--force", temp }, TimeSpan.FromMinutes(2));
        }
    }

    /// <summary>
    /// Tied to the wording the game prints: "presented 360 frames in 9.25 s" yields 9.25 from the
    /// second group. If that wording changes, GameSeconds returns null and the comparison counts as
    /// a miss.
    /// </summary>
    private static readonly Regex Presented = new(@"presented (\d+) frames in ([0-9.]+) s", RegexOptions.Compiled);

    /// <summary>The game's own seconds for <paramref name="frames"/> frames of the level, or null.</summary>
    private static double? GameSeconds(string game, LevelPick level, string size, int frames, string[] extra)
    {
        var args = new List<string> { game, "--scene", level.Mode, "--level", level.Level.ToString(CultureInfo.InvariantCulture), "--size", size, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        args.AddRange(extra);
        var (code, output) = RunProcess("dotnet", args, TimeSpan.FromMinutes(20));
        var m = Presented.Match(output);
        if (code != 0 || !m.Success) return null;
        return double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    private static string? RepoRoot()
    {
        // Climbs from the folder of the running program towards the root until a folder holds the
        // solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code and output, or -1 when the limit passes.
    /// Error output is added only on failure or timeout, so that it does not mix with the lines
    /// callers parse.
    /// </summary>
    private static (int Code, string Output) RunProcess(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; a child that fills a pipe nobody empties
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // The whole tree is killed because a descendant that stays alive could hold the pipes
            // open, and the reads below wait for them to close.
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result + stderr.Result + "\n(timed out)");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + (p.ExitCode != 0 ? stderr.Result : ""));
    }

    /// <summary>
    /// Sorts a copy, so the caller's times keep their order. An even count averages the middle two:
    /// 10, 14, 20 and 30 give 17. An empty array gives NaN.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5 * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
    }

    /// <summary>
    /// Missing, unreadable, zero and negative values all give the fallback, so "--frames 0"
    /// measures 200 frames.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last.
    /// </summary>
    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
