using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class SteeringWheelTests
{
    // A GUI point on the wheel at an angle clockwise from straight up, at a radius in pixels.
    private static Vector2 OnWheel(float degrees, float radius = 80f)
    {
        float a = degrees * Angles.Deg2Rad;
        return TouchSteering.wheelPosition.Center + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }

    [Fact]
    public void Layout_on_1000_by_600()
    {
        DrivingWorld.Start();
        Assert.Equal(new Rect(10f, 320f, 280f, 280f), TouchSteering.wheelPosition);
        Assert.Equal(new Vector2(150f, 140f), TouchSteering.wheelCenter);
    }

    [Fact]
    public void Turning_clockwise_steers_right_and_the_limit_pins_the_wheel()
    {
        var w = DrivingWorld.Start();
        var f = w.Press(OnWheel(10f));
        w.Steps(1);
        Assert.True(TouchSteering.wheelBeingHeld);
        w.Input.MoveFinger(f, OnWheel(100f));
        w.Steps(1);
        Assert.Equal(-90f, w.Steering.wheelAngle, 2);
        Assert.Equal(0.9f, PlayerCar_Script.xAxis, 3);
        // Round and round clockwise: past −500 the wheel stays at the limit...
        for (float a = 130f; a < 1000f; a += 30f)
        {
            w.Input.MoveFinger(f, OnWheel(a % 360f));
            w.Steps(1);
        }
        Assert.Equal(-500f, w.Steering.wheelAngle);
        Assert.Equal(5f, PlayerCar_Script.xAxis, 3);
        // ...and turning back leaves it at once.
        w.Input.MoveFinger(f, OnWheel(230f)); // the last position was 250 degrees
        w.Steps(1);
        Assert.Equal(-480f, w.Steering.wheelAngle, 2);
    }

    [Fact]
    public void Within_twenty_pixels_of_the_centre_the_wheel_stays_but_follows_the_finger_angle()
    {
        var w = DrivingWorld.Start();
        var f = w.Press(OnWheel(10f));
        w.Steps(1);
        w.Input.MoveFinger(f, OnWheel(90f, 15f));
        w.Steps(1);
        Assert.Equal(0f, w.Steering.wheelAngle);
        w.Input.MoveFinger(f, OnWheel(100f));
        w.Steps(1);
        Assert.Equal(-10f, w.Steering.wheelAngle, 2); // no jump: measured from the angle seen inside
    }

    [Fact]
    public void A_released_wheel_springs_back_at_200_degrees_a_second_and_writes_zero_a_frame_late()
    {
        var w = DrivingWorld.Start();
        w.Steering.wheelAngle = 299f;
        int frames = 0;
        while (w.Steering.wheelAngle != 0f && frames < 1000) { w.Steps(1); frames++; }
        Assert.Equal(75, frames); // about 1.5 s of 0.02 s frames
        Assert.NotEqual(0f, PlayerCar_Script.xAxis);
        Assert.True(MathF.Abs(PlayerCar_Script.xAxis) < 0.05f);
        w.Steps(1);
        Assert.Equal(0f, PlayerCar_Script.xAxis);
    }

    [Fact]
    public void A_disabled_wheel_is_not_drawn_and_keeps_its_angle()
    {
        var w = DrivingWorld.Start();
        w.Steering.wheelAngle = 100f;
        w.Steps(1);
        Assert.True(w.Runtime.Gui.DrawList.Drew("steering_wheel"));
        w.Steering.Enabled = false;
        float a = w.Steering.wheelAngle;
        w.Steps(3);
        Assert.Equal(a, w.Steering.wheelAngle);
        Assert.False(w.Runtime.Gui.DrawList.Drew("steering_wheel"));
    }
}
