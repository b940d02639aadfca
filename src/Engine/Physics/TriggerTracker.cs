using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kerbside.Engine.Physics;

/// <summary>Something that entered a trigger volume in the last step.</summary>
internal readonly record struct TriggerBegin(Collider Entering, Collider Trigger);

/// <summary>
/// Trigger volumes on top of Jitter, which has none: the broad phase hands every pair with a
/// trigger shape to <see cref="Filter"/>, which keeps it as a candidate and keeps it away from the
/// contact solver (so triggers never push). After the step each candidate gets an exact overlap
/// test. An entry is reported once per thing (a body, or a static collider when the trigger itself
/// moves) and trigger; it ends when no shape of the thing overlaps the trigger any more. Pairs whose
/// bodies sleep are kept as they are, since the broad phase does not look at them.
/// </summary>
internal sealed class TriggerTracker : IBroadPhaseFilter
{
    private readonly List<(RigidBodyShape Trigger, RigidBodyShape Other)> _candidates = new();
    private HashSet<(object, Collider)> _inside = new();
    private HashSet<(object, Collider)> _before = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        bool triggerA = a.RigidBody.Tag is Collider { BoundAsTrigger: true };
        bool triggerB = b.RigidBody.Tag is Collider { BoundAsTrigger: true };
        if (!triggerA && !triggerB) return true;
        if (!(triggerA && triggerB)) _candidates.Add(triggerA ? (a, b) : (b, a));
        return false;
    }

    public void BeginStep() => _candidates.Clear();

    public void Collect(Dictionary<ulong, Collider> owners, List<TriggerBegin> into)
    {
        _inside.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (triggerShape, otherShape) = _candidates[i];
            if (!owners.TryGetValue(triggerShape.ShapeId, out var trigger) || !owners.TryGetValue(otherShape.ShapeId, out var other)) continue;
            if (other.BoundAsTrigger || (other.Body is null && trigger.Body is null)) continue;
            object thing = (object?)other.Body ?? other;
            var key = (thing, trigger);
            if (_inside.Contains(key)) continue;
            var tb = triggerShape.RigidBody;
            var ob = otherShape.RigidBody;
            if (!NarrowPhase.Overlap(triggerShape, otherShape, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
            _inside.Add(key);
            if (!_before.Contains(key)) into.Add(new TriggerBegin(other, trigger));
        }
        foreach (var key in _before)
            if (!_inside.Contains(key) && Resting(key)) _inside.Add(key);
        (_inside, _before) = (_before, _inside);
        _candidates.Clear();
    }

    public void Clear()
    {
        _candidates.Clear();
        _inside.Clear();
        _before.Clear();
    }

    private static bool Resting((object Thing, Collider Trigger) key)
    {
        if (!key.Trigger.Registered || key.Trigger.Native is not { } trigger) return false;
        if (trigger.MotionType != MotionType.Static && trigger.IsActive) return false;
        return key.Thing switch
        {
            RigidBody { Native: { } n } => !n.IsActive,
            Collider { Registered: true, Native: { } n } => n.MotionType == MotionType.Static || !n.IsActive,
            _ => false,
        };
    }
}
