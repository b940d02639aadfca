using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.Cars.Models;

/// <summary>
/// Collects flat-shaded triangles sorted into material slots and turns them into one
/// <see cref="Mesh"/> whose sub-meshes follow the slot order. Every triangle gets its own three
/// vertices and its face normal, which gives the faceted low-poly look. Triangles are wound
/// clockwise seen from their front, so the outward normal is (b − a) × (c − a). Triangles of
/// (nearly) zero area are dropped, so shapes may collapse rings or edges freely.
/// </summary>
public sealed class MeshKit
{
    /// <summary>Twice the smallest area kept, squared (the squared length of the cross product): about 0.2 mm².</summary>
    private const float MinCrossSquared = 1e-13f;

    private readonly List<Vector3>[] _slots;

    public MeshKit(int slotCount)
    {
        if (slotCount < 1) throw new ArgumentOutOfRangeException(nameof(slotCount));
        _slots = new List<Vector3>[slotCount];
        for (int i = 0; i < slotCount; i++) _slots[i] = new List<Vector3>(256);
    }

    /// <summary>When set, every triangle is also added mirrored across the plane x = 0 (a car's left half from its right).</summary>
    public bool MirrorX { get; set; }

    /// <summary>Applied to every point as it is added (placing a part); identity by default.</summary>
    public Matrix4x4 Pose { get; set; } = Matrix4x4.Identity;

    public int SlotCount => _slots.Length;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++) n += _slots[i].Count / 3;
            return n;
        }
    }

    public int TrianglesIn(int slot) => _slots[slot].Count / 3;

    // ---- faces ---------------------------------------------------------------------------------

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public void Triangle(int slot, Vector3 a, Vector3 b, Vector3 c)
    {
        if (!Pose.IsIdentity)
        {
            a = Vector3.Transform(a, Pose);
            b = Vector3.Transform(b, Pose);
            c = Vector3.Transform(c, Pose);
        }
        Add(slot, a, b, c);
        if (MirrorX) Add(slot, Flip(a), Flip(c), Flip(b));
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front, split along a–c.</summary>
    public void Quad(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(slot, a, b, c);
        Triangle(slot, a, c, d);
    }

    /// <summary>A quad a-b-c-d in either winding, turned to face <paramref name="outward"/>.</summary>
    public void QuadFacing(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, outward) >= 0) Quad(slot, a, b, c, d);
        else Quad(slot, a, d, c, b);
    }

    /// <summary>
    /// A flat simple polygon (convex or not) given clockwise seen from its front; triangulated
    /// by ear clipping in its own plane.
    /// </summary>
    public void Polygon(int slot, ReadOnlySpan<Vector3> ring)
    {
        int n = ring.Length;
        if (n < 3) return;
        // Newell's sum of p[i] × p[i+1] is the polygon's area vector, pointing to its front with our winding.
        var nrm = Vector3.Zero;
        for (int i = 0; i < n; i++) nrm += Vector3.Cross(ring[i], ring[(i + 1) % n]);
        if (nrm.LengthSquared() < 1e-14f) return;
        var front = Vector3.Normalize(nrm);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(front.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, front));
        var v = Vector3.Cross(front, u);
        // With u × v = front the ring has positive area in (u, v): convex corners turn positively.
        Span<Vector2> flat = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        Span<int> live = n <= 64 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++)
        {
            flat[i] = new Vector2(Vector3.Dot(ring[i], u), Vector3.Dot(ring[i], v));
            live[i] = i;
        }
        int m = n;
        int at = 0;
        int misses = 0;
        while (m > 3)
        {
            int prev = live[(at + m - 1) % m], cur = live[at], next = live[(at + 1) % m];
            bool stuck = misses > m;
            if (stuck || IsEar(flat, live[..m], prev, cur, next))
            {
                Triangle(slot, ring[prev], ring[cur], ring[next]);
                for (int j = at; j < m - 1; j++) live[j] = live[j + 1];
                m--;
                if (at >= m) at = 0;
                misses = 0;
            }
            else
            {
                at = (at + 1) % m;
                misses++;
            }
        }
        Triangle(slot, ring[live[0]], ring[live[1]], ring[live[2]]);
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> live, int i0, int i1, int i2)
    {
        var a = p[i0];
        var b = p[i1];
        var c = p[i2];
        if (Cross2(b - a, c - b) <= 1e-9f) return false; // reflex or straight corner
        for (int j = 0; j < live.Length; j++)
        {
            int q = live[j];
            if (q == i0 || q == i1 || q == i2) continue;
            var x = p[q];
            if (x == a || x == b || x == c) continue;
            if (Cross2(b - a, x - a) >= 0 && Cross2(c - b, x - b) >= 0 && Cross2(a - c, x - c) >= 0) return false;
        }
        return true;
    }

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A patch of quads over a grid of points: rows[i][j] to rows[i+1][j+1]. The patch faces the
    /// side from which row index grows to the right and column index grows downwards (the quad
    /// rows[i][j], rows[i][j+1], rows[i+1][j+1], rows[i+1][j] runs clockwise); set
    /// <paramref name="flip"/> for the other side. <paramref name="slotOf"/> picks each quad's slot
    /// from (row, column); <paramref name="wrap"/> joins the last column to the first.
    /// </summary>
    public void Grid(Vector3[][] rows, Func<int, int, int> slotOf, bool flip = false, bool wrap = false) =>
        GridCore(rows, slotOf, flip, wrap, -1);

    private void GridCore(Vector3[][] rows, Func<int, int, int> slotOf, bool flip, bool wrap, int slotOverride)
    {
        for (int i = 0; i + 1 < rows.Length; i++)
        {
            var r0 = rows[i];
            var r1 = rows[i + 1];
            int cols = wrap ? r0.Length : r0.Length - 1;
            for (int j = 0; j < cols; j++)
            {
                int jn = (j + 1) % r0.Length;
                int s = slotOverride >= 0 ? slotOverride : slotOf(i, j);
                if (s < 0) continue;
                if (flip) Quad(s, r0[j], r1[j], r1[jn], r0[jn]);
                else Quad(s, r0[j], r0[jn], r1[jn], r1[j]);
            }
        }
    }

    // ---- solids --------------------------------------------------------------------------------

    /// <summary>
    /// A box with chamfered edges: <paramref name="half"/> is half its size, <paramref name="bevel"/>
    /// the chamfer (0 for sharp edges), turned by <paramref name="rotation"/> about its centre.
    /// </summary>
    public void Box(int slot, Vector3 center, Vector3 half, float bevel = 0f, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        bevel = Math.Clamp(bevel, 0f, 0.49f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        Span<Vector3> ring = stackalloc Vector3[8];
        int sides = bevel > 0 ? 8 : 4;
        var rows = new Vector3[bevel > 0 ? 4 : 2][];
        float[] zs = bevel > 0 ? [-half.Z, -half.Z + bevel, half.Z - bevel, half.Z] : [-half.Z, half.Z];
        for (int r = 0; r < rows.Length; r++)
        {
            bool cap = bevel > 0 && (r == 0 || r == rows.Length - 1);
            float hx = cap ? half.X - bevel : half.X;
            float hy = cap ? half.Y - bevel : half.Y;
            float b = cap ? bevel * 0.5f : bevel;
            var row = new Vector3[sides];
            if (sides == 4)
            {
                row[0] = new(-hx, hy, zs[r]); row[1] = new(hx, hy, zs[r]); row[2] = new(hx, -hy, zs[r]); row[3] = new(-hx, -hy, zs[r]);
            }
            else
            {
                row[0] = new(-hx + b, hy, zs[r]); row[1] = new(hx - b, hy, zs[r]);
                row[2] = new(hx, hy - b, zs[r]); row[3] = new(hx, -hy + b, zs[r]);
                row[4] = new(hx - b, -hy, zs[r]); row[5] = new(-hx + b, -hy, zs[r]);
                row[6] = new(-hx, -hy + b, zs[r]); row[7] = new(-hx, hy - b, zs[r]);
            }
            for (int j = 0; j < sides; j++) row[j] = center + Vector3.Transform(row[j], rot);
            rows[r] = row;
        }
        // Rings run clockwise in (x right, y up); walking them towards +z the quads face outwards.
        GridCore(rows, static (_, _) => 0, true, true, slot);
        Polygon(slot, rows[0]);
        var last = rows[^1];
        for (int j = 0; j < sides; j++) ring[j] = last[sides - 1 - j];
        Polygon(slot, ring[..sides]);
    }

    /// <summary>
    /// A solid of revolution about the x axis through <paramref name="center"/>: the profile gives
    /// (x offset, radius) pairs walked from one end of the solid to the other, outward surfaces on
    /// the left of the walk when x points right and radius up; ends at radius 0 close the solid.
    /// <paramref name="slotOf"/> picks a slot from (profile segment, angular segment).
    /// </summary>
    public void Lathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Func<int, int, int> slotOf, float phase = 0f) =>
        LatheCore(center, profile, segments, slotOf, -1, phase);

    private void LatheCore(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Func<int, int, int>? slotOf, int slotOverride, float phase = 0f)
    {
        var rows = new Vector3[profile.Length][];
        for (int i = 0; i < profile.Length; i++)
        {
            var row = new Vector3[segments];
            for (int j = 0; j < segments; j++)
            {
                float a = phase + MathF.Tau * j / segments;
                row[j] = center + new Vector3(profile[i].X, MathF.Cos(a) * profile[i].Y, MathF.Sin(a) * profile[i].Y);
            }
            rows[i] = row;
        }
        GridCore(rows, slotOf ?? (static (_, _) => 0), false, true, slotOverride);
    }

    /// <summary>A closed cylinder about the x axis (a wheel, an axle, an exhaust turned by <see cref="Pose"/>).</summary>
    public void Cylinder(int slot, Vector3 center, float radius, float halfLength, int segments)
    {
        ReadOnlySpan<Vector2> p = [new(-halfLength, 0), new(-halfLength, radius), new(halfLength, radius), new(halfLength, 0)];
        LatheCore(center, p, segments, null, slot);
    }

    /// <summary>
    /// A side profile (z, y) extruded across x from <paramref name="x0"/> to <paramref name="x1"/>,
    /// the face at <paramref name="x1"/> shrunk towards the profile's centre by
    /// <paramref name="taper"/> (0 = a straight prism, 0.1 = 10 % smaller) to round off its edges.
    /// The profile is a simple polygon in either winding.
    /// </summary>
    public void Extrude(int slot, ReadOnlySpan<Vector2> profile, float x0, float x1, float taper = 0f)
    {
        int n = profile.Length;
        if (n < 3 || x0 == x1) return;
        float area = 0;
        var mid = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            area += Cross2(profile[i], profile[(i + 1) % n]);
            mid += profile[i];
        }
        mid /= n;
        // Both rings run counter-clockwise in (z, y), which is clockwise seen from −x.
        bool reverse = area < 0;
        var ring0 = new Vector3[n];
        var ring1 = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = profile[reverse ? n - 1 - i : i];
            var q = mid + (p - mid) * (1f - taper);
            ring0[i] = new Vector3(x0, p.Y, p.X);
            ring1[i] = new Vector3(x1, q.Y, q.X);
        }
        var lo = x0 < x1 ? ring0 : ring1;
        var hi = x0 < x1 ? ring1 : ring0;
        GridCore([lo, hi], static (_, _) => 0, true, true, slot);
        Polygon(slot, lo);
        Array.Reverse(hi);
        Polygon(slot, hi);
    }

    // ---- output --------------------------------------------------------------------------------

    /// <summary>The mesh, slot 0's triangles first; <paramref name="subMeshStarts"/> gets the index where each slot begins.</summary>
    public Mesh ToMesh(string name, out int[] subMeshStarts)
    {
        var g = ToArrays();
        subMeshStarts = g.SubMeshStarts;
        return new Mesh(name, g.Positions, g.Normals, g.Uvs, g.Indices);
    }

    /// <summary>The raw vertex arrays (shared by every mesh made from them later).</summary>
    public MeshArrays ToArrays()
    {
        int total = 0;
        for (int s = 0; s < _slots.Length; s++) total += _slots[s].Count;
        var pos = new Vector3[total];
        var nrm = new Vector3[total];
        var uv = new Vector2[total];
        var idx = new int[total];
        var starts = new int[_slots.Length];
        int k = 0;
        for (int s = 0; s < _slots.Length; s++)
        {
            starts[s] = k;
            var list = _slots[s];
            for (int i = 0; i < list.Count; i += 3)
            {
                var a = list[i];
                var b = list[i + 1];
                var c = list[i + 2];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                for (int t = 0; t < 3; t++)
                {
                    var p = list[i + t];
                    pos[k] = p;
                    nrm[k] = n;
                    // Planar mapping along the face's main axis: enough for tiling pictures, unused by plain paint.
                    uv[k] = MathF.Abs(n.Y) > 0.7f ? new Vector2(p.X, p.Z) : MathF.Abs(n.X) > 0.7f ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
                    idx[k] = k;
                    k++;
                }
            }
        }
        return new MeshArrays(pos, nrm, uv, idx, starts);
    }

    private void Add(int slot, Vector3 a, Vector3 b, Vector3 c)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < MinCrossSquared) return;
        var l = _slots[slot];
        l.Add(a);
        l.Add(b);
        l.Add(c);
    }

    private static Vector3 Flip(Vector3 p) => new(-p.X, p.Y, p.Z);
}

/// <summary>Vertex arrays of a finished mesh and where each material's triangles begin.</summary>
public sealed record MeshArrays(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices, int[] SubMeshStarts)
{
    public int TriangleCount => Indices.Length / 3;

    public Mesh ToMesh(string name) => new(name, Positions, Normals, Uvs, Indices);

    /// <summary>The same shape mirrored across x = 0, its triangles rewound so they still face outwards.</summary>
    public MeshArrays MirroredX()
    {
        int n = Positions.Length;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var uv = new Vector2[n];
        var idx = new int[Indices.Length];
        for (int i = 0; i < n; i++)
        {
            pos[i] = new Vector3(-Positions[i].X, Positions[i].Y, Positions[i].Z);
            nrm[i] = new Vector3(-Normals[i].X, Normals[i].Y, Normals[i].Z);
            uv[i] = Uvs[i];
        }
        for (int t = 0; t < Indices.Length; t += 3)
        {
            idx[t] = Indices[t];
            idx[t + 1] = Indices[t + 2];
            idx[t + 2] = Indices[t + 1];
        }
        return new MeshArrays(pos, nrm, uv, idx, (int[])SubMeshStarts.Clone());
    }
}
