using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// The game's key-value store: 32-bit integers under text keys (any characters). Every write is
/// saved at once, atomically: the whole store goes to a temporary file, which is flushed to disk
/// and then renamed over the old one, so a crash at any moment leaves either the old or the new
/// store, never a half-written one. A damaged store is moved aside (never overwritten) and the
/// game starts fresh; a store that cannot be written is logged and kept in memory.
/// Two copies of the game may share one file: a save takes an exclusive lock beside it
/// (progress.json.lock), reads the file again, keeps every key the other copy wrote and, for
/// the keys this copy changed since, the value <see cref="Merge"/> picks; so neither copy writes
/// its old view over the other's progress.
/// </summary>
public sealed class SettingsStore
{
    private const int FormatVersion = 1;
    /// <summary>Largest store file read, bytes (every key the game writes takes under 200 KB).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>How long a save waits for another copy's save to let go of the lock, seconds.</summary>
    public const double LockWaitSeconds = 3.0;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Keys this copy wrote since its last save reached the file; only these override the file's values.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _path;
    private bool _writable = true;
    private string? _lastSaveError;

    private SettingsStore(Log log, string? path)
    {
        _log = log;
        _path = path;
    }

    /// <summary>A store that lives only in memory (tests, or a run with nowhere to write).</summary>
    public static SettingsStore InMemory(Log log) => new(log, null);

    /// <summary>Opens the store at <paramref name="path"/>, creating nothing until the first write.</summary>
    public static SettingsStore Open(string path, Log log)
    {
        var s = new SettingsStore(log, path);
        s.Load();
        return s;
    }

    /// <summary>The store file of the current user.</summary>
    public static string DefaultPath => Path.Combine(GamePaths.DataDir, "progress.json");

    public string? FilePath => _path;
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Saves that failed since start (the game never sees them; the log does).</summary>
    public int FailedSaves { get; private set; }

    /// <summary>For tests: called after the temporary file is written and flushed, before it replaces the store.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Picks the value a save keeps for a key this copy changed when the file (written meanwhile by
    /// another copy) holds another: (key, this copy's value, the file's value) → the value kept.
    /// Null keeps this copy's value, the one written last.
    /// </summary>
    public Func<string, int, int, int>? Merge { get; set; }

    /// <summary>Path of the lock file that two copies' saves take in turn.</summary>
    public string? LockPath => _path is null ? null : _path + ".lock";

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes a value and saves the whole store.</summary>
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _changed.Add(key);
        Save();
    }

    /// <summary>
    /// Writes the store to disk under the lock, merged with what another copy saved since; failures
    /// are logged, never thrown, and this copy's changes stay to be saved with the next write.
    /// </summary>
    public void Save()
    {
        if (_path is null || !_writable) return;
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var held = TakeLock();
            MergeFromDisk();
            if (!_writable) return; // the file turned out damaged and could not be moved aside
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, _path, overwrite: true);
            _changed.Clear();
            _lastSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InjectedFault)
        {
            FailedSaves++;
            if (e.Message != _lastSaveError) _log.Write($"Settings store: could not save {_path}: {e.Message} (progress is kept in memory)");
            _lastSaveError = e.Message;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The exclusive lock of the store: a file opened with no sharing (an advisory lock on Linux
    /// and macOS, a share lock on Windows), waited for while another copy holds it. The system
    /// lets go of it when a copy dies, so a lock is never left behind.
    /// </summary>
    private FileStream TakeLock()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(LockPath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (clock.Elapsed.TotalSeconds >= LockWaitSeconds)
                    throw new IOException($"another copy of the game has held {Path.GetFileName(LockPath)} for {LockWaitSeconds:0} s", e);
                Thread.Sleep(5);
            }
        }
    }

    // A held lock: a sharing or lock violation on Windows (errors 32, 33); elsewhere the lock call's
    // "would block" (EAGAIN: 11 on Linux, 35 on macOS), which .NET passes on as the HResult.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    /// <summary>Takes into memory what the file holds now: the other copy's keys as they are, this copy's changed keys merged.</summary>
    private void MergeFromDisk()
    {
        Dictionary<string, int> disk;
        try
        {
            disk = ParseValues(SafeFile.ReadAllBytes(_path!, MaxFileBytes, "a progress file"));
        }
        catch (FileRefusedException e) when (e.Missing)
        {
            return;
        }
        catch (Exception e) when (e is not (IOException or UnauthorizedAccessException) || e is FileRefusedException)
        {
            SetAside($"damaged ({e.Message})");
            return;
        }
        foreach (var (key, theirs) in disk)
        {
            if (!_changed.Contains(key) || !_values.TryGetValue(key, out int mine)) _values[key] = theirs;
            else if (mine != theirs && Merge is { } merge) _values[key] = merge(key, mine, theirs);
        }
    }

    // Keys are written as readable UTF-8; JSON can carry any text except broken UTF-16 (a lone
    // surrogate), so such a key lives in memory only, with one log line.
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (!IsWellFormed(kv.Key))
                {
                    if (_unsavableReported.Add(kv.Key)) _log.Write($"Settings store: the key '{Printable(kv.Key)}' is not valid text; its value is kept in memory only");
                    continue;
                }
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private readonly HashSet<string> _unsavableReported = new(StringComparer.Ordinal);

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(s[i])) return false;
        }
        return true;
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsSurrogate(c) || char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    private void Load()
    {
        if (_path is null) return;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(_path, MaxFileBytes, "a progress file");
        }
        catch (FileRefusedException e) when (e.Missing)
        {
            return;
        }
        catch (FileRefusedException e) when (SafeFile.IsRegularFile(_path))
        {
            SetAside($"damaged ({e.Message})"); // a regular file larger than any store
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Unreadable but maybe intact (a folder, a pipe, no permission): never write over it;
            // this run keeps progress in memory.
            _writable = false;
            _log.Write($"Settings store: cannot read {_path}: {e.Message}; progress of this run is kept in memory only");
            return;
        }
        try
        {
            foreach (var (key, value) in ParseValues(bytes)) _values[key] = value;
        }
        catch (Exception e)
        {
            // Whatever the JSON reader throws (bad syntax, broken UTF-8 or UTF-16 escapes, wrong
            // types), the file is not one this game can use: set it aside and start fresh.
            _values.Clear();
            SetAside($"damaged ({e.Message})");
        }
    }

    private static Dictionary<string, int> ParseValues(byte[] bytes)
    {
        // A byte-order mark (left by some editors) is not part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("not a Kerbside store");
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                throw new InvalidDataException($"the value of '{Printable(p.Name)}' is not a 32-bit integer");
            read[p.Name] = v;
        }
        return read;
    }

    private void SetAside(string why)
    {
        // A name not taken yet: an earlier damaged store (even from the same second) is never overwritten.
        var stamp = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var aside = stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
        try
        {
            File.Move(_path!, aside, overwrite: false);
            _log.Write($"Settings store: {_path} is {why}; moved it to {aside} and started fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Write($"Settings store: {_path} is {why} and could not be moved aside ({e.Message}); progress of this run is kept in memory only");
        }
    }

    /// <summary>Thrown by test hooks to simulate a crash in the middle of a save.</summary>
    public sealed class InjectedFault(string message) : Exception(message);

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var kv in _values) sb.Append(kv.Key).Append('=').Append(kv.Value).Append('\n');
        return sb.ToString();
    }
}
