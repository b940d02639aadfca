using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// One loaded scene: its root objects, the behaviours the frame loop drives, its physics world,
/// its walkable area and its look (sky and light). A scene is built by a named builder from the
/// <see cref="SceneCatalogue"/>; loading another replaces it.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();
    internal readonly List<Behavior> Behaviors = new();
    internal readonly List<Behavior> Unstarted = new();
    private readonly Dictionary<string, object> _services = new();
    private Physics.PhysicsWorld? _physics;
    private int _destroyedCount;

    /// <summary>Scratch queue of breadth-first searches, reused so look-ups do not allocate.</summary>
    internal readonly Queue<SceneObject> SearchQueue = new();

    /// <summary>Set whenever a behaviour may have become live (registered, activated, enabled); the loop then looks for starts.</summary>
    internal bool StartCheckNeeded;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => RootList;
    public SceneLook Look { get; } = new();

    /// <summary>The physics world of this scene, made on first use.</summary>
    public Physics.PhysicsWorld Physics => _physics ??= new Physics.PhysicsWorld(this);
    internal Physics.PhysicsWorld? PhysicsIfAny => _physics;

    /// <summary>The area navigation agents may drive on; set by the scene's builder.</summary>
    public Navigation.WalkableGrid? Walkable { get; set; }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        RootList.Add(o);
        if (parent is not null) o.SetParent(parent);
        o.RefreshActive();
        return o;
    }

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Create(name, parent);
        o.Placement.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// Copies an object with all its children and components. The copy is named after the
    /// template with "(Clone)" appended and placed at the given world pose. Components that hold
    /// references into the template's tree implement <see cref="ICopyAware"/> to point at the copy.
    /// </summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var map = new Dictionary<SceneObject, SceneObject>();
        var order = new List<(SceneObject From, SceneObject To)>();
        var copy = CopyNodes(template, parent, template.Name + "(Clone)", map, order);
        copy.Placement.SetPositionAndRotation(position, rotation);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in order)
            for (int i = 0; i < from.Components.Count; i++)
                pairs.Add((from.Components[i], from.Components[i].CloneFor(to)));
        // Every clone knows its owner before any remapping, so RemapAfterCopy may look at its
        // object; the clones join their objects (and the frame loop) only once all are remapped.
        int k = 0;
        foreach (var (from, to) in order)
            for (int i = 0; i < from.Components.Count; i++)
                pairs[k++].To.Attach(to);
        var lookup = new CopyLookup(map, pairs);
        foreach (var (_, clone) in pairs)
            if (clone is ICopyAware aware) aware.RemapAfterCopy(lookup);
        k = 0;
        foreach (var (from, to) in order)
            for (int i = 0; i < from.Components.Count; i++)
                to.Enlist(pairs[k++].To);
        return copy;
    }

    private SceneObject CopyNodes(SceneObject from, SceneObject? parent, string name,
        Dictionary<SceneObject, SceneObject> map, List<(SceneObject, SceneObject)> order)
    {
        var o = new SceneObject(this, name) { Tag = from.Tag };
        RootList.Add(o);
        if (!from.ActiveSelf) o.SetActive(false);
        if (parent is not null) o.SetParent(parent);
        o.Placement.LocalPosition = from.Placement.LocalPosition;
        o.Placement.LocalRotation = from.Placement.LocalRotation;
        o.Placement.LocalScale = from.Placement.LocalScale;
        o.RefreshActive();
        map[from] = o;
        order.Add((from, o));
        for (int i = 0; i < from.Children.Count; i++)
            CopyNodes(from.Children[i], o, from.Children[i].Name, map, order);
        return o;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this) return;
        obj.MarkDestroyed();
        if (obj.Parent is { } p) p.ChildList.Remove(obj);
        else RootList.Remove(obj);
        _destroyedCount++;
    }

    /// <summary>The first active object with that name, anywhere in the scene.</summary>
    public SceneObject? FindActive(string name)
    {
        for (int i = 0; i < RootList.Count; i++)
            if (FindActiveIn(RootList[i], name) is { } o) return o;
        return null;
    }

    private static SceneObject? FindActiveIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var c = o.Children;
        for (int i = 0; i < c.Count; i++)
            if (FindActiveIn(c[i], name) is { } f) return f;
        return null;
    }

    /// <summary>The first active object with that tag, anywhere in the scene.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < RootList.Count; i++)
            if (FindTagIn(RootList[i], tag) is { } o) return o;
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var c = o.Children;
        for (int i = 0; i < c.Count; i++)
            if (FindTagIn(c[i], tag) is { } f) return f;
        return null;
    }

    /// <summary>Any object with that name, active or not.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in AllObjects()) if (o.Name == name) return o;
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < RootList.Count; i++) RootList[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Scene-wide shared objects a builder leaves for behaviours (for example a palette).</summary>
    public void SetShared(string key, object value) => _services[key] = value;
    public T? GetShared<T>(string key) where T : class => _services.TryGetValue(key, out var v) ? v as T : null;

    internal void Register(Behavior b)
    {
        b.Hooks = Behavior.FindHooks(b.GetType());
        b.RegistryIndex = Behaviors.Count;
        Behaviors.Add(b);
        Unstarted.Add(b);
        StartCheckNeeded = true;
    }

    /// <summary>Removes destroyed behaviours from the lists; runs between frames.</summary>
    internal void Compact()
    {
        if (_destroyedCount == 0) return;
        _destroyedCount = 0;
        Behaviors.RemoveAll(static b => b.IsDestroyed);
        Unstarted.RemoveAll(static b => b.IsDestroyed);
        for (int i = 0; i < Behaviors.Count; i++) Behaviors[i].RegistryIndex = i;
    }

    internal void Unload()
    {
        IsLoaded = false;
        foreach (var r in RootList.ToArray()) r.MarkDestroyed();
        RootList.Clear();
        Behaviors.Clear();
        Unstarted.Clear();
        _physics?.Dispose();
    }

    internal void MarkLoaded()
    {
        IsLoaded = true;
        for (int i = 0; i < RootList.Count; i++) RootList[i].RefreshActive();
    }
}

/// <summary>What a copied component sees of the copy: the copy of each object and component of the template tree.</summary>
public sealed class CopyLookup
{
    private readonly Dictionary<SceneObject, SceneObject> _objects;
    private readonly Dictionary<Component, Component> _components = new();

    internal CopyLookup(Dictionary<SceneObject, SceneObject> objects, List<(Component From, Component To)> components)
    {
        _objects = objects;
        foreach (var (f, t) in components) _components[f] = t;
    }

    /// <summary>The copy of an object inside the template tree, or the object itself if it lies outside.</summary>
    public SceneObject Map(SceneObject o) => _objects.TryGetValue(o, out var c) ? c : o;

    public T Map<T>(T c) where T : Component => _components.TryGetValue(c, out var m) ? (T)m : c;

    public SceneObject? MapOrNull(SceneObject? o) => o is null ? null : Map(o);
    public T? MapOrNull<T>(T? c) where T : Component => c is null ? null : Map(c);
}

/// <summary>Implemented by components that hold references into their own object tree, so copies point at the copy.</summary>
public interface ICopyAware
{
    void RemapAfterCopy(CopyLookup lookup);
}

/// <summary>Sky, sun and ambient light of a scene.</summary>
public sealed class SceneLook
{
    public Rgba SkyTop { get; set; } = new(0.35f, 0.58f, 0.92f);
    public Rgba SkyHorizon { get; set; } = new(0.82f, 0.9f, 0.98f);
    public Rgba Ground { get; set; } = new(0.42f, 0.45f, 0.4f);
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Rgba SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public float FogDistance { get; set; } = 400f;
}
