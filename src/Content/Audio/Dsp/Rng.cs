namespace Kerbside.Content.Audio.Dsp;

/// <summary>
/// Small deterministic random generator (xorshift64*), so a sound renders bit-identically on every
/// machine and every run: the cache can then be rebuilt at any time without anything audible changing.
/// </summary>
internal struct Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = (seed + 1) * 0x9E3779B97F4A7C15UL ^ 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
    }

    public ulong NextU64()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (int)(NextU64() >> 40) * (1f / 8388608f) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public float Range(float lo, float hi) => lo + (float)Unit() * (hi - lo);

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => (int)(Unit() * n);
}
