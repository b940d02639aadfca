using System.Numerics;
using System.Text;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.LevelTools.Generator;

/// <summary>
/// Writes the four level files: for each level it tries seeded variants of the level's plan until
/// one passes the validator, fits the play area and keeps its estimated driving time within the
/// three-star share of the time limit.
/// </summary>
internal static class LevelGenerator
{
    public const int Attempts = 400;

    public sealed record Result(string Mode, List<LevelData> Levels, List<string> Log);

    public static Result Generate(string mode, Func<int, bool>? only = null)
    {
        var levels = new List<LevelData>();
        var log = new List<string>();
        for (int n = 1; n <= LevelTables.LevelCount; n++)
        {
            if (only is not null && !only(n)) continue;
            var (level, note) = GenerateLevel(mode, n);
            log.Add(note);
            if (level is not null) levels.Add(level);
        }
        return new Result(mode, levels, log);
    }

    public static (LevelData? Level, string Note) GenerateLevel(string mode, int n)
    {
        float limit = LevelTables.TimeLimit(mode, n);
        // The last level has only a minute: it may take up to half of it, short but tricky.
        float share = n == 40 ? 0.5f : 0.23f;
        var failures = new Dictionary<string, int>();
        string lastIssue = "";
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            int seed = HashCode.Combine(mode.GetHashCode(StringComparison.Ordinal) & 0x7fff, n * 7919, attempt * 104729);
            seed = LevelTables.ModeIndex(mode) * 1_000_000 + n * 10_000 + attempt;
            float budget = (share * limit - 2f) * CarEnvelope.ForwardSpeed * 0.75f;
            // Lay the level from the origin, then move it so the bay sits near the parking centre.
            var d = new Designer(mode, n, new Random(seed), Vector2.Zero);
            try { Plans.Compose(d, budget); }
            catch (InvalidOperationException) { Count(failures, "compose"); continue; }
            if (d.C.Bay is null) { Count(failures, "no bay"); continue; }
            if (!LanesApart(d.C)) { Count(failures, "lanes cross"); continue; }
            var finished = Finish(d, n);
            var level = LevelShift.By(finished, Designer.R3(Placement(finished, new Random(seed ^ 0x5bd1e995))));
            if (!Fits(level))
            {
                Count(failures, "does not fit");
                if (Environment.GetEnvironmentVariable("KERBSIDE_GENERATE_DEBUG") is { Length: > 0 } && attempt < 3)
                    LevelPlot.Sheet([level], mode, $"/tmp/lv/nofit-{mode}-{n}-{attempt}.png", 1, 900);
                continue;
            }
            var text = LevelFile.Write(mode, [level]);
            LevelData reread;
            try { reread = LevelFile.Parse(text, mode + ".txt").Levels[0]; }
            catch (LevelFormatException e) { Count(failures, "unreadable"); lastIssue = e.Message; continue; }
            var est = RouteEstimate.Of(reread);
            if (est.Seconds > share * limit + 0.01f && n != 0) { Count(failures, "too slow"); continue; }
            var issues = LevelValidator.Validate(reread, mode, mode + ".txt");
            if (issues.Count > 0)
            {
                Count(failures, Kind(issues[0].Message));
                lastIssue = issues[0].Message;
                if (Environment.GetEnvironmentVariable("KERBSIDE_GENERATE_DEBUG") is { Length: > 0 } && failures[Kind(issues[0].Message)] <= 2)
                {
                    LevelPlot.Sheet([reread], mode, $"/tmp/lv/fail-{mode}-{n}-{attempt}.png", 1, 900);
                    var focus = System.Text.RegularExpressions.Regex.Match(issues[0].Message, @"\((-?[\d.]+), (-?[\d.]+)\)");
                    if (focus.Success)
                        LevelPlot.Zoom(reread, mode, $"/tmp/lv/zoom-{mode}-{n}-{attempt}.png",
                            new Vector2(float.Parse(focus.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), float.Parse(focus.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)), 9f);
                    File.WriteAllText($"/tmp/lv/fail-{mode}-{n}-{attempt}.txt", string.Join("\n", issues) + "\n\n" + text);
                }
                continue;
            }
            return (level, $"{mode} {n,2}: attempt {attempt,3}  {est.Seconds,5:0.0} s of {limit} ({est.Seconds / limit:P0})  {string.Join(", ", d.Features)}");
        }
        var sb = new StringBuilder($"{mode} {n,2}: FAILED after {Attempts} attempts:");
        foreach (var kv in failures.OrderByDescending(k => k.Value)) sb.Append($" {kv.Key} x{kv.Value};");
        sb.Append(" last: ").Append(lastIssue);
        return (null, sb.ToString());
    }

    private static void Count(Dictionary<string, int> f, string key) => f[key] = f.GetValueOrDefault(key) + 1;

    private static string Kind(string message)
    {
        int at = message.IndexOf(" at ", StringComparison.Ordinal);
        int near = message.IndexOf(" near ", StringComparison.Ordinal);
        if (near > 0 && (at < 0 || near < at)) at = near;
        string k = at > 0 ? message[..at] : message;
        return k.Length > 50 ? k[..50] : k;
    }

    /// <summary>
    /// How far to move a level laid from the origin: its middle goes to the parking centre, as
    /// far as the bay may stray from it (10 m, a little less than the validator allows).
    /// </summary>
    private static Vector2 Placement(LevelData level, Random rng)
    {
        var layout = LevelLayout.Of(level);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in layout.Surfaces)
        {
            var (a, b) = s.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        var jitter = new Vector2((float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f);
        var shift = -0.5f * (min + max) + jitter;
        var bay = level.Bay!.Center + shift;
        const float reach = 10f;
        if (bay.Length() > reach) shift -= bay - Vector2.Normalize(bay) * reach;
        return shift;
    }

    private static bool Fits(LevelData level)
    {
        var layout = LevelLayout.Of(level);
        const float room = LevelValidator.PlayAreaHalfSize - 2.0f;
        foreach (var s in layout.Surfaces)
        {
            var (min, max) = s.Bounds();
            if (MathF.Abs(min.X) > room || MathF.Abs(min.Y) > room || MathF.Abs(max.X) > room || MathF.Abs(max.Y) > room) return false;
        }
        return true;
    }

    /// <summary>Lanes laid at different times must not run into each other: their road pieces keep room for lining between them.</summary>
    private static bool LanesApart(Course c)
    {
        var spine = c.Spine;
        var along = new float[spine.Count + 1];
        for (int i = 0; i < spine.Count; i++) along[i + 1] = along[i] + Vector2.Distance(spine[i].A, spine[i].B);
        for (int i = 0; i < spine.Count; i++)
            for (int j = i + 2; j < spine.Count; j++)
            {
                // Neighbours along the lane meet by design; only pieces far apart along it may not come close.
                if (along[j] - along[i + 1] < 20f) continue;
                float need = 0.5f * (spine[i].Width + spine[j].Width) + 1.7f;
                if (SegmentDistance(spine[i].A, spine[i].B, spine[j].A, spine[j].B) < need) return false;
            }
        return true;
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 8; i++)
        {
            best = MathF.Min(best, PointSegment(Vector2.Lerp(a, b, i / 8f), c, d));
            best = MathF.Min(best, PointSegment(Vector2.Lerp(c, d, i / 8f), a, b));
        }
        return best;
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Lines the lanes, dresses them and packs everything into the level.</summary>
    private static LevelData Finish(Designer d, int n)
    {
        var c = d.C;
        var bare = c.ToLevel(n, "", []);
        var rng = d.Rng;
        var theme = d.Theme;
        var lining = Lining.Build(bare, run =>
        {
            var mid = run.Mid;
            // The sides of the bay's slot run along the bay; its far end runs across it.
            bool slotSide = false;
            var bayAxis = Course.Dir(d.C.Bay!.Heading);
            bool alongBay = !run.IsArc && MathF.Abs(Vector2.Dot(Vector2.Normalize(run.B - run.A), bayAxis)) > 0.9f;
            foreach (var s in d.Slots) if (alongBay && s.Contains(mid - run.Outward * 0.2f)) slotSide = true;
            bool nearBay = false;
            foreach (var z in d.BayZones) if (z.Contains(mid)) nearBay = true;
            return theme.Edge(run, nearBay, slotSide, rng);
        }, theme.Corner, theme.Filler, d.Placed);

        // Parked cars each get their own paint.
        var items = new List<ObstacleItem>();
        foreach (var o in lining)
        {
            if (o.Kind != ObstacleKind.Parked) { items.Add(o); continue; }
            var tmp = new List<Solid>();
            LevelLayout.Expand(o, tmp);
            foreach (var s in tmp)
                items.Add(new SingleObstacle(0, ObstacleKind.Parked, new ObstacleLook(o.Look.Size, 0f, theme.PaintFor(ObstacleKind.Parked, rng)),
                    Designer.R3(s.Position), MathF.Round(s.Yaw % 180f, 3)));
        }
        // The first levels point at their bay with a bobbing arrow.
        if (n <= 3 && c.Bay is { } bay)
            c.Props.Add(new ArrowItem(0, bay.Center, Designer.R3(new System.Numerics.Vector2(bay.Heading, 0)).X, 2.5f, ArrowItem.DefaultSize, 2.6f, 5.6f));
        string title = Title(d);
        string summary = string.Join(", ", d.Features.Distinct());
        c.Notes.Insert(0, char.ToUpperInvariant(summary[0]) + summary[1..] + ".");
        return c.ToLevel(n, title, items);
    }

    private static string Title(Designer d)
    {
        if (d.Title is { } named) return named;
        var f = d.Features;
        string last = f.Count > 0 ? f[^1] : "drive in";
        return d.Level switch
        {
            1 => "First bay",
            2 => "Down the lane",
            40 => "Last call",
            _ => char.ToUpperInvariant(last[0]) + last[1..],
        };
    }
}
