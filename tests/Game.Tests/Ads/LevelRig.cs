using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

/// <summary>
/// One mode scene as sound and advertising see it: the level camera "Camera" with the follow
/// camera, the player's car (body without gravity, four wheels, controller, steering wheel,
/// engine sound, lights), and a music object with the game sounds and three tracks. The runtime
/// plays into a <see cref="RecordingAudioDevice"/> and asks a <see cref="RecordingAdService"/>
/// in front of the built-in provider. A level starts in its intro (controller off, intro flag
/// up) until <see cref="Play"/>. Frames are one fixed step (0.02 s). Dispose leaves the
/// thread's game, settings included.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public const float Frame = Clock.FixedStep;
    public const int Width = 1000, Height = 600;

    public static readonly string[] Tracks = { "music_level_1", "music_level_2", "music_level_3" };

    private static readonly string[] Pictures =
    {
        "accel-off", "accel-on", "brakes-off", "brakes-on", "parking", "reverse", "speed", "pause-off", "pause-on",
        "slider", "slider_thumb", "camera", "cam", "steering_wheel", "interstitial", "close-off", "close-on",
    };

    public LevelRig(string mode = "Blocks", float adLoadSeconds = 0.5f, string adUnitId = "test-unit", int seed = 7, bool registerEventSounds = true)
    {
        GameStatics.ResetForFreshProcess();
        GameSettings.Current = new GameSettings { AdAppId = "test-app", AdUnitId = adUnitId, AdLoadSeconds = adLoadSeconds };
        Mode = mode;
        Provider = new LocalAdService(adLoadSeconds);
        Ads = new RecordingAdService(Provider);
        Runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = Width, ScreenHeight = Height, Seed = seed, Log = Log, Audio = Audio,
            Services = new Services { Ads = Ads },
            Store = SettingsStore.InMemory(Log),
        });
        Runtime.AddOverlay(Provider); // the recorder in front of it is no overlay itself
        foreach (var name in Pictures) Runtime.Assets.Register(new Picture(name, 8, 8));
        Runtime.Assets.Register(new Sound("engine_loop", 2f));
        foreach (var name in Tracks) Runtime.Assets.Register(new Sound(name, 40f, isMusic: true));
        if (registerEventSounds)
        {
            Runtime.Assets.Register(new Sound("crash_sound", 1.5f));
            Runtime.Assets.Register(new Sound("cheering_sound", 3f));
        }
        AppManager.setParkModes(Array.IndexOf(new[] { "Blocks", "Cars", "Cones", "Plaza" }, mode));
        AppManager.getCarName(0);
        AppManager.CurrentLevel = 1;
        Runtime.Scenes.Register(mode, Build);
        GameStatics.Bind(Runtime);
        Host = new HeadlessHost(Runtime, Frame);
        Start();
    }

    public string Mode { get; }
    public Log Log { get; } = new();
    public RecordingAudioDevice Audio { get; } = new();
    public LocalAdService Provider { get; }
    public RecordingAdService Ads { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scene!;

    public SceneObject Car { get; private set; } = null!;
    public PlayerCar_Script Controller => Car.GetComponent<PlayerCar_Script>()!;
    public GamesSounds Sounds { get; private set; } = null!;

    /// <summary>The voices of the music and of the car's engine.</summary>
    public int MusicVoice => Audio.VoiceOf(Sounds.mAudioPlayer?.Clip?.Name ?? "");
    public int EngineVoice => Audio.VoiceOf("engine_loop");

    /// <summary>Loads the level scene (first time, or a restart) as the dialogs leave it: state Play, intro showing.</summary>
    public void Start()
    {
        AppManager.GState = GameState.Play;
        AppManager.IS_Trailer_Playing = true;
        Runtime.Scenes.Load(Mode);
        Host.Step();
    }

    /// <summary>What the intro's play button does, then one frame.</summary>
    public void Play()
    {
        Controller.Enabled = true;
        Car.GetComponent<TouchSteering>()!.Enabled = true;
        AppManager.IS_Trailer_Playing = false;
        Host.Step();
    }

    public void Crash(string tag = "Wall")
    {
        var other = Scene.Create("obstacle");
        other.Tag = tag;
        Runtime.DeliverCollision(Car, new Collision(other, tag, Vector3.Zero, Vector3.Zero));
    }

    public void Park() => Runtime.DeliverTrigger(Car, new TriggerContact(Scene.Create("LevelComplete")));

    /// <summary>Lets the clock run out at the next GUI pass.</summary>
    public void RunOutOfTime()
    {
        PlayerCar_Script.LevelTimer = 0;
        Host.Step();
    }

    /// <summary>A tap on the HUD's pause button, seen over the next two frames.</summary>
    public void PressPause()
    {
        Runtime.Input.ReleaseFinger(Runtime.Input.PressFinger(Controller.Hud.pauseRect.Center));
        Host.Run(2);
    }

    /// <summary>A tap on the interstitial's close button.</summary>
    public void CloseAd()
    {
        Runtime.Input.ReleaseFinger(Runtime.Input.PressFinger(LocalAdService.CloseRect(Width, Height).Center));
        Host.Run(2);
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public int LogCount(string prefix) => Log.Recent.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private void Build(Scene scene)
    {
        var camera = scene.Create("Camera", new Vector3(0f, 6f, -10f));
        camera.AddComponent<SceneCamera>();
        var follow = camera.AddComponent(new SmoothFollow { StagesLevel = false });
        Car = BuildCar(scene);
        follow.target = Car;

        var music = scene.Create("Music");
        music.AddComponent<AudioPlayer>();
        Sounds = music.AddComponent(new GamesSounds { mClips = Array.ConvertAll(Tracks, scene.Runtime.Assets.SoundOrNull) });
    }

    private static SceneObject BuildCar(Scene scene)
    {
        string name = AppManager.GetCarTag();
        var car = scene.Create(name + "(Clone)");
        car.Tag = name;
        car.AddComponent(new RigidBody { Mass = 400f, UseGravity = false, CenterOfMass = new Vector3(0f, 0.4f, 0f) });
        car.AddComponent(new AudioPlayer { Clip = scene.Runtime.Assets.Sound("engine_loop"), Loop = true, PlayOnAwake = true });
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var wo = scene.Create("Wheel" + i, new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.35f, i < 2 ? 1.3f : -1.3f), car);
            wheels[i] = wo.AddComponent(new Wheel { Radius = 0.35f });
            scene.Create("mesh", wo);
        }
        car.AddComponent(new PlayerCar_Script { CarWheels = wheels, GearRatio = new[] { 0.5f }, CurrentGear = 0 }).Enabled = false;
        car.AddComponent(new TouchSteering { wheelTexture = scene.Runtime.Assets.Picture("steering_wheel") }).Enabled = false;
        foreach (var side in new[] { "LeftIndicator", "RightIndicator" })
        {
            var light = scene.Create(side, new Vector3(side[0] == 'L' ? -0.7f : 0.7f, 0.7f, -2f), car);
            var r = light.AddComponent(new MeshRenderer { Enabled = false });
            var m = new Material(side, Rgba.White);
            m.SetColor("_TintColor", HudLook.Yellow);
            r.SetMaterials(m);
        }
        return car;
    }

    public void Dispose() => GameStatics.ResetForFreshProcess();
}
