using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The car's own camera views: the child object "Camera" of the car is put at fixed offsets from
/// the car, one view per call, and the cycle ends by handing the picture back to the level's
/// follow camera. The child camera's own renderer view is switched on while one of these views is
/// set, and off again when the cycle hands back.
/// </summary>
public sealed partial class PlayerCar_Script
{
    public enum eCameraAngles
    {
        Normal = 0,
        Diagnol = 1,
        TopView = 2,
        SteeringView = 3,
        LeftView = 4,
        RightView = 5,
        FrontView = 6,
        SmoothFollow = 7,
    }

    /// <summary>The view the next <see cref="setCameraView"/> sets.</summary>
    public eCameraAngles cameraCurrentView = eCameraAngles.Normal;
    /// <summary>The offset size of the current view.</summary>
    public float cSliderValue;

    /// <summary>Sets the view named by <see cref="cameraCurrentView"/> on the child camera and moves on to the next.</summary>
    public void setCameraView()
    {
        var cam = Owner.FindChild("Camera");
        var follow = cam?.GetComponent<SmoothFollow>();
        if (follow is not null) follow.Enabled = false;
        if (cam is null) return;
        var lens = cam.GetComponent<SceneCamera>();

        var p = Placement.Position;
        var f = Placement.Forward;
        var r = Placement.Right;
        var u = Placement.Up;
        float carYaw = Placement.EulerAngles.Y;
        float yaw = cam.Placement.EulerAngles.Y;
        var place = cam.Placement;
        switch (cameraCurrentView)
        {
            case eCameraAngles.Normal:
                cSliderValue = 12f;
                place.Position = p - cSliderValue * f + 10f * u;
                place.Rotation = Placement.Rotation;
                place.EulerAngles = new Vector3(30f, carYaw, 0f);
                cameraCurrentView = eCameraAngles.Diagnol;
                break;
            case eCameraAngles.Diagnol:
                cSliderValue = 9f;
                place.Position = p - cSliderValue * f + 5f * u;
                place.EulerAngles = new Vector3(9f, yaw, 0f);
                cameraCurrentView = eCameraAngles.TopView;
                break;
            case eCameraAngles.TopView:
                cSliderValue = 18f;
                place.Position = p + 3f * f + cSliderValue * u;
                place.EulerAngles = new Vector3(90f, yaw, 0f);
                cameraCurrentView = eCameraAngles.RightView;
                break;
            case eCameraAngles.RightView:
                cSliderValue = 7f;
                place.Position = p + cSliderValue * r + 8f * u;
                place.EulerAngles = new Vector3(35f, yaw + 270f, 0f);
                cameraCurrentView = eCameraAngles.LeftView;
                break;
            case eCameraAngles.LeftView:
                cSliderValue = 7f;
                place.Position = p - cSliderValue * r + 8f * u;
                place.EulerAngles = new Vector3(35f, yaw + 180f, 0f);
                cameraCurrentView = eCameraAngles.FrontView;
                break;
            case eCameraAngles.FrontView:
                cSliderValue = 13f;
                place.Position = p + 12f * f + cSliderValue * u;
                place.EulerAngles = new Vector3(40f, yaw + 90f, 0f);
                cameraCurrentView = eCameraAngles.SmoothFollow;
                break;
            case eCameraAngles.SmoothFollow:
                if (follow is not null) follow.Enabled = true;
                if (lens is not null) lens.Enabled = false;
                cameraCurrentView = eCameraAngles.Normal;
                return;
            default:
                return; // SteeringView: nothing besides the disabling
        }
        if (lens is not null) lens.Enabled = true;
    }

    /// <summary>Prepares the start of the view cycle for the current mode and level.</summary>
    public void adJustCameraView()
    {
        var cam = Owner.FindChild("Camera");
        string mode = AppManager.getParkMode();
        int level = AppManager.CurrentLevel;
        if ((mode == "Cones" && SmoothFollow.IsConesTopViewLevel(level)) || (mode == "Blocks" && SmoothFollow.IsBlocksTopViewLevel(level)))
        {
            cam?.Placement.SetPositionAndRotation(Placement.Position, Placement.Rotation);
            cameraCurrentView = eCameraAngles.TopView;
        }
        else if (mode == "Cars" && level == 31)
        {
            if (cam is not null)
            {
                cam.Placement.SetPositionAndRotation(Placement.Position, Placement.Rotation);
                cam.Placement.Position = Placement.Position - 9f * Placement.Forward + 4f * Placement.Up;
                cam.Placement.EulerAngles = new Vector3(9f, cam.Placement.EulerAngles.Y, 0f);
            }
            cameraCurrentView = eCameraAngles.Diagnol;
        }
        else cameraCurrentView = eCameraAngles.Normal;
    }
}
