using System.Diagnostics;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>Starts a program with a list of arguments, never through a shell.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts <paramref name="program"/> with each argument passed as one argument; false if it could not start.</summary>
    bool Start(string program, IReadOnlyList<string> arguments, bool shellExecute);
}

public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Start(string program, IReadOnlyList<string> arguments, bool shellExecute)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = shellExecute, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
        return p is not null || shellExecute;
    }
}

/// <summary>
/// Opens web and store pages in the system browser. Only absolute http and https addresses
/// with a host are opened, and only when they hold no spaces or control characters; the address
/// goes to the system opener (xdg-open, open, or the Windows shell) as a single argument.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    /// <summary>Longest address opened, characters.</summary>
    public const int MaxLength = 2048;

    private readonly IProcessLauncher _launcher;
    private readonly Log _log;

    public SystemLinkOpener(Log log, IProcessLauncher? launcher = null)
    {
        _log = log;
        _launcher = launcher ?? new ProcessLauncher();
    }

    public bool Open(string url)
    {
        if (!IsSafeWebAddress(url))
        {
            _log.Write($"Link not opened (only plain http and https addresses are): {Printable(url)}");
            return false;
        }
        try
        {
            bool started;
            if (OperatingSystem.IsWindows()) started = _launcher.Start(url, Array.Empty<string>(), shellExecute: true);
            else if (OperatingSystem.IsMacOS()) started = _launcher.Start("open", [url], shellExecute: false);
            else started = _launcher.Start("xdg-open", [url], shellExecute: false);
            if (!started) _log.Write($"Link not opened: the system opener did not start for {url}");
            return started;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write($"Link not opened: {e.Message} ({url})");
            return false;
        }
    }

    /// <summary>An absolute http(s) address with a host, no user info, and no whitespace or control characters.</summary>
    public static bool IsSafeWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '"' || c == '\\' || c == '`') return false;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        return true;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 120 ? t[..120] + "…" : t;
    }
}
