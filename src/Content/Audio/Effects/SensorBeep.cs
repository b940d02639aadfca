using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Effects;

/// <summary>
/// The parking sensor's beep: a short 2.2 kHz tone with soft edges (a hard start or end clicks),
/// 70 ms long, so beeps 0.08 s apart still sound as separate beeps.
/// </summary>
internal static class SensorBeep
{
    public const double Seconds = 0.07;
    private const float Hz = 2200f, Edge = 0.006f;

    public static float[] Render()
    {
        int n = Synth.Frames(Seconds);
        var mono = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = MathF.Min(1f, MathF.Min(t / Edge, ((float)Seconds - t) / Edge));
            mono[i] = 0.8f * env * (MathF.Sin(Synth.TwoPi * Hz * t) + 0.15f * MathF.Sin(Synth.TwoPi * 2f * Hz * t));
        }
        return Synth.Interleave(mono, mono);
    }
}
