/*
 * Runs GamesSounds in bare scenes on a headless host and reads the outcome from a recording audio
 * device. A test builds a Rig, sets the static game state and sound switch, opens a scene by name
 * and steps frames of 0.02 s; the component then picks a track, mutes it or swaps it for an event
 * sound. The order matters: building a Rig resets the statics, so flags are set after it, and they
 * carry over from one opened scene to the next. The audio journal also spans scene loads, which
 * lets a test count starts and one-shots over several scenes.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The game sounds on their own: which track each scene plays, when the music is muted, and the
/// one crash or cheer per attempt. Every scene here is one object with an audio player (carrying
/// the track "scene_track", as the menu scenes give theirs) and the game sounds with three tracks.
/// </summary>
public sealed class GamesSoundsTests
{
    private static readonly string[] AllScenes = { "MainMenu", "ParkingModes", "Car-Selection", "LevelsMenu", "Blocks", "Cars", "Cones", "Plaza" };
    private static readonly string[] Tracks = { "track_0", "track_1", "track_2" };

    private sealed class Rig
    {
        public Rig(int seed = 7, bool eventSounds = true)
        {
            // The sound switch, intro flag and game state are static and outlive a rig, so without
            // this reset one test's paused or failed state would leak into the next.
            GameStatics.ResetForFreshProcess();
            Runtime = new Runtime(new RuntimeOptions { Audio = Audio, Seed = seed });
            foreach (var name in Tracks) Runtime.Assets.Register(new Sound(name, 40f, isMusic: true));
            Runtime.Assets.Register(new Sound("scene_track", 40f, isMusic: true));
            if (eventSounds)
            {
                Runtime.Assets.Register(new Sound("crash_sound", 1.5f));
                Runtime.Assets.Register(new Sound("cheering_sound", 3f));
            }
            // The builder runs when a scene is loaded, not here, so a reload makes a new player
            // and a new GamesSounds, and Sounds then points at the latest one. Until the first
            // Open it is null.
            foreach (var name in AllScenes)
                Runtime.Scenes.Register(name, s =>
                {
                    var o = s.Create("Music");
                    o.AddComponent(new AudioPlayer { Clip = Runtime.Assets.Sound("scene_track") });
                    Sounds = o.AddComponent(new GamesSounds { mClips = Array.ConvertAll(Tracks, Runtime.Assets.SoundOrNull) });
                });
            Host = new HeadlessHost(Runtime, 0.02f);
        }

        public RecordingAudioDevice Audio { get; } = new();
        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public GamesSounds Sounds { get; private set; } = null!;
        /// <summary>
        /// Reads the clip the player holds now, so it follows a change of scene. It throws before
        /// the first Open, when Sounds is still null.
        /// </summary>
        public string Track => Sounds.mAudioPlayer!.Clip!.Name;
        /// <summary>
        /// Found through the journal's latest start of the current track, so it still names the
        /// voice after the music has stopped. It is 0 if that track was never started.
        /// </summary>
        public int Voice => Audio.VoiceOf(Track);

        /// <summary>
        /// Leaves the statics as the test set them, so the new scene sees them from its first
        /// frame. Returns the rig so that building and opening can be chained.
        /// </summary>
        public Rig Open(string scene, int frames = 1)
        {
            Runtime.Scenes.Load(scene);
            Host.Run(frames);
            return this;
        }
    }

    [Theory]
    [InlineData("MainMenu", "track_2")]
    [InlineData("Car-Selection", "track_0")]
    [InlineData("LevelsMenu", "scene_track")]
    [InlineData("ParkingModes", "scene_track")]
    public void Each_menu_scene_loops_its_own_track(string scene, string track)
    {
        var rig = new Rig().Open(scene, 10);
        Assert.Equal(track, rig.Track);
        // The start count of 1 is checked after ten frames, so a track started again on a later
        // frame would fail here.
        Assert.Equal((1, 0.7f, true), (rig.Audio.Count(RecordingAudioDevice.Kind.Play, track), rig.Audio.VolumeOf(rig.Voice), rig.Audio.LoopsOf(rig.Voice)));
        Assert.True(rig.Audio.IsAudible(rig.Voice));
    }

    [Theory]
    [InlineData("Blocks")]
    [InlineData("Cars")]
    [InlineData("Cones")]
    [InlineData("Plaza")]
    public void A_mode_scene_draws_one_of_its_three_tracks_evenly(string scene)
    {
        var seen = new int[3];
        // Ninety seeds over three tracks average 30 each; the range of 15 to 45 accepts an uneven
        // draw but fails if a track is hardly ever chosen or dominates.
        for (int seed = 1; seed <= 90; seed++)
        {
            var rig = new Rig(seed).Open(scene);
            // IndexOf gives -1 for "scene_track", so a scene that kept its own clip fails the next
            // assertion with its seed instead of indexing the array out of range.
            int i = Array.IndexOf(Tracks, rig.Track);
            Assert.True(i >= 0, $"seed {seed} plays {rig.Track}");
            Assert.True(rig.Audio.IsPlaying(rig.Voice) && rig.Audio.LoopsOf(rig.Voice));
            seen[i]++;
        }
        Assert.All(seen, n => Assert.InRange(n, 15, 45));
    }

    [Theory]
    // scene, sound switch, intro showing, state, muted
    [InlineData("Blocks", true, false, GameState.Play, false)]
    [InlineData("Blocks", false, false, GameState.Play, true)]
    [InlineData("Cars", true, true, GameState.Play, true)]
    [InlineData("Cones", true, false, GameState.GamePaused, true)]
    [InlineData("Plaza", true, false, GameState.TimeOver, false)]
    [InlineData("MainMenu", false, false, GameState.Play, true)]
    [InlineData("Car-Selection", false, false, GameState.LevelCompleted, true)]
    [InlineData("MainMenu", true, false, GameState.GamePaused, false)] // left a paused level by the menu button
    [InlineData("LevelsMenu", true, false, GameState.GamePaused, false)]
    [InlineData("ParkingModes", true, true, GameState.Play, false)] // left an intro with the back key
    [InlineData("LevelsMenu", false, true, GameState.GamePaused, true)]
    [InlineData("LevelsMenu", true, false, GameState.LevelFailed, false)]
    public void The_music_is_muted_by_the_sound_switch_the_intro_and_the_pause(string scene, bool soundOn, bool intro, GameState state, bool muted)
    {
        var rig = new Rig();
        // Set between building the rig, which would reset them, and opening the scene, so that the
        // music is started under these flags rather than muted later.
        MainMenu.IsSoundOn = soundOn;
        AppManager.IS_Trailer_Playing = intro;
        AppManager.GState = state;
        rig.Open(scene, 3);
        Assert.Equal(muted, rig.Audio.IsMuted(rig.Voice));
        Assert.True(rig.Audio.IsPlaying(rig.Voice), "the music runs on underneath");
    }

    [Theory]
    // how the level is left (the flags it leaves behind), sound switch
    [InlineData("intro, back key", true)]
    [InlineData("intro, back key", false)]
    [InlineData("pause, menu button", true)]
    [InlineData("pause, menu button", false)]
    [InlineData("completed, menu button", true)]
    public void Leaving_a_level_by_any_road_leaves_the_menus_music_to_the_sound_switch(string road, bool soundOn)
    {
        var rig = new Rig();
        MainMenu.IsSoundOn = soundOn;
        rig.Open("Cars", 10);
        // The flag is raised while the level is already running and is not cleared afterwards, so
        // the menus below open with it still set.
        switch (road)
        {
            case "intro, back key": AppManager.IS_Trailer_Playing = true; break; // staged, play never pressed
            case "pause, menu button": AppManager.GState = GameState.GamePaused; break;
            default: AppManager.GState = GameState.LevelCompleted; break;
        }
        rig.Host.Run(10);
        // The completed road is left out because an ended attempt stops the music instead of
        // muting it.
        if (road != "completed, menu button") Assert.True(rig.Audio.IsMuted(rig.Voice), "the level itself is silent in its intro and its pause");
        // Levels menu, then back to the park modes and the main menu: no level is played on the way.
        foreach (var menu in new[] { "LevelsMenu", "ParkingModes", "MainMenu" })
        {
            rig.Open(menu, 30);
            Assert.True(rig.Audio.IsPlaying(rig.Voice), menu);
            // Muted must be the exact opposite of the switch, so a menu that stays silent with the
            // sound on fails just as one that plays with it off.
            Assert.True(rig.Audio.IsMuted(rig.Voice) == !soundOn, $"{menu} after leaving by {road}, sound {(soundOn ? "on" : "off")}");
        }
    }

    [Fact]
    public void The_music_runs_on_muted_through_intro_and_pause_and_is_heard_again_after()
    {
        var rig = new Rig();
        AppManager.IS_Trailer_Playing = true;
        rig.Open("Blocks", 50);
        Assert.True(rig.Audio.IsMuted(rig.Voice));
        AppManager.IS_Trailer_Playing = false; // play
        rig.Host.Run(50);
        Assert.False(rig.Audio.IsMuted(rig.Voice));
        AppManager.GState = GameState.GamePaused;
        rig.Host.Step();
        Assert.True(rig.Audio.IsMuted(rig.Voice));
        AppManager.GState = GameState.Play; // resume
        rig.Host.Step();
        Assert.False(rig.Audio.IsMuted(rig.Voice));
        Assert.Equal(1, rig.Audio.Count(RecordingAudioDevice.Kind.Play, rig.Track)); // never restarted
        // The frames are 50 + 50 + 1 + 1 = 102, and 102 × 0.02 s = 2.04 s. Had the track stood
        // still during the 50 muted intro frames, it would be near 1.04 s.
        Assert.InRange(rig.Audio.PositionOf(rig.Voice), 2.0f, 2.1f);
    }

    [Theory]
    // scene, state the attempt ends in, sound switch, the one-shots heard over 150 frames
    [InlineData("Blocks", GameState.LevelFailed, true, "crash_sound")]
    [InlineData("Cars", GameState.LevelFailed, true, "crash_sound")]
    [InlineData("Cones", GameState.LevelCompleted, true, "cheering_sound")]
    [InlineData("Plaza", GameState.LevelCompleted, true, "cheering_sound")]
    [InlineData("Plaza", GameState.TimeOver, true, "")]
    [InlineData("Blocks", GameState.GamePaused, true, "")]
    [InlineData("Blocks", GameState.LevelFailed, false, "")]
    [InlineData("Cars", GameState.LevelCompleted, false, "")]
    [InlineData("MainMenu", GameState.LevelFailed, true, "")]
    [InlineData("LevelsMenu", GameState.LevelCompleted, true, "")]
    [InlineData("ParkingModes", GameState.LevelFailed, true, "")]
    [InlineData("Car-Selection", GameState.LevelCompleted, true, "")]
    public void An_ended_attempt_in_a_mode_scene_plays_its_event_sound_once_in_place_of_the_music(string scene, GameState state, bool soundOn, string heard)
    {
        var rig = new Rig();
        rig.Open(scene, 20);
        MainMenu.IsSoundOn = soundOn;
        AppManager.GState = state;
        // 150 frames of 0.02 s make 3 s, twice the length of the crash sound, so one that repeats
        // when it ends would show up as a second one-shot.
        rig.Host.Run(150);
        Assert.Equal(heard == "" ? Array.Empty<string>() : new[] { heard }, rig.Audio.OneShots());
        // The silent rows have no one-shot in the journal, so the order check below would have
        // nothing to find.
        if (heard == "") return;
        var journal = rig.Audio.Journal;
        int stop = journal.FindIndex(e => e.Kind == RecordingAudioDevice.Kind.Stop && e.Voice == rig.Voice);
        int once = journal.FindIndex(e => e.Kind == RecordingAudioDevice.Kind.Once);
        // FindIndex gives -1 when there is no match, so the lower bound of 0 also fails a run in
        // which the music was never stopped.
        Assert.InRange(stop, 0, once - 1); // the music stops first, and does not come back
        Assert.Equal(1, rig.Audio.Count(RecordingAudioDevice.Kind.Play, rig.Track));
        // The event sound must use the music's own voice, with that voice at full volume, where
        // the menu loops are held at 0.7.
        Assert.Equal((rig.Voice, 1f), (journal[once].Voice, rig.Audio.VolumeOf(rig.Voice)));
        Assert.False(rig.Audio.IsMuted(rig.Voice));
    }

    [Fact]
    public void One_event_sound_per_attempt_and_a_restart_allows_another()
    {
        var rig = new Rig().Open("Blocks");
        AppManager.GState = GameState.LevelCompleted;
        rig.Host.Run(10);
        AppManager.GState = GameState.LevelFailed; // a collision after parking
        rig.Host.Run(10);
        Assert.Equal(new[] { "cheering_sound" }, rig.Audio.OneShots());

        // The state must go back to Play before the scene opens, or the new scene would begin with
        // an attempt that has already failed. Opening builds a new GamesSounds, whose
        // IsCrashCheerPlayed does not carry over, while the journal keeps the earlier cheer.
        AppManager.GState = GameState.Play; // the restarted scene starts in play
        rig.Open("Blocks", 10);
        AppManager.GState = GameState.LevelFailed;
        rig.Host.Run(10);
        Assert.Equal(new[] { "cheering_sound", "crash_sound" }, rig.Audio.OneShots());
    }

    [Fact]
    public void Without_the_event_sounds_an_ended_attempt_just_stops_the_music()
    {
        var rig = new Rig(eventSounds: false).Open("Cones");
        AppManager.GState = GameState.LevelFailed;
        rig.Host.Run(10);
        Assert.Empty(rig.Audio.OneShots());
        Assert.False(rig.Audio.IsPlaying(rig.Voice));
        // The attempt counts as having had its event sound even though no clip was there to play,
        // and the missing clips must not raise a logged exception.
        Assert.True(rig.Sounds.IsCrashCheerPlayed);
        Assert.Equal(0, rig.Runtime.Log.ExceptionCount);
    }
}
