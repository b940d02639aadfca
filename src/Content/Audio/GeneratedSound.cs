namespace Kerbside.Content.Audio;

/// <summary>One synthesised sound as it sits in the on-disk cache (a 16-bit PCM WAV file).</summary>
/// <param name="Name">Catalog name, e.g. "menu_click".</param>
/// <param name="Path">Absolute path of the WAV file.</param>
/// <param name="LengthSeconds">Playing time of the file.</param>
/// <param name="SampleRate">Frames per second.</param>
/// <param name="Channels">1 for mono, 2 for interleaved stereo.</param>
/// <param name="IsMusic">True for the music tracks (all of which are seamless loops).</param>
public sealed record GeneratedSound(string Name, string Path, float LengthSeconds, int SampleRate, int Channels, bool IsMusic);
