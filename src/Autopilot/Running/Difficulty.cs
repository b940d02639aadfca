using Kerbside.Content.ParkLevels;

namespace Kerbside.Autopilot.Running;

/// <summary>
/// The difficulty of the levels played: each level's measure from its file and the time the
/// autopilot took, for the printout's column and the per-mode charts.
/// </summary>
public static class Difficulty
{
    /// <summary>One measure per outcome, in the same order; null where the level could not be read or was not completed.</summary>
    public static IReadOnlyList<LevelDifficulty?> Of(IReadOnlyList<LevelOutcome> outcomes)
    {
        var sets = new Dictionary<string, LevelSet?>();
        var result = new LevelDifficulty?[outcomes.Count];
        for (int i = 0; i < outcomes.Count; i++)
        {
            var o = outcomes[i];
            if (!o.Passed || !LevelTables.IsMode(o.Mode)) continue;
            if (!sets.TryGetValue(o.Mode, out var set))
            {
                sets[o.Mode] = set = LevelFile.TryLoad(LevelFile.PathOf(o.Mode), out var loaded, out _) ? loaded : null;
            }
            if (set?.Get(o.Level) is { } level) result[i] = LevelDifficulty.Of(level, o.Mode, o.DrivenSeconds);
        }
        return result;
    }

    /// <summary>Draws difficulty-MODE.png into the folder for every mode played.</summary>
    public static void Charts(IReadOnlyList<LevelOutcome> outcomes, IReadOnlyList<LevelDifficulty?> difficulty, string folder, TextWriter log)
    {
        foreach (var mode in LevelTables.Modes)
        {
            var scores = new float[LevelTables.LevelCount];
            var shares = new float[LevelTables.LevelCount];
            Array.Fill(scores, float.NaN);
            Array.Fill(shares, float.NaN);
            bool any = false;
            for (int i = 0; i < outcomes.Count; i++)
                if (outcomes[i].Mode == mode && difficulty[i] is { } d)
                {
                    scores[outcomes[i].Level - 1] = d.Score;
                    shares[outcomes[i].Level - 1] = d.TimeShare;
                    any = true;
                }
            if (!any) continue;
            string path = Path.Combine(folder, $"difficulty-{mode.ToLowerInvariant()}.png");
            DifficultyChart.Write(mode, scores, shares, path);
            log.WriteLine($"autopilot: {path}");
        }
    }
}
