using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The frame loop under load: 2,000 active objects with one behaviour each overriding every hook
/// (fixed step, step, late step, GUI pass), plus one GUI pass of 100 controls (buttons, labels,
/// pictures) with a finger held on one button and the mouse hovering another. Like a mode scene,
/// it also holds what is switched off — 2,000 more behaviours under an inactive group (the
/// levels not being played) — and a retained-UI dialog of 50 elements, half of them hidden.
/// Prints the median and p99 frame time and the bytes allocated per steady-state frame.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame loop: 2,000 behaviours on every hook + 100 GUI controls; time and allocation per frame";

    private const int ObjectCount = 2000;
    private const float MedianTargetMs = 1f;

    public int Run(string[] args)
    {
        int frames = 5000, warmup = 500;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var f) && f > 0) frames = f;
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[++i], out var w) && w >= 0) warmup = w;
            else
            {
                Console.Error.WriteLine($"engine: unknown option '{args[i]}' (options: --frames N, --warmup N)");
                return 2;
            }
        }

        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720, Seed = 1 });
        var picture = new Picture("bench", 64, 64);
        runtime.Assets.Register(picture);
        runtime.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < ObjectCount; i++)
                scene.Create("o" + i, new Vector3(i % 50, 0, i / 50)).AddComponent<EveryHook>();
            scene.Create("panel").AddComponent(new Panel { Picture = picture });
            var levels = scene.Create("Levels");
            levels.SetActive(false);
            for (int i = 0; i < ObjectCount; i++) scene.Create("off" + i, levels).AddComponent<EveryHook>();
            var dialog = scene.Create("Dialog");
            var hidden = scene.Create("Hidden", dialog);
            hidden.SetActive(false);
            for (int i = 0; i < 50; i++)
            {
                var holder = scene.Create("ui" + i, i % 2 == 0 ? dialog : hidden);
                var rect = new Rect(i * 20, 600, 18, 18);
                switch (i % 5)
                {
                    case 0: holder.AddComponent(new UiButton { Rect = rect, Normal = picture, Pressed = picture, OnPress = static () => { } }); break;
                    case 1: holder.AddComponent(new UiText { Rect = rect, Text = "Level Completed" }); break;
                    default: holder.AddComponent(new UiImage { Rect = rect, Picture = picture }); break;
                }
            }
        });
        runtime.Scenes.Load("Bench");
        // A finger resting on the first button and the mouse over the second keep the
        // pressed and hover paths busy in every frame.
        runtime.Input.PressFinger(new Vector2(20, 20));
        runtime.Input.SetMouse(new Vector2(140, 20), false);

        const float frameSeconds = 1f / 60f;
        for (int i = 0; i < warmup; i++) runtime.Frame(frameSeconds);

        var times = new double[frames];
        long allocated = 0;
        int allocatingFrames = 0;
        double tickToMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(frameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            times[i] = (t1 - t0) * tickToMs;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
        }

        Array.Sort(times);
        double median = times[frames / 2];
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        double perFrame = (double)allocated / frames;
        Console.WriteLine($"engine: {ObjectCount} behaviours on every hook (+{ObjectCount} inactive) + 100 GUI controls + 50 retained-UI elements, {frames} frames of {frameSeconds * 1000:0.00} ms after {warmup} warm-up frames");
        Console.WriteLine($"  median frame      {median,8:0.000} ms   (target < {MedianTargetMs:0} ms: {Targets.Mark(median < MedianTargetMs)})");
        Console.WriteLine($"  p99 frame         {p99,8:0.000} ms");
        Console.WriteLine($"  fastest / slowest {times[0],8:0.000} / {times[^1]:0.000} ms");
        Console.WriteLine($"  allocated         {perFrame,8:0.0} bytes per frame, in {allocatingFrames} of {frames} frames   (target 0: {Targets.Mark(allocated == 0)})");
        Console.WriteLine($"  hook calls        {EveryHook.Calls / (frames + warmup):N0} per frame");
        return 0;
    }

    /// <summary>Overrides every hook with a little work of the kind behaviours do.</summary>
    private sealed class EveryHook : Behavior
    {
        public static long Calls;
        private int _fixed;
        private float _phase;

        protected override void FixedStep()
        {
            _fixed++;
            Calls++;
        }

        protected override void Step()
        {
            _phase += Runtime.Clock.FrameTime;
            var p = Placement.LocalPosition;
            Placement.LocalPosition = new Vector3(p.X, MathF.Sin(_phase) * 0.01f, p.Z);
            Calls++;
        }

        protected override void LateStep()
        {
            if (Placement.Position.Y > 1f) _fixed = 0;
            Calls++;
        }

        protected override void OnGui(Gui gui) => Calls++;
    }

    /// <summary>One GUI pass of 100 controls: 40 buttons, 30 labels, 30 pictures, some inside a group.</summary>
    private sealed class Panel : Behavior
    {
        public Picture? Picture;
        private static readonly string[] Texts = MakeTexts();
        private int _presses;

        private static string[] MakeTexts()
        {
            var t = new string[30];
            for (int i = 0; i < t.Length; i++) t[i] = "Level : " + (i + 1);
            return t;
        }

        protected override void OnGui(Gui gui)
        {
            for (int i = 0; i < 20; i++)
                if (gui.Button(new Rect(i * 60, 0, 50, 40), "go")) _presses++;
            gui.BeginGroup(new Rect(0, 100, 1280, 200));
            for (int i = 0; i < 20; i++)
                if (gui.Button(new Rect(i * 60, 0, 50, 40), Picture)) _presses++;
            for (int i = 0; i < 30; i++) gui.Label(new Rect(i * 40, 60, 40, 20), Texts[i]);
            gui.EndGroup();
            var saved = gui.Matrix;
            gui.RotateAbout(15f, new Vector2(640, 500));
            for (int i = 0; i < 30; i++) gui.DrawPicture(new Rect(i * 40, 480, 32, 32), Picture);
            gui.Matrix = saved;
        }
    }
}
