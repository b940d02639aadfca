using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

/// <summary>
/// A small mode scene as the staging, the intro and the dialogs see it: 40 level roots each with
/// a "start" at its own point, the eight car templates under an inactive root (their paint
/// children named and their materials ordered as the game paints them), the level camera
/// "Camera", an "AICars" group, and the dialog objects on a <see cref="UIScript"/>. Every picture
/// the intro draws is registered, so the draw list can be read by name.
/// </summary>
public sealed class StagedScene
{
    public static readonly string[] IntroPictures =
    {
        "frame_new", "b-off", "b-on", "n-off", "n-on", "play-off-b", "play-on-b", "locked", "on-stars", "off-stars",
        "camera", "cam", "slider", "slider_thumb",
    };

    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public Scene Scene => Runtime.Scene!;
    public SmoothFollow Follow => Scene.FindActive("Camera")!.GetComponent<SmoothFollow>()!;
    public UIScript Dialog => Scene.FindActive("Dialogs")!.GetComponent<UIScript>()!;
    public SceneObject AICars => Follow.Staging.AICars!;
    public SceneObject[] Levels => Follow.Staging.mLevel;
    public SceneObject Template(string car) => Follow.Staging.CarsArray.First(t => t.Name == car);

    /// <summary>The placed car: the one active object tagged with the chosen car.</summary>
    public SceneObject? Car => Scene.FindWithTag(AppManager.GetCarTag());

    /// <summary>The colour every template starts with.</summary>
    public static readonly Rgba Factory = new(0.2f, 0.3f, 0.4f, 1f);

    /// <summary>The start point of level k.</summary>
    public static Vector3 StartOf(int k) => new(10f * k, 0.5f, -3f * k);

    public sealed class Options
    {
        public string Mode { get; init; } = "Blocks";
        public int Level { get; init; } = 1;
        public int CarId { get; init; }
        public Rgba Paint { get; init; } = new(0.9f, 0.1f, 0.1f, 1f);
        public SettingsStore? Store { get; init; }
        public int Width { get; init; } = 1280;
        public int Height { get; init; } = 720;
        /// <summary>Registers a "LevelsMenu" scene, so that leaving for it can be seen.</summary>
        public bool WithLevelsMenu { get; init; } = true;
        /// <summary>Leaves this car out of the templates.</summary>
        public string? MissingCar { get; init; }
        public int Seed { get; init; } = 7;
        public bool KeepStatics { get; init; }
    }

    public static StagedScene Load(Options? o = null)
    {
        o ??= new Options();
        if (!o.KeepStatics) GameStatics.ResetForFreshProcess();
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = o.Width, ScreenHeight = o.Height, Log = log, Seed = o.Seed,
            Store = o.Store ?? SettingsStore.InMemory(log),
        });
        foreach (var name in IntroPictures) runtime.Assets.Register(new Picture(name, 8, 8));
        GameStatics.Bind(runtime);
        AppManager.setParkModes(Array.IndexOf(new[] { "Blocks", "Cars", "Cones", "Plaza" }, o.Mode));
        AppManager.getCarName(o.CarId);
        AppManager.CurrentLevel = o.Level;
        AppManager.CarColor = o.Paint;
        runtime.Scenes.Register(o.Mode, scene => Build(scene, o));
        if (o.WithLevelsMenu) runtime.Scenes.Register("LevelsMenu", _ => { });
        runtime.Scenes.Load(o.Mode);
        var staged = new StagedScene { Runtime = runtime, Host = new HeadlessHost(runtime, Clock.FixedStep) };
        staged.Host.Step(); // starts the camera (staging) and the dialogs
        return staged;
    }

    private static void Build(Scene scene, Options o)
    {
        var levels = new SceneObject[40];
        for (int k = 1; k <= 40; k++)
        {
            var root = scene.Create("Level " + k);
            scene.Create("start", StartOf(k), root);
            scene.Create("parkarea", StartOf(k) + new Vector3(0f, 0f, 8f), root);
            root.SetActive(false);
            levels[k - 1] = root;
        }

        var templatesRoot = scene.Create("Car Templates");
        templatesRoot.SetActive(false);
        var templates = new List<SceneObject>();
        foreach (var name in AppManager.AllCarNames)
            if (name != o.MissingCar) templates.Add(BuildTemplate(scene, name, templatesRoot));

        var camera = scene.Create("Camera", new Vector3(0f, 12f, -20f));
        camera.AddComponent<SceneCamera>();
        var follow = camera.AddComponent<SmoothFollow>();
        follow.Staging.mLevel = levels;
        follow.Staging.CarsArray = templates.ToArray();
        follow.ParkingCenter = scene.Create("ParkingCenter", new Vector3(0f, 0f, 30f));
        follow.Staging.AICars = scene.Create("AICars");

        var dialogs = scene.Create("Dialogs");
        var ui = dialogs.AddComponent<UIScript>();
        ui.LFPanel = Image(scene, "LFPanel", dialogs);
        ui.TopBar = Image(scene, "TopBar", dialogs);
        ui.BottomBar = Image(scene, "BottomBar", dialogs);
        ui.TitleText = Text(scene, "TitleText", dialogs);
        ui.LevelScore = Text(scene, "LevelScore", dialogs);
        ui.BestLevelScore = Text(scene, "BestLevelScore", dialogs);
        ui.ButtonRestart = Button(scene, "ButtonRestart", dialogs, ui.Restart, 0);
        ui.ButtonMenu = Button(scene, "ButtonMenu", dialogs, ui.Menu, 1);
        ui.ButtonNext = Button(scene, "ButtonNext", dialogs, ui.LoadNextLevel, 2);
        ui.ButtonResume = Button(scene, "ButtonResume", dialogs, ui.Resume, 3);
        ui.ActiveStar1 = Image(scene, "ActiveStar1", dialogs);
        ui.ActiveStar2 = Image(scene, "ActiveStar2", dialogs);
        ui.ActiveStar3 = Image(scene, "ActiveStar3", dialogs);
        ui.DeActiveStar1 = Image(scene, "DeActiveStar1", dialogs);
        ui.DeActiveStar2 = Image(scene, "DeActiveStar2", dialogs);
        ui.DeActiveStar3 = Image(scene, "DeActiveStar3", dialogs);
    }

    /// <summary>A car template: body, controller, steering wheel, and its paint where the game looks for it.</summary>
    private static SceneObject BuildTemplate(Scene scene, string name, SceneObject parent)
    {
        var car = scene.Create(name, parent);
        car.Tag = name;
        car.AddComponent(new RigidBody { Mass = 1000f, UseGravity = false });
        car.AddComponent<PlayerCar_Script>();
        car.AddComponent<TouchSteering>();
        car.AddComponent(new AudioPlayer { Clip = new Sound("engine_loop", 1.5f), Loop = true, PlayOnAwake = true });
        var paint = new Material(name + " Paint", Factory);
        var trim = new Material(name + " Trim", Rgba.Black);
        var glass = new Material(name + " Glass", Rgba.Cyan);
        switch (name)
        {
            case "Aventador":
                Renderer(scene, "polySurface4", car, paint, glass);
                Renderer(scene, "polySurface5", car, paint); // a second user of the shared paint
                break;
            case "Lingo": Renderer(scene, "Car_Body_LOD0", car, trim, paint, glass); break;
            case "Lolvo": Renderer(scene, "Car_Body_LOD0", car, trim, glass, paint); break;
            case "Houdu GT":
            case "Sky Diver": Renderer(scene, "car_body", car, paint, glass); break;
            case "Ferrociari": car.AddComponent<MeshRenderer>().SetMaterials(paint, glass); break;
            default: Renderer(scene, "Body", car, paint, glass); break;
        }
        return car;
    }

    private static void Renderer(Scene scene, string name, SceneObject parent, params Material[] materials) =>
        scene.Create(name, parent).AddComponent<MeshRenderer>().SetMaterials(materials);

    private static SceneObject Image(Scene scene, string name, SceneObject parent)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new UiImage { Rect = new Rect(100, 100, 50, 50) });
        return o;
    }

    private static UiText Text(Scene scene, string name, SceneObject parent) =>
        scene.Create(name, parent).AddComponent(new UiText { Rect = new Rect(100, 100, 300, 40) });

    private static SceneObject Button(Scene scene, string name, SceneObject parent, Action press, int slot)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new UiButton { Rect = new Rect(200 + 100 * slot, 400, 80, 80), OnPress = press });
        return o;
    }

    public void Steps(int frames) => Host.Run(frames);

    /// <summary>A tap at the centre of a rectangle: down and up, seen over the next two frames.</summary>
    public void Tap(Rect r)
    {
        Runtime.Input.ReleaseFinger(Runtime.Input.PressFinger(r.Center));
        Steps(2);
    }

    /// <summary>Runs one frame with the back key down.</summary>
    public void Back()
    {
        Runtime.Input.PressBack();
        Steps(1);
    }

    /// <summary>A tap on a dialog button.</summary>
    public void Tap(SceneObject button) => Tap(button.GetComponent<UiButton>()!.Rect);

    /// <summary>Presses play on the intro.</summary>
    public void Play() => Tap(Follow.Intro.PlayRect);

    /// <summary>The rectangles of the pictures of that name drawn in the last frame, in drawing order.</summary>
    public List<Rect> Drawn(string picture)
    {
        var list = new List<Rect>();
        foreach (ref readonly var c in Runtime.Gui.DrawList.Items)
            if (c.Kind == DrawKind.Picture && c.Picture?.Name == picture) list.Add(c.Rect);
        return list;
    }

    /// <summary>Every object of the scene that is a placed car (a copy of a template).</summary>
    public int PlacedCars() => Scene.AllObjects().Count(x => x.Name.EndsWith("(Clone)", StringComparison.Ordinal));

    public bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

}
