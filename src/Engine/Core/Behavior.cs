using System.Collections;
using System.Reflection;

namespace Kerbside.Engine;

/// <summary>
/// Game logic attached to a scene object. The runtime calls the hooks in a fixed order each frame
/// (see <see cref="Runtime.Frame"/>). <see cref="Start"/> runs once, before any other step, the first
/// time the behaviour is both enabled and on an active object. A disabled behaviour, or one on an
/// inactive object, gets no steps.
/// </summary>
public abstract class Behavior : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal int RegistryIndex = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            if (value) Scene.StartCheckNeeded = true;
            OnEnabledChanged(value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsLive => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>Set by the engine for hooks that a subclass overrides, so the loop skips the rest.</summary>
    internal HookSet Hooks;

    protected internal virtual void Start() { }
    protected internal virtual void Step() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void LateStep() { }
    protected internal virtual void OnGui(Gui gui) { }
    protected internal virtual void OnCollision(Collision collision) { }
    protected internal virtual void OnTriggerEnter(TriggerContact other) { }
    protected virtual void OnEnabledChanged(bool enabled) { }

    /// <summary>Starts a resumable routine driven by the frame loop. It yields null (next frame), a <see cref="Wait"/> or any <see cref="IWaitCondition"/>.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the behaviour's own parameterless operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string operation, float seconds) => Runtime.Routines.CallLater(this, operation, seconds);

    protected internal override Component CloneFor(SceneObject newOwner)
    {
        var b = (Behavior)base.CloneFor(newOwner);
        b.Started = false;
        b.RegistryIndex = -1;
        return b;
    }

    internal static HookSet FindHooks(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = HookSet.None;
            if (Overrides(t, nameof(Step))) h |= HookSet.Step;
            if (Overrides(t, nameof(FixedStep))) h |= HookSet.Fixed;
            if (Overrides(t, nameof(LateStep))) h |= HookSet.Late;
            if (Overrides(t, nameof(OnGui))) h |= HookSet.Gui;
            HookCache[t] = h;
            return h;
        }
    }

    private static readonly Dictionary<Type, HookSet> HookCache = new();

    // True when the type overrides the hook itself; an unrelated method of the same name (an
    // overload, or one hiding the hook with "new") does not count.
    private static bool Overrides(Type t, string name)
    {
        var parameters = name == nameof(OnGui) ? new[] { typeof(Gui) } : Type.EmptyTypes;
        for (var type = t; type is not null && type != typeof(Behavior); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, parameters, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behavior)) return true;
        }
        return false;
    }
}

[Flags]
internal enum HookSet { None = 0, Step = 1, Fixed = 2, Late = 4, Gui = 8 }
