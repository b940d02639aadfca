using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>The convex hull of a set of points in the object's own space (at least four, not all in one plane).</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector3>(); Rebind(); }
    }

    internal override void BuildShapes(in Matrix4x4 toFrame, Vector3 shift, List<RigidBodyShape> into)
    {
        if (_points.Length < 4) throw new InvalidOperationException("a convex collider needs at least four points");
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (Vector3.Transform(_points[i], toFrame) - shift).ToJ();
        into.Add(new PointCloudShape(pts));
    }
}
