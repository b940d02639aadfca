/*
 * Checks that integer settings persist to a JSON file and come back through a newly opened store.
 * Most tests write through one store, open a second on the same path to imitate a restart, and
 * compare what it reads. Each file lives in a TempDir, and a fresh Log shows whether loading
 * complained.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_unknown_keys_read_the_callers_default()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        var first = SettingsStore.Open(path, new Log());
        Assert.Equal(1, first.GetInt("Plaza_Aventador", 1));
        first.SetInt("Plaza_Aventador", 41);
        first.SetInt("Cars_Lingo_Level_3_Score", int.MinValue);
        first.SetInt("Cars_Lingo_Level_3_HighestScore", int.MaxValue);
        first.SetInt("Plaza_Aventador", 5); // overwritten

        // No save or close comes before this second Open, so SetInt itself must have put the
        // values on disk.
        var second = SettingsStore.Open(path, new Log());
        Assert.Equal(5, second.GetInt("Plaza_Aventador", 1));
        Assert.Equal(int.MinValue, second.GetInt("Cars_Lingo_Level_3_Score"));
        Assert.Equal(int.MaxValue, second.GetInt("Cars_Lingo_Level_3_HighestScore"));
        Assert.Equal(0, second.GetInt("Cars_Lingo_Level_4_Score"));
        // Four writes touched three distinct keys, and reading a missing key with a default added
        // none.
        Assert.Equal(3, second.Count);
        // A finished save must leave no temporary file beside the real one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("Blocks_Houdu GT")]
    [InlineData("Cars_Road Streamer_Level_12_Score")]
    [InlineData("  leading and trailing  ")]
    [InlineData("quote\" back\\slash / slash")]
    [InlineData("tab\tnew\nline\rcr\0nul")]
    [InlineData("ünïcødé ✓ 駐車 🚗")]
    [InlineData("<html>&amp;'+'")]
    [InlineData("{\"values\":{}}")]
    [InlineData("")]
    public void Keys_with_any_text_round_trip(string key)
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        SettingsStore.Open(path, new Log()).SetInt(key, 123);
        var log = new Log();
        var back = SettingsStore.Open(path, log);
        // The default of -1 differs from the stored 123, so a key mangled on the way to disk or
        // back shows up as a failure rather than passing by luck.
        Assert.Equal(123, back.GetInt(key, -1));
        Assert.Equal(1, back.Count);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_store_file_is_readable_json_and_one_with_a_byte_order_mark_loads()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        SettingsStore.Open(path, new Log()).SetInt("Blocks_Houdu GT", 7);
        var text = File.ReadAllText(path);
        Assert.Contains("\"Blocks_Houdu GT\": 7", text);

        // Rewrites the same text with a UTF-8 byte order mark, as some editors do; the next line
        // confirms that the mark is there, or the load below would prove nothing.
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(0xEF, File.ReadAllBytes(path)[0]);
        var log = new Log();
        Assert.Equal(7, SettingsStore.Open(path, log).GetInt("Blocks_Houdu GT"));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void An_in_memory_store_answers_like_a_file_store_and_writes_nothing()
    {
        var s = SettingsStore.InMemory(new Log());
        s.SetInt("a", 2);
        Assert.Equal(2, s.GetInt("a"));
        Assert.True(s.HasKey("a"));
        Assert.Null(s.FilePath);
    }

    [Fact]
    public void A_restart_of_the_runtime_over_the_same_file_keeps_progress()
    {
        using var dir = new TempDir();
        var path = dir.File("nested/dirs/progress.json"); // directories are made on the first save
        var a = new World(_ => { }, store: SettingsStore.Open(path, new Log()));
        a.Runtime.Store.SetInt("Cones_Lolvo", 12);
        // The second world shares only the path with the first, so 12 can reach it only through
        // the file; a lost value would read as the default 1.
        var b = new World(_ => { }, store: SettingsStore.Open(path, new Log()));
        Assert.Equal(12, b.Runtime.Store.GetInt("Cones_Lolvo", 1));
    }
}
