using Kerbside.Content.Scenes;
using Kerbside.Desktop;
using Kerbside.Engine;

namespace Kerbside.App;

/// <summary>Walks the screenshot tour in the window at a steady 60 frames a second of game time.</summary>
public static class ScreenshotRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs every step and saves its picture into <paramref name="dir"/>; answers how many were saved.</summary>
    public static int Run(DesktopHost host, IReadOnlyList<TourStep> steps, string dir, TextWriter output, Log log)
    {
        Directory.CreateDirectory(dir);
        var runtime = host.Runtime;
        int saved = 0;
        foreach (var step in steps)
        {
            if (runtime.QuitRequested || host.Window.CloseRequested) break;
            if (step.Scene is not null && !runtime.Scenes.Load(step.Scene)) continue;
            try { step.Act?.Invoke(runtime); }
            catch (Exception e) { log.Exception(e, $"screenshot step {step.Name}"); }
            int frames = Math.Max(1, step.Frames);
            for (int i = 0; i < frames - 1 && !runtime.QuitRequested; i++) host.RunFrame(FrameSeconds);
            string path = Path.Combine(dir, ScreenshotTour.FileName(step));
            try
            {
                host.RunFrame(FrameSeconds, path);
                output.WriteLine($"saved {path}");
                saved++;
            }
            catch (IOException e)
            {
                log.Write($"Screenshot {path} not saved: {e.Message}");
            }
        }
        return saved;
    }
}
