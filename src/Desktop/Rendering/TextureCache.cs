using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// GPU textures of the engine's pictures, uploaded on first use from the PNG file or the RGBA
/// pixels, with mipmaps and trilinear filtering so pictures drawn smaller than their pixels stay
/// smooth. Pixels are premultiplied by alpha on upload: filtering then never bleeds the colour
/// of transparent pixels into an edge, and every draw blends premultiplied.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _drop = new();

    public TextureCache(Log log) => _log = log;

    /// <summary>Textures alive on the GPU.</summary>
    public int Count { get; private set; }

    /// <summary>The texture of a picture, uploading it now if needed; false if it cannot be loaded (logged once).</summary>
    public bool TryGet(Picture picture, out Texture2D texture)
    {
        if (!_entries.TryGetValue(picture, out var e))
        {
            e = Upload(picture);
            _entries[picture] = e;
        }
        texture = e.Texture;
        return e.Loaded;
    }

    /// <summary>
    /// The texture of a picture as <see cref="TryGet(Picture, out Texture2D)"/>, and whether the
    /// picture has holes: pixels with less than half alpha, which a surface shader must discard.
    /// </summary>
    public bool TryGet(Picture picture, out Texture2D texture, out bool holes)
    {
        bool ok = TryGet(picture, out texture);
        holes = ok && _entries[picture].Holes;
        return ok;
    }

    public bool Contains(Picture picture) => _entries.TryGetValue(picture, out var e) && e.Loaded;

    /// <summary>Frees every texture whose picture is not in <paramref name="keep"/>; pictures that failed to load stay marked as failed.</summary>
    public void KeepOnly(HashSet<Picture> keep)
    {
        _drop.Clear();
        foreach (var (p, e) in _entries)
            if (e.Loaded && !keep.Contains(p)) _drop.Add(p);
        foreach (var p in _drop)
        {
            var e = _entries[p];
            if (e.Loaded) { Raylib.UnloadTexture(e.Texture); Count--; }
            _entries.Remove(p);
        }
        _drop.Clear();
    }

    /// <summary>Largest picture file loaded, bytes (the game's largest picture takes about 4 MB).</summary>
    public const long MaxPictureBytes = 64L * 1024 * 1024;

    private unsafe Entry Upload(Picture picture)
    {
        Image image = default;
        if (picture.Path is { } path)
        {
            // Only a regular file of a sane size: the image loader would block on a pipe or read a device forever.
            if (SafeFile.IsRegularFile(path) && new FileInfo(path).Length <= MaxPictureBytes) image = Raylib.LoadImage(path);
        }
        else if (picture.Rgba is { } rgba && picture.Width > 0 && picture.Height > 0 && rgba.Length >= picture.Width * picture.Height * 4)
        {
            image = Raylib.GenImageColor(picture.Width, picture.Height, Color.Blank);
            fixed (byte* src = rgba)
                Buffer.MemoryCopy(src, image.Data, (long)picture.Width * picture.Height * 4, (long)picture.Width * picture.Height * 4);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            _log.Write($"Picture '{picture.Name}' could not be loaded ({picture.Path ?? "no pixels"}); it is not drawn");
            return default;
        }
        bool holes = HasHoles(image);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (tex.Id == 0)
        {
            _log.Write($"Picture '{picture.Name}' could not be uploaded to the GPU; it is not drawn");
            return default;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        Count++;
        return new Entry(tex, true, holes);
    }

    private static unsafe bool HasHoles(Image image)
    {
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5) return false;
        var colors = Raylib.LoadImageColors(image);
        try
        {
            long n = (long)image.Width * image.Height;
            for (long i = 0; i < n; i++)
                if (colors[i].A < 128) return true;
            return false;
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Count = 0;
    }

    private readonly record struct Entry(Texture2D Texture, bool Loaded, bool Holes = false);
}
