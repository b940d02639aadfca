using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "MainMenu": the title screen. One object carries the menu behaviour, the audio player with
/// the menu music, and the game sounds (whose third track is the menu's); a camera clears the
/// frame to the night sky of the title picture, which shows below its lower edge; the title
/// picture's lamps breathe and a car drives into a bay (<see cref="MenuLife"/>).
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const string SceneName = SceneNames.MainMenu;

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        MenuLook.NightSky(scene);
        MenuLook.AddCamera(scene);

        var o = scene.Create("MainMenu");
        o.AddComponent(new AudioPlayer { Clip = assets.SoundOrNull("music_menu"), Channel = AudioChannel.Music });
        o.AddComponent(new MainMenu
        {
            Look =
            {
                PrivacyPolicyStyle = PrivacyPill(),
                // The menu sets the released look of the two service buttons; hovered and held they
                // keep their picture, and a held one shows it is pressed by shrinking.
                AcheivmentStyle = Held(assets.Picture("achievement")),
                HighScoreStyle = Held(assets.Picture("highscore")),
            },
            guiSkin = MenuSkin(),
        });
        o.AddComponent(new GamesSounds { mClips = MenuLook.Tracks(assets) });
        // After the menu, so its lamps and car are drawn over the title picture.
        o.AddComponent(new MenuLife());
        o.AddComponent(new SettingsButton { ButtonStyle = PrivacyPill() });
        o.AddComponent<ControlsCard>();
    }

    /// <summary>
    /// The engine's skin with an invisible toggle: the sound picture drawn over the toggle shows
    /// the switch, and a fill of the toggle's own rectangle (offset from the picture) would not line up.
    /// </summary>
    private static Skin MenuSkin()
    {
        var skin = Skin.Default.Clone();
        skin.Toggle = new Style();
        return skin;
    }

    private static Style Held(Picture? picture) => new()
    {
        Hover = new StyleLook { Background = picture },
        Active = new StyleLook { Background = picture },
    };

    /// <summary>
    /// The one button with text: a rounded pill in the menu's purple, white text. Its rectangle
    /// runs past the right screen edge, so the text is set small enough to stay whole inside
    /// the visible part (the pill's left 154 of 192 pixels on a 1280-wide screen).
    /// </summary>
    private static Style PrivacyPill()
    {
        var s = new Style { Alignment = Align.Center, FontSize = 15, TextStyle = TextStyle.Bold, Corner = 14f };
        s.Normal.Fill = new Rgba(0.33f, 0.2f, 0.55f, 0.92f);
        s.Normal.TextColor = Rgba.White;
        s.Hover.Fill = new Rgba(0.45f, 0.3f, 0.72f, 0.96f);
        s.Hover.TextColor = Rgba.White;
        s.Active.Fill = new Rgba(0.22f, 0.12f, 0.4f, 0.96f);
        s.Active.TextColor = new Rgba(1f, 0.92f, 0.6f);
        return s;
    }
}
