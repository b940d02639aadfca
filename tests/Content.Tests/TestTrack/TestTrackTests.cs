/*
 * Builds the test track scene headless and checks the scene, the car assembled for it, the tuning
 * table, the end of a level and a short drive. Load resets the game's static state, picks a car by
 * name, registers one picture and one sound, and loads the scene; Car then finds the playable copy
 * by its tag. Tests that need frames wrap that runtime in a HeadlessHost and step it, because
 * set-up and GUI text are checked only after frames have run. Game state such as AppManager.GState
 * is static, so a test that uses a scene starts with Load.
 */
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Tests.TestTrack;

/// <summary>The test track scene and the car assembly it uses.</summary>
public sealed class TestTrackTests
{
    /// <summary>
    /// The order counts: the static state is reset first, then the car is chosen, and only then is
    /// the scene built, because the build takes the chosen car. A name that is not in AllCarNames
    /// gives the index -1.
    /// </summary>
    private static Runtime Load(string carName = "Aventador")
    {
        GameStatics.ResetForFreshProcess();
        int id = AppManager.AllCarNames.ToList().IndexOf(carName);
        // Called for its effect, with the result dropped: after it, Load("Lingo") gives a scene
        // whose car is named Lingo(Clone).
        AppManager.getCarName(id);
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        // The car assembly test looks for both of these on the car, as the steering texture and
        // the engine clip, so they are registered before the scene is built.
        runtime.Assets.Register(new Picture("steering_wheel", 8, 8));
        runtime.Assets.Register(new Sound("engine_loop", 2f));
        var track = new TestTrackScene();
        runtime.Scenes.Register(track.Name, track.Build);
        runtime.Scenes.Load(track.Name);
        return runtime;
    }

    private static SceneObject Car(Runtime rt) => rt.Scene!.FindWithTag(AppManager.GetCarTag())!;

    [Fact]
    public void The_track_has_what_the_rules_rely_on_and_starts_the_drive()
    {
        var rt = Load("Lingo");
        var scene = rt.Scene!;
        var car = Car(rt);
        Assert.Equal("Lingo(Clone)", car.Name);
        var follow = scene.FindActive("Camera")!.GetComponent<SmoothFollow>()!;
        Assert.Same(car, follow.target);
        Assert.Same(scene.FindActive("parkarea"), follow.ParkingCenter);
        Assert.Equal(SmoothFollow.eCameraAngles.Diagnol, follow.cameraCurrentView);
        var trigger = scene.FindActive("LevelComplete")!.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal("Path", scene.FindActive("Ground")!.Tag);
        Assert.Equal("Path", scene.FindActive("Ramp")!.Tag);
        Assert.NotNull(scene.FindActive("Ramp")!.GetComponent<MeshCollider>());
        // Ground and ramp carry the tag Path. The obstacles must carry some other tag, or the two
        // kinds could not be told apart by tag.
        Assert.All(new[] { "Cone", "Barrier", "Parked block" }, n =>
        {
            var o = scene.FindActive(n)!;
            Assert.NotEqual("Path", o.Tag);
            Assert.NotNull(o.GetComponent<BoxCollider>());
        });
        Assert.False(AppManager.IS_Trailer_Playing);
        Assert.Equal("Blocks", AppManager.getParkMode());

        // The controller is checked only after frames have run. The timer's 150 seconds read 2:30
        // on the screen, as 2 × 60 + 30.
        new HeadlessHost(rt).Run(2);
        var controller = car.GetComponent<PlayerCar_Script>()!;
        Assert.True(controller.IsSetUp);
        Assert.Equal(150, PlayerCar_Script.LevelTimer);
        Assert.Contains("2:30", rt.Gui.DrawList.Texts());
    }

    [Theory]
    [InlineData("Aventador")]
    [InlineData("Houdu GT")]
    public void An_assembled_car_is_complete_and_its_copy_drives_its_own_wheels(string carName)
    {
        var rt = Load(carName);
        var scene = rt.Scene!;
        var template = scene.FindAny(carName)!;
        Assert.Equal(carName, template.Tag);
        Assert.False(template.ActiveSelf);
        var car = Car(rt);
        // Template and copy go through the same checks. Assert.Same compares references, so a copy
        // whose CarWheels still pointed at the template's wheels would fail here.
        foreach (var o in new[] { template, car })
        {
            var c = o.GetComponent<PlayerCar_Script>()!;
            Assert.Equal(4, c.CarWheels.Length);
            for (int i = 0; i < 4; i++)
            {
                var holder = o.FindChild(CarAssembly.WheelNames[i])!;
                Assert.Same(holder.GetComponent<Wheel>(), c.CarWheels[i]);
                Assert.NotNull(holder.Children[0].GetComponent<MeshRenderer>()); // the visible wheel comes first
                Assert.Equal(TestCarModel.WheelRadius, c.CarWheels[i].Radius);
            }
            // One gear ratio means 0 is the only valid index, which is what CurrentGear must start
            // at.
            Assert.Single(c.GearRatio);
            Assert.Equal(0, c.CurrentGear);
            Assert.NotNull(o.GetComponent<RigidBody>());
            var box = o.GetComponent<BoxCollider>()!;
            // Centre minus half the height is the underside of the box: a centre at 0.6 with a
            // height of 0.8 puts it at 0.2. The 1e-4 allows for float rounding.
            Assert.True(box.Center.Y - box.Size.Y * 0.5f >= CarAssembly.BodyClearance - 1e-4f);
            Assert.NotNull(o.GetComponent<TouchSteering>()!.wheelTexture);
            Assert.NotNull(o.GetComponent<DesktopControls>());
            var sound = o.GetComponent<AudioPlayer>()!;
            Assert.True(sound.Loop);
            Assert.Equal("engine_loop", sound.Clip!.Name);
            foreach (var side in new[] { "LeftIndicator", "RightIndicator" })
            {
                var lamp = o.FindChild(side)!.GetComponent<MeshRenderer>()!;
                Assert.False(lamp.Enabled);
                Assert.True(lamp.SharedMaterials[0].HasColor("_TintColor"));
            }
            Assert.False(o.FindChild("Camera")!.GetComponent<SceneCamera>()!.Enabled);
        }
        // The left lamp is on the left.
        Assert.True(car.FindChild("LeftIndicator")!.Placement.LocalPosition.X < 0f);
        Assert.NotSame(template.GetComponent<PlayerCar_Script>()!.Tracking.trackers, car.GetComponent<PlayerCar_Script>()!.Tracking.trackers);
    }

    [Fact]
    public void The_tuning_table_covers_every_car_and_scales_gears_with_the_wheel()
    {
        foreach (var name in AppManager.AllCarNames)
        {
            var t = CarTuning.For(name);
            Assert.Equal(name, t.Car);
            Assert.InRange(t.Mass, 200f, 2000f);
            Assert.True(t.GearRatio > 0f);
        }
        var a = CarTuning.For("Lolvo");
        // The ratio grows in proportion to the wheel radius, so a wheel of twice ReferenceRadius
        // would get twice the table's ratio. The comparison is to 5 decimals.
        Assert.Equal(a.GearRatio * 0.3f / CarTuning.ReferenceRadius, a.GearRatios(0.3f)[0], 5);
        // A name without an entry does not throw; it gets a tuning that carries the name asked
        // for.
        Assert.Equal("Unknown", CarTuning.For("Unknown").Car);
    }

    [Fact]
    public void Completing_the_track_scores_off_the_players_progress()
    {
        var rt = Load();
        var host = new HeadlessHost(rt);
        host.Run(2);
        var car = Car(rt);
        // The contact is handed straight to the car, so the test does not depend on driving or on
        // the physics finding the overlap. The score must be above zero while the settings store
        // stays empty.
        rt.DeliverTrigger(car, new TriggerContact(rt.Scene!.FindActive("LevelComplete")!));
        Assert.Equal(GameState.LevelCompleted, AppManager.GState);
        Assert.True(AppManager.getLevelScore(1) > 0);
        Assert.Equal(0, rt.Store.Count);
        host.Run(1);
        Assert.Contains("Level Completed", rt.Gui.DrawList.Texts());
    }

    [Fact]
    public void The_car_stands_on_the_track_and_drives_off_without_ending_the_attempt()
    {
        var rt = Load();
        var host = new HeadlessHost(rt);
        var car = Car(rt);
        host.RunSeconds(2f);
        Assert.Equal(GameState.Play, AppManager.GState);
        float y = car.Placement.Position.Y;
        Assert.InRange(y, -0.1f, 0.1f);
        // The action is set again before each step, so the pedal counts as held for all 180 steps.
        for (int i = 0; i < 180; i++)
        {
            rt.Input.SetAction("accelerate", true);
            host.Step();
        }
        Assert.Equal(GameState.Play, AppManager.GState);
        // This is the world Z and not the distance covered, so moving the car's starting place
        // changes what the check proves.
        Assert.True(car.Placement.Position.Z > 2f, $"drove forward: {car.Placement.Position}");
    }
}
