using System.Diagnostics;
using System.Reflection;
using Kerbside.Autopilot.Running;
using Kerbside.Autopilot.Watching;
using Kerbside.Content;
using Kerbside.Content.Scenes;
using Kerbside.Desktop;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.App;

/// <summary>Exit codes of the game.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>The game could not run here (no display, no OpenGL) or a check failed.</summary>
    public const int Failure = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}

/// <summary>
/// One run of the game: picks the backends (window, sound card, or headless), wires the runtime
/// with the store, services, scenes and assets, and runs the loop or the screenshot tour.
/// </summary>
public sealed class GameSession
{
    /// <summary>When set to 1 the game quits right after presenting its first frame and reports the start-up time.</summary>
    public const string FirstFrameExitVariable = "KERBSIDE_FIRST_FRAME_EXIT";

    private LaunchOptions _options;
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public GameSession(LaunchOptions options, TextWriter output, TextWriter error)
    {
        _options = options;
        _out = output;
        _err = error;
    }

    public static string Version =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameSession).Assembly.GetName().Version?.ToString(3) ?? "0";

    /// <summary>The scene a run starts in: the one asked for, else the main menu, else the gallery while there is no menu.</summary>
    public static string StartScene(string? asked, Func<string, bool> exists) =>
        asked ?? (exists("MainMenu") ? "MainMenu" : GalleryScene.SceneName);

    public int Run()
    {
        var o = _options;
        var known = SceneList.All.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        if (o.Scene is not null && !known.Contains(o.Scene))
        {
            _err.WriteLine(CommandLineParser.Complaint($"there is no scene named '{o.Scene}' (scenes: {string.Join(", ", known.Order(StringComparer.Ordinal))})"));
            return ExitCode.Usage;
        }
        if (ModeScene.StartProblem(o.Level) is { } levelProblem)
        {
            _err.WriteLine(CommandLineParser.Complaint(levelProblem));
            return ExitCode.Usage;
        }
        Content.ParkLevels.LevelSet? ownLevels = null;
        string? startProblem = StartChecks.ModeProblem(o.Mode);
        if (startProblem is null && o.LevelsFile is not null) startProblem = StartChecks.LevelsProblem(o.LevelsFile, o.Mode, out ownLevels);
        if (startProblem is not null)
        {
            _err.WriteLine(CommandLineParser.Complaint(startProblem));
            return ExitCode.Usage;
        }
        if (ownLevels is not null)
        {
            StartChecks.UseOwnLevels(ownLevels);
            _options = o = o with { Mode = ownLevels.Mode };
        }
        bool wantWindow = !o.Headless && !o.ListAssets;
        if (wantWindow && DesktopWindow.DisplayProblem() is { } noDisplay)
            return NoDisplay(noDisplay);

        var log = new Log();
        log.AddSink(line => _err.WriteLine(line));
        using var logFile = LogFile.TryOpen(GamePaths.DataDir, out var logProblem, _err);
        logFile?.Attach(log);
        if (logFile is null) log.Write($"Log file not written ({logProblem})");
        if (ownLevels is not null) log.Write($"Levels: {ownLevels.Mode} plays the {ownLevels.Levels.Count} levels of {o.LevelsFile}");

        var assets = new AssetRegistry(log);
        var assetsReady = Task.Run(() => ContentAssets.RegisterAll(assets, GamePaths.CacheDir, log));
        if (o.ListAssets)
        {
            assetsReady.Wait();
            AssetListing.Print(assets, _out);
            return ExitCode.Ok;
        }

        DesktopWindow? window = null;
        if (wantWindow)
        {
            window = DesktopWindow.TryOpen(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen }, out var problem);
            if (window is null)
            {
                assetsReady.Wait();
                return NoDisplay(problem ?? "the window could not be opened");
            }
        }
        try
        {
            return RunWith(window, assets, assetsReady, log);
        }
        finally
        {
            window?.Dispose();
        }
    }

    private int RunWith(DesktopWindow? window, AssetRegistry assets, Task assetsReady, Log log)
    {
        var o = _options;
        var audio = window is null ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
        using var probe = new HttpConnectivityProbe();
        var services = new Services { Links = new SystemLinkOpener(log), Probe = probe };
        // The screenshot tour seeds progress of its own and the autopilot plays every level: both on a store in memory, never the player's.
        var store = o.ScreenshotsDir is null && !o.Autopilot ? SettingsStore.Open(SettingsStore.DefaultPath, log) : SettingsStore.InMemory(log);
        store.Merge = AppManager.MergeProgress; // another copy of the game may save to the same file
        GameSettings.Current = LoadSettings(log);
        // The built-in interstitial provider; its load latency is a setting, so a slow load (and the game's "not loaded" path) can be seen.
        services.Ads = new LocalAdService(GameSettings.Current.AdLoadSeconds);
        assetsReady.Wait();
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = o.Width,
            ScreenHeight = o.Height,
            Audio = audio,
            Store = store,
            Services = services,
            Assets = assets,
            Log = log,
            Seed = o.Seed,
        });
        GameStatics.Bind(runtime);
        SceneList.RegisterAll(runtime.Scenes);
        string start = StartScene(o.Scene, runtime.Scenes.Has);
        ModeScene.Prepare(runtime, start, o.Level, o.Mode);
        // The autopilot drives through the touch controls and runs the game in fixed 0.02 s frames.
        var pilot = o.Autopilot ? PilotOverlay.Attach(runtime).Stepper : null;
        try
        {
            if (window is null) return RunHeadless(runtime, start, pilot);
            using var host = new DesktopHost(runtime, window);
            if (pilot is not null) host.Advance = seconds => pilot.Advance(seconds);
            // Screenshots are pictures of the game as designed: high quality unless asked otherwise.
            var quality = o.Quality ?? (o.ScreenshotsDir is not null ? QualityLadder.High : null);
            if (quality is not null) host.Graphics.UseForThisRun(quality);
            if (o.ScreenshotsDir is not null)
            {
                var steps = ScreenshotTour.For(runtime, o.Scene);
                int saved = ScreenshotRunner.Run(host, steps, o.ScreenshotsDir, _out, log);
                _out.WriteLine($"{CommandLineParser.ProgramName}: saved {saved} of {steps.Count} screenshots into {o.ScreenshotsDir}");
                return saved == steps.Count ? ExitCode.Ok : ExitCode.Failure;
            }
            runtime.Scenes.Load(start);
            if (StartFailed(runtime)) return ExitCode.Usage;
            if (Environment.GetEnvironmentVariable(FirstFrameExitVariable) == "1") host.Presented += ReportFirstFrame;
            var clock = Stopwatch.StartNew();
            long frames = host.Run(o.Frames);
            if (o.Frames is not null)
                _out.WriteLine($"{CommandLineParser.ProgramName}: presented {host.FramesPresented} frames in {clock.Elapsed.TotalSeconds:0.0} s ({frames / Math.Max(clock.Elapsed.TotalSeconds, 1e-3):0} per second)");
            return StartFailed(runtime) ? ExitCode.Failure : ExitCode.Ok;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    /// <summary>The settings shipped beside the game, with the user's own file (if any) read over them.</summary>
    public static GameSettings LoadSettings(Log log)
    {
        var shipped = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "Settings", "settings.json"), new GameSettings(), log);
        return GameSettings.Load(GameSettings.UserFilePath, shipped, log);
    }

    private int RunHeadless(Runtime runtime, string start, PilotStepper? pilot)
    {
        runtime.Scenes.Load(start);
        if (StartFailed(runtime)) return ExitCode.Usage;
        int wanted = _options.Frames ?? LaunchOptions.DefaultHeadlessFrames, frames = 0;
        if (pilot is null) frames = new HeadlessHost(runtime).Run(wanted);
        else for (; frames < wanted && !runtime.QuitRequested; frames++) pilot.Advance(1f / 60f);
        _out.WriteLine($"{CommandLineParser.ProgramName}: ran {frames} frames headless in scene {runtime.Scenes.ActiveName}");
        return StartFailed(runtime) ? ExitCode.Failure : ExitCode.Ok;
    }

    /// <summary>Whether a scene could not be built with nothing to go back to; says so in one line.</summary>
    private bool StartFailed(Runtime runtime)
    {
        if (runtime.Scenes.StartFailure is not { } failure) return false;
        if (!_reportedFailure) _err.WriteLine($"{CommandLineParser.ProgramName}: {failure}");
        _reportedFailure = true;
        return true;
    }

    private bool _reportedFailure;

    private void ReportFirstFrame(DesktopHost host)
    {
        host.Presented -= ReportFirstFrame;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _out.WriteLine($"{CommandLineParser.ProgramName}: first frame presented {since.TotalMilliseconds:0} ms after start");
        _out.Flush();
        host.Runtime.Quit();
    }

    private int NoDisplay(string problem)
    {
        _err.WriteLine($"{CommandLineParser.ProgramName}: {problem}; --headless runs the game without a window");
        return ExitCode.Failure;
    }
}
