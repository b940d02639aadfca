/*
 * Plays one music clip and one effect through a device that records volumes, then moves the two
 * mix levels and reads what reached the device. No frame is stepped after the scene loads, so each
 * level change has to reach the playing voices from the setter itself.
 */
namespace Kerbside.Engine.Tests.Behaviour.Audio;

/// <summary>The music and effects volumes scale every player of their channel, also the ones that sound now.</summary>
public class AudioMixTests
{
    /// <summary>
    /// Keeps the last volume configured for each voice, after letting the silent device do its own
    /// handling.
    /// </summary>
    private sealed class Recording : SilentAudioDevice
    {
        public readonly Dictionary<int, float> Volume = new();

        public override void Configure(int voice, float volume, float pitch, bool muted)
        {
            base.Configure(voice, volume, pitch, muted);
            Volume[voice] = volume;
        }
    }

    [Fact]
    public void Each_player_sounds_at_its_own_volume_times_its_channels_level()
    {
        var device = new Recording();
        AudioPlayer? music = null, click = null;
        var runtime = new Runtime(new RuntimeOptions { Audio = device });
        runtime.Scenes.Register("Test", s =>
        {
            music = s.Create("music").AddComponent(new AudioPlayer { Clip = new Sound("theme", 2f, isMusic: true), Channel = AudioChannel.Music, Volume = 0.7f });
            click = s.Create("click").AddComponent(new AudioPlayer { Clip = new Sound("click", 0.1f), Volume = 0.5f });
        });
        runtime.Scenes.Load("Test");
        music!.Play();
        click!.Play();
        Assert.Equal(0.7f, device.Volume.Values.Max(), 3);

        runtime.Mix.Music = 0.5f; // reaches the playing music at once
        // 0.7 × 0.5 = 0.35. The values are searched because the test does not rely on voice
        // numbers.
        Assert.Contains(device.Volume.Values, v => MathF.Abs(v - 0.35f) < 1e-4f);
        Assert.Contains(device.Volume.Values, v => MathF.Abs(v - 0.5f) < 1e-4f); // the click keeps its volume
        runtime.Mix.Effects = 0.2f;
        // The click sets no channel, so this also shows that effects is the default: 0.5 × 0.2 =
        // 0.1.
        Assert.Contains(device.Volume.Values, v => MathF.Abs(v - 0.1f) < 1e-4f);
        runtime.Mix.Music = 3f; // clamped to 1
        Assert.Equal(1f, runtime.Mix.Music);
        // Returning to 0.7 shows that the level scales the player's own volume without overwriting
        // it.
        Assert.Contains(device.Volume.Values, v => MathF.Abs(v - 0.7f) < 1e-4f);
    }
}
