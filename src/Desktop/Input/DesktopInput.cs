using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The keyboard and first gamepad as raylib reports them, with every key press between two frames counted.</summary>
public sealed class RaylibControls : IControlSource
{
    // Presses and auto-repeats per key code since the last collect, from raylib's queue of pressed keys.
    private readonly int[] _presses = new int[512];
    private readonly int[] _repeats = new int[512];
    private readonly List<int> _touched = new();

    /// <summary>
    /// Takes the keys that went down since the last frame from raylib's queue (it holds every
    /// press of the frame, so a key pressed and released between two frames is still one press,
    /// though the state poll never sees it down), and the auto-repeats of held navigation keys.
    /// </summary>
    public void Collect()
    {
        for (int i = 0; i < _touched.Count; i++) { _presses[_touched[i]] = 0; _repeats[_touched[i]] = 0; }
        _touched.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((uint)key >= (uint)_presses.Length) continue;
            _presses[key]++;
            _touched.Add(key);
        }
        foreach (var key in RepeatKeys)
        {
            if (!Raylib.IsKeyPressedRepeat(key)) continue;
            _repeats[(int)key]++;
            _touched.Add((int)key);
        }
    }

    private static readonly KeyboardKey[] RepeatKeys = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int KeyPresses(KeyboardKey key) => (uint)key < (uint)_presses.Length ? _presses[(int)key] : 0;
    public int KeyRepeats(KeyboardKey key) => (uint)key < (uint)_repeats.Length ? _repeats[(int)key] : 0;
    public bool HasGamepad => Raylib.IsGamepadAvailable(0);
    public bool IsButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
}

/// <summary>
/// Feeds the runtime before each frame: the mouse as one finger in logical pixels (every click a
/// press of its own, however short), every action of <see cref="InputBindings.Table"/> with its
/// presses since the last frame, the back key, and the focus moves and presses of the menus.
/// </summary>
public sealed class DesktopInput
{
    private readonly Runtime _runtime;
    private readonly IControlSource _source;
    private readonly DesktopBindings? _bindings;
    private readonly IReadOnlyList<string> _actions = InputBindings.Actions;
    private readonly bool[] _held;
    private bool _pressHeld;
    private bool _clicksReported;
    private readonly bool[] _focusArmed = [true, true, true, true];

    private static readonly string[] FocusActions = [InputBindings.FocusUp, InputBindings.FocusDown, InputBindings.FocusLeft, InputBindings.FocusRight];
    private static readonly FocusMove[] FocusMoves = [FocusMove.Up, FocusMove.Down, FocusMove.Left, FocusMove.Right];

    /// <summary>The keyboard and gamepad read, with this frame's presses collected.</summary>
    public IControlSource Source => _source;

    /// <param name="bindings">The player's remapped table; null reads <see cref="InputBindings.Table"/>.</param>
    public DesktopInput(Runtime runtime, IControlSource source, DesktopBindings? bindings = null)
    {
        _runtime = runtime;
        _source = source;
        _bindings = bindings;
        _held = new bool[_actions.Count];
    }

    /// <summary>
    /// Reports the controls of this moment; <paramref name="mouseWindow"/> is in window pixels,
    /// <paramref name="mousePresses"/> the button presses since the last poll.
    /// </summary>
    public void Poll(in Letterbox box, System.Numerics.Vector2 mouseWindow, bool mouseDown, int mousePresses = 0)
    {
        _source.Collect();
        _runtime.Input.SetMouse(box.WindowToLogical(mouseWindow), mouseDown, mousePresses);
        // A row of the settings screen waiting for its new key takes this frame's keys and buttons.
        bool capturing = _bindings is not null && _bindings.Capture(_source);
        var table = _bindings?.Table ?? InputBindings.Table;
        for (int i = 0; i < _actions.Count; i++)
        {
            var name = _actions[i];
            float v = capturing ? 0f : InputBindings.Evaluate(name, _source, table);
            bool held = v != 0f;
            int presses = capturing ? 0 : Math.Max(InputBindings.KeyPresses(name, _source, table: table), held && !_held[i] ? 1 : 0);
            _held[i] = held;
            _runtime.Input.SetAction(name, held, v, presses);
            if (name == InputBindings.Back && presses > 0) _runtime.Input.PressBack();
            else if (name == InputBindings.Press) ReportPress(held, presses);
        }
        if (capturing) return;
        for (int d = 0; d < FocusActions.Length; d++) ReportMove(d);
    }

    /// <summary>Polls from raylib's mouse state and the click counter of the window.</summary>
    public void Poll(in Letterbox box)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!_clicksReported)
        {
            _clicksReported = true;
            MouseClicks.Install();
            _runtime.Log.Write(MouseClicks.Counting
                ? "Mouse: clicks counted from the window's button events"
                : "Mouse: clicks read once per frame (a click shorter than a frame may be missed)");
        }
        int presses = MouseClicks.TakePresses(Raylib.IsMouseButtonPressed(MouseButton.Left));
        Poll(box, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left) && focused, focused ? presses : 0);
    }

    // Each press of a confirm key presses the focused button; the finger lifts with the key.
    private void ReportPress(bool held, int presses)
    {
        for (int i = 0; i < presses; i++)
        {
            if (_pressHeld) _runtime.Focus.ReleaseFocused();
            _runtime.Focus.PressFocused();
            _pressHeld = true;
        }
        if (!held && _pressHeld)
        {
            _runtime.Focus.ReleaseFocused();
            _pressHeld = false;
        }
    }

    // A key press or repeat moves the focus once each; a stick or the D-pad moves it when pushed
    // past the threshold, and again only after coming back under half of it.
    private void ReportMove(int d)
    {
        var name = FocusActions[d];
        int moves = InputBindings.KeyPresses(name, _source, withRepeats: true);
        float v = InputBindings.Evaluate(name, _source);
        if (v >= InputBindings.FocusStickThreshold)
        {
            if (_focusArmed[d]) moves = Math.Max(moves, 1);
            _focusArmed[d] = false;
        }
        else if (v < InputBindings.FocusStickThreshold * 0.5f) _focusArmed[d] = true;
        for (int i = 0; i < moves; i++) _runtime.Focus.Move(FocusMoves[d]);
    }
}
