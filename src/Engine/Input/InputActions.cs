namespace Kerbside.Engine;

/// <summary>
/// The names of the game's input actions, which the game asks <see cref="TouchInput.Action"/> for
/// and the backend's binding table fills from keys and gamepad. Kept below every layer so both
/// spell them from here.
/// </summary>
public static class InputActions
{
    public const string Accelerate = "accelerate";
    public const string Brake = "brake";
    public const string Gear = "gear";
    /// <summary>Analog: −1 full left .. +1 full right.</summary>
    public const string Steer = "steer";
    public const string Camera = "camera";
    public const string Pause = "pause";
    /// <summary>Cycles the car's own fixed camera views (on the test track).</summary>
    public const string Views = "views";
    public const string Confirm = "confirm";
    /// <summary>The device's back key; the desktop reports it through <see cref="TouchInput.PressBack"/> as well.</summary>
    public const string Back = "back";
    /// <summary>Shows or hides the controls card.</summary>
    public const string Help = "help";
    /// <summary>Focus moves between the buttons of a screen; in a level the same keys drive.</summary>
    public const string FocusUp = "focus-up";
    public const string FocusDown = "focus-down";
    public const string FocusLeft = "focus-left";
    public const string FocusRight = "focus-right";
    /// <summary>Presses the focused button (with <see cref="Confirm"/>, whose keys it shares, and Space).</summary>
    public const string Press = "press";
}
