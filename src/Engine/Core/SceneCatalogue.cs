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

    /// <summary>
    /// The one-line report of the last scene that could not be built and had nothing to go back
    /// to (the first scene of a run): the host ends the run with it. Null while every build worked.
    /// </summary>
    public string? StartFailure { get; private set; }

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene by name. An unknown name is logged and the current scene stays. A scene whose
    /// builder throws is never shown half-built: it is thrown away with one log line and the scene
    /// it was loaded from is built again; when there is none, or that fails too, the run quits
    /// with <see cref="StartFailure"/> set.
    /// </summary>
    public bool Load(string name) => Load(name, fallingBack: false);

    private bool Load(string name, bool fallingBack)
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
            if (Current == scene) return Failed(scene, old, fallingBack, e);
            _runtime.Log.Exception(e, $"building scene '{name}'");
        }
        if (Current != scene) return true; // the builder itself loaded another scene, which is current now
        scene.MarkLoaded();
        _runtime.Log.Write($"Scene loaded: {name}");
        Loaded?.Invoke(scene);
        return true;
    }

    private bool Failed(Scene scene, Scene? old, bool fallingBack, Exception e)
    {
        scene.Unload();
        Current = null;
        string why = $"{e.GetType().Name}: {SafeText.Line(e.Message, 200)}";
        _runtime.Log.CountException();
        if (old is not null && !fallingBack && old.Name != scene.Name && _builders.ContainsKey(old.Name))
        {
            _runtime.Log.Write($"Scene load: '{scene.Name}' could not be built ({why}); back to '{old.Name}'");
            Load(old.Name, fallingBack: true);
            return false;
        }
        StartFailure = $"the scene '{scene.Name}' could not be built ({why})";
        _runtime.Log.Write($"Scene load: {StartFailure}; quitting");
        _runtime.Quit();
        return false;
    }
}
