using System.Numerics;

namespace Kerbside.Desktop;

/// <summary>The six planes of a view volume, for skipping objects wholly outside it.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>Planes of a raylib-layout (column-vector) view-projection matrix; points inside satisfy dot(plane, (p, 1)) ≥ 0.</summary>
    public Frustum(in Matrix4x4 viewProj)
    {
        // Rows of the column-vector matrix are the fields M1x..M4x of its raylib layout.
        var r0 = new Vector4(viewProj.M11, viewProj.M12, viewProj.M13, viewProj.M14);
        var r1 = new Vector4(viewProj.M21, viewProj.M22, viewProj.M23, viewProj.M24);
        var r2 = new Vector4(viewProj.M31, viewProj.M32, viewProj.M33, viewProj.M34);
        var r3 = new Vector4(viewProj.M41, viewProj.M42, viewProj.M43, viewProj.M44);
        _l = r3 + r0; _r = r3 - r0;
        _b = r3 + r1; _t = r3 - r1;
        _n = r3 + r2; _f = r3 - r2;
    }

    /// <summary>False only when the box lies wholly outside one plane (boxes near a corner may pass).</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_l, min, max) && Inside(_r, min, max) && Inside(_b, min, max) &&
        Inside(_t, min, max) && Inside(_n, min, max) && Inside(_f, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane normal.
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W >= 0f;
    }
}
