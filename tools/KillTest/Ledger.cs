using System.Text.Json;
using Kerbside.Engine;

namespace Kerbside.Tools.KillTest;

/// <summary>
/// The progress one data directory must keep: every completion a player process reported
/// before it was killed. A check reads the store file after a kill and counts as lost every
/// completion whose unlock value, score or best score is not there.
/// </summary>
public sealed class Ledger
{
    // (mode|car, level) -> highest score reported.
    private readonly Dictionary<(string Pair, int Level), int> _best = new();

    public int Completions { get; private set; }
    public int Levels => _best.Count;

    /// <summary>Takes a "completed MODE|CAR|LEVEL|SCORE" line; other lines are ignored.</summary>
    public bool Take(string line)
    {
        if (!line.StartsWith("completed ", StringComparison.Ordinal)) return false;
        var parts = line["completed ".Length..].Split('|');
        if (parts.Length != 4 || !int.TryParse(parts[2], out int level) || !int.TryParse(parts[3], out int score)) return false;
        var key = (parts[0] + "_" + parts[1], level);
        _best[key] = Math.Max(score, _best.GetValueOrDefault(key, int.MinValue));
        Completions++;
        return true;
    }

    /// <summary>What a check of the store file after a kill found.</summary>
    public sealed record Check(bool Readable, string? Problem, int Lost, bool TempLeft, bool SetAside);

    /// <summary>Reads the store at <paramref name="path"/> as the game would, and compares it with the ledger.</summary>
    public Check Verify(string path)
    {
        bool tempLeft = File.Exists(path + ".tmp");
        string dir = Path.GetDirectoryName(path)!;
        bool setAside = Directory.GetFiles(dir, Path.GetFileName(path) + ".damaged-*").Length > 0;
        if (!File.Exists(path))
            return new Check(_best.Count == 0, _best.Count == 0 ? null : "the store file is gone", _best.Count, tempLeft, setAside);
        Dictionary<string, int> values;
        try
        {
            values = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            return new Check(false, $"unreadable: {e.Message}", _best.Count, tempLeft, setAside);
        }
        // The game's own reader must take it too, without setting it aside: open a copy.
        string copy = Path.Combine(Path.GetTempPath(), $"kill-test-copy-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        File.Copy(path, copy);
        var log = new Log();
        try
        {
            var store = SettingsStore.Open(copy, log);
            if (log.Contains("damaged") || log.Contains("cannot read") || store.Count != values.Count)
                return new Check(false, "the game's store reader refused it: " + string.Join(" / ", log.Recent), _best.Count, tempLeft, setAside);
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(copy) + "*")) File.Delete(f);
        }

        int lost = 0;
        string? first = null;
        foreach (var ((pair, level), score) in _best)
        {
            string prefix = pair + "_Level_" + level;
            string? why = null;
            if (values.GetValueOrDefault(pair, 1) < level + 1) why = $"{pair} is unlocked to {values.GetValueOrDefault(pair, 1)}, not past level {level}";
            else if (!values.ContainsKey(prefix + "_Score")) why = $"{prefix}_Score is missing";
            else if (values.GetValueOrDefault(prefix + "_HighestScore", int.MinValue) < score) why = $"{prefix}_HighestScore is {values.GetValueOrDefault(prefix + "_HighestScore")}, below the reported {score}";
            if (why is null) continue;
            lost++;
            first ??= why;
        }
        return new Check(true, first, lost, tempLeft, setAside);
    }

    /// <summary>The values of a store file: {"format": 1, "values": {KEY: INT32, ...}}.</summary>
    public static Dictionary<string, int> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("not a store: no \"values\" object");
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
        {
            if (!p.Value.TryGetInt32(out int n)) throw new InvalidDataException($"the value of '{p.Name}' is not a 32-bit integer");
            values[p.Name] = n;
        }
        return values;
    }
}
