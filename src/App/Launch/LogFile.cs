using Kerbside.Engine;

namespace Kerbside.App;

/// <summary>
/// The log of the current run as a file under the data directory; the previous run's log is
/// kept beside it as kerbside.log.1. Lines may come from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    private LogFile(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens the log in <paramref name="dir"/>, or answers null (and the reason) when it cannot be written.</summary>
    public static LogFile? TryOpen(string dir, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dir);
            string path = System.IO.Path.Combine(dir, "kerbside.log");
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new LogFile(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(string line)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
    }

    public void Attach(Log log) => log.AddSink(Write);

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
