using Kerbside.Content.Art;
using Kerbside.Content.Audio;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Tests.Modes;

/// <summary>
/// A mode scene loaded headless the way the game opens a level: every picture and sound of the
/// catalogues registered by name (no files), the scenes of the content layer, the level and car
/// set, the scene loaded and its first frame run (the camera stages the level).
/// </summary>
public sealed class ModeWorld
{
    public const float Frame = Clock.FixedStep;

    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public Scene Scene => Runtime.Scene!;
    public SmoothFollow Follow => Scene.FindActive("Camera")!.GetComponent<SmoothFollow>()!;
    public UIScript Dialog => Scene.FindActive(ModeScene.DialogsName)!.GetComponent<UIScript>()!;
    public SceneObject? Car => Scene.FindWithTag(AppManager.GetCarTag());

    /// <summary>Whether the game's level file of the mode is in place (the levels are built from it).</summary>
    public static bool HasLevelFile(string mode) => File.Exists(LevelFile.PathOf(mode));

    public static ModeWorld Load(string mode, int level, int carId = 0, SettingsStore? store = null, int width = 1280, int height = 720)
    {
        GameStatics.ResetForFreshProcess();
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = width, ScreenHeight = height, Log = log, Seed = 11,
            Store = store ?? SettingsStore.InMemory(log),
        });
        foreach (var name in PictureCatalog.Names)
        {
            var (w, h) = PictureCatalog.SizeOf(name);
            runtime.Assets.Register(new Picture(name, w, h));
        }
        foreach (var name in SoundCatalog.Names) runtime.Assets.Register(new Sound(name, 2f, null, name.StartsWith("music", StringComparison.Ordinal)));
        SceneList.RegisterAll(runtime.Scenes);
        AppManager.getCarName(carId);
        ModeScene.Prepare(runtime, mode, level);
        runtime.Scenes.Load(mode);
        var world = new ModeWorld { Runtime = runtime, Host = new HeadlessHost(runtime, Frame) };
        world.Host.Step();
        return world;
    }

    public void Steps(int frames) => Host.Run(frames);

    /// <summary>A tap at the centre of a GUI rectangle, seen over the next two frames.</summary>
    public void Tap(Rect r)
    {
        Runtime.Input.ReleaseFinger(Runtime.Input.PressFinger(r.Center));
        Steps(2);
    }
}
