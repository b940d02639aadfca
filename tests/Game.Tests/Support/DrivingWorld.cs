using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

/// <summary>
/// A headless level: a level camera "Camera" with the follow camera, and a car with a body (no
/// gravity, so it stays where it is put), four wheels with meshes, the controller, the steering
/// wheel, the desktop controls, an engine sound, indicator lights and a child camera. One fixed
/// step per frame. Every HUD picture is registered, so the draw list can be read by name.
/// </summary>
public sealed class DrivingWorld
{
    public const float Frame = Clock.FixedStep;

    public static readonly string[] HudPictures =
    {
        "accel-off", "accel-on", "brakes-off", "brakes-on", "parking", "reverse", "speed", "pause-off", "pause-on",
        "slider", "slider_thumb", "camera", "cam", "steering_wheel",
    };

    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public required SceneObject Car { get; init; }
    public required SceneObject LevelCamera { get; init; }
    public Scene Scene => Runtime.Scene!;
    public PlayerCar_Script Controller => Car.GetComponent<PlayerCar_Script>()!;
    public TouchSteering Steering => Car.GetComponent<TouchSteering>()!;
    public SmoothFollow Follow => LevelCamera.GetComponent<SmoothFollow>()!;
    public RigidBody Body => Car.GetComponent<RigidBody>()!;
    public AudioPlayer Sound => Car.GetComponent<AudioPlayer>()!;
    public Wheel[] Wheels => Controller.CarWheels;
    public TouchInput Input => Runtime.Input;

    public sealed class Options
    {
        public string Scene { get; init; } = "Blocks";
        public int Mode { get; init; } // 0 Blocks, 1 Cars, 2 Cones, 3 Plaza
        public int Level { get; init; } = 1;
        public int CarId { get; init; }
        public int Width { get; init; } = 1000;
        public int Height { get; init; } = 600;
        public SettingsStore? Store { get; init; }
        /// <summary>Seconds the intro runs (controller and wheel off) before play.</summary>
        public float IntroSeconds { get; init; }
        public bool WheelMeshes { get; init; } = true;
        public bool ChildFollowCamera { get; init; }
        public Vector3 Position { get; init; }
        public Quaternion Rotation { get; init; } = Quaternion.Identity;
        public IAdService? Ads { get; init; }
        /// <summary>Keeps the class-wide state as it is (a second level in the same process).</summary>
        public bool KeepStatics { get; init; }
        /// <summary>Runs in the frame the intro's play button is pressed, right after it (with an intro only).</summary>
        public Action<DrivingWorld>? AtPlay { get; init; }
    }

    public static DrivingWorld Start(Options? o = null)
    {
        o ??= new Options();
        if (!o.KeepStatics) GameStatics.ResetForFreshProcess();
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = o.Width, ScreenHeight = o.Height, Log = log, Seed = 7,
            Store = o.Store ?? SettingsStore.InMemory(log),
            Services = o.Ads is null ? null : new Services { Ads = o.Ads },
        });
        foreach (var name in HudPictures) runtime.Assets.Register(new Picture(name, 8, 8));
        runtime.Assets.Register(new Sound("engine_loop", 2f));
        AppManager.setParkModes(o.Mode);
        AppManager.getCarName(o.CarId);
        AppManager.CurrentLevel = o.Level;
        AppManager.GState = GameState.Play;
        AppManager.IS_Trailer_Playing = o.IntroSeconds > 0f;

        SceneObject? car = null, camera = null;
        runtime.Scenes.Register(o.Scene, scene =>
        {
            camera = scene.Create("Camera");
            camera.AddComponent<SceneCamera>();
            var follow = camera.AddComponent(new SmoothFollow { StagesLevel = false });
            car = BuildCar(scene, o);
            follow.target = car;
        });
        runtime.Scenes.Load(o.Scene);
        GameStatics.Bind(runtime);
        var world = new DrivingWorld { Runtime = runtime, Host = new HeadlessHost(runtime, Frame), Car = car!, LevelCamera = camera! };
        if (o.IntroSeconds > 0f)
        {
            world.Controller.Enabled = false;
            world.Steering.Enabled = false;
            world.Host.RunSeconds(o.IntroSeconds);
            world.Play();
            o.AtPlay?.Invoke(world);
        }
        world.Host.Step(); // starts every behaviour
        return world;
    }

    /// <summary>What the intro's play button does.</summary>
    public void Play()
    {
        Controller.Enabled = true;
        Steering.Enabled = true;
        AppManager.IS_Trailer_Playing = false;
    }

    private static SceneObject BuildCar(Scene scene, Options o)
    {
        string name = AppManager.GetCarTag();
        var car = scene.Create(name + "(Clone)", o.Position);
        car.Placement.Rotation = o.Rotation;
        car.Tag = name;
        car.AddComponent(new RigidBody { Mass = 400f, UseGravity = false, CenterOfMass = new Vector3(0f, 0.4f, 0f) });
        var sound = car.AddComponent(new AudioPlayer { Loop = true, PlayOnAwake = true });
        sound.Clip = scene.Runtime.Assets.Sound("engine_loop");
        var wheels = new Wheel[4];
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var wo = scene.Create("Wheel" + names[i], new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.35f, i < 2 ? 1.3f : -1.3f), car);
            wheels[i] = wo.AddComponent(new Wheel { Radius = 0.35f });
            if (o.WheelMeshes) scene.Create("mesh", wo);
        }
        var controller = car.AddComponent(new PlayerCar_Script { CarWheels = wheels, GearRatio = new[] { 0.5f }, CurrentGear = 0 });
        _ = controller;
        car.AddComponent(new TouchSteering { wheelTexture = scene.Runtime.Assets.Picture("steering_wheel") });
        car.AddComponent<DesktopControls>();
        foreach (var side in new[] { "LeftIndicator", "RightIndicator" })
        {
            var light = scene.Create(side, new Vector3(side[0] == 'L' ? -0.7f : 0.7f, 0.7f, -2f), car);
            var r = light.AddComponent(new MeshRenderer { Enabled = false });
            var m = new Material(side, Rgba.White);
            m.SetColor("_TintColor", HudLook.Yellow);
            r.SetMaterials(m);
        }
        var childCam = scene.Create("Camera", car);
        childCam.AddComponent(new SceneCamera { Enabled = false, Depth = 1 });
        if (o.ChildFollowCamera) childCam.AddComponent(new SmoothFollow { StagesLevel = false });
        return car;
    }

    /// <summary>Runs frames (one fixed step each).</summary>
    public void Steps(int frames) => Host.Run(frames);

    public MeshRenderer Light(string side) => Car.FindChild(side)!.GetComponent<MeshRenderer>()!;

    /// <summary>Presses a virtual finger at a GUI point; it is seen from the next frame.</summary>
    public int Press(Vector2 gui) => Input.PressFinger(gui);
    public int Press(Rect r) => Input.PressFinger(r.Center);
    public void Release(int finger) => Input.ReleaseFinger(finger);

    /// <summary>A tap on a control: down and up, seen over the next two frames.</summary>
    public void Tap(Rect r)
    {
        Release(Press(r));
        Steps(2);
    }
}
