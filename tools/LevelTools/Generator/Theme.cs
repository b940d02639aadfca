using System.Numerics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>How a park mode dresses its lanes: what lines the edges, the corners and the bay, and what the islands of a slalom are.</summary>
internal sealed class Theme
{
    private static readonly string[] CarPaints = ["red", "blue", "silver", "white", "black", "green", "navy", "teal", "beige", "grey", "yellow", "orange"];

    public Theme(string mode) => Mode = mode;

    public string Mode { get; }

    public LiningChoice Corner => Mode switch
    {
        "Blocks" => new(ObstacleKind.Block, false),
        "Cars" => new(ObstacleKind.Pillar, false),
        "Cones" => new(ObstacleKind.Cone, false),
        _ => new(ObstacleKind.Planter, false, Inset: 0f),
    };

    /// <summary>What fills what the lining leaves open along a stretch.</summary>
    public LiningChoice Filler => Mode switch
    {
        "Blocks" => new(ObstacleKind.Block, false),
        "Cones" => new(ObstacleKind.Cone, false),
        _ => new(ObstacleKind.Bollard, false),
    };

    /// <summary>The lining of one stretch of edge; <paramref name="nearBay"/> is set for the stretches around the bay's slot.</summary>
    public LiningChoice Edge(EdgeRun run, bool nearBay, bool slotSide, Random rng)
    {
        switch (Mode)
        {
            case "Blocks":
                if (slotSide || nearBay) return new(ObstacleKind.Block, false);
                if (run.IsArc && run.ArcRadius < 6f) return new(ObstacleKind.Block, false);
                return new(ObstacleKind.Barrier, false, Paint: rng.Next(3) switch { 0 => "red", 1 => "yellow", _ => null });
            case "Cars":
                if (slotSide && run.Length > 4.6f) return new(ObstacleKind.Parked, false);
                if (nearBay && !run.IsArc && run.Length >= 2.2f) return new(ObstacleKind.Parked, true);
                if (run.IsArc) return new(ObstacleKind.Bollard, false, Step: 1.2f);
                return new(ObstacleKind.Wall, false);
            case "Cones":
                return new(ObstacleKind.Cone, false);
            default:
                if (slotSide || nearBay) return new(ObstacleKind.Bollard, false, Inset: 0.3f);
                if (run.IsArc) return new(ObstacleKind.Bollard, false, Inset: 0.3f);
                if (run.Length > 14f && rng.Next(3) == 0) return new(ObstacleKind.Shop, false, Inset: 0.3f);
                return rng.Next(3) switch
                {
                    0 => new(ObstacleKind.Bench, false, Inset: 0.3f),
                    1 => new(ObstacleKind.Planter, false, Inset: 0.3f),
                    _ => new(ObstacleKind.Bollard, false, Inset: 0.3f),
                };
        }
    }

    /// <summary>What stands in a row across a slalom lane.</summary>
    public ObstacleKind Island => Mode switch
    {
        "Blocks" => ObstacleKind.Block,
        "Cars" => ObstacleKind.Bollard,
        "Cones" => ObstacleKind.Cone,
        _ => ObstacleKind.Planter,
    };

    /// <summary>What stands in front of and behind a parallel bay.</summary>
    public ObstacleKind ParallelGuard => Mode == "Cars" ? ObstacleKind.Parked : Island;

    public string PaintFor(ObstacleKind kind, Random rng) => kind == ObstacleKind.Parked ? CarPaints[rng.Next(CarPaints.Length)] : "";

    public string BayColour => Mode is "Cars" or "Plaza" ? "white" : "yellow";

    public static Vector3 Size(ObstacleKind k) => ObstacleDefaults.Size(k);
}
