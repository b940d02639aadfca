/*
 * Lays out one level by calling the Designer's route pieces in driving order, from lead-in to bay.
 * Compose hands the teaching levels to Teaching and builds the later ones itself. For those it
 * picks the ending first, then strings together randomly chosen pieces until a count or a length
 * budget runs out, then lays the ending. The random choices draw in sequence from the designer's
 * Rng, so adding, removing or reordering a draw changes what follows. Teaching calls back into
 * Shuttle and Axe for its moving hazards.
 */
using Kerbside.Content.ParkLevels;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// What each level is made of. The first levels of every mode teach one thing at a time; later
/// ones chain more pieces, with narrower lanes, tighter turns and harder endings. Each mode leans
/// on its own strengths: car-park manoeuvres in "Cars", slaloms in "Cones", decks in "Plaza",
/// tight barrier lanes in "Blocks".
/// </summary>
internal static class Plans
{
    public enum End { StraightIn, SideIn, ReverseIn, Parallel, ThreePoint, DeckBay }

    /// <summary>
    /// The budget limits only the randomly pieced levels; teaching levels, three-point levels and
    /// level 40 return before it is read.
    /// </summary>
    public static void Compose(Designer d, float budgetMetres)
    {
        var rng = d.Rng;
        int n = d.Level;
        string mode = d.Mode;
        bool ramps = LevelTables.RampsAllowed(mode, n);
        bool axe = LevelTables.HasAxeMotion(mode, n);
        float Len(float lo, float hi) => lo + (hi - lo) * (float)rng.NextDouble();
        int Side() => rng.Next(2) == 0 ? 1 : -1;

        if (n <= Teaching.Levels)
        {
            Teaching.Compose(d);
            return;
        }
        // Chosen before anything is laid, because a three-point ending skips the lead-in and a
        // deck bay rules out a ramp on the way.
        var end = ChooseEnd(mode, n, rng);
        if (n <= 2)
        {
            d.LaneWidth = 7.5f;
            d.C.Width = 7.5f;
            d.BayWidth = 3.4f;
        }
        if (n == 40) d.C.Width = 4.8f;
        if (end != End.ThreePoint) d.LeadIn();
        if (end == End.ThreePoint)
        {
            d.C.Notes.Add("The bay lies behind the start: turn round on the pad ahead in three moves.");
            d.ThreePointTurnBack(Len(8f, 14f), Len(9f, 13f), Side());
            return;
        }

        // Levels 1 and 2: one straight lane into an obvious bay.
        if (n <= 2)
        {
            d.Lane(n == 1 ? Len(10f, 14f) : Len(18f, 24f));
            if (axe) d.PocketWithAxe(4f, Axe(mode, n), Shuttle(mode, n));
            d.EndStraightIn();
            return;
        }

        // The last level has a minute: a narrow lane, a chicane and a reversing finish.
        if (n == 40)
        {
            d.Lane(Len(4f, 6f));
            if (axe) d.PocketWithAxe(2f, Axe(mode, n), Shuttle(mode, n));
            d.Slalom(1, 34f, 6f, 2.1f);
            d.Lane(2f);
            d.Bend(d.CompactSide(90f) * 90f);
            if (ramps && mode == "Blocks") { d.Lane(2f); d.RampUpAndDown(RampHeight(rng), RampSlope(rng), Len(4f, 6f)); }
            d.Lane(Len(2f, 4f));
            if (mode == "Cars") d.EndParallel(Side(), 7.6f, 2f, 11.5f);
            else d.EndSideSlot(Side(), true, 10.6f, 2f);
            return;
        }

        // Difficulty sets the count, with a jitter of up to 0.4 either way before rounding. At 0.5
        // the sum lies between 1.7 and 2.5, giving 3 pieces; at 1 it gives 5 or 6, clamped to 5.
        int pieces = 1 + (int)MathF.Round(d.Difficulty * 4.2f + (float)rng.NextDouble() * 0.8f - 0.4f);
        pieces = Math.Clamp(pieces, 1, 5);
        if (n == 40) pieces = 2;
        var pool = new List<string> { "bend" };
        if (n >= 5) pool.Add("sbend");
        if (n >= 6) pool.Add("uturn");
        if (n >= 9 || mode == "Cones" && n >= 4) pool.Add("slalom");
        if (n >= 12) pool.Add("chicane");
        if (mode == "Cones") { pool.Add("slalom"); pool.Add("chicane"); }
        // Repeated entries raise a piece's odds: from level 12, "Blocks" draws a bend 2 times in
        // 7, against 1 in 5 in "Plaza".
        if (mode == "Blocks") { pool.Add("bend"); pool.Add("sbend"); }

        // A rough tally of fixed charges, not measured length. It is tested only before a piece,
        // so the route can overrun: with a budget of 40, a U-turn and its lane make 33, and
        // another whole piece still follows.
        float used = 0f;
        d.Lane(Len(6f, 10f));
        if (axe) d.PocketWithAxe(2f, Axe(mode, n), Shuttle(mode, n));
        // True here means no ramp is wanted. The 15% draw happens only when the first two tests
        // fail.
        bool rampDone = !ramps || end == End.DeckBay || rng.NextDouble() < 0.15;
        for (int i = 0; i < pieces && used < budgetMetres; i++)
        {
            // The ramp takes the place of a piece, and the last turn of the loop forces one still
            // owed, so a one-piece level may hold only the ramp.
            if (!rampDone && (i == pieces - 1 || rng.NextDouble() < 0.4))
            {
                d.RampUpAndDown(RampHeight(rng), RampSlope(rng), Len(6f, 12f));
                d.Lane(Len(4f, 7f));
                rampDone = true;
                used += 30f;
                continue;
            }
            string piece = pool[rng.Next(pool.Count)];
            switch (piece)
            {
                case "bend":
                {
                    float turn = rng.Next(3) == 0 ? 45f : 90f;
                    d.Bend(d.CompactSide(turn) * turn);
                    used += 12f;
                    break;
                }
                case "sbend":
                    d.SBend(Side() * (rng.Next(2) == 0 ? 45f : 60f), Len(0f, 4f));
                    used += 20f;
                    break;
                case "uturn":
                    d.UTurn(d.CompactSide(180f));
                    used += 25f;
                    break;
                case "slalom":
                    d.Slalom(3, 26f + 6f * (float)rng.NextDouble(), 6f + (float)rng.NextDouble(), 2.1f);
                    used += 30f;
                    break;
                case "chicane":
                    d.Slalom(1, 30f + 8f * (float)rng.NextDouble(), 6f + (float)rng.NextDouble(), 2.1f);
                    used += 15f;
                    break;
            }
            // Connecting lanes shrink with difficulty, from 3–8 m at 0 to 1.8–4.8 m at 1, while
            // the charge stays at 8.
            d.Lane(Len(3f, 8f) * (1f - 0.4f * d.Difficulty));
            used += 8f;
            // Straight pieces are followed by a turn most of the time, so the level curls up around its bay.
            if (piece is "slalom" or "chicane" or "sbend" && rng.NextDouble() < 0.8)
            {
                float turn = rng.Next(4) == 0 ? 45f : 90f;
                d.Bend(d.CompactSide(turn) * turn);
                d.Lane(Len(3f, 6f));
                used += 14f;
            }
        }
        // Catches a ramp still owed when the budget ended the loop before its last turn.
        if (!rampDone)
        {
            d.RampUpAndDown(RampHeight(rng), RampSlope(rng), Len(6f, 10f));
            d.Lane(Len(4f, 6f));
        }

        // ThreePoint needs no case, having returned above.
        switch (end)
        {
            case End.StraightIn:
                d.Lane(Len(3f, 6f));
                d.EndStraightIn();
                break;
            case End.DeckBay:
                // Only the climb is laid, with no way down, so the bay stays at deck height.
                d.C.Ramp(RampHeight(rng), RampSlope(rng));
                d.C.Straight(MathF.Round(Len(4f, 8f), 1));
                d.EndStraightIn();
                d.Features.Add("bay up on a deck");
                break;
            case End.SideIn:
                d.EndSideSlot(Side(), false, 10.2f - 0.8f * d.Difficulty, Len(3f, 6f));
                break;
            case End.ReverseIn:
                d.EndSideSlot(Side(), true, 10.2f - 0.8f * d.Difficulty, Len(3f, 6f));
                break;
            case End.Parallel:
                d.EndParallel(Side(), 7.8f - 0.5f * d.Difficulty, Len(2f, 5f), mode == "Cars" ? Len(11f, 12.5f) : Len(10f, 11.5f));
                break;
        }
    }

    private static End ChooseEnd(string mode, int n, Random rng)
    {
        if (n <= 3) return End.StraightIn;
        if (n is 4 or 6) return End.SideIn;
        if (n == 5) return End.StraightIn;
        if (n is 7 or 8) return End.ReverseIn;
        if (n == 10) return End.Parallel;
        if (n == 13 || n == 27) return End.ThreePoint;
        // Compose gives level 40 its own finish by mode; this answer keeps it off the three-point
        // branch.
        if (n == 40) return End.ReverseIn;
        bool ramps = LevelTables.RampsAllowed(mode, n);
        var pool = new List<End> { End.StraightIn, End.SideIn, End.ReverseIn, End.ReverseIn, End.Parallel };
        if (mode == "Cars") { pool.Add(End.ReverseIn); pool.Add(End.Parallel); pool.Add(End.SideIn); }
        if (mode == "Cones") pool.Add(End.StraightIn);
        // Of levels 15, 21, 27, 33 and 39, level 27 has already returned, so the other four get
        // this extra chance.
        if (n >= 15 && n % 6 == 3) pool.Add(End.ThreePoint);
        if (ramps) { pool.Add(End.DeckBay); pool.Add(End.DeckBay); }
        return pool[rng.Next(pool.Count)];
    }

    /// <summary>
    /// Gives 0.9 to 1.4 in steps of 0.1, using one draw.
    /// </summary>
    private static float RampHeight(Random rng) => MathF.Round(0.9f + 0.5f * (float)rng.NextDouble(), 1);
    private static float RampSlope(Random rng) => MathF.Round(7f + 2.5f * (float)rng.NextDouble(), 1);

    /// <summary>
    /// PocketWithAxe and Axe must agree on this answer, since Axe enlarges the item to a 1.2 cube
    /// for the same levels.
    /// </summary>
    internal static bool Shuttle(string mode, int n) => mode == "Blocks" ? n is 6 or 7 or 9 : mode == "Cars" && n == 7;

    internal static AxeItem Axe(string mode, int n)
    {
        var size = AxeItem.DefaultSize;
        var dir = AxeDirection.Center;
        if (mode == "Blocks" && n == 8) dir = AxeDirection.Right;
        if (Shuttle(mode, n)) size = new System.Numerics.Vector3(1.2f, 1.2f, 1.2f);
        return new AxeItem(0, default, 0f, 1f, size, 50, 2, false, dir, AxeItem.DefaultTipped, null);
    }
}
