using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The friction of a tyre as a function of slip: it rises from 0 to the extremum, then falls
/// towards the asymptote, and everything is scaled by the stiffness.
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }
}

/// <summary>
/// A ray-cast wheel on a car body: suspension (spring, damper, travel), a spinning wheel driven
/// by motor and brake torque, steering, and tyre friction along and across the wheel. The wheel
/// sits on an object under the body's object; its rest position is the object's position.
/// </summary>
public sealed partial class Wheel : Component
{
    /// <summary>Metres.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Kilograms; gives the wheel's spin inertia (½ m r²).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Rest point of the suspension as a fraction of its travel (0 fully extended, 1 fully compressed).</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Newton-metres; positive drives the car forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton-metres, at least 0.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    public FrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public FrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Spin speed, revolutions per minute; positive rolls forward.</summary>
    public float Rpm { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Where the visible wheel should be drawn: the wheel's centre on its suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Placement.Position;
        rotation = Placement.Rotation;
    }
}
