using System.Diagnostics;

namespace Kerbside.Desktop;

/// <summary>
/// The short fade from dark that opens every new screen in place of a hard cut: fully dark at
/// the change, clear after <see cref="Seconds"/> of real time, eased so it lifts quickly and
/// settles softly. Real time, so a slow frame or a long first frame does not stretch it.
/// </summary>
public sealed class ScreenFade
{
    /// <summary>How long a new screen takes to come up from dark, seconds.</summary>
    public const float Seconds = 0.35f;

    private readonly Func<double> _now;
    private double _start = double.NegativeInfinity;

    public ScreenFade(Func<double>? now = null)
    {
        var clock = Stopwatch.StartNew();
        _now = now ?? (() => clock.Elapsed.TotalSeconds);
    }

    /// <summary>A new screen is shown: start from dark.</summary>
    public void Restart() => _start = _now();

    /// <summary>How dark the cover is now, 0 (gone) to 1.</summary>
    public float Opacity
    {
        get
        {
            double t = (_now() - _start) / Seconds;
            if (t >= 1.0 || double.IsNaN(t)) return 0f;
            if (t <= 0.0) return 1f;
            float u = 1f - (float)t;
            return u * u * (3f - 2f * u);
        }
    }
}
