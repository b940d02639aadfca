using System.Numerics;

namespace Kerbside.Content.ParkLevels;

/// <summary>How long the autopilot needs for a level's route, estimated from its length and its changes of direction.</summary>
public readonly record struct RouteEstimate(float ForwardMetres, float ReverseMetres, int DirectionChanges, float Seconds)
{
    public static RouteEstimate Of(LevelData level)
    {
        var pts = level.Waypoints;
        float fwd = 0f, rev = 0f;
        int changes = 0;
        for (int i = 1; i < pts.Count; i++)
        {
            float d = Vector2.Distance(pts[i - 1].Position, pts[i].Position);
            if (pts[i].Reverse) rev += d; else fwd += d;
            if (i > 1 && pts[i].Reverse != pts[i - 1].Reverse) changes++;
        }
        if (pts.Count > 1 && pts[1].Reverse) changes++;
        float seconds = fwd / CarEnvelope.ForwardSpeed + rev / CarEnvelope.ReverseSpeed + CarEnvelope.ChangeSeconds * changes + CarEnvelope.StartSeconds;
        return new RouteEstimate(fwd, rev, changes, seconds);
    }

    /// <summary>The estimate as a share of the level's time limit; three stars need at most 0.25.</summary>
    public static float ShareOfLimit(LevelData level, string mode) => Of(level).Seconds / LevelTables.TimeLimit(mode, level.Number);
}
