using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Where the main menu draws everything, as fractions of the screen fixed when the menu starts.
/// The bar's four buttons are relative to the bar (<see cref="menuPos"/>), which is their group.
/// The game-service buttons swap in their smaller pressed rectangle while a finger is down.
/// </summary>
public sealed class MainMenuLayout
{
    public Rect backgroundScreenPos, logoPos, bottomLinePos, menuPos, playPos, ratePos, morePos, exitPos, ppolicyPos;
    public Rect AchiementPos, AchiementPosNormal, AchiementPosHover, HighScorePos, HighScorePosNormal, HighScorePosHover;
    public Rect SoundPos, SoundTogglePos, LoadingRect;

    /// <summary>Lays out everything but the game-service buttons for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Lay(float w, float h)
    {
        backgroundScreenPos = new Rect(0, 0, w, 0.8f * h);
        logoPos = new Rect(0.02f * w, 0.02f * h, 0.35f * w, 0.335f * h);
        bottomLinePos = new Rect(0, 0.816f * h, w, 0.007f * h);
        menuPos = new Rect(0, 0.79f * h, w, 0.2f * h);
        float mw = menuPos.Width, mh = menuPos.Height;
        playPos = new Rect(0, 0, 0.25f * mw, mh);
        ratePos = new Rect(0.25f * w, 0, 0.25f * mw, mh);
        morePos = new Rect(0.5f * w, 0, 0.25f * mw, mh);
        exitPos = new Rect(0.75f * w, 0, 0.25f * mw, mh);
        ppolicyPos = new Rect(0.88f * w, 0.72f * h, 0.15f * mw, 0.4f * mh);
        SoundTogglePos = new Rect(0.47f * w, 0.05f * h, 0.1f * w, 0.2f * h);
        SoundPos = new Rect(0.45f * w, 0.03f * h, 0.12f * w, 0.2f * h);
        LoadingRect = new Rect(0.1f * w, 0.3f * h, 0.3f * w, 0.1f * h);
    }

    /// <summary>The two game-service buttons, released and pressed.</summary>
    public void ButtonSizeSetting(float w, float h)
    {
        AchiementPosNormal = new Rect(0.7f * w, 0.03f * h, 0.12f * w, 0.2f * h);
        AchiementPosHover = new Rect(0.72f * w, 0.033f * h, 0.1f * w, 0.18f * h);
        HighScorePosNormal = new Rect(0.86f * w, 0.03f * h, 0.12f * w, 0.2f * h);
        HighScorePosHover = new Rect(0.88f * w, 0.0333f * h, 0.1f * w, 0.18f * h);
    }
}
