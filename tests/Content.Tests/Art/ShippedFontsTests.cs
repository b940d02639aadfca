/*
 * Tests ShippedFonts from the byte format up to the fonts in the build. Blob assembles small
 * resource blobs by hand for Parse, which adds the fonts it finds to a dictionary passed in by the
 * caller. Read is given files that hold no fonts, and the last test follows the real ones from Get
 * through Unpack to the assets and lettering that use them.
 */
using Kerbside.Content.Art;

namespace Kerbside.Content.Tests.Art;

public class ShippedFontsTests
{
    /// <summary>A resource blob as the font package lays it out: index length, version, count, entries, then the files.</summary>
    private static byte[] Blob(params (string Path, byte[] Data, int? BadOffset)[] entries)
    {
        // The index gets its own stream because its byte length has to be written ahead of it.
        var index = new MemoryStream();
        var w = new BinaryWriter(index);
        w.Write(2);
        w.Write(entries.Length);
        int offset = 0;
        foreach (var (path, data, bad) in entries)
        {
            w.Write(path);
            // Only the recorded offset is falsified; the running one goes on counting real
            // lengths, so later entries stay correct.
            w.Write(bad ?? offset);
            w.Write(data.Length);
            offset += data.Length;
        }
        var blob = new MemoryStream();
        var b = new BinaryWriter(blob);
        b.Write((int)index.Length);
        b.Write(index.ToArray());
        foreach (var e in entries) b.Write(e.Data);
        return blob.ToArray();
    }

    [Fact]
    public void ReadsFontFilesOfTheBlobAndSkipsTheRest()
    {
        byte[] bold = [1, 2, 3, 4], regular = [5, 6, 7], xaml = [9, 9];
        var files = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        // Offsets count from the end of the index: bold is at 0, the XAML entry at 4 and regular
        // at 6. Broken.ttf claims 1000 in ten bytes of data, so it must be skipped without losing
        // the others.
        ShippedFonts.Parse(Blob(("/Assets/Inter-Bold.ttf", bold, null), ("/!AvaloniaResourceXamlInfo", xaml, null),
            ("/Assets/Inter-Regular.ttf", regular, null), ("/Assets/Broken.ttf", [1], 1000)), files);
        Assert.Equal(["Inter-Bold.ttf", "Inter-Regular.ttf"], files.Keys.Order());
        Assert.Equal(bold, files["Inter-Bold.ttf"]);
        Assert.Equal(regular, files["Inter-Regular.ttf"]);
    }

    [Fact]
    public void AMissingOrForeignFileShipsNothing()
    {
        Assert.Empty(ShippedFonts.Read(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"))));
        string notAnAssembly = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notAnAssembly, "not an assembly");
            Assert.Empty(ShippedFonts.Read(notAnAssembly));
        }
        finally
        {
            File.Delete(notAnAssembly);
        }
        var files = new Dictionary<string, byte[]>();
        // The first four bytes are a little-endian 4, which matches the four bytes that follow.
        ShippedFonts.Parse([4, 0, 0, 0, 1, 2, 3, 4], files); // an index too short to hold anything
        Assert.Empty(files);
    }

    [Fact]
    public void TheBuildShipsInterAndItUnpacksForTheScreensTexts()
    {
        var bold = ShippedFonts.Get(ShippedFonts.BoldFile);
        var regular = ShippedFonts.Get(ShippedFonts.RegularFile);
        Assert.NotNull(bold);
        Assert.NotNull(regular);
        // TrueType files start with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bold![..4]);

        string dir = GeneratedPicturesFixture.NewTempDir();
        try
        {
            var files = ShippedFonts.Unpack(dir);
            Assert.NotNull(files);
            Assert.Equal(bold, File.ReadAllBytes(files!.Value.Bold));
            Assert.Equal(regular, File.ReadAllBytes(files.Value.Regular));
            var assets = ContentAssets.ShippedFontAssets(files)!;
            // Assets must come one per font choice and in the same order.
            Assert.Equal(ContentAssets.FontChoices.Select(c => c.Name), assets.Select(a => a.Name));
            Assert.All(assets, a => Assert.Equal(a.Name.Length == 0 ? files.Value.Regular : files.Value.Bold, a.Path));
            // The pictures' lettering is the same face.
            Assert.StartsWith("shipped " + ShippedFonts.BoldFile, ArtFonts.Source);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
