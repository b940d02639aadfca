using System.Numerics;
using Kerbside.Content.Art;
using Kerbside.Content.Cars;
using Kerbside.Content.Cars.Models;
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "CarPreview": the eight cars on slowly turning discs, two rows of four as staged in a level,
/// and behind them a row of the parked versions in the showroom paints, so the models can be
/// judged at a glance. The steer keys or buttons step the camera from car to car, confirm goes
/// back to the overview, the back key quits.
/// </summary>
public sealed class CarPreviewScene : ISceneBuilder, ITourStops
{
    public const string SceneName = "CarPreview";
    public const float Spacing = 5.5f;
    public const float RowGap = 7f;
    public const float ParkedRowZ = -15f;
    private const float DiscTop = 0.06f;

    public string Name => SceneName;
    string ITourStops.Scene => SceneName;

    public void Build(Scene scene)
    {
        scene.Look.SkyTop = new Rgba(0.42f, 0.6f, 0.88f);
        scene.Look.SkyHorizon = new Rgba(0.86f, 0.9f, 0.95f);
        scene.Look.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

        var floorMat = new Material("Preview Floor", new Rgba(0.62f, 0.64f, 0.66f)) { Gloss = 0.1f };
        var discMat = new Material("Preview Disc", new Rgba(0.2f, 0.21f, 0.23f)) { Gloss = 0.6f };
        var rimMat = new Material("Preview Disc Rim", new Rgba(0.85f, 0.86f, 0.88f)) { Gloss = 0.9f };
        var floor = scene.Create("Floor");
        AddMesh(floor, Slab(new Vector3(30f, 0.02f, 30f)), floorMat);

        var disc = Disc(2.65f, DiscTop);
        var names = CarModels.Names;
        for (int i = 0; i < names.Count; i++)
        {
            var table = scene.Create($"Turntable {names[i]}", StandPosition(i));
            AddMesh(table, disc, discMat, rimMat);
            var spin = table.AddComponent<Turntable>();
            spin.Angle = 35f;
            var car = CarModels.Build(scene, names[i], CarForm.Level, table);
            car.Root.Placement.LocalPosition = new Vector3(0, DiscTop, 0);
        }

        for (int i = 0; i < names.Count; i++)
        {
            var (r, g, b) = Palette.Colors[i % Palette.Colors.Count];
            var parked = CarModels.Build(scene, names[i], CarForm.Parked, new Rgba(r, g, b));
            parked.Root.Placement.LocalPosition = new Vector3((3.5f - i) * 2.7f, 0, ParkedRowZ);
            parked.Root.Placement.LocalRotation = Angles.FromEuler(0, 180, 0);
        }

        var cam = scene.Create("Camera");
        cam.AddComponent<SceneCamera>().FieldOfView = 40f;
        cam.AddComponent<Viewer>();
        Overview(cam.Placement);
    }

    /// <summary>Where car <paramref name="index"/> stands: four to a row, the second row behind the first.</summary>
    public static Vector3 StandPosition(int index) =>
        new((1.5f - (index % 4)) * Spacing, 0, -(index / 4) * RowGap);

    /// <summary>The camera over the whole display, from the front.</summary>
    public static void Overview(Placement camera)
    {
        camera.Position = new Vector3(0, 10f, 15f);
        camera.LookAt(new Vector3(0, 0.5f, -4.5f));
    }

    /// <summary>The camera on one car, from its front three-quarter (or from behind and above, as in a level).</summary>
    public static void CloseUp(Placement camera, int index, bool fromBehind = false)
    {
        var at = StandPosition(index) + new Vector3(0, 0.7f, 0);
        camera.Position = at + (fromBehind ? new Vector3(-2.6f, 3.2f, -6.2f) : new Vector3(4.2f, 1.6f, 5.4f));
        camera.LookAt(at);
    }

    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        yield return new TourStep(SceneName, "CarPreview", Frames: 3, Act: rt => Pose(rt, 35f, cam => Overview(cam)));
        yield return new TourStep(null, "CarPreview-rear", Frames: 3, Act: rt => Pose(rt, 0f, cam =>
        {
            cam.Position = new Vector3(0, 14f, -31f);
            cam.LookAt(new Vector3(0, 0f, -7f));
        }));
        var names = CarModels.Names;
        for (int i = 0; i < names.Count; i++)
        {
            int car = i;
            yield return new TourStep(null, $"CarPreview-{names[i].Replace(' ', '-')}", Frames: 3, Act: rt => Pose(rt, 0f, cam => CloseUp(cam, car)));
            yield return new TourStep(null, $"CarPreview-{names[i].Replace(' ', '-')}-behind", Frames: 3, Act: rt => Pose(rt, 0f, cam => CloseUp(cam, car, fromBehind: true)));
        }
    }

    /// <summary>Stops the discs at <paramref name="angle"/> degrees and places the camera.</summary>
    private static void Pose(Runtime runtime, float angle, Action<Placement> place)
    {
        if (runtime.Scenes.Current is not { } scene) return;
        var tables = new List<Turntable>();
        scene.FindComponents(tables);
        foreach (var t in tables)
        {
            t.DegreesPerSecond = 0;
            t.Angle = angle;
        }
        if (scene.FindAny("Camera") is { } cam) place(cam.Placement);
    }

    private static void AddMesh(SceneObject o, MeshArrays arrays, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = arrays.ToMesh(o.Name);
        r.SubMeshStarts = arrays.SubMeshStarts;
        r.SetMaterials(materials);
    }

    private static MeshArrays Slab(Vector3 half)
    {
        var kit = new MeshKit(1);
        kit.Box(0, new Vector3(0, -half.Y, 0), half);
        return kit.ToArrays();
    }

    /// <summary>A low disc standing on the floor, its top at <paramref name="top"/>, with a bright edge.</summary>
    private static MeshArrays Disc(float radius, float top)
    {
        var kit = new MeshKit(2)
        {
            // The kit turns solids about x; stand the axle upright.
            Pose = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, top * 0.5f, 0),
        };
        ReadOnlySpan<Vector2> profile = [new(-top * 0.5f, 0), new(-top * 0.5f, radius), new(top * 0.5f, radius), new(top * 0.5f, radius - 0.12f), new(top * 0.5f, 0)];
        kit.Lathe(Vector3.Zero, profile, 40, static (seg, _) => seg is 1 or 2 ? 1 : 0);
        return kit.ToArrays();
    }

    /// <summary>Turns its object about the vertical; the tour stops it at set angles.</summary>
    public sealed class Turntable : Behavior
    {
        public float Angle { get; set; }
        public float DegreesPerSecond { get; set; } = 12f;

        protected override void Step()
        {
            Angle = Angles.Wrap360(Angle + DegreesPerSecond * Runtime.Clock.DeltaTime);
            Placement.LocalRotation = Angles.FromEuler(0, Angle, 0);
        }

        protected override void Start() => Placement.LocalRotation = Angles.FromEuler(0, Angle, 0);
    }

    /// <summary>Steps the camera between the cars: steer left and right, confirm for the overview, back to quit.</summary>
    public sealed class Viewer : Behavior
    {
        private int _car = -1;

        protected override void Step()
        {
            var input = Runtime.Input;
            if (input.BackPressed)
            {
                Runtime.Quit();
                return;
            }
            int count = CarModels.Names.Count;
            var steer = input.Action("steer");
            if (steer.Pressed)
            {
                _car = _car < 0 ? 0 : (_car + (steer.Value < 0 ? count - 1 : 1)) % count;
                CloseUp(Placement, _car);
            }
            if (input.Action("confirm").Pressed)
            {
                _car = -1;
                Overview(Placement);
            }
        }
    }
}
