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

/// <summary>A running routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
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
    public void Stop() => IsFinished = true;
}

/// <summary>
/// Resumable routines and delayed calls, driven once per frame after the per-frame steps.
/// A routine or call whose owner was destroyed, or whose scene was replaced, is dropped.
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
        var m = owner.GetType().GetMethod(operation,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (m is null)
        {
            _runtime.Log.Write($"Delayed call: {owner.GetType().Name} has no operation named '{operation}'");
            return;
        }
        _calls.Add(new DelayedCall(owner, m, _runtime.Clock.SceneTime + seconds));
    }

    /// <summary>Resumes every routine whose wait is over and makes every delayed call that is due.</summary>
    internal void Tick(Scene scene)
    {
        double now = _runtime.Clock.SceneTime;
        _running = true;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.Owner.IsDestroyed || r.Owner.Scene != scene) { r.IsFinished = true; continue; }
            if (!r.Owner.Owner.ActiveInHierarchy) continue;
            if (r.WaitingFor is { IsDone: false }) continue;
            if (r.WaitingFor is null && (now < r.ResumeAt || _runtime.Clock.FrameCount < r.ResumeFrame)) continue;
            Advance(r);
            if (_runtime.Scenes.Current != scene) break;
        }
        _running = false;
        _routines.RemoveAll(static r => r.IsFinished);
        if (_adding.Count > 0) { _routines.AddRange(_adding); _adding.Clear(); }

        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner.IsDestroyed || c.Owner.Scene != scene) { _calls[i] = c with { Done = true }; continue; }
            if (now < c.At || c.Done) continue;
            _calls[i] = c with { Done = true };
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { _runtime.Log.Exception(e.InnerException ?? e, $"{c.Owner.GetType().Name}.{c.Method.Name}"); }
            if (_runtime.Scenes.Current != scene) break;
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
                default: r.ResumeAt = _runtime.Clock.SceneTime; break; // null: the next frame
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
