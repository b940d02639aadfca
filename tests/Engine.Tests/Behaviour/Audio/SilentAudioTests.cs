/*
 * Tests audio playback on the silent device, where stepping the world's frames is what moves a
 * clip towards its end. Make builds a world with one player holding a 2 s music clip, and the
 * tests play, step and then read both the player and the device's voice. Frames last 0.25 s there,
 * so eight of them cover the clip at normal pitch.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Audio;

public class SilentAudioTests
{
    private static readonly Sound Click = new("menu_click", 0.5f), Music = new("menu_theme", 2f, isMusic: true);

    /// <summary>
    /// The scene callback assigns the player, so it must have run by the time the World constructor
    /// returns.
    /// </summary>
    private static (World World, AudioPlayer Player, SilentAudioDevice Device) Make(float frame = 0.25f)
    {
        AudioPlayer? p = null;
        var world = new World(s => p = s.Create("menu").AddComponent(new AudioPlayer { Clip = Music }), frame);
        return (world, p!, (SilentAudioDevice)world.Runtime.Audio);
    }

    [Theory]
    [InlineData(false, 1f, 7, false)] // 1.75 s of a 2 s clip: still playing
    [InlineData(false, 1f, 8, false)] // 2 s: done
    [InlineData(true, 1f, 20, true)] // looping goes on
    [InlineData(false, 2f, 4, false)] // twice the speed: done after 1 s
    public void A_clip_stops_being_played_after_its_length_unless_it_loops(bool loop, float pitch, int frames, bool playingAfter)
    {
        var (world, p, _) = Make();
        p.Loop = loop;
        p.Pitch = pitch;
        p.Play();
        world.Step(frames);
        // The flag only forces true for the looping row; otherwise the played time decides. Seven
        // frames give 1.75 s, still under 2, while four at double pitch give exactly 2, which
        // counts as ended.
        bool expected = playingAfter || frames * 0.25f * pitch < Music.LengthSeconds;
        Assert.Equal(expected, p.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_play_once_plays_over_it_until_the_one_shot_ends()
    {
        var (world, p, device) = Make();
        p.Play();
        world.Step(6);
        // Without a restart here, the twelve frames would add up to 3 s and the clip would be
        // over.
        p.Play();
        world.Step(6);
        Assert.True(p.IsPlaying); // 1.5 s into the restarted 2 s clip

        p.Stop();
        Assert.False(p.IsPlaying);
        p.PlayOnce(Click);
        Assert.True(p.IsPlaying);
        // Two frames of 0.25 s are just the length of the 0.5 s click.
        world.Step(2);
        Assert.False(p.IsPlaying);
        // The one-shot did not replace the clip held by the player's voice.
        Assert.Same(Music, device.ClipOf(1));
    }

    [Fact]
    public void Mute_silences_the_player_without_stopping_it()
    {
        var (world, p, device) = Make();
        p.Loop = true;
        p.Play();
        p.Mute = true;
        world.Step(4);
        Assert.True(p.IsPlaying);
        Assert.False(device.IsAudible(1));
        p.Mute = false;
        // No frame passes after unmuting, so the change must reach the device at once.
        Assert.True(device.IsAudible(1));
        p.Volume = 0f;
        Assert.False(device.IsAudible(1));
        p.Volume = 7f;
        Assert.Equal(1f, p.Volume);
    }

    [Fact]
    public void A_player_stops_when_its_object_is_deactivated_and_frees_its_voice_when_destroyed()
    {
        var (world, p, device) = Make();
        p.Loop = true;
        p.Play();
        p.Owner.SetActive(false);
        Assert.False(p.IsPlaying);
        p.Owner.SetActive(true);
        // Reactivating does not resume playback, so the player is started again, and the count
        // below shows this takes no second voice.
        p.Play();
        Assert.Equal(1, device.VoiceCount);
        world.Scene.Destroy(p.Owner);
        Assert.Equal(0, device.VoiceCount);
        Assert.False(p.IsPlaying);

        world.Runtime.Scenes.Load("Test");
        Assert.Equal(0, device.VoiceCount); // nothing was played in the new scene yet
    }

    [Fact]
    public void Play_on_awake_starts_once_when_the_object_first_becomes_active()
    {
        AudioPlayer? p = null;
        var world = new World(s => p = s.Create("m").AddComponent(new AudioPlayer { Clip = Music, Loop = true, PlayOnAwake = true }));
        // Nothing has been stepped yet, so playback began while the scene was loading.
        Assert.True(p!.IsPlaying);
        p.Owner.SetActive(false);
        p.Owner.SetActive(true);
        // Only the first activation starts the clip; switching the object off and on leaves it
        // stopped.
        Assert.False(p.IsPlaying);
        world.Step();
    }
}
