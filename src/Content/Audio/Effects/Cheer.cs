/*
 * Mixes a short brass fanfare and a cheering crowd into one interleaved stereo buffer. Render
 * fills a Mix, which holds two dry channels and a mono reverb send, first with the fanfare and
 * then with the crowd; the reverb runs last because it needs the finished send. One random
 * generator passes by reference through these steps, so an added, removed or reordered draw
 * changes the sounds that follow. Notes, crowd voices and claps share one scratch buffer, so each
 * must be mixed in before the next is rendered.
 */
using Kerbside.Content.Audio.Dsp;
using Kerbside.Content.Audio.Music;

namespace Kerbside.Content.Audio.Effects;

/// <summary>
/// Victory jingle: a rising brass fanfare in D major (A-D-F#-A, a quick F#-A and a held high D over
/// the tonic chord) with a cymbal and bell sparkle on the last note, and a crowd that cheers, whistles
/// and claps underneath.
/// </summary>
internal static class Cheer
{
    public const double Seconds = 2.6;

    public static float[] Render()
    {
        int n = Synth.Frames(Seconds);
        var mix = new Mix(n);
        // Rng is a struct, so it travels by ref; a copy would make the crowd repeat numbers the
        // fanfare had already used.
        var rng = new Rng(0xC4EE);

        AddFanfare(mix, ref rng);
        AddCrowd(mix, ref rng);

        // The wet signal is exactly as long as the send, so a tail still ringing after n frames is
        // cut off.
        var (wetL, wetR) = Reverb.Render(mix.Send, 0.55f, 0.45f, loop: false);
        for (int i = 0; i < n; i++)
        {
            mix.Left[i] += 0.35f * wetL[i];
            mix.Right[i] += 0.35f * wetR[i];
        }
        return Synth.Interleave(mix.Left, mix.Right);
    }

    private sealed class Mix(int n)
    {
        public readonly float[] Left = new float[n], Right = new float[n], Send = new float[n];
        /// <summary>
        /// Only the frames up to the length a renderer returns belong to the current sound;
        /// anything beyond may be left from a longer one.
        /// </summary>
        public readonly float[] Scratch = new float[n];

        /// <summary>
        /// Panning is constant-power, so a centred sound reaches each side at about 0.71 of its
        /// gain. The send ignores pan and takes gain times verb. Whatever falls outside the buffers
        /// is dropped.
        /// </summary>
        public void Add(int start, ReadOnlySpan<float> sound, float gain, float pan, float verb)
        {
            var (gl, gr) = Synth.Pan(pan);
            Synth.AddClipped(Left, start, sound, gain * gl);
            Synth.AddClipped(Right, start, sound, gain * gr);
            Synth.AddClipped(Send, start, sound, gain * verb);
        }

        public void Play(IVoice voice, double at, double seconds, int midi, float velocity, float pan, float verb, ref Rng rng)
        {
            int length = voice.Render(Scratch, Synth.MidiToHz(midi), Synth.Frames(seconds), velocity, ref rng);
            // Velocity has already gone to the voice, so the gain here stays at 1.
            Add(Synth.Frames(at), Scratch.AsSpan(0, length), 1f, pan, verb);
        }
    }

    private static void AddFanfare(Mix mix, ref Rng rng)
    {
        var brass = new BrassVoice();
        (double At, double Seconds, int Midi)[] melody =
        [
            (0.00, 0.10, 69), (0.11, 0.10, 74), (0.22, 0.10, 78), (0.33, 0.26, 81),
            (0.62, 0.09, 78), (0.73, 0.09, 81), (0.84, 1.05, 86),
        ];
        foreach (var (at, seconds, midi) in melody)
        {
            mix.Play(brass, at, seconds, midi, 1f, 0.1f, 0.3f, ref rng);
            // Each melody note is doubled an octave lower, softer and on the other side of centre.
            mix.Play(brass, at, seconds, midi - 12, 0.55f, -0.25f, 0.3f, ref rng);
        }

        // Harmony: the dominant (A major) under the first long note, then the tonic (D major).
        foreach (int midi in new[] { 57, 61, 64 }) mix.Play(brass, 0.33, 0.26, midi, 0.45f, rng.Range(-0.5f, 0.5f), 0.35f, ref rng);
        // The chord shares the start and length of the last melody note, 0.84 s to 1.89 s, which
        // leaves about 0.7 s for the sound to ring out.
        foreach (int midi in new[] { 62, 66, 69, 74 }) mix.Play(brass, 0.84, 1.05, midi, 0.5f, rng.Range(-0.6f, 0.6f), 0.35f, ref rng);
        var bass = new SynthBassVoice(0.8f, 0.3f);
        mix.Play(bass, 0.0, 0.3, 38, 0.8f, 0f, 0.1f, ref rng);
        mix.Play(bass, 0.33, 0.26, 45, 0.8f, 0f, 0.1f, ref rng);
        mix.Play(bass, 0.84, 1.05, 38, 0.9f, 0f, 0.1f, ref rng);

        var bell = new BellVoice(3.5f, 0.7f);
        int[] sparkle = [86, 90, 93, 98];
        // The four bells enter 60 ms apart, from 0.84 s to 1.02 s, and step from pan -0.5 to 0.49.
        for (int k = 0; k < sparkle.Length; k++)
            mix.Play(bell, 0.84 + 0.06 * k, 0.1, sparkle[k], 0.6f, -0.5f + 0.33f * k, 0.5f, ref rng);

        int hit = Synth.Frames(0.84);
        mix.Add(hit, Drums.Kick(55f, 140f, 0.25f, 0.3f), 0.9f, 0f, 0.1f);
        mix.Add(hit, Drums.Cymbal(1.7f), 0.35f, 0.2f, 0.4f);
        mix.Add(0, Drums.Snare(200f, 0.8f, 0.1f), 0.35f, 0f, 0.2f);
    }

    private static void AddCrowd(Mix mix, ref Rng rng)
    {
        // Vowel formants (frequency, gain) of "ah", "eh", "ey" and "oh".
        (float F1, float F2, float F3)[] vowels = [(760f, 1220f, 2600f), (560f, 1750f, 2500f), (430f, 2050f, 2650f), (520f, 900f, 2400f)];
        for (int v = 0; v < 34; v++)
        {
            // Multiplying two uniform draws crowds the entries towards the start: they range from
            // 0.3 s to 1.1 s but average 0.5 s.
            double at = 0.3 + 0.8 * rng.Unit() * rng.Unit();
            // The cap ends each voice at least 50 ms before the buffer does. It matters only for
            // late entries: one at 1.1 s may last 1.45 s at most.
            double seconds = Math.Min(rng.Range(0.7f, 1.5f), Seconds - at - 0.05);
            float f0 = rng.Unit() < 0.5 ? rng.Range(120f, 190f) : rng.Range(210f, 340f);
            var vowel = vowels[rng.Next(vowels.Length)];
            int length = CrowdVoice(mix.Scratch, Synth.Frames(seconds), f0, vowel, ref rng);
            mix.Add(Synth.Frames(at), mix.Scratch.AsSpan(0, length), rng.Range(0.05f, 0.09f), rng.Range(-0.9f, 0.9f), 0.6f);
        }

        // A broad wash of voices too many to tell apart.
        int washStart = Synth.Frames(0.28);
        int washLength = mix.Left.Length - washStart;
        var washL = Biquad.BandPass(950, 0.6);
        var washR = Biquad.BandPass(1050, 0.6);
        var wobble = Biquad.LowPass(7);
        var left = new float[washLength];
        var right = new float[washLength];
        for (int i = 0; i < washLength; i++)
        {
            float t = i / (float)Synth.Rate;
            // Rises over 0.45 s, holds until 0.6 s, then decays to about 6% by the end of the
            // buffer.
            float env = MathF.Min(1f, t / 0.45f) * MathF.Exp(-MathF.Max(0f, t - 0.6f) / 0.6f);
            // Noise low-passed at 7 Hz is a slow, faint drift around zero, hence the factor 6.
            // Both sides use the same swell, so they surge together while their noise differs.
            float swell = 1f + 6f * wobble.Process(rng.Bipolar());
            left[i] = 0.07f * env * swell * washL.Process(rng.Bipolar());
            right[i] = 0.07f * env * swell * washR.Process(rng.Bipolar());
        }
        // The wash goes straight to the dry channels and so gets no reverb.
        Synth.AddClipped(mix.Left, washStart, left, 1f);
        Synth.AddClipped(mix.Right, washStart, right, 1f);

        // Claps, densest in the middle.
        for (int c = 0; c < 90; c++)
        {
            // The mean of two uniform draws peaks in the middle, so claps span 0.55 s to 2.45 s
            // and are densest near 1.5 s.
            double at = 0.55 + 1.9 * (0.5 * (rng.Unit() + rng.Unit()));
            int length = ClapHit(mix.Scratch, rng.Range(900f, 2200f), ref rng);
            // Claps keep full level until 1.7 s, have half at 2.1 s and would reach zero at 2.5 s,
            // so the applause thins out before the cut.
            float fade = (float)Math.Clamp((Seconds - 0.1 - at) / 0.8, 0, 1);
            mix.Add(Synth.Frames(at), mix.Scratch.AsSpan(0, length), rng.Range(0.08f, 0.2f) * fade, rng.Range(-0.9f, 0.9f), 0.4f);
        }

        // One fan whistling: up, then down.
        int whistleLength = Synth.Frames(0.65);
        var whistle = new float[whistleLength];
        float phase = 0f;
        for (int i = 0; i < whistleLength; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / 0.65f;
            // The pitch climbs from 1900 Hz to 2800 Hz at u = 0.3125 and is back by u = 0.625,
            // where Min holds the sine at its zero. From there only the 25 Hz vibrato moves it.
            float freq = 1900f + 900f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) * (u < 0.62f ? 1f : 0.4f) + 25f * MathF.Sin(Synth.TwoPi * 6f * t);
            // Summing the phase step by step keeps the wave continuous while the frequency
            // changes.
            phase += Synth.TwoPi * freq / Synth.Rate;
            whistle[i] = MathF.Sin(phase) * MathF.Sin(MathF.PI * u) * 0.06f;
        }
        mix.Add(Synth.Frames(1.05), whistle, 1f, 0.55f, 0.5f);
    }

    /// <summary>One cheering voice: a glottal buzz with a rising-then-falling pitch through three formants.</summary>
    private static int CrowdVoice(Span<float> dst, int length, float f0, (float F1, float F2, float F3) vowel, ref Rng rng)
    {
        var f1 = Biquad.BandPass(vowel.F1, 5);
        var f2 = Biquad.BandPass(vowel.F2, 7);
        var f3 = Biquad.BandPass(vowel.F3, 9);
        // Random starting phases keep the voices from lining up into one buzz.
        float phase = (float)rng.Unit(), wobble = (float)rng.Unit() * Synth.TwoPi;
        float wobbleRate = Synth.TwoPi * rng.Range(4.5f, 7f) / Synth.Rate;
        int attack = Synth.Frames(0.07);
        for (int i = 0; i < length; i++)
        {
            float u = i / (float)length;
            // Pitch rises to 1.3 times f0 in the first quarter, holds until u = 0.3, then sinks to
            // about 1.15 times at the end.
            float contour = 1f + 0.3f * MathF.Min(1f, u / 0.25f) - 0.22f * MathF.Max(0f, u - 0.3f);
            float freq = f0 * contour * (1f + 0.015f * MathF.Sin(wobble));
            wobble += wobbleRate;
            float dt = freq / Synth.Rate;
            float source = 0.8f * Synth.Saw(phase, dt) + 0.3f * rng.Bipolar();
            phase = Synth.Advance(phase, dt);
            // The attack is a fixed 70 ms, but the release scales with the voice: it starts at 55%
            // of the length and falls as a square, so u = 0.775 gives a quarter of the level.
            float env = MathF.Min(1f, i / (float)attack) * (u < 0.55f ? 1f : MathF.Pow(1f - (u - 0.55f) / 0.45f, 2f));
            dst[i] = env * (f1.Process(source) + 0.7f * f2.Process(source) + 0.35f * f3.Process(source));
        }
        return length;
    }

    /// <summary>
    /// Overwrites the first 50 ms of dst with a band-passed noise burst. The 6.5 ms decay leaves
    /// under a thousandth at the end, so the cut is inaudible, and the 0.4 ms rise softens the
    /// onset.
    /// </summary>
    private static int ClapHit(Span<float> dst, float centre, ref Rng rng)
    {
        int length = Synth.Frames(0.05);
        var band = Biquad.BandPass(centre, 1.4);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Synth.Rate;
            dst[i] = 2f * band.Process(rng.Bipolar()) * MathF.Exp(-t / 0.0065f) * MathF.Min(1f, t / 0.0004f);
        }
        return length;
    }
}
