namespace Kerbside.Engine;

/// <summary>A picture by name: a PNG file or RGBA pixels made in memory. The backend uploads it on first draw.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, string? path = null, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? Path { get; }
    public byte[]? Rgba { get; }
    /// <summary>The backend's handle (a GPU texture), set on first use.</summary>
    public object? BackendHandle { get; set; }
    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>A sound by name: a WAV file; the silent device only needs its length.</summary>
public sealed class Sound
{
    public Sound(string name, float lengthSeconds, string? path = null, bool isMusic = false)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        Path = path;
        IsMusic = isMusic;
    }

    public string Name { get; }
    public float LengthSeconds { get; }
    public string? Path { get; }
    public bool IsMusic { get; }
    public object? BackendHandle { get; set; }
    public override string ToString() => $"{Name} {LengthSeconds:0.00}s";
}

/// <summary>A font by the name the game asks for, resolved to a file (or none: the backend's built-in font).</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string? Path { get; }
    public object? BackendHandle { get; set; }
    public override string ToString() => $"{Name} -> {Path ?? "built-in"}";
}

/// <summary>Raised when a name is asked for as one kind of asset but is registered as another.</summary>
public sealed class AssetKindException(string message) : EngineException(message);

/// <summary>
/// Pictures, sounds and fonts by name, registered by the content layer at start-up (possibly from
/// several threads at once). A missing name is logged once and answered with null; a name
/// registered only as another kind raises <see cref="AssetKindException"/>.
/// </summary>
public sealed class AssetRegistry
{
    private readonly object _gate = new();
    private readonly Log _log;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public AssetRegistry(Log log) => _log = log;

    /// <summary>Snapshots of what is registered, for listings.</summary>
    public IEnumerable<Picture> Pictures { get { lock (_gate) return _pictures.Values.ToArray(); } }
    public IEnumerable<Sound> Sounds { get { lock (_gate) return _sounds.Values.ToArray(); } }
    public IEnumerable<FontAsset> Fonts { get { lock (_gate) return _fonts.Values.ToArray(); } }

    public void Register(Picture p) { lock (_gate) _pictures[p.Name] = p; }
    public void Register(Sound s) { lock (_gate) _sounds[s.Name] = s; }
    public void Register(FontAsset f) { lock (_gate) _fonts[f.Name] = f; }

    public Picture? Picture(string name)
    {
        lock (_gate)
        {
            if (_pictures.TryGetValue(name, out var p)) return p;
            if (_sounds.ContainsKey(name) || _fonts.ContainsKey(name))
                throw new AssetKindException($"'{name}' is not a picture");
        }
        Missing("picture", name);
        return null;
    }

    public Sound? Sound(string name)
    {
        lock (_gate)
        {
            if (_sounds.TryGetValue(name, out var s)) return s;
            if (_pictures.ContainsKey(name) || _fonts.ContainsKey(name))
                throw new AssetKindException($"'{name}' is not a sound");
        }
        Missing("sound", name);
        return null;
    }

    /// <summary>Like <see cref="Sound"/>, but a name of another kind answers null instead of raising.</summary>
    public Sound? SoundOrNull(string name)
    {
        lock (_gate) return _sounds.TryGetValue(name, out var s) ? s : null;
    }

    public FontAsset? Font(string name)
    {
        lock (_gate)
        {
            if (_fonts.TryGetValue(name, out var f)) return f;
            if (_pictures.ContainsKey(name) || _sounds.ContainsKey(name))
                throw new AssetKindException($"'{name}' is not a font");
        }
        Missing("font", name);
        return null;
    }

    public bool HasPicture(string name)
    {
        lock (_gate) return _pictures.ContainsKey(name);
    }

    private void Missing(string kind, string name)
    {
        lock (_reportedMissing)
            if (_reportedMissing.Add(kind + ":" + name)) _log.Write($"Missing {kind}: '{name}'");
    }
}
