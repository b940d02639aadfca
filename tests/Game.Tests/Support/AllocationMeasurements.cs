namespace Kerbside.Game.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates over many frames run alone, after the rest:
/// with other games stepping physics on other threads at the same time, a few kilobytes of
/// pooled buffers now and then land on the measured thread, which the game never sees when it
/// runs one game per process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Frame allocation measurements";
}
