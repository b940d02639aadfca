using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A simulated body on a scene object. Dynamic bodies move under gravity, contacts and their wheels
/// and write their pose back to the object; kinematic ones follow the object's placement (moved by
/// the game or a navigation agent), still pushing others and reporting contacts. Colliders on the
/// object and its children (without a body of their own) make up its shape. The body takes part in
/// the simulation while its object is active in a loaded scene.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private Vector3 _inertia;
    private bool _continuous;
    private bool _asleep;

    /// <summary>Kilograms; values below 1 g are taken as 1 g.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-3f) : _mass;
            if (m == _mass) return;
            _mass = m;
            ShapesDirty = true;
        }
    }

    /// <summary>Kinematic: not moved by forces; the object's placement drives the body. Switching it on stops the body dead.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Native is not { } n) return;
            n.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            n.Velocity = default;
            n.AngularVelocity = default;
            if (!value) n.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>World velocity, metres per second. For a kinematic body, the velocity its placement moved at in the last step.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Native is { } n && !_kinematic && float.IsFinite(value.X + value.Y + value.Z))
            {
                n.Velocity = value.ToJ();
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is { } n && !_kinematic && float.IsFinite(value.X + value.Y + value.Z))
            {
                n.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    /// <summary>Linear drag: each fixed step the velocity is scaled by max(0, 1 − drag × step).</summary>
    public float Drag { get; set; }

    /// <summary>The same for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Centre of mass in the object's own space; the object's origin unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value || !float.IsFinite(value.X + value.Y + value.Z)) return;
            _centerOfMass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>
    /// Principal moments of inertia about the centre of mass along the object's axes, kg·m².
    /// Zero (the default) derives them from the colliders as solids of uniform density.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertia;
        set
        {
            if (_inertia == value) return;
            _inertia = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Continuous collision detection against other shapes, for small bodies that move fast.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Native is { } n) n.EnableCcd = value;
        }
    }

    /// <summary>A sleeping body is not simulated until it is woken, touched by a moving body or given a velocity.</summary>
    public bool IsSleeping => Native is { } n ? SleepPending || Dozing || (!WakePending && !n.IsActive) : _asleep;

    /// <summary>
    /// Stops the body and puts it to sleep at the next step. A kinematic body sleeps until it is
    /// woken or its object is moved.
    /// </summary>
    public void Sleep()
    {
        _asleep = true;
        if (Native is null) return;
        SleepPending = true;
        WakePending = false;
    }

    public void WakeUp()
    {
        _asleep = false;
        if (Native is not { } n) return;
        SleepPending = false;
        Dozing = false;
        if (!n.IsActive) WakePending = true;
        n.SetActivationState(true);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Placement.TransformPoint(CenterOfMass);

    /// <summary>True while the body takes part in its scene's simulation.</summary>
    public bool IsSimulated => Native is not null;

    /// <summary>The wheels on this body's object tree that are simulated with it.</summary>
    public IReadOnlyList<Wheel> Wheels => WheelList;

    // Binding to the world, kept by PhysicsWorld.
    internal JBody? Native;
    internal int Id;
    internal bool Queued;
    internal bool ShapesDirty;
    internal bool SleepPending;            // asked to sleep; for a kinematic body, asleep
    internal bool Dozing;                  // asked to sleep; Jitter puts it to sleep during the next step
    internal bool WakePending;
    internal List<Collider> ColliderList = new();
    internal List<Wheel> WheelList = new();
    internal Vector3 ComOffset;            // centre of mass in the body frame (object origin, object axes, no scale)
    internal float InverseMass;
    internal Symmetric3 InverseInertia;    // body axes
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal int WrittenVersion = -1;
    internal bool ShowingDisplayPose;
    internal Vector3 StepStartVelocity, StepStartAngularVelocity; // what the last Jitter step started from
    internal Vector3 KinematicTarget;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;

        internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal bool StartsAsleep => _asleep;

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
        var b = (RigidBody)base.CloneFor(newOwner);
        if (Native is not null)
        {
            b._velocity = Velocity;
            b._angularVelocity = AngularVelocity;
        }
        b.Native = null;
        b.Id = 0;
        b.Queued = false;
        b.ShapesDirty = false;
        b.SleepPending = false;
        b.Dozing = false;
        b.WakePending = false;
        b.ColliderList = new List<Collider>();
        b.WheelList = new List<Wheel>();
        b.WrittenVersion = -1;
        b.ShowingDisplayPose = false;
        return b;
    }
}
