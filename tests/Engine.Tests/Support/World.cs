using System.Numerics;

namespace Kerbside.Engine.Tests.Support;

/// <summary>A headless runtime with one scene built by the test, stepped at a fixed frame time.</summary>
internal sealed class World
{
    public World(Action<Scene> build, float frameSeconds = 0.02f, int width = 1000, int height = 600, SettingsStore? store = null)
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, Store = store, Seed = 1 });
        Host = new HeadlessHost(Runtime, frameSeconds);
        Runtime.Scenes.Register("Test", build);
        Runtime.Scenes.Load("Test");
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scene!;
    public TouchInput Input => Runtime.Input;
    public Log Log => Runtime.Log;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Presses a virtual finger at a GUI point and runs the frame that reports it as Began.</summary>
    public int Press(float x, float y)
    {
        int id = Input.PressFinger(new Vector2(x, y));
        Step();
        return id;
    }

    public void Move(int finger, float x, float y)
    {
        Input.MoveFinger(finger, new Vector2(x, y));
        Step();
    }

    public void Release(int finger)
    {
        Input.ReleaseFinger(finger);
        Step();
    }

    /// <summary>Press at one point, then move through the others, then lift; one frame per sample.</summary>
    public void Gesture(params Vector2[] points)
    {
        int id = Press(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) Move(id, points[i].X, points[i].Y);
        Release(id);
        Step(); // the finger is gone
    }
}

/// <summary>A behaviour that writes every hook call into a shared journal as "name:Hook".</summary>
internal class Probe : Behavior
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "probe";
    public Action<Probe>? OnStep { get; set; }
    public Action<Probe>? OnStart { get; set; }

    protected internal override void Start() { Journal.Add(Label + ":Start"); OnStart?.Invoke(this); }
    protected internal override void Step() { Journal.Add(Label + ":Step"); OnStep?.Invoke(this); }
    protected internal override void FixedStep() => Journal.Add(Label + ":Fixed");
    protected internal override void LateStep() => Journal.Add(Label + ":Late");
    protected internal override void OnGui(Gui gui) => Journal.Add(Label + ":Gui");

    public int Count(string hook) => Journal.Count(e => e == Label + ":" + hook);
}

/// <summary>A behaviour whose GUI pass is whatever the test hands it.</summary>
internal sealed class GuiProbe : Behavior
{
    public Action<Gui>? Draw { get; set; }
    protected internal override void OnGui(Gui gui) => Draw?.Invoke(gui);
}
