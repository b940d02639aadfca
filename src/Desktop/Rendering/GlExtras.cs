using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The few OpenGL 3.0 calls raylib does not wrap, for a multisampled framebuffer of our own:
/// renderbuffers and their multisampled storage. Looked up from the driver of the current context
/// (GLX on Linux and BSD, WGL on Windows); <see cref="Available"/> is false where that fails, and
/// the scene is then drawn without multisampling.
/// </summary>
public static unsafe class GlExtras
{
    public const int Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, MaxSamples = 0x8D57;

    /// <summary>raylib's own blit (its binding in Raylib-cs takes no arguments): copies between the bound read and draw framebuffers.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public const int ColorBufferBit = 0x00004000;

    private static bool _loaded;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    /// <summary>Whether the calls were found (call with a current GL context).</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null &&
                   _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null && _getIntegerv != null;
        }
    }

    /// <summary>Most samples a multisampled renderbuffer may have here (0 when unavailable).</summary>
    public static int SampleLimit()
    {
        if (!Available) return 0;
        int n = 0;
        _getIntegerv(MaxSamples, &n);
        return n;
    }

    /// <summary>A renderbuffer with <paramref name="samples"/> samples per pixel of <paramref name="format"/>; 0 on failure.</summary>
    public static uint MultisampledRenderbuffer(int format, int samples, int width, int height)
    {
        if (!Available) return 0;
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Attaches a renderbuffer to the framebuffer bound for drawing.</summary>
    public static void AttachRenderbuffer(int attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && Available) _deleteRenderbuffers(1, &id);
    }

    private static void Load()
    {
        _loaded = true;
        try
        {
            Func<string, nint>? lookup = null;
            if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var wgl) &&
                NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out var getProc))
            {
                var get = (delegate* unmanaged<byte*, nint>)getProc;
                lookup = name => Find(get, name, wgl);
            }
            else if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && NativeLibrary.TryLoad("libGL.so.1", out var gl) &&
                     NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
            {
                var get = (delegate* unmanaged<byte*, nint>)glx;
                lookup = name => Find(get, name, gl);
            }
            if (lookup is null) return;
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)lookup("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)lookup("glFramebufferRenderbuffer");
            _getIntegerv = (delegate* unmanaged<int, int*, void>)lookup("glGetIntegerv");
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static nint Find(delegate* unmanaged<byte*, nint> get, string name, nint library)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nint p;
        fixed (byte* b = bytes) p = get(b);
        // Core 1.1 entry points come from the library itself, not from the lookup (on Windows).
        if (p is 0 or 1 or 2 or 3 or -1) p = NativeLibrary.TryGetExport(library, name, out var e) ? e : 0;
        return p;
    }
}
