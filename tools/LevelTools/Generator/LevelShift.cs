/*
 * Copies a level with its ground points moved by one offset and its headings and sizes left alone,
 * so the layout keeps its shape while LevelGenerator brings it near the parking centre.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>Moves a whole level across the ground.</summary>
internal static class LevelShift
{
    public static LevelData By(LevelData l, Vector2 d)
    {
        Vector2 M(Vector2 p) => Designer.R3(p + d);
        return new LevelData(l.Number, l.Start with { Position = M(l.Start.Position) })
        {
            // A property must be named here to reach the copy. Items with a second point (rows,
            // axes, traffic) need their own case so that both points move; an obstacle type
            // without a case keeps its old place, and a prop type without one moves by Position
            // alone. Route steps other than To carry over unchanged.
            Mode = l.Mode,
            Title = l.Title,
            Notes = l.Notes,
            Roads = l.Roads.Select(r => r with { Center = M(r.Center) }).ToList(),
            Bends = l.Bends.Select(b => b with { Center = M(b.Center) }).ToList(),
            Decks = l.Decks.Select(x => x with { Center = M(x.Center) }).ToList(),
            Ramps = l.Ramps.Select(x => x with { Center = M(x.Center) }).ToList(),
            Markings = l.Markings.Select(x => x with { From = M(x.From), To = M(x.To) }).ToList(),
            Bay = l.Bay is null ? null : l.Bay with { Center = M(l.Bay.Center) },
            Trigger = l.Trigger is null ? null : l.Trigger with { Center = M(l.Trigger.Center) },
            Obstacles = l.Obstacles.Select(o => o switch
            {
                SingleObstacle s => (ObstacleItem)(s with { Position = M(s.Position) }),
                ObstacleRow r => r with { From = M(r.From), To = M(r.To) },
                ObstacleArc a => a with { Center = M(a.Center) },
                _ => o,
            }).ToList(),
            Props = l.Props.Select(p => p switch
            {
                AxeItem a => a with { Position = M(a.Position), Target = a.Target is { } t ? M(t) : null },
                TrafficItem t => t with { Position = M(t.Position), End = M(t.End) },
                _ => p with { Position = M(p.Position) },
            }).ToList(),
            Route = l.Route.Select(r => r.Kind == RouteStepKind.To ? r with { Target = M(r.Target) } : r).ToList(),
        };
    }
}
