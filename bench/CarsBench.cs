using System.Diagnostics;
using Kerbside.Content.Cars;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The car models: for each car the time to compute its geometry (full and lean), to build it
/// into a scene the first time (meshes and materials made) and again (shared), and the triangle
/// counts; then a level's worth of cars in a fresh scene (the eight templates and 30 parked cars
/// in mixed paints). Medians over repeats; fails when a car build takes 5 ms or more.
/// </summary>
public sealed class CarsBench : IBenchmark
{
    public string Name => "cars";
    public string Description => "car models: geometry, first and shared builds per car, a level's 38 cars; time and triangles";

    private const double CarTargetMs = 5;

    public int Run(string[] args)
    {
        int repeats = 30;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeats" && i + 1 < args.Length && int.TryParse(args[++i], out var r) && r > 0) repeats = r;
            else
            {
                Console.Error.WriteLine($"cars: unknown option '{args[i]}' (options: --repeats N)");
                return 2;
            }
        }

        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        int sceneNo = 0;
        Scene Fresh()
        {
            Scene? made = null;
            string name = "Cars" + sceneNo++;
            runtime.Scenes.Register(name, s => made = s);
            runtime.Scenes.Load(name);
            return made!;
        }
        // Warm the code paths once so the table shows steady costs, not the first call's compilation.
        foreach (var n in CarModels.Names) CarModels.Build(Fresh(), n, CarForm.Level);

        Console.WriteLine($"{"car",-14} {"geometry ms",12} {"lean ms",8} {"first build",12} {"shared build",13} {"triangles",10} {"parked",7}");
        double worst = 0;
        foreach (var n in CarModels.Names)
        {
            var design = CarModels.Design(n);
            double geo = Median(repeats, () => design.Build(lean: false));
            double lean = Median(repeats, () => design.Build(lean: true));
            double first = Median(repeats, () => { var s = Fresh(); CarModels.Build(s, n, CarForm.Level); });
            var shared = Fresh();
            CarModels.Build(shared, n, CarForm.Level);
            double again = Median(repeats, () => CarModels.Build(shared, n, CarForm.Parked, new Rgba(0.2f, 0.4f, 0.8f)));
            worst = Math.Max(worst, Math.Max(first, geo));
            Console.WriteLine($"{n,-14} {geo,12:0.000} {lean,8:0.000} {first,12:0.000} {again,13:0.0000} {CarModels.GeometryOf(n, false).TriangleCount,10} {CarModels.GeometryOf(n, true).TriangleCount,7}");
        }

        double level = Median(repeats, () =>
        {
            var s = Fresh();
            foreach (var n in CarModels.Names) CarModels.Build(s, n, CarForm.Level);
            for (int i = 0; i < 30; i++)
                CarModels.Build(s, CarModels.Names[i % 8], CarForm.Parked, new Rgba(0.2f * (i % 5), 0.5f, 0.7f));
        });
        Console.WriteLine($"a level's cars (8 templates + 30 parked) in a fresh scene: {level:0.00} ms, {level / 38:0.000} ms a car");
        Console.WriteLine($"slowest single car: {worst:0.000} ms (target under {CarTargetMs} ms)");
        return worst < CarTargetMs ? 0 : Targets.MissedExitCode;
    }

    private static double Median(int repeats, Action run)
    {
        var t = new double[repeats];
        for (int i = 0; i < repeats; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(t);
        return t[repeats / 2];
    }
}
