namespace Kerbside.Engine;

/// <summary>How the sun's shadows are drawn: not at all, a 1024 map looked up once, a 2048 map with a soft 3×3 filter.</summary>
public enum ShadowQuality { Off, Low, High }

/// <summary>
/// One setting of the picture's cost: multisampling (0, 2 or 4 samples per pixel), shadows, and
/// the fraction of the window's pixels the 3D scene is drawn at (0.5 to 1; the GUI is always
/// drawn at full size).
/// </summary>
public readonly record struct QualityLevel(int Msaa, ShadowQuality Shadows, float RenderScale)
{
    public override string ToString() =>
        $"MSAA {(Msaa > 0 ? Msaa + "x" : "off")}, shadows {Shadows.ToString().ToLowerInvariant()}, {RenderScale * 100f:0}% pixels";
}

/// <summary>
/// The player's choice of picture quality, for a settings screen: one of <see cref="Choices"/>
/// ("auto", "low", "medium", "high"), and the setting in force now (for "auto" the one it settled on).
/// </summary>
public interface IGraphicsQuality
{
    /// <summary>The choices in the order a settings screen shows them.</summary>
    IReadOnlyList<string> Choices { get; }
    /// <summary>The choice in force.</summary>
    string Choice { get; }
    /// <summary>What is drawn now.</summary>
    QualityLevel InForce { get; }
    /// <summary>Makes <paramref name="choice"/> the choice and saves it; answers false (changing nothing) for a name not in <see cref="Choices"/>.</summary>
    bool Choose(string choice);
}

/// <summary>
/// The settings from best to cheapest that the automatic choice walks. Each rung costs less than
/// the one above it; the fixed choices are rungs of it.
/// </summary>
public static class QualityLadder
{
    public const string Auto = "auto", Low = "low", Medium = "medium", High = "high";

    public static IReadOnlyList<string> Choices { get; } = new[] { Auto, Low, Medium, High };

    public static IReadOnlyList<QualityLevel> Rungs { get; } = new QualityLevel[]
    {
        new(4, ShadowQuality.High, 1f),
        new(2, ShadowQuality.High, 1f),
        new(2, ShadowQuality.Low, 1f),
        new(0, ShadowQuality.Low, 1f),
        new(0, ShadowQuality.Low, 0.85f),
        new(0, ShadowQuality.Off, 0.85f),
        new(0, ShadowQuality.Off, 0.7f),
        new(0, ShadowQuality.Off, 0.5f),
    };

    /// <summary>The rung of a fixed choice (high 0, medium 2, low 6), or null for "auto" and unknown names.</summary>
    public static int? RungOf(string choice) => choice switch
    {
        High => 0,
        Medium => 2,
        Low => 6,
        _ => null,
    };

    /// <summary>A choice as written by a player (any case, spaces around), or null if it is none.</summary>
    public static string? Parse(string? text)
    {
        var t = text?.Trim().ToLowerInvariant();
        return t is not null && Choices.Contains(t) ? t : null;
    }
}

/// <summary>
/// The automatic choice: watches real frame times and steps down the <see cref="QualityLadder"/>
/// when frames take longer than the display's refresh period, and back up when they have been on
/// time for a while. Hysteresis: every step down from a rung reached by a step up doubles the
/// wait before the next try, so the picture does not flicker between two rungs; a new scene
/// starts the wait over.
/// Frames longer than a quarter second (loading, a pause of the process) are not counted.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Frames measured before each decision.</summary>
    public const int Window = 30;
    /// <summary>Median frame time, as a multiple of the refresh period, above which a window counts as late.</summary>
    public const float LateFactor = 1.15f;
    /// <summary>Seconds on time before the first try of the rung above; doubled after each try that fails, up to <see cref="MaxWait"/>.</summary>
    public const float FirstWait = 4f, MaxWait = 128f;
    /// <summary>Frames longer than this are not counted, seconds.</summary>
    public const float Hitch = 0.25f;

    private readonly float[] _times = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;
    private float _onTime;
    private float _wait = FirstWait;
    private bool _steppedUp;

    /// <param name="refreshRate">Frames per second to hold (the display's refresh rate); 60 when unknown.</param>
    public AutoQuality(float refreshRate, int startRung = 0)
    {
        Period = 1f / (refreshRate is > 1f and < 1000f ? refreshRate : 60f);
        Rung = Math.Clamp(startRung, 0, QualityLadder.Rungs.Count - 1);
    }

    /// <summary>The refresh period to hold, seconds.</summary>
    public float Period { get; }
    /// <summary>The rung in force.</summary>
    public int Rung { get; private set; }
    public QualityLevel Level => QualityLadder.Rungs[Rung];
    /// <summary>Changes of rung so far.</summary>
    public int Changes { get; private set; }

    /// <summary>Starts the measurement over (a new scene: its first frames say nothing of its cost).</summary>
    public void Restart()
    {
        _count = 0;
        _onTime = 0f;
        _wait = FirstWait;
    }

    /// <summary>Counts one frame of <paramref name="seconds"/>; answers true when the rung changed.</summary>
    public bool Frame(float seconds)
    {
        if (!(seconds > 0f) || seconds > Hitch) return false;
        _times[_count++] = seconds;
        if (_count < Window) return false;
        _count = 0;
        Array.Copy(_times, _sorted, Window);
        Array.Sort(_sorted);
        float median = 0.5f * (_sorted[Window / 2 - 1] + _sorted[Window / 2]);
        float windowSeconds = 0f;
        for (int i = 0; i < Window; i++) windowSeconds += _times[i];

        if (median > Period * LateFactor)
        {
            if (_steppedUp) _wait = MathF.Min(_wait * 2f, MaxWait);
            _steppedUp = false;
            _onTime = 0f;
            if (Rung == QualityLadder.Rungs.Count - 1) return false;
            // Far too slow: two rungs at once, so a slow machine settles within seconds.
            int step = median > Period * 2f ? 2 : 1;
            Rung = Math.Min(Rung + step, QualityLadder.Rungs.Count - 1);
            Changes++;
            return true;
        }
        _onTime += windowSeconds;
        if (Rung == 0 || _onTime < _wait) return false;
        _onTime = 0f;
        _steppedUp = true;
        Rung--;
        Changes++;
        return true;
    }
}
