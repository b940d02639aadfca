using Kerbside.Autopilot.Driving;
using Kerbside.Autopilot.Fingers;
using Kerbside.Autopilot.Sensing;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot;

/// <summary>Where the autopilot is in a level.</summary>
public enum PilotPhase
{
    /// <summary>No level's intro or car yet (another scene, or the scene has not started).</summary>
    Waiting,
    /// <summary>The intro is showing; the play button is being pressed.</summary>
    Intro,
    Driving,
    /// <summary>The attempt ended (completed, failed or out of time); every finger is up.</summary>
    Ended,
}

/// <summary>
/// Plays the level of a mode scene like a person: presses play on the intro with a finger, then
/// drives the level's stored route with fingers on the wheel, the pedals and the gear toggle,
/// waiting for moving hazards and traffic and braking for anything in its way. Call
/// <see cref="Update"/> before each frame of the game (<see cref="Running.PilotStepper"/> runs
/// those frames one fixed step long, so the drive does not depend on the frame rate). It reads the game's state and
/// touches nothing but the screen.
/// </summary>
public sealed class Pilot
{
    private readonly Runtime _runtime;
    private readonly TouchDriver _driver;
    private readonly ObstacleField _field = new();
    private Lookout _lookout = new();
    private readonly DrivingStyle _style;
    private readonly Func<string, int, LevelData?> _levels;
    private Scene? _scene;
    private SceneObject? _car;
    private CarProbe? _probe;
    private RouteFollower? _follower;
    private int _playFinger = -1;
    private int _introWait;
    private int _endFinger = -1;
    private float _endedAt = float.NaN;

    /// <param name="levels">Finds a level's data by mode and number; by default the game's own level files.</param>
    public Pilot(Runtime runtime, DrivingStyle? style = null, Func<string, int, LevelData?>? levels = null)
    {
        _runtime = runtime;
        _driver = new TouchDriver(runtime);
        _style = style ?? DrivingStyle.Default;
        _levels = levels ?? ((mode, level) => ModeScene.Levels(mode, runtime.Log)?.Get(level));
    }

    public PilotPhase Phase { get; private set; } = PilotPhase.Waiting;
    /// <summary>After the end, taps the dialog's next button (completed) or restart (failed, time over) after this many seconds; null stays on the dialog.</summary>
    public float? ContinueAfter { get; init; }
    /// <summary>Why the pilot could not drive, when it could not (no route, no car).</summary>
    public string? Problem { get; private set; }
    public TouchDriver Driver => _driver;
    public RouteFollower? Follower => _follower;
    public Lookout Lookout => _lookout;
    public ObstacleField Field => _field;
    public CarProbe? Car => _probe;
    /// <summary>Called after every driving update (for a trace of the drive).</summary>
    public Action<Pilot>? Trace { get; set; }
    /// <summary>Game seconds from the play button to the end of the attempt.</summary>
    public float DrivingSeconds { get; private set; }

    public void Update()
    {
        var scene = _runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            Reset();
        }
        if (scene is null || !scene.IsLoaded) return;
        var follow = scene.FindActive("Camera")?.GetComponent<SmoothFollow>();
        if (follow is null || !follow.StagesLevel) return;

        if (AppManager.GState != GameState.Play)
        {
            if (Phase == PilotPhase.Driving || Phase == PilotPhase.Intro) EndAttempt();
            ContinueOrWait(scene);
            return;
        }
        if (AppManager.IS_Trailer_Playing)
        {
            PressPlay(follow);
            return;
        }
        if (_playFinger >= 0) LiftPlay();
        Drive(scene, follow);
    }

    private void Reset()
    {
        _driver.ReleaseAll();
        _car = null;
        _probe = null;
        _follower = null;
        _playFinger = _endFinger = -1;
        _introWait = 0;
        _endedAt = float.NaN;
        DrivingSeconds = 0f;
        Problem = null;
        Phase = PilotPhase.Waiting;
    }

    /// <summary>Game seconds the pilot watches the intro before it presses play (the clock runs meanwhile).</summary>
    public float IntroWait { get; init; }

    /// <summary>A tap on the intro's play button: down in one frame, up in the next (buttons fire on release).</summary>
    private void PressPlay(SmoothFollow follow)
    {
        Phase = PilotPhase.Intro;
        if (_runtime.Clock.SinceSceneLoad < IntroWait) return;
        if (_playFinger >= 0)
        {
            LiftPlay();
            _introWait = 10; // give the button its frame; press again if the intro is still up after that
            return;
        }
        if (_introWait > 0)
        {
            _introWait--;
            return;
        }
        if (follow.Intro.PlayRect.Width <= 0f) return;
        _playFinger = _runtime.Input.PressFinger(follow.Intro.PlayRect.Center);
    }

    private void LiftPlay()
    {
        _runtime.Input.ReleaseFinger(_playFinger);
        _playFinger = -1;
    }

    private void Drive(Scene scene, SmoothFollow follow)
    {
        var car = follow.target;
        if (car is null || car.IsDestroyed) return;
        if (!ReferenceEquals(car, _car))
        {
            _car = car;
            _probe = new CarProbe(car);
            _follower = null;
        }
        var probe = _probe!;
        if (probe.Controller is not { IsSetUp: true } controller || !controller.Enabled) return;
        if (_follower is null)
        {
            var level = _levels(AppManager.getParkMode(), SmoothFollow.level);
            if (level is null || level.Waypoints.Count < 2)
            {
                Problem = $"no route for {AppManager.getParkMode()} level {SmoothFollow.level}";
                return;
            }
            var runs = RouteRun.Split(level.Waypoints);
            if (runs.Count == 0)
            {
                Problem = $"the route of {AppManager.getParkMode()} level {SmoothFollow.level} has no length";
                return;
            }
            var ramps = RampCaps.For(level, _style.RampSpeed);
            var heights = new SurfaceHeights(level);
            _lookout = new Lookout { Surface = heights.At, Slope = ramps.OnRamp };
            _follower = new RouteFollower(runs, _style, ramps);
            Phase = PilotPhase.Driving;
        }
        float dt = _runtime.Clock.FrameTime;
        DrivingSeconds += dt;
        _field.Update(scene, car, _runtime.Clock.SinceSceneLoad);
        var (brakeNow, stopWithin) = _lookout.Check(probe, _follower, _field, dt);
        _follower.Update(probe, _driver, dt, stopWithin, brakeNow);
        _driver.Update(controller, probe.Steering);
        Trace?.Invoke(this);
    }

    private void EndAttempt()
    {
        if (Phase == PilotPhase.Driving)
        {
            // A completed level also says the score the game stored for it (points for the seconds left).
            string score = AppManager.GState == GameState.LevelCompleted ? $", score {AppManager.getLevelScore(SmoothFollow.level)}" : "";
            _runtime.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Autopilot: {AppManager.getParkMode()} level {SmoothFollow.level}: {AppManager.GState} after {DrivingSeconds:0.0} s of driving{score}"));
        }
        _driver.ReleaseAll();
        if (_playFinger >= 0) LiftPlay();
        Phase = PilotPhase.Ended;
        _endedAt = _runtime.Clock.SinceSceneLoad;
    }

    /// <summary>For watching in the window: after a pause on the dialog, taps next (or restart).</summary>
    private void ContinueOrWait(Scene scene)
    {
        if (Phase != PilotPhase.Ended || ContinueAfter is not { } wait) return;
        if (_endFinger >= 0)
        {
            _runtime.Input.ReleaseFinger(_endFinger);
            _endFinger = -1;
            _endedAt = _runtime.Clock.SinceSceneLoad; // a tap that missed is tried again after the same wait
            return;
        }
        if (_runtime.Clock.SinceSceneLoad - _endedAt < wait) return;
        var dialog = scene.FindActive(ModeScene.DialogsName)?.GetComponent<UIScript>();
        bool next = AppManager.GState == GameState.LevelCompleted && AppManager.CurrentLevel < AppManager.Total_Games_Levels;
        var button = next ? dialog?.ButtonNext : dialog?.ButtonRestart;
        if (button is not { ActiveInHierarchy: true } || button.GetComponent<UiButton>() is not { } ui) return;
        _endFinger = _runtime.Input.PressFinger(ui.Rect.Center);
    }
}
