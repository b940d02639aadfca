using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

/// <summary>
/// A headless game with the four front-end screens built as small scenes around their
/// behaviours, the four mode scenes as empty ones, every picture the screens load registered,
/// and services that record links and answer the probe as told. Frames are 1/50 s.
/// </summary>
public sealed class ScreenRig
{
    public const float Frame = 0.02f;

    public static readonly string[] PictureNames =
    {
        "bg", "logo", "frame_new", "soundon", "soundoff", "play-off", "play-on", "rate-off", "rate-on", "more-off", "more-on",
        "exit-off", "exit-on", "achievement", "highscore", "loading", "park_mode_bg", "block_mode", "car_mode", "cone_mode",
        "plaza_mode", "back-off", "back-on", "n-off", "n-on", "b-off", "b-on", "select_button_on", "select_button_off",
        "level_frame", "levels", "locked", "unlocked-off", "unlocked-on", "off-stars", "on-stars",
        "paint_0", "paint_1", "paint_2", "paint_3", "paint_4",
    };

    /// <summary>Palette colours of the test showroom, distinct from every car's own colour.</summary>
    public static readonly Rgba[] Palette =
    {
        new(0.9f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.9f), new(1f, 0.6f, 0f), new(0.1f, 0.6f, 0.3f), new(0.95f, 0.95f, 0.95f),
    };

    /// <summary>Own colour of display car i: a grey step per car, so each is told apart.</summary>
    public static Rgba OwnColor(int i) => new(0.1f * (i + 1), 0.1f * (i + 1), 0.1f * (i + 1));

    public static readonly string[] ModeScenes = { "Blocks", "Cars", "Cones", "Plaza" };

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public RecordingLinks Links { get; } = new();
    public ScriptedProbe Probe { get; } = new();
    public Log Log { get; } = new();
    public TouchInput Input => Runtime.Input;
    public Scene Scene => Runtime.Scene!;
    public string SceneName => Runtime.Scenes.ActiveName;

    /// <summary>Options of the showroom: which cars lack their paint slot, and which have no meshes.</summary>
    public int[] CarsWithoutBody { get; init; } = Array.Empty<int>();
    public int[] CarsWithoutParts { get; init; } = Array.Empty<int>();
    public int PaletteSize { get; init; } = 5;

    /// <summary>The paint material each display car was built with, before the screen made its own copy.</summary>
    public Material?[] BuiltPaint { get; } = new Material?[8];

    public ScreenRig(int width = 1280, int height = 720, SettingsStore? store = null, bool keepStatics = false)
    {
        if (!keepStatics) GameStatics.ResetForFreshProcess();
        Runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = width, ScreenHeight = height, Log = Log, Seed = 3,
            Store = store ?? SettingsStore.InMemory(Log),
            Services = new Services { Links = Links, Probe = Probe },
        });
        foreach (var name in PictureNames) Runtime.Assets.Register(new Picture(name, 8, 8));
        Runtime.Assets.Register(new Sound("menu_click", 0.2f));
        foreach (var name in new[] { "music_menu", "music_modes", "music_showroom", "music_level_1" })
            Runtime.Assets.Register(new Sound(name, 30f, isMusic: true));
        Runtime.Scenes.Register("MainMenu", BuildMenu);
        Runtime.Scenes.Register("ParkingModes", BuildModes);
        Runtime.Scenes.Register("Car-Selection", BuildShowroom);
        Runtime.Scenes.Register("LevelsMenu", BuildLevels);
        foreach (var mode in ModeScenes) Runtime.Scenes.Register(mode, static _ => { });
        GameStatics.Bind(Runtime);
        Host = new HeadlessHost(Runtime, Frame);
    }

    /// <summary>Loads a screen and runs one frame, so its behaviours have started and drawn once.</summary>
    public ScreenRig Open(string scene)
    {
        Runtime.Scenes.Load(scene);
        Host.Step();
        return this;
    }

    public T Screen<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindComponents(list);
        return list[0];
    }

    public AudioPlayer PlayerOf<T>() where T : Behavior => Screen<T>().Owner.GetComponent<AudioPlayer>()!;

    public SilentAudioDevice Audio => (SilentAudioDevice)Runtime.Audio;

    public void Steps(int frames) => Host.Run(frames);

    /// <summary>Down and up inside a GUI rectangle, seen over the next two frames.</summary>
    public void Tap(Rect r) => Tap(r.Center);

    public void Tap(Vector2 gui)
    {
        Input.ReleaseFinger(Input.PressFinger(gui));
        Steps(2);
    }

    /// <summary>Puts a finger down and runs one frame; the finger stays down.</summary>
    public int Hold(Vector2 gui)
    {
        int id = Input.PressFinger(gui);
        Host.Step();
        return id;
    }

    public void Lift(int finger)
    {
        Input.ReleaseFinger(finger);
        Steps(2);
    }

    public void Back()
    {
        Input.PressBack();
        Host.Step();
    }

    public DrawList Drawn => Runtime.Gui.DrawList;

    /// <summary>Rectangles in which a picture was drawn in the last frame.</summary>
    public List<Rect> RectsOf(string picture)
    {
        var list = new List<Rect>();
        foreach (var c in Drawn.Items)
            if (c.Kind == DrawKind.Picture && c.Picture?.Name == picture) list.Add(c.Rect);
        return list;
    }

    // ---- the screens' scenes ---------------------------------------------------------------

    private void BuildMenu(Scene scene)
    {
        var o = scene.Create("MainMenu");
        o.AddComponent(new AudioPlayer { Clip = Runtime.Assets.Sound("music_menu") });
        // The scene gives the service buttons their held and hovered looks; the menu sets the released one.
        var menu = o.AddComponent<MainMenu>();
        menu.Look.AcheivmentStyle.Active.Background = Runtime.Assets.Picture("achievement");
        menu.Look.HighScoreStyle.Active.Background = Runtime.Assets.Picture("highscore");
    }

    private void BuildModes(Scene scene)
    {
        var o = scene.Create("ParkingModes");
        o.AddComponent<AudioPlayer>();
        o.AddComponent<ParkingModes>();
    }

    private void BuildLevels(Scene scene)
    {
        var o = scene.Create("Levels");
        o.AddComponent<AudioPlayer>();
        o.AddComponent<Levels>();
    }

    /// <summary>
    /// Eight display cars under "CarShop", added out of order (their x positions give the order),
    /// each with its paint slot where the game looks for it, and a camera looking along +z.
    /// Car i's largest part is a box i + 1 metres along each side.
    /// </summary>
    private void BuildShowroom(Scene scene)
    {
        var camera = scene.Create("Main Camera", new Vector3(0f, 2f, -8f));
        var cam = camera.AddComponent<SceneCamera>();
        var shop = scene.Create("CarShop");
        int[] childOrder = { 5, 2, 7, 0, 3, 6, 1, 4 };
        foreach (int i in childOrder)
        {
            var car = scene.Create(AppManager.AllCarNames[i], new Vector3(i * 10f - 20f, 0f, 0f), shop);
            car.Placement.LocalRotation = Angles.FromEuler(new Vector3(0f, 30f * i, 0f));
            if (Array.IndexOf(CarsWithoutParts, i) >= 0) continue;
            bool onRoot = i == 5;
            var holder = onRoot ? car : scene.Create(Array.IndexOf(CarsWithoutBody, i) >= 0 ? "Body" : "CarBody", car);
            var body = holder.AddComponent<MeshRenderer>();
            body.Mesh = Box($"body {i}", i + 1f);
            // Three materials; the paint sits at the index the game expects (1 for Lingo, 2 for Lolvo, else 0).
            var mats = new Material[3];
            for (int m = 0; m < 3; m++) mats[m] = new Material($"car {i} slot {m}", new Rgba(0.5f, 0.5f, 0.5f));
            int paint = i switch { 1 => 1, 3 => 2, _ => 0 };
            mats[paint] = BuiltPaint[i] = new Material($"car {i} paint", OwnColor(i));
            body.SetMaterials(mats);
            var wheel = scene.Create("Wheel", car).AddComponent<MeshRenderer>();
            wheel.Mesh = Box($"wheel {i}", 0.5f);
            wheel.SetMaterials(new Material("tyre", Rgba.Black));
        }
        var palette = new Material[PaletteSize];
        for (int k = 0; k < palette.Length; k++) palette[k] = new Material($"paint {k}", Palette[k]);
        var cells = new Picture?[5];
        for (int k = 0; k < 5; k++) cells[k] = Runtime.Assets.Picture($"paint_{k}");
        var o = scene.Create("CarsSelection");
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new CarsSelection { CarShop = shop, MainCamera = cam, Paint = { CarMaterials = palette, ColorTextures = cells } });
    }

    /// <summary>A cube mesh of <paramref name="side"/> metres centred on its object.</summary>
    public static Mesh Box(string name, float side)
    {
        float h = side * 0.5f;
        var p = new Vector3[8];
        for (int k = 0; k < 8; k++) p[k] = new Vector3((k & 1) == 0 ? -h : h, (k & 2) == 0 ? -h : h, (k & 4) == 0 ? -h : h);
        var n = new Vector3[8];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh(name, p, n, new Vector2[8], new[] { 0, 1, 2, 5, 6, 7 });
    }

    /// <summary>Every address the game asked to open.</summary>
    public sealed class RecordingLinks : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    /// <summary>A probe whose requests finish when told, reachable or not.</summary>
    public sealed class ScriptedProbe : IConnectivityProbe
    {
        public bool Reachable { get; set; }
        public bool Finished { get; set; } = true;
        public List<string> Asked { get; } = new();

        public IWebRequest Get(string url)
        {
            Asked.Add(url);
            return new Request(this);
        }

        private sealed class Request(ScriptedProbe probe) : IWebRequest
        {
            private readonly bool _reachable = probe.Reachable;
            public bool IsDone => probe.Finished;
            public string? Error => _reachable ? null : "unreachable";
        }
    }
}
