namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// A data directory the game cannot write (a read-only mount, or a folder without write
/// permission): it says so in one line, reads the progress that is there, leaves it untouched
/// and plays on with progress kept in memory.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class ReadOnlyDataTests(GameProcess game)
{
    [Fact]
    public void A_read_only_data_directory_is_reported_and_its_progress_left_untouched()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI runs on Linux, where a read-only directory can be made");
            return;
        }
        var home = game.NewHome();
        byte[] progress = "{\"format\":1,\"values\":{\"Plaza_Aventador\":4}}"u8.ToArray();
        home.Write("data/progress.json", progress);
        home.Write("data/kerbside.log", "the previous run's log\n"u8.ToArray());

        var run = game.Run(["--headless", "--frames", "5"], home, wrap: ReadOnly(home.DataDir));
        // Root without the right to make a mount namespace (some containers) cannot make a directory read-only for itself.
        // In CI (root, where mount namespaces are allowed) that is a failure, not a pass.
        if (run.Error.Contains("unshare failed", StringComparison.Ordinal))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "the data directory could not be made read-only here: " + run.Error);
            return;
        }

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Log file not written", StringComparison.Ordinal));
        Assert.Contains("kerbside.log", said);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("Settings store:", StringComparison.Ordinal));
        Assert.Equal(progress, File.ReadAllBytes(home.StorePath));
        Assert.Equal("the previous run's log\n", File.ReadAllText(Path.Combine(home.DataDir, "kerbside.log")));
        Assert.Contains("ran 5 frames headless", run.Output);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_replaced_by_one_in_the_temporary_folder()
    {
        var home = game.NewHome();
        string blocker = home.Write("not-a-folder", "x"u8.ToArray());

        var run = game.Run(["--headless", "--frames", "5", "--list-assets"], home,
            env: new Dictionary<string, string> { ["KERBSIDE_CACHE_DIR"] = Path.Combine(blocker, "cache") });

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Assets: the cache", StringComparison.Ordinal));
        Assert.Contains("cannot be written", said);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("Assets: ", StringComparison.Ordinal) && l.Contains(" pictures, ") && !l.StartsWith("Assets: 0 pictures"));
        Assert.Contains("steering_wheel", run.Output);
    }

    /// <summary>
    /// A command that runs the game with <paramref name="dir"/> read-only. Root writes through
    /// permissions, so for root the directory is bound read-only over itself in a mount namespace
    /// of the run's own; anyone else gets a directory without write permission.
    /// </summary>
    private static string[] ReadOnly(string dir)
    {
        if (!IsRoot() && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            return [];
        }
        return ["unshare", "-m", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"", dir];
    }

    private static bool IsRoot() => File.Exists("/proc/self/status") &&
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal)) is { } uid &&
        uid.Split('\t', StringSplitOptions.RemoveEmptyEntries) is { Length: > 2 } parts && parts[2] == "0";
}
