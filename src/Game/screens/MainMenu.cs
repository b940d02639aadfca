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
    /// <summary>The menu's pictures and button looks.</summary>
    public MainMenuLook Look { get; } = new();
    /// <summary>Where everything is drawn, fractions of the screen fixed when the menu starts.</summary>
    public MainMenuLayout Layout { get; } = new();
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
            Look.Load(a);
            Layout.Lay(W, H);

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

    /// <summary>Lays out the two game-service buttons, released and pressed.</summary>
    public void ButtonSizeSetting() => Layout.ButtonSizeSetting(W, H);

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
            if (Layout.AchiementPos.Contains(p) && touches > 0) Layout.AchiementPos = Layout.AchiementPosHover;
            else if (touches == 0) Layout.AchiementPos = Layout.AchiementPosNormal;
            if (Layout.HighScorePos.Contains(p) && touches > 0) Layout.HighScorePos = Layout.HighScorePosHover;
            else if (touches == 0) Layout.HighScorePos = Layout.HighScorePosNormal;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    public void showGUI(Gui gui)
    {
        gui.DrawPicture(Layout.backgroundScreenPos, Look.backgroundScreen);
        gui.DrawPicture(Layout.logoPos, Look.logo);
        gui.DrawPicture(Layout.bottomLinePos, Look.bottomLine);

        if (!sAutoAuthenticate)
        {
            if (gui.Button(Layout.AchiementPos, "", Look.AcheivmentStyle))
            {
                ReplayMenuAudio();
                StartRoutine(checkInternetConnection(OnServiceProbe));
            }
            if (gui.Button(Layout.HighScorePos, "", Look.HighScoreStyle))
            {
                ReplayMenuAudio();
                StartRoutine(checkInternetConnection(OnServiceProbe));
            }
        }

        if (gui.Button(Layout.ppolicyPos, "Privacy Policy", Look.PrivacyPolicyStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.PrivacyPolicyUrl);
        }

        gui.BeginGroup(Layout.menuPos);
        if (gui.Button(Layout.playPos, "", Look.playStyle))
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
        if (gui.Button(Layout.ratePos, "", Look.rateStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.StoreUrl);
        }
        if (gui.Button(Layout.morePos, "", Look.moreStyle))
        {
            ReplayMenuAudio();
            Runtime.Services.Links.Open(GameSettings.Current.PublisherUrl);
        }
        if (gui.Button(Layout.exitPos, "", Look.exitStyle)) Runtime.Quit();
        gui.EndGroup();

        if (isLoadingLevel) gui.DrawPicture(Layout.LoadingRect, Look.LoadingLevelTexture);

        IsSoundOn = gui.Toggle(Layout.SoundTogglePos, IsSoundOn, "", gui.Skin.Toggle);
        gui.DrawPicture(Layout.SoundPos, IsSoundOn ? Look.SoundOn : Look.SoundOff);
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
        Runtime.Scenes.Load(SceneNames.ParkingModes);
    }

    public void StopLoading() => isLoadingLevel = false;
}
