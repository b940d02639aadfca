using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "LevelsMenu": the level grid of the current mode and car. A backdrop behaviour draws the
/// night skyline over the whole screen before the grid's own pass; the screen's object
/// carries its click player; a second object plays the modes music through the game sounds.
/// </summary>
public sealed class LevelsMenuScene : ISceneBuilder, ITourStops
{
    public const string SceneName = SceneNames.LevelsMenu;

    public string Name => SceneName;
    string ITourStops.Scene => SceneName;

    /// <summary>
    /// The tour: page 1 of "Cones" with the "Lingo" with nine levels open and their stars, and
    /// page 4 of "Plaza" with the "Aventador" two levels from the end. The tour runs on a store
    /// of its own, so the progress seeded here never reaches a player's.
    /// </summary>
    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        yield return new TourStep(SceneName, "LevelsMenu-page-1", Act: rt => Seed(rt, mode: 2, car: 1, unlocked: 9, page: 1));
        yield return new TourStep(SceneName, "LevelsMenu-page-4", Act: rt => Seed(rt, mode: 3, car: 0, unlocked: 38, page: 4));
    }

    private static void Seed(Runtime runtime, int mode, int car, int unlocked, int page)
    {
        AppManager.setParkModes(mode);
        AppManager.getCarName(car);
        var store = runtime.Store;
        store.SetInt(AppManager.UnlockKey(), unlocked);
        // Completed levels with every rating: seconds left as a share of the limit.
        float[] shares = [0.9f, 0.6f, 0.2f, 0.8f, 0.55f, 0.76f, 0.3f, 0.5f];
        int first = 12 * (page - 1) + 1;
        for (int k = 0; first + k < unlocked && k < shares.Length; k++)
        {
            int level = first + k;
            AppManager.CurrentLevel = level;
            AppManager.setLevelScore(shares[k] * LimitOf(mode, level));
        }
        var list = new List<Levels>();
        runtime.Scene?.FindComponents(list);
        if (list.Count > 0) list[0].Page = page;
    }

    private static float LimitOf(int mode, int level) => mode switch
    {
        0 => AppManager.getBlockLevelTimer(level),
        1 => AppManager.getCarsLevelTimer(level),
        2 => AppManager.getConesLevelTimer(level),
        _ => AppManager.getPlazaLevelTimer(level),
    };

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        MenuLook.NightSky(scene);
        MenuLook.AddCamera(scene);

        // Added first, so its GUI pass runs (and draws) before the grid's.
        scene.Create("Backdrop").AddComponent(new Backdrop { Picture = assets.Picture("bg") });

        var o = scene.Create("Levels");
        o.AddComponent<AudioPlayer>();
        var locked = assets.Picture("locked");
        o.AddComponent(new Levels
        {
            // The grid sets the locked look each time it draws a locked level; hovered or held it stays locked.
            buttonStyle = new Style
            {
                Hover = new StyleLook { Background = locked },
                Active = new StyleLook { Background = locked },
            },
        });

        var music = scene.Create("Music");
        music.AddComponent(new AudioPlayer { Clip = assets.SoundOrNull("music_modes"), Channel = AudioChannel.Music });
        music.AddComponent(new GamesSounds { mClips = MenuLook.Tracks(assets) });
    }

    /// <summary>Draws one picture over the whole screen in every GUI pass.</summary>
    public sealed class Backdrop : Behavior
    {
        public Picture? Picture;

        protected override void OnGui(Gui gui) =>
            gui.DrawPicture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), Picture);
    }
}
