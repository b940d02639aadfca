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
    // A brake tap made while the brake waited for the throttle to come off.
    private bool _brakeTapWaiting;
    private bool _playingLastFrame;

    protected override void Start()
    {
        _car = GetComponent<PlayerCar_Script>();
        _steering = GetComponent<TouchSteering>();
    }

    protected override void Step()
    {
        var input = Runtime.Input;
        var accelerate = input.Action("accelerate");
        Hold(ref _accelFinger, accelerate.Held, accelerate.Presses, PlayerCar_Script.btnForwardRect);
        // The drivetrain freezes the motor torque while the brake is on, so a brake that comes on
        // before the lifted accelerator has reached the wheels would brake against the engine.
        // Going from one key to the other, the brake finger waits until the throttle is off (a
        // brake tap meanwhile is kept and made then); with both keys held it goes down at once,
        // as two fingers would.
        var brakeAction = input.Action("brake");
        bool brake = brakeAction.Held;
        int brakePresses = brakeAction.Presses;
        if (brakePresses > 0 && !brake) _brakeTapWaiting = true;
        bool waitForThrottle = _brakeFinger == NoFinger && !accelerate.Held && PlayerCar_Script.simplevaue != 0f && _throttleFromUs;
        if (waitForThrottle)
        {
            brake = false;
            brakePresses = 0;
        }
        else if (_brakeTapWaiting)
        {
            _brakeTapWaiting = false;
            if (brakePresses == 0 && !brake) brakePresses = 1;
        }
        Hold(ref _brakeFinger, brake, brakePresses, PlayerCar_Script.btnBrakeRect);
        if (_accelFinger != NoFinger) _throttleFromUs = true;
        else if (PlayerCar_Script.simplevaue == 0f) _throttleFromUs = false;
        var gear = input.Action("gear");
        for (int i = 0; i < gear.Presses; i++) Tap(PlayerCar_Script.tglbtnParkingRect);
        // Pause only from play that was already running last frame: the key that resumed the game
        // in this frame (the dialog takes it) must not pause it again through the button.
        bool playing = AppManager.GState == GameState.Play;
        if (input.Action("pause").Pressed && playing && _playingLastFrame && _car is { IsSetUp: true }) Tap(_car.Hud.pauseRect);
        _playingLastFrame = playing;
        if (input.Action("camera").Pressed && Scene.FindActive("Camera")?.GetComponent<SmoothFollow>() is { IsLive: true } follow)
            Tap(follow.Controls.CameraRect);
    }

    protected override void OnEnabledChanged(bool enabled)
    {
        if (!enabled) ReleaseAll();
    }

    /// <summary>
    /// Holds a finger on a control while the action is held. Every press since the last frame is
    /// a finger of its own: a press and release between two frames is a tap, a release and press
    /// again lifts the old finger and puts a new one down.
    /// </summary>
    private void Hold(ref int finger, bool held, int presses, Rect control)
    {
        if (control.Width <= 0f) presses = 0;
        for (int i = 0; i < presses; i++)
        {
            if (finger != NoFinger) Runtime.Input.ReleaseFinger(finger);
            finger = Runtime.Input.PressFinger(control.Center);
        }
        if (!held && finger != NoFinger)
        {
            Runtime.Input.ReleaseFinger(finger);
            finger = NoFinger;
        }
        else if (held && finger == NoFinger && control.Width > 0f) finger = Runtime.Input.PressFinger(control.Center);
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
