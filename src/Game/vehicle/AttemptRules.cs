using System.Collections;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The rules of one attempt, part of the car controller (<see cref="PlayerCar_Script.Rules"/>):
/// the clock, completion in the trigger "LevelComplete", failure by touching anything not tagged
/// "Path", time over, the interstitial after a crash, and the resume after a pause.
/// </summary>
public sealed class AttemptRules
{
    private PlayerCar_Script _car;

    internal AttemptRules(PlayerCar_Script car) => _car = car;

    /// <summary>Seconds and minutes of the clock as last displayed; at completion the seconds become the total left.</summary>
    public int seconds_left;
    public int minuts_left;

    public AdController? mAdController;
    public GPS_Manager? _GpsManager;
    /// <summary>The attempt's interstitial (or its wait after time over) has been started.</summary>
    public bool is_death_add_shown;

    // Parts of the car found at level start: the steering wheel and the engine sound stop when the attempt ends.
    private TouchSteering? _steering;
    private AudioPlayer? _engineSound;

    // The clock's text, rebuilt only when the displayed minutes or seconds change.
    private string _clockText = "";
    private int _clockTextMinutes = int.MinValue;
    private int _clockTextSeconds = int.MinValue;

    /// <summary>A copy for a copied car: no ad controller of its own until its level start.</summary>
    internal AttemptRules CopyFor(PlayerCar_Script car)
    {
        var r = (AttemptRules)MemberwiseClone();
        r._car = car;
        r.mAdController = null;
        r._steering = null;
        r._engineSound = null;
        return r;
    }

    /// <summary>Level start: the ad controller, the game-services hook, the attempt's flags and its time limit.</summary>
    internal void SetUp()
    {
        var runtime = _car.Runtime;
        _steering = _car.GetComponent<TouchSteering>();
        _engineSound = _car.GetComponent<AudioPlayer>();
        mAdController ??= new AdController(runtime.Services.Ads, runtime.Log);
        PlayerCar_Script.level_completed_add_shown = false;
        is_death_add_shown = false;
        _GpsManager = new GPS_Manager();
    }

    /// <summary>Splits seconds left into the displayed minutes (floored) and seconds (remainder rounded half to even).</summary>
    public static void SplitClock(float secondsLeft, out int minutes, out int seconds)
    {
        minutes = (int)MathF.Floor(secondsLeft / 60f);
        seconds = (int)MathF.Round(secondsLeft % 60f, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The clock's text for displayed minutes and seconds: "m:ss". A remainder of 59.5 s or more
    /// rounds to 60 seconds, which is shown as the next whole minute ("1:00", not "0:60"); a clock
    /// below zero (an intro longer than the limit) shows "0:00".
    /// </summary>
    public static string ClockText(int minutes, int seconds)
    {
        if (minutes < 0 || seconds < 0) return "0:00";
        if (seconds >= 60)
        {
            minutes += seconds / 60;
            seconds %= 60;
        }
        return seconds < 10 ? minutes + ":0" + seconds : minutes + ":" + seconds;
    }

    /// <summary>The clock pass: counts the limit down from the scene load, draws it, and ends the attempt at 0:00.</summary>
    public void ParkTimer(Gui gui, Rect timeRect, Style style)
    {
        float timeLeft = PlayerCar_Script.LevelTimer - _car.Runtime.Clock.SinceSceneLoad;
        PlayerCar_Script.timeLeft = timeLeft;
        SplitClock(timeLeft, out minuts_left, out seconds_left);
        if (minuts_left != _clockTextMinutes || seconds_left != _clockTextSeconds)
        {
            _clockText = ClockText(minuts_left, seconds_left);
            _clockTextMinutes = minuts_left;
            _clockTextSeconds = seconds_left;
        }
        gui.Box(timeRect, _clockText, style);
        if (seconds_left <= 0 && minuts_left <= 0) TimeOver();
    }

    /// <summary>
    /// Hands the paused time back to the clock at a given time since the level scene was loaded:
    /// the limit grows by the pause, less up to about a second lost to the two truncations.
    /// </summary>
    public static void UpdateTimer(float sinceSceneLoad)
    {
        float shownBefore = (int)(PlayerCar_Script.LevelTimer - sinceSceneLoad);
        PlayerCar_Script.LevelTimer = (int)(PlayerCar_Script.timeLeft - shownBefore + PlayerCar_Script.LevelTimer);
    }

    internal void OnCollision(Collision collision)
    {
        try
        {
            if (collision.OtherTag == SceneNames.PathTag) return;
            if (!is_death_add_shown)
            {
                _car.StartRoutine(ShowInterstitialAds());
                is_death_add_shown = true;
            }
            if (_steering is not null) _steering.Enabled = false;
            StopFollowCamera();
            AppManager.GState = GameState.LevelFailed;
            if (_engineSound is not null) _engineSound.Mute = true;
        }
        catch (Exception e)
        {
            _car.Runtime.Log.Write("GameOver: " + e.Message);
        }
    }

    internal void OnTriggerEnter(TriggerContact other)
    {
        try
        {
            if (other.Name != SceneNames.LevelComplete) return;
            StopFollowCamera();
            if (_steering is not null) _steering.Enabled = false;
            if (!PlayerCar_Script.level_completed_add_shown)
            {
                var store = AppManager.Store;
                string unlockKey = AppManager.UnlockKey();
                if (AppManager.CurrentLevel >= store.GetInt(unlockKey, 1))
                    store.SetInt(unlockKey, AppManager.CurrentLevel + 1);
                seconds_left = seconds_left + 60 * minuts_left;
                AppManager.setLevelScore(seconds_left);
                _GpsManager?.setLevelScoreAndAchievments();
                int score = AppManager.getLevelScore(AppManager.CurrentLevel);
                if (score > AppManager.getLevelHighestScore())
                {
                    AppManager.setLevelHighestScore(score);
                    _GpsManager?.setLeaderBoards();
                }
                PlayerCar_Script.level_completed_add_shown = true;
            }
            AppManager.GState = GameState.LevelCompleted;
            if (_engineSound is not null) _engineSound.Mute = true;
        }
        catch (Exception e)
        {
            _car.Runtime.Log.Write(e.ToString());
        }
    }

    private void TimeOver()
    {
        if (!is_death_add_shown)
        {
            _car.StartRoutine(ShowVideoAd());
            is_death_add_shown = true;
        }
        if (_steering is not null) _steering.Enabled = false;
        StopFollowCamera();
        AppManager.GState = GameState.TimeOver;
        if (_engineSound is not null) _engineSound.Mute = true;
    }

    /// <summary>Stops the level camera (the object named "Camera") from following the car.</summary>
    private void StopFollowCamera()
    {
        if (_car.Scene.FindActive(SceneNames.LevelCamera)?.GetComponent<SmoothFollow>() is { } follow) follow.Enabled = false;
    }

    /// <summary>One second after a failing collision, shows the interstitial if it has loaded.</summary>
    public IEnumerator ShowInterstitialAds()
    {
        yield return Wait.For(1f);
        mAdController?.showAds();
    }

    /// <summary>One second after the time ran out; shows nothing.</summary>
    public IEnumerator ShowVideoAd()
    {
        yield return Wait.For(1f);
    }
}
