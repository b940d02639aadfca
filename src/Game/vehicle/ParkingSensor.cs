namespace Kerbside.Game;

/// <summary>
/// The parking sensor's voice: how often it beeps for the distance to the nearest obstacle ahead
/// of the bumper it listens with. Silent beyond <see cref="Range"/>; from there the beeps come
/// faster in proportion as the gap closes, from <see cref="SlowestInterval"/> to
/// <see cref="FastestInterval"/>; inside <see cref="SolidBelow"/> the tone is unbroken, as on a
/// real car, so the last half-metre is heard without counting beeps.
/// </summary>
public static class ParkingSensor
{
    /// <summary>Farthest obstacle heard, metres from the bumper.</summary>
    public const float Range = 2f;
    /// <summary>Closer than this the tone sounds without a break, metres.</summary>
    public const float SolidBelow = 0.3f;
    /// <summary>Time from one beep to the next at the edge of the range and just outside the solid tone, seconds.</summary>
    public const float SlowestInterval = 0.9f, FastestInterval = 0.12f;

    /// <summary>Seconds from one beep to the next: +∞ when silent (nothing within range), 0 for the unbroken tone.</summary>
    public static float BeepInterval(float distance)
    {
        if (!(distance <= Range)) return float.PositiveInfinity; // also NaN: no reading
        if (distance <= SolidBelow) return 0f;
        float t = (distance - SolidBelow) / (Range - SolidBelow);
        return FastestInterval + t * (SlowestInterval - FastestInterval);
    }

    /// <summary>How full the HUD's distance bar is: 0 with nothing in range, 1 at the bumper.</summary>
    public static float BarFill(float distance) =>
        !(distance < Range) ? 0f : Math.Clamp(1f - MathF.Max(distance, 0f) / Range, 0f, 1f);
}
