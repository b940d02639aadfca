using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Effects;

/// <summary>
/// Struck-object sounds as a sum of exponentially damped sine modes: inharmonic modes between a few
/// hundred hertz and a few kilohertz read as metal panels, very high short ones as glass.
/// </summary>
internal static class Modal
{
    /// <summary>Adds one struck event with <paramref name="modes"/> random modes into a stereo pair.</summary>
    public static void Strike(float[] left, float[] right, int start, float amplitude, float pan, int modes,
        float lowHz, float highHz, float shortDecay, float longDecay, ref Rng rng)
    {
        var (gl, gr) = Synth.Pan(pan);
        float perMode = amplitude / MathF.Sqrt(modes);
        for (int m = 0; m < modes; m++)
        {
            float freq = lowHz * MathF.Pow(highHz / lowHz, (float)rng.Unit());
            // Higher modes of real objects die out faster.
            float mix = MathF.Log(freq / lowHz) / MathF.Log(highHz / lowHz);
            float decay = (longDecay + (shortDecay - longDecay) * mix) * rng.Range(0.7f, 1.3f);
            float a = perMode * rng.Range(0.4f, 1f);
            AddMode(left, right, start, freq, decay, a * gl, a * gr, (float)rng.Unit() * Synth.TwoPi);
        }
    }

    /// <summary>One damped sine computed by a rotating phasor, so no trigonometry per sample.</summary>
    public static void AddMode(float[] left, float[] right, int start, float freq, float decaySeconds, float gainL, float gainR, float phase)
    {
        int length = Math.Min(left.Length - start, (int)(decaySeconds * 6.9f * Synth.Rate));
        if (length <= 0 || start < 0) return;
        double w = 2 * Math.PI * freq / Synth.Rate;
        double r = Math.Exp(-1.0 / (decaySeconds * Synth.Rate));
        double cr = r * Math.Cos(w), sr = r * Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        // A very short fade-in keeps the onset from clicking when the phase does not start at zero.
        int attack = Math.Min(length, 24);
        for (int i = 0; i < length; i++)
        {
            float s = (float)im;
            if (i < attack) s *= (i + 1) / (float)attack;
            left[start + i] += s * gainL;
            right[start + i] += s * gainR;
            double nre = re * cr - im * sr;
            im = re * sr + im * cr;
            re = nre;
        }
    }
}
