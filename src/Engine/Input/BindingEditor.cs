namespace Kerbside.Engine;

/// <summary>Whether an input row is a key of the keyboard or a button, stick or trigger of the gamepad.</summary>
public enum InputDevice { Keyboard, Gamepad }

/// <summary>
/// One row of the bindings as a player sees it: the action, the device, the input's name ("W",
/// "Up", "Pad A"), whether a player may remap it, and the value it gives its action (−1 steers left).
/// </summary>
public readonly record struct BoundInput(string Action, InputDevice Device, string Label, bool Remappable, float Value = 1f);

/// <summary>
/// The key and gamepad bindings, for the settings screen and the controls card: read the rows,
/// remap one by pressing the new key or button, see conflicts, go back to the defaults. The
/// backend that reads the keyboard owns the table; a headless game has none (no rows).
/// </summary>
public interface IBindingEditor
{
    IReadOnlyList<BoundInput> Rows { get; }
    /// <summary>The row waiting for a key or button, or −1.</summary>
    int Capturing { get; }
    /// <summary>The next key (keyboard row) or button (gamepad row) pressed becomes this row's input; Escape cancels.</summary>
    void BeginCapture(int row);
    void CancelCapture();
    /// <summary>Another row of a different action that reads the same input, or −1.</summary>
    int ConflictOf(int row);
    void ResetToDefaults();
    /// <summary>The rows that differ from the defaults, as slot → input name, to be saved.</summary>
    IReadOnlyDictionary<string, string> Overrides { get; }
    /// <summary>Applies saved overrides; a slot or input name it does not know is logged and skipped.</summary>
    void Apply(IReadOnlyDictionary<string, string> overrides, Log log);
    /// <summary>Raised when a capture ended with a new input or the defaults came back.</summary>
    event Action? Changed;
}

/// <summary>No keyboard to bind (headless runs): no rows.</summary>
public sealed class NoBindings : IBindingEditor
{
    public IReadOnlyList<BoundInput> Rows => Array.Empty<BoundInput>();
    public int Capturing => -1;
    public void BeginCapture(int row) { }
    public void CancelCapture() { }
    public int ConflictOf(int row) => -1;
    public void ResetToDefaults() { }
    public IReadOnlyDictionary<string, string> Overrides { get; } = new Dictionary<string, string>();
    public void Apply(IReadOnlyDictionary<string, string> overrides, Log log) { }
    public event Action? Changed { add { } remove { } }
}
