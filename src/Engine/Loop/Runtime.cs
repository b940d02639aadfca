using System.Numerics;

namespace Kerbside.Engine;

/// <summary>Everything a runtime needs from its surroundings; the desktop build and the headless host fill it differently.</summary>
public sealed class RuntimeOptions
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public IAudioDevice? Audio { get; init; }
    public SettingsStore? Store { get; init; }
    public Services? Services { get; init; }
    public AssetRegistry? Assets { get; init; }
    public Log? Log { get; init; }
    public int? Seed { get; init; }
}

/// <summary>
/// One running game: the current scene and the frame loop that drives it, plus the shared
/// facilities behaviours use (clock, input, GUI, audio, assets, store, services, log, dice).
/// </summary>
public sealed partial class Runtime
{
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Log = options.Log ?? new Log();
        Clock = new Clock();
        Routines = new RoutineRunner(this);
        Scenes = new SceneCatalogue(this);
        Input = new TouchInput(this);
        Focus = new Focus(this);
        Gui = new Gui(this);
        Ui = new UiSystem(this);
        Audio = options.Audio ?? new SilentAudioDevice();
        Assets = options.Assets ?? new AssetRegistry(Log);
        Store = options.Store ?? SettingsStore.InMemory(Log);
        Services = options.Services ?? new Services();
        Dice = new Dice(options.Seed);
        if (Services.Ads is IOverlay adOverlay) AddOverlay(adOverlay);
        MakeCurrent();
    }

    /// <summary>The logical screen size in pixels, fixed at launch; GUI rectangles are laid out against it.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public Log Log { get; }
    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public SceneCatalogue Scenes { get; }
    public TouchInput Input { get; }
    /// <summary>The button focus of keyboard and gamepad players.</summary>
    public Focus Focus { get; }
    public Gui Gui { get; }
    public UiSystem Ui { get; }
    public IAudioDevice Audio { get; }
    /// <summary>The music and effects volumes every audio player is scaled by.</summary>
    public AudioMix Mix { get; } = new();
    public AssetRegistry Assets { get; }
    public SettingsStore Store { get; }
    public Services Services { get; }
    public Dice Dice { get; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) Log.Write("Quit requested");
        QuitRequested = true;
    }

    /// <summary>Fraction of a fixed step the accumulator holds after this frame's steps; bodies interpolate with it.</summary>
    public float FixedStepFraction { get; private set; }

    public Scene? Scene => Scenes.Current;

    /// <summary>Changes the logical screen size; only the next layout (a scene start) sees it.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>
    /// Runs one frame of the game, <paramref name="realSeconds"/> long:
    /// focus commands and input, fixed steps from the accumulator (each with the touches it has not seen yet) (behaviours, then physics and its events), body
    /// interpolation, retained-UI input, per-frame steps, routines and delayed calls, late steps,
    /// GUI passes, retained UI, overlays, focus highlight, audio. Overlays see the input first, and a modal one
    /// keeps it from the game.
    /// </summary>
    public void Frame(float realSeconds)
    {
        t_current = this;
        Clock.BeginFrame(realSeconds);
        Focus.BeginFrame();
        Input.BeginFrame();
        UpdateOverlays();
        Gui.BeginFrame();

        RunFixedSteps();
        Scenes.Current?.PhysicsIfAny?.Interpolate(FixedStepFraction); // per-frame and late steps (the camera) see drawn poses
        RunPhase(Phase.Ui);
        RunPhase(Phase.Step);
        if (Scenes.Current is { } s) Routines.Tick(s);
        RunPhase(Phase.Late);
        RunPhase(Phase.Gui);
        Ui.Record();
        RecordOverlays();
        Focus.Record(Gui.DrawList);
        Audio.Update(Clock.RealFrameTime);
        Input.EndFrame();
        Scenes.Current?.Compact();
    }

    private void RunFixedSteps()
    {
        Clock.Accumulator += Clock.FrameTime;
        int steps = 0;
        while (Clock.Accumulator >= Clock.FixedStep - 1e-6f)
        {
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                Clock.Accumulator = 0f; // too far behind: drop the rest rather than spiral
                break;
            }
            Clock.Accumulator -= Clock.FixedStep;
            steps++;
            Clock.InFixedStep = true;
            Input.BeginStep();
            try
            {
                if (steps == 1) Scenes.Current?.PhysicsIfAny?.RestoreSimulatedPoses(); // fixed steps read simulated poses
                RunPhase(Phase.Fixed);
                Scenes.Current?.PhysicsIfAny?.Step(Clock.FixedStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        if (Clock.Accumulator < 0f) Clock.Accumulator = 0f;
        FixedStepsLastFrame = steps;
        FixedStepFraction = Math.Clamp(Clock.Accumulator / Clock.FixedStep, 0f, 1f);
    }

    /// <summary>Fixed steps run in the last frame (0, 1 or several).</summary>
    public int FixedStepsLastFrame { get; private set; }

    internal enum Phase { Fixed, Ui, Step, Late, Gui }

    private void RunPhase(Phase phase)
    {
        var scene = Scenes.Current;
        if (scene is null) return;
        StartPending(scene);
        if (Scenes.Current != scene) return;
        if (phase == Phase.Ui)
        {
            Ui.HandleInput(scene);
            return;
        }
        var list = scene.Behaviors;
        int count = list.Count;
        var need = phase switch
        {
            Phase.Fixed => HookSet.Fixed,
            Phase.Step => HookSet.Step,
            Phase.Late => HookSet.Late,
            _ => HookSet.Gui,
        };
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if ((b.Hooks & need) == 0 || !b.Started || !b.IsLive) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: b.FixedStep(); break;
                    case Phase.Step: b.Step(); break;
                    case Phase.Late: b.LateStep(); break;
                    default:
                        Gui.BeginBehavior(b);
                        b.OnGui(Gui);
                        Gui.EndBehavior();
                        break;
                }
            }
            catch (Exception e)
            {
                if (phase == Phase.Gui) Gui.EndBehavior();
                Log.Exception(e, $"{b.GetType().Name}.{phase}");
            }
            if (Scenes.Current != scene) return; // the scene was replaced: the old one gets no more calls
        }
    }

    /// <summary>
    /// Runs the start of every behaviour that has become live since the last check. Skipped
    /// outright when nothing was registered, activated or enabled since, so inactive levels'
    /// behaviours cost nothing per frame.
    /// </summary>
    private void StartPending(Scene scene)
    {
        var pending = scene.Unstarted;
        while (scene.StartCheckNeeded)
        {
            scene.StartCheckNeeded = false;
            // Compact in place: keep what is still waiting, drop what started or died. A start
            // may register more behaviours; they land at the end and are seen in this pass.
            int keep = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                var b = pending[i];
                if (b.IsDestroyed) continue;
                if (!b.IsLive) { pending[keep++] = b; continue; }
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Start"); }
                if (Scenes.Current != scene) return; // replaced: the old scene's lists are gone
            }
            pending.RemoveRange(keep, pending.Count - keep);
        }
    }

    /// <summary>Delivers a collision to every live behaviour on <paramref name="target"/>.</summary>
    public void DeliverCollision(SceneObject target, Collision collision)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behavior { IsLive: true, Started: true } b) continue;
            try { b.OnCollision(collision); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnCollision"); }
        }
    }

    /// <summary>Delivers a trigger entry to every live behaviour on <paramref name="target"/>.</summary>
    public void DeliverTrigger(SceneObject target, TriggerContact contact)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behavior { IsLive: true, Started: true } b) continue;
            try { b.OnTriggerEnter(contact); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnTriggerEnter"); }
        }
    }

    /// <summary>Touch position (bottom-left origin) of a GUI point (top-left origin).</summary>
    public Vector2 GuiToTouch(Vector2 gui) => new(gui.X, ScreenHeight - gui.Y);
    public Vector2 TouchToGui(Vector2 touch) => new(touch.X, ScreenHeight - touch.Y);
}
