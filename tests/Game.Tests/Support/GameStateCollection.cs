namespace Kerbside.Game.Tests;

/// <summary>Every test that touches the game's class-wide state runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game class-wide state";
}
