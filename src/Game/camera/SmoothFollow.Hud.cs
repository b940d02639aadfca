using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>The follow camera's GUI pass: the intro screen while the intro shows, the HUD's camera button and slider in play.</summary>
public sealed partial class SmoothFollow
{
    public float W, H;
    public Rect CameraRect, CamSliderRect, CamIconRect;
    public Picture? CameraButtonTexture;
    public Picture? CamICon;
    /// <summary>Styles of the camera object; the camera sets only what its controls need of them.</summary>
    public Style Slider = new();
    public Style SliderThumb = new();
    /// <summary>The camera button shows only its picture.</summary>
    public Style CameraButtonStyle = HudLook.Bare();

    /// <summary>Reads the screen size, loads the camera controls' pictures and lays out their rectangles.</summary>
    public void LayoutCameraControls()
    {
        W = Runtime.ScreenWidth;
        H = Runtime.ScreenHeight;
        var assets = Runtime.Assets;
        CameraButtonTexture = assets.Picture("camera");
        CamICon = assets.Picture("cam");
        Slider.Normal.Background = assets.Picture("slider");
        SliderThumb.Normal.Background = assets.Picture("slider_thumb");
        SliderThumb.FixedWidth = 0.033f * W;
        SliderThumb.FixedHeight = 0.033f * W;
        CameraRect = new Rect(0.88f * W, 0.014f * H, 0.1f * W, 0.1f * H);
        CamSliderRect = new Rect(0.18f * W, 0.0365f * H, 0.19f * W, 0.05f * H);
        CamIconRect = new Rect(0.125f * W, 0f, 0.07f * W, 0.07f * W);
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            if (AppManager.IS_Trailer_Playing) DrawIntro(gui);
            else if (AppManager.GState == GameState.Play) DrawCameraControls(gui);
        }
        catch (Exception e) when (HudLook.IsEngineError(e))
        {
        }
    }

    /// <summary>The level intro screen, drawn while the intro shows; supplied by the intro code in its own file.</summary>
    partial void DrawIntro(Gui gui);

    private void DrawCameraControls(Gui gui)
    {
        gui.Focusable = false; // the camera key works it; the focus stays off the driving HUD
        if (gui.Button(CameraRect, CameraButtonTexture, CameraButtonStyle)) setCameraView();
        if (cameraCurrentView == eCameraAngles.TopView)
            height = gui.HorizontalSlider(CamSliderRect, height, Slider_Min_Value, Slider_Max_Value, Slider, SliderThumb);
        else
            distance = gui.HorizontalSlider(CamSliderRect, distance, Slider_Min_Value, Slider_Max_Value, Slider, SliderThumb);
        gui.DrawPicture(CamIconRect, CamICon);
    }
}
