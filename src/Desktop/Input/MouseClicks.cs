using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Counts the left mouse button's presses as the window's events bring them, so a click shorter
/// than a frame (a touchpad tap, a scripted click) is still a press: raylib keeps only the
/// button's state once per frame, and a press and release handled in the same event poll leave
/// it unchanged. raylib does not export the window library's callback setter, but its Linux
/// build keeps its symbol table; from that the setter is found next to an exported function,
/// checked against two more, and the button callback is chained in front of raylib's own. Where
/// that is not possible the count falls back to the per-frame state.
/// </summary>
public static unsafe class MouseClicks
{
    private static bool _tried;
    private static int _presses;
    private static IntPtr _previous;

    /// <summary>The presses are counted from the window's events (else from the per-frame state).</summary>
    public static bool Counting { get; private set; }

    /// <summary>
    /// Presses since the last call; <paramref name="polledPressed"/> is raylib's per-frame
    /// "pressed" state, used when the events cannot be counted.
    /// </summary>
    public static int TakePresses(bool polledPressed)
    {
        if (!_tried) Install();
        if (!Counting) return polledPressed ? 1 : 0;
        return Interlocked.Exchange(ref _presses, 0);
    }

    /// <summary>Hooks the button callback of the open window; once, after the window is open.</summary>
    public static void Install()
    {
        if (_tried) return;
        _tried = true;
        try
        {
            if (!OperatingSystem.IsLinux() || !Raylib.IsWindowReady()) return;
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var lib)) return;
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow", "IsMouseButtonDown", "GetMousePosition");
            if (symbols.Count < 4) return;
            long bias = (long)NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols["InitWindow"];
            // The same bias must hold for other exported functions, or the file is not the one loaded.
            if ((long)NativeLibrary.GetExport(lib, "IsMouseButtonDown") != bias + (long)symbols["IsMouseButtonDown"]) return;
            if ((long)NativeLibrary.GetExport(lib, "GetMousePosition") != bias + (long)symbols["GetMousePosition"]) return;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            _previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
            Counting = _previous != IntPtr.Zero;
            if (!Counting) set(window, IntPtr.Zero);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Counting = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // raylib's own handler first: the state it keeps stays exactly as without this one.
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        const int Left = 0, Press = 1;
        if (button == Left && action == Press) _presses++;
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

/// <summary>Reads function addresses from the symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = data.AsSpan();
        long shoff = (long)U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > data.Length) throw new InvalidDataException("bad section table");
        for (int s = 0; s < shnum; s++)
        {
            int sh = (int)(shoff + (long)s * shentsize);
            if (U32(span, sh + 4) != 2) continue; // SHT_SYMTAB
            long symOff = (long)U64(span, sh + 0x18), symSize = (long)U64(span, sh + 0x20), entSize = (long)U64(span, sh + 0x38);
            int link = (int)U32(span, sh + 0x28);
            if (entSize < 24 || link >= shnum || symOff + symSize > data.Length) throw new InvalidDataException("bad symbol table");
            int strSh = (int)(shoff + (long)link * shentsize);
            long strOff = (long)U64(span, strSh + 0x18), strSize = (long)U64(span, strSh + 0x20);
            if (strOff + strSize > data.Length) throw new InvalidDataException("bad string table");
            var strings = span.Slice((int)strOff, (int)strSize);
            for (long e = symOff; e + 24 <= symOff + symSize; e += entSize)
            {
                int at = (int)e;
                uint nameOff = U32(span, at);
                if ((span[at + 4] & 0xF) != 2 || nameOff >= strings.Length) continue; // STT_FUNC
                var rest = strings[(int)nameOff..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(names, name) >= 0) found[name] = U64(span, at + 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
