using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>A gate that swings to an open heading while the player's car is near, and back when it leaves.</summary>
public sealed class GateScript : Behavior
{
    public int angle;
    public int GateDistance = 15;
    public SceneObject? Player;
    public Vector3 initial_angle;
    public Vector3 to;

    protected override void Start() => initial_angle = Placement.EulerAngles;

    protected override void Step()
    {
        if (Player is null || Player.IsDestroyed) Player = Scene.FindWithTag(AppManager.GetCarTag());
        if (Player is null) return;
        float d = Vector3.Distance(Player.Placement.Position, Placement.Position);
        var cur = Placement.EulerAngles;
        to = d < GateDistance ? new Vector3(cur.X, angle, cur.Z) : initial_angle;
        Placement.EulerAngles = Blend.Towards(cur, to, Runtime.Clock.FrameTime);
    }
}

/// <summary>A pole that tips to a lowered attitude while the player's car is near.</summary>
public sealed class PoleScript : Behavior
{
    public Vector3 RotateAngle = new(90, 0, 0);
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
        Placement.EulerAngles = Blend.Towards(Placement.EulerAngles, to, Runtime.Clock.FrameTime);
    }
}

/// <summary>The component-wise blend a + (b − a) × t of Euler angles (0..360 values, no wrapping), t at most 1.</summary>
internal static class Blend
{
    public static Vector3 Towards(Vector3 a, Vector3 b, float t) => a + (b - a) * MathF.Min(t, 1f);
}
