/*
 * Checks where the game puts its data, config and cache directories when environment variables
 * steer them. Each check runs through With, which sets one variable, reads a path and restores the
 * old value, and nested calls combine two variables. Environment variables belong to the whole
 * process, so the class joins a named collection.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Storage;

[Collection(ProcessEnvironment.Name)]
public class GamePathsTests
{
    private static string With(string variable, string? value, Func<string> read)
    {
        var old = Environment.GetEnvironmentVariable(variable);
        Environment.SetEnvironmentVariable(variable, value);
        // The finally block restores the variable even when an assertion inside read throws, so
        // one failure can't disturb later tests.
        try { return read(); }
        finally { Environment.SetEnvironmentVariable(variable, old); }
    }

    [Fact]
    public void The_game_variables_move_each_directory()
    {
        using var dir = new TempDir();
        Assert.Equal(dir.File("d"), With("KERBSIDE_DATA_DIR", dir.File("d"), () => GamePaths.DataDir));
        Assert.Equal(dir.File("c"), With("KERBSIDE_CONFIG_DIR", dir.File("c"), () => GamePaths.ConfigDir));
        Assert.Equal(dir.File("k"), With("KERBSIDE_CACHE_DIR", dir.File("k"), () => GamePaths.CacheDir));
        Assert.Equal(Path.Combine(dir.File("d"), "progress.json"), With("KERBSIDE_DATA_DIR", dir.File("d"), () => SettingsStore.DefaultPath));
    }

    [Fact]
    public void On_linux_the_xdg_directories_are_used_when_absolute_and_ignored_when_relative()
    {
        if (!OperatingSystem.IsLinux()) return;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Null removes the game's own variable first, so a value set on the machine running the
        // test can't decide the result.
        With("KERBSIDE_DATA_DIR", null, () =>
        {
            Assert.Equal("/xdg/data/kerbside", With("XDG_DATA_HOME", "/xdg/data", () => GamePaths.DataDir));
            Assert.Equal(Path.Combine(home, ".local/share/kerbside"), With("XDG_DATA_HOME", "relative/dir", () => GamePaths.DataDir));
            return "";
        });
        With("KERBSIDE_CACHE_DIR", null, () =>
        {
            Assert.Equal(Path.Combine(home, ".cache/kerbside"), With("XDG_CACHE_HOME", "", () => GamePaths.CacheDir));
            return "";
        });
    }
}
