using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The HUD's camera button and slider, drawn in play by the level camera
/// (<see cref="SmoothFollow.Controls"/>): the button steps its views, the slider sets the view's
/// distance (its height in the top view).
/// </summary>
public sealed class CameraControls
{
    private SmoothFollow _camera;

    internal CameraControls(SmoothFollow camera) => _camera = camera;

    internal CameraControls CopyFor(SmoothFollow camera)
    {
        var c = (CameraControls)MemberwiseClone();
        c._camera = camera;
        return c;
    }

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
        var runtime = _camera.Runtime;
        W = runtime.ScreenWidth;
        H = runtime.ScreenHeight;
        var assets = runtime.Assets;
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

    internal void DrawCameraControls(Gui gui)
    {
        var c = _camera;
        gui.Focusable = false; // the camera key works it; the focus stays off the driving HUD
        if (gui.Button(CameraRect, CameraButtonTexture, CameraButtonStyle)) c.setCameraView();
        if (c.cameraCurrentView == SmoothFollow.eCameraAngles.TopView)
            c.height = gui.HorizontalSlider(CamSliderRect, c.height, c.Slider_Min_Value, c.Slider_Max_Value, Slider, SliderThumb);
        else
            c.distance = gui.HorizontalSlider(CamSliderRect, c.distance, c.Slider_Min_Value, c.Slider_Max_Value, Slider, SliderThumb);
        gui.DrawPicture(CamIconRect, CamICon);
    }
}
