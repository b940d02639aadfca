using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "Settings": the settings screen of its own, reached from the main menu's gear button; Back
/// returns to the main menu. The menu music plays on, so its volume can be heard while it is set.
/// </summary>
public sealed class SettingsScene : ISceneBuilder
{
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
