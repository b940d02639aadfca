namespace Kerbside.Engine;

/// <summary>Uniform random numbers for the game; seeded for repeatable runs.</summary>
public sealed class Dice
{
    private Random _random;

    public Dice(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/> (exclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : max == int.MaxValue ? (int)_random.NextInt64(min, (long)max + 1) : _random.Next(min, max + 1);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in 0 to 1.</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>When set, <see cref="Range(int,int)"/> calls are answered by this function instead (used by the autopilot's runner to force a draw).</summary>
    public Func<int, int, int?>? Override { get; set; }

    /// <summary>Like <see cref="Range(int,int)"/>, but honouring <see cref="Override"/>.</summary>
    public int Draw(int min, int maxExclusive) => Override?.Invoke(min, maxExclusive) ?? Range(min, maxExclusive);
}
