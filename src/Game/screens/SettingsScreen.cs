using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The settings screen: music and effects volume (under the sound switch, which stays the master
/// mute), keyboard steering and return-to-centre speed, graphics quality, full screen, the three
/// parking aids, and the key and gamepad bindings (remapped by pressing the new key, conflicts
/// shown, reset to the defaults). Every control is an ordinary GUI button or slider, so the mouse,
/// the keyboard's arrows and Enter and the gamepad's D-pad and A all work it. Each change is saved
/// in the settings file at once.
///
/// It runs two ways: as the scene "Settings" of its own, reached from the main menu, where Back
/// returns to <see cref="ReturnScene"/>; or on a level's dialog object, closed, with a "Settings"
/// button over the pause dialog that opens it over the level (drawn above the dialog, which it
/// hides meanwhile) and Back closing it again.
/// </summary>
public sealed class SettingsScreen : Behavior
{
    public const string SceneName = "Settings";

    /// <summary>The scene Back loads; null when the screen opens over a level's pause dialog.</summary>
    public string? ReturnScene;
    public bool IsOpen { get; private set; }
    /// <summary>The click of the buttons, played on the effects volume.</summary>
    public AudioPlayer? ClickPlayer;
    public Sound? ClickClip;
    /// <summary>The music of the screen of its own (none over a level), under the sound switch.</summary>
    public AudioPlayer? MusicPlayer;

    // Layout, screen pixels.
    private Rect _backdrop, _title, _statusBox, _back, _reset, _pauseButton, _bindHeader;
    private float _rowH, _leftX, _labelW, _controlX, _controlW, _rightX, _nameW, _slotW, _top;
    private readonly Style _titleStyle = new(), _labelStyle = new(), _valueStyle = new(), _headerStyle = new(), _statusStyle = new();
    private Style _button = new(), _slot = new(), _capturingSlot = new(), _conflictSlot = new(), _fixedSlot = new(), _backdropStyle = new();
    private Style _track = new(), _thumb = new();
    private long _closedFrame = long.MinValue;

    // Value texts, rebuilt when their value changes (the screen draws every frame).
    private float _shownSteer = -1f, _shownReturn = -1f, _shownMusic = -1f, _shownEffects = -1f;
    private string _steerText = "", _returnText = "", _musicText = "", _effectsText = "";
    private string _status = "";

    /// <summary>Steps of the +/− buttons.</summary>
    public const float VolumeStep = 0.1f, SecondsStep = 0.1f;

    /// <summary>True while the screen is open or was closed in this frame: the dialog under it leaves the frame's keys alone.</summary>
    public bool HoldsInput => IsOpen || _closedFrame == Runtime.Clock.FrameCount;

    private PlayerSettings Settings => RunningGame.Of(Runtime).Player;
    private IBindingEditor Bindings => Runtime.Services.Bindings;

    protected override void Start()
    {
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        if (ReturnScene is not null) IsOpen = true;
        _backdrop = new Rect(0f, 0f, w, h);
        _title = new Rect(0.05f * w, 0.025f * h, 0.9f * w, 0.08f * h);
        _rowH = 0.066f * h;
        _top = 0.135f * h;
        _leftX = 0.04f * w;
        _labelW = 0.2f * w;
        _controlX = _leftX + _labelW;
        _controlW = 0.22f * w;
        _rightX = 0.52f * w;
        _nameW = 0.15f * w;
        _slotW = 0.072f * w;
        _bindHeader = new Rect(_rightX, _top - 0.055f * h, 0.45f * w, 0.05f * h);
        _status = "";
        _statusBox = new Rect(0.05f * w, 0.815f * h, 0.9f * w, 0.05f * h);
        _back = new Rect(0.4f * w, 0.875f * h, 0.2f * w, 0.085f * h);
        _reset = new Rect(_rightX + _nameW, _top + ControlNames.RemappableCount * _rowH + 0.01f * h, 0.24f * w, 0.06f * h);
        // Over the pause dialog: in the panel's empty middle, between the title and the buttons.
        _pauseButton = new Rect(0.41f * w, 0.45f * h, 0.18f * w, 0.075f * h);

        int text = (int)MathF.Round(0.03f * h);
        Text(_titleStyle, (int)MathF.Round(0.06f * h), HudLook.Yellow, Align.Center);
        _titleStyle.Font = HudLook.FontName;
        Text(_labelStyle, text, Rgba.White, Align.Left);
        Text(_valueStyle, text, new Rgba(0.85f, 0.9f, 1f, 1f), Align.Center);
        Text(_headerStyle, text, HudLook.Yellow, Align.Left);
        Text(_statusStyle, text, new Rgba(1f, 0.8f, 0.45f, 1f), Align.Center);
        _button = Pill(text, new Rgba(0.2f, 0.32f, 0.55f, 0.95f), new Rgba(0.28f, 0.44f, 0.72f, 1f), new Rgba(0.12f, 0.2f, 0.38f, 1f));
        _slot = Pill((int)(text * 0.85f), new Rgba(0.18f, 0.22f, 0.3f, 0.95f), new Rgba(0.26f, 0.32f, 0.44f, 1f), new Rgba(0.1f, 0.14f, 0.2f, 1f));
        _capturingSlot = Pill((int)(text * 0.85f), new Rgba(0.75f, 0.55f, 0.1f, 1f), new Rgba(0.85f, 0.65f, 0.15f, 1f), new Rgba(0.6f, 0.42f, 0.05f, 1f));
        _conflictSlot = Pill((int)(text * 0.85f), new Rgba(0.62f, 0.16f, 0.16f, 1f), new Rgba(0.75f, 0.22f, 0.22f, 1f), new Rgba(0.45f, 0.1f, 0.1f, 1f));
        _fixedSlot = Pill((int)(text * 0.85f), new Rgba(0.12f, 0.14f, 0.18f, 0.8f), new Rgba(0.12f, 0.14f, 0.18f, 0.8f), new Rgba(0.12f, 0.14f, 0.18f, 0.8f));
        _fixedSlot.Normal.TextColor = _fixedSlot.Hover.TextColor = _fixedSlot.Active.TextColor = new Rgba(0.65f, 0.68f, 0.72f, 1f);
        _backdropStyle.Normal.Fill = new Rgba(0.04f, 0.05f, 0.12f, 0.94f);
        _backdropStyle.Corner = 0f;
        _track.Normal.Fill = _track.Hover.Fill = _track.Active.Fill = new Rgba(0.25f, 0.28f, 0.38f, 1f);
        _track.Corner = 4f;
        _thumb.Normal.Fill = HudLook.Yellow;
        _thumb.Hover.Fill = _thumb.Active.Fill = new Rgba(1f, 0.95f, 0.5f, 1f);
        _thumb.Corner = 4f;
        _thumb.FixedWidth = 0.018f * w;
    }


    private static void Text(Style s, int size, Rgba colour, Align align)
    {
        s.FontSize = size;
        s.TextStyle = TextStyle.Bold;
        s.Normal.TextColor = s.Hover.TextColor = s.Active.TextColor = colour;
        s.Alignment = align;
    }

    private static Style Pill(int size, Rgba normal, Rgba hover, Rgba active)
    {
        var s = new Style { Alignment = Align.Center, FontSize = size, TextStyle = TextStyle.Bold, Corner = 10f };
        s.Normal.Fill = normal;
        s.Hover.Fill = hover;
        s.Active.Fill = active;
        s.Normal.TextColor = s.Hover.TextColor = Rgba.White;
        s.Active.TextColor = new Rgba(1f, 0.92f, 0.6f);
        return s;
    }

    public void Open()
    {
        IsOpen = true;
        _status = "";
    }

    public void Close()
    {
        Bindings.CancelCapture();
        if (ReturnScene is { } scene)
        {
            Runtime.Scenes.Load(scene);
            return;
        }
        IsOpen = false;
        _closedFrame = Runtime.Clock.FrameCount;
    }

    private int _lastCapturing = -1;

    protected override void Step()
    {
        // A capture ends in the input backend, between frames: a new key is saved once it has.
        int capturing = Bindings.Capturing;
        if (_lastCapturing >= 0 && capturing < 0) Changed();
        _lastCapturing = capturing;
        if (!IsOpen) return;
        if (ClickPlayer is not null) ClickPlayer.Mute = !MainMenu.IsSoundOn;
        if (MusicPlayer is not null) MusicPlayer.Mute = !MainMenu.IsSoundOn;
        // Escape while a row waits for its key cancels the wait (the desktop takes it); other back presses leave the screen.
        if (Runtime.Input.BackPressed && Bindings.Capturing < 0) Close();
    }

    protected override void OnGui(Gui gui)
    {
        gui.Layer = 2;
        if (!IsOpen)
        {
            if (ReturnScene is null && AppManager.GState == GameState.GamePaused && gui.Button(_pauseButton, "Settings", _button))
            {
                Click();
                Open();
            }
            return;
        }
        gui.Box(_backdrop, null, _backdropStyle);
        gui.Label(_title, "Settings", _titleStyle);
        DrawGeneral(gui);
        DrawBindings(gui);
        gui.Label(_statusBox, StatusText(), _statusStyle);
        if (gui.Button(_back, "Back", _button))
        {
            Click();
            Close();
        }
    }

    private Rect Row(int i, float x, float width) => new(x, _top + i * _rowH + 0.1f * _rowH, width, 0.8f * _rowH);

    private void DrawGeneral(Gui gui)
    {
        var s = Settings;
        int row = 0;
        float v = Volume(gui, row++, "Music", s.MusicVolume, ref _shownMusic, ref _musicText);
        if (v != s.MusicVolume) { s.MusicVolume = v; Changed(volumes: true); }
        v = Volume(gui, row++, "Effects", s.EffectsVolume, ref _shownEffects, ref _effectsText);
        if (v != s.EffectsVolume) { s.EffectsVolume = v; Changed(volumes: true); }

        float t = Seconds(gui, row++, "Steering (keys)", s.SteerSeconds, ref _shownSteer, ref _steerText, " s to full lock");
        if (t != s.SteerSeconds) { s.SteerSeconds = t; Changed(); }
        t = Seconds(gui, row++, "Back to centre", s.ReturnSeconds, ref _shownReturn, ref _returnText, " s from full lock");
        if (t != s.ReturnSeconds) { s.ReturnSeconds = t; Changed(); }

        // Graphics quality: the window's own setting, saved by it under its own key; each press takes the next choice.
        gui.Label(Row(row, _leftX, _labelW), "Graphics quality", _labelStyle);
        if (Runtime.Services.Graphics is { } graphics)
        {
            if (gui.Button(Row(row, _controlX, _controlW), QualityName(graphics.Choice), _button))
            {
                Click();
                var choices = graphics.Choices;
                int next = (IndexOf(choices, graphics.Choice) + 1) % Math.Max(1, choices.Count);
                if (choices.Count > 0) graphics.Choose(choices[next]);
            }
        }
        else gui.Label(Row(row, _controlX, _controlW), "(no window)", _valueStyle);
        row++;

        bool full = Runtime.Services.Display.IsFullscreen;
        if (Switch(gui, row++, "Full screen", full))
        {
            s.Fullscreen = !full;
            Runtime.Services.Display.SetFullscreen(s.Fullscreen);
            Changed();
        }
        if (Switch(gui, row++, "Parking sensors", s.Sensors)) { s.Sensors = !s.Sensors; Changed(); }
        if (Switch(gui, row++, "Rear view reversing", s.RearView)) { s.RearView = !s.RearView; Changed(); }
        if (Switch(gui, row++, "Speed readout", s.Speedometer)) { s.Speedometer = !s.Speedometer; Changed(); }
    }

    private float Volume(Gui gui, int row, string name, float value, ref float shown, ref string text)
    {
        if (shown != value)
        {
            shown = value;
            text = name + " volume " + MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
        gui.Label(Row(row, _leftX, _labelW), text, _labelStyle);
        float b = 0.8f * _rowH;
        if (gui.Button(Row(row, _controlX, b), "-", _button)) value = Step(value, -VolumeStep, 0f, 1f);
        float slider = gui.HorizontalSlider(Row(row, _controlX + b + 8f, _controlW - 2f * b - 16f), value, 0f, 1f, _track, _thumb);
        if (MathF.Abs(slider - value) > 0.004f) value = MathF.Round(slider * 100f) / 100f;
        if (gui.Button(Row(row, _controlX + _controlW - b, b), "+", _button)) value = Step(value, VolumeStep, 0f, 1f);
        return value;
    }

    private float Seconds(Gui gui, int row, string name, float value, ref float shown, ref string text, string unit)
    {
        if (shown != value)
        {
            shown = value;
            text = value.ToString("0.0", CultureInfo.InvariantCulture) + unit;
        }
        gui.Label(Row(row, _leftX, _labelW), name, _labelStyle);
        float b = 0.8f * _rowH;
        // Fewer seconds is faster: "-" makes the wheel quicker.
        if (gui.Button(Row(row, _controlX, b), "-", _button)) value = Step(value, -SecondsStep, PlayerSettings.MinSteerSeconds, PlayerSettings.MaxSteerSeconds);
        gui.Label(Row(row, _controlX + b, _controlW - 2f * b), text, _valueStyle);
        if (gui.Button(Row(row, _controlX + _controlW - b, b), "+", _button)) value = Step(value, SecondsStep, PlayerSettings.MinSteerSeconds, PlayerSettings.MaxSteerSeconds);
        return value;
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    private static string QualityName(string choice) => choice switch
    {
        "auto" => "Auto (follows the frame rate)",
        "low" => "Low",
        "medium" => "Medium",
        "high" => "High",
        _ => choice,
    };

    private bool Switch(Gui gui, int row, string name, bool on)
    {
        gui.Label(Row(row, _leftX, _labelW), name, _labelStyle);
        bool pressed = gui.Button(Row(row, _controlX, _controlW), on ? "On" : "Off", _button);
        if (pressed) Click();
        return pressed;
    }

    private static float Step(float value, float step, float min, float max) =>
        Math.Clamp(MathF.Round((value + step) / step) * step, min, max);

    private void DrawBindings(Gui gui)
    {
        var rows = Bindings.Rows;
        gui.Label(_bindHeader, rows.Count == 0 ? "Controls (no keyboard here)" : "Controls: select one, then press the new key or button", _headerStyle);
        int capturing = Bindings.Capturing;
        for (int e = 0; e < ControlNames.RemappableCount; e++)
        {
            var entry = ControlNames.Entries[e];
            gui.Label(Row(e, _rightX, _nameW), entry.Name, _labelStyle);
            int slot = 0;
            for (int i = 0; i < rows.Count && slot < 4; i++)
            {
                var r = rows[i];
                if (!ControlNames.Belongs(r, entry)) continue;
                // The stick steers both ways; it is listed once, under "Steer left", as an input that cannot be moved.
                if (r.Action == "steer" && !r.Remappable && entry.Sign > 0f) continue;
                var rect = Row(e, _rightX + _nameW + slot * (_slotW + 6f), _slotW);
                slot++;
                if (!r.Remappable)
                {
                    gui.Focusable = false;
                    gui.Box(rect, r.Label, _fixedSlot);
                    gui.Focusable = true;
                    continue;
                }
                bool waiting = capturing == i;
                var style = waiting ? _capturingSlot : Bindings.ConflictOf(i) >= 0 ? _conflictSlot : _slot;
                if (gui.Button(rect, waiting ? "press..." : r.Label, style))
                {
                    Click();
                    if (waiting) Bindings.CancelCapture();
                    else Bindings.BeginCapture(i);
                }
            }
        }
        if (rows.Count > 0 && gui.Button(_reset, "Reset to defaults", _button))
        {
            Click();
            Bindings.ResetToDefaults();
            Changed();
        }
    }

    // The status line is built again only when what it says changes (the screen draws every frame).
    private int _statusCapturing = -2, _statusConflict = -2, _statusRows = -1;
    private string _statusLine = "";
    private string _statusShown = "";

    private string StatusText()
    {
        var rows = Bindings.Rows;
        int capturing = Bindings.Capturing;
        int conflict = -1;
        for (int i = 0; i < rows.Count && conflict < 0; i++)
            if (Bindings.ConflictOf(i) >= 0) conflict = i;
        if (capturing == _statusCapturing && conflict == _statusConflict && rows.Count == _statusRows && ReferenceEquals(_statusShown, _status))
            return _statusLine;
        _statusCapturing = capturing;
        _statusConflict = conflict;
        _statusRows = rows.Count;
        _statusShown = _status;
        if (capturing >= 0 && capturing < rows.Count)
            _statusLine = "Press the new " + (rows[capturing].Device == InputDevice.Keyboard ? "key" : "gamepad button") + " for " +
                          ControlNames.NameOf(rows[capturing]) + " (Esc cancels)";
        else if (conflict >= 0)
            _statusLine = rows[conflict].Label + " is bound to both " + ControlNames.NameOf(rows[conflict]) + " and " + ControlNames.NameOf(rows[Bindings.ConflictOf(conflict)]);
        else _statusLine = _status;
        return _statusLine;
    }

    private void Changed(bool volumes = false)
    {
        var s = Settings;
        if (volumes) PlayerSettingsApply.ApplyVolumes(Runtime, s);
        s.Bindings.Clear();
        foreach (var (slot, input) in Bindings.Overrides) s.Bindings[slot] = input;
        if (!s.Save(Runtime.Log)) _status = "The settings could not be saved (see the log)";
        s.NotifyChanged();
    }

    private void Click()
    {
        if (ClickPlayer is not null && ClickClip is not null && MainMenu.IsSoundOn) ClickPlayer.PlayOnce(ClickClip);
    }

    protected override void OnEnabledChanged(bool enabled)
    {
        if (!enabled) Bindings.CancelCapture();
    }
}
