using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "LevelsMenu": the level grid of the current mode and car. A backdrop behaviour draws the
/// blurred car park over the whole screen before the grid's own pass; the screen's object
/// carries its click player; a second object plays the modes music through the game sounds.
/// </summary>
public sealed class LevelsMenuScene : ISceneBuilder
{
    public const string SceneName = "LevelsMenu";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        MenuLook.NightSky(scene);
        MenuLook.AddCamera(scene);

        // Added first, so its GUI pass runs (and draws) before the grid's.
        scene.Create("Backdrop").AddComponent(new Backdrop { Picture = assets.Picture("park_mode_bg") });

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
        music.AddComponent(new AudioPlayer { Clip = assets.SoundOrNull("music_modes") });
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
