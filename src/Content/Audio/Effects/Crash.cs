/*
 * Builds a 1.5 s stereo crash by adding four layers into the same two channels: thump, metal,
 * crunch and glass. Render then feeds the average of the channels to the reverb, adds the wet
 * signal back, saturates the sum and interleaves it. The layers draw in turn from one generator
 * passed by reference, so reordering them or changing how many numbers one consumes alters all the
 * later ones.
 */
using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Effects;

/// <summary>
/// A car crash: a low body thump, a cluster of crunching metal strikes with gritty crackle, glass
/// shattering into scattered tinkles, and a little room, all decaying within 1.5 s.
/// </summary>
internal static class Crash
{
    public const double Seconds = 1.5;

    public static float[] Render()
    {
        int n = Synth.Frames(Seconds);
        var left = new float[n];
        var right = new float[n];
        var rng = new Rng(0xC4A5);

        AddThump(left, right, ref rng);
        AddMetal(left, right, ref rng);
        AddCrunch(left, right, ref rng);
        AddGlass(left, right, ref rng);

        var send = new float[n];
        // The send is taken once all layers are in, so the whole crash shares one room.
        for (int i = 0; i < n; i++) send[i] = 0.5f * (left[i] + right[i]);
        var (wetL, wetR) = Reverb.Render(send, 0.35f, 0.6f, loop: false);
        for (int i = 0; i < n; i++)
        {
            // Layers overlap freely and can sum past full scale; SoftClip bounds the result to ±1.
            // Quiet parts pass almost unchanged, while 1.0 becomes about 0.78.
            left[i] = Synth.SoftClip(left[i] + 0.35f * wetL[i]);
            right[i] = Synth.SoftClip(right[i] + 0.35f * wetR[i]);
        }
        return Synth.Interleave(left, right);
    }

    private static void AddThump(float[] left, float[] right, ref Rng rng)
    {
        int n = Synth.Frames(0.6);
        var body = Biquad.LowPass(220);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // The pitch falls from 105 Hz towards 40 Hz and is near 64 Hz after 50 ms. Phase is
            // accumulated so that the sweep has no jumps.
            float freq = 40f + 65f * MathF.Exp(-t / 0.05f);
            phase += Synth.TwoPi * freq / Synth.Rate;
            float attack = MathF.Min(1f, t / 0.0015f);
            float tone = MathF.Sin(phase) * MathF.Exp(-t / 0.13f);
            float rumble = 2.2f * body.Process(rng.Bipolar()) * MathF.Exp(-t / 0.09f);
            // The same sample goes to both sides, which keeps the low end in the centre.
            float s = 0.9f * attack * (tone + rumble);
            left[i] += s;
            right[i] += s;
        }
    }

    private static void AddMetal(float[] left, float[] right, ref Rng rng)
    {
        // The first strike is the impact itself; the rest crumple in over a third of a second.
        Modal.Strike(left, right, 0, 0.9f, 0f, 10, 180f, 3800f, 0.04f, 0.2f, ref rng);
        for (int e = 0; e < 22; e++)
        {
            float u = (float)rng.Unit();
            // Squaring u bunches the strikes near the impact: they span 0.015 s to 0.395 s, and
            // half are expected before 0.11 s.
            float t = 0.015f + 0.38f * u * u;
            // Later strikes are weaker: the factor runs from about 0.98 down to 0.45 and stays
            // positive over this range of t.
            float amp = rng.Range(0.25f, 0.6f) * (1f - t * 1.4f);
            Modal.Strike(left, right, Synth.Frames(t), amp, rng.Range(-0.6f, 0.6f), 6, 250f, 4500f, 0.025f, 0.14f, ref rng);
        }
        // Loose parts settling afterwards.
        for (int e = 0; e < 5; e++)
        {
            float t = rng.Range(0.45f, 1.0f);
            Modal.Strike(left, right, Synth.Frames(t), rng.Range(0.06f, 0.14f), rng.Range(-0.8f, 0.8f), 4, 400f, 2500f, 0.03f, 0.09f, ref rng);
        }
    }

    /// <summary>Sheet metal buckling: dense random micro-impulses ringing through resonant band-passes.</summary>
    private static void AddCrunch(float[] left, float[] right, ref Rng rng)
    {
        int n = Synth.Frames(0.6);
        var ringL = Biquad.BandPass(1400, 2.5);
        var ringR = Biquad.BandPass(1750, 2.5);
        var lowL = Biquad.BandPass(520, 1.5);
        var lowR = Biquad.BandPass(610, 1.5);
        var hiss = Biquad.HighPass(2500);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // This is the chance of an impulse per sample: a quarter at first, about 11000 a
            // second, and 1/e of that after 0.15 s.
            float density = 0.25f * MathF.Exp(-t / 0.15f);
            float env = MathF.Exp(-t / 0.18f);
            // The second draw happens only on a hit, so the count of numbers used depends on the
            // density; changing it also changes the glass that follows.
            float impulse = rng.Unit() < density ? rng.Bipolar() * 3f : 0f;
            float impulse2 = rng.Unit() < density ? rng.Bipolar() * 3f : 0f;
            float noise = 0.35f * hiss.Process(rng.Bipolar()) * MathF.Exp(-t / 0.07f) * MathF.Min(1f, t / 0.0008f);
            // The two impulse trains swap roles between the sides: the one ringing high on the
            // left rings low on the right. That gives width while both sides stay related; the
            // hiss is identical in both and sits in the centre.
            left[i] += env * (ringL.Process(impulse) + 0.8f * lowL.Process(impulse2)) + noise;
            right[i] += env * (ringR.Process(impulse2) + 0.8f * lowR.Process(impulse)) + noise;
        }
    }

    private static void AddGlass(float[] left, float[] right, ref Rng rng)
    {
        int start = Synth.Frames(0.02);
        int n = Synth.Frames(0.5);
        var shatterL = Biquad.HighPass(4200);
        var shatterR = Biquad.HighPass(4200);
        // The burst ends near 0.52 s, well inside the buffer; the second condition guards the
        // writes if the durations change.
        for (int i = 0; i < n && start + i < left.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.12f) * 0.5f;
            // Each side draws its own noise, so the shatter spreads wide instead of sitting in the
            // centre.
            left[start + i] += env * shatterL.Process(rng.Bipolar());
            right[start + i] += env * shatterR.Process(rng.Bipolar());
        }
        // Shards hitting the ground: many tiny high modes, thinning out over a second.
        for (int e = 0; e < 46; e++)
        {
            float u = (float)rng.Unit();
            // The power 1.7 favours early shards: u = 0.5 lands at about 0.35 s, and the last
            // possible one at 1.08 s leaves 0.42 s to ring.
            float t = 0.03f + 1.05f * MathF.Pow(u, 1.7f);
            // The level factor falls from about 1.08 to 0.34 across that span, so late shards are
            // also fainter.
            float amp = rng.Range(0.08f, 0.24f) * (1.1f - 0.7f * t);
            Modal.Strike(left, right, Synth.Frames(t), amp, rng.Range(-0.85f, 0.85f), 3, 2600f, 9500f, 0.012f, 0.05f, ref rng);
        }
    }
}
