using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The level camera (the object named "Camera"): circles the parking area while the level intro
/// shows, then follows the car in one of eight views (SmoothFollow.Views.cs). It composes the
/// level staging (<see cref="Staging"/>), the intro screen (<see cref="Intro"/>) and the HUD's
/// camera controls (<see cref="Controls"/>), each a class of its own.
/// </summary>
public sealed partial class SmoothFollow : Behavior, ICopyAware
{
    public SmoothFollow()
    {
        Staging = new LevelStaging(this);
        Intro = new LevelIntro(this);
        Controls = new CameraControls(this);
    }

    public LevelStaging Staging { get; private set; }
    public LevelIntro Intro { get; private set; }
    public CameraControls Controls { get; private set; }

    /// <summary>The staged level number; 1 before any staging (the running game's <see cref="AttemptState.StagedLevel"/>).</summary>
    public static int level { get => RunningGame.Current.Attempt.StagedLevel; set => RunningGame.Current.Attempt.StagedLevel = value; }

    /// <summary>The car to follow, set by the staging.</summary>
    public SceneObject? target;
    /// <summary>Length of the camera's offset from the car before its height is replaced.</summary>
    public float distance = 9.5f;
    /// <summary>Camera height above the car.</summary>
    public float height = 5.75f;
    /// <summary>Speed of height changes, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Speed of angle changes, per second.</summary>
    public float rotationDamping = 400f;
    /// <summary>The view's pitch target, degrees.</summary>
    public float wantedRotationAngle_x = 40f;
    public float wantedRotationAngle_y;
    public float wantedHeight;
    /// <summary>The point the intro camera circles.</summary>
    public SceneObject? ParkingCenter;

    /// <summary>Speed along the camera's own right axis while circling during the intro, units per second.</summary>
    private const float CircleSpeed = 4f;

    /// <summary>
    /// True (the mode scenes): the camera stages the level when it starts. False: the scene places
    /// the car, sets <see cref="target"/> and starts the drive itself (the test track, tests).
    /// </summary>
    public bool StagesLevel = true;

    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        Controls.LayoutCameraControls();
        if (StagesLevel) Staging.StageCurrentLevel();
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            if (AppManager.IS_Trailer_Playing) Intro.DrawIntro(gui);
            else if (AppManager.GState == GameState.Play) Controls.DrawCameraControls(gui);
        }
        catch (Exception e) when (HudLook.IsEngineError(e))
        {
        }
    }

    /// <summary>A copied camera gets its own staging, intro and controls.</summary>
    void ICopyAware.RemapAfterCopy(CopyLookup lookup)
    {
        Staging = Staging.CopyFor(this);
        Intro = Intro.CopyFor(this);
        Controls = Controls.CopyFor(this);
    }

    protected override void LateStep()
    {
        float dt = Runtime.Clock.FrameTime;
        if (AppManager.IS_Trailer_Playing)
        {
            Placement.Translate(new Vector3(CircleSpeed * dt, 0f, 0f), RelativeTo.Own);
            if (ParkingCenter is not null) Placement.LookAt(ParkingCenter.Placement.Position);
            return;
        }
        if (target is null || target.IsDestroyed) return;
        Follow(dt);
    }

    private void Follow(float dt)
    {
        var car = target!.Placement;
        wantedRotationAngle_y = car.EulerAngles.Y;
        wantedHeight = car.Position.Y + height;

        var own = Placement.EulerAngles;
        float yaw = Angles.LerpAngle(own.Y, wantedRotationAngle_y, rotationDamping * dt);
        float h = Angles.Lerp(Placement.Position.Y, wantedHeight, heightDamping * dt);
        float lerpedPitch = Angles.LerpAngle(own.X, wantedRotationAngle_x, rotationDamping * dt);

        float pitch, yawUsed, length;
        bool lookAtOrigin = false;
        switch (cameraCurrentView)
        {
            case eCameraAngles.Normal: pitch = 0f; yawUsed = yaw; length = distance; lookAtOrigin = true; break;
            case eCameraAngles.Diagnol: pitch = lerpedPitch; yawUsed = yaw; length = distance; break;
            case eCameraAngles.TopView: pitch = 0f; yawUsed = yaw; length = 1f; break;
            case eCameraAngles.FrontView: pitch = lerpedPitch; yawUsed = yaw; length = distance; break;
            case eCameraAngles.LeftView: pitch = lerpedPitch; yawUsed = yaw - 45f; length = distance; break;
            case eCameraAngles.LeftExtreme: pitch = lerpedPitch; yawUsed = yaw - 90f; length = distance; break;
            case eCameraAngles.RightView: pitch = lerpedPitch; yawUsed = yaw + 90f; length = distance; break;
            case eCameraAngles.RightExtreme: pitch = lerpedPitch; yawUsed = yaw + 50f; length = distance; break;
            default: return; // SmoothFollow: nothing is done
        }

        var pos = car.Position - Direction(pitch, yawUsed) * length;
        pos.Y = h;
        Placement.Position = pos;
        if (lookAtOrigin) Placement.LookAt(car.Position);
        else if (target.GetComponent<RigidBody>() is { } body) Placement.LookAt(body.WorldCenterOfMass);
    }

    /// <summary>The forward direction (0, 0, 1) turned by pitch and yaw in degrees: (cos p · sin a, −sin p, cos p · cos a).</summary>
    public static Vector3 Direction(float pitch, float yaw)
    {
        float p = pitch * Angles.Deg2Rad, a = yaw * Angles.Deg2Rad;
        return new Vector3(MathF.Cos(p) * MathF.Sin(a), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(a));
    }
}
