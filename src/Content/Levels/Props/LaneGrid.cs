using System.Numerics;
using Kerbside.Engine.Navigation;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// The walkable area of one level's traffic: a narrow band along each traffic lane's centre line,
/// on a grid of half-metre cells just large enough to hold them. Keeping the agents to their lanes
/// (rather than to the whole road) keeps each traffic car on the line the level was laid out and
/// checked for, within <see cref="TrafficLane.Wander"/> of it.
/// </summary>
public static class LaneGrid
{
    public const float CellSize = 0.5f;
    private const float Border = 2f;

    /// <summary>The grid of a level's lanes; null when it has none.</summary>
    public static WalkableGrid? Of(IReadOnlyList<TrafficItem> lanes)
    {
        if (lanes.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in lanes)
        {
            min = Vector2.Min(min, Vector2.Min(t.Position, t.End));
            max = Vector2.Max(max, Vector2.Max(t.Position, t.End));
        }
        float pad = TrafficLane.TurnRadius + Border;
        min -= new Vector2(pad);
        max += new Vector2(pad);
        int w = (int)MathF.Ceiling((max.X - min.X) / CellSize), d = (int)MathF.Ceiling((max.Y - min.Y) / CellSize);
        var grid = new WalkableGrid(min, CellSize, w, d);
        foreach (var t in lanes)
        {
            var lane = new TrafficLane(t);
            for (int z = 0; z < d; z++)
                for (int x = 0; x < w; x++)
                {
                    var c = grid.CenterOf(x, z);
                    var p = new Vector2(c.X, c.Z);
                    if (TrafficLane.SegmentDistance(p, lane.Start, lane.End) <= TrafficLane.Wander) grid.Cells[z * w + x] = true;
                }
        }
        grid.MarkChanged();
        return grid;
    }
}
