/*
 * Checks the attempt's clock: how remaining seconds become minutes, seconds and text, when time is
 * over, and what intro and pause do to it. The first two tests call AttemptRules with plain
 * numbers, and the others run a DrivingWorld. Time left is the static LevelTimer less the time
 * since the scene load, so a pause is handed back by raising LevelTimer.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class ClockTests
{
    /// <summary>
    /// Minutes round down and the remainder keeps its sign, so -20 splits into -1 and -20. Seconds
    /// are rounded on their own, which is how 59.6 gives 0 and 60; ClockText carries that into 1:00
    /// and shows negative values as 0:00.
    /// </summary>
    [Theory]
    [InlineData(150f, 2, 30, "2:30")]
    [InlineData(69.4f, 1, 9, "1:09")]
    [InlineData(59.6f, 0, 60, "1:00")]   // the remainder rounds to 60: shown as the next minute
    [InlineData(119.7f, 1, 60, "2:00")]
    [InlineData(0.6f, 0, 1, "0:01")]
    [InlineData(0.5f, 0, 0, "0:00")]     // halves to even: time over
    [InlineData(-0.3f, -1, 0, "0:00")]
    [InlineData(-20f, -1, -20, "0:00")]  // an intro longer than the limit
    public void Clock_values_and_text(float left, int minutes, int seconds, string text)
    {
        AttemptRules.SplitClock(left, out int m, out int s);
        Assert.Equal((minutes, seconds), (m, s));
        Assert.Equal(text, AttemptRules.ClockText(m, s));
    }

    [Fact]
    public void Resume_hands_the_pause_back_less_the_truncations()
    {
        // The clock stood at 119.7 when paused and the scene time is now 45.8. Their sum of 165.5
        // is cut to 165, so 119.2 s remain and the pause costs half a second.
        PlayerCar_Script.LevelTimer = 150;
        PlayerCar_Script.timeLeft = 150f - 30.3f;
        AttemptRules.UpdateTimer(45.8f);
        Assert.Equal(165, PlayerCar_Script.LevelTimer);
        Assert.Equal(119.2f, PlayerCar_Script.LevelTimer - 45.8f, 3);
    }

    [Fact]
    public void Time_over_comes_at_the_first_pass_with_half_a_second_or_less()
    {
        var world = DrivingWorld.Start();
        PlayerCar_Script.LevelTimer = 2;
        var clock = world.Runtime.Clock;
        world.Host.RunUntil(() => AppManager.GState != GameState.Play, 5f);
        Assert.Equal(GameState.TimeOver, AppManager.GState);
        // The check runs once a frame, so the time left may have fallen below 0.5 by up to one
        // frame; 1e-4 allows for float error.
        Assert.InRange(PlayerCar_Script.LevelTimer - clock.SinceSceneLoad, 0.5f - DrivingWorld.Frame - 1e-4f, 0.5f + 1e-4f);
        Assert.False(world.Steering.Enabled);
        Assert.False(world.Follow.Enabled);
        Assert.True(world.Sound.Mute);
    }

    [Fact]
    public void Time_on_the_intro_is_taken_from_the_limit()
    {
        var world = DrivingWorld.Start(new DrivingWorld.Options { IntroSeconds = 10f });
        // The limit itself stays 150; the ten seconds are missing only from the time left.
        Assert.Equal(150, PlayerCar_Script.LevelTimer);
        Assert.Equal(2, world.Controller.Rules.minuts_left);
        Assert.InRange(world.Controller.Rules.seconds_left, 19, 20);
        Assert.Contains(world.Runtime.Gui.DrawList.Texts(), t => t is "2:20" or "2:19");
    }

    [Fact]
    public void An_intro_longer_than_the_limit_ends_the_attempt_at_once()
    {
        GameStatics.ResetForFreshProcess();
        var world = DrivingWorld.Start(new DrivingWorld.Options { IntroSeconds = 151f });
        Assert.Equal(GameState.TimeOver, AppManager.GState);
        Assert.Contains("0:00", world.Runtime.Gui.DrawList.Texts());
    }

    [Fact]
    public void A_paused_minute_leaves_the_clock_within_a_second_of_where_it_stood()
    {
        var world = DrivingWorld.Start();
        world.Host.RunSeconds(20f);
        float before = PlayerCar_Script.timeLeft;
        AppManager.GState = GameState.GamePaused;
        world.Host.RunSeconds(60f);
        // UpdateTimer builds the new limit from timeLeft as it stood at the pause, so it must run
        // before the next frame in play recomputes timeLeft.
        PlayerCar_Script.UpdateTimer();
        AppManager.GState = GameState.Play;
        world.Steps(1);
        Assert.InRange(PlayerCar_Script.timeLeft, before - 1.1f, before + 0.01f);
    }
}
