using System.Diagnostics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Robustness.Storage;

/// <summary>
/// Files that are not regular files, or never end: each is refused before it is opened (a pipe
/// with no writer would block the open forever) or once the byte limit is passed while reading
/// (a device reports no length), with a reason naming what it is.
/// </summary>
public class SpecialFileTests
{
    public static TheoryData<string, string> Specials => new()
    {
        { "pipe", "it is a pipe" },
        { "link to /dev/zero", "it is a device" },
        { "folder", "it is a folder" },
        { "oversized", "more than a test file holds (1 KB)" },
        { "missing", "there is no such file" },
    };

    private static string Make(TempDir dir, string what)
    {
        var path = dir.File("file");
        switch (what)
        {
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "oversized": File.WriteAllBytes(path, new byte[1025]); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task A_file_that_is_not_a_small_regular_file_is_refused_with_the_reason(string what, string reason)
    {
        if (OperatingSystem.IsWindows()) return; // pipes and /dev are Unix things
        using var dir = new TempDir();
        var path = Make(dir, what);

        // On a thread of its own with a generous deadline: a read that blocks fails the test instead of hanging it.
        var read = Task.Run(() => SafeFile.ReadAllBytes(path, 1024, "a test file"));
        var e = await Assert.ThrowsAsync<FileRefusedException>(() => read.WaitAsync(TimeSpan.FromMinutes(2)));
        Assert.Contains(reason, e.Message);
        Assert.Equal(what == "missing", e.Missing);
    }

    [Fact]
    public void A_regular_file_up_to_the_limit_is_read_whole_and_a_device_never_past_it()
    {
        using var dir = new TempDir();
        var path = dir.File("file");
        File.WriteAllBytes(path, new byte[1024]);
        Assert.Equal(1024, SafeFile.ReadAllBytes(path, 1024, "a test file").Length);

        using var zero = new FileStream("/dev/zero", FileMode.Open, FileAccess.Read);
        var e = Assert.Throws<FileRefusedException>(() => SafeFile.ReadBounded(zero, 1 << 20, "a test file"));
        Assert.Contains("(1 MB)", e.Message);
        Assert.True(zero.Position <= (1 << 20) + 64 * 1024, "read well past the limit");
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task A_store_file_that_is_not_a_regular_file_is_left_alone_and_the_run_keeps_progress_in_memory(string what, string reason)
    {
        if (OperatingSystem.IsWindows() || what is "missing" or "oversized") return; // a missing store is a first start; an oversized one is damaged (below)
        using var dir = new TempDir();
        var path = Make(dir, what);
        var log = new Log();

        var store = await Task.Run(() => SettingsStore.Open(path, log)).WaitAsync(TimeSpan.FromMinutes(2));
        store.SetInt("Cones_Lingo", 3);
        Assert.Equal(3, store.GetInt("Cones_Lingo"));
        var line = Assert.Single(log.Recent, l => l.StartsWith("Settings store:", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains("kept in memory", line);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*")); // not ours to move
    }

    [Fact]
    public void A_store_file_bigger_than_any_store_is_set_aside_as_damaged()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.json");
        using (var f = File.Create(path)) f.SetLength(SettingsStore.MaxFileBytes + 1);
        var log = new Log();

        var store = SettingsStore.Open(path, log);

        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(dir.Path, "progress.json.damaged-*"));
        Assert.Contains(log.Recent, l => l.Contains("more than a progress file holds"));
    }
}
