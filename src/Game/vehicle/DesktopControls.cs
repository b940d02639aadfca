using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Keyboard and gamepad on the touch controls: turns the named actions of the desktop bindings
/// into virtual fingers on the on-screen pedals, gear toggle, steering wheel, pause and camera
/// buttons, so every control goes through the same touch path as a finger and the HUD shows
/// what is pressed. "accelerate" and "brake" hold a finger on their pedal; "gear", "pause" and
/// "camera" tap their button; "steer" (−1 to 1) grabs the wheel and turns it towards
/// value × the wheel's maximum angle, and lets it spring back when the value returns to 0.
/// </summary>
public sealed class DesktopControls : Behavior
{
    /// <summary>Below this steering value the wheel is let go.</summary>
    public float SteerDeadZone = 0.05f;
    /// <summary>How fast the finger turns the wheel, degrees per second.</summary>
    public float TurnSpeed = 900f;
    /// <summary>Where the steering finger rests, as a fraction of the wheel's radius.</summary>
    public float GripRadius = 0.38f;

    private const int NoFinger = -1;
    // The steering finger stays on one side of the wheel's centre, away from the vertical through
    // it: the wheel measures the finger's angle from straight up without a sign, so motion across
    // that line would turn it the wrong way.
    private const float MinFingerAngle = 5f, MaxFingerAngle = 175f;
    private const float MaxTurnPerFrame = 60f;

    private PlayerCar_Script? _car;
    private TouchSteering? _steering;
    private int _accelFinger = NoFinger, _brakeFinger = NoFinger, _steerFinger = NoFinger;
    // Our accelerator finger is down, or was lifted and its throttle has not yet been cleared.
    private bool _throttleFromUs;
    // The steering finger: its side of the wheel, its angle from straight up (degrees), and the
    // frame it was last lifted in.
    private bool _rightSide;
    private float _fingerAngle;
    private long _releasedFrame = long.MinValue / 2;

    protected override void Start()
    {
        _car = GetComponent<PlayerCar_Script>();
        _steering = GetComponent<TouchSteering>();
    }

    protected override void Step()
    {
        var input = Runtime.Input;
        bool accelerate = input.Action("accelerate").Held;
        Hold(ref _accelFinger, accelerate, PlayerCar_Script.btnForwardRect);
        // The drivetrain freezes the motor torque while the brake is on, so a brake that comes on
        // before the lifted accelerator has reached the wheels would brake against the engine.
        // Going from one key to the other, the brake finger waits until the throttle is off; with
        // both keys held it goes down at once, as two fingers would.
        bool brake = input.Action("brake").Held;
        if (brake && _brakeFinger == NoFinger && !accelerate && PlayerCar_Script.simplevaue != 0f && _throttleFromUs)
            brake = false;
        Hold(ref _brakeFinger, brake, PlayerCar_Script.btnBrakeRect);
        if (_accelFinger != NoFinger) _throttleFromUs = true;
        else if (PlayerCar_Script.simplevaue == 0f) _throttleFromUs = false;
        if (input.Action("gear").Pressed) Tap(PlayerCar_Script.tglbtnParkingRect);
        if (input.Action("pause").Pressed && _car is { IsSetUp: true }) Tap(_car.pauseRect);
        if (input.Action("camera").Pressed && Scene.FindActive("Camera")?.GetComponent<SmoothFollow>() is { IsLive: true } follow)
            Tap(follow.CameraRect);
    }

    protected override void OnEnabledChanged(bool enabled)
    {
        if (!enabled) ReleaseAll();
    }

    /// <summary>Holds a finger on a control while the action is held.</summary>
    private void Hold(ref int finger, bool held, Rect control)
    {
        if (held && finger == NoFinger && control.Width > 0f) finger = Runtime.Input.PressFinger(control.Center);
        else if (!held && finger != NoFinger)
        {
            Runtime.Input.ReleaseFinger(finger);
            finger = NoFinger;
        }
    }

    /// <summary>A finger that comes down on the control and is lifted at once: seen as Began, then Ended.</summary>
    private void Tap(Rect control)
    {
        if (control.Width <= 0f) return;
        int id = Runtime.Input.PressFinger(control.Center);
        Runtime.Input.ReleaseFinger(id);
    }

    /// <summary>
    /// Steering runs after every per-frame step, so the wheel has already taken this frame's
    /// touches and its angle is exact: the finger is moved by what is still missing.
    /// </summary>
    protected override void LateStep()
    {
        var steer = Runtime.Input.Action("steer");
        var wheel = _steering;
        bool want = wheel is { IsLive: true } && TouchSteering.wheelPosition.Width > 0f &&
                    steer.Held && MathF.Abs(steer.Value) >= SteerDeadZone;
        long frame = Runtime.Clock.FrameCount;
        if (!want)
        {
            if (_steerFinger != NoFinger) LetGo(frame);
            return;
        }
        float angle = wheel!.GetAngle();
        float target = Math.Clamp(-steer.Value, -1f, 1f) * wheel.maximumAngle;
        float need = target - angle;
        if (_steerFinger == NoFinger)
        {
            // A finger lifted in this pass reaches the wheel next frame; the new one may come down after that.
            if (frame <= _releasedFrame) return;
            _rightSide = need < 0f || (need == 0f && target < 0f);
            _fingerAngle = MinFingerAngle;
            _steerFinger = Runtime.Input.PressFinger(FingerPoint(_rightSide, _fingerAngle));
            return;
        }
        if (!TouchSteering.wheelBeingHeld || wheel.touchId != _steerFinger) return; // not grabbed (yet)
        if (MathF.Abs(need) < 0.01f) return;

        // On the right of the centre the wheel turns against the finger's angle, on the left with it.
        float wanted = _rightSide ? -need : need;
        float step = MathF.Min(TurnSpeed * Runtime.Clock.FrameTime, MaxTurnPerFrame);
        float move = Math.Clamp(wanted, -step, step);
        float next = Math.Clamp(_fingerAngle + move, MinFingerAngle, MaxFingerAngle);
        bool atEnd = next != _fingerAngle + move;
        _fingerAngle = next;
        Runtime.Input.MoveFinger(_steerFinger, FingerPoint(_rightSide, _fingerAngle));
        if (atEnd) LetGo(frame); // hand over hand: grab again from the top next time
    }

    private void LetGo(long frame)
    {
        Runtime.Input.ReleaseFinger(_steerFinger);
        _steerFinger = NoFinger;
        _releasedFrame = frame;
    }

    /// <summary>GUI point of a finger on the wheel, on one side of its centre, at an angle from straight up.</summary>
    private Vector2 FingerPoint(bool rightSide, float angleDegrees)
    {
        var wheel = TouchSteering.wheelPosition;
        float r = wheel.Width * 0.5f * GripRadius;
        float a = angleDegrees * Angles.Deg2Rad;
        return wheel.Center + new Vector2((rightSide ? 1f : -1f) * MathF.Sin(a) * r, -MathF.Cos(a) * r);
    }

    private void ReleaseAll()
    {
        var input = Runtime.Input;
        if (_accelFinger != NoFinger) input.ReleaseFinger(_accelFinger);
        if (_brakeFinger != NoFinger) input.ReleaseFinger(_brakeFinger);
        if (_steerFinger != NoFinger) input.ReleaseFinger(_steerFinger);
        _accelFinger = _brakeFinger = _steerFinger = NoFinger;
    }
}
