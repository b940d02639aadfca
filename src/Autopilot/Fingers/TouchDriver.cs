using System.Numerics;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Fingers;

/// <summary>
/// Works the car's on-screen controls the way a player's fingers do: a finger held on the
/// accelerator or the brake, taps on the gear toggle, and a finger that grabs the steering wheel
/// and turns it. It reads what the controls show (the wheel's angle, the gear, the throttle value)
/// but never writes the game's control values or the car's physics. Call <see cref="Update"/>
/// once per frame, before the frame runs; what it presses reaches the game in that frame or the next.
/// </summary>
public sealed class TouchDriver
{
    private const int None = -1;

    /// <summary>Where the wheel finger rests, as a fraction of the wheel rectangle's width from its centre (outside the wheel's 20 px dead centre).</summary>
    public const float GripRadius = 0.35f;
    /// <summary>Largest turn of the wheel finger per update, degrees; well below the half turn the wheel's unsigned angle rule cannot tell apart.</summary>
    public const float MaxFingerStep = 30f;
    /// <summary>Wheel angle error left alone, degrees (0.01 of a steering unit, 0.08 degrees at the tyres).</summary>
    public const float WheelTolerance = 1f;
    /// <summary>Updates to wait after a gear tap before another tap may follow, so one tap is never taken for two.</summary>
    public const int GearCooldown = 6;

    private readonly Runtime _runtime;
    private int _throttleFinger = None, _brakeFinger = None, _wheelFinger = None, _gearFinger = None;
    private int _gearCooldown;
    private bool _wantThrottle, _wantBrake, _wantForward = true, _wantWheel;
    private float _wantXAxis;
    // The wheel finger: the angle it was last sent to, clockwise from straight up around the wheel's
    // centre, unwrapped (it may pass 360 as the finger circles).
    private float _fingerCw;

    public TouchDriver(Runtime runtime) => _runtime = runtime;

    /// <summary>What the game's controls show, read-only.</summary>
    public IDrivingControlsView Controls => RunningGame.Of(_runtime).Controls;

    /// <summary>Fingers put down so far (each is a touch the game sees begin).</summary>
    public int Presses { get; private set; }

    /// <summary>Taps on the gear toggle so far.</summary>
    public int GearTaps { get; private set; }

    /// <summary>Whether a finger is on the accelerator, the brake, the wheel.</summary>
    public bool ThrottleDown => _throttleFinger != None;
    public bool BrakeDown => _brakeFinger != None;
    public bool WheelHeld => _wheelFinger != None;

    /// <summary>Hold the accelerator (true) or lift it.</summary>
    public void Throttle(bool on) => _wantThrottle = on;

    /// <summary>Hold the brake (true) or lift it. The brake goes down only once the throttle has left the wheels: the drivetrain freezes the motor torque while braking.</summary>
    public void Brake(bool on) => _wantBrake = on;

    /// <summary>The gear wanted: true forward, false reverse. The toggle is tapped until the controls show it.</summary>
    public void Gear(bool forward) => _wantForward = forward;

    /// <summary>The steering value wanted, −5 (full left) to 5 (full right); the wheel finger turns the wheel until it shows it.</summary>
    public void Steer(float xAxis)
    {
        _wantXAxis = Math.Clamp(xAxis, -5f, 5f);
        _wantWheel = true;
    }

    /// <summary>Whether the wheel shows (within <paramref name="tolerance"/> degrees) the steering value asked for.</summary>
    public bool SteeringSettled(TouchSteering? steering, float tolerance = 40f) =>
        steering is not null && MathF.Abs(steering.GetAngle() - Math.Clamp(WheelAngleFor(_wantXAxis), -steering.maximumAngle, steering.maximumAngle)) <= tolerance;

    /// <summary>Lets go of the wheel; it springs back to the centre by itself.</summary>
    public void LetGoOfWheel() => _wantWheel = false;

    /// <summary>Lifts every finger and forgets what was wanted.</summary>
    public void ReleaseAll()
    {
        Lift(ref _throttleFinger);
        Lift(ref _brakeFinger);
        Lift(ref _wheelFinger);
        Lift(ref _gearFinger);
        _wantThrottle = _wantBrake = _wantWheel = false;
    }

    /// <summary>The wheel angle (degrees, negative clockwise) that shows a steering value: xAxis = angle × −0.01.</summary>
    public static float WheelAngleFor(float xAxis) => -xAxis * 100f;

    /// <summary>Moves the fingers for this frame: pedals, gear toggle, wheel.</summary>
    public void Update(PlayerCar_Script? controller, TouchSteering? steering)
    {
        bool laidOut = controller is { IsSetUp: true } && Controls.AcceleratorRect.Width > 0f;
        if (!laidOut)
        {
            ReleaseAll();
            return;
        }
        UpdateGear();
        UpdatePedals(controller!);
        UpdateWheel(steering);
    }

    private void UpdateGear()
    {
        if (_gearFinger != None)
        {
            Lift(ref _gearFinger); // a tap: down in one frame, up in the next
            return;
        }
        if (_gearCooldown > 0)
        {
            _gearCooldown--;
            return;
        }
        if (Controls.ForwardGear == _wantForward) return;
        _gearFinger = Press(Controls.GearToggleRect.Center);
        _gearCooldown = GearCooldown;
        GearTaps++;
    }

    /// <summary>The larger motor torque of the two front (always driven) wheels, N·m.</summary>
    private static float FrontTorque(PlayerCar_Script controller) =>
        controller.CarWheels.Length >= 2 ? MathF.Max(MathF.Abs(controller.CarWheels[0].MotorTorque), MathF.Abs(controller.CarWheels[1].MotorTorque)) : 0f;

    private void UpdatePedals(PlayerCar_Script controller)
    {
        if (_wantBrake)
        {
            Lift(ref _throttleFinger);
            // The drivetrain leaves the motor torque as it is while the brake is on, so the brake
            // goes down only once the throttle value is cleared and a step without the brake has
            // taken the torque off the driven wheels. Should a torque still be found under the
            // brake (fingers that met in one step), the brake comes up for a step to clear it.
            bool torqueOff = Controls.Throttle == 0f && FrontTorque(controller) == 0f;
            if (_brakeFinger == None && torqueOff) _brakeFinger = Press(Controls.BrakeRect.Center);
            else if (_brakeFinger != None && FrontTorque(controller) != 0f && Controls.Brake != 0f) Lift(ref _brakeFinger);
            return;
        }
        Lift(ref _brakeFinger);
        if (_wantThrottle && _throttleFinger == None)
            _throttleFinger = Press(Controls.AcceleratorRect.Center);
        else if (!_wantThrottle) Lift(ref _throttleFinger);
    }

    private void UpdateWheel(TouchSteering? steering)
    {
        if (steering is null || !steering.Enabled || Controls.WheelRect.Width <= 0f)
        {
            Lift(ref _wheelFinger);
            return;
        }
        if (!_wantWheel)
        {
            Lift(ref _wheelFinger);
            return;
        }
        var input = _runtime.Input;
        if (_wheelFinger != None && !input.IsFingerDown(_wheelFinger)) _wheelFinger = None;
        if (_wheelFinger == None)
        {
            // Grab the wheel at the top; the wheel measures later motion from where it was grabbed.
            _fingerCw = 0f;
            _wheelFinger = Press(OnWheel(_fingerCw));
            return;
        }
        if (!Controls.WheelHeld || steering.touchId != _wheelFinger) return; // not grabbed yet

        // What the wheel has not yet seen of the finger's motion still turns it: clockwise motion
        // lowers the angle by as much.
        float seenCw = ClockwiseFromUp(Controls.WheelFinger - Controls.WheelCenter);
        float pending = Angles.DeltaAngle(seenCw, Angles.Wrap360(_fingerCw));
        float expected = steering.GetAngle() - pending;
        float target = Math.Clamp(WheelAngleFor(_wantXAxis), -steering.maximumAngle, steering.maximumAngle);
        float error = target - expected;
        if (MathF.Abs(error) <= WheelTolerance) return;
        _fingerCw += Math.Clamp(-error, -MaxFingerStep, MaxFingerStep);
        if (_fingerCw > 3600f || _fingerCw < -3600f) _fingerCw = Angles.Wrap360(_fingerCw);
        input.MoveFinger(_wheelFinger, OnWheel(_fingerCw));
    }

    /// <summary>The GUI point on the grip circle of the wheel at an angle clockwise from straight up.</summary>
    private Vector2 OnWheel(float cwDegrees)
    {
        var wheel = Controls.WheelRect;
        float r = wheel.Width * GripRadius;
        float a = cwDegrees * Angles.Deg2Rad;
        return wheel.Center + new Vector2(r * MathF.Sin(a), -r * MathF.Cos(a)); // GUI y grows downwards
    }

    /// <summary>Angle of a vector in touch coordinates (y up), clockwise from straight up, 0 to 360.</summary>
    public static float ClockwiseFromUp(Vector2 v) => Angles.Wrap360(MathF.Atan2(v.X, v.Y) * Angles.Rad2Deg);

    private int Press(Vector2 gui)
    {
        Presses++;
        return _runtime.Input.PressFinger(gui);
    }

    private void Lift(ref int finger)
    {
        if (finger != None) _runtime.Input.ReleaseFinger(finger);
        finger = None;
    }
}
