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
/// <para>
/// The fixed steps see the fingers on their own: inside a fixed step <see cref="Touches"/> holds
/// what that step has not yet seen, so every finger reports Began in one fixed step and Ended in
/// a later one, however short it was and however many frames run between two steps (a tap at
/// 360 frames/s lives one frame, a fixed step comes every seven). A finger stays until both the
/// frames and the fixed steps have seen it end; the fixed steps are owed only fingers that were
/// down while game time ran.
/// </para>
/// </summary>
public sealed class TouchInput
{
    /// <summary>Finger id of the mouse.</summary>
    public const int MouseFinger = 0;

    /// <summary>Mouse presses kept waiting while the previous mouse finger still reports its end.</summary>
    private const int MaxQueuedMousePresses = 8;

    private readonly Runtime _runtime;
    private readonly List<Finger> _fingers = new();
    private readonly List<TouchSample> _touches = new();
    private readonly List<TouchSample> _stepTouches = new();
    private int _nextVirtualId = 100;
    private bool _backQueued;
    private bool _hasMouse;
    private readonly Dictionary<string, ActionState> _actions = new(StringComparer.Ordinal);
    // Set while a modal overlay has the input: the game and the fixed steps see nothing.
    private bool _modal;
    // Mouse presses that came while the mouse finger of an earlier press was still reporting its
    // end: each waits its turn, so two clicks in one frame are two presses.
    private readonly MousePress[] _mouseQueue = new MousePress[MaxQueuedMousePresses];
    private int _mouseQueued;

    internal TouchInput(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// The touches of the current frame, in the order their fingers came down; inside a fixed step,
    /// the touches of that step.
    /// </summary>
    public IReadOnlyList<TouchSample> Touches => _runtime.Clock.InFixedStep ? _stepTouches : _touches;
    public int TouchCount => Touches.Count;

    /// <summary>The mouse position, bottom-left origin like the touches. Until a mouse is reported it follows the last finger, as on a touch screen.</summary>
    public Vector2 Pointer { get; private set; } = new(-1, -1);

    /// <summary>The pointer in GUI coordinates (top-left origin).</summary>
    public Vector2 PointerGui => _runtime.TouchToGui(Pointer);

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Fingers not yet gone, whether or not the frames or steps still report them (for tests).</summary>
    public int LiveFingerCount => _fingers.Count + _mouseQueued;

    /// <summary>
    /// Reports the mouse for the coming frame, in GUI coordinates; <paramref name="down"/> holds the
    /// mouse finger now, <paramref name="presses"/> counts the button presses since the last report
    /// (a click shorter than a frame is one press and up again). Each press is a finger of its own.
    /// </summary>
    public void SetMouse(Vector2 gui, bool down, int presses = 0)
    {
        var pointer = _runtime.GuiToTouch(gui);
        if (_hasMouse && (pointer != Pointer || presses > 0 || (down && !IsMouseHeld())))
            _runtime.Focus.PointerUsed();
        _hasMouse = true;
        Pointer = pointer;
        if (presses == 0 && down && !IsMouseHeld()) presses = 1; // down without an event seen: one press
        for (int i = 0; i < presses; i++)
        {
            ReleaseMouse();
            PressMouse(gui);
        }
        if (!down) ReleaseMouse();
        else MoveMouse(gui);
    }

    private bool IsMouseHeld()
    {
        if (_mouseQueued > 0) return !_mouseQueue[_mouseQueued - 1].Released;
        return Find(MouseFinger) is { Released: false };
    }

    private void ReleaseMouse()
    {
        if (_mouseQueued > 0) _mouseQueue[_mouseQueued - 1].Released = true;
        else if (Find(MouseFinger) is { Released: false } f) f.Released = true;
    }

    private void MoveMouse(Vector2 gui)
    {
        if (_mouseQueued > 0) _mouseQueue[_mouseQueued - 1].At = gui;
        else if (Find(MouseFinger) is { Released: false } f) f.Target = gui;
    }

    private void PressMouse(Vector2 gui)
    {
        if (Find(MouseFinger) is null && _mouseQueued == 0)
        {
            _fingers.Add(new Finger(MouseFinger, gui));
            return;
        }
        if (_mouseQueued == _mouseQueue.Length) return; // a burst of clicks beyond what anyone can mean
        _mouseQueue[_mouseQueued++] = new MousePress { At = gui };
    }

    /// <summary>Queues a back-key press for the coming frame.</summary>
    public void PressBack() => _backQueued = true;

    /// <summary>Puts a new virtual finger down at a GUI point and returns its id; ids are never reused.</summary>
    public int PressFinger(Vector2 gui)
    {
        int id = _nextVirtualId++;
        if (_nextVirtualId == int.MaxValue) _nextVirtualId = 100;
        _fingers.Add(new Finger(id, gui));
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
        if (Find(id) is { Released: false } f) f.Released = true;
    }

    /// <summary>Cancels a finger (for example the window lost focus); it reports Canceled in the next frame.</summary>
    public void CancelFinger(int id)
    {
        if (Find(id) is { Released: false } f) { f.Released = true; f.Canceled = true; }
    }

    public bool IsFingerDown(int id) => Find(id) is { Released: false };

    /// <summary>The state of a named action of the game (for example "accelerate"), as the bindings report it.</summary>
    public ActionState Action(string name) => !_modal && _actions.TryGetValue(name, out var s) ? s : default;

    /// <summary>
    /// Backends report each bound action once per frame, before the frame runs: whether it is held
    /// now, its analog value, and how many times it went down since the last report (a press and
    /// release between two reports is one press with <paramref name="held"/> false).
    /// </summary>
    public void SetAction(string name, bool held, float value = 0f, int presses = 0)
    {
        _actions.TryGetValue(name, out var old);
        if (presses < 0) presses = 0;
        if (presses == 0 && held && !old.Held) presses = 1;
        // Presses and releases alternate: from the old state to the new one, the releases follow.
        int releases = presses + (old.Held ? 1 : 0) - (held ? 1 : 0);
        _actions[name] = new ActionState(held, presses > 0, releases > 0, held ? (value == 0f ? 1f : value) : value, presses);
    }

    private Finger? Find(int id)
    {
        // The newest finger of an id is the one that counts (the mouse's id comes back).
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Id == id) return _fingers[i];
        return null;
    }

    internal void BeginFrame()
    {
        BackPressed = _backQueued;
        _backQueued = false;
        if (_mouseQueued > 0 && Find(MouseFinger) is null) StartQueuedMousePress();
        bool timeRuns = _runtime.Clock.FrameTime > 0f;
        _touches.Clear();
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (timeRuns && (!f.FrameSeen || !f.Released)) f.StepOwed = true;
            if (f.FrameDone) continue;
            var phase = Advance(f, ref f.FrameSeen, ref f.FramePosition, out f.FrameDone);
            _touches.Add(new TouchSample(f.Id, _runtime.GuiToTouch(f.FramePosition), phase));
        }
        if (_touches.Count > 0 && !_hasMouse)
            Pointer = _touches[^1].Position; // on a touch screen the pointer follows the last finger
    }

    private void StartQueuedMousePress()
    {
        var p = _mouseQueue[0];
        var f = new Finger(MouseFinger, p.At) { Released = p.Released };
        _fingers.Add(f);
        for (int i = 1; i < _mouseQueued; i++) _mouseQueue[i - 1] = _mouseQueue[i];
        _mouseQueue[--_mouseQueued] = default;
    }

    /// <summary>The next phase of a finger for one kind of observer (the frames or the fixed steps).</summary>
    private static FingerPhase Advance(Finger f, ref bool seen, ref Vector2 position, out bool done)
    {
        done = false;
        if (!seen)
        {
            seen = true;
            position = f.Target;
            return FingerPhase.Began; // a tap released before it was ever seen: Began now, Ended next time
        }
        if (f.Released)
        {
            position = f.Target;
            done = true;
            return f.Canceled ? FingerPhase.Canceled : FingerPhase.Ended;
        }
        if (f.Target != position)
        {
            position = f.Target;
            return FingerPhase.Moved;
        }
        return FingerPhase.Stationary;
    }

    /// <summary>Before each fixed step: the touches that step sees.</summary>
    internal void BeginStep()
    {
        _stepTouches.Clear();
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (!f.StepOwed || f.StepDone) continue;
            var phase = Advance(f, ref f.StepSeen, ref f.StepPosition, out f.StepDone);
            if (_modal || f.Withheld) continue;
            _stepTouches.Add(new TouchSample(f.Id, _runtime.GuiToTouch(f.StepPosition), phase));
        }
    }

    /// <summary>
    /// Runs after the overlays have seen the frame's input. While one is <paramref name="modal"/>,
    /// the game gets no touches, no back key and no actions, and every finger still down stays
    /// hidden until it lifts; otherwise only those hidden fingers are taken out. A finger that
    /// comes down afresh (the mouse's id again) is a new finger and reaches the game.
    /// </summary>
    internal void Withhold(bool modal)
    {
        _modal = modal;
        if (modal)
        {
            BackPressed = false;
            for (int i = 0; i < _fingers.Count; i++)
                if (!_fingers[i].Released) _fingers[i].Withheld = true;
            _touches.Clear();
            return;
        }
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase != FingerPhase.Began && IsWithheld(t.FingerId)) _touches.RemoveAt(i);
        }
    }

    private bool IsWithheld(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id && _fingers[i].Withheld && _fingers[i].FrameSeen) return true;
        return false;
    }

    internal void EndFrame()
    {
        bool timeRuns = _runtime.Clock.FrameTime > 0f;
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (!f.FrameDone) continue;
            // A finger lifted while game time stands still is owed nothing more by the fixed steps.
            if (f.StepDone || !f.StepOwed || !timeRuns) _fingers.RemoveAt(i);
        }
    }

    /// <summary>Drops every finger at once (a new scene in tests, or focus loss).</summary>
    public void ReleaseAll()
    {
        foreach (var f in _fingers) f.Released = true;
        for (int i = 0; i < _mouseQueued; i++) _mouseQueue[i].Released = true;
    }

    private struct MousePress
    {
        public Vector2 At;
        public bool Released;
    }

    private sealed class Finger
    {
        public Finger(int id, Vector2 pos) { Id = id; Target = pos; }
        public readonly int Id;
        public Vector2 Target, FramePosition, StepPosition;
        public bool Released, Canceled, Withheld;
        public bool FrameSeen, FrameDone;
        public bool StepOwed, StepSeen, StepDone;
    }
}

/// <summary>
/// A named action this frame: held, just pressed, just released, an analog value (−1..1 or 0..1),
/// and how many times it went down since the last frame.
/// </summary>
public readonly record struct ActionState(bool Held, bool Pressed, bool Released, float Value, int Presses = 0);
