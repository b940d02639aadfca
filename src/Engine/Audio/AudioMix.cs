namespace Kerbside.Engine;

/// <summary>Which volume of the mix a player follows.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The game-wide volumes of music and effects, 0 to 1. Every audio player's own volume is
/// multiplied by the level of its channel; changing a level reaches the players that sound now.
/// </summary>
public sealed class AudioMix
{
    private readonly List<AudioPlayer> _players = new();
    private float _music = 1f, _effects = 1f;

    public float Music { get => _music; set { _music = Math.Clamp(value, 0f, 1f); Refresh(); } }
    public float Effects { get => _effects; set { _effects = Math.Clamp(value, 0f, 1f); Refresh(); } }

    public float Level(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    internal void Add(AudioPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Remove(AudioPlayer p) => _players.Remove(p);

    private void Refresh()
    {
        for (int i = 0; i < _players.Count; i++) _players[i].Reconfigure();
    }
}
