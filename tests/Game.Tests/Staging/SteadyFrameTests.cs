using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The intro and the dialogs are redrawn every frame; a frame that only redraws them must not allocate.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class SteadyFrameTests
{
    /// <summary>
    /// Bytes allocated over <paramref name="frames"/> steady frames: the least of three such windows, so a
    /// one-off (a lazily built text, a runtime's own bookkeeping on a busy machine) is not taken for a frame
    /// that allocates, while anything a frame allocates every time shows in every window.
    /// </summary>
    private static long AllocatedOver(StagedScene s, int frames)
    {
        s.Steps(10); // warm up: first passes build their texts
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Steps(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void The_intro_frames_allocate_nothing()
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Blocks_Aventador_Level_1_Score", 560);
        Assert.Equal(0, AllocatedOver(StagedScene.Load(new() { Store = store }), 200));
    }

    [Theory]
    [InlineData(GameState.LevelCompleted)]
    [InlineData(GameState.GamePaused)]
    [InlineData(GameState.TimeOver)]
    public void The_dialog_frames_allocate_nothing(GameState state)
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Blocks_Aventador_Level_1_Score", 560);
        store.SetInt("Blocks_Aventador_Level_1_HighestScore", 600);
        var s = StagedScene.Load(new() { Store = store });
        AppManager.IS_Trailer_Playing = false;
        AppManager.GState = state;
        Assert.Equal(0, AllocatedOver(s, 200));
    }
}
