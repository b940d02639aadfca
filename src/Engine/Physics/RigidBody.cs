using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A simulated body on a scene object. Dynamic bodies move under forces and contacts; kinematic
/// ones are moved by the game (or a navigation agent) and still push others and report contacts.
/// Colliders on the object and its children (without a body of their own) make up its shape.
/// </summary>
public sealed partial class RigidBody : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Kinematic: not moved by forces; the object's placement drives the body.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Linear drag: each fixed step the velocity is scaled by max(0, 1 − drag × step).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass { get; set; }

    public bool IsSleeping { get; private set; }

    public void Sleep() => IsSleeping = true;

    public void WakeUp() => IsSleeping = false;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Placement.TransformPoint(CenterOfMass);
}
