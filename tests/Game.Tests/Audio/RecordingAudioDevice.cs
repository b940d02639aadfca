using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The silent device's bookkeeping plus a journal of what the game asked of it: every start,
/// one-shot, stop and change of volume, pitch or mute, per voice, with the clip's name.
/// </summary>
public sealed class RecordingAudioDevice : SilentAudioDevice
{
    public enum Kind { Play, Once, Stop, Configure }

    /// <summary>One call. For a one-shot <see cref="Volume"/> is its own factor; otherwise the voice's volume at the time.</summary>
    public readonly record struct Entry(Kind Kind, int Voice, string? Clip, bool Loop, float Volume, float Pitch, bool Muted);

    public List<Entry> Journal { get; } = new();

    public override void Play(int voice, Sound clip, bool loop)
    {
        base.Play(voice, clip, loop);
        Journal.Add(Note(Kind.Play, voice, clip.Name, loop));
    }

    public override void PlayOnce(int voice, Sound clip, float volume)
    {
        base.PlayOnce(voice, clip, volume);
        Journal.Add(Note(Kind.Once, voice, clip.Name, false) with { Volume = volume });
    }

    public override void Stop(int voice)
    {
        base.Stop(voice);
        Journal.Add(Note(Kind.Stop, voice, null, false));
    }

    public override void Configure(int voice, float volume, float pitch, bool muted)
    {
        base.Configure(voice, volume, pitch, muted);
        Journal.Add(Note(Kind.Configure, voice, null, false));
    }

    private Entry Note(Kind kind, int voice, string? clip, bool loop)
    {
        Voices.TryGetValue(voice, out var v);
        return new Entry(kind, voice, clip, loop, v?.Volume ?? 0f, v?.Pitch ?? 1f, v?.Muted ?? false);
    }

    /// <summary>The voice that last started <paramref name="clip"/>, or 0.</summary>
    public int VoiceOf(string clip)
    {
        for (int i = Journal.Count - 1; i >= 0; i--)
            if (Journal[i].Kind == Kind.Play && Journal[i].Clip == clip) return Journal[i].Voice;
        return 0;
    }

    /// <summary>How many times <paramref name="clip"/> was started or played once (any voice).</summary>
    public int Count(Kind kind, string clip)
    {
        int n = 0;
        foreach (var e in Journal) if (e.Kind == kind && e.Clip == clip) n++;
        return n;
    }

    /// <summary>Names of the one-shots played, in order.</summary>
    public List<string> OneShots()
    {
        var list = new List<string>();
        foreach (var e in Journal) if (e.Kind == Kind.Once) list.Add(e.Clip!);
        return list;
    }

    public bool IsMuted(int voice) => Voices.TryGetValue(voice, out var v) && v.Muted;
    public float VolumeOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
    public float PitchOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Pitch : 1f;
    public bool LoopsOf(int voice) => Voices.TryGetValue(voice, out var v) && v.Loop;

    /// <summary>Every pitch the voice was set to, in order.</summary>
    public List<float> Pitches(int voice)
    {
        var list = new List<float>();
        foreach (var e in Journal) if (e.Voice == voice && e.Kind == Kind.Configure) list.Add(e.Pitch);
        return list;
    }
}
