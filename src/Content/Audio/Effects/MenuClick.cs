using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Effects;

/// <summary>A short, crisp user-interface pop: a falling sine blip with a bright tick on top.</summary>
internal static class MenuClick
{
    public const double Seconds = 0.09;

    public static float[] Render()
    {
        int n = Synth.Frames(Seconds);
        var mono = new float[n];
        var rng = new Rng(0xC11C);
        var tickFilter = Biquad.HighPass(3000);
        float phase = 0f, phase2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // Pitch drops from about 1.9 kHz to 750 Hz in a few milliseconds: the "pop".
            float freq = 750f + 1150f * MathF.Exp(-t / 0.006f);
            phase += Synth.TwoPi * freq / Synth.Rate;
            phase2 += Synth.TwoPi * freq * 2.76f / Synth.Rate;
            float attack = MathF.Min(1f, t / 0.0004f);
            float body = MathF.Sin(phase) * MathF.Exp(-t / 0.014f);
            float overtone = 0.3f * MathF.Sin(phase2) * MathF.Exp(-t / 0.005f);
            float tick = 0.5f * tickFilter.Process(rng.Bipolar()) * MathF.Exp(-t / 0.0009f);
            mono[i] = attack * (body + overtone + tick);
        }
        return Synth.Interleave(mono, mono);
    }
}
