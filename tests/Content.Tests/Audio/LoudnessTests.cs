using Kerbside.Content.Audio;

namespace Kerbside.Content.Tests.Audio;

public class LoudnessTests
{
    /// <summary>Interleaved stereo with the same sine in both channels, built from (level dBFS, seconds) segments.</summary>
    private static float[] StereoSine(int rate, double hz, params (double Dbfs, double Seconds)[] segments)
    {
        int total = segments.Sum(s => (int)Math.Round(s.Seconds * rate));
        var x = new float[total * 2];
        int i = 0;
        foreach (var (dbfs, seconds) in segments)
        {
            double amp = double.IsNegativeInfinity(dbfs) ? 0 : Math.Pow(10, dbfs / 20);
            int n = (int)Math.Round(seconds * rate);
            for (int k = 0; k < n; k++, i++)
            {
                float s = (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate));
                x[2 * i] = s;
                x[2 * i + 1] = s;
            }
        }
        return x;
    }

    /// <summary>
    /// Reference signals with known integrated loudness: a 1 kHz stereo sine reads its level in dBFS as
    /// LUFS; the segment cases are the EBU Tech 3341 gating checks (quiet parts are gated away).
    /// </summary>
    public static TheoryData<string, int, (double, double)[], double> ReferenceSignals => new()
    {
        { "-20 dBFS, 44.1 kHz", 44100, [(-20, 10)], -20.0 },
        { "-20 dBFS, 48 kHz", 48000, [(-20, 10)], -20.0 },
        { "-23 dBFS", 48000, [(-23, 20)], -23.0 },
        { "-33 dBFS", 48000, [(-33, 20)], -33.0 },
        { "relative gate: -36 / -23 / -36", 48000, [(-36, 10), (-23, 60), (-36, 10)], -23.0 },
        { "both gates: -72 / -36 / -23 / -36 / -72", 48000, [(-72, 10), (-36, 10), (-23, 60), (-36, 10), (-72, 10)], -23.0 },
        { "mean of -26 / -20 / -26", 48000, [(-26, 20), (-20, 20.1), (-26, 20)], -23.0 },
        { "silence is gated away", 44100, [(double.NegativeInfinity, 30), (-20, 60), (double.NegativeInfinity, 30)], -20.0 },
    };

    [Theory]
    [MemberData(nameof(ReferenceSignals))]
    public void Integrated_loudness_matches_reference_signals(string name, int rate, (double, double)[] segments, double expected)
    {
        double measured = Loudness.IntegratedLufs(StereoSine(rate, 1000, segments), rate, 2);
        Assert.True(Math.Abs(measured - expected) < 0.1, $"{name}: measured {measured:F3} LUFS, expected {expected}");
    }

    [Fact]
    public void Full_scale_sine_in_one_channel_reads_minus_3_01()
    {
        // BS.1770: a 0 dBFS 1 kHz sine applied to one front channel reads -3.01 LKFS.
        const int Rate = 48000;
        var mono = new float[Rate * 5];
        for (int i = 0; i < mono.Length; i++) mono[i] = (float)Math.Sin(2 * Math.PI * 1000 * i / Rate);
        Assert.Equal(-3.01, Loudness.IntegratedLufs(mono, Rate, 1), 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(44100 * 2)]
    public void Silence_reads_negative_infinity(int frames)
    {
        Assert.Equal(double.NegativeInfinity, Loudness.IntegratedLufs(new float[frames * 2], 44100, 2));
        Assert.Equal(double.NegativeInfinity, Loudness.PeakDbfs(new float[frames * 2]));
    }

    [Fact]
    public void Signal_below_the_absolute_gate_reads_negative_infinity()
    {
        Assert.Equal(double.NegativeInfinity, Loudness.IntegratedLufs(StereoSine(44100, 1000, (-80, 5)), 44100, 2));
    }

    [Fact]
    public void K_weighting_lifts_treble_and_cuts_deep_bass()
    {
        double reference = Loudness.IntegratedLufs(StereoSine(48000, 1000, (-20, 5)), 48000, 2);
        double treble = Loudness.IntegratedLufs(StereoSine(48000, 8000, (-20, 5)), 48000, 2);
        double bass = Loudness.IntegratedLufs(StereoSine(48000, 25, (-20, 5)), 48000, 2);
        // The high shelf adds about +4 dB above 2 kHz (+0.7 dB of it already at 1 kHz); the RLB high-pass
        // at 38 Hz takes well over 10 dB off 25 Hz.
        Assert.InRange(treble - reference, 2.5, 4.0);
        Assert.InRange(bass - reference, -20, -10);
    }

    [Fact]
    public void Signal_shorter_than_one_block_is_measured_as_one_block()
    {
        double measured = Loudness.IntegratedLufs(StereoSine(44100, 1000, (-20, 0.2)), 44100, 2);
        Assert.InRange(measured, -20.2, -19.8);
    }

    [Fact]
    public void Peak_is_the_largest_absolute_sample()
    {
        Assert.Equal(-6.0206, Loudness.PeakDbfs([0.1f, -0.5f, 0.25f, 0f]), 3);
        Assert.Equal(0.0, Loudness.PeakDbfs([1f, -1f]), 6);
        Assert.True(double.IsNaN(Loudness.PeakDbfs([0.5f, float.NaN, 0f])));
    }

    [Fact]
    public void Sample_count_must_match_channel_count()
    {
        Assert.Throws<ArgumentException>(() => Loudness.IntegratedLufs(new float[3], 44100, 2));
    }
}
