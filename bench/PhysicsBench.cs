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
/// ground among 0, 300, 3,000 and 10,000 static boxes (posts on a 2 m grid up to 4.5 m from both
/// sides of its path): once through the engine's physics layer (placement sync, drag, the wheel
/// model, contact and trigger tracking, pose write-back), once on bare Jitter2 with the same
/// bodies, the same four cylinder sweeps per step and a minimal spring-and-grip wheel, in the
/// same run and interleaved so both see the same machine. Prints median and p99 per step and the
/// ratio of ours to bare at each count; the targets are a ratio of at most 1.3 and our p99 at
/// most twice our median, at every count. Exits 1 on a miss.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "one fixed step of a car among 0-10,000 static colliders: our layer vs bare Jitter2 (median, p99, ratio)";

    private const float Dt = Clock.FixedStep;
    private static readonly int[] StaticCounts = { 0, 300, 3000, 10000 };
    private const float TargetRatio = 1.3f, TargetSpread = 2f;
    private const float Spacing = 2f;      // metres between posts
    private const float Lane = 4.5f;       // metres kept clear each side of the circle
    private const float Torque = 20f;      // N·m per wheel: about 4 m/s against rolling resistance and the drivetrain's drag
    private const float Steer = 18f;       // degrees: a circle of about 8 m radius to the right of the start
    private static readonly float CircleRadius = 2.6f / MathF.Tan(Steer * MathF.PI / 180f);
    private static readonly Vector3[] WheelMounts =
    {
        new(-0.8f, 0.35f, 1.3f), new(0.8f, 0.35f, 1.3f), new(-0.8f, 0.35f, -1.3f), new(0.8f, 0.35f, -1.3f),
    };

    public int Run(string[] args)
    {
        int steps = 10000, warmup = 3000, block = 500;
        var counts = StaticCounts;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--steps" && i + 1 < args.Length && int.TryParse(args[++i], out var s) && s > 0) steps = s;
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[++i], out var w) && w >= 0) warmup = w;
            else if (args[i] == "--statics" && i + 1 < args.Length && int.TryParse(args[++i], out var c) && c >= 0) counts = new[] { c };
            else
            {
                Console.Error.WriteLine($"physics: unknown option '{args[i]}' (options: --steps N, --warmup N, --statics N)");
                return 2;
            }
        }

        Console.WriteLine($"One fixed step ({Dt * 1000f:0} ms) of a car (body + 4 wheels) circling among static posts, {steps} steps each; load average {LoadAverage()}");
        Console.WriteLine($"{"statics",8} {"ours median µs",15} {"ours p99",9} {"bare median",12} {"bare p99",9} {"ratio",6} {"p99/med",8} {"bare's",7} {"B/step",7}  result");
        bool allOk = true;
        foreach (int count in counts)
        {
            var ours = new OursScene(count);
            var bare = new BareScene(count);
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
            double ratio = oursMedian / bareMedian, spread = oursP99 / oursMedian;
            bool ok = ratio <= TargetRatio && spread <= TargetSpread;
            allOk &= ok;
            Console.WriteLine($"{count,8} {oursMedian,15:0.0} {oursP99,9:0.0} {bareMedian,12:0.0} {bareP99,9:0.0} {ratio,6:0.00} {spread,8:0.00} {bareP99 / bareMedian,7:0.00} {allocated / (double)steps,7:0.0}  {(ok ? "ok" : "MISS")}");
            Console.WriteLine($"{"",8} car after the run: ours at {Describe(ours.Car.Placement.Position)} {ours.Speed:0.0} m/s, bare at {Describe(bare.Position)} {bare.Speed:0.0} m/s");
        }
        Console.WriteLine($"targets: ours/bare ≤ {TargetRatio:0.0} and our p99 ≤ {TargetSpread:0}× our median at every count");
        Console.WriteLine(allOk ? "result: ok" : "result: MISS");
        return allOk ? 0 : 1;
    }

    /// <summary>The one-minute load average (Linux), for reading the figures of a shared machine.</summary>
    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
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

    /// <summary>
    /// Posts on a grid spreading out from the car's circle, nearest first, leaving a lane of
    /// <see cref="Lane"/> each side of the circle clear: the car drives between them.
    /// </summary>
    private static IEnumerable<Vector3> StaticPositions(int count)
    {
        int reach = (int)MathF.Ceiling((MathF.Sqrt(count) * Spacing + 2f * CircleRadius + 10f) / Spacing);
        var all = new List<Vector3>();
        for (int gx = -reach; gx <= reach; gx++)
            for (int gz = -reach; gz <= reach; gz++)
            {
                var p = new Vector3(CircleRadius + gx * Spacing, 0.5f, gz * Spacing);
                float r = new Vector2(p.X - CircleRadius, p.Z).Length();
                if (r > CircleRadius - Lane && r < CircleRadius + Lane) continue;
                all.Add(p);
            }
        return all.OrderBy(p => MathF.Abs(new Vector2(p.X - CircleRadius, p.Z).Length() - CircleRadius)).Take(count);
    }

    private static float GroundSize(int count) => 2f * (MathF.Sqrt(count) * Spacing + 2f * CircleRadius + 20f);

    /// <summary>The scene through the engine: a runtime, a loaded scene, our colliders, body and wheels.</summary>
    private sealed class OursScene
    {
        private readonly PhysicsWorld _world;
        private readonly RigidBody _body;

        public OursScene(int count)
        {
            var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            SceneObject car = null!;
            runtime.Scenes.Register("Bench", scene =>
            {
                var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
                ground.Tag = "Path";
                ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize(count), 1f, GroundSize(count)) });
                int i = 0;
                foreach (var p in StaticPositions(count))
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

        public BareScene(int count)
        {
            _world.SubstepCount = 1;
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(GroundSize(count), 1f, GroundSize(count)));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            foreach (var p in StaticPositions(count))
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
