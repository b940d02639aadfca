/*
 * Checks the car's camera views against a DrivingWorld, by calling the controller's Views and
 * reading the placement of the car's child camera. A call to setCameraView places the camera for
 * the current view and moves cameraCurrentView on to the following one, so the property names the
 * view that comes next. The last test covers adJustCameraView, which picks the starting view from
 * the mode and level.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class CarViewsTests
{
    private static Vector3 Forward(SceneObject o) => o.Placement.Forward;

    [Fact]
    public void The_cycle_places_the_child_camera_and_hands_back_to_its_follow_camera()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { ChildFollowCamera = true });
        var cam = w.Car.FindChild("Camera")!;
        var follow = cam.GetComponent<SmoothFollow>()!;
        var lens = cam.GetComponent<SceneCamera>()!;
        var c = w.Controller;
        // Next is the value expected after the call, while the pose belongs to the view before it:
        // the first call places Normal at (0, 10, -12) and leaves Diagnol as current.
        var expected = new (PlayerCar_Script.eCameraAngles Next, Vector3 Pos, Vector3 Look)[]
        {
            (PlayerCar_Script.eCameraAngles.Diagnol, new(0, 10, -12), Vector3.Normalize(new Vector3(0, -0.5f, 0.866f))),
            (PlayerCar_Script.eCameraAngles.TopView, new(0, 5, -9), Vector3.Normalize(new Vector3(0, -0.156f, 0.988f))),
            (PlayerCar_Script.eCameraAngles.RightView, new(0, 18, 3), new(0, -1, 0)),
            (PlayerCar_Script.eCameraAngles.LeftView, new(7, 8, 0), Vector3.Normalize(new Vector3(-0.819f, -0.574f, 0))),
            (PlayerCar_Script.eCameraAngles.FrontView, new(-7, 8, 0), Vector3.Normalize(new Vector3(0.819f, -0.574f, 0))),
            (PlayerCar_Script.eCameraAngles.SmoothFollow, new(0, 13, 12), Vector3.Normalize(new Vector3(0, -0.643f, -0.766f))),
        };
        foreach (var (next, pos, look) in expected)
        {
            c.Views.setCameraView();
            Assert.Equal(next, c.Views.cameraCurrentView);
            Assert.True(Vector3.Distance(pos, cam.Placement.Position) < 1e-3f, $"{next}: {cam.Placement.Position}");
            // Both vectors have unit length, so a dot product above 0.999 means the directions
            // differ by less than about 2.6 degrees.
            Assert.True(Vector3.Dot(look, Forward(cam)) > 0.999f, $"{next}: looks along {Forward(cam)}");
            Assert.False(follow.Enabled);
            Assert.True(lens.Enabled);
        }
        // The seventh call hands over to the follow camera and wraps to Normal; the eighth must
        // then start the round again.
        c.Views.setCameraView();
        Assert.Equal(PlayerCar_Script.eCameraAngles.Normal, c.Views.cameraCurrentView);
        Assert.True(follow.Enabled);
        Assert.False(lens.Enabled);
        c.Views.setCameraView();
        Assert.Equal(PlayerCar_Script.eCameraAngles.Diagnol, c.Views.cameraCurrentView);
    }

    [Fact]
    public void A_view_moves_with_the_car_until_the_next_call()
    {
        var w = DrivingWorld.Start();
        var cam = w.Car.FindChild("Camera")!;
        w.Controller.Views.setCameraView(); // Normal
        // Only the car moves here, so the camera must go from (0, 10, -12) to (10, 10, -12) by
        // following its parent.
        w.Car.Placement.Position = new Vector3(10f, 0f, 0f);
        Assert.True(Vector3.Distance(new Vector3(10, 10, -12), cam.Placement.Position) < 1e-3f);
    }

    /// <summary>
    /// The two mode 2 rows sit on either side of a boundary: level 13 starts at TopView, level 14
    /// at Normal.
    /// </summary>
    [Theory]
    [InlineData(2, 13, PlayerCar_Script.eCameraAngles.TopView)]
    [InlineData(0, 21, PlayerCar_Script.eCameraAngles.TopView)]
    [InlineData(1, 31, PlayerCar_Script.eCameraAngles.Diagnol)]
    [InlineData(3, 31, PlayerCar_Script.eCameraAngles.Normal)]
    [InlineData(2, 14, PlayerCar_Script.eCameraAngles.Normal)]
    public void The_cycle_starts_by_mode_and_level(int mode, int level, PlayerCar_Script.eCameraAngles view)
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Mode = mode, Level = level });
        var cam = w.Car.FindChild("Camera")!;
        w.Controller.Views.adJustCameraView();
        Assert.Equal(view, w.Controller.Views.cameraCurrentView);
        // This start has a pose of its own, (0, 4, -9), which the cycle above does not use.
        if (mode == 1 && level == 31)
            Assert.True(Vector3.Distance(new Vector3(0, 4, -9), cam.Placement.Position) < 1e-3f);
    }
}
