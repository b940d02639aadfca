/*
 * Start measures the screen once and stores the line height, styles and panel rectangle; OnGui
 * draws from those stored values, so a later change of screen size or of the number of lines
 * leaves the panel as it was.
 */
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>A small legend of the keyboard and gamepad controls, drawn during play in the free space on the left.</summary>
public sealed class ControlsLegend : Behavior
{
    /// <summary>The lines shown, one control each.</summary>
    public string[] Lines =
    {
        "W / Up: accelerate",
        "S / Down / Space: brake",
        "A D / Left Right: steer",
        "R / Tab: forward / reverse",
        "C: camera   V: car views   P: pause",
        "Esc: back",
        "Gamepad: triggers, stick, Y X Start B",
    };

    public Style PanelStyle = new();
    public Style LineStyle = new();
    private Rect _panel;
    private float _lineHeight;

    protected override void Start()
    {
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        // The floor of 12 pixels takes over on screens under about 462 pixels high; at 720 a line
        // is 18.72 high and the font size truncates to 14.
        _lineHeight = MathF.Max(12f, 0.026f * h);
        LineStyle.FontSize = (int)(_lineHeight * 0.78f);
        LineStyle.Normal.TextColor = new Rgba(1f, 1f, 1f, 0.92f);
        LineStyle.Alignment = Align.Left;
        PanelStyle.Normal.Fill = new Rgba(0.05f, 0.07f, 0.1f, 0.55f);
        PanelStyle.Corner = 6f;
        // The extra 0.6 of a line is the 0.3 padding OnGui leaves above the first line and below
        // the last.
        _panel = new Rect(0.01f * w, 0.26f * h, 0.25f * w, _lineHeight * (Lines.Length + 0.6f));
    }

    protected override void OnGui(Gui gui)
    {
        if (AppManager.GState != GameState.Play || AppManager.IS_Trailer_Playing) return;
        gui.Box(_panel, null, PanelStyle);
        float pad = _lineHeight * 0.3f;
        for (int i = 0; i < Lines.Length; i++)
            gui.Label(new Rect(_panel.X + pad * 2f, _panel.Y + pad + i * _lineHeight, _panel.Width - pad * 4f, _lineHeight), Lines[i], LineStyle);
    }
}
