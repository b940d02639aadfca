using System.Numerics;

namespace Kerbside.Game.Tests.Screens;

/// <summary>A screen left alone, or with the mouse resting over it, draws every frame without making garbage.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class ScreenFrameAllocationTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("ParkingModes")]
    [InlineData("Car-Selection")]
    [InlineData("LevelsMenu")]
    public void Steady_frames_allocate_nothing(string scene)
    {
        var rig = new ScreenRig().Open(scene);
        rig.Input.SetMouse(new Vector2(640, 380), false);
        rig.Steps(30); // warm-up: first passes, first look-ups, the showroom's camera settling
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Steps(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(scene, rig.SceneName);
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes in 60 frames");
    }
}
