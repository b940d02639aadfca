using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>The logical screen, pixels; also the window's first size.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Multisampling of the window itself; off, as the scene is multisampled in its own target by the graphics quality.</summary>
    public bool Msaa { get; init; }
    public bool Resizable { get; init; } = true;
    public bool Hidden { get; init; }
    public string Title { get; init; } = "Kerbside";
}

/// <summary>
/// The game's window. Escape does not close it (it is the game's back key); closing the window
/// does. F11 switches between a window and borderless full screen. The logical screen keeps the
/// size chosen at launch and is letterboxed into whatever size the window has.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private bool _closed;

    private DesktopWindow(int width, int height)
    {
        LogicalWidth = width;
        LogicalHeight = height;
    }

    public int LogicalWidth { get; }
    public int LogicalHeight { get; }

    /// <summary>Why no window can open here, or null when a display seems to be there.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "no display is available (DISPLAY and WAYLAND_DISPLAY are not set)";
    }

    /// <summary>Opens the window, or answers null with the reason.</summary>
    public static DesktopWindow? TryOpen(WindowOptions options, out string? problem)
    {
        problem = DisplayProblem();
        if (problem is not null) return null;
        var flags = (ConfigFlags)0;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be opened (no usable display or OpenGL 3.3)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var w = new DesktopWindow(options.Width, options.Height);
        if (options.Fullscreen) w.ToggleFullscreen();
        return w;
    }

    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), LogicalWidth, LogicalHeight);

    /// <summary>The window's close button was used (Escape never sets this).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The refresh rate of the window's monitor, frames per second; 60 when the display does not say.</summary>
    public float RefreshRate
    {
        get
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            return hz is > 1 and < 1000 ? hz : 60f;
        }
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Window keys that are not the game's: F11 toggles full screen, once per press since the last frame.</summary>
    public void HandleWindowKeys(IControlSource keys)
    {
        int presses = Math.Max(keys.KeyPresses(KeyboardKey.F11), Raylib.IsKeyPressed(KeyboardKey.F11) ? 1 : 0);
        for (int i = 0; i < presses; i++) ToggleFullscreen();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
    }
}
