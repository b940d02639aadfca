using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A new contact between a body's collider and another collider, as the behaviours on one side
/// hear it: <see cref="Other"/> is the object carrying the other collider and
/// <see cref="OtherTag"/> its tag; <see cref="RelativeVelocity"/> is this side's velocity minus
/// the other's at <see cref="Point"/>.
/// </summary>
public readonly record struct Collision(SceneObject Other, string OtherTag, Vector3 Point, Vector3 RelativeVelocity);

/// <summary>An object entered one of this object's trigger volumes, or this object entered another's; <see cref="Other"/> carries the other collider.</summary>
public readonly record struct TriggerContact(SceneObject Other)
{
    public string Name => Other.Name;
}
