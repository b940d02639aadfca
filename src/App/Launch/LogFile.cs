using Kerbside.Engine;

namespace Kerbside.App;

/// <summary>
/// The log of the current run as a file under the data directory; the previous run's log is
/// kept beside it as kerbside.log.1. Lines may come from any thread. A log that cannot be
/// written (a full disk) is given up with one line on standard error; it never stops the game
/// nor changes its exit code.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private TextWriter? _complaints;
    private bool _broken;

    private LogFile(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    /// <summary>Whether writing failed and the file was given up.</summary>
    public bool GivenUp
    {
        get { lock (_gate) return _broken; }
    }

    public string Path { get; }

    /// <summary>Opens the log in <paramref name="dir"/>, or answers null (and the reason) when it cannot be written.</summary>
    public static LogFile? TryOpen(string dir, out string? problem, TextWriter? complaints = null)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dir);
            string path = System.IO.Path.Combine(dir, "kerbside.log");
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new LogFile(writer, path) { _complaints = complaints };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUp(e.Message);
            }
        }
    }

    public void Attach(Log log) => log.AddSink(Write);

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last lines could not reach the disk; the stream is closed all the same.
                if (!_broken) GiveUp(e.Message);
                try { _writer.BaseStream.Dispose(); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private void GiveUp(string why)
    {
        _broken = true;
        try
        {
            _complaints?.WriteLine($"kerbside: the log file {Path} cannot be written ({why}); the game goes on without it");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
