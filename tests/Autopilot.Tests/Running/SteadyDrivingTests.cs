using Kerbside.Autopilot.Running;
using Kerbside.Autopilot.Tests.Support;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Tests.Running;

/// <summary>
/// The autopilot's own work per frame allocates nothing once it drives (it runs in every frame of
/// the watched game). What remains is the engine's record of each new finger and, now and then,
/// the look at the scene for obstacles that came or went.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class SteadyDrivingTests
{
    [Fact]
    public void Driving_updates_allocate_nothing()
    {
        GameStatics.ResetForFreshProcess();
        var runtime = new Runtime(new RuntimeOptions { Seed = 2 });
        LevelRunner.RegisterAssetNames(runtime.Assets);
        SceneList.RegisterAll(runtime.Scenes);
        AppManager.getCarName(0);
        ModeScene.Prepare(runtime, "Cones", 4);
        runtime.Store.SetInt(AppManager.UnlockKey(), 4);
        runtime.Scenes.Load("Cones");
        var pilot = new Pilot(runtime);
        long allocated = 0;
        int measured = 0, presses = 0, allocating = 0;
        for (int frame = 0; frame < 60 * 12 && AppManager.GState == GameState.Play; frame++)
        {
            bool steady = pilot.Phase == PilotPhase.Driving && pilot.DrivingSeconds > 3f; // past the first look at the scene
            int pressed = pilot.Driver.Presses;
            long before = GC.GetAllocatedBytesForCurrentThread();
            pilot.Update();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (steady && pilot.Follower?.Phase == Kerbside.Autopilot.Driving.FollowPhase.Driving)
            {
                measured++;
                if (pilot.Driver.Presses != pressed) presses++;
                else if (after != before)
                {
                    allocating++;
                    allocated += after - before;
                }
            }
            runtime.Frame(1f / 60f);
        }
        GameStatics.ResetForFreshProcess();
        Assert.True(measured > 200, $"only {measured} driving frames measured");
        int scans = 1 + (int)(measured / 60f / Kerbside.Autopilot.Sensing.ObstacleField.RescanSeconds);
        Assert.True(allocating <= scans, $"{allocating} of {measured} driving updates allocated ({allocated} bytes) besides {presses} with a finger put down");
    }
}
