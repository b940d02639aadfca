/*
 * Holds the state that decides where the follow camera sits, and the two methods that change it.
 * adJustCameraView picks a starting point from the park mode and level, then normally calls
 * setCameraView to step into the opening view; further calls walk a fixed cycle. Each step writes
 * distance, height, wantedRotationAngle_x and cameraCurrentView, which Follow reads on every late
 * step outside the intro. A step writes only what it changes, so the remaining values carry over
 * from the view before.
 */
namespace Kerbside.Game;

/// <summary>The follow camera's eight views, their cycle, and the first view of each level.</summary>
public sealed partial class SmoothFollow
{
    public enum eCameraAngles
    {
        Normal = 0,
        Diagnol = 1,
        TopView = 2,
        FrontView = 3,
        SmoothFollow = 4,
        LeftView = 5,
        LeftExtreme = 6,
        RightView = 7,
        RightExtreme = 8,
    }

    public eCameraAngles cameraCurrentView = eCameraAngles.Normal;

    /// <summary>The HUD camera slider's range.</summary>
    public float Slider_Min_Value = 6f;
    public float Slider_Max_Value = 13f;

    /// <summary>
    /// The order of entries is free because IndexOf scans the array; an unlisted level yields -1
    /// and opens in Diagnol.
    /// </summary>
    private static readonly int[] ConesTopViewLevels = { 5, 6, 7, 13, 15, 16, 17, 19, 20, 22, 24, 25 };
    private static readonly int[] BlocksTopViewLevels = { 9, 10, 14, 17, 18, 19, 21, 22, 23, 27 };

    /// <summary>"Cones" levels that open in the top view.</summary>
    public static bool IsConesTopViewLevel(int level) => Array.IndexOf(ConesTopViewLevels, level) >= 0;

    /// <summary>"Blocks" levels that open in the top view.</summary>
    public static bool IsBlocksTopViewLevel(int level) => Array.IndexOf(BlocksTopViewLevels, level) >= 0;

    /// <summary>Moves on to the next view of the cycle with its distance, height, pitch and slider range.</summary>
    public void setCameraView()
    {
        // Each case label is the view being left, and its body sets up the view being entered. The
        // cycle does not follow the enum's numbers: TopView (2) leads to RightView (7).
        switch (cameraCurrentView)
        {
            case eCameraAngles.Normal:
                distance = 10f;
                height = 9f;
                wantedRotationAngle_x = 6f;
                cameraCurrentView = eCameraAngles.Diagnol;
                break;
            // Distance is left alone because Follow uses a fixed length of 1 for TopView.
            case eCameraAngles.Diagnol:
                height = 22f;
                wantedRotationAngle_x = 90f;
                Slider_Min_Value = 10f;
                Slider_Max_Value = 32f;
                cameraCurrentView = eCameraAngles.TopView;
                break;
            case eCameraAngles.TopView:
                distance = 15f;
                height = 10f;
                // Past 90 degrees the cosine in Direction turns negative, flipping the camera to
                // the other side of the car: at 145 and distance 15 the offset is about 12.3 units
                // along the yaw used.
                wantedRotationAngle_x = 145f;
                Slider_Max_Value = 22f;
                cameraCurrentView = eCameraAngles.RightView;
                break;
            case eCameraAngles.RightView:
                wantedRotationAngle_x = 145f;
                cameraCurrentView = eCameraAngles.RightExtreme;
                break;
            case eCameraAngles.RightExtreme:
                wantedRotationAngle_x = 145f;
                cameraCurrentView = eCameraAngles.LeftView;
                break;
            case eCameraAngles.LeftView:
                wantedRotationAngle_x = 145f;
                cameraCurrentView = eCameraAngles.LeftExtreme;
                break;
            case eCameraAngles.LeftExtreme:
                distance = 33f;
                height = 8f;
                wantedRotationAngle_x = 115f;
                Slider_Max_Value = 40f;
                cameraCurrentView = eCameraAngles.FrontView;
                break;
            // Pitch is not set since Follow uses 0 for Normal; the slider minimum stays at the 10
            // set on entering TopView.
            case eCameraAngles.FrontView:
                distance = 7.5f;
                height = 5.5f;
                Slider_Max_Value = 12f;
                cameraCurrentView = eCameraAngles.Normal;
                break;
            // No case leads here and Follow returns early for this view, so the camera stays put.
            case eCameraAngles.SmoothFollow:
                break;
        }
    }

    /// <summary>Chooses the first view of the level from the park mode and level.</summary>
    public void adJustCameraView()
    {
        string mode = AppManager.getParkMode();
        int lvl = AppManager.CurrentLevel;
        if (mode == LevelCatalog.Cones)
        {
            // Seeds the predecessor of the wanted view: the step below turns Diagnol into TopView
            // and Normal into Diagnol.
            cameraCurrentView = IsConesTopViewLevel(lvl) ? eCameraAngles.Diagnol : eCameraAngles.Normal;
            setCameraView();
        }
        else if (mode == LevelCatalog.Blocks)
        {
            cameraCurrentView = IsBlocksTopViewLevel(lvl) ? eCameraAngles.Diagnol : eCameraAngles.Normal;
            setCameraView();
        }
        else if (mode == LevelCatalog.Cars)
        {
            // No step follows, so Diagnol runs with the current distance, height and pitch,
            // initially 9.5, 5.75 and 40.
            if (lvl == 31) cameraCurrentView = eCameraAngles.Diagnol;
            else
            {
                cameraCurrentView = eCameraAngles.Normal;
                setCameraView();
            }
        }
        else if (mode == LevelCatalog.Plaza)
        {
            cameraCurrentView = eCameraAngles.Normal;
            setCameraView();
        }
    }
}
