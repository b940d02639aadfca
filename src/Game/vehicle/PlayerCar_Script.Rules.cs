using System.Collections;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>The rules of one attempt: the clock, completion, failure by collision, time over, and the resume after a pause.</summary>
public sealed partial class PlayerCar_Script
{
    private static AttemptState A => RunningGame.Current.Attempt;

    /// <summary>Time limit of the attempt, whole seconds; raised by every resume after a pause.</summary>
    public static int LevelTimer { get => A.LevelTimer; set => A.LevelTimer = value; }
    /// <summary>The clock as computed by the latest clock pass, seconds.</summary>
    public static float timeLeft { get => A.timeLeft; set => A.timeLeft = value; }
    /// <summary>The completion of this attempt has been recorded (saving happens at most once per level start).</summary>
    public static bool level_completed_add_shown { get => A.level_completed_add_shown; set => A.level_completed_add_shown = value; }

    /// <summary>Seconds and minutes of the clock as last displayed; at completion the seconds become the total left.</summary>
    public int seconds_left;
    public int minuts_left;

    // The clock's text, rebuilt only when the displayed minutes or seconds change.
    private string _clockText = "";
    private int _clockTextMinutes = int.MinValue;
    private int _clockTextSeconds = int.MinValue;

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
    public void ParkTimer(Gui gui)
    {
        timeLeft = LevelTimer - Runtime.Clock.SinceSceneLoad;
        SplitClock(timeLeft, out minuts_left, out seconds_left);
        if (minuts_left != _clockTextMinutes || seconds_left != _clockTextSeconds)
        {
            _clockText = ClockText(minuts_left, seconds_left);
            _clockTextMinutes = minuts_left;
            _clockTextSeconds = seconds_left;
        }
        gui.Box(TimeRect, _clockText, mParkTimerStyle);
        if (seconds_left <= 0 && minuts_left <= 0) TimeOver();
    }

    /// <summary>
    /// Hands the paused time back to the clock: the limit grows by the pause, less up to about a
    /// second lost to the two truncations. Called by resume just before play continues.
    /// </summary>
    public static void UpdateTimer()
    {
        var rt = GameStatics.Runtime;
        UpdateTimer(rt is null ? 0f : rt.Clock.SinceSceneLoad);
    }

    /// <summary><see cref="UpdateTimer()"/> at a given time since the level scene was loaded.</summary>
    public static void UpdateTimer(float sinceSceneLoad)
    {
        float shownBefore = (int)(LevelTimer - sinceSceneLoad);
        LevelTimer = (int)(timeLeft - shownBefore + LevelTimer);
    }

    protected override void OnCollision(Collision collision)
    {
        try
        {
            if (collision.OtherTag == "Path") return;
            if (!is_death_add_shown)
            {
                StartRoutine(ShowInterstitialAds());
                is_death_add_shown = true;
            }
            if (_steering is not null) _steering.Enabled = false;
            StopFollowCamera();
            AppManager.GState = GameState.LevelFailed;
            if (_engineSound is not null) _engineSound.Mute = true;
        }
        catch (Exception e)
        {
            Runtime.Log.Write("GameOver: " + e.Message);
        }
    }

    protected override void OnTriggerEnter(TriggerContact other)
    {
        try
        {
            if (other.Name != "LevelComplete") return;
            StopFollowCamera();
            if (_steering is not null) _steering.Enabled = false;
            if (!level_completed_add_shown)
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
                level_completed_add_shown = true;
            }
            AppManager.GState = GameState.LevelCompleted;
            if (_engineSound is not null) _engineSound.Mute = true;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    private void TimeOver()
    {
        if (!is_death_add_shown)
        {
            StartRoutine(ShowVideoAd());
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
        if (Scene.FindActive("Camera")?.GetComponent<SmoothFollow>() is { } follow) follow.Enabled = false;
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
