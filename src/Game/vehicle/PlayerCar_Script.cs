using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The player's car controller. It starts when the level's play button first enables it, and
/// composes the roles of the car, each a class of its own: the rules of the attempt
/// (<see cref="Rules"/>), the drivetrain (<see cref="Drivetrain"/>), the driving HUD
/// (<see cref="Hud"/>), the per-finger touch tracking (<see cref="Tracking"/>) and the car's own
/// camera views (<see cref="Views"/>). Its class-wide fields are the names of the running game's
/// driving controls and attempt (see <see cref="RunningGame"/>).
/// </summary>
public sealed class PlayerCar_Script : Behavior, ICopyAware
{
    // ---- control input, class-wide names over the running game's DrivingControls: written by the touch controls, read by the drivetrain and HUD ----

    private static DrivingControls C => RunningGame.Current.Controls;
    private static AttemptState A => RunningGame.Current.Attempt;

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

    // ---- the attempt, class-wide names over the running game's AttemptState ----

    /// <summary>Time limit of the attempt, whole seconds; raised by every resume after a pause.</summary>
    public static int LevelTimer { get => A.LevelTimer; set => A.LevelTimer = value; }
    /// <summary>The clock as computed by the latest clock pass, seconds.</summary>
    public static float timeLeft { get => A.timeLeft; set => A.timeLeft = value; }
    /// <summary>The completion of this attempt has been recorded (saving happens at most once per level start).</summary>
    public static bool level_completed_add_shown { get => A.level_completed_add_shown; set => A.level_completed_add_shown = value; }

    /// <summary>The views of the car's own camera cycle (see <see cref="CarViews"/>).</summary>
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

    // ---- scene data, set on the car object ----

    /// <summary>At least four wheels: 0 and 1 the steered front pair, 2 and 3 the rear pair.</summary>
    public Wheel[] CarWheels = Array.Empty<Wheel>();
    /// <summary>One ratio per gear; at least one.</summary>
    public float[] GearRatio = { 1f };
    /// <summary>Index of the engaged gear into <see cref="GearRatio"/>.</summary>
    public int CurrentGear;

    // ---- the car's roles ----

    public AttemptRules Rules { get; private set; }
    public Drivetrain Drivetrain { get; private set; }
    public DrivingHud Hud { get; private set; }
    public FingerTracking Tracking { get; private set; }
    public CarViews Views { get; private set; }

    // Parts of the car found at start.
    private RigidBody? _body;
    private AudioPlayer? _engineSound;
    private TouchSteering? _steering;

    public PlayerCar_Script()
    {
        Rules = new AttemptRules(this);
        Drivetrain = new Drivetrain(this);
        Hud = new DrivingHud(this);
        Tracking = new FingerTracking(this);
        Views = new CarViews(this);
    }

    /// <summary>Set when the level start has run; the touch controls and HUD rectangles are laid out from then on.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>
    /// Level start: resets the control values, sets up the attempt's rules (ad controller,
    /// game-services hook), finds the lights, lays the HUD out, reads the time limit and tunes the car.
    /// </summary>
    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        _body = GetComponent<RigidBody>();
        _engineSound = GetComponent<AudioPlayer>();
        _steering = GetComponent<TouchSteering>();

        isParkingGear = true;
        ForwardButtonPressed = false;
        BrakeButtonPressed = false;
        simplevaue = 0f;
        brakevaue = 0f;
        Rules.SetUp();
        Drivetrain.SetUp();
        Hud.SetUp();
        LevelTimer = (int)LevelTimeLimit();
        Drivetrain.Tune(_body);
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

    /// <summary>
    /// Hands the paused time back to the clock: the limit grows by the pause, less up to about a
    /// second lost to the two truncations. Called by resume just before play continues.
    /// </summary>
    public static void UpdateTimer()
    {
        var rt = GameStatics.Runtime;
        AttemptRules.UpdateTimer(rt is null ? 0f : rt.Clock.SinceSceneLoad);
    }

    protected override void FixedStep()
    {
        if (Drivetrain.FixedStep(_body, _engineSound)) Tracking.TrackingPass();
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            if (AppManager.GState == GameState.Play)
            {
                Rules.ParkTimer(gui, Hud.TimeRect, Hud.mParkTimerStyle);
                Hud.DrawControls(gui, Drivetrain);
            }
            if (AppManager.GState == GameState.GamePaused)
            {
                _body?.Sleep();
                if (_steering is not null) _steering.Enabled = false;
                if (_engineSound is not null) _engineSound.Mute = true;
            }
            // In play the engine is heard, unless the game's sound switch is off.
            if (AppManager.GState == GameState.Play && _engineSound is not null) _engineSound.Mute = !MainMenu.IsSoundOn;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    protected override void OnCollision(Collision collision) => Rules.OnCollision(collision);

    protected override void OnTriggerEnter(TriggerContact other) => Rules.OnTriggerEnter(other);

    /// <summary>Copies get their own wheels, lights, roles and finger bookkeeping, not the template's.</summary>
    void ICopyAware.RemapAfterCopy(CopyLookup lookup)
    {
        var wheels = new Wheel[CarWheels.Length];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = lookup.Map(CarWheels[i]);
        CarWheels = wheels;
        GearRatio = (float[])GearRatio.Clone();
        Rules = Rules.CopyFor(this);
        Drivetrain = Drivetrain.CopyFor(this, lookup);
        Hud = Hud.CopyFor(this);
        Tracking = Tracking.CopyFor(this);
        Views = Views.CopyFor(this);
        IsSetUp = false;
    }
}
