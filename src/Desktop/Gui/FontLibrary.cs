using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>A font loaded at one pixel size, with its atlas premultiplied like every other texture.</summary>
public sealed class FontFace
{
    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = new();

    internal FontFace(Font font, bool fakeBold, bool builtIn)
    {
        Font = font;
        FakeBold = fakeBold;
        BuiltIn = builtIn;
        Array.Fill(_latin, float.NaN);
    }

    public Font Font { get; }
    public bool FakeBold { get; }
    /// <summary>Raylib's own font: its glyph tables are borrowed and must not be unloaded.</summary>
    public bool BuiltIn { get; }

    /// <summary>Extra room between letters, as a fraction of the size (the built-in bitmap font needs it).</summary>
    public float SpacingFactor => BuiltIn ? 0.1f : 0f;

    /// <summary>Advance of a character at size 1.</summary>
    public unsafe float Advance(int codepoint)
    {
        if ((uint)codepoint < 256u && !float.IsNaN(_latin[codepoint])) return _latin[codepoint];
        if (codepoint >= 256 && _other.TryGetValue(codepoint, out var cached)) return cached;
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        var g = Font.Glyphs[index];
        float adv = (g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width) / Math.Max(1, Font.BaseSize);
        if ((uint)codepoint < 256u) _latin[codepoint] = adv; else _other[codepoint] = adv;
        return adv;
    }
}

/// <summary>
/// The game's fonts by asset name, style and pixel size. Each size gets its own atlas so text
/// is drawn one texel to one window pixel; a missing file falls back to raylib's built-in font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Characters put into each atlas: Latin-1 and the punctuation and symbols the game's texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly AssetRegistry _assets;
    private readonly Log _log;
    private readonly Dictionary<(string? File, bool FakeBold, int Size), FontFace> _faces = new();
    // Styles are keyed as ints: hashing an enum inside a tuple boxes it, every frame.
    private readonly Dictionary<(string Name, int Style), (string? File, bool FakeBold)> _resolved = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public FontLibrary(AssetRegistry assets, Log log)
    {
        _assets = assets;
        _log = log;
    }

    /// <summary>Atlases alive on the GPU.</summary>
    public int Count => _faces.Count;

    public FontFace Get(string? name, TextStyle style, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        name ??= "";
        if (!_resolved.TryGetValue((name, (int)style), out var file))
        {
            file = Resolve(name, style);
            _resolved[(name, (int)style)] = file;
        }
        var key = (file.File, file.FakeBold, pixelSize);
        if (!_faces.TryGetValue(key, out var face))
        {
            face = Load(file.File, file.FakeBold, pixelSize);
            _faces[key] = face;
        }
        return face;
    }

    // Apart from Get: a lambda over Get's parameters would allocate its closure on every call.
    private (string? File, bool FakeBold) Resolve(string name, TextStyle style)
    {
        var asset = _assets.Fonts.Any(f => f.Name == name) ? _assets.Font(name) : null;
        if (asset is null && name.Length > 0)
        {
            _assets.Font(name); // logs the missing name once
            asset = _assets.Fonts.FirstOrDefault(f => f.Name == "");
        }
        return FontVariants.Find(asset?.Path, style);
    }

    /// <summary>Largest font file loaded, bytes (large CJK fonts take about 20 MB).</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    private unsafe FontFace Load(string? file, bool fakeBold, int size)
    {
        // Only a regular font file of a sane size: the font loader reads the whole file and would block on a pipe.
        if (file is not null && !_failed.Contains(file) && SafeFile.IsRegularFile(file) && new FileInfo(file).Length <= MaxFontBytes)
        {
            var font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            var fallback = Raylib.GetFontDefault();
            if (font.Texture.Id != 0 && font.Texture.Id != fallback.Texture.Id && font.GlyphCount > 0)
            {
                font.Texture = Premultiplied(font.Texture, unloadSource: true);
                return new FontFace(font, fakeBold, builtIn: false);
            }
            _failed.Add(file);
            _log.Write($"Font file {file} could not be loaded; using the built-in font");
        }
        var builtIn = Raylib.GetFontDefault();
        builtIn.Texture = Premultiplied(builtIn.Texture, unloadSource: false);
        return new FontFace(builtIn, fakeBold, builtIn: true);
    }

    private static Texture2D Premultiplied(Texture2D source, bool unloadSource)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (unloadSource) Raylib.UnloadTexture(source);
        return tex;
    }

    /// <summary>Unloads every atlas; they are made again on the next draw.</summary>
    public void Clear()
    {
        foreach (var f in _faces.Values)
        {
            if (f.BuiltIn) Raylib.UnloadTexture(f.Font.Texture);
            else Raylib.UnloadFont(f.Font);
        }
        _faces.Clear();
    }

    public void Dispose() => Clear();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2039, 0x203A, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }
}
