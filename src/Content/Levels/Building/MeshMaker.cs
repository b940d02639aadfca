using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>
/// Collects flat-shaded low-poly parts (boxes, prisms, cylinders, cones, quads) into one mesh,
/// one sub-mesh per material slot, in the engine's convention: x right, y up, z forward, every
/// triangle wound clockwise seen from its front.
/// </summary>
internal sealed class MeshMaker
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<List<int>> _slots = new();

    /// <summary>Adds a triangle to material slot <paramref name="slot"/>, turned if needed so its front faces along <paramref name="normal"/>.</summary>
    public void Triangle(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, c) = (c, b);
        var list = Slot(slot);
        foreach (var p in new[] { a, b, c })
        {
            list.Add(_pos.Count);
            _pos.Add(p);
            _nrm.Add(normal);
            _uv.Add(MathF.Abs(normal.Y) > 0.7f ? new Vector2(p.X, p.Z) : new Vector2(p.X + p.Z, p.Y));
        }
    }

    public void Quad(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        Triangle(slot, a, b, c, normal);
        Triangle(slot, a, c, d, normal);
    }

    /// <summary>A horizontal rectangle facing up (or down) at height <paramref name="y"/>.</summary>
    public void Flat(int slot, float x0, float z0, float x1, float z1, float y, bool up = true) =>
        Quad(slot, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), up ? Vector3.UnitY : -Vector3.UnitY);

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>; the bottom is left out unless asked for.</summary>
    public void Box(int slot, Vector3 min, Vector3 max, bool bottom = false, int topSlot = -1)
    {
        Flat(topSlot >= 0 ? topSlot : slot, min.X, min.Z, max.X, max.Z, max.Y);
        if (bottom) Flat(slot, min.X, min.Z, max.X, max.Z, min.Y, up: false);
        Quad(slot, new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitZ);
        Quad(slot, new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vector3.UnitZ);
        Quad(slot, new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitX);
        Quad(slot, new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), -Vector3.UnitX);
    }

    /// <summary>A box centred on (0, y0..y1, 0) with half sizes <paramref name="hx"/>, <paramref name="hz"/>.</summary>
    public void Block(int slot, float hx, float hz, float y0, float y1, int topSlot = -1) =>
        Box(slot, new Vector3(-hx, y0, -hz), new Vector3(hx, y1, hz), topSlot: topSlot);

    /// <summary>A frustum of <paramref name="sides"/> facets around the y axis: radius r0 at y0 to r1 at y1 (r1 = 0 makes a cone).</summary>
    public void Frustum(int slot, Vector3 center, float r0, float r1, float y0, float y1, int sides, bool cap = true)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = 0.5f * (a0 + a1);
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var dm = new Vector3(MathF.Sin(am), 0f, MathF.Cos(am));
            float slope = (r0 - r1) / MathF.Max(1e-4f, y1 - y0);
            var n = Vector3.Normalize(dm + new Vector3(0f, slope, 0f));
            var b0 = center + d0 * r0 + new Vector3(0, y0, 0);
            var b1 = center + d1 * r0 + new Vector3(0, y0, 0);
            var t0 = center + d0 * r1 + new Vector3(0, y1, 0);
            var t1 = center + d1 * r1 + new Vector3(0, y1, 0);
            if (r1 <= 1e-4f) Triangle(slot, b0, b1, t0, n);
            else Quad(slot, b0, b1, t1, t0, n);
            if (cap && r1 > 1e-4f) Triangle(slot, center + new Vector3(0, y1, 0), t0, t1, Vector3.UnitY);
        }
    }

    /// <summary>A horizontal cylinder along the x axis (a wheel): centre, radius, half width.</summary>
    public void Wheel(int slot, Vector3 center, float radius, float halfWidth, int sides = 8)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = 0.5f * (a0 + a1);
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            var n = new Vector3(0f, MathF.Sin(am), MathF.Cos(am));
            var l = new Vector3(-halfWidth, 0, 0);
            var r = new Vector3(halfWidth, 0, 0);
            Quad(slot, center + l + d0, center + r + d0, center + r + d1, center + l + d1, n);
            Triangle(slot, center + r, center + r + d0, center + r + d1, Vector3.UnitX);
            Triangle(slot, center + l, center + l + d0, center + l + d1, -Vector3.UnitX);
        }
    }

    private List<int> Slot(int slot)
    {
        while (_slots.Count <= slot) _slots.Add(new List<int>());
        return _slots[slot];
    }

    public int SlotCount => _slots.Count;

    /// <summary>The mesh, and the first index of each material slot for <see cref="MeshRenderer.SubMeshStarts"/>.</summary>
    public (Mesh Mesh, int[] SubMeshStarts) Build(string name)
    {
        var indices = new List<int>();
        var starts = new int[_slots.Count];
        for (int s = 0; s < _slots.Count; s++)
        {
            starts[s] = indices.Count;
            indices.AddRange(_slots[s]);
        }
        return (new Mesh(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), indices.ToArray()), _slots.Count > 1 ? starts : Array.Empty<int>());
    }
}
