/*
 * Synthesises percussion hits as mono buffers, one float per frame at Synth.Rate. Each sound
 * method seeds its own Rng, sizes a buffer in frames, then fills it sample by sample from
 * oscillators or filtered noise shaped by exponential envelopes. Filters and phases are locals
 * that carry state from one sample to the next, so the loops must run in order and nothing is
 * shared between calls. FadeEnd then works in place on the tail, because the envelopes are still
 * above zero where the buffer stops.
 */
using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Drum sounds built from sines and filtered noise. Each returns a finished hit that a track places
/// wherever its pattern says, scaled by the hit's velocity.
/// </summary>
internal static class Drums
{
    /// <summary>Kick: a sine sweeping down from <paramref name="punchHz"/> to <paramref name="bodyHz"/>, with a click.</summary>
    public static float[] Kick(float bodyHz = 48f, float punchHz = 150f, float decay = 0.22f, float click = 0.25f, ulong seed = 1)
    {
        var rng = new Rng(seed);
        // At 3.2 decay constants the body has fallen to about 4 %, quiet enough for FadeEnd to
        // finish; the default decay gives roughly 0.7 s.
        int n = Synth.Frames(decay * 3.2f);
        var x = new float[n];
        var clickFilter = Biquad.LowPass(5000);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // The pitch drop has a 32 ms time constant: with the defaults it starts at 150 Hz and
            // is near 85 Hz after 32 ms.
            float freq = bodyHz + (punchHz - bodyHz) * MathF.Exp(-t / 0.032f);
            // The phase is accumulated because the frequency changes per sample; computing sin(2 *
            // pi * freq * t) directly would bend the pitch wrongly.
            phase += Synth.TwoPi * freq / Synth.Rate;
            // The 0.8 ms ramp makes the body start from zero, while the tick below has no ramp and
            // so supplies the sharp onset.
            float body = MathF.Sin(phase) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.0008f);
            float tick = click * clickFilter.Process(rng.Bipolar()) * MathF.Exp(-t / 0.003f);
            x[i] = Synth.SoftClip(1.5f * (body + tick)) * 0.8f;
        }
        FadeEnd(x, 0.02f);
        return x;
    }

    /// <summary>Snare: two drum-head tones and a band of bright noise for the wires.</summary>
    public static float[] Snare(float tone = 185f, float snappy = 1f, float decay = 0.12f, ulong seed = 2)
    {
        var rng = new Rng(seed);
        // The length is fixed whatever the decay: at the default 0.12 s the wires are down to
        // about 5 % here, and a longer decay is simply cut by the fade.
        int n = Synth.Frames(0.35);
        var x = new float[n];
        var hp = Biquad.HighPass(1200);
        var lp = Biquad.LowPass(9000);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            p1 += Synth.TwoPi * tone / Synth.Rate;
            // The second head tone sits at a non-integer ratio, 329 Hz for a 185 Hz tone, so the
            // pair sounds like a drum skin and not a pitched note.
            p2 += Synth.TwoPi * tone * 1.78f / Synth.Rate;
            float head = (0.55f * MathF.Sin(p1) * MathF.Exp(-t / 0.05f) + 0.3f * MathF.Sin(p2) * MathF.Exp(-t / 0.03f))
                * MathF.Min(1f, t / 0.0008f);
            float wires = snappy * lp.Process(hp.Process(rng.Bipolar())) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.0005f) * 0.9f;
            x[i] = Synth.SoftClip(head + wires) * 0.8f;
        }
        FadeEnd(x, 0.02f);
        return x;
    }

    /// <summary>Hand clap: three quick noise bursts and a short diffuse tail.</summary>
    public static float[] Clap(ulong seed = 3)
    {
        var rng = new Rng(seed);
        int n = Synth.Frames(0.3);
        var x = new float[n];
        var band = Biquad.BandPass(1150, 1.1);
        var air = Biquad.HighPass(600);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = 0f;
            // Bursts begin at 0, 9.5 and 19 ms. Each falls to about 3 % before the next starts,
            // which keeps them audible as separate claps; the tail takes over at 28 ms.
            for (int b = 0; b < 3; b++)
            {
                float tb = t - b * 0.0095f;
                if (tb >= 0) env += MathF.Exp(-tb / 0.0028f) * (tb < 0.0005f ? tb / 0.0005f : 1f);
            }
            float tail = t - 0.028f;
            if (tail >= 0) env += 0.7f * MathF.Exp(-tail / 0.07f) * MathF.Min(1f, tail / 0.001f);
            // One continuous noise stream feeds the filters and the envelope is applied
            // afterwards, so filter ringing does not blur the gaps between bursts.
            x[i] = 1.6f * band.Process(air.Process(rng.Bipolar())) * env;
        }
        FadeEnd(x, 0.02f);
        return x;
    }

    /// <summary>Rim / side-stick: a short woody ping with a click.</summary>
    public static float[] Rim(ulong seed = 4)
    {
        var rng = new Rng(seed);
        int n = Synth.Frames(0.08);
        var x = new float[n];
        var band = Biquad.BandPass(2600, 2);
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            p += Synth.TwoPi * 1650f / Synth.Rate;
            // The ping and the noise share one 0.4 ms ramp, so the first sample is zero.
            x[i] = (0.5f * MathF.Sin(p) * MathF.Exp(-t / 0.009f) + 1.2f * band.Process(rng.Bipolar()) * MathF.Exp(-t / 0.006f))
                * MathF.Min(1f, t / 0.0004f);
        }
        FadeEnd(x, 0.01f);
        return x;
    }

    /// <summary>Hi-hat: inharmonic square waves and noise, high-passed; open hats ring longer.</summary>
    public static float[] HiHat(bool open, ulong seed = 5)
    {
        var rng = new Rng(seed);
        float decay = open ? 0.22f : 0.032f;
        // Five decay constants leave under 1 % of the level: 0.16 s for a closed hat and 1.1 s for
        // an open one.
        int n = Synth.Frames(decay * 5f);
        var x = new float[n];
        float[] ratios = [1f, 1.4828f, 1.8003f, 2.5463f, 2.6303f, 3.8968f];
        var phases = new float[ratios.Length];
        // Phases are counted in cycles from 0 to 1, not radians. Random starting points make the
        // metallic part vary with the seed as well as the noise.
        for (int k = 0; k < phases.Length; k++) phases[k] = (float)rng.Unit();
        var hp = Biquad.HighPass(7200, 0.9);
        var hp2 = Biquad.HighPass(7200, 0.9);
        var sheen = Biquad.Peak(10500, 1.2, 4);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float metal = 0f;
            for (int k = 0; k < ratios.Length; k++)
            {
                phases[k] += 410f * ratios[k] / Synth.Rate;
                // One subtraction is enough to wrap because the fastest oscillator, about 1598 Hz,
                // advances by far less than a cycle per sample at audio rates.
                if (phases[k] >= 1f) phases[k] -= 1f;
                metal += phases[k] < 0.5f ? 1f : -1f;
            }
            // Six squares of +1 or -1 sum to at most 6, so the metallic part stays within 0.72
            // before filtering.
            float s = 0.12f * metal + 0.8f * rng.Bipolar();
            float env = MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.0005f);
            // Two identical high-passes in series give a steeper cut than one, removing the
            // squares' low fundamentals and leaving their upper harmonics.
            x[i] = sheen.Process(hp2.Process(hp.Process(s))) * env * 0.55f;
        }
        FadeEnd(x, 0.01f);
        return x;
    }

    /// <summary>Shaker: a soft-edged burst of band-passed noise.</summary>
    public static float[] Shaker(ulong seed = 6)
    {
        var rng = new Rng(seed);
        int n = Synth.Frames(0.12);
        var x = new float[n];
        var band = Biquad.BandPass(6500, 1.3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // The Max holds the exponential at 1 during the 12 ms rise, so decay starts only at
            // the peak; at 37 ms the envelope is about 0.37.
            float env = MathF.Min(1f, t / 0.012f) * MathF.Exp(-MathF.Max(0f, t - 0.012f) / 0.025f);
            x[i] = band.Process(rng.Bipolar()) * env * 0.9f;
        }
        FadeEnd(x, 0.01f);
        return x;
    }

    /// <summary>Crash cymbal: long, bright, washy.</summary>
    public static float[] Cymbal(float seconds = 1.8f, ulong seed = 7)
    {
        var rng = new Rng(seed);
        int n = Synth.Frames(seconds);
        var x = new float[n];
        float[] ratios = [1f, 1.342f, 1.769f, 2.174f, 2.631f, 3.187f, 3.722f, 4.469f];
        // Unlike the hi-hat, these phases start at zero, so only the noise changes with the seed.
        var phases = new float[ratios.Length];
        var hp = Biquad.HighPass(4200, 0.8);
        var lp = Biquad.LowPass(13000);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float metal = 0f;
            for (int k = 0; k < ratios.Length; k++)
            {
                phases[k] += 530f * ratios[k] / Synth.Rate;
                if (phases[k] >= 1f) phases[k] -= 1f;
                metal += phases[k] < 0.5f ? 1f : -1f;
            }
            // Decay scales with the requested length, so about 3 % remains at the end for any
            // duration; 1.8 s gives a time constant of 0.5 s.
            float env = MathF.Exp(-t / (seconds * 0.28f)) * MathF.Min(1f, t / 0.001f);
            x[i] = lp.Process(hp.Process(0.1f * metal + rng.Bipolar())) * env * 0.5f;
        }
        FadeEnd(x, 0.05f);
        return x;
    }

    /// <summary>
    /// Linear fade applied in place. The i + 1 makes the last factor exactly 0, so the hit ends on
    /// silence, and a buffer shorter than the fade is faded over its whole length.
    /// </summary>
    private static void FadeEnd(float[] x, float seconds)
    {
        int fade = Math.Min(x.Length, Synth.Frames(seconds));
        for (int i = 0; i < fade; i++) x[x.Length - fade + i] *= 1f - (i + 1) / (float)fade;
    }
}
