using System.Numerics;

namespace Kerbside.Engine;

public enum FingerPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen in this frame. Position in pixels, origin at the bottom-left, y up.</summary>
public readonly record struct TouchSample(int FingerId, Vector2 Position, FingerPhase Phase);

/// <summary>
/// The touches of the frame, assembled from fingers: the mouse (one finger), virtual fingers
/// placed by the keyboard and gamepad bindings of the game, and scripted fingers of tests and
/// the autopilot. Every source goes through the same path, so each control sees one kind of input.
/// A finger reports Began in its first frame, Moved or Stationary while held, Ended in the frame
/// after its release, then disappears.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Finger id of the mouse.</summary>
    public const int MouseFinger = 0;

    private readonly Runtime _runtime;
    private readonly List<Finger> _fingers = new();
    private readonly List<TouchSample> _touches = new();
    private int _nextVirtualId = 100;
    private bool _backQueued;
    private bool _hasMouse;
    private readonly Dictionary<string, ActionState> _actions = new(StringComparer.Ordinal);
    // Fingers a modal overlay took: hidden from the game until they lift.
    private readonly List<int> _withheld = new();
    private bool _actionsWithheld;

    internal TouchInput(Runtime runtime) => _runtime = runtime;

    /// <summary>The touches of the current frame, in the order their fingers came down.</summary>
    public IReadOnlyList<TouchSample> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>The mouse position, bottom-left origin like the touches. Until a mouse is reported it follows the last finger, as on a touch screen.</summary>
    public Vector2 Pointer { get; private set; } = new(-1, -1);

    /// <summary>The pointer in GUI coordinates (top-left origin).</summary>
    public Vector2 PointerGui => _runtime.TouchToGui(Pointer);

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Reports the mouse for the coming frame, in GUI coordinates; <paramref name="down"/> holds the mouse finger.</summary>
    public void SetMouse(Vector2 gui, bool down)
    {
        _hasMouse = true;
        Pointer = _runtime.GuiToTouch(gui);
        var f = Find(MouseFinger);
        if (down)
        {
            if (f is null || f.Released) Press(MouseFinger, gui);
            else f.Target = gui;
        }
        else if (f is { Released: false }) f.Released = true;
    }

    /// <summary>Queues a back-key press for the coming frame.</summary>
    public void PressBack() => _backQueued = true;

    /// <summary>Puts a new virtual finger down at a GUI point and returns its id.</summary>
    public int PressFinger(Vector2 gui)
    {
        int id = _nextVirtualId++;
        if (_nextVirtualId > 1_000_000) _nextVirtualId = 100;
        Press(id, gui);
        return id;
    }

    /// <summary>Moves a held virtual finger to a GUI point.</summary>
    public void MoveFinger(int id, Vector2 gui)
    {
        if (Find(id) is { Released: false } f) f.Target = gui;
    }

    /// <summary>Lifts a finger; it reports Ended in the next frame.</summary>
    public void ReleaseFinger(int id)
    {
        if (Find(id) is { } f) f.Released = true;
    }

    /// <summary>Cancels a finger (for example the window lost focus); it reports Canceled in the next frame.</summary>
    public void CancelFinger(int id)
    {
        if (Find(id) is { } f) { f.Released = true; f.Canceled = true; }
    }

    public bool IsFingerDown(int id) => Find(id) is { Released: false };

    /// <summary>The state of a named action of the game (for example "accelerate"), as the bindings report it.</summary>
    public ActionState Action(string name) => !_actionsWithheld && _actions.TryGetValue(name, out var s) ? s : default;

    /// <summary>Backends report each bound action once per frame, before the frame runs.</summary>
    public void SetAction(string name, bool held, float value = 0f)
    {
        _actions.TryGetValue(name, out var old);
        _actions[name] = new ActionState(held, held && !old.Held, !held && old.Held, held ? (value == 0f ? 1f : value) : value);
    }

    private void Press(int id, Vector2 gui)
    {
        var f = Find(id);
        if (f is not null) _fingers.Remove(f);
        _fingers.Add(new Finger(id, gui));
    }

    private Finger? Find(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id) return _fingers[i];
        return null;
    }

    internal void BeginFrame()
    {
        BackPressed = _backQueued;
        _backQueued = false;
        _touches.Clear();
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            FingerPhase phase;
            if (f.Fresh)
            {
                phase = FingerPhase.Began;
                f.Fresh = false;
                f.Position = f.Target;
                if (f.Released) f.EndNext = true; // a tap released before it was ever seen: Began now, Ended next frame
            }
            else if (f.Released || f.EndNext)
            {
                phase = f.Canceled ? FingerPhase.Canceled : FingerPhase.Ended;
                f.Position = f.Target;
                f.Gone = true;
            }
            else if (f.Target != f.Position)
            {
                phase = FingerPhase.Moved;
                f.Position = f.Target;
            }
            else phase = FingerPhase.Stationary;
            var touch = _runtime.GuiToTouch(f.Position);
            _touches.Add(new TouchSample(f.Id, touch, phase));
        }
        if (_touches.Count > 0 && !_hasMouse)
            Pointer = _touches[^1].Position; // on a touch screen the pointer follows the last finger
    }

    /// <summary>
    /// Runs after the overlays have seen the frame's input. While one is <paramref name="modal"/>,
    /// the game gets no touches, no back key and no actions, and every finger still down stays
    /// hidden until it lifts; otherwise only those hidden fingers are taken out. A hidden id that
    /// comes down afresh is a new finger and reaches the game.
    /// </summary>
    internal void Withhold(bool modal)
    {
        _actionsWithheld = modal;
        if (modal)
        {
            BackPressed = false;
            for (int i = 0; i < _touches.Count; i++)
            {
                var t = _touches[i];
                bool lifting = t.Phase is FingerPhase.Ended or FingerPhase.Canceled;
                int k = _withheld.IndexOf(t.FingerId);
                if (!lifting && k < 0) _withheld.Add(t.FingerId);
                else if (lifting && k >= 0) _withheld.RemoveAt(k);
            }
            _touches.Clear();
            return;
        }
        if (_withheld.Count == 0) return;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            int k = _withheld.IndexOf(t.FingerId);
            if (k < 0) continue;
            if (t.Phase == FingerPhase.Began)
            {
                _withheld.RemoveAt(k);
                continue;
            }
            if (t.Phase is FingerPhase.Ended or FingerPhase.Canceled) _withheld.RemoveAt(k);
            _touches.RemoveAt(i);
        }
    }

    internal void EndFrame()
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Gone) _fingers.RemoveAt(i);
    }

    /// <summary>Drops every finger at once (a new scene in tests, or focus loss).</summary>
    public void ReleaseAll()
    {
        foreach (var f in _fingers) f.Released = true;
    }

    private sealed class Finger
    {
        public Finger(int id, Vector2 pos) { Id = id; Target = pos; Position = pos; }
        public int Id;
        public Vector2 Target, Position;
        public bool Fresh = true, Released, Canceled, EndNext, Gone;
    }
}

/// <summary>A named action this frame: held, just pressed, just released, and an analog value (−1..1 or 0..1).</summary>
public readonly record struct ActionState(bool Held, bool Pressed, bool Released, float Value);
