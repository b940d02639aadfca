using System.Numerics;
using System.Runtime.CompilerServices;
using Kerbside.Engine;
using Raylib_cs;
using EngineMaterial = Kerbside.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop;

/// <summary>One merged GPU mesh: its material (null in the shadow pass), its GL-world bounds and triangles.</summary>
public readonly record struct StaticBatch(RlMesh Mesh, EngineMaterial? Material, Vector3 Min, Vector3 Max, int Triangles);

/// <summary>
/// The static surfaces of a scene (<see cref="MeshRenderer.Static"/>) merged into few GPU meshes
/// with their vertices already in GL world space: per square of the ground grid
/// (<see cref="CellSize"/> metres), one mesh per material for the lit pass and one mesh of all
/// shadow casters for the shadow pass. Each merged mesh is culled by its own bounds. The batches
/// are rebuilt whenever the live static renderers, their meshes, materials or placements differ
/// from those they were built from; a static renderer that moves a second time is no longer
/// merged (<see cref="Accepts"/>), so a mislabelled moving object costs two rebuilds, not one a frame.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>Side of a square of the ground grid whose surfaces are merged together, metres.</summary>
    public const float CellSize = 32f;

    private readonly List<StaticBatch> _lit = new();
    private readonly List<StaticBatch> _shadow = new();
    private readonly List<Member> _members = new();
    private readonly Dictionary<MeshRenderer, int> _moves = new(ReferenceEqualityComparer.Instance);

    /// <summary>Merged meshes of the lit pass, those of one material next to each other.</summary>
    public IReadOnlyList<StaticBatch> Lit => _lit;
    /// <summary>Merged meshes of the shadow casters.</summary>
    public IReadOnlyList<StaticBatch> Shadow => _shadow;
    /// <summary>Static renderers merged now.</summary>
    public int MemberCount => _members.Count;
    /// <summary>Times the batches were built (a scene's first frame, or after its static set changed).</summary>
    public int Builds { get; private set; }

    /// <summary>Whether a renderer may be merged: static, every material opaque, not seen moving twice.</summary>
    public bool Accepts(MeshRenderer r)
    {
        if (!r.Static) return false;
        var mats = r.SharedMaterials;
        for (int i = 0; i < mats.Count; i++)
            if (mats[i].Transparent) return false;
        return !_moves.TryGetValue(r, out int moves) || moves < 2;
    }

    /// <summary>Forgets which renderers were seen moving (a new scene).</summary>
    public void ForgetMoves() => _moves.Clear();

    /// <summary>Makes the batches match <paramref name="statics"/> (live renderers that <see cref="Accepts"/> took, in scene order); answers whether they were rebuilt.</summary>
    public bool Update(List<MeshRenderer> statics)
    {
        if (Matches(statics)) return false;
        Rebuild(statics);
        return true;
    }

    private bool Matches(List<MeshRenderer> statics)
    {
        bool same = statics.Count == _members.Count;
        for (int i = 0; i < statics.Count && i < _members.Count; i++)
        {
            var m = _members[i];
            var r = statics[i];
            if (!ReferenceEquals(m.Renderer, r)) { same = false; continue; }
            if (m.PlacementVersion != r.Placement.Version)
            {
                _moves[r] = _moves.GetValueOrDefault(r) + 1;
                same = false;
                continue;
            }
            if (!ReferenceEquals(m.Mesh, r.Mesh) || m.MeshVersion != r.Mesh!.Version || m.CastsShadow != r.CastsShadow ||
                !ReferenceEquals(m.Starts, r.SubMeshStarts) || !SameMaterials(m.Materials, r.SharedMaterials))
                same = false;
        }
        return same;
    }

    private static bool SameMaterials(EngineMaterial[] a, IReadOnlyList<EngineMaterial> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Rebuild(List<MeshRenderer> statics)
    {
        Free();
        Builds++;
        var lit = new Dictionary<(int, int, EngineMaterial), Builder>();
        var shadow = new Dictionary<(int, int), Builder>();
        foreach (var r in statics)
        {
            var mesh = r.Mesh!;
            var mats = r.SharedMaterials;
            _members.Add(new Member(r, r.Placement.Version, mesh, mesh.Version, r.SubMeshStarts, r.CastsShadow, mats.ToArray()));
            var world = r.Placement.WorldMatrix;
            var toGl = world * GlSpace.MirrorZ;
            if (!Matrix4x4.Invert(toGl, out var inverse)) continue; // a flattened object shows nothing
            var normals = Matrix4x4.Transpose(inverse);
            var centre = r.WorldBounds.Center;
            int cx = (int)MathF.Floor(centre.X / CellSize), cz = (int)MathF.Floor(centre.Z / CellSize);
            var starts = r.SubMeshStarts;
            int subCount = Math.Max(1, starts.Length);
            for (int s = 0; s < subCount; s++)
            {
                int from = starts.Length == 0 ? 0 : Math.Clamp(starts[s], 0, mesh.Indices.Length);
                int to = starts.Length == 0 || s + 1 >= starts.Length ? mesh.Indices.Length : Math.Clamp(starts[s + 1], from, mesh.Indices.Length);
                from -= from % 3;
                to -= (to - from) % 3;
                if (to <= from) continue;
                var mat = mats[Math.Min(s, mats.Count - 1)];
                if (!lit.TryGetValue((cx, cz, mat), out var lb)) lit[(cx, cz, mat)] = lb = new Builder(mat, withSurface: true);
                lb.Add(mesh, from, to, toGl, normals);
                if (!r.CastsShadow) continue;
                if (!shadow.TryGetValue((cx, cz), out var sb)) shadow[(cx, cz)] = sb = new Builder(null, withSurface: false);
                sb.Add(mesh, from, to, toGl, normals);
            }
        }
        // Batches of one material side by side, so the lit pass sets each material once.
        foreach (var b in lit.Values.OrderBy(b => b.Material!.Name, StringComparer.Ordinal).ThenBy(b => RuntimeHelpers.GetHashCode(b.Material)))
            b.Finish(_lit);
        foreach (var b in shadow.Values) b.Finish(_shadow);
    }

    private void Free()
    {
        foreach (var b in _lit) Raylib.UnloadMesh(b.Mesh);
        foreach (var b in _shadow) Raylib.UnloadMesh(b.Mesh);
        _lit.Clear();
        _shadow.Clear();
        _members.Clear();
    }

    public void Dispose() => Free();

    private readonly record struct Member(MeshRenderer Renderer, int PlacementVersion, Engine.Mesh Mesh, int MeshVersion,
        int[] Starts, bool CastsShadow, EngineMaterial[] Materials);

    /// <summary>Gathers triangles of one batch, cutting a new GPU mesh before 16-bit indices run out.</summary>
    private sealed class Builder(EngineMaterial? material, bool withSurface)
    {
        public readonly EngineMaterial? Material = material;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<ushort> _indices = new();
        private readonly List<StaticBatch> _done = new();
        private bool _anyColors;

        public void Add(Engine.Mesh mesh, int from, int to, in Matrix4x4 toGl, in Matrix4x4 normals)
        {
            foreach (var chunk in MeshSplitter.Split(mesh.Indices, from, to, MeshCache.MaxPartVertices))
            {
                if (_positions.Count + chunk.Vertices.Length > MeshCache.MaxPartVertices) Flush();
                int first = _positions.Count;
                foreach (int v in chunk.Vertices)
                {
                    _positions.Add(Vector3.Transform(mesh.Positions[v], toGl));
                    if (!withSurface) continue;
                    var n = Vector3.TransformNormal(mesh.Normals[v], normals);
                    _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                    _uvs.Add(mesh.Uvs[v]);
                    _colors.Add(mesh.Colors is { } c ? SceneRenderer.ToColor(c[v]) : Color.White);
                    _anyColors |= mesh.Colors is not null;
                }
                foreach (int i in chunk.Indices) _indices.Add((ushort)(first + i));
            }
        }

        public void Finish(List<StaticBatch> into)
        {
            Flush();
            into.AddRange(_done);
        }

        private unsafe void Flush()
        {
            if (_indices.Count == 0) return;
            int vc = _positions.Count;
            var m = new RlMesh
            {
                VertexCount = vc,
                TriangleCount = _indices.Count / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
                Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort))),
            };
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < vc; i++)
            {
                var p = _positions[i];
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            if (withSurface)
            {
                m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
                m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
                for (int i = 0; i < vc; i++)
                {
                    var n = _normals[i];
                    var t = _uvs[i];
                    m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
                    m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
                }
                if (_anyColors)
                {
                    m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
                    for (int i = 0; i < vc; i++)
                    {
                        var c = _colors[i];
                        m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
                    }
                }
            }
            for (int i = 0; i < _indices.Count; i++) m.Indices[i] = _indices[i];
            Raylib.UploadMesh(ref m, false);
            _done.Add(new StaticBatch(m, Material, min, max, _indices.Count / 3));
            _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
            _anyColors = false;
        }
    }
}
