/*
 * Keeps the cost of synthesis to one run per test class: the constructor fills the cache and
 * decodes every WAV by name, and Dispose deletes the folder.
 */
using Kerbside.Content.Audio;

namespace Kerbside.Content.Tests.Audio;

/// <summary>Synthesises the whole catalog once into a temporary cache shared by the tests of a class.</summary>
public sealed class GeneratedSoundsFixture : IDisposable
{
    public GeneratedSoundsFixture()
    {
        CacheDir = Path.Combine(Path.GetTempPath(), "kerbside-audio-tests-" + Guid.NewGuid().ToString("N"));
        // Log can be used here because property initialisers run before the constructor body.
        Sounds = SoundCatalog.EnsureGenerated(CacheDir, Log.Add);
        Wavs = Sounds.ToDictionary(s => s.Name, s => WavData.Read(s.Path));
    }

    public string CacheDir { get; }

    public IReadOnlyList<GeneratedSound> Sounds { get; }

    public IReadOnlyDictionary<string, WavData> Wavs { get; }

    public List<string> Log { get; } = [];

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail the tests.
        try
        {
            Directory.Delete(CacheDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
