using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The keyboard and first gamepad as raylib reports them.</summary>
public sealed class RaylibControls : IControlSource
{
    private readonly HashSet<int> _tapped = new();

    /// <summary>
    /// Collects the keys that went down since the last frame. A key pressed and released between
    /// two frames is never seen as down by the state poll, so each such tap counts as held for one frame.
    /// </summary>
    public void CollectTaps()
    {
        _tapped.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _tapped.Add(key);
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || _tapped.Contains((int)key);
    public bool HasGamepad => Raylib.IsGamepadAvailable(0);
    public bool IsButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
}

/// <summary>
/// Feeds the runtime before each frame: the mouse as one finger in logical pixels, every action
/// of <see cref="InputBindings.Table"/>, and the back key.
/// </summary>
public sealed class DesktopInput
{
    private readonly Runtime _runtime;
    private readonly IControlSource _source;
    private readonly IReadOnlyList<string> _actions = InputBindings.Actions;
    private bool _backHeld;

    public DesktopInput(Runtime runtime, IControlSource source)
    {
        _runtime = runtime;
        _source = source;
    }

    /// <summary>Reports the controls of this moment; <paramref name="mouseWindow"/> is in window pixels.</summary>
    public void Poll(in Letterbox box, System.Numerics.Vector2 mouseWindow, bool mouseDown)
    {
        (_source as RaylibControls)?.CollectTaps();
        _runtime.Input.SetMouse(box.WindowToLogical(mouseWindow), mouseDown);
        for (int i = 0; i < _actions.Count; i++)
        {
            var name = _actions[i];
            float v = InputBindings.Evaluate(name, _source);
            _runtime.Input.SetAction(name, v != 0f, v);
            if (name == InputBindings.Back)
            {
                bool held = v != 0f;
                if (held && !_backHeld) _runtime.Input.PressBack();
                _backHeld = held;
            }
        }
    }

    /// <summary>Polls from raylib's mouse state.</summary>
    public void Poll(in Letterbox box) =>
        Poll(box, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.IsWindowFocused());
}
