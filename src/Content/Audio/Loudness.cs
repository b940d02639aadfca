namespace Kerbside.Content.Audio;

/// <summary>
/// Level measurement: sample peak, and integrated loudness per ITU-R BS.1770-4 / EBU R128
/// (K-weighting, 400 ms blocks with 75 % overlap, absolute gate at -70 LUFS, relative gate 10 LU below).
/// </summary>
public static class Loudness
{
    private const double AbsoluteGateLufs = -70.0;
    private const double RelativeGateLu = -10.0;

    /// <summary>
    /// Largest absolute sample value in dB relative to full scale; negative infinity for silence and
    /// NaN if any sample is NaN (a broken signal must not pass for a quiet one).
    /// </summary>
    public static double PeakDbfs(ReadOnlySpan<float> interleaved)
    {
        float peak = 0f;
        foreach (float s in interleaved)
        {
            if (float.IsNaN(s)) return double.NaN;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak > 0f ? 20.0 * Math.Log10(peak) : double.NegativeInfinity;
    }

    /// <summary>
    /// Gated integrated loudness in LUFS; negative infinity when nothing is above the absolute gate.
    /// A signal shorter than one 400 ms block is measured as a single block over its whole length,
    /// so short effects still get a meaningful reading.
    /// </summary>
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("Sample count is not a multiple of the channel count.", nameof(interleaved));

        int frames = interleaved.Length / channels;
        if (frames == 0) return double.NegativeInfinity;

        int hop = (int)Math.Round(sampleRate * 0.1);
        int hops = frames / hop;
        var hopEnergy = new double[hops];
        double totalEnergy = 0;

        for (int c = 0; c < channels; c++)
        {
            double weight = ChannelWeight(c, channels);
            if (weight == 0) continue;
            var filter = new KWeighting(sampleRate);
            for (int h = 0, i = 0; i < frames; h++)
            {
                int end = Math.Min(frames, i + hop);
                double sum = 0;
                for (; i < end; i++)
                {
                    double y = filter.Process(interleaved[i * channels + c]);
                    sum += y * y;
                }
                if (h < hops) hopEnergy[h] += weight * sum;
                totalEnergy += weight * sum;
            }
        }

        const int HopsPerBlock = 4;
        if (hops < HopsPerBlock)
        {
            double single = ToLufs(totalEnergy / frames);
            return single > AbsoluteGateLufs ? single : double.NegativeInfinity;
        }

        int blocks = hops - HopsPerBlock + 1;
        var blockPower = new double[blocks];
        double window = 0;
        for (int h = 0; h < HopsPerBlock - 1; h++) window += hopEnergy[h];
        for (int b = 0; b < blocks; b++)
        {
            window += hopEnergy[b + HopsPerBlock - 1];
            blockPower[b] = Math.Max(0, window) / (HopsPerBlock * hop);
            window -= hopEnergy[b];
        }

        double absoluteGatePower = FromLufs(AbsoluteGateLufs);
        double relativeGatePower = FromLufs(ToLufs(GatedMean(blockPower, absoluteGatePower)) + RelativeGateLu);
        double gated = GatedMean(blockPower, Math.Max(absoluteGatePower, relativeGatePower));
        return gated > 0 ? ToLufs(gated) : double.NegativeInfinity;
    }

    private static double GatedMean(double[] blockPower, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in blockPower)
        {
            if (p > threshold)
            {
                sum += p;
                count++;
            }
        }
        return count > 0 ? sum / count : 0;
    }

    private static double ToLufs(double power) => power > 0 ? -0.691 + 10.0 * Math.Log10(power) : double.NegativeInfinity;

    private static double FromLufs(double lufs) => Math.Pow(10.0, (lufs + 0.691) / 10.0);

    /// <summary>BS.1770 channel weights: 1 for front channels, 1.41 for surrounds, LFE ignored (5.1 order L R C LFE Ls Rs).</summary>
    private static double ChannelWeight(int channel, int channels) =>
        channels == 6 ? channel switch { 3 => 0.0, 4 or 5 => 1.41, _ => 1.0 } : 1.0;

    /// <summary>
    /// The K-weighting pre-filter: a high-frequency shelf (+4 dB, modelling the head) followed by the
    /// RLB high-pass. Coefficients come from the analogue prototypes so any sample rate works; at
    /// 48 kHz they reproduce the coefficients published in BS.1770.
    /// </summary>
    private struct KWeighting
    {
        private readonly double _sb0, _sb1, _sb2, _sa1, _sa2;
        private readonly double _ha1, _ha2;
        private double _s1, _s2, _h1, _h2;

        public KWeighting(int sampleRate)
        {
            double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10.0, gainDb / 20.0);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            _sb0 = (vh + vb * k / q + k * k) / a0;
            _sb1 = 2.0 * (k * k - vh) / a0;
            _sb2 = (vh - vb * k / q + k * k) / a0;
            _sa1 = 2.0 * (k * k - 1.0) / a0;
            _sa2 = (1.0 - k / q + k * k) / a0;

            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / sampleRate);
            a0 = 1.0 + k / q + k * k;
            _ha1 = 2.0 * (k * k - 1.0) / a0;
            _ha2 = (1.0 - k / q + k * k) / a0;
            _s1 = _s2 = _h1 = _h2 = 0;
        }

        public double Process(double x)
        {
            double y = _sb0 * x + _s1;
            _s1 = _sb1 * x - _sa1 * y + _s2;
            _s2 = _sb2 * x - _sa2 * y;
            // The high-pass numerator is (1, -2, 1); BS.1770 leaves it unnormalised.
            double z = y + _h1;
            _h1 = -2.0 * y - _ha1 * z + _h2;
            _h2 = y - _ha2 * z;
            return z;
        }
    }
}
