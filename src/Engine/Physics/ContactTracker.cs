using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>A contact pair that began touching in the last step, as found by <see cref="ContactTracker"/>.</summary>
internal readonly record struct ContactBegin(RigidBody Body, Collider Own, Collider Other, Vector3 Point, Vector3 RelativeVelocity);

/// <summary>
/// Finds new contacts after each step. A pair is a dynamic body and the thing it touches (another
/// body, or a static collider); it begins when any of their shapes touch and ends when none do,
/// so a car sliding along a kerb made of several shapes reports it once.
/// </summary>
internal sealed class ContactTracker
{
    private HashSet<(object, object)> _touching = new();
    private HashSet<(object, object)> _before = new();

    public void Collect(List<RigidBody> bodies, Dictionary<ulong, Collider> owners, List<ContactBegin> into)
    {
        _touching.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.Native is not { } native) continue;
            foreach (var arbiter in native.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!Touching(ref data, out var contact)) continue;
                bool first = arbiter.Body1 == native;
                ulong ownShape = first ? data.Key.Key1 : data.Key.Key2;
                ulong otherShape = first ? data.Key.Key2 : data.Key.Key1;
                if (!owners.TryGetValue(ownShape, out var own) || !owners.TryGetValue(otherShape, out var other)) continue;
                object otherSide = (object?)other.Body ?? other;
                var key = otherSide is RigidBody { IsKinematic: false } ob && ob.Id < body.Id ? ((object)ob, (object)body) : (body, otherSide);
                if (!_touching.Add(key) || _before.Contains(key)) continue;
                var point = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
                var otherBody = first ? arbiter.Body2 : arbiter.Body1;
                var velocity = ImpactVelocity(body, native, point) - ImpactVelocity(otherBody.Tag as RigidBody, otherBody, point);
                into.Add(new ContactBegin(body, own, other, point, velocity));
            }
        }
        (_touching, _before) = (_before, _touching);
    }

    public void Clear()
    {
        _touching.Clear();
        _before.Clear();
    }

    /// <summary>
    /// Shapes touch when the pair has a current contact point, or when a predicted contact (from
    /// continuous collision) pushed them apart in the last solve.
    /// </summary>
    private static bool Touching(ref ContactData data, out ContactData.Contact contact)
    {
        uint valid = data.UsageMask & 0xFu;
        for (int k = 0; k < 4; k++)
        {
            if ((valid & (1u << k)) == 0) continue;
            contact = Get(ref data, k);
            return true;
        }
        uint used = (data.UsageMask >> 4) & 0xFu;
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            contact = Get(ref data, k);
            if (contact.Impulse > 1e-6f) return true;
        }
        contact = default;
        return false;
    }

    private static ContactData.Contact Get(ref ContactData data, int k) => k switch
    {
        0 => data.Contact0,
        1 => data.Contact1,
        2 => data.Contact2,
        _ => data.Contact3,
    };

    /// <summary>A body's velocity at a point as the step began, before the contact acted (zero for static colliders).</summary>
    private static Vector3 ImpactVelocity(RigidBody? body, JBody native, Vector3 point) =>
        body is null ? Vector3.Zero : body.StepStartVelocity + Vector3.Cross(body.StepStartAngularVelocity, point - native.Position.ToNumerics());
}
