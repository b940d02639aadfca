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
/// Opens web and store pages in the system browser. Only addresses that pass
/// <see cref="WebAddress.IsSafe"/> are opened (absolute http or https with a host, no user
/// info, no spaces, quotes or control characters, at most 2,048 characters); the address
/// goes to the system opener (xdg-open, open, or the Windows shell) as a single argument.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    /// <summary>Longest address opened, characters.</summary>
    public const int MaxLength = WebAddress.MaxLength;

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

    /// <summary>The game's one rule for addresses (see <see cref="WebAddress"/>), which the settings reader applies too.</summary>
    public static bool IsSafeWebAddress(string? url) => WebAddress.IsSafe(url);

    private static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 120 ? t[..120] + "…" : t;
    }
}
