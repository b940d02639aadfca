namespace Kerbside.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Placement Placement => Owner.Placement;
    public Scene Scene => Owner.Scene;
    public Runtime Runtime => Owner.Scene.Runtime;
    public bool IsDestroyed => _owner is null || _owner.IsDestroyed;
    internal bool IsAttached => _owner is not null;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Called once when the component is attached; the object may still be inactive.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object is destroyed or its scene unloaded.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Makes a copy for <see cref="Scene.Copy"/>; the default copies every field shallowly.</summary>
    protected internal virtual Component CloneFor(SceneObject newOwner)
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        return c;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
