using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A box, centred at <see cref="Center"/> in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Rebind(); } }
    }

    /// <summary>Edge lengths in the object's own space; each is taken as at least 1 mm.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Rebind(); } }
    }

    internal override void BuildShapes(in Matrix4x4 toFrame, Vector3 shift, List<RigidBodyShape> into)
    {
        var size = Vector3.Max(Vector3.Abs(_size), new Vector3(1e-3f));
        var box = new BoxShape(size.X, size.Y, size.Z);
        into.Add(Place(box, toFrame, Vector3.Transform(_center, toFrame) - shift));
    }
}
