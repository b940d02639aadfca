/*
 * Checks the on-screen driving controls by running a driving world: fingers are pressed, moved and
 * released at rectangle positions, Steps lets the game react, and the outcome is read from the GUI
 * draw list, the car body, the drivetrain and the follow camera. The pedal and gear rectangles and
 * the pedal values are statics of PlayerCar_Script shared between worlds, so each test starts its
 * own world before it reads them.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class DrivingHudTests
{
    [Fact]
    public void Rectangles_on_1000_by_600()
    {
        var w = DrivingWorld.Start();
        var c = w.Controller;
        var f = w.Follow;
        Rect R(float x, float y, float wd, float ht) => new(x, y, wd, ht);
        // The rectangles have three owners: statics of PlayerCar_Script, the controller's Hud and
        // the follow camera's Controls. Two of them end exactly on the right edge of the 1000 wide
        // screen: gear at 820 + 180 and clock at 860 + 140.
        var expected = new (string, Rect, Rect)[]
        {
            ("accelerate", R(850, 390, 100, 180), PlayerCar_Script.btnForwardRect),
            ("gear", R(820, 192, 180, 180), PlayerCar_Script.tglbtnParkingRect),
            ("brake", R(620, 492, 200, 72), PlayerCar_Script.btnBrakeRect),
            ("pause", R(10, 0.6f, 90, 90), c.Hud.pauseRect),
            ("level", R(10, 84, 150, 60), c.Hud.LevelNumberRect),
            ("speed slider", R(640, 21.9f, 190, 30), c.Hud.SpeedSliderRect),
            ("speed icon", R(585, 2.4f, 70, 70), c.Hud.SpeedIconRect),
            ("clock", R(860, 60, 140, 60), c.Hud.TimeRect),
            ("camera", R(880, 8.4f, 100, 60), f.Controls.CameraRect),
            ("camera slider", R(180, 21.9f, 190, 30), f.Controls.CamSliderRect),
            ("camera icon", R(125, 0, 70, 70), f.Controls.CamIconRect),
        };
        foreach (var (name, want, got) in expected)
        {
            Assert.True(Near(want.X, got.X) && Near(want.Y, got.Y) && Near(want.Width, got.Width) && Near(want.Height, got.Height),
                $"{name}: {got} != {want}");
        }
        Assert.Equal(33f, c.Hud.SliderThumb.FixedWidth, 3);
        Assert.Equal(33f, f.Controls.SliderThumb.FixedHeight, 3);
    }

    /// <summary>
    /// Absolute tolerance of 0.001 for each component, because values such as 21.9 and 0.6 have no
    /// exact float form and an exact comparison could fail on rounding.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Fact]
    public void Controls_show_what_the_fingers_press()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Level = 7 });
        SmoothFollow.level = 7;
        w.Steps(1);
        // This one reference is read again after later frames, so the test relies on the GUI
        // refilling the same list instead of handing out a new one.
        var list = w.Runtime.Gui.DrawList;
        Assert.True(list.Drew("parking") && list.Drew("accel-off") && list.Drew("brakes-off"));
        Assert.Contains("Level : 7", list.Texts());
        Assert.Contains("3:10", list.Texts()); // 190 s
        w.Press(PlayerCar_Script.btnForwardRect);
        w.Press(PlayerCar_Script.btnBrakeRect);
        w.Steps(1);
        Assert.True(list.Drew("accel-on") && list.Drew("brakes-on"));
        w.Tap(PlayerCar_Script.tglbtnParkingRect);
        Assert.True(list.Drew("reverse"));
        // The pressed picture has to fill the very rectangle that takes the touch, so what the
        // player sees and what reacts stay together.
        Assert.Equal(PlayerCar_Script.btnForwardRect, list.RectOf("accel-on"));
    }

    [Fact]
    public void Pause_hides_the_hud_sleeps_the_car_and_keeps_the_throttle()
    {
        var w = DrivingWorld.Start();
        // This finger is never released, so the pause tap below comes from a second finger while
        // the throttle is still down.
        w.Press(PlayerCar_Script.btnForwardRect);
        w.Steps(1);
        w.Tap(w.Controller.Hud.pauseRect);
        Assert.Equal(GameState.GamePaused, AppManager.GState);
        Assert.True(w.Body.IsSleeping);
        Assert.False(w.Steering.Enabled);
        Assert.True(w.Sound.Mute);
        Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
        Assert.True(PlayerCar_Script.ForwardButtonPressed);
        // A further frame is needed to draw the paused screen; only then does the list show that
        // the pedals, the camera button and all texts are gone.
        w.Steps(1);
        Assert.False(w.Runtime.Gui.DrawList.Drew("accel-on"));
        Assert.False(w.Runtime.Gui.DrawList.Drew("camera"));
        Assert.Empty(w.Runtime.Gui.DrawList.Texts());
    }

    [Fact]
    public void The_speed_slider_spans_a_thousand_either_way_and_nudges_each_change_by_fifty()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { CarId = 7 }); // "Passied" in "Blocks": 1500
        var c = w.Controller;
        // The range is the car's own torque plus and minus 1000: 1500 gives 500 to 2500.
        Assert.Equal((500f, 2500f, 1500f), (c.Drivetrain.EngineTorqueMin, c.Drivetrain.EngineTorqueMax, c.Drivetrain.Last_Engine_Torque));
        w.Steps(5);
        Assert.Equal(1500f, c.Drivetrain.EngineTorque); // passes without interaction change nothing

        var r = c.Hud.SpeedSliderRect;
        var f = w.Press(new Vector2(r.X + 1f, r.Center.Y));
        w.Steps(1);
        // The drag goes 40 units past the slider's right end, so the value must first stop at 2500
        // and then get the nudge of 50, which makes 2550. The five resting frames show that the
        // nudge comes once per change and does not add up.
        w.Input.MoveFinger(f, new Vector2(r.XMax + 40f, r.Center.Y));
        w.Steps(5); // resting at the right end
        Assert.Equal(2550f, c.Drivetrain.EngineTorque);
        w.Release(f);
        w.Steps(3);
        Assert.Equal(2550f, c.Drivetrain.EngineTorque);
        Assert.Equal(2550f, c.Drivetrain.Last_Engine_Torque);
    }

    [Fact]
    public void In_the_top_view_the_camera_slider_moves_the_height_elsewhere_the_distance()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Scene = "Cones", Mode = 2, Level = 5 });
        var f = w.Follow;
        f.adJustCameraView();
        Assert.Equal(SmoothFollow.eCameraAngles.TopView, f.cameraCurrentView);
        float distance = f.distance;
        var r = f.Controls.CamSliderRect;
        // A press 1 unit inside the edge must already give the end of the range to two decimals: a
        // height of 32 here.
        w.Release(w.Press(new Vector2(r.XMax - 1f, r.Center.Y)));
        w.Steps(2);
        Assert.Equal(32f, f.height, 2);
        Assert.Equal(distance, f.distance);

        w.Tap(f.Controls.CameraRect); // on to the right view: the slider edits the distance, up to 22
        Assert.Equal(SmoothFollow.eCameraAngles.RightView, f.cameraCurrentView);
        // The rectangle fetched in the top view is used again, so the slider must not move when
        // the view changes. Its left end now stands for a distance of 10.
        w.Release(w.Press(new Vector2(r.X + 1f, r.Center.Y)));
        w.Steps(2);
        Assert.Equal(10f, f.distance, 2);
    }
}
