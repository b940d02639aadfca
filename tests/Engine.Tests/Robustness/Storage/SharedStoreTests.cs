using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Robustness.Storage;

/// <summary>
/// Two copies of the game on one store file: each save re-reads the file under the lock and
/// keeps what the other copy wrote, so neither writes its old view over the other's progress.
/// </summary>
public class SharedStoreTests
{
    // The game's rule, as it sets it: unlocks and best scores keep the larger, the latest score the one written last.
    private static int Rule(string key, int mine, int theirs) =>
        key.EndsWith("_HighestScore", StringComparison.Ordinal) || !key.Contains("_Level_", StringComparison.Ordinal) ? Math.Max(mine, theirs) : mine;

    private static SettingsStore Copy(string path) => SettingsStore.Open(path, new Log()).With(s => s.Merge = Rule);

    public static TheoryData<string, int, int, int> Merges => new()
    {
        // key, this copy's value, the other copy's (saved after this copy last read), kept
        { "Cones_Lingo", 5, 9, 9 },                         // the other copy unlocked further
        { "Cones_Lingo", 12, 9, 12 },                       // this copy unlocked further
        { "Cones_Lingo_Level_3_HighestScore", 200, 350, 350 },
        { "Cones_Lingo_Level_3_HighestScore", 400, 350, 400 },
        { "Cones_Lingo_Level_3_Score", 100, 350, 100 },     // the latest score is the one written last
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_key_both_copies_changed_keeps_the_value_of_the_games_rule(string key, int mine, int theirs, int kept)
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var a = Copy(path);
        var b = Copy(path);
        b.SetInt(key, theirs);
        a.SetInt(key, mine);

        Assert.Equal(kept, a.GetInt(key));
        Assert.Equal(kept, SettingsStore.Open(path, new Log()).GetInt(key));
    }

    [Fact]
    public void Saves_of_two_copies_taking_turns_keep_every_key_of_both()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var cones = Copy(path);
        var plaza = Copy(path);
        for (int level = 1; level <= 40; level++)
        {
            cones.SetInt("Cones_Aventador", level + 1);
            cones.SetInt($"Cones_Aventador_Level_{level}_Score", 10 * level);
            plaza.SetInt("Plaza_Aventador", level + 1);
            plaza.SetInt($"Plaza_Aventador_Level_{level}_Score", 20 * level);
        }

        var kept = SettingsStore.Open(path, new Log());
        Assert.Equal(82, kept.Count);
        Assert.Equal((41, 41), (kept.GetInt("Cones_Aventador"), kept.GetInt("Plaza_Aventador")));
        Assert.All(Enumerable.Range(1, 40), n => Assert.Equal((10 * n, 20 * n),
            (kept.GetInt($"Cones_Aventador_Level_{n}_Score"), kept.GetInt($"Plaza_Aventador_Level_{n}_Score"))));
        Assert.Equal(40, cones.GetInt("Plaza_Aventador")); // each copy reads the other's progress at its own saves
    }

    [Fact]
    public async Task A_save_waits_for_the_lock_another_copy_holds()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var store = Copy(path);
        store.SetInt("a", 1);
        var held = new FileStream(store.LockPath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var save = Task.Run(() => store.SetInt("a", 2));
        Thread.Sleep(100);
        Assert.Equal(1, SettingsStore.Open(path, new Log()).GetInt("a")); // not written while the lock is held
        held.Dispose();
        await save.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(2, SettingsStore.Open(path, new Log()).GetInt("a"));
        Assert.Equal(0, store.FailedSaves);
    }

    [Fact]
    public void A_lock_held_too_long_fails_the_save_with_a_line_and_the_next_save_carries_the_change()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var log = new Log();
        var store = SettingsStore.Open(path, log);
        using (new FileStream(store.LockPath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            store.SetInt("a", 1);
        Assert.Equal(1, store.FailedSaves);
        Assert.Contains(log.Recent, l => l.Contains("another copy of the game has held") && l.Contains("kept in memory"));
        Assert.False(File.Exists(path));

        store.SetInt("b", 2);
        var kept = SettingsStore.Open(path, new Log());
        Assert.Equal((1, 2), (kept.GetInt("a"), kept.GetInt("b")));
    }
}

internal static class StoreTestExtensions
{
    public static T With<T>(this T o, Action<T> set)
    {
        set(o);
        return o;
    }
}
