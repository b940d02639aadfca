using System.Diagnostics;

namespace Kerbside.Release.Tests;

/// <summary>What one run of the game printed and how it ended.</summary>
public sealed record GameRun(int ExitCode, string Output, string Error)
{
    /// <summary>The lines on stderr, without the sound library's own chatter (ALSA prints its complaints itself).</summary>
    public IReadOnlyList<string> ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToArray();

    /// <summary>Whether anything escaped as an unhandled exception or printed a stack trace.</summary>
    public bool Crashed => ExitCode is 134 or 139 || Error.Contains("Unhandled exception", StringComparison.Ordinal)
        || Error.Contains("   at ", StringComparison.Ordinal) || Output.Contains("   at ", StringComparison.Ordinal);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>
/// Starts the game's executable (kerbside.dll, built beside the tests) as a child process, with
/// data and config directories of the caller's own and a shared, already drawn asset cache.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kerbside-release-");

    public GameProcess()
    {
        CacheDir = Path.Combine(_root.FullName, "cache");
        // Draw the pictures and sounds once, so each run below starts in a fraction of a second.
        var first = Run(["--list-assets"], NewHome());
        if (first.ExitCode != 0) throw new InvalidOperationException($"the game could not list its assets: {first}");
    }

    public string CacheDir { get; }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "kerbside.dll");

    /// <summary>A fresh home for one run: data and config directories that do not exist yet.</summary>
    public GameHome NewHome()
    {
        string dir = Path.Combine(_root.FullName, "home-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return new GameHome(dir);
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>. <paramref name="wrap"/> puts a command in front
    /// (for example one that makes a directory read-only for the run); <paramref name="unset"/>
    /// names variables the child must not see.
    /// </summary>
    public GameRun Run(IReadOnlyList<string> args, GameHome home, IReadOnlyList<string>? wrap = null, IReadOnlyList<string>? unset = null, string? gameDll = null, IReadOnlyDictionary<string, string>? env = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = new List<string>(wrap ?? []) { dotnet, gameDll ?? GameDll };
        command.AddRange(args);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        for (int i = 1; i < command.Count; i++) info.ArgumentList.Add(command[i]);
        info.Environment["KERBSIDE_DATA_DIR"] = home.DataDir;
        info.Environment["KERBSIDE_CONFIG_DIR"] = home.ConfigDir;
        info.Environment["KERBSIDE_CACHE_DIR"] = CacheDir;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in env ?? new Dictionary<string, string>()) info.Environment[name] = value;
        foreach (var name in unset ?? []) info.Environment.Remove(name);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A guard against a hang only: a run here takes a second or two.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game hung: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>A copy of the installed game (the folder beside the tests) that a test may damage; answers its kerbside.dll.</summary>
    public string CopyOfGame()
    {
        string dir = Path.Combine(_root.FullName, "game-" + Guid.NewGuid().ToString("N")[..12]);
        string from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return Path.Combine(dir, "kerbside.dll");
    }

    public void Dispose()
    {
        try { _root.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The data and config directories of one run.</summary>
public sealed class GameHome(string root)
{
    public string Root { get; } = root;
    public string DataDir => Path.Combine(Root, "data");
    public string ConfigDir => Path.Combine(Root, "config");
    public string StorePath => Path.Combine(DataDir, "progress.json");
    public string SettingsPath => Path.Combine(ConfigDir, "settings.json");

    /// <summary>Writes a file under the home (its directory made first) and answers its path.</summary>
    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

[CollectionDefinition(Name)]
public sealed class GameProcessCollection : ICollectionFixture<GameProcess>
{
    public const string Name = "game process";
}
