/*
 * Puts the settings store through interrupted saves, damaged files, unreadable or unwritable paths
 * and keys that cannot be encoded. The tests share one pattern: prepare a bad state in a temporary
 * directory, open or save through a store with its own log, then open the path again with a second
 * store to see what really reached the disk. Throughout, SetInt must not throw and the value must
 * stay readable in memory, whatever happens to the file.
 */
using System.Text;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Robustness.Storage;

public class SettingsStoreFaultTests
{
    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_store_readable()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var log = new Log();
        var store = SettingsStore.Open(path, log);
        store.SetInt("Blocks_Aventador", 3);
        // The file's bytes after a good save, which the interrupted one must leave exactly as they
        // are.
        var before = File.ReadAllBytes(path);

        string? tmpSeen = null;
        // The hook gets the path of the finished temporary file just before it would take the
        // store's place. Throwing here stands for a crash between the two steps.
        store.BeforeReplace = tmp =>
        {
            tmpSeen = tmp;
            Assert.True(new FileInfo(tmp).Length > 0); // the new store was written in full
            throw new SettingsStore.InjectedFault("power cut");
        };
        store.SetInt("Blocks_Aventador", 4); // must not throw
        Assert.Equal(4, store.GetInt("Blocks_Aventador")); // the run goes on with the new value
        Assert.Equal(1, store.FailedSaves);
        Assert.True(log.Contains("power cut"));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(3, SettingsStore.Open(path, new Log()).GetInt("Blocks_Aventador"));
        Assert.Equal(path + ".tmp", tmpSeen);

        // With the hook gone the next save works. It writes the whole store and not just the key
        // being set, so the 4 that failed to save earlier arrives together with the 2.
        store.BeforeReplace = null;
        store.SetInt("Blocks_Lingo", 2); // the next save carries everything
        var after = SettingsStore.Open(path, new Log());
        Assert.Equal((4, 2), (after.GetInt("Blocks_Aventador"), after.GetInt("Blocks_Lingo")));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        SettingsStore.Open(path, new Log()).SetInt("k", 1);
        // JSON cut off in the middle, as a crash during writing would leave it. Opening must read
        // just the real file, and the next save must replace this one.
        File.WriteAllText(path + ".tmp", "{\"values\":{\"k\":");
        var store = SettingsStore.Open(path, new Log());
        Assert.Equal(1, store.GetInt("k"));
        store.SetInt("k", 2);
        Assert.Equal(2, SettingsStore.Open(path, new Log()).GetInt("k"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each row is a label and the file's content. Some are not JSON, some are JSON of the wrong
    /// shape, and some hold a value that is not a 32-bit integer: 3000000000 is above the limit of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "garbage", "\u0001\u0002 not json at all" },
        { "empty file", "" },
        { "cut short", "{\"format\":1,\"values\":{\"Blocks_Lingo\":" },
        { "array", "[1,2,3]" },
        { "values not an object", "{\"format\":1,\"values\":3}" },
        { "no values", "{\"format\":1}" },
        { "fraction", "{\"format\":1,\"values\":{\"a\":1.5}}" },
        { "text value", "{\"format\":1,\"values\":{\"a\":\"5\"}}" },
        { "beyond 32 bits", "{\"format\":1,\"values\":{\"a\":3000000000}}" },
        { "null value", "{\"format\":1,\"values\":{\"a\":null}}" },
        // The JSON reader throws InvalidOperationException for these, not JsonException.
        { "key with an escaped lone surrogate", "{\"format\":1,\"values\":{\"\\ud800bad\":1}}" },
        { "key with a lone low surrogate", "{\"format\":1,\"values\":{\"a\\udc00\":1}}" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_store_is_set_aside_with_a_log_line_and_the_game_starts_fresh(string _, string content)
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        File.WriteAllText(path, content);
        var log = new Log();

        var store = SettingsStore.Open(path, log);
        Assert.Equal(0, store.Count);
        // With nothing loaded, the caller's default of 1 comes back, even for the rows that
        // mention this key.
        Assert.Equal(1, store.GetInt("Blocks_Lingo", 1));
        // The suffix after "damaged-" varies, so the file is found by pattern.
        var aside = Directory.GetFiles(dir.Path, "progress.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0])); // kept exactly as it was
        Assert.Contains(log.Recent, l => l.Contains("moved it to") && l.Contains(aside[0]));

        store.SetInt("Blocks_Lingo", 2); // the fresh store saves normally and leaves the damaged one alone
        Assert.Equal(2, SettingsStore.Open(path, new Log()).GetInt("Blocks_Lingo"));
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Two_damaged_stores_in_the_same_second_are_both_kept()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        File.WriteAllText(path, "first");
        SettingsStore.Open(path, new Log());
        File.WriteAllText(path, "second");
        SettingsStore.Open(path, new Log());
        // Sorted by content, because directory order is not guaranteed. Both texts must be there:
        // a name built from the time alone would clash when the two opens fall in the same second.
        var kept = Directory.GetFiles(dir.Path, "progress.json.damaged-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_logged_kept_in_memory_and_never_throws()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("blocker"), "a file where the store's directory should be");
        // A path that runs through a regular file cannot be created on any platform, which makes
        // saving fail without relying on permissions.
        var path = Path.Combine(dir.File("blocker"), "progress.json");
        var log = new Log();
        var store = SettingsStore.Open(path, log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.Equal((1, 2), (store.GetInt("a"), store.GetInt("b")));
        Assert.Equal(2, store.FailedSaves);
        // Both saves count as failed, but a game that saves often must not fill the log with the
        // same line.
        Assert.Equal(1, log.Recent.Count(l => l.Contains("could not save"))); // the same failure is logged once
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_left_untouched_and_the_run_keeps_progress_in_memory()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        // A folder where the file should be cannot be read as a store. Unlike damaged content it
        // is not moved aside, since what it holds is unknown.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");
        var log = new Log();
        var store = SettingsStore.Open(path, log);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(log.Contains("cannot read"));
        Assert.True(Directory.Exists(path));
        Assert.Equal("x", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_key_that_is_not_valid_text_lives_in_memory_and_does_not_stop_the_other_keys_saving()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var log = new Log();
        var store = SettingsStore.Open(path, log);
        // Half of a surrogate pair is legal in a C# string but has no valid UTF-8 form, so this
        // key cannot be written to the file.
        string broken = "lone \ud800 surrogate";
        store.SetInt(broken, 9);
        store.SetInt("fine", 1);
        Assert.Equal(9, store.GetInt(broken));
        // Leaving out such a key does not count as a failed save, and two saves give one log line
        // about it.
        Assert.Equal(0, store.FailedSaves);
        Assert.Equal(1, log.Recent.Count(l => l.Contains("not valid text")));
        var back = SettingsStore.Open(path, new Log());
        // The 0 is GetInt's answer for a key that is absent, which shows the broken key never
        // reached the disk.
        Assert.Equal((1, 0), (back.GetInt("fine"), back.GetInt(broken)));
    }
}
