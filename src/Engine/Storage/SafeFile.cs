using System.Runtime.InteropServices;
using System.Text;

namespace Kerbside.Engine;

/// <summary>
/// A file the game would not read: not there, a folder, a pipe or device, or more bytes than
/// that kind of file holds. <see cref="Exception.Message"/> says why in a few words, without the path.
/// </summary>
public sealed class FileRefusedException(string reason, bool missing = false) : IOException(reason)
{
    /// <summary>Whether nothing is at the path at all (the caller may take that as "not written yet").</summary>
    public bool Missing { get; } = missing;
}

/// <summary>
/// Reads the files the game takes in (progress, settings, level files, fonts, the picture
/// cache): only regular files, looked at before they are opened (a pipe would block the open, a
/// device such as /dev/zero never ends), and never more than a hard byte limit counted while
/// reading, whatever length the file reports. Standard input is read only where a caller asks
/// for it (a level file given as "-" or /dev/stdin).
/// </summary>
public static class SafeFile
{
    /// <summary>Names that stand for standard input where it is allowed.</summary>
    public static bool IsStandardInput(string path) =>
        path is "-" or "/dev/stdin" or "/proc/self/fd/0" or "/dev/fd/0";

    /// <summary>
    /// All bytes of the regular file at <paramref name="path"/> (links followed), at most
    /// <paramref name="maxBytes"/>; <paramref name="kind"/> names the kind of file in the refusal
    /// ("a level file"). Throws <see cref="FileRefusedException"/> for a file it will not read and
    /// the usual IO exceptions for one it cannot.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, string kind, bool allowStandardInput = false)
    {
        if (allowStandardInput && IsStandardInput(path))
        {
            using var input = Console.OpenStandardInput();
            return ReadBounded(input, maxBytes, kind);
        }
        if (Problem(path) is { } problem) throw problem;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        return ReadBounded(fs, maxBytes, kind);
    }

    /// <summary>Like <see cref="ReadAllBytes"/>, as text: UTF-8 (a byte-order mark is dropped), or UTF-16 with its mark.</summary>
    public static string ReadAllText(string path, long maxBytes, string kind, bool allowStandardInput = false)
    {
        var bytes = ReadAllBytes(path, maxBytes, kind, allowStandardInput);
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Why the file at <paramref name="path"/> would be refused before opening it, or null for a regular file.</summary>
    public static FileRefusedException? Problem(string path)
    {
        var kind = KindOf(path);
        return kind switch
        {
            Kind.Regular => null,
            Kind.Missing => new FileRefusedException("there is no such file", missing: true),
            Kind.Directory => new FileRefusedException("it is a folder, not a file"),
            Kind.Pipe => new FileRefusedException("it is a pipe, not a regular file"),
            Kind.Device => new FileRefusedException("it is a device, not a regular file"),
            Kind.Socket => new FileRefusedException("it is a socket, not a regular file"),
            _ => new FileRefusedException("it is not a regular file"),
        };
    }

    /// <summary>Whether a regular file (links followed) is at <paramref name="path"/>.</summary>
    public static bool IsRegularFile(string path) => KindOf(path) == Kind.Regular;

    /// <summary>Reads <paramref name="stream"/> to its end, refusing it once it passes <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBounded(Stream stream, long maxBytes, string kind)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int want = (int)Math.Min(buffer.Length, maxBytes + 1 - ms.Length);
            int n = stream.Read(buffer, 0, Math.Max(want, 1));
            if (n <= 0) break;
            ms.Write(buffer, 0, n);
            if (ms.Length > maxBytes) throw new FileRefusedException($"it holds more than {kind} holds ({Size(maxBytes)})");
        }
        return ms.ToArray();
    }

    /// <summary>A byte count for people: "64 KB", "8 MB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : $"{bytes} bytes";

    private enum Kind { Missing, Regular, Directory, Pipe, Device, Socket, Other }

    private static Kind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return Kind.Missing;
        if (!OperatingSystem.IsWindows() && UnixKind(path) is { } unix) return unix;
        // Windows, or no native stat: the file system's attributes (a device path is not a file there).
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Device : Kind.Regular;
    }

    // The runtime's own portable stat (the one behind FileInfo on Linux and macOS): its record
    // starts with a flags word and the mode word, the file type in the mode's top four bits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern unsafe int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    private static bool _noNativeStat;

    private static unsafe Kind? UnixKind(string path)
    {
        if (_noNativeStat) return null;
        byte* status = stackalloc byte[512]; // larger than the runtime's record (about 150 bytes)
        int result;
        try
        {
            result = NativeStat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noNativeStat = true;
            return null;
        }
        if (result != 0) return File.Exists(path) || Directory.Exists(path) ? Kind.Other : Kind.Missing;
        int mode = *(int*)(status + 4);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }
}
