using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Keeps the ALSA library quiet. On a machine without a sound card, opening the sound device
/// makes libasound print some thirty-five "ALSA lib ..." lines of its own to stderr before the
/// game can say, in one line, that it runs silent. ALSA takes an error handler of the caller's
/// (snd_lib_error_set_handler); ours drops the messages. The sound library loads the same
/// libasound.so.2, so the handler applies to it. Anywhere without ALSA this does nothing.
/// </summary>
public static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Installs the silent handler once; true if ALSA is present and took it.</summary>
    public static bool Silence()
    {
        if (_silenced) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)export;
        // The library keeps its handle open for the rest of the process: the sound library uses it too.
        _silenced = setHandler(&Drop) == 0;
        return _silenced;
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments come
    // first in the calling convention, and the extra ones are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int err, byte* format) { }
}
