namespace Kerbside.Engine;

/// <summary>
/// The engine's log. Lines go to the sinks (the console or a file in the desktop build) and
/// the most recent ones are kept in memory so tests and the monkey run can read them.
/// </summary>
public sealed class Log
{
    private readonly Queue<string> _recent = new();
    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();

    /// <summary>How many recent lines are kept in memory.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Number of exceptions reported through <see cref="Exception"/> since launch.</summary>
    public int ExceptionCount => Volatile.Read(ref _exceptionCount);
    private int _exceptionCount;

    public void AddSink(Action<string> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Write(string line)
    {
        Action<string>[] sinks;
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > Capacity) _recent.Dequeue();
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s(line); }
            catch (Exception) { /* a broken sink (a closed console, a full disk) must never stop the game */ }
        }
    }

    /// <summary>Counts an exception the caller reports in a line of its own.</summary>
    public void CountException() => Interlocked.Increment(ref _exceptionCount);

    /// <summary>Logs an exception caught by the engine around a behaviour step, with where it happened.</summary>
    public void Exception(Exception e, string where)
    {
        Interlocked.Increment(ref _exceptionCount);
        Write($"{where}: {e}");
    }

    public IReadOnlyList<string> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void ClearRecent()
    {
        lock (_gate) _recent.Clear();
    }
}
