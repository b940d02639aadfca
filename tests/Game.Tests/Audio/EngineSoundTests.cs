/*
 * Drives a level through a LevelRig and checks what the recording audio device holds for the
 * engine's voice. Tests call Play first, then press touch controls or end the attempt, and step
 * the host so the game can react before reading pitch, mute and playing state. Muting and stopping
 * are kept apart: a silent engine must still be playing. The last test turns from the engine to
 * the one-shots, which must sound on the music voice.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The car's engine sound: its pitch from the engine speed, and when it is muted.</summary>
public sealed class EngineSoundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pitch_follows_the_engine_speed_from_one_at_standstill_and_never_passes_two(bool forward)
    {
        using var rig = new LevelRig();
        rig.Play();
        Assert.Equal(1f, rig.Audio.PitchOf(rig.EngineVoice));
        // Taps the parking toggle, pressing and releasing before any frame runs, then gives the
        // game two frames to act on it. The same forward button is held in both cases.
        if (!forward)
        {
            rig.Runtime.Input.ReleaseFinger(rig.Runtime.Input.PressFinger(PlayerCar_Script.tglbtnParkingRect.Center));
            rig.Host.Run(2);
        }
        int finger = rig.Runtime.Input.PressFinger(PlayerCar_Script.btnForwardRect.Center);
        float highest = 1f;
        for (int frame = 0; frame < 300; frame++)
        {
            rig.Host.Step();
            var car = rig.Controller;
            float pitch = rig.Audio.PitchOf(rig.EngineVoice);
            // An engine at half its maximum speed must give 1.5. Abs makes a negative speed raise
            // the pitch too, and Min caps it at 2.
            Assert.Equal(MathF.Min(2f, MathF.Abs(car.Drivetrain.EngineRPM / car.Drivetrain.MaxEngineRPM) + 1f), pitch, 4);
            highest = MathF.Max(highest, pitch);
        }
        // A dead engine would satisfy the formula above on all 300 frames with a pitch of 1, so
        // the loop must also have seen a real rise.
        Assert.True(highest > 1.05f, $"the engine never revved (highest pitch {highest})");

        rig.Controller.Drivetrain.MaxEngineRPM = 1e-3f; // any engine speed is now far above the maximum
        rig.Host.Run(5);
        Assert.Equal(2f, rig.Audio.PitchOf(rig.EngineVoice));
        rig.Runtime.Input.ReleaseFinger(finger);
        Assert.DoesNotContain(rig.Audio.Pitches(rig.EngineVoice), p => p < 1f || p > 2f); // not even for an instant
    }

    public static TheoryData<string, Action<LevelRig>> Endings => new()
    {
        { "crash", r => r.Crash() },
        { "parked", r => r.Park() },
        { "time over", r => r.RunOutOfTime() },
        { "paused", r => r.PressPause() },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_engine_falls_silent_when_the_attempt_ends_or_pauses_and_resuming_brings_it_back(string ending, Action<LevelRig> end)
    {
        using var rig = new LevelRig();
        rig.Play();
        rig.Seconds(0.5f);
        Assert.False(rig.Audio.IsMuted(rig.EngineVoice));
        end(rig);
        rig.Seconds(2f);
        Assert.True(rig.Audio.IsMuted(rig.EngineVoice), ending);
        Assert.True(rig.Audio.IsPlaying(rig.EngineVoice), "the engine runs on, muted");

        // Only the paused attempt can be resumed; the crash, parked and time-over rows end here.
        if (AppManager.GState != GameState.GamePaused) return;
        AppManager.GState = GameState.Play; // resume
        rig.Host.Step();
        Assert.False(rig.Audio.IsMuted(rig.EngineVoice));
    }

    [Fact]
    public void With_the_sound_switched_off_the_engine_stays_silent_in_play()
    {
        using var rig = new LevelRig();
        MainMenu.IsSoundOn = false;
        rig.Play();
        rig.Seconds(1f);
        Assert.True(rig.Audio.IsMuted(rig.EngineVoice));
        Assert.True(rig.Audio.IsMuted(rig.MusicVoice));
    }

    [Fact]
    public void A_crash_in_a_level_plays_the_crash_sound_once_and_parking_after_it_adds_no_cheer()
    {
        using var rig = new LevelRig();
        rig.Play();
        rig.Seconds(1f);
        rig.Crash();
        rig.Seconds(1f);
        rig.Crash();
        rig.Park();
        rig.Seconds(2f);
        Assert.Equal(new[] { "crash_sound" }, rig.Audio.OneShots());
        // Single also throws if the journal holds more than one one-shot, or none.
        Assert.Equal(rig.MusicVoice, rig.Audio.Journal.Single(e => e.Kind == RecordingAudioDevice.Kind.Once).Voice);
    }
}
