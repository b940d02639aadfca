using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Autopilot.Tests.Support;

/// <summary>
/// A car on a wide, flat road with its controller and steering wheel on, as after the play
/// button; optional extra objects go into the scene as it is built. Frames are 1/60 s.
/// </summary>
public sealed class FlatWorld
{
    public const float Frame = 1f / 60f;

    private FlatWorld(Runtime runtime, SceneObject car)
    {
        Runtime = runtime;
        Car = car;
        Controller = car.GetComponent<PlayerCar_Script>()!;
        Steering = car.GetComponent<TouchSteering>()!;
    }

    public Runtime Runtime { get; }
    public SceneObject Car { get; }
    public PlayerCar_Script Controller { get; }
    public TouchSteering Steering { get; }
    public Scene Scene => Runtime.Scene!;

    public static FlatWorld Start(Vector3? at = null, float yaw = 0f, Action<Scene>? more = null)
    {
        GameStatics.ResetForFreshProcess();
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720, Seed = 3 });
        GameStatics.Bind(runtime);
        AppManager.getCarName(0);
        AppManager.setParkModes(2); // "Cones": level ground, front-wheel drive
        AppManager.CurrentLevel = 1;
        AppManager.GState = GameState.Play;
        SceneObject? car = null;
        runtime.Scenes.Register("Flat", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Tag = "Path";
            ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(400f, 1f, 400f) });
            more?.Invoke(scene);
            string name = AppManager.GetCarTag();
            var template = CarAssembly.Build(scene, name, TestCarModel.Build(scene, name));
            template.SetActive(false);
            car = scene.Copy(template, at ?? Vector3.Zero, Angles.FromEuler(0f, yaw, 0f));
            car.SetActive(true);
        });
        runtime.Scenes.Load("Flat");
        var world = new FlatWorld(runtime, car!);
        world.Steps(2); // the controller and the wheel start and lay out their controls
        return world;
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    /// <summary>Frames with <paramref name="before"/> run ahead of each (the autopilot's place).</summary>
    public void Steps(int frames, Action before)
    {
        for (int i = 0; i < frames; i++)
        {
            before();
            Runtime.Frame(Frame);
        }
    }
}
