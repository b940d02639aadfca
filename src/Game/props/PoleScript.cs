using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A pole that tips to <see cref="RotateAngle"/> while the player's car is closer than
/// <see cref="distance"/> and stands up again to its start attitude when the car is farther.
/// The car is looked up by its tag every frame.
/// </summary>
public sealed class PoleScript : Behavior
{
    /// <summary>Euler angles of the lowered pole, degrees.</summary>
    public Vector3 RotateAngle = new(90, 0, 0);
    /// <summary>The pole lowers while the car is closer than this, world units (strictly).</summary>
    public int distance = 12;
    public Vector3 initial_angle;
    public Vector3 to;

    protected override void Start() => initial_angle = Placement.EulerAngles;

    protected override void Step()
    {
        var car = Scene.FindWithTag(AppManager.GetCarTag());
        if (car is null) return;
        float d = Vector3.Distance(car.Placement.Position, Placement.Position);
        to = d < distance ? RotateAngle : initial_angle;
        Placement.EulerAngles = EulerBlend.Towards(Placement.EulerAngles, to, Runtime.Clock.FrameTime);
    }
}
