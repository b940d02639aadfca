using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Props;

/// <summary>
/// A headless scene named like a mode scene ("Blocks", "Cars", "Cones", ...) holding whatever props
/// a test builds, with the level, the car and the game state set as the props read them. Frames
/// are 0.02 s unless told otherwise.
/// </summary>
public sealed class PropWorld
{
    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public Scene Scene => Runtime.Scene!;
    public float Frame => Host.FrameSeconds;

    public static PropWorld Open(string sceneName, int level, Action<Scene> build, float frame = 0.02f, int carId = 0)
    {
        GameStatics.ResetForFreshProcess();
        var runtime = new Runtime(new RuntimeOptions { Seed = 11 });
        AppManager.CurrentLevel = level;
        AppManager.GState = GameState.Play;
        AppManager.getCarName(carId);
        runtime.Scenes.Register(sceneName, scene => build(scene));
        runtime.Scenes.Load(sceneName);
        GameStatics.Bind(runtime);
        return new PropWorld { Runtime = runtime, Host = new HeadlessHost(runtime, frame) };
    }

    /// <summary>Runs frames; the first one starts every behaviour and already steps it.</summary>
    public void Steps(int frames) => Host.Run(frames);

    /// <summary>An object at a position with an attitude given as Euler angles in degrees.</summary>
    public static SceneObject Put(Scene scene, string name, Vector3 position, Vector3 euler = default, SceneObject? parent = null)
    {
        var o = scene.Create(name, position, parent);
        o.Placement.EulerAngles = euler;
        return o;
    }

    /// <summary>The angle in degrees between two attitudes.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(MathF.Min(1f, dot)) * Angles.Rad2Deg;
    }
}
