using System.Collections;
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The first screen: title picture, logo, the bar of play / rate / more games / exit, a privacy
/// policy button, the two game-service buttons and the sound switch. Owns the game-wide sound switch.
/// </summary>
public sealed class MainMenu : Behavior
{
    /// <summary>The sound switch of the whole game, for the life of the running game (never saved).</summary>
    public static bool IsSoundOn { get => RunningGame.Current.IsSoundOn; set => RunningGame.Current.IsSoundOn = value; }

    /// <summary>The game-service buttons are drawn only while this is false; the menu clears it when it starts.</summary>
    public static bool sAutoAuthenticate { get => RunningGame.Current.AutoAuthenticate; set => RunningGame.Current.AutoAuthenticate = value; }

    public int W, H;
    public Picture? backgroundScreen, logo, bottomLine, SoundOn, SoundOff, LoadingLevelTexture;
    public Style playStyle = new(), rateStyle = new(), moreStyle = new(), exitStyle = new();
    public Style AcheivmentStyle = new(), HighScoreStyle = new(), PrivacyPolicyStyle = new();
    public Rect backgroundScreenPos, logoPos, bottomLinePos, menuPos, playPos, ratePos, morePos, exitPos, ppolicyPos;
    public Rect AchiementPos, AchiementPosNormal, AchiementPosHover, HighScorePos, HighScorePosNormal, HighScorePosHover;
    public Rect SoundPos, SoundTogglePos, LoadingRect;
    public bool isLoadingLevel;
    public AudioPlayer? mAudioPlayer;
    public Sound? ItemClickClip;

    /// <summary>The GUI skin of the menu's passes, set up by the scene; null keeps the engine's default skin.</summary>
    public Skin? guiSkin;

    protected override void Start()
    {
        try
        {
            Runtime.Clock.Scale = 1f;
            W = Runtime.ScreenWidth;
            H = Runtime.ScreenHeight;
            if (sAutoAuthenticate) sAutoAuthenticate = false;
            Runtime.Services.Ads.Initialize(GameSettings.Current.AdAppId);
            isLoadingLevel = false;

            var a = Runtime.Assets;
            backgroundScreen = a.Picture("bg");
            logo = a.Picture("logo");
            bottomLine = a.Picture("frame_new");
            SoundOn = a.Picture("soundon");
            SoundOff = a.Picture("soundoff");
            SetLooks(playStyle, a.Picture("play-off"), a.Picture("play-on"));
            SetLooks(rateStyle, a.Picture("rate-off"), a.Picture("rate-on"));
            SetLooks(moreStyle, a.Picture("more-off"), a.Picture("more-on"));
            SetLooks(exitStyle, a.Picture("exit-off"), a.Picture("exit-on"));
            AcheivmentStyle.Normal.Background = a.Picture("achievement");
            HighScoreStyle.Normal.Background = a.Picture("highscore");
            LoadingLevelTexture = a.Picture("loading");

            float w = W, h = H;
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

            mAudioPlayer = Owner.GetComponent<AudioPlayer>();
            ItemClickClip = a.SoundOrNull("menu_click");
            if (mAudioPlayer is not null)
            {
                mAudioPlayer.Loop = true;
                mAudioPlayer.Volume = 0.7f;
                mAudioPlayer.Play();
            }
            ButtonSizeSetting();
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    private static void SetLooks(Style s, Picture? off, Picture? on)
    {
        s.Normal.Background = off;
        s.Hover.Background = on;
        s.Active.Background = on;
    }

    public void ButtonSizeSetting()
    {
        float w = W, h = H;
        AchiementPosNormal = new Rect(0.7f * w, 0.03f * h, 0.12f * w, 0.2f * h);
        AchiementPosHover = new Rect(0.72f * w, 0.033f * h, 0.1f * w, 0.18f * h);
        HighScorePosNormal = new Rect(0.86f * w, 0.03f * h, 0.12f * w, 0.2f * h);
        HighScorePosHover = new Rect(0.88f * w, 0.0333f * h, 0.1f * w, 0.18f * h);
    }

    protected override void Step()
    {
        try
        {
            if (Runtime.Input.BackPressed) Runtime.Quit();
            if (mAudioPlayer is not null) mAudioPlayer.Mute = !IsSoundOn;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            if (guiSkin is not null) gui.Skin = guiSkin;
            HoverControl();
            showGUI(gui);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    /// <summary>Swaps in the smaller, pressed rectangle of a game-service button while a finger is down on it.</summary>
    public void HoverControl()
    {
        try
        {
            var pointer = Runtime.Input.Pointer;
            var p = new Vector2(pointer.X, Runtime.ScreenHeight - pointer.Y);
            int touches = Runtime.Input.TouchCount;
            if (AchiementPos.Contains(p) && touches > 0) AchiementPos = AchiementPosHover;
            else if (touches == 0) AchiementPos = AchiementPosNormal;
            if (HighScorePos.Contains(p) && touches > 0) HighScorePos = HighScorePosHover;
            else if (touches == 0) HighScorePos = HighScorePosNormal;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    public void showGUI(Gui gui)
    {
        gui.DrawPicture(backgroundScreenPos, backgroundScreen);
        gui.DrawPicture(logoPos, logo);
        gui.DrawPicture(bottomLinePos, bottomLine);

        if (!sAutoAuthenticate)
        {
            if (gui.Button(AchiementPos, "", AcheivmentStyle))
            {
                ReplayMenuAudio();
                StartRoutine(checkInternetConnection(OnServiceProbe));
            }
            if (gui.Button(HighScorePos, "", HighScoreStyle))
            {
                ReplayMenuAudio();
                StartRoutine(checkInternetConnection(OnServiceProbe));
            }
        }

        if (gui.Button(ppolicyPos, "Privacy Policy", PrivacyPolicyStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.PrivacyPolicyUrl);
        }

        gui.BeginGroup(menuPos);
        if (gui.Button(playPos, "", playStyle))
        {
            if (mAudioPlayer is not null)
            {
                // The click replaces the music. The player takes its looping when a clip starts,
                // so looping goes off before the click starts, or the click would repeat until
                // the scene changes; and the music stops even when there is no click sound.
                mAudioPlayer.Volume = 1f;
                mAudioPlayer.Stop();
                mAudioPlayer.Channel = AudioChannel.Effects;
                mAudioPlayer.Clip = ItemClickClip;
                mAudioPlayer.Loop = false;
                mAudioPlayer.Play();
            }
            isLoadingLevel = true;
            StartRoutine(LoadingScene());
        }
        if (gui.Button(ratePos, "", rateStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.StoreUrl);
        }
        if (gui.Button(morePos, "", moreStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.PublisherUrl);
        }
        if (gui.Button(exitPos, "", exitStyle)) Runtime.Quit();
        gui.EndGroup();

        if (isLoadingLevel) gui.DrawPicture(LoadingRect, LoadingLevelTexture);

        IsSoundOn = gui.Toggle(SoundTogglePos, IsSoundOn, "", gui.Skin.Toggle);
        gui.DrawPicture(SoundPos, IsSoundOn ? SoundOn : SoundOff);
    }

    private void OnServiceProbe(bool reachable)
    {
        if (!reachable) return;
        isLoadingLevel = true;
        CallLater(nameof(StopLoading), 5f);
    }

    private void ReplayMenuAudio() => mAudioPlayer?.Play();

    /// <summary>Sends a plain GET to the probe address and reports whether it finished without an error.</summary>
    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        var request = Runtime.Services.Probe.Get(GameSettings.Current.ProbeUrl);
        yield return request;
        action(request.Error is null);
    }

    public IEnumerator LoadingScene()
    {
        yield return Wait.For(1f);
        Runtime.Scenes.Load("ParkingModes");
    }

    public void StopLoading() => isLoadingLevel = false;
}
