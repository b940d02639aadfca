using System.Numerics;

namespace Kerbside.Engine.Navigation;

/// <summary>
/// The area navigation agents may drive on, as a grid of square cells on the ground plane
/// (x and z), each walkable or not. A scene builder marks the road cells.
/// </summary>
public sealed class WalkableGrid
{
    public WalkableGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        if (cellSize <= 0 || width <= 0 || depth <= 0) throw new ArgumentException("a walkable grid needs a positive cell size and extent");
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
    }
}
