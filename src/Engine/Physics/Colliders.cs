using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest body on the object or its
/// ancestors; with none it is static. Its tag is its object's tag. A trigger reports entries
/// but does not push.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public float Friction { get; set; } = 0.6f;
    public bool Enabled { get; set; } = true;
    public string Tag => Owner.Tag;
}

/// <summary>A box, centred at <see cref="Center"/> in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>The convex hull of a set of points in the object's own space.</summary>
public sealed class ConvexCollider : Collider
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
}

/// <summary>A static triangle mesh (roads, ramps, decks), in the object's own space.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
