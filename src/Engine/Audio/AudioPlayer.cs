namespace Kerbside.Engine;

/// <summary>
/// A sound source on a scene object: a clip, looping, volume, pitch and mute, with play, stop
/// and play-once. Stops when its object is deactivated or destroyed.
/// </summary>
public sealed class AudioPlayer : Component
{
    private int _voice;
    private float _volume = 1f, _pitch = 1f;
    private bool _muted;

    public Sound? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts the clip when the object first becomes active in a loaded scene.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Push(); } }
    /// <summary>Playback speed factor; 1 is normal, 2 an octave up.</summary>
    public float Pitch { get => _pitch; set { _pitch = value; Push(); } }
    public bool Mute { get => _muted; set { if (_muted == value) return; _muted = value; Push(); } }
    /// <summary>The volume of the game's mix this player follows (music or effects).</summary>
    public AudioChannel Channel { get => _channel; set { _channel = value; Push(); } }
    private AudioChannel _channel;

    public bool IsPlaying => _voice != 0 && Runtime.Audio.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (Clip is null || IsDestroyed) return;
        EnsureVoice();
        Runtime.Audio.Play(_voice, Clip, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) Runtime.Audio.Stop(_voice);
    }

    /// <summary>Plays a clip once over the current one, at a volume factor.</summary>
    public void PlayOnce(Sound? clip, float volumeScale = 1f)
    {
        if (clip is null || IsDestroyed) return;
        EnsureVoice();
        Runtime.Audio.PlayOnce(_voice, clip, volumeScale);
    }

    private void EnsureVoice()
    {
        if (_voice != 0) return;
        _voice = Runtime.Audio.CreateVoice();
        Runtime.Mix.Add(this);
        Push();
    }

    private void Push()
    {
        if (_voice != 0 && !IsDestroyed) Runtime.Audio.Configure(_voice, _volume * Runtime.Mix.Level(_channel), _pitch, _muted);
    }

    internal void Reconfigure() => Push();

    private bool _awoken;

    protected internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnAwake && !_awoken) { _awoken = true; Play(); }
        else if (!active) Stop();
    }

    protected internal override void OnAttached()
    {
        if (Owner.ActiveInHierarchy) OnActiveChanged(true);
    }

    protected internal override void OnDetached()
    {
        if (_voice == 0) return;
        var dev = Owner.Scene.Runtime.Audio;
        Owner.Scene.Runtime.Mix.Remove(this);
        dev.Stop(_voice);
        dev.ReleaseVoice(_voice);
        _voice = 0;
    }

    protected internal override Component CloneFor(SceneObject newOwner)
    {
        var c = (AudioPlayer)base.CloneFor(newOwner);
        c._voice = 0;
        c._awoken = false;
        return c;
    }
}
