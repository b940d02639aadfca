using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Bobs the child "Arrow" between the children "Up" and "Down" at 4 units per second along the
/// arrow's own up axis, turning once it is within 1 unit of a marker. An arrow that never comes
/// that close to a marker keeps going.
/// </summary>
public sealed class PointingArrow : Behavior
{
    public SceneObject? arrow, up, down;
    /// <summary>Direction of travel in the arrow's own axes.</summary>
    public Vector3 current;

    protected override void Start()
    {
        arrow = Owner.FindChild("Arrow");
        up = Owner.FindChild("Up");
        down = Owner.FindChild("Down");
        current = new Vector3(0f, 1f, 0f);
    }

    protected override void Step()
    {
        if (arrow is null) return;
        arrow.Placement.Translate(current * (Runtime.Clock.FrameTime * 4f), RelativeTo.Own);
        var p = arrow.Placement.Position;
        if (up is not null && Vector3.Distance(p, up.Placement.Position) < 1f) current = new Vector3(0f, -1f, 0f);
        else if (down is not null && Vector3.Distance(p, down.Placement.Position) < 1f) current = new Vector3(0f, 1f, 0f);
    }
}
