using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The binding table in force, starting from <see cref="InputBindings.Table"/>, with the rows a
/// player remapped. A row is remapped by pressing the new key (keyboard rows) or button (gamepad
/// rows); Escape cancels. Sticks, triggers, the menu rows and the confirm and back keys keep
/// their inputs, so a player can always find their way back. Saved overrides name each row by a
/// slot ("accelerate.key0", "steer-.key1", "gear.pad0") and the input by its raylib name.
/// </summary>
public sealed class DesktopBindings : IBindingEditor
{
    private readonly InputBinding[] _defaults;
    private readonly InputBinding[] _table;
    // For each shown row, its index in the table and its slot name.
    private readonly int[] _tableIndex;
    private readonly string[] _slots;
    private readonly BoundInput[] _rows;
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private int _capturing = -1;
    private bool _armed;
    private readonly bool[] _buttonsDown = new bool[ButtonCount];

    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private const int ButtonCount = (int)GamepadButton.RightThumb + 1;

    public DesktopBindings(IReadOnlyList<InputBinding>? defaults = null)
    {
        _defaults = (defaults ?? InputBindings.Table).ToArray();
        _table = (InputBinding[])_defaults.Clone();
        var index = new List<int>();
        var slots = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _table.Length; i++)
        {
            var b = _table[i];
            if (InputBindings.MenuActions.Contains(b.Action)) continue;
            string group = $"{b.Action}{(b.Value < 0f ? "-" : "")}.{(b.Kind == InputKind.Key ? "key" : "pad")}";
            counts.TryGetValue(group, out int n);
            counts[group] = n + 1;
            index.Add(i);
            slots.Add(group + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _tableIndex = index.ToArray();
        _slots = slots.ToArray();
        _rows = new BoundInput[_tableIndex.Length];
        for (int r = 0; r < _rows.Length; r++) _rows[r] = RowOf(r);
    }

    /// <summary>The table the input reads, with the player's inputs in place of the defaults.</summary>
    public IReadOnlyList<InputBinding> Table => _table;

    public IReadOnlyList<BoundInput> Rows => _rows;
    public int Capturing => _capturing;
    public IReadOnlyDictionary<string, string> Overrides => _overrides;
    public event Action? Changed;

    /// <summary>The slot name of a shown row, as saved.</summary>
    public string SlotOf(int row) => _slots[row];

    public void BeginCapture(int row)
    {
        if ((uint)row >= (uint)_rows.Length || !_rows[row].Remappable) return;
        _capturing = row;
        _armed = false;
    }

    public void CancelCapture() => _capturing = -1;

    public int ConflictOf(int row)
    {
        if ((uint)row >= (uint)_rows.Length) return -1;
        var b = _table[_tableIndex[row]];
        for (int r = 0; r < _rows.Length; r++)
        {
            if (r == row) continue;
            var o = _table[_tableIndex[r]];
            bool same = o.Kind == b.Kind && o.Code == b.Code;
            if (same && (o.Action != b.Action || o.Value != b.Value)) return r;
        }
        return -1;
    }

    public void ResetToDefaults()
    {
        _capturing = -1;
        Array.Copy(_defaults, _table, _table.Length);
        _overrides.Clear();
        for (int r = 0; r < _rows.Length; r++) _rows[r] = RowOf(r);
        Changed?.Invoke();
    }

    public void Apply(IReadOnlyDictionary<string, string> overrides, Log log)
    {
        foreach (var (slot, input) in overrides)
        {
            int row = Array.IndexOf(_slots, slot);
            if (row < 0 || !_rows[row].Remappable)
            {
                log.Write($"Bindings: no remappable control '{slot}'; its input '{input}' is not used");
                continue;
            }
            var kind = _table[_tableIndex[row]].Kind;
            if (!TryParse(input, kind, out int code))
            {
                log.Write($"Bindings: '{input}' for '{slot}' is not a {(kind == InputKind.Key ? "key" : "gamepad button")}; keeping {_rows[row].Label}");
                continue;
            }
            Assign(row, code, notify: false);
        }
        if (_overrides.Count > 0) log.Write($"Bindings: {_overrides.Count} remapped control(s) in force ({string.Join(", ", _overrides.Select(p => p.Key + " = " + p.Value))})");
    }

    /// <summary>
    /// While a row waits for its new input, takes the first key or gamepad button pressed since the
    /// last frame and answers true: the frame's keys are then the capture's, not the game's.
    /// </summary>
    public bool Capture(IControlSource source)
    {
        if (_capturing < 0) return false;
        var kind = _table[_tableIndex[_capturing]].Kind;
        if (source.KeyPresses(KeyboardKey.Escape) > 0) { _capturing = -1; return true; }
        if (kind == InputKind.Key)
        {
            foreach (var k in AllKeys)
            {
                if (source.KeyPresses(k) == 0) continue;
                Assign(_capturing, (int)k, notify: true);
                return true;
            }
            return true;
        }
        // Gamepad buttons have no events: a button counts when it goes down after the capture began.
        for (int b = 1; b < ButtonCount; b++)
        {
            bool down = source.HasGamepad && source.IsButtonDown((GamepadButton)b);
            bool pressed = _armed && down && !_buttonsDown[b];
            _buttonsDown[b] = down;
            if (pressed)
            {
                Assign(_capturing, b, notify: true);
                return true;
            }
        }
        _armed = true;
        return true;
    }

    private void Assign(int row, int code, bool notify)
    {
        int i = _tableIndex[row];
        _table[i] = _table[i] with { Code = code };
        _rows[row] = RowOf(row);
        if (_table[i] == _defaults[i]) _overrides.Remove(_slots[row]);
        else _overrides[_slots[row]] = _table[i].Kind == InputKind.Key ? ((KeyboardKey)code).ToString() : ((GamepadButton)code).ToString();
        _capturing = -1;
        if (notify) Changed?.Invoke();
    }

    private BoundInput RowOf(int row)
    {
        var b = _table[_tableIndex[row]];
        bool remappable = b.Kind is InputKind.Key or InputKind.Button && b.Action is not (InputBindings.Confirm or InputBindings.Back);
        return new BoundInput(b.Action, b.Kind == InputKind.Key ? InputDevice.Keyboard : InputDevice.Gamepad, Label(b), remappable, b.Value);
    }

    private static bool TryParse(string name, InputKind kind, out int code)
    {
        code = 0;
        if (kind == InputKind.Key)
        {
            if (!Enum.TryParse(name, ignoreCase: false, out KeyboardKey k) || k == KeyboardKey.Null || !Enum.IsDefined(k)) return false;
            code = (int)k;
            return true;
        }
        if (!Enum.TryParse(name, ignoreCase: false, out GamepadButton g) || g == GamepadButton.Unknown || !Enum.IsDefined(g)) return false;
        code = (int)g;
        return true;
    }

    /// <summary>A short name of an input as a player knows it: "W", "Space", "Pad A", "Right trigger".</summary>
    public static string Label(in InputBinding b) => b.Kind switch
    {
        InputKind.Key => KeyLabel((KeyboardKey)b.Code),
        InputKind.Button => ButtonLabel((GamepadButton)b.Code),
        InputKind.Stick => (GamepadAxis)b.Code is GamepadAxis.LeftX or GamepadAxis.LeftY ? "Pad stick" : "Pad right stick",
        InputKind.Trigger => (GamepadAxis)b.Code == GamepadAxis.LeftTrigger ? "Pad LT" : "Pad RT",
        _ => "?",
    };

    private static string KeyLabel(KeyboardKey k) => k switch
    {
        KeyboardKey.KpEnter => "Keypad Enter",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.PageUp => "Page Up",
        KeyboardKey.PageDown => "Page Down",
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Keypad " + (k - KeyboardKey.Kp0),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((int)(k - KeyboardKey.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    private static string ButtonLabel(GamepadButton b) => b switch
    {
        GamepadButton.RightFaceDown => "Pad A",
        GamepadButton.RightFaceRight => "Pad B",
        GamepadButton.RightFaceLeft => "Pad X",
        GamepadButton.RightFaceUp => "Pad Y",
        GamepadButton.MiddleRight => "Pad Start",
        GamepadButton.MiddleLeft => "Pad Back",
        GamepadButton.Middle => "Pad Guide",
        GamepadButton.LeftTrigger1 => "Pad LB",
        GamepadButton.RightTrigger1 => "Pad RB",
        GamepadButton.LeftTrigger2 => "Pad LT",
        GamepadButton.RightTrigger2 => "Pad RT",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.LeftThumb => "Left stick press",
        GamepadButton.RightThumb => "Right stick press",
        _ => b.ToString(),
    };
}
