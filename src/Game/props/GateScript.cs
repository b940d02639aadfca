using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A gate that swings to the heading <see cref="angle"/> while the player's car is closer than
/// <see cref="GateDistance"/>, and back to its start attitude when the car is farther. Only the
/// heading changes on the way open; all three angles head back on the way closed.
/// </summary>
public sealed class GateScript : Behavior
{
    /// <summary>Heading (Y Euler angle) of the open gate, degrees.</summary>
    public int angle;
    /// <summary>The gate opens while the car is closer than this, world units (strictly).</summary>
    public int GateDistance = 15;
    /// <summary>The player's car, found by its tag and kept until that object is destroyed.</summary>
    public SceneObject? Player;
    public Vector3 initial_angle;
    public Vector3 to;

    protected override void Start() => initial_angle = Placement.EulerAngles;

    protected override void Step()
    {
        // The intro replaces the car object when the player steps to another level.
        if (Player is null || Player.IsDestroyed) Player = Scene.FindWithTag(AppManager.GetCarTag());
        if (Player is null) return;
        float d = Vector3.Distance(Player.Placement.Position, Placement.Position);
        var cur = Placement.EulerAngles;
        to = d < GateDistance ? new Vector3(cur.X, angle, cur.Z) : initial_angle;
        Placement.EulerAngles = EulerBlend.Towards(cur, to, Runtime.Clock.FrameTime);
    }
}
