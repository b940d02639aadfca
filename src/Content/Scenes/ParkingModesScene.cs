using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "ParkingModes": the four mode cards over the blurred car park. The screen's object carries
/// its click player; a second object plays the modes music through the game sounds.
/// </summary>
public sealed class ParkingModesScene : ISceneBuilder
{
    public const string SceneName = SceneNames.ParkingModes;

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        MenuLook.NightSky(scene);
        MenuLook.AddCamera(scene);

        var o = scene.Create("ParkingModes");
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new ParkingModes
        {
            // The screen sets each card's normal look; hovered and held it stays the same card,
            // and a held card shows it is pressed by shrinking into its smaller rectangle.
            BlockModeStyle = Card(assets, "block_mode"),
            CarModeStyle = Card(assets, "car_mode"),
            ConeModeStyle = Card(assets, "cone_mode"),
            PlazaModeStyle = Card(assets, "plaza_mode"),
            backStyle = MenuLook.Pictures(assets, "back-off", "back-on", "back-on"),
        });

        var music = scene.Create("Music");
        music.AddComponent(new AudioPlayer { Clip = assets.SoundOrNull("music_modes"), Channel = AudioChannel.Music });
        music.AddComponent(new GamesSounds { mClips = MenuLook.Tracks(assets) });
    }

    private static Style Card(AssetRegistry assets, string picture)
    {
        var p = assets.Picture(picture);
        var s = new Style();
        s.Hover.Background = p;
        s.Active.Background = p;
        return s;
    }
}
