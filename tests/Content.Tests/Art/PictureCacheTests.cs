/*
 * Runs PictureCatalog.EnsureGenerated on cache folders in different states and checks which
 * pictures it returns, which files it rewrites and what it logs. The fixture's shared cache serves
 * as the reference, so tests that damage or restamp files work on a copy or a new folder and
 * remove it in a finally block. To tell reuse from redrawing, a test stamps the files with a fixed
 * old time through MarkAll, calls EnsureGenerated again and asks Rewritten which pictures no
 * longer carry that time.
 */
using Kerbside.Content.Art;
using SkiaSharp;

namespace Kerbside.Content.Tests.Art;

/// <summary>The on-disk cache: reused while intact, repaired where damaged, never stopped by one bad picture.</summary>
public class PictureCacheTests(GeneratedPicturesFixture cache) : IClassFixture<GeneratedPicturesFixture>
{
    /// <summary>
    /// Whole seconds in UTC, because Rewritten compares for exact equality and a fraction or a time
    /// zone shift could be lost on the way through the file system.
    /// </summary>
    private static readonly DateTime Marker = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    /// <summary>
    /// Mirrors the catalog's own layout, with the generator version in the folder name; if that
    /// layout changes, the tests here look in the wrong place.
    /// </summary>
    private static string Folder(string cacheDir) => Path.Combine(cacheDir, "pictures", $"v{PictureCatalog.GeneratorVersion}");

    private static string PngOf(string cacheDir, string name) => Path.Combine(Folder(cacheDir), name + ".png");

    /// <summary>Stamps every cached file with an old time, so any file written afterwards stands out.</summary>
    private static void MarkAll(string cacheDir)
    {
        foreach (var f in Directory.EnumerateFiles(Folder(cacheDir))) File.SetLastWriteTimeUtc(f, Marker);
    }

    /// <summary>
    /// A picture that is missing counts as rewritten too, since .NET reports a date in 1601 for a
    /// file that does not exist, which differs from the marker.
    /// </summary>
    private static HashSet<string> Rewritten(string cacheDir) =>
        PictureCatalog.Names.Where(n => File.GetLastWriteTimeUtc(PngOf(cacheDir, n)) != Marker).ToHashSet();

    [Fact]
    public void A_cold_start_writes_every_picture_as_a_png_of_its_size_and_leaves_no_temporary_files()
    {
        // Compares as a sequence, so the order of the returned pictures matters as well as the set
        // of names.
        Assert.Equal(PictureCatalog.Names, cache.Pictures.Select(p => p.Name));
        foreach (var p in cache.Pictures)
        {
            Assert.Equal(Path.GetFullPath(PngOf(cache.CacheDir, p.Name)), p.Path);
            // Reads type and size from the file itself, so the values reported by the catalog are
            // checked against what is really on disk.
            using var codec = SKCodec.Create(p.Path);
            Assert.NotNull(codec);
            Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
            Assert.Equal((p.Width, p.Height), (codec.Info.Width, codec.Info.Height));
            Assert.Equal(PictureCatalog.SizeOf(p.Name), (p.Width, p.Height));
        }
        Assert.Empty(Directory.EnumerateFiles(Folder(cache.CacheDir), "*.tmp"));
        Assert.DoesNotContain(cache.Log, line => line.Contains("could not", StringComparison.Ordinal));
    }

    [Fact]
    public void An_intact_cache_is_reused_without_drawing_anything()
    {
        string dir = cache.CopyCache();
        try
        {
            MarkAll(dir);
            var again = PictureCatalog.EnsureGenerated(dir);
            Assert.Equal(PictureCatalog.Names, again.Select(p => p.Name));
            Assert.Empty(Rewritten(dir));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void Missing_truncated_corrupted_and_wrongly_sized_pictures_are_redrawn_and_only_those()
    {
        string dir = cache.CopyCache();
        try
        {
            File.Delete(PngOf(dir, "logo"));
            var bytes = File.ReadAllBytes(PngOf(dir, "bg"));
            // The first half still holds the PNG header with the right size, so this damage shows
            // only when the image data is read.
            File.WriteAllBytes(PngOf(dir, "bg"), bytes[..(bytes.Length / 2)]);
            bytes = File.ReadAllBytes(PngOf(dir, "icon"));
            // Length and header stay as they were, which leaves the content as the only sign of
            // damage.
            bytes[bytes.Length / 2] ^= 0x5A; // one flipped byte inside the image data
            File.WriteAllBytes(PngOf(dir, "icon"), bytes);
            // a perfectly valid PNG, but of another picture's size
            File.Copy(PngOf(dir, "slider_thumb"), PngOf(dir, "close-off"), overwrite: true);
            // Must come after the damage: the writes above give their files a fresh time, which
            // would look like a redraw.
            MarkAll(dir);

            var repaired = PictureCatalog.EnsureGenerated(dir);

            Assert.Equal(PictureCatalog.Names, repaired.Select(p => p.Name));
            // Set comparison ignores order but fails both on a damaged picture left alone and on
            // an intact one drawn again.
            Assert.Equal(new HashSet<string> { "logo", "bg", "icon", "close-off" }, Rewritten(dir));
            // Repaired files must match the undamaged shared cache byte for byte, which relies on
            // drawing and encoding being repeatable.
            foreach (var name in new[] { "logo", "bg", "icon", "close-off" })
                Assert.Equal(File.ReadAllBytes(PngOf(cache.CacheDir, name)), File.ReadAllBytes(PngOf(dir, name)));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void A_cache_drawn_with_another_font_is_redrawn_whole()
    {
        string dir = cache.CopyCache();
        try
        {
            // The pictures stay intact and the generator version is the current one, so the font
            // line alone has to trigger the redraw.
            File.WriteAllText(Path.Combine(Folder(dir), "stamp.txt"), $"generator={PictureCatalog.GeneratorVersion}\nfont=/somewhere/else.ttf\n");
            MarkAll(dir);
            var redrawn = PictureCatalog.EnsureGenerated(dir);
            Assert.Equal(PictureCatalog.Names, redrawn.Select(p => p.Name));
            Assert.Equal(PictureCatalog.Names.ToHashSet(), Rewritten(dir));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void Two_cold_generations_write_identical_files()
    {
        // Starts from an empty folder, as a copied cache would be reused and nothing would be
        // drawn a second time.
        string dir = GeneratedPicturesFixture.NewTempDir();
        try
        {
            var second = PictureCatalog.EnsureGenerated(dir);
            Assert.Equal(PictureCatalog.Names.Count, second.Count);
            foreach (var name in PictureCatalog.Names)
                Assert.True(File.ReadAllBytes(PngOf(cache.CacheDir, name)).AsSpan().SequenceEqual(File.ReadAllBytes(PngOf(dir, name))), $"{name} differs between two runs");
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void Folders_of_other_generator_versions_are_removed_and_anything_else_is_left_alone()
    {
        string dir = cache.CopyCache();
        try
        {
            // Adding to the current version keeps this name different from the live folder
            // whenever the version is raised.
            string old = Path.Combine(dir, "pictures", $"v{PictureCatalog.GeneratorVersion + 7}");
            string unrelated = Path.Combine(dir, "pictures", "notes");
            Directory.CreateDirectory(old);
            Directory.CreateDirectory(unrelated);
            File.WriteAllText(Path.Combine(old, "bg.png"), "old");
            PictureCatalog.EnsureGenerated(dir);
            Assert.False(Directory.Exists(old));
            Assert.True(Directory.Exists(unrelated));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_logged_and_the_rest_still_arrive()
    {
        string dir = GeneratedPicturesFixture.NewTempDir();
        try
        {
            // a folder where the logo's file should go makes that one write fail
            Directory.CreateDirectory(PngOf(dir, "logo"));
            var log = new List<string>();
            var result = PictureCatalog.EnsureGenerated(dir, log.Add);
            // The result keeps catalog order with the failed picture left out, so callers cannot
            // count on getting every name.
            Assert.Equal(PictureCatalog.Names.Where(n => n != "logo"), result.Select(p => p.Name));
            Assert.Contains(log, line => line.Contains("'logo'", StringComparison.Ordinal));
            Assert.All(result, p => Assert.True(File.Exists(p.Path)));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }

    [Fact]
    public void A_picture_whose_drawing_fails_is_logged_and_skipped_and_retried_on_the_next_start()
    {
        string dir = GeneratedPicturesFixture.NewTempDir();
        try
        {
            // The lambda below captures this variable, not its value, so clearing it later mends
            // the same spec for the second run.
            bool broken = true;
            var specs = new[]
            {
                new PictureSpec("first", 40, 30, (c, w, h) => c.Clear(SKColors.Red)),
                new PictureSpec("flaky", 40, 30, (c, w, h) => { if (broken) throw new InvalidOperationException("boom"); c.Clear(SKColors.Blue); }),
                new PictureSpec("last", 40, 30, (c, w, h) => c.Clear(SKColors.Green)),
            };
            var log = new List<string>();
            var result = PictureCatalog.EnsureGenerated(dir, specs, log.Add);
            Assert.Equal(["first", "last"], result.Select(p => p.Name));
            Assert.Contains(log, line => line.Contains("'flaky'", StringComparison.Ordinal) && line.Contains("boom", StringComparison.Ordinal));
            // A failed drawing must leave nothing under the final name, or the next start could
            // take it for a finished picture.
            Assert.False(File.Exists(PngOf(dir, "flaky")));

            broken = false;
            // Stamps what the first run wrote, so that "first" still bearing the marker afterwards
            // proves it was reused while only the missing picture was drawn.
            MarkAll(dir);
            result = PictureCatalog.EnsureGenerated(dir, specs, null);
            Assert.Equal(["first", "flaky", "last"], result.Select(p => p.Name));
            Assert.Equal(Marker, File.GetLastWriteTimeUtc(PngOf(dir, "first")));
            using var flaky = PictureSheet.Load(PngOf(dir, "flaky"));
            Assert.Equal(SKColors.Blue, flaky.GetPixel(20, 15));
        }
        finally { GeneratedPicturesFixture.Remove(dir); }
    }
}
