/*
 * Checks which view the follow camera picks, where it settles and what it looks at. The first two
 * tests call SmoothFollow directly and read its public fields, while the others start a
 * DrivingWorld, let its host run frames and read the level camera's placement. The first view
 * depends on the static mode and level in AppManager, so these are set before adJustCameraView is
 * called.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class FollowCameraTests
{
    /// <summary>
    /// The first six rows come in pairs around the level where a mode's first view changes. Mode 2
    /// is Diagnol at level 4 and TopView at 5, and mode 0 changes between 26 and 27. Mode 1 stays
    /// Diagnol from 30 to 31 but drops from height 9 to 5.75 and pitches 40 instead of 6.
    /// </summary>
    [Theory]
    [InlineData(2, 5, SmoothFollow.eCameraAngles.TopView, 9.5f, 22f, 90f, 10f, 32f)]
    [InlineData(2, 4, SmoothFollow.eCameraAngles.Diagnol, 10f, 9f, 6f, 6f, 13f)]
    [InlineData(0, 27, SmoothFollow.eCameraAngles.TopView, 9.5f, 22f, 90f, 10f, 32f)]
    [InlineData(0, 26, SmoothFollow.eCameraAngles.Diagnol, 10f, 9f, 6f, 6f, 13f)]
    [InlineData(1, 31, SmoothFollow.eCameraAngles.Diagnol, 9.5f, 5.75f, 40f, 6f, 13f)]
    [InlineData(1, 30, SmoothFollow.eCameraAngles.Diagnol, 10f, 9f, 6f, 6f, 13f)]
    [InlineData(3, 1, SmoothFollow.eCameraAngles.Diagnol, 10f, 9f, 6f, 6f, 13f)]
    public void First_view_of_each_level(int mode, int level, SmoothFollow.eCameraAngles view,
        float distance, float height, float pitch, float min, float max)
    {
        // Mode and level are static and outlive a test, so they go back to their starting values
        // before this row sets its own.
        GameStatics.ResetForFreshProcess();
        AppManager.setParkModes(mode);
        AppManager.CurrentLevel = level;
        var f = new SmoothFollow();
        f.adJustCameraView();
        Assert.Equal(view, f.cameraCurrentView);
        Assert.Equal((distance, height, pitch, min, max),
            (f.distance, f.height, f.wantedRotationAngle_x, f.Slider_Min_Value, f.Slider_Max_Value));
    }

    [Fact]
    public void Eight_presses_go_round_the_cycle_and_the_normal_view_ends_below_its_slider()
    {
        var f = new SmoothFollow { cameraCurrentView = SmoothFollow.eCameraAngles.Diagnol };
        var seen = new List<SmoothFollow.eCameraAngles>();
        // Eight presses from Diagnol visit seven other views and come back to Diagnol, so a ninth
        // would start the same round again.
        for (int i = 0; i < 8; i++)
        {
            f.setCameraView();
            seen.Add(f.cameraCurrentView);
            // Height 5.5 lies outside the slider range of 10 to 12, so code that clamps the height
            // to the slider would change this view.
            if (f.cameraCurrentView == SmoothFollow.eCameraAngles.Normal)
                Assert.Equal((7.5f, 5.5f, 10f, 12f), (f.distance, f.height, f.Slider_Min_Value, f.Slider_Max_Value));
        }
        Assert.Equal(new[]
        {
            SmoothFollow.eCameraAngles.TopView, SmoothFollow.eCameraAngles.RightView, SmoothFollow.eCameraAngles.RightExtreme,
            SmoothFollow.eCameraAngles.LeftView, SmoothFollow.eCameraAngles.LeftExtreme, SmoothFollow.eCameraAngles.FrontView,
            SmoothFollow.eCameraAngles.Normal, SmoothFollow.eCameraAngles.Diagnol,
        }, seen);
        // The SmoothFollow view is not part of the cycle: a press leaves it as it is, so no press
        // leads out of it.
        f.cameraCurrentView = SmoothFollow.eCameraAngles.SmoothFollow;
        f.setCameraView();
        Assert.Equal(SmoothFollow.eCameraAngles.SmoothFollow, f.cameraCurrentView);
    }

    /// <summary>Where the camera settles behind a car at the origin facing +z, after a few seconds of easing.</summary>
    [Theory]
    [InlineData(SmoothFollow.eCameraAngles.Normal, 10f, 9f, 6f, 0f, 9f, -10f)]
    [InlineData(SmoothFollow.eCameraAngles.Diagnol, 10f, 9f, 6f, 0f, 9f, -9.945f)]       // 10 × cos 6°
    [InlineData(SmoothFollow.eCameraAngles.TopView, 10f, 22f, 90f, 0f, 22f, -1f)]
    [InlineData(SmoothFollow.eCameraAngles.RightView, 15f, 10f, 145f, 12.287f, 10f, 0f)] // 15 × cos 35° on the right
    [InlineData(SmoothFollow.eCameraAngles.LeftExtreme, 15f, 10f, 145f, -12.287f, 10f, 0f)]
    [InlineData(SmoothFollow.eCameraAngles.FrontView, 33f, 8f, 115f, 0f, 8f, 13.946f)]  // 33 × cos 65° in front
    public void The_views_place_the_camera(SmoothFollow.eCameraAngles view, float distance, float height, float pitch,
        float x, float y, float z)
    {
        var w = DrivingWorld.Start();
        var f = w.Follow;
        (f.cameraCurrentView, f.distance, f.height, f.wantedRotationAngle_x) = (view, distance, height, pitch);
        // The height closes about 4 % of its gap in a 0.02 s frame, so after 300 frames the rest
        // is far below the 0.05 allowed.
        w.Host.RunSeconds(6f);
        var p = w.LevelCamera.Placement.Position;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 0.05f, $"{view}: camera at {p}");
        // Normal is left out because its aim is not held to the centre of mass; for the other
        // views a dot product above 0.999 means less than about 2.6° off.
        if (view != SmoothFollow.eCameraAngles.Normal)
        {
            // Looks at the body's centre of mass.
            var toCom = Vector3.Normalize(w.Body.WorldCenterOfMass - p);
            Assert.True(Vector3.Dot(toCom, w.LevelCamera.Placement.Forward) > 0.999f);
        }
    }

    [Fact]
    public void The_camera_turns_with_the_car_within_a_frame_and_its_height_eases()
    {
        var w = DrivingWorld.Start();
        w.Follow.adJustCameraView(); // "Blocks" 1: Diagnol
        w.Host.RunSeconds(6f);
        float y = w.LevelCamera.Placement.Position.Y;
        // A quarter turn makes the car face along +x, so "behind" becomes -x: 10 × cos 6° gives
        // about -9.945, just past the -9.9 asked for. The position must follow in the single step
        // below, while the height may only begin to rise.
        w.Car.Placement.Rotation = Angles.FromEuler(0f, 90f, 0f);
        w.Car.Placement.Position = new Vector3(0f, 2f, 0f);
        w.Steps(1);
        var p = w.LevelCamera.Placement.Position;
        Assert.True(p.X < -9.9f && MathF.Abs(p.Z) < 0.01f, $"behind the car after its turn: {p}");
        Assert.InRange(p.Y - y, 0.01f, 0.1f); // 2 per second: about 4 % of the 2 m rise in one 0.02 s frame
    }

    [Fact]
    public void During_the_intro_the_camera_circles_the_parking_centre()
    {
        var w = DrivingWorld.Start();
        var centre = w.Scene.Create("centre", new Vector3(0f, 0f, 30f));
        w.Follow.ParkingCenter = centre;
        w.LevelCamera.Placement.Position = new Vector3(0f, 10f, 0f);
        AppManager.IS_Trailer_Playing = true;
        // The camera starts 30 units from the centre on the ground plane; height is left out of
        // both distances.
        float r0 = Vector2.Distance(new Vector2(0f, 0f), new Vector2(0f, -30f));
        w.Host.RunSeconds(2f);
        var p = w.LevelCamera.Placement.Position;
        // Small sideways steps around a circle drift slightly outwards, so the range allows more
        // above the radius than below it.
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0f, 30f)), r0 - 0.1f, r0 + 1f);
        // Eight units along a circle of radius 30 give x = 30 × sin(8/30), about 7.9, hence the
        // bound of 7.
        Assert.True(p.X > 7f, $"moved about 8 units to its right: {p}");
        Assert.True(Vector3.Dot(Vector3.Normalize(centre.Placement.Position - p), w.LevelCamera.Placement.Forward) > 0.999f);
        Assert.False(w.Runtime.Gui.DrawList.Drew("camera")); // the intro draws no HUD
    }

    [Fact]
    public void A_disabled_camera_stays_put()
    {
        var w = DrivingWorld.Start();
        // One frame places the camera before its position is noted; the exact comparison at the
        // end then holds only if the disabled camera is not moved at all.
        w.Steps(1);
        var p = w.LevelCamera.Placement.Position;
        w.Follow.Enabled = false;
        w.Car.Placement.Position = new Vector3(5f, 0f, 5f);
        w.Steps(3);
        Assert.Equal(p, w.LevelCamera.Placement.Position);
    }
}
