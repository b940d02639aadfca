namespace Kerbside.Engine;

/// <summary>
/// The named scene builders of the game, and the scene currently loaded. Loading a scene
/// builds a fresh one from its builder and replaces the current one at once; the old scene's
/// objects get no further calls.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    internal SceneCatalogue(Runtime runtime) => _runtime = runtime;

    public Scene? Current { get; private set; }

    /// <summary>Name of the active scene, or "" before any load.</summary>
    public string ActiveName => Current?.Name ?? "";

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a scene has been built and made current.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene by name. An unknown name is logged and the current scene stays.</summary>
    public bool Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            _runtime.Log.Write($"Scene load: there is no scene named '{name}'");
            return false;
        }
        _runtime.MakeCurrent();
        var old = Current;
        old?.Unload();
        _runtime.Routines.Clear();
        _runtime.Clock.ResetSceneTime();
        var scene = new Scene(_runtime, name);
        Current = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"building scene '{name}'");
        }
        if (Current != scene) return true; // the builder itself loaded another scene, which is current now
        scene.MarkLoaded();
        _runtime.Log.Write($"Scene loaded: {name}");
        Loaded?.Invoke(scene);
        return true;
    }
}
