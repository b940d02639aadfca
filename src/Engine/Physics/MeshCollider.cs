using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A triangle mesh (roads, ramps, decks), in the object's own space. Triangles are solid from their
/// front only (clockwise seen from the front, as every mesh of the engine): rays and contacts from
/// behind pass through. Meant for static geometry; on a body it collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The triangles; set it again after changing the mesh's arrays.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Rebind(); }
    }

    internal override void BuildShapes(in Matrix4x4 toFrame, Vector3 shift, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return;
        var src = _mesh.Positions;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = (Vector3.Transform(src[i], toFrame) - shift).ToJ();
        var triangles = new TriangleMesh(verts, _mesh.Indices, ignoreDegenerated: true);
        foreach (var t in TriangleShape.CreateAllShapes(triangles)) into.Add(t);
    }
}
