using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;

namespace Kerbside.Game;

/// <summary>
/// A traffic car driving back and forth between its own start and the marker <see cref="target"/>,
/// steered by a navigation agent. Within 6 units of the marker it moves the marker to the other
/// end: first to the start point, since the marker starts at the far end. Ends closer than 6 units
/// make the marker flip every frame, and the car hovers between them.
/// </summary>
public sealed class AICar : Behavior, ICopyAware
{
    /// <summary>The navigation agent that drives the car.</summary>
    public NavAgent? Player;
    /// <summary>The destination marker, moved between the two ends.</summary>
    public SceneObject? target;
    public Vector3 start_point;
    public Vector3 end_point;

    protected override void Start()
    {
        start_point = Placement.Position;
        if (target is not null) end_point = target.Placement.Position;
    }

    protected override void Step()
    {
        if (target is null) return;
        if (Player is not null) Player.Destination = target.Placement.Position;
        if (Vector3.Distance(Placement.Position, target.Placement.Position) < 6f) resetTarget();
    }

    /// <summary>Moves the marker to the other end of the lane.</summary>
    public void resetTarget()
    {
        if (target is null) return;
        target.Placement.Position = Angles.Approximately(target.Placement.Position, start_point) ? end_point : start_point;
    }

    public void RemapAfterCopy(CopyLookup copies)
    {
        Player = copies.MapOrNull(Player);
        target = copies.MapOrNull(target);
    }
}
