using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Steps the wheels of one body: finds the ground under each wheel with a cylinder sweep, pushes
/// the body up with the suspension, then solves the tyre forces and the wheels' spin together as
/// impulses on the body's velocity, before the rigid-body step integrates it.
/// <para>
/// Tyre forces come from the friction curves, evaluated at the slip left after the force has acted
/// (an implicit step), so stiff tyres on light cars cannot oscillate. A slow tyre grips statically
/// instead when its brake (plus rolling resistance) can hold its motor: it is pulled back to the
/// point where it stopped, so a parked car neither creeps nor jitters, and it slips only when the
/// brake or the grip cannot hold it.
/// </para>
/// </summary>
internal sealed class WheelSolver
{
    private const int Iterations = 6;
    /// <summary>m/s: below this a tyre grips statically.</summary>
    private const float HoldSpeed = 0.1f;
    /// <summary>m: a held tread further than this from its anchor has slipped and takes a new one.</summary>
    private const float HoldDrift = 0.05f;
    /// <summary>Fraction of the anchor error corrected per step.</summary>
    private const float HoldCorrection = 0.2f;
    /// <summary>Fraction of the over-compression corrected per step once the travel is used up.</summary>
    private const float BumpCorrection = 0.3f;
    /// <summary>m/s: a wheel's tread never runs faster than this (a free wheel under a big torque would otherwise store absurd energy).</summary>
    private const float MaxTreadSpeed = 80f;
    /// <summary>Surfaces whose normal is within acos(0.3) ≈ 73° of the suspension count as ground; steeper ones are walls.</summary>
    private const float MinGroundCosine = 0.3f;

    private static readonly Quaternion AxleFromCylinder = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    private readonly DynamicTree.SweepCastFilterPre _skipOwnAndTriggers;
    private readonly DynamicTree.SweepCastFilterPost _groundOnly;
    private JBody? _castingBody;
    private Vector3 _castUp;

    public WheelSolver()
    {
        _skipOwnAndTriggers = SkipOwnAndTriggers;
        _groundOnly = GroundOnly;
    }

    private bool SkipOwnAndTriggers(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != _castingBody && s.RigidBody.Tag is not Collider { BoundAsTrigger: true };

    private bool GroundOnly(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0f) return true; // started inside: the wheel is beyond full compression
        var n = r.Normal.ToNumerics();
        float len = n.Length();
        return len < 1e-9f || -Vector3.Dot(n, _castUp) / len >= MinGroundCosine;
    }

    /// <summary>
    /// Runs one step for <paramref name="body"/>'s wheels. The body's velocity is read from Jitter
    /// (drag already applied) and written back with gravity (<paramref name="gravityStep"/>, gravity
    /// × dt) and the wheel impulses added.
    /// </summary>
    public void Step(RigidBody body, DynamicTree tree, float dt, Vector3 gravityStep)
    {
        var native = body.Native!;
        var wheels = body.WheelList;
        bool dynamic = !body.IsKinematic;
        var q = native.Orientation.ToNumerics();
        var com = native.Position.ToNumerics();
        var origin = com - Vector3.Transform(body.ComOffset, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var v = native.Velocity.ToNumerics();
        var w = native.AngularVelocity.ToNumerics();
        float invMass = dynamic ? body.InverseMass : 0f;
        var invInertia = dynamic ? body.InverseInertia : default;

        if (dynamic) v += gravityStep;

        var frame = body.Placement;
        var framePosition = frame.Position;
        var frameRotation = frame.Rotation;
        var frameInverse = Quaternion.Conjugate(frameRotation);

        // Ground and suspension.
        _castingBody = native;
        _castUp = up;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            ref var c = ref wheel.Contact;
            c = default;
            var wp = wheel.Placement;
            var mount = Vector3.Transform(wp.Position - framePosition, frameInverse);
            wheel.MountRotation = Quaternion.Normalize(frameInverse * wp.Rotation);

            float radius = MathF.Max(wheel.Radius, 0.01f);
            float travel = MathF.Max(wheel.SuspensionDistance, 0.001f);
            float target = Math.Clamp(wheel.TargetPosition, 0f, 1f);
            var topLocal = mount + Vector3.UnitY * ((1f - target) * travel);
            var top = origin + Vector3.Transform(topLocal, q);
            var steered = q * Wheel.SteerRotation(wheel.SteerAngle);
            var castRotation = (steered * AxleFromCylinder).ToJ();
            var start = (top + up * radius).ToJ();
            var down = (-up).ToJ();
            float halfWidth = MathF.Max(wheel.Width, 0.02f) * 0.5f;

            float drop = travel;
            if (tree.SweepCastCylinder(radius, halfWidth, castRotation, start, down, travel + radius,
                    _skipOwnAndTriggers, _groundOnly, out var proxy, out _, out _, out var hitNormal, out float lambda))
            {
                drop = lambda - radius;
                var n = -hitNormal.ToNumerics();
                float nl = n.Length();
                c.Normal = lambda > 0f && nl > 1e-6f ? n / nl : up;
                c.Grounded = true;
                c.Compression = travel - drop;
                if (proxy is RigidBodyShape { RigidBody: { } ground } && ground.MotionType != MotionType.Static) c.Ground = ground;
            }
            wheel.CenterLocal = topLocal - Vector3.UnitY * Math.Clamp(drop, 0f, travel);
            wheel.IsGrounded = c.Grounded;
            if (!c.Grounded)
            {
                wheel.Load = 0f;
                wheel.HasAnchor = false;
                continue;
            }

            var center = origin + Vector3.Transform(wheel.CenterLocal, q);
            c.Point = center - c.Normal * radius;
            c.Arm = c.Point - com;
            var heading = Vector3.Transform(Vector3.UnitZ, steered);
            var forward = heading - c.Normal * Vector3.Dot(heading, c.Normal);
            float fl = forward.Length();
            c.Forward = fl > 1e-6f ? forward / fl : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), c.Normal));
            c.Side = Vector3.Cross(c.Normal, c.Forward);

            c.TurnNormal = invInertia.TimesWorld(Vector3.Cross(c.Arm, c.Normal), q);
            c.TurnForward = invInertia.TimesWorld(Vector3.Cross(c.Arm, c.Forward), q);
            c.TurnSide = invInertia.TimesWorld(Vector3.Cross(c.Arm, c.Side), q);
            c.InvMassNormal = invMass + Vector3.Dot(Vector3.Cross(c.Arm, c.Normal), c.TurnNormal);
            c.InvMassForward = invMass + Vector3.Dot(Vector3.Cross(c.Arm, c.Forward), c.TurnForward);
            c.InvMassSide = invMass + Vector3.Dot(Vector3.Cross(c.Arm, c.Side), c.TurnSide);
            c.InvMassSpin = c.InvMassForward + radius * radius / wheel.SpinInertia;

            // Spring and damper push along the ground normal, solved implicitly (force from the
            // compression and speed at the end of the step), so stiff springs on light cars stay
            // stable; past full compression the bump stop takes over. The velocity already holds
            // this step's gravity, which keeps the resting height exactly where spring and weight balance.
            float vn = Vector3.Dot(PointVelocity(v, w, c.Arm, c.Ground, c.Point), c.Normal);
            float spring = MathF.Max(wheel.Spring, 0f), damper = MathF.Max(wheel.Damper, 0f);
            float push = spring * MathF.Min(c.Compression, travel);
            float impulse;
            if (c.InvMassNormal > 0f)
            {
                float after = (vn + c.InvMassNormal * push * dt) / (1f + c.InvMassNormal * dt * (spring * dt + damper));
                impulse = (after - vn) / c.InvMassNormal;
            }
            else
            {
                impulse = (push - damper * vn) * dt;
            }
            impulse = MathF.Max(impulse, 0f);
            if (c.Compression > travel && c.InvMassNormal > 0f)
            {
                float wanted = BumpCorrection * (c.Compression - travel) / dt;
                float after = vn + c.InvMassNormal * impulse;
                if (after < wanted) impulse += (wanted - after) / c.InvMassNormal;
            }
            if (!float.IsFinite(impulse)) impulse = 0f;
            c.LoadImpulse = impulse;
            wheel.Load = impulse / dt;
            if (dynamic) Apply(ref v, ref w, c.Normal * impulse, c.TurnNormal * impulse, invMass);
        }
        _castingBody = null;

        // Wheel spin from motor and brake, and the static holds of slow tyres.
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            ref var c = ref wheel.Contact;
            float radius = MathF.Max(wheel.Radius, 0.01f);
            float inertia = wheel.SpinInertia;
            float motor = float.IsFinite(wheel.MotorTorque) ? wheel.MotorTorque : 0f;
            float brake = (float.IsFinite(wheel.BrakeTorque) ? MathF.Max(wheel.BrakeTorque, 0f) : 0f)
                          + MathF.Max(wheel.RollingResistance, 0f) * wheel.Load * radius;
            if (!c.Grounded)
            {
                SpinFree(wheel, motor, brake, inertia, dt);
                continue;
            }
            var rel = PointVelocity(v, w, c.Arm, c.Ground, c.Point);
            float along = Vector3.Dot(rel, c.Forward), across = Vector3.Dot(rel, c.Side);
            // A standing wheel whose brake (or rolling resistance) is stronger than its motor grips
            // statically both ways. Driven or rolling wheels stay on the curves: four rigid holds
            // on steered wheels would not let the car turn at all.
            bool hold = dynamic && MathF.Abs(along) < HoldSpeed && MathF.Abs(across) < HoldSpeed
                        && MathF.Abs(wheel.Spin * radius) < HoldSpeed && brake > MathF.Abs(motor);
            c.HoldForward = c.HoldSide = hold;
            if (!hold)
            {
                wheel.HasAnchor = false;
            }
            else
            {
                if (!wheel.HasAnchor)
                {
                    wheel.Anchor = c.Point;
                    wheel.HasAnchor = true;
                }
                var error = c.Point - wheel.Anchor;
                if (error.LengthSquared() > HoldDrift * HoldDrift)
                {
                    wheel.Anchor = c.Point;
                    error = Vector3.Zero;
                }
                c.BiasForward = -HoldCorrection * Vector3.Dot(error, c.Forward) / dt;
                c.BiasSide = -HoldCorrection * Vector3.Dot(error, c.Side) / dt;
            }
            if (c.HoldForward)
            {
                // The brake locks the wheel to the body: the tread can take what the brake holds
                // against the motor, and no more than the tyre's grip.
                wheel.Spin = 0f;
                float grip = wheel.ForwardFriction.Peak * c.LoadImpulse;
                c.LowForward = MathF.Max((motor - brake) * dt / radius, -grip);
                c.HighForward = MathF.Min((motor + brake) * dt / radius, grip);
            }
            else
            {
                SpinFree(wheel, motor, brake, inertia, dt);
            }
        }

        // Tyre impulses, a few Gauss-Seidel sweeps over the wheels.
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                ref var c = ref wheel.Contact;
                if (!c.Grounded || c.LoadImpulse <= 0f) continue;
                float radius = MathF.Max(wheel.Radius, 0.01f);
                float inertia = wheel.SpinInertia;
                var rel = PointVelocity(v, w, c.Arm, c.Ground, c.Point);

                float delta;
                if (c.HoldForward)
                {
                    delta = c.InvMassForward > 0f ? (c.BiasForward - Vector3.Dot(rel, c.Forward)) / c.InvMassForward : 0f;
                    float total = Math.Clamp(c.ImpulseForward + delta, c.LowForward, c.HighForward);
                    delta = total - c.ImpulseForward;
                    c.ImpulseForward = total;
                }
                else
                {
                    float slip = wheel.Spin * radius - Vector3.Dot(rel, c.Forward);
                    float free = slip + c.InvMassSpin * c.ImpulseForward;
                    float left = MathF.CopySign(wheel.ForwardFriction.SolveSlip(MathF.Abs(free), c.InvMassSpin * c.LoadImpulse), free);
                    float total = (free - left) / c.InvMassSpin;
                    delta = total - c.ImpulseForward;
                    c.ImpulseForward = total;
                    wheel.Spin -= delta * radius / inertia;
                }
                if (dynamic && delta != 0f)
                {
                    Apply(ref v, ref w, c.Forward * delta, c.TurnForward * delta, invMass);
                    rel = PointVelocity(v, w, c.Arm, c.Ground, c.Point);
                }

                if (c.InvMassSide > 0f)
                {
                    float across = Vector3.Dot(rel, c.Side);
                    float total;
                    if (c.HoldSide)
                    {
                        float grip = wheel.SidewaysFriction.Peak * c.LoadImpulse;
                        total = Math.Clamp(c.ImpulseSide + (c.BiasSide - across) / c.InvMassSide, -grip, grip);
                    }
                    else
                    {
                        float free = -across + c.InvMassSide * c.ImpulseSide;
                        float left = MathF.CopySign(wheel.SidewaysFriction.SolveSlip(MathF.Abs(free), c.InvMassSide * c.LoadImpulse), free);
                        total = (free - left) / c.InvMassSide;
                    }
                    float sideDelta = total - c.ImpulseSide;
                    c.ImpulseSide = total;
                    if (sideDelta != 0f) Apply(ref v, ref w, c.Side * sideDelta, c.TurnSide * sideDelta, invMass);
                }

                // Friction ellipse: grip used along the wheel is not available across it.
                float gx = wheel.ForwardFriction.Peak * c.LoadImpulse, gy = wheel.SidewaysFriction.Peak * c.LoadImpulse;
                if (gx > 0f && gy > 0f)
                {
                    float ex = c.ImpulseForward / gx, ey = c.ImpulseSide / gy;
                    float e = ex * ex + ey * ey;
                    if (e > 1f)
                    {
                        float s = 1f / MathF.Sqrt(e);
                        float dx = c.ImpulseForward * s - c.ImpulseForward, dy = c.ImpulseSide * s - c.ImpulseSide;
                        c.ImpulseForward += dx;
                        c.ImpulseSide += dy;
                        if (!c.HoldForward) wheel.Spin -= dx * radius / inertia;
                        if (dynamic) Apply(ref v, ref w, c.Forward * dx + c.Side * dy, c.TurnForward * dx + c.TurnSide * dy, invMass);
                    }
                }
            }
        }

        // Results: spin, slips, reaction on a movable ground, and the body's new velocity.
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            ref var c = ref wheel.Contact;
            float radius = MathF.Max(wheel.Radius, 0.01f);
            if (!float.IsFinite(wheel.Spin)) wheel.Spin = 0f;
            wheel.Spin = Math.Clamp(wheel.Spin, -MaxTreadSpeed / radius, MaxTreadSpeed / radius);
            if (c.Grounded)
            {
                var rel = PointVelocity(v, w, c.Arm, c.Ground, c.Point);
                wheel.ForwardSlip = wheel.Spin * radius - Vector3.Dot(rel, c.Forward);
                wheel.SidewaysSlip = Vector3.Dot(rel, c.Side);
                bool slipped = (c.HoldForward && (c.ImpulseForward <= c.LowForward || c.ImpulseForward >= c.HighForward) && c.LowForward < c.HighForward)
                               || (c.HoldSide && MathF.Abs(c.ImpulseSide) >= wheel.SidewaysFriction.Peak * c.LoadImpulse);
                if (slipped) wheel.HasAnchor = false;
                if (c.Ground is { MotionType: MotionType.Dynamic } ground)
                {
                    var reaction = -(c.Normal * c.LoadImpulse + c.Forward * c.ImpulseForward + c.Side * c.ImpulseSide);
                    var j = reaction.ToJ();
                    var p = c.Point.ToJ();
                    ground.ApplyImpulse(j, p, true);
                }
            }
            else
            {
                wheel.ForwardSlip = 0f;
                wheel.SidewaysSlip = 0f;
            }
            wheel.SpinAngle += wheel.Spin * dt;
            if (MathF.Abs(wheel.SpinAngle) > 2f * MathF.PI) wheel.SpinAngle %= 2f * MathF.PI;
        }

        if (!dynamic) return;
        if (float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
        {
            ref var data = ref native.Data;
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
    }

    /// <summary>A wheel that only its own torques act on: the motor speeds it up, the brake stops it but never reverses it.</summary>
    private static void SpinFree(Wheel wheel, float motor, float brake, float inertia, float dt)
    {
        float spin = wheel.Spin + motor * dt / inertia;
        float stop = brake * dt / inertia;
        wheel.Spin = MathF.Abs(spin) <= stop ? 0f : spin - MathF.CopySign(stop, spin);
    }

    private static Vector3 PointVelocity(Vector3 v, Vector3 w, Vector3 arm, JBody? ground, Vector3 point)
    {
        var own = v + Vector3.Cross(w, arm);
        if (ground is null) return own;
        var gv = ground.Velocity.ToNumerics() + Vector3.Cross(ground.AngularVelocity.ToNumerics(), point - ground.Position.ToNumerics());
        return own - gv;
    }

    private static void Apply(ref Vector3 v, ref Vector3 w, Vector3 impulse, Vector3 turn, float invMass)
    {
        v += impulse * invMass;
        w += turn;
    }
}
