using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Effects;

/// <summary>
/// Seamless idle loop of a four-cylinder engine. Each firing is an exhaust pulse (a low pressure
/// thump ringing through a few pipe resonances) plus a burst of combustion noise. Firings repeat at
/// 36.75 Hz, exactly 1200 samples apart, and the loop holds 56 of them (14 full engine cycles), so the
/// pattern of per-cylinder differences is whole too. Everything is summed circularly, which makes the
/// end flow into the start. The game raises the pitch by resampling the loop.
/// </summary>
internal static class EngineIdle
{
    public const int FiringPeriod = 1200;
    public const int Firings = 56;

    public static float[] Render()
    {
        int n = FiringPeriod * Firings;
        var rng = new Rng(0xE461);
        var pulse = PulseShape();
        var mono = new float[n];
        var noiseEnvelope = new float[n];
        float[] cylinderGain = [1.0f, 0.88f, 0.96f, 0.82f];
        float noiseDecay = MathF.Exp(-1f / (0.005f * Synth.Rate));

        for (int k = 0; k < Firings; k++)
        {
            // Firings sit half a period away from the loop point, so the seam falls in the quiet between two.
            int start = k * FiringPeriod + FiringPeriod / 2 + (int)rng.Range(-14f, 14f);
            float amp = cylinderGain[k % 4] * rng.Range(0.93f, 1.07f);
            Synth.AddWrapped(mono, start, pulse, amp);
            float e = amp;
            for (int i = 0; i < FiringPeriod; i++, e *= noiseDecay)
                noiseEnvelope[((start + i) % n + n) % n] += e;
        }

        var noiseL = LoopedNoise(n, 900, 0.8, ref rng);
        var noiseR = LoopedNoise(n, 1100, 0.8, ref rng);
        var left = new float[n];
        var right = new float[n];
        for (int i = 0; i < n; i++)
        {
            float shared = 0.7f * (noiseL[i] + noiseR[i]);
            float l = mono[i] + 0.22f * noiseEnvelope[i] * (shared + 0.3f * noiseL[i]);
            float r = mono[i] + 0.22f * noiseEnvelope[i] * (shared + 0.3f * noiseR[i]);
            left[i] = Synth.SoftClip(1.4f * l);
            right[i] = Synth.SoftClip(1.4f * r);
        }
        return Synth.Interleave(left, right);
    }

    /// <summary>The pressure pulse of one firing, about 60 ms long.</summary>
    private static float[] PulseShape()
    {
        int n = 2600;
        var p = new float[n];
        // (frequency, decay, amplitude) of the exhaust and body resonances.
        (float F, float Decay, float A)[] modes = [(95f, 0.010f, 0.7f), (230f, 0.007f, 0.45f), (560f, 0.004f, 0.25f), (1300f, 0.0025f, 0.12f)];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            const float Rise = 0.0025f;
            float s = (t / Rise) * MathF.Exp(1f - t / Rise);
            foreach (var m in modes) s += m.A * MathF.Exp(-t / m.Decay) * MathF.Sin(Synth.TwoPi * m.F * t);
            float fade = i > n - 300 ? (n - i) / 300f : 1f;
            p[i] = 0.6f * s * fade;
        }
        return p;
    }

    /// <summary>Band-passed noise that is periodic over <paramref name="n"/> samples: the filter runs over the
    /// buffer once to reach its steady state and then again for the output.</summary>
    private static float[] LoopedNoise(int n, double centre, double q, ref Rng rng)
    {
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = rng.Bipolar();
        var filter = Biquad.BandPass(centre, q);
        foreach (float w in white) filter.Process(w);
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = filter.Process(white[i]);
        return result;
    }
}
