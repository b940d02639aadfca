using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>Marks a hurdle. It has no motion of its own: the hurdle stands still, and touching it fails the attempt like any obstacle.</summary>
public sealed class MovingHurdleScript : Behavior
{
}
