using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "Settings": the settings screen of its own, reached from the main menu's gear button; Back
/// returns to the main menu. The menu music plays on, so its volume can be heard while it is set.
/// </summary>
public sealed class SettingsScene : ISceneBuilder, ITourStops
{
    string ITourStops.Scene => SettingsScreen.SceneName;

    /// <summary>The settings screen, and what it sets seen in a level: the controls card, reversing with the rear view, the failed dialog's reason.</summary>
    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        yield return new TourStep(SettingsScreen.SceneName, SettingsScreen.SceneName);
        yield return new TourStep("Cones", "Settings-controls-card", ModeSceneBuilder.TourFrames, rt =>
        {
            ModeSceneBuilder.Attempt(rt, "Cones", 1, play: false, end: null);
            FindAll<ControlsCard>(rt).ForEach(c => c.Open());
        });
        yield return new TourStep("Cones", "Settings-reversing", 90, rt =>
        {
            ModeSceneBuilder.Attempt(rt, "Cones", 5, play: true, end: null);
            Later(rt, 20, r =>
            {
                if (r.Scene?.FindWithTag(AppManager.GetCarTag()) is not { } car) return;
                PlayerCar_Script.isParkingGear = false;
                // The wheel held a third of the way to the right lock, so the guide lines bend.
                if (car.GetComponent<TouchSteering>() is { } wheel)
                {
                    wheel.wheelFreeSpeed = 0f;
                    wheel.wheelAngle = -170f;
                }
            });
        });
        yield return new TourStep("Cones", "Settings-paused", ModeSceneBuilder.TourFrames, rt =>
            ModeSceneBuilder.Attempt(rt, "Cones", 1, play: true, end: GameState.GamePaused));
        yield return new TourStep("Cones", "Settings-over-pause", ModeSceneBuilder.TourFrames, rt =>
        {
            ModeSceneBuilder.Attempt(rt, "Cones", 1, play: true, end: GameState.GamePaused);
            Later(rt, 5, r => FindAll<SettingsScreen>(r).ForEach(s => s.Open()));
        });
        yield return new TourStep("Cones", "Settings-failed-reason", ModeSceneBuilder.TourFrames, rt =>
        {
            ModeSceneBuilder.Attempt(rt, "Cones", 1, play: true, end: null);
            Later(rt, 10, r =>
            {
                var scene = r.Scene;
                if (scene?.FindWithTag(AppManager.GetCarTag()) is not { } car || FindNamed(scene, "Cone") is not { } cone) return;
                r.DeliverCollision(car, new Collision(cone, cone.Tag, cone.Placement.Position, System.Numerics.Vector3.One));
            });
        });
    }

    /// <summary>Runs <paramref name="act"/> after the level has run a few frames (its car and dialogs have started).</summary>
    private static void Later(Runtime rt, int frames, Action<Runtime> act) =>
        rt.Scene?.Create("TourAct").AddComponent(new TourAct { Frames = frames, Act = act });

    private sealed class TourAct : Behavior
    {
        public int Frames;
        public Action<Runtime>? Act;

        protected override void Step()
        {
            if (--Frames != 0) return;
            Act?.Invoke(Runtime);
        }
    }

    private static List<T> FindAll<T>(Runtime rt) where T : class
    {
        var found = new List<T>();
        if (rt.Scene is { } scene)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(found);
        return found;
    }

    private static SceneObject? FindNamed(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
            if (Find(root, name) is { } o) return o;
        return null;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (Find(c, name) is { } f) return f;
        return null;
    }

    public string Name => SettingsScreen.SceneName;

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        MenuLook.NightSky(scene);
        MenuLook.AddCamera(scene);
        var o = scene.Create("Settings");
        var music = o.AddComponent(new AudioPlayer
        {
            Clip = assets.SoundOrNull("music_menu"), Loop = true, Volume = 0.7f, PlayOnAwake = true, Channel = AudioChannel.Music,
        });
        var clicks = scene.Create("SettingsClicks", o).AddComponent<AudioPlayer>();
        o.AddComponent(new SettingsScreen
        {
            ReturnScene = MainMenuScene.SceneName,
            MusicPlayer = music,
            ClickPlayer = clicks,
            ClickClip = assets.SoundOrNull("menu_click"),
        });
    }
}
