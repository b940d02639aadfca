using System.Globalization;
using System.Text;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// A player's level file can hold anything. Seeded damage to the game's own files (numbers made
/// huge, negative, not numbers or not finite, words dropped or doubled, lines cut, swapped or
/// repeated) may only ever be refused with a <see cref="LevelFormatException"/>; what still reads
/// must build and play in its mode scene without a single exception.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class LevelFileFuzzTests
{
    private static readonly string[] Numbers = ["1e30", "-1e30", "NaN", "Infinity", "-0", "0", "-5", "99999", "0.0001", "1,5", "x", "", "--3", "2147483648"];

    [Theory]
    [InlineData("Blocks", 1)]
    [InlineData("Cars", 2)]
    [InlineData("Cones", 3)]
    [InlineData("Plaza", 4)]
    public void Damaged_level_files_are_refused_with_a_line_or_play_without_exceptions(string mode, int seed)
    {
        string original = File.ReadAllText(LevelFile.PathOf(mode));
        var rng = new Random(seed);
        var readable = new List<LevelSet>();
        for (int i = 0; i < 150; i++)
        {
            string text = Damage(original, rng, 1 + rng.Next(4));
            try
            {
                var set = LevelFile.Parse(text, "fuzz.txt");
                if (readable.Count < 4 && set.Mode == mode && set.Levels.Count > 0) readable.Add(set);
            }
            catch (LevelFormatException e)
            {
                Assert.StartsWith("fuzz.txt:", e.Message);
                Assert.DoesNotContain('\n', e.Message);
            }
            catch (Exception e)
            {
                Assert.Fail($"damage #{i} threw {e.GetType().Name} instead of a level fault: {e.Message}");
            }
        }
        Assert.NotEmpty(readable);
        foreach (var set in readable) PlaysWithoutExceptions(mode, set);
    }

    /// <summary>Loads the mode scene with the damaged levels, stages a few of them and runs them for a while, headless.</summary>
    private static void PlaysWithoutExceptions(string mode, LevelSet set)
    {
        var log = new Log();
        try
        {
            GameStatics.ResetForFreshProcess();
            var runtime = new Runtime(new RuntimeOptions { Log = log, Seed = 5 });
            Kerbside.Autopilot.Running.LevelRunner.RegisterAssetNames(runtime.Assets);
            SceneList.RegisterAll(runtime.Scenes);
            ModeScene.UseLevels(mode, set);
            foreach (var level in set.Levels.Take(3))
            {
                ModeScene.Prepare(runtime, mode, level.Number);
                runtime.Scenes.Load(mode);
                for (int f = 0; f < 120; f++) runtime.Frame(1f / 60f);
                AppManager.IS_Trailer_Playing = false; // as after the play button: the car drives off under its own controller
                for (int f = 0; f < 120; f++) runtime.Frame(1f / 60f);
            }
            Assert.True(log.ExceptionCount == 0, string.Join("\n", log.Recent.Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(3)));
        }
        finally
        {
            ModeScene.UseLevels(mode, null);
            GameStatics.ResetForFreshProcess();
        }
    }

    private static string Damage(string text, Random rng, int edits)
    {
        var lines = text.Split('\n').ToList();
        for (int e = 0; e < edits; e++)
        {
            int at = rng.Next(lines.Count);
            var words = lines[at].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            switch (rng.Next(6))
            {
                case 0 when words.Count > 1: // a number made into something else
                    int k = rng.Next(1, words.Count);
                    if (double.TryParse(words[k], NumberStyles.Float, CultureInfo.InvariantCulture, out _)) words[k] = Numbers[rng.Next(Numbers.Length)];
                    else words[k] = Numbers[rng.Next(Numbers.Length)];
                    lines[at] = string.Join(' ', words);
                    break;
                case 1 when words.Count > 1: // a word dropped
                    words.RemoveAt(rng.Next(words.Count));
                    lines[at] = string.Join(' ', words);
                    break;
                case 2 when words.Count > 0: // a word doubled
                    int d = rng.Next(words.Count);
                    words.Insert(d, words[d]);
                    lines[at] = string.Join(' ', words);
                    break;
                case 3: // a line cut short
                    lines[at] = lines[at][..rng.Next(lines[at].Length + 1)];
                    break;
                case 4: // a line repeated (a second start, bay or trigger; a level twice)
                    lines.Insert(at, lines[at]);
                    break;
                default: // two lines swapped
                    int b = rng.Next(lines.Count);
                    (lines[at], lines[b]) = (lines[b], lines[at]);
                    break;
            }
        }
        return string.Join('\n', lines);
    }
}
