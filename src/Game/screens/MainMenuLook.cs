/*
 * Keeps the main menu's pictures and button styles together; the pictures are null and the styles
 * have no background set here until Load fills them from the asset registry, so Load has to run
 * before the menu is drawn with them.
 */
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>The main menu's pictures and the looks of its buttons ("-off" normal, "-on" hover and pressed).</summary>
public sealed class MainMenuLook
{
    public Picture? backgroundScreen, logo, bottomLine, SoundOn, SoundOff, LoadingLevelTexture;
    public Style playStyle = new(), rateStyle = new(), moreStyle = new(), exitStyle = new();
    public Style AcheivmentStyle = new(), HighScoreStyle = new(), PrivacyPolicyStyle = new();

    /// <summary>Loads the pictures by name and sets the button looks.</summary>
    public void Load(AssetRegistry a)
    {
        backgroundScreen = a.Picture("bg");
        logo = a.Picture("logo");
        bottomLine = a.Picture("frame_new");
        SoundOn = a.Picture("soundon");
        SoundOff = a.Picture("soundoff");
        SetLooks(playStyle, a.Picture("play-off"), a.Picture("play-on"));
        SetLooks(rateStyle, a.Picture("rate-off"), a.Picture("rate-on"));
        SetLooks(moreStyle, a.Picture("more-off"), a.Picture("more-on"));
        SetLooks(exitStyle, a.Picture("exit-off"), a.Picture("exit-on"));
        // These two styles get a normal picture only, because their pressed look comes from the
        // smaller rectangles in MainMenuLayout.
        AcheivmentStyle.Normal.Background = a.Picture("achievement");
        HighScoreStyle.Normal.Background = a.Picture("highscore");
        LoadingLevelTexture = a.Picture("loading");
    }

    /// <summary>
    /// Writes into the style it is given, so the menu's style fields keep the same objects when
    /// Load runs.
    /// </summary>
    private static void SetLooks(Style s, Picture? off, Picture? on)
    {
        s.Normal.Background = off;
        s.Hover.Background = on;
        s.Active.Background = on;
    }
}
