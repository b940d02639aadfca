using System.Globalization;

namespace Kerbside.Autopilot.Running;

/// <summary>How an attempt ended.</summary>
public enum Result
{
    /// <summary>The car reached the bay's trigger.</summary>
    Completed,
    /// <summary>The car touched something that is not drivable.</summary>
    Failed,
    /// <summary>The clock ran out.</summary>
    TimeOver,
    /// <summary>The attempt was still going when the runner's cap was reached.</summary>
    Stuck,
    /// <summary>The level could not be run (no scene, no car, an exception).</summary>
    Error,
}

/// <summary>Whether the level's traffic drives: the game's own random draw, or forced by the runner.</summary>
public enum TrafficChoice { Random, On, Off }

/// <summary>
/// One level played by the autopilot: the mode and level, the result, the seconds left on the
/// clock and the stars the game awards from its stored score, whether traffic was present, how
/// long the drive took in game seconds, and a note when something went wrong.
/// </summary>
public sealed record LevelOutcome(string Mode, int Level, Result Result, int SecondsLeft, int Stars, bool Traffic,
    float DrivenSeconds, string Note = "", float ForwardOffset = 0f, float ReverseOffset = 0f, int Movers = 0, float WaitedSeconds = 0f)
{
    public bool Passed => Result == Result.Completed;

    /// <summary>The line printed per level.</summary>
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Mode,-6} {Level,2}  {Label(Result),-9}  {SecondsLeft,3} s left  {Stars} {(Stars == 1 ? "star " : "stars")}  traffic {(Traffic ? "on " : "off")}  drove {DrivenSeconds,5:0.0} s  off {ForwardOffset:0.00}/{ReverseOffset:0.00} m{(Movers > 0 ? $"  {Movers} moving, waited {WaitedSeconds:0.0} s" : "")}{(Note.Length > 0 ? "  " + Note : "")}");

    public static string Label(Result r) => r switch
    {
        Result.Completed => "completed",
        Result.Failed => "FAILED",
        Result.TimeOver => "TIME OVER",
        Result.Stuck => "STUCK",
        _ => "ERROR",
    };

    /// <summary>The machine-readable line a worker prints: tab-separated fields after a marker.</summary>
    public string Encode() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Marker}\t{Mode}\t{Level}\t{Result}\t{SecondsLeft}\t{Stars}\t{(Traffic ? 1 : 0)}\t{DrivenSeconds:0.00}\t{Clean(Note)}\t{ForwardOffset:0.000}\t{ReverseOffset:0.000}\t{Movers}\t{WaitedSeconds:0.00}");

    public const string Marker = "@level";

    /// <summary>Reads a worker's line back; null when it is not one.</summary>
    public static LevelOutcome? Decode(string line)
    {
        var f = line.Split('\t');
        if (f.Length < 9 || f[0] != Marker) return null;
        if (!int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return null;
        if (!Enum.TryParse<Result>(f[3], out var result)) return null;
        if (!int.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int left)) return null;
        if (!int.TryParse(f[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars)) return null;
        if (!float.TryParse(f[7], NumberStyles.Float, CultureInfo.InvariantCulture, out float drove)) return null;
        float fwd = 0f, rev = 0f, waited = 0f;
        int movers = 0;
        if (f.Length >= 13)
        {
            float.TryParse(f[9], NumberStyles.Float, CultureInfo.InvariantCulture, out fwd);
            float.TryParse(f[10], NumberStyles.Float, CultureInfo.InvariantCulture, out rev);
            int.TryParse(f[11], NumberStyles.Integer, CultureInfo.InvariantCulture, out movers);
            float.TryParse(f[12], NumberStyles.Float, CultureInfo.InvariantCulture, out waited);
        }
        return new LevelOutcome(f[1], level, result, left, stars, f[6] == "1", drove, f[8], fwd, rev, movers, waited);
    }

    private static string Clean(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
}
