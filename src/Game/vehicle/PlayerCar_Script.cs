using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The player's car controller: the rules of one parking attempt (clock, completion, failure,
/// time over), the drivetrain, the driving HUD, the per-finger touch tracking and the car's own
/// camera views. It starts when the level's play button first enables it. The concerns live in
/// the partial files next to this one; this one holds the shared state and the level start.
/// </summary>
public sealed partial class PlayerCar_Script : Behavior, ICopyAware
{
    // ---- control input, class-wide names over the running game's DrivingControls: written by the touch controls, read by the drivetrain and HUD ----

    private static DrivingControls C => RunningGame.Current.Controls;

    /// <summary>Steering value; the front wheels steer <c>xAxis</c> × 8 degrees, positive to the right.</summary>
    public static float xAxis { get => C.xAxis; set => C.xAxis = value; }
    /// <summary>Throttle: −0.35 while the accelerator is held in the forward gear, 1.0 in reverse, 0 released.</summary>
    public static float simplevaue { get => C.simplevaue; set => C.simplevaue = value; }
    /// <summary>Brake torque per wheel: 80 while the brake is held, else 0.</summary>
    public static float brakevaue { get => C.brakevaue; set => C.brakevaue = value; }
    public static bool ForwardButtonPressed { get => C.ForwardButtonPressed; set => C.ForwardButtonPressed = value; }
    public static bool BrakeButtonPressed { get => C.BrakeButtonPressed; set => C.BrakeButtonPressed = value; }
    /// <summary>True = the forward gear, false = reverse.</summary>
    public static bool isParkingGear { get => C.isParkingGear; set => C.isParkingGear = value; }
    public static Rect btnForwardRect { get => C.btnForwardRect; set => C.btnForwardRect = value; }
    public static Rect btnBrakeRect { get => C.btnBrakeRect; set => C.btnBrakeRect = value; }
    public static Rect tglbtnParkingRect { get => C.tglbtnParkingRect; set => C.tglbtnParkingRect = value; }

    // ---- scene data, set on the car object ----

    /// <summary>At least four wheels: 0 and 1 the steered front pair, 2 and 3 the rear pair.</summary>
    public Wheel[] CarWheels = Array.Empty<Wheel>();
    /// <summary>One ratio per gear; at least one.</summary>
    public float[] GearRatio = { 1f };
    /// <summary>Index of the engaged gear into <see cref="GearRatio"/>.</summary>
    public int CurrentGear;

    // ---- attempt state ----

    public AdController? mAdController;
    public GPS_Manager? _GpsManager;
    public PhysicsEngine? Car_Phsyics;
    public bool is_death_add_shown;
    public SceneObject? TmLeftIndicator;
    public SceneObject? TmRightIndicator;

    // Parts of the car found at start.
    private RigidBody? _body;
    private AudioPlayer? _engineSound;
    private TouchSteering? _steering;
    private MeshRenderer? _leftLight;
    private MeshRenderer? _rightLight;

    /// <summary>Set when the level start has run; the touch controls and HUD rectangles are laid out from then on.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>
    /// Level start: resets the control values, creates the ad controller, tuning and game-services
    /// hook, finds the lights, reads the time limit and tunes the car; the HUD lays itself out in
    /// between (see PlayerCar_Script.Hud.cs).
    /// </summary>
    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        _body = GetComponent<RigidBody>();
        _engineSound = GetComponent<AudioPlayer>();
        _steering = GetComponent<TouchSteering>();

        mAdController ??= new AdController(Runtime.Services.Ads, Runtime.Log);

        isParkingGear = true;
        ForwardButtonPressed = false;
        BrakeButtonPressed = false;
        simplevaue = 0f;
        brakevaue = 0f;
        level_completed_add_shown = false;
        is_death_add_shown = false;
        IsBrakePressed = true;

        Car_Phsyics = new PhysicsEngine();
        _GpsManager = new GPS_Manager();

        TmLeftIndicator = Owner.FindChild("LeftIndicator");
        TmRightIndicator = Owner.FindChild("RightIndicator");
        _leftLight = TmLeftIndicator?.GetComponent<MeshRenderer>();
        _rightLight = TmRightIndicator?.GetComponent<MeshRenderer>();

        SetUpHud();

        LevelTimer = (int)LevelTimeLimit();

        if (Owner.Name == "Lingo(Clone)" && _body is not null)
            _body.CenterOfMass = new Vector3(_body.CenterOfMass.X, -0.8f, _body.CenterOfMass.Z);

        Car_Phsyics.AdjustWCFriction(ref CarWheels, ref EngineTorque, ref MinEngineRPM, ref MaxEngineRPM, ref sSliderValue,
            Runtime.Scenes.ActiveName, Runtime.Log);
        last_friction_value = sSliderValue;
        EngineTorqueMin = EngineTorque - 1000f;
        EngineTorqueMax = EngineTorque + 1000f;
        Last_Engine_Torque = EngineTorque;
        IsSetUp = true;
    }

    /// <summary>The time limit of <see cref="AppManager.CurrentLevel"/> for the current park mode ("Cones" for an unknown mode).</summary>
    public static float LevelTimeLimit()
    {
        string mode = AppManager.getParkMode();
        int level = AppManager.CurrentLevel;
        if (mode == LevelCatalog.Blocks) return AppManager.getBlockLevelTimer(level);
        if (mode == LevelCatalog.Cars) return AppManager.getCarsLevelTimer(level);
        if (mode == LevelCatalog.Plaza) return AppManager.getPlazaLevelTimer(level);
        return AppManager.getConesLevelTimer(level);
    }

    /// <summary>Copies get their own wheels, lights and finger bookkeeping, not the template's.</summary>
    public void RemapAfterCopy(CopyLookup lookup)
    {
        var wheels = new Wheel[CarWheels.Length];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = lookup.Map(CarWheels[i]);
        CarWheels = wheels;
        GearRatio = (float[])GearRatio.Clone();
        TmLeftIndicator = lookup.MapOrNull(TmLeftIndicator);
        TmRightIndicator = lookup.MapOrNull(TmRightIndicator);
        trackers = new List<TouchTracker>();
        trackerLookup = new Dictionary<int, TouchTracker?>();
        _ending = new List<TouchTracker>();
        mAdController = null;
        IsSetUp = false;
    }

}
