using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The player's keyboard steering speeds: centre to full lock, and back once the key is let go.</summary>
public sealed class SteeringSpeedTests
{
    [Theory]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.9f, 0.7f)]
    [InlineData(2f, 1.5f)]
    public void The_steering_keys_take_about_the_chosen_time_to_full_lock_and_back(float steerSeconds, float returnSeconds)
    {
        var w = DrivingWorld.Start();
        var s = PlayerSettings.Current;
        s.SteerSeconds = steerSeconds;
        s.ReturnSeconds = returnSeconds;
        float max = w.Steering.maximumAngle;
        float t = 0f;
        while (MathF.Abs(w.Steering.wheelAngle) < max - 1f && t < 10f)
        {
            w.Input.SetAction("steer", true, 1f);
            w.Steps(1);
            t += DrivingWorld.Frame;
        }
        // The finger comes down and is grabbed before the wheel turns, and regrips hand over hand: a few frames late at most.
        Assert.InRange(t, steerSeconds - 0.03f, steerSeconds + 0.15f);
        t = 0f;
        while (MathF.Abs(w.Steering.wheelAngle) > 1f && t < 10f)
        {
            w.Input.SetAction("steer", false, 0f);
            w.Steps(1);
            t += DrivingWorld.Frame;
        }
        Assert.InRange(t, returnSeconds - 0.03f, returnSeconds + 0.15f);
        w.Input.SetAction("steer", false, 0f);
        w.Steps(30);
        Assert.Equal(0f, w.Steering.wheelAngle);
        Assert.Empty(w.Input.Touches);
        s.SteerSeconds = new PlayerSettings().SteerSeconds;
        s.ReturnSeconds = new PlayerSettings().ReturnSeconds;
    }
}
