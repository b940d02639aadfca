namespace Kerbside.Autopilot.Tests.Support;

/// <summary>Tests that run the game (its state is class-wide) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}
