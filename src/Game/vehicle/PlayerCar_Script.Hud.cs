using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The car controller's half of the driving HUD: clock, pedals, gear toggle, pause, level label
/// and speed slider. The pedals and the toggle are only pictures chosen from the flags the touch
/// tracking sets; pause and the slider are immediate-mode controls. Rectangles are fractions of
/// the screen fixed at level start.
/// </summary>
public sealed partial class PlayerCar_Script
{
    public float w, h;
    public Rect pauseRect, LevelNumberRect, TimeRect, SpeedSliderRect, SpeedIconRect;

    public Picture? ForwardButtonNormalText, ForwardButtonActiveText;
    public Picture? BrakeButtonNormalText, BrakeButtonActiveText;
    public Picture? ParkingToggleBtn, ReverseToggleBtn;
    public Picture? SpeedICon;

    /// <summary>Styles and skin of the car object; the level start sets only what the HUD needs of them.</summary>
    public Style PausedButtonStyle = new();
    public Style mParkTimerStyle = new();
    public Style Slider = new();
    public Style SliderThumb = new();
    public Skin? mainskin;

    private float _lastSliderValue = float.NaN;
    private string _levelText = "";
    private int _levelTextLevel = int.MinValue;

    private void SetUpHud()
    {
        w = Runtime.ScreenWidth;
        h = Runtime.ScreenHeight;
        var assets = Runtime.Assets;
        ForwardButtonNormalText = assets.Picture("accel-off");
        ForwardButtonActiveText = assets.Picture("accel-on");
        BrakeButtonNormalText = assets.Picture("brakes-off");
        BrakeButtonActiveText = assets.Picture("brakes-on");
        ParkingToggleBtn = assets.Picture("parking");
        ReverseToggleBtn = assets.Picture("reverse");
        SpeedICon = assets.Picture("speed");

        PausedButtonStyle.Normal.Background = assets.Picture("pause-off");
        PausedButtonStyle.Hover.Background = assets.Picture("pause-on");
        PausedButtonStyle.Active.Background = assets.Picture("pause-on");
        HudLook.ClockStyle(mParkTimerStyle, 30);
        Slider.Normal.Background = assets.Picture("slider");
        SliderThumb.Normal.Background = assets.Picture("slider_thumb");
        SliderThumb.FixedWidth = 0.033f * w;
        SliderThumb.FixedHeight = 0.033f * w;
        SliderThumb.Alignment = Align.Center;

        btnForwardRect = new Rect(0.85f * w, 0.65f * h, 0.1f * w, 0.3f * h);
        tglbtnParkingRect = new Rect(0.82f * w, 0.32f * h, 0.18f * w, 0.18f * w);
        btnBrakeRect = new Rect(0.62f * w, 0.82f * h, 0.2f * w, 0.12f * h);
        pauseRect = new Rect(0.01f * w, 0.001f * h, 0.09f * w, 0.15f * h);
        LevelNumberRect = new Rect(0.01f * w, 0.14f * h, 0.15f * w, 0.1f * h);
        TimeRect = new Rect(0.86f * w, 0.1f * h, 0.14f * w, 0.1f * h);
        SpeedSliderRect = new Rect(0.64f * w, 0.0365f * h, 0.19f * w, 0.05f * h);
        SpeedIconRect = new Rect(0.585f * w, 0.004f * h, 0.07f * w, 0.07f * w);
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            if (AppManager.GState == GameState.Play)
            {
                ParkTimer(gui);
                DrawControls(gui);
            }
            if (AppManager.GState == GameState.GamePaused)
            {
                _body?.Sleep();
                if (_steering is not null) _steering.Enabled = false;
                if (_engineSound is not null) _engineSound.Mute = true;
            }
            // In play the engine is heard, unless the game's sound switch is off.
            if (AppManager.GState == GameState.Play && _engineSound is not null) _engineSound.Mute = !MainMenu.IsSoundOn;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    /// <summary>The controls of the play HUD, in drawing order; an engine error ends the drawing silently.</summary>
    private void DrawControls(Gui gui)
    {
        try
        {
            gui.Focusable = false; // the driving keys work these; the focus stays off the driving HUD
            gui.DrawPicture(btnForwardRect, ForwardButtonPressed ? ForwardButtonActiveText : ForwardButtonNormalText);
            gui.DrawPicture(tglbtnParkingRect, isParkingGear ? ParkingToggleBtn : ReverseToggleBtn);
            gui.DrawPicture(btnBrakeRect, BrakeButtonPressed ? BrakeButtonActiveText : BrakeButtonNormalText);
            if (gui.Button(pauseRect, "", PausedButtonStyle)) AppManager.GState = GameState.GamePaused;

            if (SmoothFollow.level != _levelTextLevel)
            {
                _levelTextLevel = SmoothFollow.level;
                _levelText = "Level : " + SmoothFollow.level;
            }
            gui.Label(LevelNumberRect, _levelText, mParkTimerStyle);

            if (mainskin is not null) gui.Skin = mainskin;
            // The slider answers the finger's place in every pass while it rests on the thumb; only
            // a moved finger is a new setting, else the nudge below would flip the torque by ±50 in
            // every pass.
            float slider = gui.HorizontalSlider(SpeedSliderRect, EngineTorque, EngineTorqueMin, EngineTorqueMax, Slider, SliderThumb);
            if (slider != _lastSliderValue) EngineTorque = slider;
            _lastSliderValue = slider;
            gui.DrawPicture(SpeedIconRect, SpeedICon);
            if (EngineTorque != Last_Engine_Torque)
            {
                EngineTorque += EngineTorque > Last_Engine_Torque ? 50f : -50f;
                Last_Engine_Torque = EngineTorque;
            }
        }
        catch (Exception e) when (HudLook.IsEngineError(e))
        {
        }
    }
}
