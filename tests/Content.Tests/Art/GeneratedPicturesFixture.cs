using Kerbside.Content.Art;

namespace Kerbside.Content.Tests.Art;

/// <summary>Draws the whole catalog once, cold, into a temporary cache shared by the tests of a class.</summary>
public sealed class GeneratedPicturesFixture : IDisposable
{
    public GeneratedPicturesFixture()
    {
        CacheDir = NewTempDir();
        Pictures = PictureCatalog.EnsureGenerated(CacheDir, Log.Add);
    }

    public string CacheDir { get; }

    public IReadOnlyList<GeneratedPicture> Pictures { get; }

    public List<string> Log { get; } = [];

    public static string NewTempDir() => Path.Combine(Path.GetTempPath(), "kerbside-art-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>A private copy of the generated cache, for tests that damage it.</summary>
    public string CopyCache()
    {
        string dir = NewTempDir();
        foreach (var file in Directory.EnumerateFiles(CacheDir, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(CacheDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Remove(CacheDir);
}
