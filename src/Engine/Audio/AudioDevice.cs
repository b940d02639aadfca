namespace Kerbside.Engine;

/// <summary>
/// Where audio players send their sound: the desktop build's sound card, or a silent device that
/// only keeps the bookkeeping (what plays, how long a clip lasts) for headless runs and tests.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Makes a voice (one player's channel) and returns its handle.</summary>
    int CreateVoice();
    void ReleaseVoice(int voice);
    /// <summary>Starts <paramref name="clip"/> from its beginning on the voice.</summary>
    void Play(int voice, Sound clip, bool loop);
    /// <summary>Plays a clip once over whatever the voice plays, at a volume factor.</summary>
    void PlayOnce(int voice, Sound clip, float volume);
    void Stop(int voice);
    /// <summary>Sets volume (0..1), pitch (speed factor) and mute of the voice; mute silences its one-shot plays too.</summary>
    void Configure(int voice, float volume, float pitch, bool muted);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame with the real frame time.</summary>
    void Update(float realSeconds);
    /// <summary>Live voices, for leak checks.</summary>
    int VoiceCount { get; }
}

/// <summary>Plays nothing, but knows what would be playing and for how long.</summary>
public class SilentAudioDevice : IAudioDevice
{
    protected sealed class Voice
    {
        public Sound? Clip;
        public bool Loop, Muted, Playing;
        public float Volume = 1f, Pitch = 1f, Position;
        public readonly List<(Sound Clip, float Left)> OneShots = new();
    }

    protected readonly Dictionary<int, Voice> Voices = new();
    private int _next = 1;

    public int VoiceCount => Voices.Count;

    public virtual int CreateVoice()
    {
        int id = _next++;
        Voices[id] = new Voice();
        return id;
    }

    public virtual void ReleaseVoice(int voice) => Voices.Remove(voice);

    public virtual void Play(int voice, Sound clip, bool loop)
    {
        if (!Voices.TryGetValue(voice, out var v)) return;
        v.Clip = clip;
        v.Loop = loop;
        v.Position = 0;
        v.Playing = true;
    }

    public virtual void PlayOnce(int voice, Sound clip, float volume)
    {
        if (Voices.TryGetValue(voice, out var v)) v.OneShots.Add((clip, clip.LengthSeconds));
    }

    public virtual void Stop(int voice)
    {
        if (!Voices.TryGetValue(voice, out var v)) return;
        v.Playing = false;
        v.OneShots.Clear();
    }

    public virtual void Configure(int voice, float volume, float pitch, bool muted)
    {
        if (!Voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Muted = muted;
    }

    public bool IsPlaying(int voice) =>
        Voices.TryGetValue(voice, out var v) && (v.Playing || v.OneShots.Count > 0);

    /// <summary>Whether the voice would be heard now: playing, not muted and with some volume.</summary>
    public bool IsAudible(int voice) => IsPlaying(voice) && Voices[voice] is { Muted: false, Volume: > 0f };

    /// <summary>The clip the voice plays (or last played), if any.</summary>
    public Sound? ClipOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Clip : null;

    /// <summary>How far into its clip the voice is, seconds of the clip.</summary>
    public float PositionOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Position : 0f;

    public virtual void Update(float realSeconds)
    {
        foreach (var v in Voices.Values)
        {
            if (v.Playing && v.Clip is { } c)
            {
                v.Position += realSeconds * MathF.Max(v.Pitch, 0f);
                if (v.Position >= c.LengthSeconds)
                {
                    if (v.Loop && c.LengthSeconds > 0) v.Position %= c.LengthSeconds;
                    else v.Playing = false;
                }
            }
            // One-shots run at the voice's pitch too.
            for (int i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var (clip, left) = v.OneShots[i];
                left -= realSeconds * MathF.Max(v.Pitch, 0f);
                if (left <= 0) v.OneShots.RemoveAt(i);
                else v.OneShots[i] = (clip, left);
            }
        }
    }
}
