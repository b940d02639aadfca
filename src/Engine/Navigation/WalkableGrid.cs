using System.Numerics;

namespace Kerbside.Engine.Navigation;

/// <summary>
/// The area navigation agents may drive on, as a grid of square cells on the ground plane
/// (x and z), each walkable or not. A scene builder marks the road cells. After writing
/// <see cref="Cells"/> directly, call <see cref="MarkChanged"/> so agents plan again.
/// </summary>
public sealed class WalkableGrid
{
    private float[]? _clearance;
    private int _clearanceVersion = -1;
    private NavPlanner? _planner;

    public WalkableGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        if (!(cellSize > 0) || width <= 0 || depth <= 0) throw new ArgumentException("a walkable grid needs a positive cell size and extent");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Cells = new bool[width * depth];
    }

    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public bool[] Cells { get; }

    /// <summary>Bumped by every change of the cells; agents re-plan when it moves.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public bool InGrid(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    public bool IsWalkable(int cx, int cz) => InGrid(cx, cz) && Cells[cz * Width + cx];

    public bool IsWalkable(Vector3 world)
    {
        var (cx, cz) = CellOf(world);
        return IsWalkable(cx, cz);
    }

    public (int X, int Z) CellOf(Vector3 world) =>
        ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Y) / CellSize));

    public Vector3 CenterOf(int cx, int cz, float y = 0f) =>
        new(Origin.X + (cx + 0.5f) * CellSize, y, Origin.Y + (cz + 0.5f) * CellSize);

    /// <summary>Marks every cell whose centre lies in the rectangle (world x/z, axis aligned) as walkable or not.</summary>
    public void Mark(float minX, float minZ, float maxX, float maxZ, bool walkable = true)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                var c = CenterOf(x, z);
                if (c.X >= minX && c.X <= maxX && c.Z >= minZ && c.Z <= maxZ) Cells[z * Width + x] = walkable;
            }
        MarkChanged();
    }

    /// <summary>
    /// Distance in cells from the centre of a walkable cell to the centre of the nearest cell
    /// that is not walkable (outside the grid counts as not walkable); 0 for cells that are not walkable.
    /// </summary>
    public float Clearance(int cx, int cz)
    {
        if (!IsWalkable(cx, cz)) return 0f;
        EnsureClearance();
        return _clearance![cz * Width + cx];
    }

    /// <summary>
    /// Whether the straight segment from <paramref name="a"/> to <paramref name="b"/> (x and z)
    /// crosses walkable cells only. Passing exactly through a corner needs both cells beside it.
    /// </summary>
    public bool SegmentWalkable(Vector3 a, Vector3 b)
    {
        float gx0 = (a.X - Origin.X) / CellSize, gz0 = (a.Z - Origin.Y) / CellSize;
        float gx1 = (b.X - Origin.X) / CellSize, gz1 = (b.Z - Origin.Y) / CellSize;
        int cx = (int)MathF.Floor(gx0), cz = (int)MathF.Floor(gz0);
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        if (!IsWalkable(cx, cz)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - gx0) * tDeltaX : stepX < 0 ? (gx0 - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - gz0) * tDeltaZ : stepZ < 0 ? (gz0 - cz) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkable(cx + stepX, cz) || !IsWalkable(cx, cz + stepZ)) return false;
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(cx, cz)) return false;
        }
        return true;
    }

    /// <summary>
    /// Like <see cref="SegmentWalkable"/> for a band <paramref name="halfWidth"/> to either side of
    /// the segment: its centre line and both edges must cross walkable cells only.
    /// </summary>
    public bool BandWalkable(Vector3 a, Vector3 b, float halfWidth)
    {
        if (!SegmentWalkable(a, b)) return false;
        if (halfWidth <= 0f) return true;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = d.Length();
        if (len < 1e-6f) return true;
        var side = new Vector3(-d.Y / len, 0f, d.X / len) * halfWidth;
        return SegmentWalkable(a + side, b + side) && SegmentWalkable(a - side, b - side);
    }

    /// <summary>The walkable cell whose centre is nearest to <paramref name="world"/>; false when no cell is walkable.</summary>
    public bool NearestWalkable(Vector3 world, out int cellX, out int cellZ)
    {
        var (sx, sz) = CellOf(world);
        sx = Math.Clamp(sx, 0, Width - 1);
        sz = Math.Clamp(sz, 0, Depth - 1);
        cellX = cellZ = -1;
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r lies at least (r − 1) cells from the start cell's point.
            float ringNear = (r - 1) * CellSize;
            if (ringNear > 0 && ringNear * ringNear > best) break;
            for (int z = sz - r; z <= sz + r; z++)
            {
                bool edgeRow = z == sz - r || z == sz + r;
                for (int x = sx - r; x <= sx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (!IsWalkable(x, z)) continue;
                    var c = CenterOf(x, z);
                    float d2 = (c.X - world.X) * (c.X - world.X) + (c.Z - world.Z) * (c.Z - world.Z);
                    if (d2 < best) { best = d2; cellX = x; cellZ = z; }
                }
            }
        }
        return cellX >= 0;
    }

    internal NavPlanner Planner => _planner ??= new NavPlanner(this);

    // Two-pass chamfer distance transform (steps 1 and √2), redone after any change of the cells.
    private void EnsureClearance()
    {
        if (_clearance is not null && _clearanceVersion == Version) return;
        _clearance ??= new float[Width * Depth];
        var d = _clearance;
        const float diag = 1.41421356f;
        for (int i = 0; i < d.Length; i++) d[i] = Cells[i] ? float.PositiveInfinity : 0f;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (d[i] == 0f) continue;
                float v = d[i];
                v = MathF.Min(v, At(x - 1, z) + 1f);
                v = MathF.Min(v, At(x, z - 1) + 1f);
                v = MathF.Min(v, At(x - 1, z - 1) + diag);
                v = MathF.Min(v, At(x + 1, z - 1) + diag);
                d[i] = v;
            }
        for (int z = Depth - 1; z >= 0; z--)
            for (int x = Width - 1; x >= 0; x--)
            {
                int i = z * Width + x;
                if (d[i] == 0f) continue;
                float v = d[i];
                v = MathF.Min(v, At(x + 1, z) + 1f);
                v = MathF.Min(v, At(x, z + 1) + 1f);
                v = MathF.Min(v, At(x + 1, z + 1) + diag);
                v = MathF.Min(v, At(x - 1, z + 1) + diag);
                d[i] = v;
            }
        _clearanceVersion = Version;

        float At(int x, int z) => InGrid(x, z) ? d[z * Width + x] : 0f;
    }
}
