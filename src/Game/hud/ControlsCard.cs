/*
 * Shows a panel over the game that lists the actions beside their current keyboard and gamepad
 * inputs. Start works out the layout and styles from the screen size, and Open turns the bindings
 * into ready text. Step decides each frame whether to open or close, and OnGui only draws the
 * stored text while IsOpen is true. A binding changed while the card is up therefore shows the
 * next time Open runs.
 */
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The controls card: every action with its keys and gamepad inputs as they are bound now. It
/// opens by itself over the first level a player opens (once; the settings file remembers it),
/// and F1 or the gamepad's Back button shows and hides it anywhere it is placed. Its OK button
/// closes it too (Enter or the gamepad's A press it); Escape is left to the screen beneath.
/// </summary>
public sealed class ControlsCard : Behavior
{
    /// <summary>Open by itself when a level starts and the player has not seen the card yet.</summary>
    public bool OpenOnFirstLevel;
    public bool IsOpen { get; private set; }

    private Rect _panel, _title, _ok, _footer;
    private float _rowH, _nameX, _keysX, _padX, _top;
    private readonly Style _panelStyle = new(), _titleStyle = new(), _nameStyle = new(), _inputStyle = new(), _headStyle = new(), _footStyle = new();
    private Style _okStyle = new();
    /// <summary>
    /// Both run parallel to ControlNames.Entries, index for index, and stay empty until the first
    /// Open.
    /// </summary>
    private string[] _keys = [], _pads = [];
    private string _footerText = "";

    protected override void Start()
    {
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        _panel = new Rect(0.2f * w, 0.09f * h, 0.6f * w, 0.82f * h);
        _title = new Rect(_panel.X, _panel.Y + 0.015f * h, _panel.Width, 0.07f * h);
        _rowH = 0.047f * h;
        // Leaves room for the column heads, drawn one row higher: they start 0.113 of the screen
        // height below the panel's top, and the title ends at 0.085.
        _top = _panel.Y + 0.16f * h;
        _nameX = _panel.X + 0.03f * w;
        _keysX = _panel.X + 0.2f * w;
        _padX = _panel.X + 0.41f * w;
        // Moves down with the number of entries while the panel and OK button stay put. With 11
        // entries it ends 0.726 of the screen height below the panel's top, just above the button
        // at 0.735; a twelfth would push it into the button.
        _footer = new Rect(_panel.X, _top + (ControlNames.Entries.Length + 0.2f) * _rowH, _panel.Width, 0.04f * h);
        _ok = new Rect(_panel.X + 0.5f * _panel.Width - 0.06f * w, _panel.Y + _panel.Height - 0.085f * h, 0.12f * w, 0.065f * h);
        _panelStyle.Normal.Fill = new Rgba(0.04f, 0.05f, 0.12f, 0.93f);
        _panelStyle.Corner = 14f;
        int text = (int)MathF.Round(0.028f * h);
        Look(_titleStyle, (int)MathF.Round(0.05f * h), HudLook.Yellow, Align.Center);
        _titleStyle.Font = HudLook.FontName;
        Look(_nameStyle, text, Rgba.White, Align.Left);
        Look(_inputStyle, text, new Rgba(0.8f, 0.88f, 1f, 1f), Align.Left);
        Look(_headStyle, text, HudLook.Yellow, Align.Left);
        Look(_footStyle, (int)(text * 0.9f), new Rgba(0.8f, 0.82f, 0.86f, 1f), Align.Center);
        _okStyle = new Style { Alignment = Align.Center, FontSize = text, TextStyle = TextStyle.Bold, Corner = 10f };
        _okStyle.Normal.Fill = new Rgba(0.2f, 0.32f, 0.55f, 0.95f);
        _okStyle.Hover.Fill = new Rgba(0.28f, 0.44f, 0.72f, 1f);
        _okStyle.Active.Fill = new Rgba(0.12f, 0.2f, 0.38f, 1f);
        _okStyle.Normal.TextColor = _okStyle.Hover.TextColor = _okStyle.Active.TextColor = Rgba.White;
    }

    /// <summary>
    /// Gives all three states one colour, so text does not change under the pointer.
    /// </summary>
    private static void Look(Style s, int size, Rgba colour, Align align)
    {
        s.FontSize = size;
        s.TextStyle = TextStyle.Bold;
        s.Normal.TextColor = s.Hover.TextColor = s.Active.TextColor = colour;
        s.Alignment = align;
    }

    /// <summary>Shows the card with the bindings as they are now.</summary>
    public void Open()
    {
        var rows = Runtime.Services.Bindings.Rows;
        var entries = ControlNames.Entries;
        _keys = new string[entries.Length];
        _pads = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            _keys[i] = Or(ControlNames.Inputs(rows, entries[i], InputDevice.Keyboard));
            _pads[i] = Or(ControlNames.Inputs(rows, entries[i], InputDevice.Gamepad));
        }
        // Entries must contain the Help action: without it FindIndex gives -1 and the indexing
        // throws. The text skips Or, so an unbound Help stays empty and the footer drops its hint.
        string help = ControlNames.Inputs(rows, entries[Array.FindIndex(entries, e => e.Action == InputActions.Help)], InputDevice.Keyboard);
        _footerText = "Mouse: drag the wheel, hold the pedals, click the buttons." + (help.Length > 0 ? "   " + help + ": this card" : "");
        IsOpen = true;
    }

    private static string Or(string s) => s.Length > 0 ? s : "-";

    public void Close() => IsOpen = false;

    protected override void Step()
    {
        if (Runtime.Input.Action(InputActions.Help).Pressed)
        {
            if (IsOpen) Close();
            else Open();
        }
        // The flag stays set until a car is found in the scene, so the card waits for one to be
        // placed.
        if (!IsOpen && OpenOnFirstLevel && Scene.FindWithTag(AppManager.GetCarTag()) is not null)
        {
            var s = RunningGame.Of(Runtime).Player;
            OpenOnFirstLevel = false;
            if (!s.ControlsCardSeen)
            {
                // Set before Save, which writes the values as they stand. If writing fails, the
                // card still opens and the mark holds in memory.
                s.ControlsCardSeen = true;
                s.Save(Runtime.Log);
                Open();
            }
        }
    }

    protected override void OnGui(Gui gui)
    {
        if (!IsOpen) return;
        gui.Layer = 2;
        gui.Focusable = false;
        gui.Box(_panel, null, _panelStyle);
        gui.Label(_title, "Controls", _titleStyle);
        gui.Label(new Rect(_keysX, _top - _rowH, 0.2f * Runtime.ScreenWidth, _rowH), "Keyboard", _headStyle);
        gui.Label(new Rect(_padX, _top - _rowH, 0.18f * Runtime.ScreenWidth, _rowH), "Gamepad", _headStyle);
        var entries = ControlNames.Entries;
        // The second bound covers _pads too, since Open gives both arrays the same length.
        for (int i = 0; i < entries.Length && i < _keys.Length; i++)
        {
            float y = _top + i * _rowH;
            gui.Label(new Rect(_nameX, y, _keysX - _nameX, _rowH), entries[i].Name, _nameStyle);
            gui.Label(new Rect(_keysX, y, _padX - _keysX - 8f, _rowH), _keys[i], _inputStyle);
            gui.Label(new Rect(_padX, y, _panel.X + _panel.Width - _padX, _rowH), _pads[i], _inputStyle);
        }
        gui.Label(_footer, _footerText, _footStyle);
        // Turned back on just for the OK button, so that keyboard and gamepad can press it.
        gui.Focusable = true;
        if (gui.Button(_ok, "OK", _okStyle)) Close();
    }
}
