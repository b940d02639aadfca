using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// The first ten levels of every mode teach the driving one skill at a time, each level using
/// the ones before: a bend, a tighter bend, stopping in a side bay, reversing in a straight line,
/// reversing into a bay, a turn in three moves, a gate or pole, a moving hazard, traffic, and a
/// level that puts them together. "Blocks" and "Cars" meet their moving hazard where the axe
/// table gives them one (levels 3 and 2), and keep it in every level after.
/// </summary>
internal static class Teaching
{
    public const int Levels = 10;

    public enum Skill { Bend, TighterBend, StopInBay, ReverseStraight, ReverseIntoBay, ThreePointTurn, Gate, Hazard, Traffic, Together }

    public static Skill[] Order(string mode) => mode switch
    {
        "Blocks" => [Skill.Bend, Skill.TighterBend, Skill.Hazard, Skill.StopInBay, Skill.ReverseStraight, Skill.ReverseIntoBay, Skill.ThreePointTurn, Skill.Gate, Skill.Traffic, Skill.Together],
        "Cars" => [Skill.Bend, Skill.Hazard, Skill.TighterBend, Skill.StopInBay, Skill.ReverseStraight, Skill.ReverseIntoBay, Skill.ThreePointTurn, Skill.Gate, Skill.Traffic, Skill.Together],
        _ => [Skill.Bend, Skill.TighterBend, Skill.StopInBay, Skill.ReverseStraight, Skill.ReverseIntoBay, Skill.ThreePointTurn, Skill.Gate, Skill.Hazard, Skill.Traffic, Skill.Together],
    };

    /// <summary>The level of a mode that teaches a skill.</summary>
    public static int LevelOf(string mode, Skill skill) => Array.IndexOf(Order(mode), skill) + 1;

    public static void Compose(Designer d)
    {
        string mode = d.Mode;
        int n = d.Level;
        var order = Order(mode);
        var skill = order[n - 1];
        bool Knows(Skill s) => Array.IndexOf(order, s) < n - 1;
        float grow = (n - 1) / (Levels - 1f);
        bool axe = LevelTables.HasAxeMotion(mode, n);
        d.C.Width = MathF.Round(7.5f - 1.3f * grow, 1);
        d.LaneWidth = d.C.Width;
        d.BayWidth = MathF.Round(3.4f - 0.3f * grow, 1);
        d.Radius = Knows(Skill.TighterBend) || skill == Skill.TighterBend ? 6.5f - 0.5f * grow : 9f;
        float aisle = MathF.Round(10.2f - 0.5f * grow, 1);

        if (skill == Skill.ThreePointTurn)
        {
            d.Title = "Turn in three moves";
            d.C.Notes.Add("The bay lies behind the start: turn round on the pad ahead in three moves.");
            d.ThreePointTurnBack(axe ? 16f : 11f, 10f, d.Rng.Next(2) == 0 ? 1 : -1);
            return;
        }

        d.LeadIn();
        // A moving hazard wants a straight stretch well clear of the start and the bay.
        d.Lane(axe ? 9f : 6f + 2f * grow);
        // The hazard gets a side pocket to turn or shuttle in.
        if (axe)
        {
            bool shuttle = Plans.Shuttle(mode, n);
            d.PocketWithAxe(2f, Plans.Axe(mode, n), shuttle);
            // The prop placer puts the hazard in, one that crosses the route.
            d.C.Props.RemoveAll(p => p is AxeItem);
        }
        int side = d.CompactSide(90f);
        switch (skill)
        {
            case Skill.Bend:
                d.Title = "Round the bend";
                d.Bend(side * 90f);
                d.Lane(8f);
                d.EndStraightIn();
                break;
            case Skill.TighterBend:
                d.Title = "A tighter bend";
                d.Bend(side * 90f);
                d.Lane(5f);
                d.Bend(-side * 90f);
                d.Lane(4f);
                d.EndStraightIn();
                break;
            case Skill.Hazard:
                d.Title = "Wait for the gap";
                d.Bend(side * 90f);
                d.Lane(14f);
                if (Knows(Skill.ReverseIntoBay)) d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, true, aisle, 4f);
                else d.EndStraightIn();
                break;
            case Skill.StopInBay:
                d.Title = "Stop in the bay";
                d.Bend(side * 90f);
                d.Lane(5f);
                d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, false, aisle, 4f);
                break;
            case Skill.ReverseStraight:
                d.Title = "Straight back";
                d.Bend(side * 90f);
                d.Lane(6f);
                d.EndReverseStraight(d.CompactSide(90f), 3f, 7f);
                break;
            case Skill.ReverseIntoBay:
                d.Title = "Back into the bay";
                d.Bend(side * 90f);
                d.Lane(axe ? 10f : 5f);
                d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, true, aisle, 4f);
                break;
            case Skill.Gate:
                d.Title = mode is "Cars" or "Plaza" ? "Under the pole" : "Through the gate";
                d.Bend(side * 90f);
                d.Lane(15f);
                d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, true, aisle, 4f);
                break;
            case Skill.Traffic:
                d.Title = "Mind the traffic";
                // (In "Cars" the walls lining the bend leave no room for the crossing road after it: it
                // crosses the long lane before the bend.)
                if (mode == "Cars") { d.Lane(14f); d.Bend(side * 90f); d.Lane(4f); }
                else { d.Bend(side * 90f); d.Lane(17f); }
                d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, true, aisle, 4f);
                break;
            case Skill.Together:
                d.Title = "All together";
                if (mode == "Plaza")
                {
                    // The plaza's own feel: over a deck on the way.
                    d.RampUpAndDown(1.0f, 8f, 6f);
                    d.Lane(4f);
                }
                else
                {
                    d.SBend(side * 45f, 2f);
                    d.Lane(mode == "Cones" ? 4f : 10f);
                }
                if (mode == "Cones") d.Slalom(1, 30f, 6.5f, 2.1f);
                d.Bend(d.CompactSide(90f) * 90f);
                // A long last lane: room for a crossing road.
                d.Lane(mode is "Cones" or "Plaza" ? 16f : 12f);
                d.EndSideSlot(d.Rng.Next(2) == 0 ? 1 : -1, true, aisle - 0.3f, 4f);
                break;
        }
    }
}
