using System.Diagnostics;
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.Cars.Models;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Bench;

/// <summary>
/// Drives each car's tuning headless through the touch path (the desktop actions become virtual
/// fingers on the pedals, the gear toggle and the wheel) and prints how it handles: 0-20 km/h,
/// top speed forward and in reverse, braking from 20 km/h, the turning circle at full lock, the
/// ramp climb from standstill and the drift when left braked on the ramp, against the targets.
/// Level ground runs in the tuning of "Blocks"/"Cones" (regime D), the ramp in that of "Plaza"
/// (regime A, with the ramp grip and all-wheel drive); the ramp is also climbed in regime D.
/// </summary>
public sealed class HandlingBench : IBenchmark
{
    public string Name => "handling";
    public string Description => "drives the eight car tunings through the touch path and prints their handling against the targets [--real] [CAR...]";

    private const float Frame = 1f / 60f;
    private const float Kmh = 3.6f;

    /// <summary>Builds the visual model of a car: the test track's stand-in, or the car's own model with --real.</summary>
    private static Func<Scene, string, CarModel> _model = (scene, name) => TestCarModel.Build(scene, name);

    public int Run(string[] args)
    {
        bool real = args.Contains("--real");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var cars = names.Length > 0 ? names : AppManager.AllCarNames.ToArray();
        if (real) _model = (scene, name) => CarModels.Build(scene, name, CarForm.Level);
        var watch = Stopwatch.StartNew();
        int misses = 0;
        Console.WriteLine(real
            ? "Handling of the car tunings (each car's own model, 60 frames/s)"
            : "Handling of the car tunings (test car model, wheel radius " + TestCarModel.WheelRadius + " m, 60 frames/s; --real for the cars' own models)");
        Console.WriteLine("targets: 0-20 km/h 1.5-5 s | top fwd (10 s) 20-60 km/h | top rev (5 s) <= 60 km/h | brake 20-0 <= 8 m | circle <= 12 m | climbs | drift < 5 cm");
        Console.WriteLine();
        Console.WriteLine($"{"car",-14} {"kg",4} {"ratio",6} {"0-20 s",7} {"fwd10",6} {"rev5",6} {"rev10",6} {"brake m",8} {"circle m",9} {"climb A",8} {"climb D",8} {"drift cm",9} {"shifts",6}  result");
        foreach (var car in cars)
        {
            var r = Measure(car);
            var bad = new List<string>();
            if (!(r.ZeroTo20 >= 1.5f && r.ZeroTo20 <= 5f)) bad.Add("0-20");
            if (!(r.TopForward >= 20f && r.TopForward <= 60f)) bad.Add("fwd");
            if (!(r.TopReverse5 <= 60f)) bad.Add("rev");
            if (!(r.Braking <= 8f)) bad.Add("brake");
            if (!(r.Circle <= 12f)) bad.Add("circle");
            if (!r.ClimbsA) bad.Add("climb");
            if (!(r.DriftCm < 5f)) bad.Add("drift");
            misses += bad.Count;
            var t = CarTuning.For(car);
            Console.WriteLine($"{car,-14} {t.Mass,4:0} {t.GearRatio,6:0.00} {r.ZeroTo20,7:0.00} {r.TopForward,6:0.0} {r.TopReverse5,6:0.0} {r.TopReverse10,6:0.0} {r.Braking,8:0.00} {r.Circle,9:0.0} {Yes(r.ClimbsA),8} {Yes(r.ClimbsD),8} {r.DriftCm,9:0.00} {r.Shifts,6}  {(bad.Count == 0 ? "ok" : "MISS " + string.Join(",", bad))}");
        }
        Console.WriteLine();
        Console.WriteLine($"{misses} target(s) missed; {watch.Elapsed.TotalSeconds:0.0} s");
        Targets.Miss(misses);
        return 0;
    }

    private static string Yes(bool b) => b ? "yes" : "NO";

    private sealed record Result(float ZeroTo20, float TopForward, float TopReverse5, float TopReverse10, float Braking,
        float Circle, bool ClimbsA, bool ClimbsD, float DriftCm, int Shifts);

    private Result Measure(string car)
    {
        int shifts = 0;
        // 0-20 km/h and the top speed over 10 s, one run.
        var d = Drive.Start(car, "HandlingFlat", Vector3.Zero, 0f);
        float zeroTo20 = float.NaN, top = 0f;
        for (float t = 0f; t < 10f; t += Frame)
        {
            d.Frame(accelerate: true);
            float v = d.Speed * Kmh;
            if (float.IsNaN(zeroTo20) && v >= 20f) zeroTo20 = t + Frame;
            top = MathF.Max(top, v);
        }
        shifts += d.Shifts;

        // Reverse: tap the gear toggle, then hold the accelerator.
        d = Drive.Start(car, "HandlingFlat", Vector3.Zero, 0f);
        d.TapGear();
        float rev5 = 0f, rev10 = 0f;
        for (float t = 0f; t < 10f; t += Frame)
        {
            d.Frame(accelerate: true);
            float v = d.Speed * Kmh;
            if (t < 5f) rev5 = MathF.Max(rev5, v);
            rev10 = MathF.Max(rev10, v);
        }
        shifts += d.Shifts;

        // Braking from 20 km/h: release the accelerator, then hold the brake until the car stands.
        d = Drive.Start(car, "HandlingFlat", Vector3.Zero, 0f);
        float braking = float.NaN;
        for (float t = 0f; t < 15f && d.Speed * Kmh < 20f; t += Frame) d.Frame(accelerate: true);
        if (d.Speed * Kmh >= 20f)
        {
            // Measured from the moment the accelerator is let go: the brake key goes down at once,
            // and the brake finger follows as soon as the throttle is off.
            var from = d.Position;
            for (float t = 0f; t < 20f && (d.Speed > 0.05f || t < 0.2f); t += Frame) d.Frame(brake: true);
            braking = Vector3.Distance(from, d.Position);
        }
        shifts += d.Shifts;

        // Turning circle: full lock at a walking pace (the accelerator pulsed to keep 6-9 km/h).
        d = Drive.Start(car, "HandlingFlat", Vector3.Zero, 0f);
        for (float t = 0f; t < 3f; t += Frame) d.Frame(accelerate: d.Speed * Kmh < 7.5f, steer: 1f);
        float startYaw = d.Yaw, turned = 0f, lastYaw = startYaw;
        var path = new List<Vector3>();
        for (float t = 0f; t < 40f && MathF.Abs(turned) < 360f; t += Frame)
        {
            d.Frame(accelerate: d.Speed * Kmh < 7.5f, steer: 1f);
            turned += Angles.DeltaAngle(lastYaw, d.Yaw);
            lastYaw = d.Yaw;
            path.Add(d.Position);
        }
        float circle = MathF.Abs(turned) >= 360f ? Diameter(path) : float.NaN;
        shifts += d.Shifts;

        bool climbsA = Climbs(car, "Plaza");
        bool climbsD = Climbs(car, "HandlingRamp");

        // Left braked on the ramp's slope for 10 s, in the ramp tuning.
        float run = TestTrackScene.RampHeight / MathF.Tan(TestTrackScene.RampSlope * Angles.Deg2Rad);
        float along = run * 0.5f;
        var onSlope = TestTrackScene.RampFoot + new Vector3(0f, along * MathF.Tan(TestTrackScene.RampSlope * Angles.Deg2Rad) + 0.02f, along);
        d = Drive.Start(car, "Plaza", onSlope, -TestTrackScene.RampSlope);
        for (float t = 0f; t < 2f; t += Frame) d.Frame(brake: true);
        var held = d.Position;
        for (float t = 0f; t < 10f; t += Frame) d.Frame(brake: true);
        float drift = Vector3.Distance(held, d.Position) * 100f;

        return new Result(zeroTo20, top, rev5, rev10, braking, circle, climbsA, climbsD, drift, shifts);
    }

    /// <summary>From standstill 3 m before the foot of the ramp: reaches its top within 15 s.</summary>
    private static bool Climbs(string car, string scene)
    {
        var d = Drive.Start(car, scene, TestTrackScene.RampFoot - new Vector3(0f, 0f, 3f), 0f);
        for (float t = 0f; t < 15f; t += Frame)
        {
            d.Frame(accelerate: true);
            if (d.Position.Y >= TestTrackScene.RampHeight - 0.05f) return true;
            if (d.Failed) return false;
        }
        return false;
    }

    private static float Diameter(List<Vector3> path)
    {
        float best = 0f;
        for (int i = 0; i < path.Count; i += 3)
        for (int j = i + 1; j < path.Count; j += 3)
        {
            var a = path[i];
            var b = path[j];
            best = MathF.Max(best, MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z)));
        }
        return best;
    }

    /// <summary>One car on flat ground (and the test ramp), driven by the desktop actions frame by frame.</summary>
    private sealed class Drive
    {
        private readonly Runtime _runtime;
        private readonly SceneObject _car;
        private readonly RigidBody _body;
        private readonly PlayerCar_Script _controller;
        private int _lastGear;

        private Drive(Runtime runtime, SceneObject car)
        {
            _runtime = runtime;
            _car = car;
            _body = car.GetComponent<RigidBody>()!;
            _controller = car.GetComponent<PlayerCar_Script>()!;
            _lastGear = _controller.CurrentGear;
        }

        public static Drive Start(string carName, string sceneName, Vector3 at, float pitch)
        {
            GameStatics.ResetForFreshProcess();
            var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720, Seed = 1 });
            GameStatics.Bind(runtime);
            int id = AppManager.AllCarNames.ToList().IndexOf(carName);
            AppManager.getCarName(id < 0 ? 0 : id);
            AppManager.setParkModes(0);
            AppManager.CurrentLevel = 1;
            AppManager.GState = GameState.Play;
            SceneObject? car = null;
            runtime.Scenes.Register(sceneName, scene =>
            {
                var ground = scene.Create("Ground");
                ground.Tag = "Path";
                ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(4000f, 1f, 4000f) });
                TestTrackScene.BuildRamp(scene);
                var template = CarAssembly.Build(scene, AppManager.GetCarTag(), _model(scene, AppManager.GetCarTag()));
                template.SetActive(false);
                car = scene.Copy(template, at, Angles.FromEuler(pitch, 0f, 0f));
                car.SetActive(true);
            });
            runtime.Scenes.Load(sceneName);
            var d = new Drive(runtime, car!);
            d.Frame();
            return d;
        }

        public float Speed => _body.Velocity.Length();
        public Vector3 Position => _car.Placement.Position;
        public float Yaw => _car.Placement.EulerAngles.Y;
        public bool Failed => AppManager.GState != GameState.Play;
        public int Shifts { get; private set; }

        public void Frame(bool accelerate = false, bool brake = false, float steer = 0f)
        {
            var input = _runtime.Input;
            input.SetAction("accelerate", accelerate);
            input.SetAction("brake", brake);
            input.SetAction("steer", steer != 0f, steer);
            input.SetAction("gear", false);
            _runtime.Frame(HandlingBench.Frame);
            if (_controller.CurrentGear != _lastGear) { Shifts++; _lastGear = _controller.CurrentGear; }
        }

        public void TapGear()
        {
            _runtime.Input.SetAction("gear", true);
            _runtime.Frame(HandlingBench.Frame);
            for (int i = 0; i < 3; i++) Frame();
        }
    }
}
