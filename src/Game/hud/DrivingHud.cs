using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The car controller's half of the driving HUD (<see cref="PlayerCar_Script.Hud"/>): clock,
/// pedals, gear toggle, pause, level label and speed slider. The pedals and the toggle are only
/// pictures chosen from the flags the touch tracking sets; pause and the slider are
/// immediate-mode controls. Rectangles are fractions of the screen fixed at level start.
/// </summary>
public sealed class DrivingHud
{
    private PlayerCar_Script _car;

    internal DrivingHud(PlayerCar_Script car) => _car = car;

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

    /// <summary>A copy for a copied car: the same styles and pictures, its own text caches.</summary>
    internal DrivingHud CopyFor(PlayerCar_Script car)
    {
        var hud = (DrivingHud)MemberwiseClone();
        hud._car = car;
        return hud;
    }

    /// <summary>Level start: loads the pictures, sets the styles and lays the controls out.</summary>
    internal void SetUp()
    {
        var runtime = _car.Runtime;
        w = runtime.ScreenWidth;
        h = runtime.ScreenHeight;
        var assets = runtime.Assets;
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

        PlayerCar_Script.btnForwardRect = new Rect(0.85f * w, 0.65f * h, 0.1f * w, 0.3f * h);
        PlayerCar_Script.tglbtnParkingRect = new Rect(0.82f * w, 0.32f * h, 0.18f * w, 0.18f * w);
        PlayerCar_Script.btnBrakeRect = new Rect(0.62f * w, 0.82f * h, 0.2f * w, 0.12f * h);
        pauseRect = new Rect(0.01f * w, 0.001f * h, 0.09f * w, 0.15f * h);
        LevelNumberRect = new Rect(0.01f * w, 0.14f * h, 0.15f * w, 0.1f * h);
        TimeRect = new Rect(0.86f * w, 0.1f * h, 0.14f * w, 0.1f * h);
        SpeedSliderRect = new Rect(0.64f * w, 0.0365f * h, 0.19f * w, 0.05f * h);
        SpeedIconRect = new Rect(0.585f * w, 0.004f * h, 0.07f * w, 0.07f * w);
    }

    /// <summary>The controls of the play HUD, in drawing order; an engine error ends the drawing silently.</summary>
    internal void DrawControls(Gui gui, Drivetrain drivetrain)
    {
        try
        {
            gui.Focusable = false; // the driving keys work these; the focus stays off the driving HUD
            gui.DrawPicture(PlayerCar_Script.btnForwardRect, PlayerCar_Script.ForwardButtonPressed ? ForwardButtonActiveText : ForwardButtonNormalText);
            gui.DrawPicture(PlayerCar_Script.tglbtnParkingRect, PlayerCar_Script.isParkingGear ? ParkingToggleBtn : ReverseToggleBtn);
            gui.DrawPicture(PlayerCar_Script.btnBrakeRect, PlayerCar_Script.BrakeButtonPressed ? BrakeButtonActiveText : BrakeButtonNormalText);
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
            var d = drivetrain;
            float slider = gui.HorizontalSlider(SpeedSliderRect, d.EngineTorque, d.EngineTorqueMin, d.EngineTorqueMax, Slider, SliderThumb);
            if (slider != _lastSliderValue) d.EngineTorque = slider;
            _lastSliderValue = slider;
            gui.DrawPicture(SpeedIconRect, SpeedICon);
            if (d.EngineTorque != d.Last_Engine_Torque)
            {
                d.EngineTorque += d.EngineTorque > d.Last_Engine_Torque ? 50f : -50f;
                d.Last_Engine_Torque = d.EngineTorque;
            }
        }
        catch (Exception e) when (HudLook.IsEngineError(e))
        {
        }
    }
}
