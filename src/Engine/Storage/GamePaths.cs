namespace Kerbside.Engine;

/// <summary>
/// Where the game keeps its files, following the desktop conventions: progress under the user's
/// data directory, settings under the config directory and generated art under the cache
/// directory (XDG on Linux). Each can be moved with an environment variable, for tests.
/// </summary>
public static class GamePaths
{
    public const string Folder = "kerbside";

    public static string DataDir => Resolve("KERBSIDE_DATA_DIR", "XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData);
    public static string ConfigDir => Resolve("KERBSIDE_CONFIG_DIR", "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);
    public static string CacheDir => Resolve("KERBSIDE_CACHE_DIR", "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "cache");

    private static string Resolve(string overrideVar, string xdgVar, string homeRelative, Environment.SpecialFolder winFolder, string? winSub = null)
    {
        var direct = Environment.GetEnvironmentVariable(overrideVar);
        if (!string.IsNullOrWhiteSpace(direct)) return Path.GetFullPath(direct);
        if (OperatingSystem.IsWindows())
        {
            var root = Path.Combine(Environment.GetFolderPath(winFolder), Folder);
            return winSub is null ? root : Path.Combine(root, winSub);
        }
        var xdg = Environment.GetEnvironmentVariable(xdgVar);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Folder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home directory (a bare service account): fall back to the temporary folder rather
        // than a path relative to wherever the game was started.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Path.Combine(Path.GetTempPath(), "kerbside-home");
        if (OperatingSystem.IsMacOS() && homeRelative != ".cache")
            return Path.Combine(home, "Library", "Application Support", Folder);
        return Path.Combine(home, homeRelative, Folder);
    }
}
