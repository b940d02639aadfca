using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Kerbside.Content.Art;

/// <summary>
/// The typeface the game ships, Inter (SIL Open Font Licence), so words look the same on every
/// system. Its files come inside a font package's assembly as one resource blob, which is read
/// as data only (no code of it is loaded): a length, an index of (path, offset, size) entries,
/// then the files one after another.
/// </summary>
public static class ShippedFonts
{
    /// <summary>Where the build puts the font package's assembly, beside the game.</summary>
    public static string PackagePath => Path.Combine(AppContext.BaseDirectory, "Fonts", "Inter.fonts");

    public const string RegularFile = "Inter-Regular.ttf";
    public const string BoldFile = "Inter-Bold.ttf";

    private const string ResourceName = "!AvaloniaResources";

    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Files = new(() => Read(PackagePath), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A shipped font file's bytes by its file name, or null when the package is missing or unreadable.</summary>
    public static byte[]? Get(string fileName) => Files.Value.TryGetValue(fileName, out var b) ? b : null;

    /// <summary>
    /// Writes the shipped font files into <paramref name="dir"/> (raylib loads fonts from files)
    /// and answers the regular and bold files' paths, or null when the font is not shipped.
    /// A file already there with the same length is kept.
    /// </summary>
    public static (string Regular, string Bold)? Unpack(string dir, Action<string>? log = null)
    {
        var regular = Get(RegularFile);
        var bold = Get(BoldFile);
        if (regular is null || bold is null) return null;
        try
        {
            Directory.CreateDirectory(dir);
            string r = Write(dir, RegularFile, regular), b = Write(dir, BoldFile, bold);
            return (r, b);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Fonts: the shipped font could not be written into {dir}: {e.Message}");
            return null;
        }
    }

    private static string Write(string dir, string name, byte[] bytes)
    {
        string path = Path.Combine(dir, name);
        var info = new FileInfo(path);
        if (info.Exists && info.Length == bytes.Length) return path;
        string temp = path + $".{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>The files of a font package's assembly by file name; empty when it is missing or not one.</summary>
    public static IReadOnlyDictionary<string, byte[]> Read(string assemblyPath)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        try
        {
            if (!File.Exists(assemblyPath)) return files;
            using var stream = File.OpenRead(assemblyPath);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata || pe.PEHeaders.CorHeader is not { } cor) return files;
            var md = pe.GetMetadataReader();
            foreach (var handle in md.ManifestResources)
            {
                var res = md.GetManifestResource(handle);
                if (!res.Implementation.IsNil || md.GetString(res.Name) != ResourceName) continue;
                var block = pe.GetSectionData(cor.ResourcesDirectory.RelativeVirtualAddress + (int)res.Offset);
                var r = block.GetReader();
                int length = r.ReadInt32();
                if (length <= 0 || length > r.RemainingBytes) return files;
                Parse(r.ReadBytes(length), files);
            }
        }
        catch (Exception e) when (e is BadImageFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Not readable: the game falls back to the system's fonts.
        }
        return files;
    }

    /// <summary>Reads the blob: index length, version, count, then per entry a path, offset and size.</summary>
    internal static void Parse(byte[] blob, Dictionary<string, byte[]> files)
    {
        using var br = new BinaryReader(new MemoryStream(blob));
        int indexLength = br.ReadInt32();
        long dataStart = 4L + indexLength;
        if (indexLength <= 8 || dataStart > blob.Length) return;
        br.ReadInt32(); // index format version
        int count = br.ReadInt32();
        for (int i = 0; i < count && br.BaseStream.Position < dataStart; i++)
        {
            string path = br.ReadString();
            int offset = br.ReadInt32(), size = br.ReadInt32();
            if (offset < 0 || size <= 0 || dataStart + offset + size > blob.Length) continue;
            string name = path[(path.LastIndexOf('/') + 1)..];
            if (!name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) continue;
            files[name] = blob.AsSpan((int)(dataStart + offset), size).ToArray();
        }
    }
}
