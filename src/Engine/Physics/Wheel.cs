using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a car body: suspension (spring, damper, travel), a spinning wheel driven by
/// motor and brake torque, steering, and tyre friction along and across the wheel. The wheel sits on
/// an object under the body's object. It works in the body's axes: it rolls along the body's
/// forward, its suspension runs along the body's up, and it steers about that up. Its object's
/// position is where the wheel's centre sits when the suspension is at <see cref="TargetPosition"/>
/// of its travel; the object's own rotation only turns the visible wheel in
/// <see cref="GetWorldPose"/> (so a mirrored wheel on the left still drives forward).
/// The ground is found by sweeping a cylinder of the wheel's radius and width down the
/// suspension, so wheels ride over kerbs instead of snagging on them or sinking into the ground.
/// </summary>
public sealed class Wheel : Component
{
    /// <summary>Metres.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Tyre width in metres, used for finding the ground.</summary>
    public float Width { get; set; } = 0.2f;
    /// <summary>Kilograms; gives the wheel's spin inertia (½ m r²).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;
    /// <summary>Newtons per metre of compression, compression measured from full extension.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>
    /// Where the wheel's object sits within the travel, as a fraction (0 fully extended, 1 fully
    /// compressed). A wheel carrying Spring × TargetPosition × SuspensionDistance newtons rests there.
    /// </summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Newton-metres; positive drives the car forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton-metres; negative values count as 0.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Rolling resistance as a fraction of the load: it slows a rolling wheel and holds a resting car on a gentle slope.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Grip along the wheel, against the slip between tread speed and ground speed (m/s).</summary>
    public FrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    /// <summary>Grip across the wheel, against its sideways sliding speed (m/s).</summary>
    public FrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Spin speed, revolutions per minute; positive rolls forward.</summary>
    public float Rpm => Spin * (60f / (2f * MathF.PI));

    public bool IsGrounded { get; internal set; }

    /// <summary>Newtons the suspension pressed on the ground in the last step (0 in the air).</summary>
    public float Load { get; internal set; }

    /// <summary>Tread speed minus ground speed along the wheel in the last step, m/s (positive: spinning faster than it rolls).</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Sideways sliding speed of the tyre in the last step, m/s (positive: sliding to the wheel's right).</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>The body this wheel drives, while it is simulated.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>
    /// Where the visible wheel should be drawn: the wheel's centre on its suspension, turned by the
    /// body's rotation, the steer angle, the wheel's spin and its object's own rotation, in that order.
    /// Follows the body's drawn pose, so it stays on the car between fixed steps.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (Body is not { IsSimulated: true } body || body.IsDestroyed)
        {
            position = Placement.Position;
            rotation = Placement.Rotation;
            return;
        }
        var frame = body.Placement;
        var r = frame.Rotation;
        position = frame.Position + Vector3.Transform(CenterLocal, r);
        rotation = Quaternion.Normalize(r * SteerRotation(SteerAngle) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle) * MountRotation);
    }

    internal static Quaternion SteerRotation(float degrees) =>
        degrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    // Simulation state, kept by the world and the wheel solver.
    internal RigidBody? Body;
    internal bool Registered;
    internal bool Queued;
    internal float Spin;                    // rad/s, positive rolls forward
    internal float SpinAngle;               // rad, for the visible wheel
    internal Vector3 CenterLocal;           // wheel centre in the body frame
    internal Quaternion MountRotation = Quaternion.Identity; // the object's rotation relative to the body
    internal bool HasAnchor;
    internal Vector3 Anchor;                // world point the tread is held at while the car stands
    internal WheelContact Contact;          // scratch for the current step

    internal float SpinInertia => MathF.Max(0.5f * MathF.Max(Mass, 1e-3f) * Radius * Radius, 1e-4f);

    protected internal override void OnAttached()
    {
        if (Owner.ActiveInHierarchy) Scene.Physics.Enqueue(this);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Physics.Enqueue(this);
        else Scene.PhysicsIfAny?.Enqueue(this);
    }

    protected internal override void OnDetached() => Owner.Scene.PhysicsIfAny?.Enqueue(this);

    protected internal override Component CloneFor(SceneObject newOwner)
    {
        var w = (Wheel)base.CloneFor(newOwner);
        w.Body = null;
        w.Registered = false;
        w.Queued = false;
        w.HasAnchor = false;
        w.Contact = default;
        w.IsGrounded = false;
        return w;
    }
}
