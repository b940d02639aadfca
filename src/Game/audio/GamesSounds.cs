using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A scene's music, under the sound switch, silent during a level's intro and while paused; in
/// the mode scenes one crash sound on a failing collision or one cheer on completion.
/// The intro flag and the paused state outlive a level left from its intro (back key) or its
/// pause (menu button), so only a mode scene listens to them: a menu's music follows the sound
/// switch alone.
/// </summary>
public sealed class GamesSounds : Behavior
{
    private static readonly string[] ModeScenes = { "Cars", "Blocks", "Cones", "Plaza" };

    public AudioPlayer? mAudioPlayer;
    /// <summary>Music tracks: 0 car selection, 2 main menu, 0 to 2 in-level.</summary>
    public Sound?[] mClips = Array.Empty<Sound?>();
    public Sound? CrashSound;
    public Sound? CheerSound;
    public bool IsCrashCheerPlayed;

    protected override void Start()
    {
        mAudioPlayer = Owner.GetComponent<AudioPlayer>();
        if (mAudioPlayer is null) return;
        switch (Runtime.Scenes.ActiveName)
        {
            case SceneNames.MainMenu: mAudioPlayer.Clip = Clip(2); break;
            case SceneNames.CarSelection: mAudioPlayer.Clip = Clip(0); break;
            case SceneNames.LevelsMenu:
            case SceneNames.ParkingModes: break; // keeps the track the scene gave the player
            default: mAudioPlayer.Clip = Clip(Runtime.Dice.Range(0, 3)); break;
        }
        mAudioPlayer.Volume = 0.7f;
        CrashSound = Runtime.Assets.SoundOrNull("crash_sound");
        CheerSound = Runtime.Assets.SoundOrNull("cheering_sound");
        mAudioPlayer.Loop = true;
        mAudioPlayer.Play();
    }

    private Sound? Clip(int i) => i < mClips.Length ? mClips[i] : null;

    protected override void Step()
    {
        if (mAudioPlayer is null) return;
        bool modeScene = Array.IndexOf(ModeScenes, Runtime.Scenes.ActiveName) >= 0;
        bool levelHeld = modeScene && (AppManager.IS_Trailer_Playing || AppManager.GState == GameState.GamePaused);
        if (!MainMenu.IsSoundOn || levelHeld)
        {
            mAudioPlayer.Mute = true;
            return;
        }
        mAudioPlayer.Mute = false;
        if (AppManager.GState == GameState.LevelFailed && modeScene)
        {
            playCrashed();
            return;
        }
        if (AppManager.GState == GameState.LevelCompleted && modeScene) playCheerSound();
    }

    public void playCrashed() => PlayEvent(CrashSound);

    public void playCheerSound() => PlayEvent(CheerSound);

    private void PlayEvent(Sound? clip)
    {
        if (IsCrashCheerPlayed || mAudioPlayer is null) return;
        mAudioPlayer.Stop();
        mAudioPlayer.Channel = AudioChannel.Effects; // the crash and the cheer follow the effects volume, not the music's
        mAudioPlayer.Volume = 1f;
        mAudioPlayer.PlayOnce(clip);
        IsCrashCheerPlayed = true;
    }
}
