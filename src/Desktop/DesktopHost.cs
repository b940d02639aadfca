using System.Diagnostics;
using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Live backend resources; after a scene change they fall back to what the new scene uses.</summary>
public readonly record struct ResourceCounts(int Textures, int Fonts, int Meshes, int Sounds);

/// <summary>
/// Runs a runtime in a window. One frame: input (mouse finger, actions, back key, focus), window keys,
/// the runtime's frame with the real frame time, then drawing: the scene from its camera (into
/// its own multisampled or smaller target when the graphics quality asks for one), the GUI draw
/// list over it, and presenting.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Runtime _runtime;
    private readonly DesktopWindow _window;
    private readonly DesktopInput _input;
    private Scene? _drawnScene;
    private float _fontScale = -1f;
    private const int MaxFontAtlases = 24;
    private readonly HashSet<Engine.Mesh> _keepMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Picture> _keepPictures = new(ReferenceEqualityComparer.Instance);
    private readonly SceneTarget _target = new();
    private readonly Stopwatch _frameClock = new();

    public DesktopHost(Runtime runtime, DesktopWindow window, IControlSource? controls = null)
    {
        _runtime = runtime;
        _window = window;
        Bindings = new DesktopBindings();
        _input = new DesktopInput(runtime, controls ?? new RaylibControls(), Bindings);
        runtime.Services.Bindings = Bindings;
        runtime.Services.Display = new WindowDisplay(window);
        Textures = new TextureCache(runtime.Log);
        Meshes = new MeshCache();
        Fonts = new FontLibrary(runtime.Assets, runtime.Log);
        Scene = new SceneRenderer(Textures, Meshes);
        Gui = new GuiRenderer(Textures, Fonts);
        Graphics = new GraphicsSettings(runtime.Log, Path.Combine(GamePaths.ConfigDir, "settings.json"),
            Path.Combine(AppContext.BaseDirectory, "Settings", "settings.json"), window.RefreshRate);
        runtime.Services.Graphics = Graphics;
    }

    /// <summary>The picture quality: the player's choice and what is drawn now.</summary>
    public GraphicsSettings Graphics { get; }

    public Runtime Runtime => _runtime;
    public DesktopWindow Window => _window;
    /// <summary>The key and gamepad bindings in force, with the player's remapped rows.</summary>
    public DesktopBindings Bindings { get; }
    public TextureCache Textures { get; }
    public MeshCache Meshes { get; }
    public FontLibrary Fonts { get; }
    public SceneRenderer Scene { get; }
    public GuiRenderer Gui { get; }
    /// <summary>The fade from dark that opens each new scene.</summary>
    public ScreenFade Fade { get; } = new();
    /// <summary>The colour screens fade up from: the menus' deep navy.</summary>
    public static readonly Rgba FadeColor = new(0.03f, 0.04f, 0.09f);

    /// <summary>Frames drawn and presented since the host was made.</summary>
    public long FramesPresented { get; private set; }

    public ResourceCounts Resources => new(Textures.Count, Fonts.Count, Meshes.PartCount,
        _runtime.Audio is RaylibAudioDevice a ? a.LoadedSounds : 0);

    /// <summary>
    /// Runs the game for one drawn frame of the given real seconds; null runs one runtime frame
    /// that long. The autopilot sets it to run fixed-length frames instead, so its drive does not
    /// depend on how fast the window draws.
    /// </summary>
    public Action<float>? Advance { get; set; }

    /// <summary>Called after each presented frame (the first one is where start-up ends).</summary>
    public event Action<DesktopHost>? Presented;

    /// <summary>
    /// Runs frames with the real clock until the window closes, the game quits, or
    /// <paramref name="maxFrames"/> frames have run. Returns the frames run.
    /// </summary>
    public long Run(long? maxFrames = null)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        long frames = 0;
        float dt = 1f / 60f;
        while (!_runtime.QuitRequested && !_window.CloseRequested && (maxFrames is null || frames < maxFrames))
        {
            RunFrame(dt);
            frames++;
            double now = clock.Elapsed.TotalSeconds;
            dt = (float)(now - last);
            last = now;
        }
        return frames;
    }

    /// <summary>One frame of <paramref name="seconds"/> game time: input, the runtime's frame, drawing; optionally saved as PNG.</summary>
    public void RunFrame(float seconds, string? screenshotPath = null)
    {
        _input.Poll(_window.Letterbox); // collects the key presses since the last frame first
        _window.HandleWindowKeys(_input.Source);
        if (Advance is { } advance) advance(seconds);
        else _runtime.Frame(seconds);
        Present(screenshotPath);
    }

    /// <summary>Draws the current state and presents it; with a path, also saves the frame there as PNG.</summary>
    public void Present(string? screenshotPath = null)
    {
        var box = _window.Letterbox;
        if (!ReferenceEquals(_runtime.Scene, _drawnScene)) SceneChanged(_runtime.Scene);
        if (box.Scale != _fontScale)
        {
            // Text is rasterised at window pixels; a new scale wants new atlases. Stale sizes are
            // dropped in bulk (a resize drag passes through many), or at the next scene change.
            if (Fonts.Count > MaxFontAtlases) Fonts.Clear();
            _fontScale = box.Scale;
        }
        if (_frameClock.IsRunning) Graphics.FrameTime((float)_frameClock.Elapsed.TotalSeconds);
        else _runtime.Log.Write($"Graphics: quality {Graphics.Choice} ({Graphics.InForce}){(GlExtras.Available ? "" : "; no multisampling here")}");
        _frameClock.Restart();
        var quality = Graphics.InForce;
        Scene.Shadows = quality.Shadows;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        int viewX = box.OffsetX, viewY = box.WindowHeight - box.OffsetY - box.ViewHeight;
        float scale = Math.Clamp(quality.RenderScale, 0.5f, 1f);
        int samples = GlExtras.Available ? quality.Msaa : 0;
        if ((samples > 0 || scale < 0.999f) &&
            _target.Begin((int)MathF.Round(box.ViewWidth * scale), (int)MathF.Round(box.ViewHeight * scale), samples))
        {
            Scene.SetViewport(0, 0, _target.Width, _target.Height);
            Scene.Draw(_runtime.Scene, _runtime.ScreenWidth, _runtime.ScreenHeight);
            bool shown = _target.End(viewX, viewY, box.ViewWidth, box.ViewHeight);
            Scene.SetViewport(viewX, viewY, box.ViewWidth, box.ViewHeight);
            SceneRenderer.Begin2D(_runtime.ScreenWidth, _runtime.ScreenHeight);
            if (!shown) _target.Show(_runtime.ScreenWidth, _runtime.ScreenHeight);
        }
        else
        {
            Scene.SetViewport(viewX, viewY, box.ViewWidth, box.ViewHeight);
            Scene.Draw(_runtime.Scene, _runtime.ScreenWidth, _runtime.ScreenHeight);
        }
        Gui.Draw(_runtime.Gui.DrawList, box);
        // A saved frame shows the screen as it settles, never half faded.
        if (screenshotPath is null) Gui.DrawCover(FadeColor, Fade.Opacity, _runtime.ScreenWidth, _runtime.ScreenHeight);
        if (screenshotPath is not null)
        {
            Screenshot.Save(screenshotPath, box);
            // Beside the picture, where its texts are, so their contrast can be measured on it.
            Gui.Texts.Save(Path.ChangeExtension(screenshotPath, ".texts.tsv"));
        }
        Raylib.EndDrawing();
        FramesPresented++;
        Presented?.Invoke(this);
    }

    /// <summary>
    /// Frees what the previous scene used and the new one does not: meshes and material pictures
    /// not referenced by any of its renderers, every GUI picture (uploaded again on first draw),
    /// font atlases and unused sounds.
    /// </summary>
    private void SceneChanged(Scene? scene)
    {
        _drawnScene = scene;
        Fade.Restart();
        Graphics.SceneChanged();
        _keepMeshes.Clear();
        _keepPictures.Clear();
        if (scene is not null)
        {
            foreach (var o in scene.AllObjects())
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not MeshRenderer r) continue;
                    if (r.Mesh is { } m) _keepMeshes.Add(m);
                    foreach (var mat in r.SharedMaterials)
                        if (mat.MainPicture is { } p) _keepPictures.Add(p);
                }
            }
        }
        Meshes.KeepOnly(_keepMeshes);
        Textures.KeepOnly(_keepPictures);
        Fonts.Clear();
        if (_runtime.Audio is RaylibAudioDevice audio) audio.Trim();
    }

    public void Dispose()
    {
        if (ReferenceEquals(_runtime.Services.Graphics, Graphics)) _runtime.Services.Graphics = null;
        _target.Dispose();
        Scene.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Meshes.Dispose();
    }
}

/// <summary>Full screen of the game's window for the settings screen (borderless, as F11 switches it).</summary>
internal sealed class WindowDisplay(DesktopWindow window) : IDisplayControl
{
    public bool IsFullscreen => window.IsFullscreen;

    public void SetFullscreen(bool on)
    {
        if (window.IsFullscreen != on) window.ToggleFullscreen();
    }
}
