using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The car's drivetrain, run in every fixed step of play: engine speed from the front wheels,
/// gear search, engine pitch, brake or motor torque, drag, ramp grip with all-wheel drive,
/// steering, the wheel meshes, and the brake and indicator lights. Part of the car controller
/// (<see cref="PlayerCar_Script.Drivetrain"/>), whose wheels and gears it drives.
/// </summary>
public sealed class Drivetrain
{
    private PlayerCar_Script _car;

    internal Drivetrain(PlayerCar_Script car) => _car = car;

    /// <summary>Torque per unit of gear ratio and throttle, N·m; set per car at level start.</summary>
    public float EngineTorque = 50f;
    /// <summary>Shift thresholds, engine rpm; set per car at level start.</summary>
    public float MaxEngineRPM = 300f;
    public float MinEngineRPM = 100f;
    public float EngineRPM;
    public int AppropriateGear;
    /// <summary>The speed slider's bounds and its last value.</summary>
    public float EngineTorqueMin, EngineTorqueMax, Last_Engine_Torque;
    /// <summary>Extremum slip of the tyres' forward friction: 0.4 on level ground, 1.0 on a ramp (and all-wheel drive).</summary>
    public float sSliderValue;
    /// <summary>The slip last written to the wheels.</summary>
    public float last_friction_value;
    public FrictionCurve frictionCurve;
    /// <summary>Brake torque may still be on the wheels and must be cleared when braking ends.</summary>
    public bool IsBrakePressed;
    /// <summary>The body's orientation read in this step, degrees 0 to 360; x is the pitch.</summary>
    public Vector3 Car_EulerAngles;
    /// <summary>Reference of the indicator blinking, seconds of game time.</summary>
    public float blink_timer;

    /// <summary>The per-car tuning of the level start.</summary>
    public PhysicsEngine? Car_Phsyics;
    /// <summary>The indicator lights, children of the car found at level start.</summary>
    public SceneObject? TmLeftIndicator, TmRightIndicator;

    /// <summary>Brake lights of the "Aventador".</summary>
    public static readonly Rgba AventadorBrakeColor = new(0f, 1f, 1f, 1f);
    /// <summary>Brake lights of every other car.</summary>
    public static readonly Rgba BrakeColor = new(1f, 0f, 0f, 1f);
    /// <summary>Indicator yellow.</summary>
    public static readonly Rgba IndicatorColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    private MeshRenderer? _leftLight, _rightLight;

    private Wheel[] CarWheels => _car.CarWheels;

    /// <summary>A copy for a copied car: its own state, the same tuning values.</summary>
    internal Drivetrain CopyFor(PlayerCar_Script car, CopyLookup lookup)
    {
        var d = (Drivetrain)MemberwiseClone();
        d._car = car;
        d.TmLeftIndicator = lookup.MapOrNull(TmLeftIndicator);
        d.TmRightIndicator = lookup.MapOrNull(TmRightIndicator);
        d._leftLight = d._rightLight = null;
        return d;
    }

    /// <summary>Level start: finds the lights and tunes the car for the mode and level (see <see cref="PhysicsEngine"/>).</summary>
    internal void SetUp()
    {
        Car_Phsyics = new PhysicsEngine();
        TmLeftIndicator = _car.Owner.FindChild("LeftIndicator");
        TmRightIndicator = _car.Owner.FindChild("RightIndicator");
        _leftLight = TmLeftIndicator?.GetComponent<MeshRenderer>();
        _rightLight = TmRightIndicator?.GetComponent<MeshRenderer>();
        IsBrakePressed = true;
    }

    /// <summary>The tuning of the level start, after the HUD is laid out.</summary>
    internal void Tune(RigidBody? body)
    {
        if (_car.Owner.Name == "Lingo(Clone)" && body is not null)
            body.CenterOfMass = new Vector3(body.CenterOfMass.X, -0.8f, body.CenterOfMass.Z);
        var wheels = _car.CarWheels;
        Car_Phsyics!.AdjustWCFriction(ref wheels, ref EngineTorque, ref MinEngineRPM, ref MaxEngineRPM, ref sSliderValue,
            _car.Runtime.Scenes.ActiveName, _car.Runtime.Log);
        _car.CarWheels = wheels;
        last_friction_value = sSliderValue;
        EngineTorqueMin = EngineTorque - 1000f;
        EngineTorqueMax = EngineTorque + 1000f;
        Last_Engine_Torque = EngineTorque;
    }

    /// <summary>
    /// One fixed step; the body freezes (kinematic) whenever the attempt is not in play. False when
    /// there was nothing to drive (not in play, or fewer than four wheels).
    /// </summary>
    internal bool FixedStep(RigidBody? body, AudioPlayer? engineSound)
    {
        if (AppManager.GState != GameState.Play)
        {
            if (body is not null && !body.IsKinematic) body.IsKinematic = true;
            return false;
        }
        if (body is not null && body.IsKinematic) body.IsKinematic = false;
        Car_EulerAngles = _car.Placement.EulerAngles;
        if (CarWheels.Length < 4) return false; // not a drivable car: no wheels to drive

        sSliderValue = RampSlip(_car.Runtime.Scenes.ActiveName, AppManager.CurrentLevel, Car_EulerAngles.X);
        if (sSliderValue != last_friction_value) setSpeedFriction();

        EngineRPM = (CarWheels[0].Rpm + CarWheels[1].Rpm) * 0.5f * _car.GearRatio[_car.CurrentGear];
        try
        {
            ShiftGears();
        }
        catch (Exception e)
        {
            _car.Runtime.Log.Write(e.ToString());
        }

        if (engineSound is not null)
        {
            // Capped before it reaches the player, so the sound device never gets a pitch above 2, even for an instant.
            float pitch = MathF.Abs(EngineRPM / MaxEngineRPM) + 1f;
            engineSound.Pitch = pitch > 2f ? 2f : pitch;
        }

        float brake = PlayerCar_Script.brakevaue, throttle = PlayerCar_Script.simplevaue;
        if (brake != 0f)
        {
            for (int i = 0; i < 4; i++) CarWheels[i].BrakeTorque = brake;
            var c = AppManager.GetCarTag() == "Aventador" ? AventadorBrakeColor : BrakeColor;
            Light(_leftLight, true, c);
            Light(_rightLight, true, c);
            IsBrakePressed = true;
        }
        else
        {
            if (body is not null)
                body.Drag = throttle != 0f ? body.Velocity.Length() / 220f : body.Velocity.Length() / 30f;
            if (IsBrakePressed)
            {
                for (int i = 0; i < 4; i++) CarWheels[i].BrakeTorque = 0f;
                IsBrakePressed = false;
            }
            float torque = -(EngineTorque * _car.GearRatio[_car.CurrentGear] * throttle);
            CarWheels[0].MotorTorque = torque;
            CarWheels[1].MotorTorque = torque;
            if (sSliderValue >= 1.0f)
            {
                CarWheels[2].MotorTorque = torque;
                CarWheels[3].MotorTorque = torque;
            }
            ApplyLocalPositionToVisuals();
            Indicators(_car.Runtime.Clock.LaunchTime);
        }

        float steer = PlayerCar_Script.xAxis * 8f;
        CarWheels[0].SteerAngle = steer;
        CarWheels[1].SteerAngle = steer;
        return true;
    }

    /// <summary>
    /// Extremum slip for the ramp rule: in the levels <see cref="LevelCatalog.RampsAllowed"/> names,
    /// 1.0 while the car is pitched 5 degrees or more either way, else 0.4; 0.4 everywhere else.
    /// </summary>
    public static float RampSlip(string sceneName, int level, float pitch)
    {
        if (!LevelCatalog.RampsAllowed(sceneName, level)) return 0.4f;
        return pitch > 355f || pitch < 5f ? 0.4f : 1.0f;
    }

    /// <summary>Writes <see cref="sSliderValue"/> as the extremum slip of every wheel's forward friction.</summary>
    public void setSpeedFriction()
    {
        for (int i = 0; i < CarWheels.Length; i++)
        {
            frictionCurve = CarWheels[i].ForwardFriction;
            frictionCurve.ExtremumSlip = sSliderValue;
            CarWheels[i].ForwardFriction = frictionCurve;
        }
        last_friction_value = sSliderValue;
    }

    /// <summary>The gear search on the engine speed of this step and front-left wheel's rpm (see <see cref="ShiftedGear"/>).</summary>
    public void ShiftGears()
    {
        float wheelRpm = CarWheels[0].Rpm;
        if (EngineRPM >= MaxEngineRPM)
        {
            AppropriateGear = ShiftedGear(EngineRPM, wheelRpm, _car.GearRatio, _car.CurrentGear, float.NegativeInfinity, MaxEngineRPM);
            _car.CurrentGear = AppropriateGear;
        }
        if (EngineRPM <= MinEngineRPM)
        {
            AppropriateGear = ShiftedGear(EngineRPM, wheelRpm, _car.GearRatio, _car.CurrentGear, MinEngineRPM, float.PositiveInfinity);
            _car.CurrentGear = AppropriateGear;
        }
    }

    /// <summary>
    /// The gear search. At or above the maximum rpm: the first gear, from gear 0 up, whose ratio
    /// keeps wheel rpm × ratio below the maximum. Then, at or below the minimum (the engine speed
    /// as it was before any upshift): the first gear, from the last down, that keeps it above the
    /// minimum. When no gear qualifies the gear stays.
    /// </summary>
    public static int ShiftedGear(float engineRpm, float wheelRpm, float[] ratios, int current, float minRpm, float maxRpm)
    {
        int gear = current;
        if (engineRpm >= maxRpm)
        {
            for (int i = 0; i < ratios.Length; i++)
            {
                if (wheelRpm * ratios[i] < maxRpm)
                {
                    gear = i;
                    break;
                }
            }
        }
        if (engineRpm <= minRpm)
        {
            for (int j = ratios.Length - 1; j >= 0; j--)
            {
                if (wheelRpm * ratios[j] > minRpm)
                {
                    gear = j;
                    break;
                }
            }
        }
        return gear;
    }

    /// <summary>Puts each wheel's first child (its visible mesh) on the simulated wheel; stops at the first wheel without one.</summary>
    public void ApplyLocalPositionToVisuals()
    {
        try
        {
            for (int i = 0; i < CarWheels.Length; i++)
            {
                var children = CarWheels[i].Owner.Children;
                if (children.Count == 0) return;
                CarWheels[i].GetWorldPose(out var position, out var rotation);
                children[0].Placement.SetPositionAndRotation(position, rotation);
            }
        }
        catch (Exception)
        {
            // A wheel that cannot be read leaves the meshes where they are until the next step.
        }
    }

    /// <summary>Blinks the indicator on the side the car steers towards, one second on, one off; centred steering puts both out.</summary>
    private void Indicators(double now)
    {
        float xAxis = PlayerCar_Script.xAxis;
        if (xAxis > 0f)
        {
            Show(_leftLight, false);
            Show(_rightLight, IsOdd(Math.Round(blink_timer - now, MidpointRounding.ToEven)));
        }
        else if (xAxis < 0f)
        {
            Show(_rightLight, false);
            Show(_leftLight, IsOdd(Math.Round(blink_timer - now, MidpointRounding.ToEven)));
        }
        else
        {
            Light(_leftLight, false, IndicatorColor);
            Light(_rightLight, false, IndicatorColor);
            blink_timer = (float)(now + 60.0);
        }
    }

    private static bool IsOdd(double whole) => Math.Abs(whole % 2.0) == 1.0;

    private static void Show(MeshRenderer? light, bool on)
    {
        if (light is not null) light.Enabled = on;
    }

    /// <summary>Switches a light and sets its tint (also its glow, so the renderer shows it lit).</summary>
    private static void Light(MeshRenderer? light, bool on, Rgba color)
    {
        if (light is null) return;
        light.Enabled = on;
        if (light.MaterialCount == 0) return;
        var m = light.OwnMaterial(0);
        m.SetColor("_TintColor", color);
        m.Emission = color;
    }
}
