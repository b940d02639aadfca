using System.Numerics;

namespace Kerbside.Engine.Physics
{
}

namespace Kerbside.Engine
{
    /// <summary>A new contact between a body's collider and another collider.</summary>
    public readonly record struct Collision(SceneObject Other, string OtherTag, Vector3 Point, Vector3 RelativeVelocity);

    /// <summary>An object entered one of this object's trigger volumes, or this object entered another's.</summary>
    public readonly record struct TriggerContact(SceneObject Other)
    {
        public string Name => Other.Name;
    }
}
