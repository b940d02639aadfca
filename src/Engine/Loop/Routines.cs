using System.Collections;
using System.Reflection;

namespace Kerbside.Engine;

/// <summary>Something a routine can wait for; it resumes in the first frame in which <see cref="IsDone"/> holds.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}

/// <summary>A wait of a number of game seconds (scaled time), yielded by a routine.</summary>
public sealed class Wait
{
    public Wait(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    public static Wait For(float seconds) => new(seconds);
}

/// <summary>A running routine; stop it with <see cref="Stop"/>. Another routine may yield it to wait until it ends.</summary>
public sealed class Routine : IWaitCondition
{
    internal Routine(Behavior owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behavior Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    internal IWaitCondition? WaitingFor;
    public bool IsFinished { get; internal set; }
    bool IWaitCondition.IsDone => IsFinished;
    public void Stop() => IsFinished = true;
}

/// <summary>
/// Resumable routines and delayed calls, driven once per frame after the per-frame steps.
/// A routine or call whose owner was destroyed, or whose scene was replaced, is dropped. A
/// routine of an inactive object waits (its clock keeps running) until the object is active.
/// A routine resumes at the earliest in the frame after it yielded, whatever it waits for.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _adding = new();
    private readonly List<DelayedCall> _calls = new();
    private bool _running;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int ActiveCount => _routines.Count + _adding.Count;
    public int PendingCalls => _calls.Count;

    internal Routine Start(Behavior owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A routine runs up to its first yield at once, as the caller expects.
        if (Advance(r)) (_running ? _adding : _routines).Add(r);
        return r;
    }

    internal void StopAll(Behavior owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsFinished = true;
        foreach (var r in _adding) if (r.Owner == owner) r.IsFinished = true;
    }

    internal void CallLater(Behavior owner, string operation, float seconds)
    {
        var m = FindOperation(owner.GetType(), operation);
        if (m is null)
        {
            _runtime.Log.Write($"Delayed call: {owner.GetType().Name} has no parameterless operation named '{operation}'");
            return;
        }
        _calls.Add(new DelayedCall(owner, m, _runtime.Clock.SceneTime + seconds));
    }

    /// <summary>Delayed calls still pending for <paramref name="owner"/>, by operation name (null: any).</summary>
    public int PendingCallsOf(Behavior owner, string? operation = null)
    {
        int n = 0;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner && !_calls[i].Done && (operation is null || _calls[i].Method.Name == operation)) n++;
        return n;
    }

    // The operation may be private to a base class, so search up the hierarchy.
    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }

    // Game seconds are summed from float frame times; a wait that is due within this margin
    // counts as due, so that 50 frames of 0.02 s end a wait of 1 s.
    private const double DueMargin = 1e-5;

    /// <summary>Resumes every routine whose wait is over and makes every delayed call that is due.</summary>
    internal void Tick(Scene scene)
    {
        double now = _runtime.Clock.SceneTime + DueMargin;
        long frame = _runtime.Clock.FrameCount;
        _running = true;
        bool replaced = false;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.Owner.IsDestroyed || r.Owner.Scene != scene) { r.IsFinished = true; continue; }
            if (!r.Owner.Owner.ActiveInHierarchy) continue;
            if (frame < r.ResumeFrame) continue;
            if (r.WaitingFor is { IsDone: false }) continue;
            if (r.WaitingFor is null && now < r.ResumeAt) continue;
            Advance(r);
            if (_runtime.Scenes.Current != scene) { replaced = true; break; }
        }
        _running = false;
        _routines.RemoveAll(static r => r.IsFinished);
        if (_adding.Count > 0) { _routines.AddRange(_adding); _adding.Clear(); }
        // After a scene change the pending calls belong to the new scene; they get their turn next frame.
        if (replaced) return;

        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Done) continue;
            if (c.Owner.IsDestroyed || c.Owner.Scene != scene) { _calls[i] = c with { Done = true }; continue; }
            if (now < c.At) continue;
            _calls[i] = c with { Done = true };
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { _runtime.Log.Exception(e.InnerException ?? e, $"{c.Owner.GetType().Name}.{c.Method.Name}"); }
            if (_runtime.Scenes.Current != scene) return;
        }
        _calls.RemoveAll(static c => c.Done);
    }

    internal void Clear()
    {
        _routines.Clear();
        _adding.Clear();
        _calls.Clear();
    }

    private bool Advance(Routine r)
    {
        try
        {
            r.WaitingFor = null;
            r.ResumeFrame = _runtime.Clock.FrameCount + 1;
            if (!r.Body.MoveNext()) { r.IsFinished = true; return false; }
            switch (r.Body.Current)
            {
                case Wait w: r.ResumeAt = _runtime.Clock.SceneTime + w.Seconds; break;
                case IWaitCondition c: r.WaitingFor = c; break;
                case IEnumerator nested: r.WaitingFor = Start(r.Owner, nested); break; // runs to its end first
                default: r.ResumeAt = _runtime.Clock.SceneTime; break; // null (or anything else): the next frame
            }
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
            r.IsFinished = true;
            return false;
        }
    }

    private readonly record struct DelayedCall(Behavior Owner, MethodInfo Method, double At, bool Done = false);
}
