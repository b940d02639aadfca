using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Which components take part in the simulation. Bodies, colliders and wheels queue themselves
/// when their object's active state or their shape changes; the queue is worked through before
/// each step (and each ray cast): a dynamic or kinematic Jitter body per <see cref="RigidBody"/>
/// holding the colliders below it, a static Jitter body per collider with no body above it, and a
/// Jitter body of its own per trigger volume.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private List<Component> _queue = new();
    private List<Component> _work = new();
    private readonly List<Collider> _foundColliders = new();
    private readonly List<Wheel> _foundWheels = new();
    private int _nextId = 1;

    /// <summary>Bodies in the simulation (tests).</summary>
    internal IReadOnlyList<RigidBody> Bodies => _bodies;

    internal void Enqueue(Component component)
    {
        if (_disposed) return;
        switch (component)
        {
            case RigidBody b when !b.Queued: b.Queued = true; break;
            case Collider c when !c.Queued: c.Queued = true; break;
            case Wheel w when !w.Queued: w.Queued = true; break;
            default: return;
        }
        _queue.Add(component);
    }

    private bool Wanted(Component c) =>
        !c.IsDestroyed && c.Owner.Scene == Scene && c.Owner.ActiveInHierarchy && (c is not Collider col || col.Enabled);

    /// <summary>Brings the simulation in line with the components' state.</summary>
    private void Flush()
    {
        while (_queue.Count > 0)
        {
            (_queue, _work) = (_work, _queue);
            foreach (var c in _work)
                switch (c)
                {
                    case RigidBody b: b.Queued = false; break;
                    case Collider col: col.Queued = false; break;
                    case Wheel w: w.Queued = false; break;
                }
            // Everything leaves first; bodies join before the colliders and wheels that look for them.
            foreach (var c in _work)
            {
                if (c is Wheel w && w.Registered) UnbindWheel(w);
                else if (c is Collider col && col.Registered) UnbindCollider(col);
            }
            foreach (var c in _work)
                if (c is RigidBody b && b.Native is not null && !Wanted(b)) UnbindBody(b);
            foreach (var c in _work)
                if (c is RigidBody b && b.Native is null && Wanted(b)) Guarded(c, BindBody, b);
            foreach (var c in _work)
            {
                if (c is Collider col && !col.Registered && Wanted(col)) Guarded(c, BindCollider, col);
                else if (c is Wheel w && !w.Registered && Wanted(w)) Guarded(c, BindWheel, w);
            }
            _work.Clear();
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) RebuildShapes(_bodies[i]);
    }

    /// <summary>
    /// Joins one component to the simulation; a component the physics cannot take (a degenerate
    /// shape, say) is logged and left out, so one bad object never ends the game loop.
    /// </summary>
    private void Guarded<T>(Component c, Action<T> bind, T item)
    {
        try
        {
            bind(item);
        }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Scene.Runtime.Log.Exception(e, $"physics: {c.GetType().Name} on {c.Owner.Name} left out of the simulation");
        }
    }

    private static RigidBody? OwningBody(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
            if (o.GetComponent<RigidBody>() is { Native: not null } b) return b;
        return null;
    }

    private void BindBody(RigidBody body)
    {
        var native = _world.CreateRigidBody();
        native.Tag = body;
        native.Damping = (0f, 0f); // drag is applied by the world, the way the game expects it
        native.AffectedByGravity = false; // gravity is the world's, added at the start of each step
        native.EnableCcd = body.ContinuousCollision;
        body.Native = native;
        body.Id = _nextId++;
        var placement = body.Placement;
        body.PreviousPosition = body.CurrentPosition = placement.Position;
        body.PreviousRotation = body.CurrentRotation = Quaternion.Normalize(placement.Rotation);
        body.KinematicTarget = body.CurrentPosition;
        body.KinematicTargetRotation = body.CurrentRotation;
        body.WrittenVersion = placement.Version;
        body.ShowingDisplayPose = false;
        body.ShapesDirty = false;
        RebuildShapes(body);
        if (body.IsKinematic)
        {
            native.MotionType = MotionType.Kinematic;
        }
        else
        {
            native.Velocity = body.StoredVelocity.ToJ();
            native.AngularVelocity = body.StoredAngularVelocity.ToJ();
            if (body.StartsAsleep) body.SleepPending = true;
        }
        _bodies.Add(body);

        // Colliders and wheels below that so far belonged elsewhere now move with this body.
        _foundColliders.Clear();
        body.Owner.GetComponentsInChildren(_foundColliders, includeInactive: false);
        foreach (var col in _foundColliders)
            if (col.Registered && col.Body != body && OwningBody(col.Owner) == body)
            {
                UnbindCollider(col);
                Enqueue(col);
            }
        _foundWheels.Clear();
        body.Owner.GetComponentsInChildren(_foundWheels, includeInactive: false);
        foreach (var w in _foundWheels)
            if (w.Registered && w.Body != body && OwningBody(w.Owner) == body)
            {
                UnbindWheel(w);
                Enqueue(w);
            }
    }

    private void UnbindBody(RigidBody body)
    {
        var native = body.Native!;
        foreach (var col in body.ColliderList)
        {
            ForgetShapes(col);
            col.Body = null;
            col.Registered = false;
            Enqueue(col); // it may stay as a static collider
        }
        body.ColliderList.Clear();
        foreach (var w in body.WheelList)
        {
            w.Body = null;
            w.Registered = false;
            w.IsGrounded = false;
            w.Load = 0f;
            Enqueue(w);
        }
        body.WheelList.Clear();
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (_triggers[i].Body == body)
            {
                var t = _triggers[i];
                UnbindCollider(t);
                Enqueue(t);
            }
        _world.Remove(native);
        body.Native = null;
        body.SleepPending = body.WakePending = body.Dozing = false;
        body.ShowingDisplayPose = false;
        _bodies.Remove(body);
    }

    private void BindCollider(Collider col)
    {
        var body = OwningBody(col.Owner);
        col.Registered = true;
        col.BoundAsTrigger = col.IsTrigger;
        col.Body = body;
        if (!col.IsTrigger && body is not null)
        {
            body.ColliderList.Add(col);
            body.ShapesDirty = true;
            return;
        }

        // A static collider or a trigger volume: a Jitter body of its own, in the collider's frame.
        var placement = col.Placement;
        var world = placement.WorldMatrix;
        var position = placement.Position;
        var rotation = Quaternion.Normalize(placement.Rotation);
        col.Shapes.Clear();
        if (!TryBuild(col, PhysicsMath.RelativeTo(world, position, rotation), Vector3.Zero) || col.Shapes.Count == 0)
        {
            col.Shapes.Clear();
            return;
        }
        var native = _world.CreateRigidBody();
        native.Tag = col;
        foreach (var shape in col.Shapes)
        {
            native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = col;
        }
        native.Friction = Math.Clamp(col.Friction, 0f, 10f);
        native.Position = position.ToJ();
        native.Orientation = rotation.ToJ();
        col.Native = native;
        col.PoseVersion = placement.Version;
        if (!(col.IsTrigger && body is not null))
        {
            placement.Watcher = _staticMoved;
            // It may have moved between being queued and now.
            _staticsMoved = true;
        }
        col.PoseScale = PhysicsMath.AxisScale(world);
        if (col.IsTrigger && body is not null)
        {
            native.MotionType = MotionType.Kinematic;
            native.AffectedByGravity = false;
            col.BodyLocalPosition = Vector3.Transform(position - body.Placement.Position, Quaternion.Conjugate(body.Placement.Rotation));
            col.BodyLocalRotation = Quaternion.Normalize(Quaternion.Conjugate(body.Placement.Rotation) * rotation);
            PlaceOnBody(col, native, body.Native!, body);
        }
        else
        {
            native.MotionType = MotionType.Static;
        }
        if (col.IsTrigger) _triggers.Add(col);
        else _statics.Add(col);
    }

    private void UnbindCollider(Collider col)
    {
        ForgetShapes(col);
        if (col.Native is { } native)
        {
            _world.Remove(native);
            col.Native = null;
        }
        if (col.BoundAsTrigger) _triggers.Remove(col);
        else if (col.Body is { } body)
        {
            body.ColliderList.Remove(col);
            body.ShapesDirty = true;
        }
        else _statics.Remove(col);
        col.Body = null;
        col.Registered = false;
        col.BoundAsTrigger = false;
    }

    private void ForgetShapes(Collider col)
    {
        foreach (var shape in col.Shapes) _shapeOwners.Remove(shape.ShapeId);
        col.Shapes.Clear();
    }

    private void BindWheel(Wheel wheel)
    {
        wheel.Registered = true;
        var body = OwningBody(wheel.Owner);
        wheel.Body = body;
        if (body is null) return;
        body.WheelList.Add(wheel);
        body.Native!.DeactivationTime = TimeSpan.MaxValue; // wheels keep working on a resting car; it sleeps only when told
        wheel.HasAnchor = false;
        // Until its first step the wheel is drawn at its rest point.
        var frame = body.Placement;
        var inverse = Quaternion.Conjugate(frame.Rotation);
        wheel.CenterLocal = Vector3.Transform(wheel.Placement.Position - frame.Position, inverse);
        wheel.MountRotation = Quaternion.Normalize(inverse * wheel.Placement.Rotation);
    }

    private static void UnbindWheel(Wheel wheel)
    {
        wheel.Body?.WheelList.Remove(wheel);
        wheel.Body = null;
        wheel.Registered = false;
        wheel.IsGrounded = false;
        wheel.Load = 0f;
    }

    /// <summary>
    /// Rebuilds a body's Jitter shapes around its centre of mass, and its mass and inertia: the
    /// inertia of the colliders as uniform solids (meshes excluded) scaled to the body's mass,
    /// unless <see cref="RigidBody.InertiaTensor"/> gives it.
    /// </summary>
    private void RebuildShapes(RigidBody body)
    {
        body.ShapesDirty = false;
        var native = body.Native!;
        foreach (var col in body.ColliderList) ForgetShapes(col);
        native.ClearShapes(MassInertiaUpdateMode.Preserve);

        var placement = body.Placement;
        var framePosition = placement.Position;
        var frameRotation = placement.Rotation;
        body.ComOffset = Vector3.Transform(body.CenterOfMass, PhysicsMath.RelativeTo(placement.WorldMatrix, framePosition, frameRotation));

        var inertia = default(Symmetric3);
        float volume = 0f;
        float friction = -1f;
        foreach (var col in body.ColliderList)
        {
            if (!TryBuild(col, PhysicsMath.RelativeTo(col.Placement.WorldMatrix, framePosition, frameRotation), body.ComOffset)) continue;
            if (friction < 0f) friction = col.Friction;
            foreach (var shape in col.Shapes)
            {
                native.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapeOwners[shape.ShapeId] = col;
                if (shape is TriangleShape) continue;
                try
                {
                    shape.CalculateMassInertia(out var i, out _, out float m);
                    if (!(m > 0f) || !float.IsFinite(m)) continue;
                    var s = Symmetric3.FromJ(i);
                    inertia.XX += s.XX; inertia.YY += s.YY; inertia.ZZ += s.ZZ;
                    inertia.XY += s.XY; inertia.XZ += s.XZ; inertia.YZ += s.YZ;
                    volume += m;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    // a shape without a volume adds no inertia
                }
            }
        }
        if (friction >= 0f) native.Friction = Math.Clamp(friction, 0f, 10f);

        float mass = body.Mass;
        var given = body.InertiaTensor;
        if (given.X > 0f && given.Y > 0f && given.Z > 0f) inertia = Symmetric3.Diagonal(given);
        else if (volume > 0f)
        {
            float k = mass / volume;
            inertia.XX *= k; inertia.YY *= k; inertia.ZZ *= k;
            inertia.XY *= k; inertia.XZ *= k; inertia.YZ *= k;
        }
        else inertia = Symmetric3.Diagonal(new Vector3(0.1f * mass)); // a solid ball half a metre across
        if (!inertia.TryInvert(out var inverse))
        {
            inertia = Symmetric3.Diagonal(new Vector3(0.1f * mass));
            inertia.TryInvert(out inverse);
        }
        var jInertia = inertia.ToJ();
        native.SetMassInertia(jInertia, mass, false);
        body.InverseMass = 1f / mass;
        body.InverseInertia = inverse;

        bool wasActive = native.IsActive;
        native.Position = (body.CurrentPosition + Vector3.Transform(body.ComOffset, body.CurrentRotation)).ToJ();
        native.Orientation = body.CurrentRotation.ToJ();
        if (!wasActive && !body.IsKinematic) native.SetActivationState(false);
    }

    private bool TryBuild(Collider col, in Matrix4x4 toFrame, Vector3 shift)
    {
        col.Shapes.Clear();
        try
        {
            col.BuildShapes(toFrame, shift, col.Shapes);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            col.Shapes.Clear();
            Scene.Runtime.Log.Write($"Physics: the {col.GetType().Name} on '{col.Owner.Name}' has no usable shape ({e.Message}); it is left out");
            return false;
        }
    }
}
