using System.Runtime.CompilerServices;
using Kerbside.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// GPU copies of the engine's meshes, keyed by the mesh and its renderer's sub-mesh split, and
/// re-uploaded when the mesh's <see cref="Engine.Mesh.Version"/> changes. Raylib indexes with
/// 16 bits, so a large sub-mesh is cut into parts of at most <see cref="MaxPartVertices"/> vertices.
/// </summary>
public sealed class MeshCache : IDisposable
{
    public const int MaxPartVertices = 65535;

    private readonly Dictionary<Key, GpuMesh> _entries = new();
    private readonly List<Key> _drop = new();

    /// <summary>Engine meshes with a live GPU copy (of any split).</summary>
    public int Count => _entries.Count;

    /// <summary>Raylib meshes alive on the GPU (parts of all cached meshes).</summary>
    public int PartCount { get; private set; }

    public GpuMesh Get(Engine.Mesh mesh, int[] subMeshStarts)
    {
        var key = new Key(mesh, subMeshStarts);
        if (_entries.TryGetValue(key, out var g))
        {
            if (g.Version == mesh.Version) return g;
            Free(g);
            _entries.Remove(key);
        }
        g = Upload(mesh, subMeshStarts);
        _entries[key] = g;
        return g;
    }

    /// <summary>Frees every cached mesh that is not in <paramref name="keep"/>.</summary>
    public void KeepOnly(HashSet<Engine.Mesh> keep)
    {
        _drop.Clear();
        foreach (var (k, _) in _entries)
            if (!keep.Contains(k.Mesh)) _drop.Add(k);
        foreach (var k in _drop)
        {
            Free(_entries[k]);
            _entries.Remove(k);
        }
        _drop.Clear();
    }

    private void Free(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p.Mesh);
        PartCount -= g.Parts.Length;
    }

    private GpuMesh Upload(Engine.Mesh mesh, int[] starts)
    {
        var parts = new List<GpuMeshPart>();
        int subCount = Math.Max(1, starts.Length);
        for (int s = 0; s < subCount; s++)
        {
            int from = starts.Length == 0 ? 0 : Math.Clamp(starts[s], 0, mesh.Indices.Length);
            int to = starts.Length == 0 || s + 1 >= starts.Length ? mesh.Indices.Length : Math.Clamp(starts[s + 1], from, mesh.Indices.Length);
            from -= from % 3;
            to -= (to - from) % 3;
            foreach (var chunk in MeshSplitter.Split(mesh.Indices, from, to, MaxPartVertices))
                parts.Add(new GpuMeshPart(UploadPart(mesh, chunk), s));
        }
        PartCount += parts.Count;
        return new GpuMesh(parts.ToArray(), mesh.Version, Math.Max(1, starts.Length));
    }

    private static unsafe RlMesh UploadPart(Engine.Mesh mesh, MeshChunk chunk)
    {
        int vc = chunk.Vertices.Length;
        var m = new RlMesh
        {
            VertexCount = vc,
            TriangleCount = chunk.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(chunk.Indices.Length * sizeof(ushort))),
        };
        if (mesh.Colors is not null) m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int i = 0; i < vc; i++)
        {
            int src = chunk.Vertices[i];
            var p = mesh.Positions[src];
            var n = mesh.Normals[src];
            var t = mesh.Uvs[src];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            if (mesh.Colors is { } cols)
            {
                var c = cols[src];
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int i = 0; i < chunk.Indices.Length; i++) m.Indices[i] = (ushort)chunk.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var g in _entries.Values) Free(g);
        _entries.Clear();
    }

    private readonly struct Key(Engine.Mesh mesh, int[] starts) : IEquatable<Key>
    {
        public readonly Engine.Mesh Mesh = mesh;
        public readonly int[] Starts = starts;
        public bool Equals(Key o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Starts, o.Starts);
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), RuntimeHelpers.GetHashCode(Starts));
    }
}

/// <summary>An engine mesh on the GPU: its parts, each drawn with the material of its sub-mesh.</summary>
public sealed record GpuMesh(GpuMeshPart[] Parts, int Version, int SubMeshCount);

public readonly record struct GpuMeshPart(RlMesh Mesh, int SubMesh);

/// <summary>A run of triangles re-indexed onto its own vertices: <see cref="Vertices"/> maps each new vertex to the original.</summary>
public sealed record MeshChunk(int[] Vertices, int[] Indices);

/// <summary>Cuts an index range into chunks that each use at most a given number of distinct vertices.</summary>
public static class MeshSplitter
{
    public static List<MeshChunk> Split(int[] indices, int from, int to, int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "a chunk needs room for one triangle");
        var chunks = new List<MeshChunk>();
        var remap = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        for (int t = from; t + 2 < to; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(indices[t + k])) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                chunks.Add(new MeshChunk(verts.ToArray(), idx.ToArray()));
                remap.Clear(); verts.Clear(); idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (!remap.TryGetValue(v, out int nv))
                {
                    nv = verts.Count;
                    remap[v] = nv;
                    verts.Add(v);
                }
                idx.Add(nv);
            }
        }
        if (idx.Count > 0) chunks.Add(new MeshChunk(verts.ToArray(), idx.ToArray()));
        return chunks;
    }
}
