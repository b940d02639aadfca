namespace Kerbside.Engine.Navigation;

/// <summary>
/// A* over the cells of one <see cref="WalkableGrid"/>, with diagonal moves that never cut a
/// blocked corner. Cells near the edge of the area cost more, so paths keep to the middle of a
/// road. When the goal cannot be reached the path ends at the reached cell nearest to it. All
/// working memory lives here and is reused, so planning allocates only while it grows.
/// </summary>
internal sealed class NavPlanner
{
    private const float Diagonal = 1.41421356f;

    private readonly WalkableGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _stamp;
    private int[] _heapNode = new int[64];
    private float[] _heapKey = new float[64];
    private int _heapCount;

    public NavPlanner(WalkableGrid grid)
    {
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>The cells of the last path, start first.</summary>
    public readonly List<int> Path = new();

    /// <summary>Plans from one walkable cell to another; false (and an empty path) when the start is not walkable.</summary>
    public bool Plan(int startX, int startZ, int goalX, int goalZ, out bool reachedGoal)
    {
        Path.Clear();
        reachedGoal = false;
        if (!_grid.IsWalkable(startX, startZ)) return false;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int w = _grid.Width;
        int start = startZ * w + startX, goal = goalZ * w + goalX;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(start, Heuristic(startX, startZ, goalX, goalZ));
        int best = start;
        float bestH = Heuristic(startX, startZ, goalX, goalZ);

        while (_heapCount > 0)
        {
            int node = Pop();
            if (_closed[node] == _stamp) continue;
            _closed[node] = _stamp;
            int nx = node % w, nz = node / w;
            float h = Heuristic(nx, nz, goalX, goalZ);
            if (h < bestH) { bestH = h; best = node; }
            if (node == goal) { best = goal; reachedGoal = true; break; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int x = nx + dx, z = nz + dz;
                    if (!_grid.IsWalkable(x, z)) continue;
                    if (dx != 0 && dz != 0 && (!_grid.IsWalkable(nx + dx, nz) || !_grid.IsWalkable(nx, nz + dz))) continue;
                    int next = z * w + x;
                    if (_closed[next] == _stamp) continue;
                    float step = (dx != 0 && dz != 0 ? Diagonal : 1f) * CellCost(x, z);
                    float g = _g[node] + step;
                    if (_seen[next] == _stamp && g >= _g[next]) continue;
                    _seen[next] = _stamp;
                    _g[next] = g;
                    _parent[next] = node;
                    Push(next, g + Heuristic(x, z, goalX, goalZ));
                }
        }

        for (int c = best; c >= 0; c = _parent[c]) Path.Add(c);
        Path.Reverse();
        return true;
    }

    // 1 in open road; up to 1.75 in the cells along the edge of the area.
    private float CellCost(int x, int z)
    {
        float clearance = _grid.Clearance(x, z);
        return clearance >= 2f ? 1f : 1f + (2f - clearance) * 0.75f;
    }

    // Octile distance: exact for a grid with diagonal moves and never above the true cost.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
