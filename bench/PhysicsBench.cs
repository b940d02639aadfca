using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using MassInertiaUpdateMode = Jitter2.Dynamics.MassInertiaUpdateMode;
using MotionType = Jitter2.Dynamics.MotionType;
using JWorld = Jitter2.World;

namespace Kerbside.Bench;

/// <summary>
/// The cost of one fixed physics step for a car (a 1000 kg body and four wheels) circling on a
/// ground among 300 static boxes: once through the engine's physics layer (placement sync, drag,
/// the wheel model, contact and trigger tracking, pose write-back), once on bare Jitter2 with the
/// same bodies, the same four cylinder sweeps per step and a minimal spring-and-grip wheel, in the
/// same run and interleaved so both see the same machine. Prints median and p99 per step and the
/// ratio of ours to bare; the target is within 1.5×.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "one fixed step of a car among 300 static colliders: our layer vs bare Jitter2 (median, p99, ratio)";

    private const float Dt = Clock.FixedStep;
    private const int StaticCount = 300;
    private const float TargetRatio = 1.5f;
    private const float Torque = 20f;      // N·m per wheel: about 4 m/s against rolling resistance and the drivetrain's drag
    private const float Steer = 18f;       // degrees: a circle of about 8 m radius to the right of the start
    private static readonly float CircleRadius = 2.6f / MathF.Tan(Steer * MathF.PI / 180f);
    private static readonly Vector3[] WheelMounts =
    {
        new(-0.8f, 0.35f, 1.3f), new(0.8f, 0.35f, 1.3f), new(-0.8f, 0.35f, -1.3f), new(0.8f, 0.35f, -1.3f),
    };

    public int Run(string[] args)
    {
        int steps = 20000, warmup = 1000, block = 500;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--steps" && i + 1 < args.Length && int.TryParse(args[++i], out var s) && s > 0) steps = s;
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[++i], out var w) && w >= 0) warmup = w;
            else
            {
                Console.Error.WriteLine($"physics: unknown option '{args[i]}' (options: --steps N, --warmup N)");
                return 2;
            }
        }

        var ours = new OursScene();
        var bare = new BareScene();
        for (int i = 0; i < warmup; i++)
        {
            ours.Step();
            bare.Step();
        }
        var oursTimes = new List<double>(steps);
        var bareTimes = new List<double>(steps);
        long allocated = 0;
        for (int done = 0; done < steps; done += block)
        {
            int n = Math.Min(block, steps - done);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Time(ours.Step, n, oursTimes);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Time(bare.Step, n, bareTimes);
        }

        double oursMedian = Percentile(oursTimes, 0.5), oursP99 = Percentile(oursTimes, 0.99);
        double bareMedian = Percentile(bareTimes, 0.5), bareP99 = Percentile(bareTimes, 0.99);
        double ratio = oursMedian / bareMedian;
        Console.WriteLine($"One fixed step ({Dt * 1000f:0} ms) of a car (body + 4 wheels) among {StaticCount} static colliders, {steps} steps each");
        Console.WriteLine($"{"",-22} {"median µs",10} {"p99 µs",10}");
        Console.WriteLine($"{"Kerbside physics",-22} {oursMedian,10:0.0} {oursP99,10:0.0}");
        Console.WriteLine($"{"bare Jitter2",-22} {bareMedian,10:0.0} {bareP99,10:0.0}");
        Console.WriteLine($"{"ratio ours / bare",-22} {ratio,10:0.00} {oursP99 / bareP99,10:0.00}   (target ≤ {TargetRatio:0.0})");
        Console.WriteLine($"allocated by our steps: {allocated / (double)steps:0.0} bytes per step (Jitter's own included)");
        Console.WriteLine($"car after the run: ours at {Describe(ours.Car.Placement.Position)} {ours.Speed:0.0} m/s, bare at {Describe(bare.Position)} {bare.Speed:0.0} m/s");
        Console.WriteLine(ratio <= TargetRatio ? "result: ok" : "result: MISS");
        return 0;
    }

    private static string Describe(Vector3 p) => $"({p.X:0.0}, {p.Y:0.00}, {p.Z:0.0})";

    private static void Time(Action step, int n, List<double> into)
    {
        double toMicro = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            into.Add((Stopwatch.GetTimestamp() - t0) * toMicro);
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Box positions on a grid around the car's circle, leaving the circle itself clear.</summary>
    private static IEnumerable<Vector3> StaticPositions()
    {
        int made = 0;
        for (int gx = -20; gx <= 20 && made < StaticCount; gx++)
            for (int gz = -20; gz <= 20 && made < StaticCount; gz++)
            {
                var p = new Vector3(gx * 3f, 0.5f, gz * 3f);
                float r = new Vector2(p.X - CircleRadius, p.Z).Length();
                if (r > CircleRadius - 5f && r < CircleRadius + 5f) continue;
                made++;
                yield return p;
            }
    }

    /// <summary>The scene through the engine: a runtime, a loaded scene, our colliders, body and wheels.</summary>
    private sealed class OursScene
    {
        private readonly PhysicsWorld _world;
        private readonly RigidBody _body;

        public OursScene()
        {
            var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            SceneObject car = null!;
            runtime.Scenes.Register("Bench", scene =>
            {
                var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
                ground.Tag = "Path";
                ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
                int i = 0;
                foreach (var p in StaticPositions())
                    scene.Create("Box" + i++, p).AddComponent(new BoxCollider { Size = Vector3.One });
                car = scene.Create("Car", new Vector3(0f, 0.05f, 0f));
                car.AddComponent(new RigidBody { Mass = 1000f, CenterOfMass = new Vector3(0f, 0.45f, 0f) });
                scene.Create("CarBody", new Vector3(0f, 0.9f, 0f), car).AddComponent(new BoxCollider { Size = new Vector3(1.7f, 0.7f, 4f) });
                for (int w = 0; w < 4; w++)
                    scene.Create("Wheel" + w, WheelMounts[w], car).AddComponent(new Wheel { MotorTorque = Torque, SteerAngle = w < 2 ? Steer : 0f });
            });
            runtime.Scenes.Load("Bench");
            Car = car;
            _world = runtime.Scene!.Physics;
            _body = car.GetComponent<RigidBody>()!;
        }

        public SceneObject Car { get; }
        public float Speed => _body.Velocity.Length();

        public void Step()
        {
            _body.Drag = _body.Velocity.Length() / 220f; // what the drivetrain does each step
            _world.Step(Dt);
        }
    }

    /// <summary>The same bodies on bare Jitter2 with a bare-bones ray-cast wheel.</summary>
    private sealed class BareScene
    {
        private readonly JWorld _world = new();
        private readonly JBody _car;
        private readonly DynamicTree.SweepCastFilterPre _notCar;
        private readonly float[] _spin = new float[4];

        public BareScene()
        {
            _world.SubstepCount = 1;
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(200f, 1f, 200f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            foreach (var p in StaticPositions())
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(1f));
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.MotionType = MotionType.Static;
            }
            _car = _world.CreateRigidBody();
            _car.AddShape(new TransformedShape(new BoxShape(1.7f, 0.7f, 4f), new JVector(0f, 0.45f, 0f)), MassInertiaUpdateMode.Preserve);
            _car.SetMassInertia(1000f);
            _car.Position = new JVector(0f, 0.5f, 0f);
            _car.Damping = (0f, 0f);
            _car.DeactivationTime = TimeSpan.MaxValue;
            _notCar = proxy => proxy is RigidBodyShape s && s.RigidBody != _car;
        }

        public Vector3 Position => new(_car.Position.X, _car.Position.Y, _car.Position.Z);
        public float Speed => _car.Velocity.Length();

        public void Step()
        {
            var q = _car.Orientation;
            var up = JVector.Transform(JVector.UnitY, q);
            var com = _car.Position;
            for (int i = 0; i < 4; i++)
            {
                var m = WheelMounts[i];
                var local = new JVector(m.X, m.Y - 0.45f + 0.1f, m.Z);
                var top = com + JVector.Transform(local, q);
                var start = top + up * 0.35f;
                var down = -1f * up;
                var rot = q * JQuaternion.CreateRotationZ(MathF.PI / 2f);
                if (!_world.DynamicTree.SweepCastCylinder(0.35f, 0.1f, rot, start, down, 0.55f, _notCar, null,
                        out _, out _, out _, out _, out float lambda)) continue;
                float compression = 0.2f - (lambda - 0.35f);
                var point = top - up * (lambda - 0.35f + 0.35f);
                var arm = point - com;
                var pv = _car.Velocity + JVector.Cross(_car.AngularVelocity, arm);
                float vn = JVector.Dot(pv, up);
                float load = MathF.Max(0f, 35000f * compression - 4500f * vn);
                var forward = JVector.Transform(JVector.UnitZ, q * JQuaternion.CreateRotationY(i < 2 ? Steer * MathF.PI / 180f : 0f));
                var side = JVector.Cross(up, forward);
                float grip = MathF.Min(load, 2500f * MathF.Abs(JVector.Dot(pv, side)));
                var force = up * load - side * (MathF.Sign(JVector.Dot(pv, side)) * grip) + forward * (Torque / 0.35f);
                _spin[i] = JVector.Dot(pv, forward) / 0.35f;
                var impulse = force * Dt;
                _car.ApplyImpulse(impulse, point, true);
            }
            var v = _car.Velocity;
            _car.Velocity = v * (1f - v.Length() / 220f * Dt);
            _world.Step(Dt, false);
        }
    }
}
