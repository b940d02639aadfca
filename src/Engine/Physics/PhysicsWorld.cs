using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The rigid-body world of one scene, over Jitter2. Stepped by the runtime once per fixed step, after
/// the behaviours' fixed steps: it applies placement changes made by the game, drag and the wheels,
/// steps Jitter, writes the bodies' poses back and raises the step's collision and trigger events.
/// Between fixed steps <see cref="Interpolate"/> places dynamic bodies' objects between the last two
/// simulated poses for drawing; <see cref="RestoreSimulatedPoses"/> puts the simulated poses back
/// before the next fixed steps, so game code in a fixed step reads what was simulated.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Metres per second squared.</summary>
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    private readonly JWorld _world;
    private readonly WheelSolver _wheels = new();
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggerTracker = new();
    private readonly List<ContactBegin> _contactEvents = new();
    private readonly List<TriggerBegin> _triggerEvents = new();
    private readonly DynamicTree.RayCastFilterPre _raySkipsTriggers;
    private Vector3 _gravity = StandardGravity;
    private bool _disposed;
    private bool _anyDisplayPose;
    /// <summary>A static collider's object (or one above it) moved since the statics were last followed.</summary>
    private bool _staticsMoved;
    private readonly Action _staticMoved;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new JWorld
        {
            Gravity = Jitter2.LinearMath.JVector.Zero, // bodies get gravity from BeforeStep
            BroadPhaseFilter = _triggerTracker,
            SubstepCount = SubstepsPerStep,
        };
        _staticMoved = () => _staticsMoved = true;
        _raySkipsTriggers = static proxy => proxy is RigidBodyShape s && s.RigidBody.Tag is not Collider { BoundAsTrigger: true };
    }

    /// <summary>Jitter substeps per fixed step: 0.02 s steps are split in two for steadier stacks and contacts.</summary>
    internal const int SubstepsPerStep = 1;

    public Scene Scene { get; }

    /// <summary>World gravity, metres per second squared; 9.81 downwards unless changed.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = float.IsFinite(value.X + value.Y + value.Z) ? value : _gravity;
    }

    /// <summary>The Jitter world underneath (tests and benchmarks).</summary>
    internal JWorld Native => _world;

    /// <summary>Advances the simulation by one fixed step and raises the step's contact and trigger events.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        RestoreSimulatedPoses();
        Flush();
        try
        {
            BeforeStep(dt);
            _triggerTracker.BeginStep();
            _world.Step(dt, false);
        }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A degenerate body must not take the game loop down with it; the step is lost.
            Scene.Runtime.Log.Exception(e, "PhysicsWorld.Step");
        }
        AfterStep();
        _contactEvents.Clear();
        _triggerEvents.Clear();
        _contacts.Collect(_bodies, _shapeOwners, _contactEvents);
        _triggerTracker.Collect(_shapeOwners, _triggerEvents);
        Deliver();
    }

    private void BeforeStep(float dt)
    {
        var gravityStep = _gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var native = body.Native!;
            bool moved = body.Placement.Version != body.WrittenVersion;
            body.StepStartVelocity = body.StepStartAngularVelocity = Vector3.Zero;
            if (body.IsKinematic)
            {
                if (moved) body.SleepPending = false;
                FollowPlacement(body, moved, dt);
                if (body.WheelList.Count > 0) _wheels.Step(body, _world.DynamicTree, dt, gravityStep);
                body.StepStartVelocity = native.Velocity.ToNumerics();
                body.StepStartAngularVelocity = native.AngularVelocity.ToNumerics();
                continue;
            }
            if (moved) Teleport(body);
            if (body.SleepPending)
            {
                body.SleepPending = false;
                body.Dozing = true;
                native.Velocity = default;
                native.AngularVelocity = default;
                native.SetActivationState(false);
                continue;
            }
            if (body.Dozing)
            {
                body.Dozing = false; // Jitter lets it sleep during this step: hold it still until then
                continue;
            }
            bool awake = native.IsActive || body.WakePending;
            body.WakePending = false;
            if (!awake) continue;
            // Gravity is added here rather than by Jitter, which would add it one step late.
            float keep = MathF.Max(0f, 1f - MathF.Max(body.Drag, 0f) * dt);
            float keepTurn = MathF.Max(0f, 1f - MathF.Max(body.AngularDrag, 0f) * dt);
            // Written straight into the body's data: going through Jitter's setters would count as
            // a push and keep resting bodies from ever falling asleep.
            var pull = body.UseGravity ? gravityStep : Vector3.Zero;
            ref var data = ref native.Data;
            if (keep != 1f) data.Velocity = (data.Velocity.ToNumerics() * keep).ToJ();
            if (keepTurn != 1f) data.AngularVelocity = (data.AngularVelocity.ToNumerics() * keepTurn).ToJ();
            if (body.WheelList.Count > 0) _wheels.Step(body, _world.DynamicTree, dt, pull);
            else if (pull != Vector3.Zero) data.Velocity = (data.Velocity.ToNumerics() + pull).ToJ();
            body.StepStartVelocity = data.Velocity.ToNumerics();
            body.StepStartAngularVelocity = data.AngularVelocity.ToNumerics();
        }
        // Static colliders are looked at only in a step after one of them moved: a level of
        // thousands that never move costs nothing per step.
        if (_staticsMoved)
        {
            _staticsMoved = false;
            for (int i = 0; i < _statics.Count; i++) FollowStatic(_statics[i]);
            for (int i = 0; i < _triggers.Count; i++)
                if (_triggers[i].Body is null) FollowStatic(_triggers[i]);
        }
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var native = body.Native!;
            if (body.IsKinematic)
            {
                var com = body.KinematicTarget + Vector3.Transform(body.ComOffset, body.KinematicTargetRotation);
                if (Vector3.DistanceSquared(native.Position.ToNumerics(), com) > 1e-10f ||
                    MathF.Abs(Quaternion.Dot(native.Orientation.ToNumerics(), body.KinematicTargetRotation)) < 1f - 1e-7f)
                {
                    native.Position = com.ToJ();
                    native.Orientation = body.KinematicTargetRotation.ToJ();
                }
                body.PreviousPosition = body.CurrentPosition = body.KinematicTarget;
                body.PreviousRotation = body.CurrentRotation = body.KinematicTargetRotation;
                continue;
            }
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
            if (!float.IsFinite(native.Position.X + native.Position.Y + native.Position.Z + native.Orientation.W))
            {
                // Blown up (a NaN force or an absurd setting): back to the last good pose, at rest.
                Scene.Runtime.Log.Write($"Physics: the body of '{body.Owner.Name}' left the finite world; it is put back at rest");
                native.Position = (body.CurrentPosition + Vector3.Transform(body.ComOffset, body.CurrentRotation)).ToJ();
                native.Orientation = body.CurrentRotation.ToJ();
                native.Velocity = default;
                native.AngularVelocity = default;
                continue;
            }
            if (!native.IsActive && !body.ShowingDisplayPose) continue;
            var rotation = Quaternion.Normalize(native.Orientation.ToNumerics());
            body.CurrentRotation = rotation;
            body.CurrentPosition = native.Position.ToNumerics() - Vector3.Transform(body.ComOffset, rotation);
            WritePose(body, body.CurrentPosition, body.CurrentRotation);
            body.ShowingDisplayPose = false;
        }
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].Body is not null) FollowBody(_triggers[i]);
    }

    /// <summary>A kinematic body moves to its object's placement during the step, at the velocity that takes it there.</summary>
    private static void FollowPlacement(RigidBody body, bool moved, float dt)
    {
        var native = body.Native!;
        Vector3 position;
        Quaternion rotation;
        if (moved)
        {
            position = body.Placement.Position;
            rotation = body.Placement.Rotation;
            body.WrittenVersion = body.Placement.Version;
            body.ShowingDisplayPose = false;
        }
        else
        {
            position = body.CurrentPosition;
            rotation = body.CurrentRotation;
            if (body.ShowingDisplayPose)
            {
                WritePose(body, position, rotation);
                body.ShowingDisplayPose = false;
            }
        }
        body.KinematicTarget = position;
        body.KinematicTargetRotation = rotation;
        var com = position + Vector3.Transform(body.ComOffset, rotation);
        var velocity = (com - native.Position.ToNumerics()) / dt;
        var turn = PhysicsMath.RotationVector(native.Orientation.ToNumerics(), rotation) / dt;
        if (velocity != Vector3.Zero || native.Velocity.ToNumerics() != Vector3.Zero) native.Velocity = velocity.ToJ();
        if (turn != Vector3.Zero || native.AngularVelocity.ToNumerics() != Vector3.Zero) native.AngularVelocity = turn.ToJ();
    }

    /// <summary>The game placed a dynamic body's object: the body jumps there, keeping its velocity.</summary>
    private static void Teleport(RigidBody body)
    {
        var native = body.Native!;
        var position = body.Placement.Position;
        var rotation = Quaternion.Normalize(body.Placement.Rotation);
        native.Position = (position + Vector3.Transform(body.ComOffset, rotation)).ToJ();
        native.Orientation = rotation.ToJ();
        body.PreviousPosition = body.CurrentPosition = position;
        body.PreviousRotation = body.CurrentRotation = rotation;
        body.WrittenVersion = body.Placement.Version;
        body.ShowingDisplayPose = false;
        for (int i = 0; i < body.WheelList.Count; i++) body.WheelList[i].HasAnchor = false;
    }

    private void FollowStatic(Collider collider)
    {
        if (collider.Native is not { } native) return;
        var placement = collider.Placement;
        if (placement.Version == collider.PoseVersion) return;
        if (Vector3.DistanceSquared(PhysicsMath.AxisScale(placement.WorldMatrix), collider.PoseScale) > 1e-10f)
        {
            Enqueue(collider); // resized: rebuilt at the next flush
            collider.PoseVersion = placement.Version;
            return;
        }
        native.Position = placement.Position.ToJ();
        native.Orientation = Quaternion.Normalize(placement.Rotation).ToJ();
        collider.PoseVersion = placement.Version;
    }

    /// <summary>A trigger on a body is carried along with it.</summary>
    private static void FollowBody(Collider trigger)
    {
        if (trigger.Native is not { } native || trigger.Body?.Native is not { } owner || !owner.IsActive) return;
        PlaceOnBody(trigger, native, owner, trigger.Body);
    }

    private static void PlaceOnBody(Collider trigger, Jitter2.Dynamics.RigidBody native, Jitter2.Dynamics.RigidBody owner, RigidBody body)
    {
        var rotation = owner.Orientation.ToNumerics();
        var origin = owner.Position.ToNumerics() - Vector3.Transform(body.ComOffset, rotation);
        native.Position = (origin + Vector3.Transform(trigger.BodyLocalPosition, rotation)).ToJ();
        native.Orientation = Quaternion.Normalize(rotation * trigger.BodyLocalRotation).ToJ();
    }

    private static void WritePose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Placement.SetPositionAndRotation(position, rotation);
        body.WrittenVersion = body.Placement.Version;
    }

    /// <summary>Places dynamic bodies' objects between the last two fixed steps, <paramref name="alpha"/> of the way.</summary>
    public void Interpolate(float alpha)
    {
        if (_disposed) return;
        Flush();
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || body.Placement.Version != body.WrittenVersion) continue;
            bool still = body.PreviousPosition == body.CurrentPosition && body.PreviousRotation == body.CurrentRotation;
            if (still && !body.ShowingDisplayPose) continue;
            var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
            var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
            WritePose(body, position, rotation);
            body.ShowingDisplayPose = !still;
            _anyDisplayPose |= !still;
        }
    }

    /// <summary>
    /// Puts the simulated poses back on objects that show an interpolated one (objects the game has
    /// placed since are left alone). The runtime calls it before the first fixed step of a frame.
    /// </summary>
    public void RestoreSimulatedPoses()
    {
        if (_disposed || !_anyDisplayPose) return;
        _anyDisplayPose = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.ShowingDisplayPose) continue;
            body.ShowingDisplayPose = false;
            if (body.Placement.Version == body.WrittenVersion) WritePose(body, body.CurrentPosition, body.CurrentRotation);
        }
    }

    /// <summary>
    /// Casts a ray and reports the first non-trigger collider it meets within
    /// <paramref name="maxDistance"/> metres. Mesh triangles are met from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / length;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _raySkipsTriggers, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        var n = normal.ToNumerics();
        if (n.LengthSquared() < 1e-12f) n = -dir; // the ray started inside the shape
        hit = new RayHit(collider.Owner, collider, collider.Body, origin + dir * lambda, n, lambda);
        return true;
    }

    /// <summary>
    /// Hands the step's new contacts and trigger entries to the behaviours on both sides. A handler
    /// may change the scene; delivery stops if this world is gone.
    /// </summary>
    private void Deliver()
    {
        var runtime = Scene.Runtime;
        for (int i = 0; i < _contactEvents.Count && Live; i++)
        {
            var e = _contactEvents[i];
            runtime.DeliverCollision(e.Body.Owner, new Collision(e.Other.Owner, e.Other.Tag, e.Point, e.RelativeVelocity));
            if (!Live) return;
            runtime.DeliverCollision(e.Other.EventTarget, new Collision(e.Own.Owner, e.Own.Tag, e.Point, -e.RelativeVelocity));
        }
        for (int i = 0; i < _triggerEvents.Count && Live; i++)
        {
            var e = _triggerEvents[i];
            runtime.DeliverTrigger(e.Entering.EventTarget, new TriggerContact(e.Trigger.Owner));
            if (!Live) return;
            runtime.DeliverTrigger(e.Trigger.EventTarget, new TriggerContact(e.Entering.Owner));
        }
    }

    private bool Live => !_disposed && Scene.Runtime.Scenes.Current == Scene;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var body in _bodies)
        {
            body.Native = null;
            foreach (var c in body.ColliderList) Forget(c);
            body.ColliderList.Clear();
            foreach (var wheel in body.WheelList) { wheel.Body = null; wheel.Registered = false; }
            body.WheelList.Clear();
        }
        foreach (var c in _statics) Forget(c);
        foreach (var c in _triggers) Forget(c);
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _shapeOwners.Clear();
        _queue.Clear();
        _contacts.Clear();
        _triggerTracker.Clear();
        _world.Dispose();

        static void Forget(Collider c)
        {
            c.Native = null;
            c.Body = null;
            c.Registered = false;
            c.Shapes.Clear();
        }
    }
}
