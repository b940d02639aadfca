using Kerbside.Engine;
using Raylib_cs;
using RlSound = Raylib_cs.Sound;

namespace Kerbside.Desktop;

/// <summary>
/// Plays the game's voices on the sound card through raylib's mixer. Short clips are loaded once
/// and played through aliases, so one-shots of the same clip overlap; looping clips and music
/// are streamed, which loops without a gap. Volume and mute glide to their new level over
/// <see cref="RampSeconds"/> and stops fade out, so neither clicks.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Time for a full swing of volume, seconds; short enough to feel instant.</summary>
    public const float RampSeconds = 0.06f;

    /// <summary>One-shots a voice plays at once; a further one cuts the oldest short.</summary>
    public const int MaxOneShotsPerVoice = 8;

    /// <summary>Frames of each stream buffer (two per stream): about 0.19 s at 44.1 kHz, so a slow frame does not starve music.</summary>
    public const int StreamBufferFrames = 8192;

    private readonly Log _log;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<Engine.Sound, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Playback> _fading = new();
    private readonly List<Engine.Sound> _unused = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _next = 1;
    private bool _disposed;
    private bool _trimPending;

    private RaylibAudioDevice(Log log) => _log = log;

    /// <summary>Opens the default sound device; with none, logs one line and answers a silent device.</summary>
    public static IAudioDevice Open(Log log)
    {
        try
        {
            // Without a sound card ALSA would print ~35 lines of its own and raylib its warning:
            // the game says it in one line below.
            AlsaMessages.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                return new RaylibAudioDevice(log);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write($"Audio: the sound library could not be loaded ({e.Message}); the game runs silent");
            return new SilentAudioDevice();
        }
        log.Write("Audio: no sound device could be opened; the game runs silent");
        return new SilentAudioDevice();
    }

    public int VoiceCount => _voices.Count;

    private int _loadedSounds;

    /// <summary>Raylib sounds, aliases and music streams currently loaded.</summary>
    public int LoadedSounds => _loadedSounds;

    public int CreateVoice()
    {
        int id = _next++;
        _voices[id] = new Voice();
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        FadeOut(ref v.Main);
        for (int i = 0; i < v.OneShots.Count; i++) _fading.Add(v.OneShots[i]);
        v.OneShots.Clear();
    }

    public void Play(int voice, Engine.Sound clip, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        FadeOut(ref v.Main);
        v.Loop = loop;
        var pb = Start(clip, loop || clip.IsMusic, loop, v.TargetGain(1f), v.Pitch);
        v.Main = pb;
    }

    public void PlayOnce(int voice, Engine.Sound clip, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.OneShots.Count >= MaxOneShotsPerVoice)
        {
            _fading.Add(v.OneShots[0]);
            v.OneShots.RemoveAt(0);
        }
        var pb = Start(clip, stream: false, loop: false, v.TargetGain(volume), v.Pitch);
        if (pb is null) return;
        pb.Factor = volume;
        v.OneShots.Add(pb);
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        FadeOut(ref v.Main);
        for (int i = 0; i < v.OneShots.Count; i++) _fading.Add(v.OneShots[i]);
        v.OneShots.Clear();
    }

    public void Configure(int voice, float volume, float pitch, bool muted)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Muted = muted;
        if (pitch != v.Pitch)
        {
            v.Pitch = pitch;
            if (v.Main is { } m) m.SetPitch(pitch);
            for (int i = 0; i < v.OneShots.Count; i++) v.OneShots[i].SetPitch(pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.Main is { } m && m.IsPlaying()) return true;
        for (int i = 0; i < v.OneShots.Count; i++)
            if (v.OneShots[i].IsPlaying()) return true;
        return false;
    }

    public void Update(float realSeconds)
    {
        float step = realSeconds / RampSeconds;
        foreach (var v in _voices.Values)
        {
            if (v.Main is { } m)
            {
                m.Glide(v.TargetGain(1f), step);
                m.Feed();
                if (!m.IsPlaying()) { Release(m); v.Main = null; }
            }
            for (int i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var o = v.OneShots[i];
                o.Glide(v.TargetGain(o.Factor), step);
                if (!o.IsPlaying()) { Release(o); v.OneShots.RemoveAt(i); }
            }
        }
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var f = _fading[i];
            f.Glide(0f, step);
            f.Feed();
            if (f.Gain <= 0f || !f.IsPlaying())
            {
                f.Halt();
                Release(f);
                _fading.RemoveAt(i);
            }
        }
        if (_trimPending && _fading.Count == 0)
        {
            _trimPending = false;
            TrimNow();
        }
    }

    /// <summary>
    /// Unloads every clip that nothing plays any more; the host calls it after a scene change.
    /// Clips of sounds still fading out go once their fade ends.
    /// </summary>
    public void Trim()
    {
        _trimPending = true;
        TrimNow();
    }

    private void TrimNow()
    {
        _unused.Clear();
        foreach (var (sound, clip) in _clips)
        {
            if (clip.InUse == 0) _unused.Add(sound);
        }
        foreach (var s in _unused)
        {
            if (!_clips.Remove(s, out var clip)) continue;
            _loadedSounds -= clip.Unload();
        }
        _unused.Clear();
    }

    private Playback? Start(Engine.Sound clip, bool stream, bool loop, float gain, float pitch)
    {
        if (clip.Path is null || !File.Exists(clip.Path))
        {
            if (_reported.Add(clip.Name)) _log.Write($"Audio: '{clip.Name}' has no sound file; it plays silent");
            return null;
        }
        if (!_clips.TryGetValue(clip, out var c))
        {
            c = new Clip(clip);
            _clips[clip] = c;
        }
        Playback? pb = stream ? c.TakeStream(ref _loadedSounds) : c.TakeAlias(ref _loadedSounds);
        if (pb is null)
        {
            if (_reported.Add(clip.Name)) _log.Write($"Audio: '{clip.Name}' could not be loaded from {clip.Path}; it plays silent");
            return null;
        }
        pb.Begin(loop, gain, pitch);
        return pb;
    }

    private void FadeOut(ref Playback? pb)
    {
        if (pb is null) return;
        if (pb.IsPlaying()) _fading.Add(pb);
        else Release(pb);
        pb = null;
    }

    private static void Release(Playback pb)
    {
        pb.Halt();
        pb.Owner.Return(pb);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _clips.Values) c.Unload();
        _clips.Clear();
        _voices.Clear();
        _fading.Clear();
        _loadedSounds = 0;
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public bool Loop, Muted;
        public float Volume = 1f, Pitch = 1f;
        public Playback? Main;
        public readonly List<Playback> OneShots = new();

        public float TargetGain(float factor) => Muted ? 0f : Math.Clamp(Volume * factor, 0f, 1f);
    }

    /// <summary>One clip's loaded data: the sound (with free aliases for overlapping plays) and free streams.</summary>
    private sealed class Clip(Engine.Sound source)
    {
        private RlSound _sound;
        private bool _soundLoaded;
        private readonly Stack<Playback> _freeAliases = new();
        private readonly Stack<Playback> _freeStreams = new();
        private int _live;
        private int _loaded;

        /// <summary>Playbacks out of the pools right now.</summary>
        public int InUse => _live;

        public Playback? TakeAlias(ref int counter)
        {
            if (_freeAliases.TryPop(out var a)) { _live++; return a; }
            if (!_soundLoaded)
            {
                var s = Raylib.LoadSound(source.Path!);
                if (!Raylib.IsSoundValid(s)) return null;
                _sound = s;
                _soundLoaded = true;
                counter++;
                _loaded++;
            }
            var alias = Raylib.LoadSoundAlias(_sound);
            counter++;
            _loaded++;
            _live++;
            return new Playback(this, alias);
        }

        public Playback? TakeStream(ref int counter)
        {
            if (_freeStreams.TryPop(out var p)) { _live++; return p; }
            var m = Raylib.LoadMusicStream(source.Path!);
            if (!Raylib.IsMusicValid(m)) return null;
            counter++;
            _loaded++;
            _live++;
            return new Playback(this, m);
        }

        public void Return(Playback pb)
        {
            _live--;
            if (pb.IsStream) _freeStreams.Push(pb); else _freeAliases.Push(pb);
        }

        /// <summary>Unloads everything; answers how many raylib objects went.</summary>
        public int Unload()
        {
            while (_freeAliases.TryPop(out var a)) Raylib.UnloadSoundAlias(a.Sound);
            while (_freeStreams.TryPop(out var s)) Raylib.UnloadMusicStream(s.Music);
            if (_soundLoaded) Raylib.UnloadSound(_sound);
            _soundLoaded = false;
            int n = _loaded;
            _loaded = 0;
            return n;
        }
    }

    /// <summary>One sound alias or music stream playing for a voice, with its current gain.</summary>
    private sealed class Playback
    {
        public Playback(Clip owner, RlSound sound) { Owner = owner; Sound = sound; }
        public Playback(Clip owner, Music music) { Owner = owner; Music = music; IsStream = true; }

        public readonly Clip Owner;
        public readonly RlSound Sound;
        public Music Music;
        public readonly bool IsStream;
        public float Gain;
        /// <summary>Volume factor of a one-shot, on top of the voice's volume.</summary>
        public float Factor = 1f;

        public void Begin(bool loop, float gain, float pitch)
        {
            Gain = gain;
            Factor = 1f;
            if (IsStream)
            {
                Music.Looping = loop;
                Raylib.SetMusicVolume(Music, gain);
                Raylib.SetMusicPitch(Music, pitch);
                Raylib.PlayMusicStream(Music);
            }
            else
            {
                Raylib.SetSoundVolume(Sound, gain);
                Raylib.SetSoundPitch(Sound, pitch);
                Raylib.PlaySound(Sound);
            }
        }

        public void SetPitch(float pitch)
        {
            if (IsStream) Raylib.SetMusicPitch(Music, pitch);
            else Raylib.SetSoundPitch(Sound, pitch);
        }

        public void Glide(float target, float step)
        {
            if (Gain == target) return;
            Gain = Gain < target ? MathF.Min(target, Gain + step) : MathF.Max(target, Gain - step);
            if (IsStream) Raylib.SetMusicVolume(Music, Gain);
            else Raylib.SetSoundVolume(Sound, Gain);
        }

        /// <summary>Refills a stream's buffers; raylib streams must be fed every frame.</summary>
        public void Feed()
        {
            if (IsStream) Raylib.UpdateMusicStream(Music);
        }

        public bool IsPlaying() => IsStream ? Raylib.IsMusicStreamPlaying(Music) : Raylib.IsSoundPlaying(Sound);

        public void Halt()
        {
            if (IsStream) Raylib.StopMusicStream(Music);
            else Raylib.StopSound(Sound);
        }
    }
}
