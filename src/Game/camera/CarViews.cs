using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The car's own camera views (<see cref="PlayerCar_Script.Views"/>): the child object "Camera"
/// of the car is put at fixed offsets from the car, one view per call, and the cycle ends by
/// handing the picture back to the level's follow camera. The child camera's own renderer view
/// is switched on while one of these views is set, and off again when the cycle hands back.
/// </summary>
public sealed class CarViews
{
    private PlayerCar_Script _car;

    internal CarViews(PlayerCar_Script car) => _car = car;

    internal CarViews CopyFor(PlayerCar_Script car)
    {
        var v = (CarViews)MemberwiseClone();
        v._car = car;
        return v;
    }

    /// <summary>The view the next <see cref="setCameraView"/> sets.</summary>
    public PlayerCar_Script.eCameraAngles cameraCurrentView = PlayerCar_Script.eCameraAngles.Normal;
    /// <summary>The offset size of the current view.</summary>
    public float cSliderValue;

    /// <summary>Sets the view named by <see cref="cameraCurrentView"/> on the child camera and moves on to the next.</summary>
    public void setCameraView()
    {
        var cam = _car.Owner.FindChild(SceneNames.LevelCamera);
        var follow = cam?.GetComponent<SmoothFollow>();
        if (follow is not null) follow.Enabled = false;
        if (cam is null) return;
        var lens = cam.GetComponent<SceneCamera>();

        var car = _car.Placement;
        var p = car.Position;
        var f = car.Forward;
        var r = car.Right;
        var u = car.Up;
        float carYaw = car.EulerAngles.Y;
        float yaw = cam.Placement.EulerAngles.Y;
        var place = cam.Placement;
        switch (cameraCurrentView)
        {
            case PlayerCar_Script.eCameraAngles.Normal:
                cSliderValue = 12f;
                place.Position = p - cSliderValue * f + 10f * u;
                place.Rotation = car.Rotation;
                place.EulerAngles = new Vector3(30f, carYaw, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.Diagnol;
                break;
            case PlayerCar_Script.eCameraAngles.Diagnol:
                cSliderValue = 9f;
                place.Position = p - cSliderValue * f + 5f * u;
                place.EulerAngles = new Vector3(9f, yaw, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.TopView;
                break;
            case PlayerCar_Script.eCameraAngles.TopView:
                cSliderValue = 18f;
                place.Position = p + 3f * f + cSliderValue * u;
                place.EulerAngles = new Vector3(90f, yaw, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.RightView;
                break;
            case PlayerCar_Script.eCameraAngles.RightView:
                cSliderValue = 7f;
                place.Position = p + cSliderValue * r + 8f * u;
                place.EulerAngles = new Vector3(35f, yaw + 270f, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.LeftView;
                break;
            case PlayerCar_Script.eCameraAngles.LeftView:
                cSliderValue = 7f;
                place.Position = p - cSliderValue * r + 8f * u;
                place.EulerAngles = new Vector3(35f, yaw + 180f, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.FrontView;
                break;
            case PlayerCar_Script.eCameraAngles.FrontView:
                cSliderValue = 13f;
                place.Position = p + 12f * f + cSliderValue * u;
                place.EulerAngles = new Vector3(40f, yaw + 90f, 0f);
                cameraCurrentView = PlayerCar_Script.eCameraAngles.SmoothFollow;
                break;
            case PlayerCar_Script.eCameraAngles.SmoothFollow:
                if (follow is not null) follow.Enabled = true;
                if (lens is not null) lens.Enabled = false;
                cameraCurrentView = PlayerCar_Script.eCameraAngles.Normal;
                return;
            default:
                return; // SteeringView: nothing besides the disabling
        }
        if (lens is not null) lens.Enabled = true;
    }

    /// <summary>Prepares the start of the view cycle for the current mode and level.</summary>
    public void adJustCameraView()
    {
        var cam = _car.Owner.FindChild(SceneNames.LevelCamera);
        var car = _car.Placement;
        string mode = AppManager.getParkMode();
        int level = AppManager.CurrentLevel;
        if ((mode == LevelCatalog.Cones && SmoothFollow.IsConesTopViewLevel(level)) || (mode == LevelCatalog.Blocks && SmoothFollow.IsBlocksTopViewLevel(level)))
        {
            cam?.Placement.SetPositionAndRotation(car.Position, car.Rotation);
            cameraCurrentView = PlayerCar_Script.eCameraAngles.TopView;
        }
        else if (mode == LevelCatalog.Cars && level == 31)
        {
            if (cam is not null)
            {
                cam.Placement.SetPositionAndRotation(car.Position, car.Rotation);
                cam.Placement.Position = car.Position - 9f * car.Forward + 4f * car.Up;
                cam.Placement.EulerAngles = new Vector3(9f, cam.Placement.EulerAngles.Y, 0f);
            }
            cameraCurrentView = PlayerCar_Script.eCameraAngles.Diagnol;
        }
        else cameraCurrentView = PlayerCar_Script.eCameraAngles.Normal;
    }
}
