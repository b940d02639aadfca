/*
 * Keeps one node of a scene tree, with two-way parent and child links and a cached answer to
 * whether the node is active. SetActive and SetParent change the inputs of that answer, then
 * RefreshActive recomputes it from the node downwards and tells components whose state flipped.
 * Components join through AddComponent, which attaches them first and then enlists them. The
 * searches read the same child and component lists, so list order decides which match comes first.
 * MarkDestroyed shuts a whole subtree down.
 */
namespace Kerbside.Engine;

/// <summary>
/// A named node of a scene: a tag, an own active flag, a parent and children, a placement and
/// components. An object is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result, written only by RefreshActive and MarkDestroyed, so reading it needs no walk
    /// up the ancestors.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>
    /// A new object is inactive and in neither the scene's root list nor a parent's children.
    /// SetParent(null) returns early on it, so it does not list it as a root.
    /// </summary>
    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Placement = new Placement(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Placement Placement { get; }
    public bool IsDestroyed { get; private set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Under an inactive parent only the own flag changes; components hear nothing until the
    /// ancestors become active too.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Re-parents the object, keeping its world pose when <paramref name="keepWorldPose"/> is set.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' cannot be parented to '{parent.Name}' of another scene.");
        // The walk starts at the new parent itself, so parenting an object to itself is refused
        // too. Both checks run before any link changes, so a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        // Read before the links change, because afterwards the pose would be resolved against the
        // new parent.
        var pos = Placement.Position;
        var rot = Placement.Rotation;
        if (_parent is null) Scene.RootList.Remove(this); else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Scene.RootList.Add(this); else parent._children.Add(this);
        if (keepWorldPose) Placement.SetPositionAndRotation(pos, rot);
        Placement.Changed();
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"This {component.GetType().Name} is already attached to '{component.Owner.Name}'.");
        component.Attach(this);
        Enlist(component);
        return component;
    }

    /// <summary>Second half of attaching: the component joins the object's list and, for behaviours, the frame loop.</summary>
    internal void Enlist(Component component)
    {
        // Listed before OnAttached runs, so a lookup made from that callback already finds the
        // component.
        _components.Add(component);
        component.OnAttached();
        if (component is Behavior b) Scene.Register(b);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
    }

    /// <summary>Finds a component on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // An inactive node ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The direct child named <paramref name="name"/>, or with a path "a/b", a descendant.</summary>
    public SceneObject? FindChild(string name)
    {
        int slash = name.IndexOf('/');
        // Splits at the first slash: "a/b/c" finds "a", then asks it for "b/c". Only the first
        // child named "a" is tried, even if a later namesake holds the rest.
        if (slash >= 0)
            return FindChild(name[..slash])?.FindChild(name[(slash + 1)..]);
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>A descendant at any depth with that name, breadth first: the shallowest match wins.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // The queue is shared through the scene to avoid an allocation per search, so nothing in
        // the loop may start another search.
        var queue = Scene.SearchQueue;
        queue.Clear();
        queue.Enqueue(this);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            var c = o._children;
            for (int i = 0; i < c.Count; i++)
            {
                if (c[i].Name == name) { queue.Clear(); return c[i]; }
                queue.Enqueue(c[i]);
            }
        }
        return null;
    }

    internal void RefreshActive()
    {
        // Reads the parent's cached flag, so a parent must be refreshed before its children; a
        // root counts as having an active parent.
        bool now = _activeSelf && !IsDestroyed && (_parent?._activeInHierarchy ?? true) && Scene.IsLoaded;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) Scene.StartCheckNeeded = true;
            for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged(now);
        }
        // Runs even when this node did not change.
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        // Children go first, so their components are detached before this object's own.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
        IsDestroyed = true;
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            // Components that were already inactive skip this notice but still get OnDetached.
            if (wasActive) _components[i].OnActiveChanged(false);
            _components[i].OnDetached();
        }
    }

    public override string ToString() => Name;
}
