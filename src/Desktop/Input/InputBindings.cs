using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Where a binding reads from: a key, a gamepad button, a centred stick axis (−1..1) or a trigger (0..1).</summary>
public enum InputKind { Key, Button, Stick, Trigger }

/// <summary>One row of the binding table: an input that drives an action, with the value it contributes when fully on.</summary>
public readonly record struct InputBinding(string Action, InputKind Kind, int Code, float Value = 1f)
{
    public static InputBinding Key(string action, KeyboardKey key, float value = 1f) => new(action, InputKind.Key, (int)key, value);
    public static InputBinding Button(string action, GamepadButton button) => new(action, InputKind.Button, (int)button);
    public static InputBinding Stick(string action, GamepadAxis axis, float value = 1f) => new(action, InputKind.Stick, (int)axis, value);
    public static InputBinding Trigger(string action, GamepadAxis axis) => new(action, InputKind.Trigger, (int)axis);
}

/// <summary>What the bindings read: the keyboard and the first gamepad.</summary>
public interface IControlSource
{
    bool IsKeyDown(KeyboardKey key);
    bool HasGamepad { get; }
    bool IsButtonDown(GamepadButton button);
    /// <summary>Raw axis as the platform reports it: sticks −1..1, triggers −1 (released) to 1 (pulled).</summary>
    float Axis(GamepadAxis axis);
    /// <summary>Times the key went down since the last <see cref="Collect"/>; a press and release between two frames counts, though the key is up now.</summary>
    int KeyPresses(KeyboardKey key) => 0;
    /// <summary>Auto-repeats of a held key since the last <see cref="Collect"/> (used to move the focus along).</summary>
    int KeyRepeats(KeyboardKey key) => 0;
    /// <summary>Takes in what happened since the last call; once per frame, before anything is read.</summary>
    void Collect() { }
}

/// <summary>
/// The one table that turns keys and gamepad into the game's named actions. The game asks for
/// actions, never keys; the on-screen controls turn the actions into fingers.
/// </summary>
public static class InputBindings
{
    // The action names, as the game asks for them (the names themselves live in the engine).
    public const string Accelerate = InputActions.Accelerate;
    public const string Brake = InputActions.Brake;
    public const string Gear = InputActions.Gear;
    public const string Steer = InputActions.Steer;
    public const string Camera = InputActions.Camera;
    public const string Pause = InputActions.Pause;
    public const string Views = InputActions.Views;
    public const string Confirm = InputActions.Confirm;
    public const string Back = InputActions.Back;
    public const string Help = InputActions.Help;
    public const string FocusUp = InputActions.FocusUp;
    public const string FocusDown = InputActions.FocusDown;
    public const string FocusLeft = InputActions.FocusLeft;
    public const string FocusRight = InputActions.FocusRight;
    public const string Press = InputActions.Press;

    /// <summary>How far a stick must go (fraction of full, past the dead zone) to move the focus; it must come back under half of it before it moves the focus again.</summary>
    public const float FocusStickThreshold = 0.5f;

    /// <summary>Stick travel (fraction of full) ignored around the centre, so a worn stick does not steer.</summary>
    public const float StickDeadZone = 0.15f;
    /// <summary>Trigger travel ignored at rest.</summary>
    public const float TriggerDeadZone = 0.05f;

    public static IReadOnlyList<InputBinding> Table { get; } =
    [
        InputBinding.Key(Accelerate, KeyboardKey.W),
        InputBinding.Key(Accelerate, KeyboardKey.Up),
        InputBinding.Trigger(Accelerate, GamepadAxis.RightTrigger),

        InputBinding.Key(Brake, KeyboardKey.S),
        InputBinding.Key(Brake, KeyboardKey.Down),
        InputBinding.Key(Brake, KeyboardKey.Space),
        InputBinding.Trigger(Brake, GamepadAxis.LeftTrigger),

        InputBinding.Key(Gear, KeyboardKey.R),
        InputBinding.Key(Gear, KeyboardKey.Tab),
        InputBinding.Button(Gear, GamepadButton.RightFaceUp),

        InputBinding.Key(Steer, KeyboardKey.A, -1f),
        InputBinding.Key(Steer, KeyboardKey.Left, -1f),
        InputBinding.Key(Steer, KeyboardKey.D, 1f),
        InputBinding.Key(Steer, KeyboardKey.Right, 1f),
        InputBinding.Stick(Steer, GamepadAxis.LeftX),

        InputBinding.Key(Camera, KeyboardKey.C),
        InputBinding.Button(Camera, GamepadButton.RightFaceLeft),

        InputBinding.Key(Views, KeyboardKey.V),

        InputBinding.Key(Pause, KeyboardKey.P),
        InputBinding.Button(Pause, GamepadButton.MiddleRight),

        InputBinding.Key(Confirm, KeyboardKey.Enter),
        InputBinding.Key(Confirm, KeyboardKey.KpEnter),
        InputBinding.Button(Confirm, GamepadButton.RightFaceDown),

        InputBinding.Key(Back, KeyboardKey.Escape),
        InputBinding.Button(Back, GamepadButton.RightFaceRight),

        InputBinding.Key(Help, KeyboardKey.F1),
        InputBinding.Button(Help, GamepadButton.MiddleLeft),

        InputBinding.Key(FocusUp, KeyboardKey.Up),
        InputBinding.Button(FocusUp, GamepadButton.LeftFaceUp),
        InputBinding.Stick(FocusUp, GamepadAxis.LeftY, -1f),
        InputBinding.Key(FocusDown, KeyboardKey.Down),
        InputBinding.Button(FocusDown, GamepadButton.LeftFaceDown),
        InputBinding.Stick(FocusDown, GamepadAxis.LeftY),
        InputBinding.Key(FocusLeft, KeyboardKey.Left),
        InputBinding.Button(FocusLeft, GamepadButton.LeftFaceLeft),
        InputBinding.Stick(FocusLeft, GamepadAxis.LeftX, -1f),
        InputBinding.Key(FocusRight, KeyboardKey.Right),
        InputBinding.Button(FocusRight, GamepadButton.LeftFaceRight),
        InputBinding.Stick(FocusRight, GamepadAxis.LeftX),

        InputBinding.Key(Press, KeyboardKey.Enter),
        InputBinding.Key(Press, KeyboardKey.KpEnter),
        InputBinding.Key(Press, KeyboardKey.Space),
        InputBinding.Button(Press, GamepadButton.RightFaceDown),
    ];

    /// <summary>The menu actions: they share their keys with the driving ones (a level has no focus while it is driven).</summary>
    public static IReadOnlyList<string> MenuActions { get; } = [FocusUp, FocusDown, FocusLeft, FocusRight, Press];

    /// <summary>The actions of the table, each once, in table order.</summary>
    public static IReadOnlyList<string> Actions { get; } = Table.Select(b => b.Action).Distinct().ToArray();

    /// <summary>
    /// The value of one action now: the sum of what its inputs contribute, clamped to −1..1.
    /// Opposite inputs cancel (left and right together steer straight).
    /// </summary>
    public static float Evaluate(string action, IControlSource source, IReadOnlyList<InputBinding>? table = null)
    {
        table ??= Table;
        float sum = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (!string.Equals(b.Action, action, StringComparison.Ordinal)) continue;
            sum += Contribution(b, source);
        }
        return Math.Clamp(sum, -1f, 1f);
    }

    /// <summary>Key presses of an action since the last collect, summed over its keys (buttons and sticks have no events).</summary>
    public static int KeyPresses(string action, IControlSource source, bool withRepeats = false, IReadOnlyList<InputBinding>? table = null)
    {
        table ??= Table;
        int n = 0;
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Kind != InputKind.Key || !string.Equals(b.Action, action, StringComparison.Ordinal)) continue;
            n += source.KeyPresses((KeyboardKey)b.Code);
            if (withRepeats) n += source.KeyRepeats((KeyboardKey)b.Code);
        }
        return n;
    }

    public static float Contribution(in InputBinding b, IControlSource source)
    {
        switch (b.Kind)
        {
            case InputKind.Key:
                return source.IsKeyDown((KeyboardKey)b.Code) ? b.Value : 0f;
            case InputKind.Button:
                return source.HasGamepad && source.IsButtonDown((GamepadButton)b.Code) ? b.Value : 0f;
            case InputKind.Stick:
            {
                if (!source.HasGamepad) return 0f;
                float v = Math.Clamp(source.Axis((GamepadAxis)b.Code), -1f, 1f);
                float mag = MathF.Abs(v);
                if (mag <= StickDeadZone) return 0f;
                // Rescale past the dead zone so the stick still reaches full travel.
                return MathF.CopySign((mag - StickDeadZone) / (1f - StickDeadZone), v) * b.Value;
            }
            case InputKind.Trigger:
            {
                if (!source.HasGamepad) return 0f;
                float pulled = (Math.Clamp(source.Axis((GamepadAxis)b.Code), -1f, 1f) + 1f) * 0.5f;
                return pulled <= TriggerDeadZone ? 0f : (pulled - TriggerDeadZone) / (1f - TriggerDeadZone) * b.Value;
            }
            default:
                return 0f;
        }
    }
}
