using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.Tests.Cars;

/// <summary>Geometry facts about triangle meshes the car tests share.</summary>
internal static class MeshChecks
{
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
            yield return (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
    }

    /// <summary>Signed volume: positive when the closed surface's triangles face outwards.</summary>
    public static float Volume(Mesh m)
    {
        double v = 0;
        foreach (var (a, b, c) in Triangles(m)) v += Vector3.Dot(a, Vector3.Cross(b, c));
        return (float)(v / 6);
    }

    public static float Area(Mesh m)
    {
        float s = 0;
        foreach (var (a, b, c) in Triangles(m)) s += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        return s;
    }

    /// <summary>Length of the summed area vectors relative to the total area: 0 for a closed surface.</summary>
    public static float Openness(Mesh m)
    {
        var sum = Vector3.Zero;
        foreach (var (a, b, c) in Triangles(m)) sum += Vector3.Cross(b - a, c - a) * 0.5f;
        return sum.Length() / MathF.Max(Area(m), 1e-9f);
    }

    /// <summary>Every fault of a mesh as text: bad indices, degenerate triangles, normals that are not unit or disagree with the winding.</summary>
    public static List<string> Faults(Mesh m, int[] subMeshStarts)
    {
        var faults = new List<string>();
        if (m.Indices.Length % 3 != 0) faults.Add("index count is not a multiple of 3");
        for (int i = 0; i < m.Indices.Length; i++)
            if ((uint)m.Indices[i] >= (uint)m.Positions.Length) faults.Add($"index {i} out of range");
        if (faults.Count > 0) return faults;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.Length() * 0.5f < 1e-7f) { faults.Add($"triangle {i / 3} is degenerate"); continue; }
            for (int k = 0; k < 3; k++)
            {
                var n = m.Normals[m.Indices[i + k]];
                if (MathF.Abs(n.Length() - 1) > 1e-3f) faults.Add($"triangle {i / 3} normal {k} has length {n.Length()}");
                else if (Vector3.Dot(n, Vector3.Normalize(face)) < 0.99f) faults.Add($"triangle {i / 3} normal {k} disagrees with its winding");
            }
        }
        for (int k = 0; k < subMeshStarts.Length; k++)
        {
            int end = k + 1 < subMeshStarts.Length ? subMeshStarts[k + 1] : m.Indices.Length;
            if (subMeshStarts[k] % 3 != 0) faults.Add($"sub-mesh {k} starts inside a triangle");
            if (end <= subMeshStarts[k]) faults.Add($"sub-mesh {k} is empty");
        }
        return faults;
    }

    /// <summary>Surface area of each sub-mesh, leaving out faces turned to the ground.</summary>
    public static float[] SubMeshAreas(Mesh m, int[] starts)
    {
        var areas = new float[Math.Max(1, starts.Length)];
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int k = 0;
            for (int s = 0; s < starts.Length; s++) if (starts[s] <= i) k = s;
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.Y < -0.5f * face.Length()) continue;
            areas[k] += face.Length() * 0.5f;
        }
        return areas;
    }

    /// <summary>
    /// The side silhouette: the highest point of the mesh at <paramref name="stations"/> evenly
    /// spaced stations between its rear and front, found by cutting every triangle with each plane.
    /// </summary>
    public static float[] TopProfile(Mesh m, int stations)
    {
        var b = m.Bounds;
        var top = new float[stations];
        foreach (var (a, p, c) in Triangles(m))
        {
            for (int s = 0; s < stations; s++)
            {
                float z = b.Min.Z + (b.Max.Z - b.Min.Z) * (s + 0.5f) / stations;
                Cut(a, p, z, ref top[s]);
                Cut(p, c, z, ref top[s]);
                Cut(c, a, z, ref top[s]);
            }
        }
        return top;
    }

    private static void Cut(Vector3 p, Vector3 q, float z, ref float top)
    {
        if ((p.Z - z) * (q.Z - z) > 0) return;
        float t = MathF.Abs(q.Z - p.Z) < 1e-9f ? 0 : (z - p.Z) / (q.Z - p.Z);
        top = MathF.Max(top, p.Y + (q.Y - p.Y) * t);
    }

    public static Scene NewScene()
    {
        var rt = new Runtime();
        Scene? scene = null;
        rt.Scenes.Register("cars", s => scene = s);
        rt.Scenes.Load("cars");
        return scene!;
    }
}
