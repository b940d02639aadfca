using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// A test track standing in for a level: a wide apron of road on grass (all "Path"), a ramp, a
/// cone slalom and concrete barriers that fail the attempt when touched, and a parking bay with
/// the "LevelComplete" trigger at its far end, between two parked blocks. The clock runs with the
/// limit of "Blocks" level 1 (150 s). The scene places the car itself and starts the drive at once
/// (there is no intro), and shows the end of an attempt as text. Its scores stay in memory, off
/// the player's progress.
/// </summary>
public sealed class TestTrackScene : ISceneBuilder, ITourStops
{
    public string Name => "TestTrack";

    string ITourStops.Scene => Name;

    /// <summary>The ramp: its foot, width, height, slope and flat top.</summary>
    public static readonly Vector3 RampFoot = new(-11f, 0f, 18f);
    public const float RampWidth = 5f, RampHeight = 1.1f, RampSlope = 8f, RampTop = 4f;

    /// <summary>The parking bay's centre; the car drives in along +z.</summary>
    public static readonly Vector3 BayCenter = new(0f, 0f, 78f);
    public const float BayWidth = 3f, BayLength = 5.6f;

    public void Build(Scene scene)
    {
        GameStatics.Bind(scene.Runtime);
        // The track plays by the rules of "Blocks" level 1 but keeps its scores to itself, for the
        // life of the running game across restarts of the track.
        var game = RunningGame.Of(scene.Runtime);
        GameStatics.UseStoreWhileCurrent(scene, game.PracticeStore ??= SettingsStore.InMemory(scene.Runtime.Log));
        AppManager.setParkModes(0);
        AppManager.CurrentLevel = 1;
        SmoothFollow.level = 1;
        AppManager.GState = GameState.Play;
        AppManager.IS_Trailer_Playing = false;

        var look = scene.Look;
        look.SkyTop = new Rgba(0.3f, 0.52f, 0.86f);
        look.SkyHorizon = new Rgba(0.8f, 0.88f, 0.96f);
        look.Ground = new Rgba(0.36f, 0.5f, 0.3f);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        look.FogDistance = 320f;

        var m = new Materials();
        var camera = scene.Create("Camera", new Vector3(0f, 6f, -10f));
        camera.AddComponent(new SceneCamera { FieldOfView = 60f, Far = 600f });
        var follow = camera.AddComponent(new SmoothFollow { StagesLevel = false });

        BuildGround(scene, m);
        BuildRamp(scene, m, "Path");
        var bay = BuildBay(scene, m);
        BuildObstacles(scene, m);
        BuildScenery(scene, m);
        scene.Create("start", Vector3.Zero);

        string carName = AppManager.GetCarTag();
        var template = CarAssembly.Build(scene, carName, TestCarModel.Build(scene, carName));
        template.SetActive(false);
        var car = scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        car.SetActive(true);
        car.AddComponent(new CarViewsKey());
        car.GetComponent<PlayerCar_Script>()!.Views.adJustCameraView();

        follow.target = car;
        follow.ParkingCenter = bay;
        follow.adJustCameraView();

        var track = scene.Create("Track");
        track.AddComponent(new AttemptBanner());
        track.AddComponent(new ControlsLegend());
    }

    /// <summary>
    /// The screenshot tour of the track: driving off, coasting, braking (the lamps lit), reversing,
    /// the top view, one of the car's own views, a failed attempt against a barrier and a completed
    /// one in the bay. Fingers go on the on-screen pedals and buttons as a player's would.
    /// </summary>
    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        var input = runtime.Input;
        float w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        // Centres of the accelerator, brake, gear toggle (as the car controller lays them out).
        var pedal = new Vector2(0.9f * w, 0.8f * h);
        var brake = new Vector2(0.72f * w, 0.88f * h);
        var gear = new Vector2(0.91f * w, 0.32f * h + 0.09f * w);
        void Tap(Vector2 at) => input.ReleaseFinger(input.PressFinger(at));
        SceneObject Car(Runtime rt) => rt.Scene!.FindWithTag(AppManager.GetCarTag())!;
        void Restart(Runtime rt, Vector3 at)
        {
            input.ReleaseAll();
            Car(rt).Placement.Position = at;
            input.PressFinger(pedal);
        }

        yield return new TourStep(Name, "TestTrack", 30);
        yield return new TourStep(null, "TestTrack-drive", 150, _ => input.PressFinger(pedal));
        yield return new TourStep(null, "TestTrack-coast", 6, _ => input.ReleaseAll());
        yield return new TourStep(null, "TestTrack-brake", 20, _ => input.PressFinger(brake));
        yield return new TourStep(null, "TestTrack-reverse", 150, _ =>
        {
            input.ReleaseAll();
            Tap(gear);
            input.PressFinger(pedal);
        });
        yield return new TourStep(null, "TestTrack-topview", 60, rt =>
        {
            input.ReleaseAll();
            if (rt.Scene!.FindActive("Camera")?.GetComponent<SmoothFollow>() is { } follow) Tap(follow.Controls.CameraRect.Center);
        });
        yield return new TourStep(null, "TestTrack-carview", 20, rt =>
        {
            var controller = Car(rt).GetComponent<PlayerCar_Script>()!;
            for (int i = 0; i < 4; i++) controller.Views.setCameraView(); // on to the view from the car's right
        });
        yield return new TourStep(Name, "TestTrack-failed", 150, rt => Restart(rt, new Vector3(-6.5f, 0f, 53f)));
        yield return new TourStep(Name, "TestTrack-completed", 240, rt => Restart(rt, BayCenter - new Vector3(0f, 0f, 8f)));
    }

    private sealed class Materials
    {
        public readonly Material Grass = new("grass", new Rgba(0.34f, 0.52f, 0.27f)) { Gloss = 0.05f };
        public readonly Material Asphalt = new("asphalt", new Rgba(0.23f, 0.24f, 0.26f)) { Gloss = 0.1f };
        public readonly Material Paint = new("road paint", new Rgba(0.93f, 0.93f, 0.9f)) { Gloss = 0.2f };
        public readonly Material BayPaint = new("bay paint", new Rgba(1f, 0.84f, 0.1f)) { Gloss = 0.2f };
        public readonly Material Concrete = new("concrete", new Rgba(0.72f, 0.71f, 0.68f)) { Gloss = 0.1f };
        public readonly Material Stripe = new("hazard stripe", new Rgba(0.95f, 0.75f, 0.1f)) { Gloss = 0.2f };
        public readonly Material Cone = new("cone", new Rgba(0.98f, 0.42f, 0.08f)) { Gloss = 0.3f };
        public readonly Material ConeBand = new("cone band", new Rgba(0.96f, 0.96f, 0.96f)) { Gloss = 0.3f };
        public readonly Material Parked = new("parked block", new Rgba(0.2f, 0.42f, 0.75f)) { Gloss = 0.5f };
        public readonly Material Wall = new("building", new Rgba(0.82f, 0.77f, 0.68f)) { Gloss = 0.05f };
        public readonly Material Roof = new("roof", new Rgba(0.45f, 0.28f, 0.24f)) { Gloss = 0.1f };
        public readonly Material Tree = new("tree", new Rgba(0.2f, 0.42f, 0.2f)) { Gloss = 0.05f };
        public readonly Material Trunk = new("trunk", new Rgba(0.36f, 0.25f, 0.16f)) { Gloss = 0.05f };
    }

    private static SceneObject Visual(Scene scene, string name, Vector3 at, Mesh mesh, Material material, SceneObject? parent = null)
    {
        var o = scene.Create(name, at, parent);
        o.AddComponent(new MeshRenderer { Mesh = mesh }).SetMaterials(material);
        return o;
    }

    /// <summary>A solid block: a box mesh with a matching collider, centred at <paramref name="at"/>.</summary>
    private static SceneObject Block(Scene scene, string name, Vector3 at, Vector3 size, Material material, float yaw = 0f)
    {
        var o = Visual(scene, name, at, TestShapes.Box(Vector3.Zero, size), material);
        o.Placement.LocalRotation = Angles.FromEuler(0f, yaw, 0f);
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    private static void BuildGround(Scene scene, Materials m)
    {
        var ground = Visual(scene, "Ground", Vector3.Zero, TestShapes.Plane(Vector3.Zero, 400f, 400f), m.Grass);
        ground.Tag = "Path";
        ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(400f, 1f, 400f) });

        Visual(scene, "Apron", new Vector3(0f, 0.01f, 42f), TestShapes.Plane(Vector3.Zero, 40f, 110f), m.Asphalt);
        for (float z = 4f; z < 62f; z += 6f)
            Visual(scene, "Lane mark", new Vector3(0f, 0.02f, z), TestShapes.Plane(Vector3.Zero, 0.15f, 3f), m.Paint);
        foreach (float x in new[] { -19.6f, 19.6f })
            Visual(scene, "Edge line", new Vector3(x, 0.02f, 42f), TestShapes.Plane(Vector3.Zero, 0.2f, 110f), m.Paint);
    }

    /// <summary>The ramp, up along +z from <see cref="RampFoot"/>, tagged <paramref name="tag"/>.</summary>
    public static SceneObject BuildRamp(Scene scene, Material? material = null, string tag = "Path")
    {
        var mesh = TestShapes.Ramp(RampWidth, RampHeight, RampSlope, RampTop);
        var ramp = scene.Create("Ramp", RampFoot);
        ramp.Tag = tag;
        ramp.AddComponent(new MeshRenderer { Mesh = mesh }).SetMaterials(material ?? new Material("concrete", new Rgba(0.72f, 0.71f, 0.68f)));
        ramp.AddComponent(new MeshCollider { Mesh = mesh });
        return ramp;
    }

    private static void BuildRamp(Scene scene, Materials m, string tag)
    {
        var ramp = BuildRamp(scene, m.Concrete, tag);
        float run = RampHeight / MathF.Tan(RampSlope * MathF.PI / 180f);
        // Hazard stripes at the foot of both slopes.
        Visual(scene, "Ramp stripe", new Vector3(0f, 0.015f, -0.4f), TestShapes.Plane(Vector3.Zero, RampWidth, 0.5f), m.Stripe, ramp);
        Visual(scene, "Ramp stripe", new Vector3(0f, 0.015f, 2f * run + RampTop + 0.4f), TestShapes.Plane(Vector3.Zero, RampWidth, 0.5f), m.Stripe, ramp);
    }

    private static SceneObject BuildBay(Scene scene, Materials m)
    {
        var c = BayCenter;
        float hw = BayWidth * 0.5f, hl = BayLength * 0.5f;
        Visual(scene, "Bay line", c + new Vector3(-hw, 0.02f, 0f), TestShapes.Plane(Vector3.Zero, 0.15f, BayLength), m.BayPaint);
        Visual(scene, "Bay line", c + new Vector3(hw, 0.02f, 0f), TestShapes.Plane(Vector3.Zero, 0.15f, BayLength), m.BayPaint);
        Visual(scene, "Bay line", c + new Vector3(0f, 0.02f, hl), TestShapes.Plane(Vector3.Zero, BayWidth + 0.15f, 0.15f), m.BayPaint);
        Visual(scene, "Bay mark", c + new Vector3(0f, 0.02f, -hl + 0.9f), TestShapes.Plane(Vector3.Zero, 1.2f, 0.15f), m.BayPaint);
        var park = scene.Create("parkarea", c);

        // The car completes when its front reaches the far end of the bay, centred within half a metre.
        var trigger = scene.Create("LevelComplete", c + new Vector3(0f, 0.8f, hl - 0.9f));
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 1.2f, 0.6f) });

        foreach (float x in new[] { -BayWidth - 0.3f, BayWidth + 0.3f })
            Block(scene, "Parked block", c + new Vector3(x, 0.7f, 0f), new Vector3(1.9f, 1.4f, 4.4f), m.Parked);
        for (float x = -6f; x <= 6f; x += 3f)
            Block(scene, "Barrier", c + new Vector3(x, 0.45f, hl + 1.2f), new Vector3(2.9f, 0.9f, 0.6f), m.Concrete);
        return park;
    }

    private static void BuildObstacles(Scene scene, Materials m)
    {
        var coneMesh = TestShapes.Box(Vector3.Zero, new Vector3(0.45f, 0.75f, 0.45f));
        var bandMesh = TestShapes.Box(Vector3.Zero, new Vector3(0.47f, 0.12f, 0.47f));
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(i % 2 == 0 ? 7f : 10f, 0.375f, 14f + i * 8f);
            var cone = Visual(scene, "Cone", at, coneMesh, m.Cone);
            cone.AddComponent(new BoxCollider { Size = new Vector3(0.45f, 0.75f, 0.45f) });
            Visual(scene, "Cone band", new Vector3(0f, 0.12f, 0f), bandMesh, m.ConeBand, cone);
        }
        // A gate of barriers ahead of the bay and a few stray blocks.
        Block(scene, "Barrier", new Vector3(-6.5f, 0.45f, 60f), new Vector3(6f, 0.9f, 0.6f), m.Concrete);
        Block(scene, "Barrier", new Vector3(6.5f, 0.45f, 60f), new Vector3(6f, 0.9f, 0.6f), m.Concrete);
        Block(scene, "Barrier", new Vector3(-13f, 0.45f, 50f), new Vector3(3f, 0.9f, 0.6f), m.Concrete, 35f);
        Block(scene, "Barrier", new Vector3(14f, 0.45f, 62f), new Vector3(3f, 0.9f, 0.6f), m.Concrete, -20f);
    }

    private static void BuildScenery(Scene scene, Materials m)
    {
        var rng = new Random(4);
        var trunk = TestShapes.Box(new Vector3(0f, 1f, 0f), new Vector3(0.3f, 2f, 0.3f));
        var crown = TestShapes.Box(new Vector3(0f, 3f, 0f), new Vector3(2.2f, 2.4f, 2.2f));
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (26f + (float)rng.NextDouble() * 20f), 0f, -20f + i * 5.5f + (float)rng.NextDouble() * 3f);
            var tree = Visual(scene, "Tree", at, trunk, m.Trunk);
            Visual(scene, "Crown", Vector3.Zero, crown, m.Tree, tree).Placement.LocalRotation = Angles.FromEuler(0f, rng.Next(0, 90), 0f);
            tree.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(0.6f, 3f, 0.6f) });
        }
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-30f + i * 15f, 0f, 108f + (i % 2) * 4f);
            var size = new Vector3(10f, 5f + (i % 3) * 2f, 8f);
            var house = Block(scene, "Building", at + new Vector3(0f, size.Y * 0.5f, 0f), size, m.Wall);
            Visual(scene, "Roof", new Vector3(0f, size.Y * 0.5f + 0.3f, 0f), TestShapes.Box(Vector3.Zero, new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f)), m.Roof, house);
        }
    }
}
