using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest body on the object or its
/// ancestors; with none it is static. Its tag is its object's tag. A trigger reports entries
/// but does not push. Shape changes take effect at the next fixed step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private float _friction = 0.6f;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Rebind(); } }
    }

    /// <summary>Coulomb friction coefficient of the shape's contacts (not the wheels', which have their own curves).</summary>
    public float Friction
    {
        get => _friction;
        set { if (_friction != value) { _friction = value; Rebind(); } }
    }

    /// <summary>A disabled collider takes no part in the simulation.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Rebind(); } }
    }

    public string Tag => Owner.Tag;

    /// <summary>The body the collider moves with while it is simulated; null for a static collider.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>Makes the collider's Jitter shapes in a body's frame.</summary>
    /// <param name="toFrame">Takes the collider's own space into the body's frame (scale included).</param>
    /// <param name="shift">Subtracted from every point, so the body's centre of mass is the frame's origin.</param>
    internal abstract void BuildShapes(in Matrix4x4 toFrame, Vector3 shift, List<RigidBodyShape> into);

    // Binding to the world, kept by PhysicsWorld.
    internal RigidBody? Body;
    internal JBody? Native;          // own Jitter body of a static collider or a trigger volume
    internal List<RigidBodyShape> Shapes = new();
    internal bool Registered;
    internal bool Queued;
    internal bool BoundAsTrigger;
    internal int PoseVersion = -1;
    internal Vector3 PoseScale;
    internal Vector3 BodyLocalPosition;   // for a trigger on a body: its pose in the body's frame
    internal Quaternion BodyLocalRotation = Quaternion.Identity;

    /// <summary>The object whose behaviours hear about this collider's contacts: its body's object, or its own.</summary>
    internal SceneObject EventTarget => Body?.Owner ?? Owner;

    /// <summary>Call after a change of the shape's parameters.</summary>
    protected void Rebind()
    {
        if (IsDestroyed) return;
        Scene.PhysicsIfAny?.Enqueue(this);
    }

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
        var c = (Collider)base.CloneFor(newOwner);
        c.Body = null;
        c.Native = null;
        c.Shapes = new List<RigidBodyShape>();
        c.Registered = false;
        c.Queued = false;
        c.BoundAsTrigger = false;
        c.PoseVersion = -1;
        return c;
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 toFrame, Vector3 translation)
    {
        if (PhysicsMath.IsIdentityLinear(toFrame))
            return translation.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, translation.ToJ());
        var linear = PhysicsMath.LinearToJ(toFrame);
        return new TransformedShape(shape, translation.ToJ(), linear);
    }
}
