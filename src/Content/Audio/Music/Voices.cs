/*
 * Synthesises single notes: a frequency, a gate in frames and a velocity become raw samples,
 * without panning or effects. Song asks a voice for Frames, rents buffers of that size, calls
 * Render with a generator seeded for that note, and mixes in as many frames as Render returns.
 * Render runs in parallel on one shared voice object, so oscillator phases, filters and envelopes
 * are locals, and the constructor parameters are only read. The mallet and bell voices ignore the
 * gate and ring for a time set by their decay; the others shape their sound with Envelope, whose
 * release begins at the gate.
 */
using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Music;

/// <summary>
/// A pitched mono instrument. <see cref="Frames"/> tells how long a note will ring; Render overwrites
/// dst from index 0 and returns the frames it wrote. Voices hold no per-note state, so one voice may
/// render several notes at once on different threads.
/// </summary>
internal interface IVoice
{
    /// <summary>
    /// Song sizes its buffers with this before calling Render, so it has to cover the whole tail;
    /// whatever lies beyond it is cut off.
    /// </summary>
    int Frames(float freq, int gate);

    /// <summary>
    /// The buffer comes from a pool and may still hold an earlier note, so every frame up to the
    /// returned count must be assigned. The generator belongs to this note alone, so drawing more
    /// or fewer numbers changes no other note.
    /// </summary>
    int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng);
}

/// <summary>A pitched instrument with its own stereo image.</summary>
internal interface IStereoVoice
{
    int Frames(float freq, int gate);

    /// <summary>
    /// One count is returned for both sides, so left and right must be filled to the same length.
    /// </summary>
    int Render(Span<float> left, Span<float> right, float freq, int gate, float velocity, ref Rng rng);
}

/// <summary>
/// Attack / decay / sustain / release envelope with a linear attack and exponential segments, stepped
/// once per frame. The release starts at <c>gate</c> frames; times are time constants.
/// </summary>
internal struct Envelope
{
    /// <summary>
    /// The attack step is added per frame, while decay and release are per-frame multipliers;
    /// sustain is the level that the decay approaches.
    /// </summary>
    private readonly float _attackStep, _decay, _sustain, _release;
    private readonly int _gate;
    private int _frame;
    private bool _attacking;
    /// <summary>
    /// Readable between steps: BrassVoice uses it to steer its filter before calling Next.
    /// </summary>
    public float Level;

    public Envelope(float attackSeconds, float decaySeconds, float sustain, float releaseSeconds, int gate)
    {
        // The attack time is the full climb from 0 to 1. The floor of one frame avoids dividing by
        // zero, so an attack of 0 seconds reaches full level on the first frame.
        _attackStep = 1f / MathF.Max(1f, attackSeconds * Synth.Rate);
        // Multiplying by this once per frame leaves 1/e, about 37%, of the distance to the sustain
        // level after decaySeconds.
        _decay = MathF.Exp(-1f / MathF.Max(1f, decaySeconds * Synth.Rate));
        _sustain = sustain;
        _release = MathF.Exp(-1f / MathF.Max(1f, releaseSeconds * Synth.Rate));
        _gate = gate;
        _frame = 0;
        _attacking = true;
        Level = 0f;
    }

    /// <summary>Gate plus the release down to -60 dB.</summary>
    public static int Length(int gate, float releaseSeconds) => gate + (int)(releaseSeconds * 6.9f * Synth.Rate) + 1;

    /// <summary>
    /// Advances time, so it must be called exactly once per output frame. The gate is tested before
    /// the attack, so a note released early fades from the level it has reached: with a 0.6 s
    /// attack and a 0.3 s gate it climbs to about 0.5 and falls from there.
    /// </summary>
    public float Next()
    {
        // The counter is compared before it is incremented, so frames 0 to gate - 1 are held and
        // frame number gate is the first one of the release.
        if (_frame++ >= _gate) Level *= _release;
        else if (_attacking)
        {
            Level += _attackStep;
            if (Level >= 1f)
            {
                // Repeated float steps can overshoot, so the peak is pinned to 1 before the decay
                // takes over.
                Level = 1f;
                _attacking = false;
            }
        }
        else Level = _sustain + (Level - _sustain) * _decay;
        return Level;
    }
}

/// <summary>Synth pluck: saw and pulse through a low-pass whose cutoff snaps shut, like a plucked string.</summary>
internal sealed class PluckVoice(float brightness = 1f, float decay = 0.35f, float pulseMix = 0.5f, float resonance = 1.1f) : IVoice
{
    /// <summary>
    /// Used for both the reported length and the envelope, so the buffer ends where the fade does.
    /// Change them together.
    /// </summary>
    private const float Release = 0.06f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        // With a sustain of 0 the note dies away at the decay rate even while the gate is still
        // open.
        var env = new Envelope(0.002f, decay, 0f, Release, gate);
        // A buffer shorter than the note truncates it; a longer one is left untouched past n.
        int n = Math.Min(dst.Length, Frames(freq, gate));
        var filter = new Svf();
        float dt = freq / Synth.Rate, phase = (float)rng.Unit(), phase2 = (float)rng.Unit();
        // The pulse runs 0.4% sharp, about 7 cents, so it drifts slowly against the saw: at 440 Hz
        // they beat 1.76 times a second.
        float dt2 = dt * 1.004f;
        float filterDecay = MathF.Exp(-1f / (0.07f * Synth.Rate));
        float sweep = 1f;
        for (int i = 0; i < n; i++)
        {
            // The cutoff is refreshed every 32 frames, beginning with frame 0 because the filter
            // is created without one. At 440 Hz with brightness and velocity 1 it starts at 5728
            // Hz, is near 2441 Hz after 0.07 s and settles towards 528 Hz.
            if ((i & 31) == 0) filter.Set(freq * 1.2f + brightness * 5200f * sweep * velocity, resonance);
            sweep *= filterDecay;
            float osc = (1f - pulseMix) * Synth.Saw(phase, dt) + pulseMix * Synth.Pulse(phase2, dt2, 0.5f);
            phase = Synth.Advance(phase, dt);
            phase2 = Synth.Advance(phase2, dt2);
            dst[i] = filter.Low(osc) * env.Next() * velocity * 0.5f;
        }
        return n;
    }
}

/// <summary>Lead synth: two detuned band-limited oscillators, a tracking low-pass and delayed vibrato.</summary>
internal sealed class LeadVoice(float pulseWidth = 0.5f, float sawMix = 0.5f, float brightness = 4f, float attack = 0.01f, float vibratoDepth = 0.004f) : IVoice
{
    private const float Release = 0.14f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(attack, 0.25f, 0.75f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        // The cutoff follows the pitch but is fixed for the note: 440 Hz at brightness 4 gives
        // 2360 Hz, and the 9000 Hz cap takes hold from 2100 Hz upwards.
        var filter = new Svf(MathF.Min(freq * brightness + 600f, 9000f), 0.9f);
        float phase = (float)rng.Unit(), phase2 = (float)rng.Unit(), lfo = 0f;
        float lfoStep = 5.3f / Synth.Rate;
        // Vibrato waits 0.18 s and then fades in over 0.25 s, so short notes keep a steady pitch.
        int vibratoStart = Synth.Frames(0.18);
        float vibratoRamp = 1f / Synth.Frames(0.25);
        for (int i = 0; i < n; i++)
        {
            float depth = i < vibratoStart ? 0f : MathF.Min(1f, (i - vibratoStart) * vibratoRamp) * vibratoDepth;
            // The second step is derived from the already bent first one, so the detuning ratio
            // stays the same throughout the vibrato.
            float dt = freq * (1f + depth * Synth.Sin01(lfo)) / Synth.Rate, dt2 = dt * 1.003f;
            lfo += lfoStep;
            float osc = sawMix * Synth.Saw(phase, dt) + (1f - sawMix) * Synth.Pulse(phase2, dt2, pulseWidth);
            phase = Synth.Advance(phase, dt);
            phase2 = Synth.Advance(phase2, dt2);
            dst[i] = filter.Low(osc) * env.Next() * velocity * 0.45f;
        }
        return n;
    }
}

/// <summary>Soft flute-like lead: a sine with a few weak harmonics, breath noise and gentle vibrato.</summary>
internal sealed class SoftLeadVoice(float breath = 0.05f, float attack = 0.035f) : IVoice
{
    private const float Release = 0.16f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(attack, 0.35f, 0.8f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        // The breath noise is centred an octave above the note, so it moves with the pitch until
        // the cap is reached at 3000 Hz.
        var breathFilter = Biquad.BandPass(MathF.Min(freq * 2f, 6000f), 1.2);
        float phase = 0f, lfo = 0f;
        float lfoStep = 5.0f / Synth.Rate;
        int vibratoStart = Synth.Frames(0.2);
        float vibratoRamp = 1f / Synth.Frames(0.3);
        for (int i = 0; i < n; i++)
        {
            float depth = i < vibratoStart ? 0f : MathF.Min(1f, (i - vibratoStart) * vibratoRamp) * 0.005f;
            phase += freq * (1f + depth * Synth.Sin01(lfo)) / Synth.Rate;
            // One subtraction is enough because a step is far below a full cycle. Dropping a whole
            // cycle also shifts the second and third harmonics by whole cycles, so the wrap makes
            // no click.
            if (phase >= 1f) phase -= 1f;
            lfo += lfoStep;
            float tone = Synth.Sin01(phase) + 0.22f * Synth.Sin01(2f * phase) + 0.08f * Synth.Sin01(3f * phase);
            // The noise passes through the same envelope as the tone, so breath and pitch start
            // and fade together.
            dst[i] = (tone + breath * 6f * breathFilter.Process(rng.Bipolar())) * env.Next() * velocity * 0.45f;
        }
        return n;
    }
}

/// <summary>Electric piano by two-operator FM: the modulation index falls with time, as a tine's brightness does.</summary>
internal sealed class KeysVoice(float brightness = 1f, float decay = 1.6f) : IVoice
{
    private const float Release = 0.1f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(0.002f, decay, 0f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        float phase = 0f, tinePhase = 0f;
        // The tine sounds at seven times the note until the 12000 Hz cap, which applies from about
        // 1714 Hz; above that its pitch no longer follows the key.
        float dt = freq / Synth.Rate, dtTine = MathF.Min(freq * 7f, 12000f) / Synth.Rate;
        float indexDecay = MathF.Exp(-1f / (0.3f * Synth.Rate));
        float tineDecay = MathF.Exp(-1f / (0.03f * Synth.Rate));
        // Phases are counted in cycles, so the index is divided by two pi: 1.7 radians become
        // about 0.27 cycles. Velocity scales the index as well as the loudness, so harder notes
        // are also brighter.
        float index = 1.7f * brightness * velocity / Synth.TwoPi, tine = 0.16f * velocity;
        // Modulation that remains once the index has decayed, so a long note does not thin out to
        // a pure sine.
        const float IndexFloor = 0.3f / Synth.TwoPi;
        for (int i = 0; i < n; i++)
        {
            // Modulator and carrier share the frequency (ratio 1), so they share the phase too.
            float s = Synth.Sin01(phase + (index + IndexFloor) * Synth.Sin01(phase));
            if (tine > 1e-5f)
            {
                // The tine's ping dies within a fifth of a second; after that it is skipped.
                s += tine * Synth.Sin01(tinePhase);
                tine *= tineDecay;
                tinePhase = Synth.Advance(tinePhase, dtTine);
            }
            index *= indexDecay;
            phase = Synth.Advance(phase, dt);
            dst[i] = s * env.Next() * velocity * 0.35f;
        }
        return n;
    }
}

/// <summary>Mallet instrument from three damped modes at the ratios of a tuned bar (1 : 3.93 : 9.9).</summary>
internal sealed class MalletVoice(float decay = 0.55f, float hardness = 1f) : IVoice
{
    /// <summary>
    /// The gate plays no part. Since exp(-6.9) is about 0.001, this is the time to fall by 60 dB:
    /// about 3.8 s for a decay of 0.55.
    /// </summary>
    public int Frames(float freq, int gate) => (int)(decay * 6.9f * Synth.Rate);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        int n = Math.Min(dst.Length, Frames(freq, gate));
        var x = dst[..n];
        // AddMode adds to what is there, so leftovers in a reused buffer would otherwise be heard.
        x.Clear();
        AddMode(x, freq, decay, 1f);
        // Higher modes fade sooner: with a decay of 0.55 the time constants are 0.55, 0.121 and
        // 0.033 s. Hardness scales only the upper two, so it changes the strike and not the body.
        AddMode(x, freq * 3.93f, decay * 0.22f, 0.3f * hardness);
        // The top mode is left out when it would reach 16000 Hz, which happens for notes from
        // about 1616 Hz.
        if (freq * 9.9f < 16000f) AddMode(x, freq * 9.9f, decay * 0.06f, 0.14f * hardness);
        // A ramp of 40 frames softens the strike; a shorter buffer shortens the ramp with it.
        int attack = Math.Min(n, 40);
        for (int i = 0; i < n; i++) x[i] *= velocity * 0.4f * (i < attack ? i / (float)attack : 1f);
        return n;
    }

    /// <summary>A damped sine by a rotating phasor, stopped once it is inaudible.</summary>
    private static void AddMode(Span<float> dst, float freq, float decaySeconds, float amp)
    {
        int n = Math.Min(dst.Length, (int)(decaySeconds * 6.9f * Synth.Rate));
        double w = 2 * Math.PI * freq / Synth.Rate, r = Math.Exp(-1.0 / (decaySeconds * Synth.Rate));
        // The point (re, im) starts at (amp, 0) and each frame is turned by w and shrunk by r, so
        // frame i yields amp * r^i * sin(w * i) without calling a sine function. Doubles keep the
        // rounding error small over the many repeated multiplications.
        double cr = r * Math.Cos(w), sr = r * Math.Sin(w), re = amp, im = 0;
        for (int i = 0; i < n; i++)
        {
            dst[i] += (float)im;
            // Held in a temporary because the next line still needs the old re.
            double nre = re * cr - im * sr;
            im = re * sr + im * cr;
            re = nre;
        }
    }
}

/// <summary>Bell / music box: FM at a non-integer ratio gives the inharmonic shimmer.</summary>
internal sealed class BellVoice(float ratio = 3.5f, float decay = 0.9f) : IVoice
{
    public int Frames(float freq, int gate) => (int)(decay * 6.9f * Synth.Rate);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        int n = Math.Min(dst.Length, Frames(freq, gate));
        float dc = freq / Synth.Rate, dm = dc * ratio;
        // Unlike KeysVoice, the index does not depend on velocity: a harder note is louder but has
        // the same colour.
        float pc = 0f, pm = 0f, amp = velocity * 0.3f, index = 2.2f / Synth.TwoPi;
        float ampDecay = MathF.Exp(-1f / (decay * Synth.Rate));
        float indexDecay = MathF.Exp(-1f / (0.18f * Synth.Rate));
        const float IndexFloor = 0.15f / Synth.TwoPi;
        for (int i = 0; i < n; i++)
        {
            float attack = i < 30 ? i / 30f : 1f;
            dst[i] = Synth.Sin01(pc + (index + IndexFloor) * Synth.Sin01(pm)) * amp * attack;
            amp *= ampDecay;
            index *= indexDecay;
            pc = Synth.Advance(pc, dc);
            // The modulator keeps its own phase because the ratio need not be whole; taking it
            // from the carrier's phase would make it jump at each carrier wrap.
            pm = Synth.Advance(pm, dm);
        }
        return n;
    }
}

/// <summary>Clavinet-like funk comp: a narrow pulse through a resonant low-pass that closes fast.</summary>
internal sealed class ClavVoice : IVoice
{
    private const float Release = 0.025f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(0.001f, 0.3f, 0f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        var filter = new Svf();
        // This is a high-pass at 220 Hz, run after the closing low-pass, and it thins out the
        // bottom of the sound.
        var low = Biquad.HighPass(220);
        // A random start phase keeps the notes of a chord from all peaking together on the attack.
        float dt = freq / Synth.Rate, phase = (float)rng.Unit(), sweep = 1f;
        float sweepDecay = MathF.Exp(-1f / (0.045f * Synth.Rate));
        for (int i = 0; i < n; i++)
        {
            // Velocity does not affect this sweep: a 440 Hz note always goes from 5080 Hz towards
            // 880 Hz.
            if ((i & 31) == 0) filter.Set(freq * 2f + 4200f * sweep, 2.2f);
            sweep *= sweepDecay;
            float osc = Synth.Pulse(phase, dt, 0.22f);
            phase = Synth.Advance(phase, dt);
            dst[i] = low.Process(filter.Low(osc)) * env.Next() * velocity * 0.4f;
        }
        return n;
    }
}

/// <summary>Brass-like section voice: detuned saws with a filter that opens on the attack, then vibrato.</summary>
internal sealed class BrassVoice : IVoice
{
    private const float Release = 0.22f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(0.025f, 0.3f, 0.8f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        var filter = new Svf();
        float phase = (float)rng.Unit(), phase2 = (float)rng.Unit(), lfo = 0f, swell = 0f;
        float swellStep = 1f / (0.05f * Synth.Rate);
        int vibratoStart = Synth.Frames(0.22);
        for (int i = 0; i < n; i++)
        {
            swell = MathF.Min(1f, swell + swellStep);
            // Level still holds the previous frame's value here, as Next runs later in the loop.
            // Once the swell is complete, the cutoff is 6.4 times the pitch at full level, 6.15
            // times at the 0.8 sustain, and sinks towards 5.15 times during the release.
            float opening = swell * (0.75f + 0.25f * env.Level);
            if ((i & 31) == 0) filter.Set(freq * (1.4f + 5f * opening), 0.8f);
            float vibrato = i > vibratoStart ? 0.004f * Synth.Sin01(lfo) : 0f;
            lfo += 5.6f / Synth.Rate;
            float dt = freq * (1f + vibrato) / Synth.Rate, dt2 = dt * 1.0045f;
            float osc = Synth.Saw(phase, dt) + Synth.Saw(phase2, dt2);
            phase = Synth.Advance(phase, dt);
            phase2 = Synth.Advance(phase2, dt2);
            dst[i] = filter.Low(osc) * env.Next() * velocity * 0.3f;
        }
        return n;
    }
}

/// <summary>Bass guitar-ish: sine fundamental with a plucked set of harmonics and a touch of saturation.</summary>
internal sealed class RoundBassVoice(float bite = 1f, float decay = 0.7f) : IVoice
{
    private const float Release = 0.05f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        var env = new Envelope(0.003f, decay, 0.35f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        float phase = 0f, dt = freq / Synth.Rate;
        // Bite and velocity together set how strong the harmonics are at the start, so soft notes
        // are rounder as well as quieter.
        float pluck = bite * velocity, pluckDecay = MathF.Exp(-1f / (0.08f * Synth.Rate));
        for (int i = 0; i < n; i++)
        {
            float s = Synth.Sin01(phase);
            // Skips three sines per frame once the pluck has faded, after about 0.74 s when bite
            // and velocity are 1.
            if (pluck > 1e-4f)
            {
                s += pluck * (0.45f * Synth.Sin01(2f * phase) + 0.25f * Synth.Sin01(3f * phase) + 0.12f * Synth.Sin01(4f * phase));
                pluck *= pluckDecay;
            }
            phase = Synth.Advance(phase, dt);
            // Clipping comes before the envelope, so the amount of saturation does not fall away
            // as the note fades.
            dst[i] = Synth.SoftClip(1.3f * s) * env.Next() * velocity * 0.55f;
        }
        return n;
    }
}

/// <summary>Synth bass: saw plus a sine an octave down through an enveloped low-pass.</summary>
internal sealed class SynthBassVoice(float brightness = 1f, float decay = 0.25f, float resonance = 1.2f) : IVoice
{
    private const float Release = 0.04f;

    public int Frames(float freq, int gate) => Envelope.Length(gate, Release);

    public int Render(Span<float> dst, float freq, int gate, float velocity, ref Rng rng)
    {
        // The amplitude decay is fixed; the constructor's decay drives only the filter sweep
        // below.
        var env = new Envelope(0.003f, 0.4f, 0.8f, Release, gate);
        int n = Math.Min(dst.Length, Frames(freq, gate));
        var filter = new Svf();
        float dt = freq / Synth.Rate, phase = 0f, sub = 0f, sweep = 1f;
        float sweepDecay = MathF.Exp(-1f / (decay * Synth.Rate));
        for (int i = 0; i < n; i++)
        {
            // At 55 Hz with brightness and velocity 1 the cutoff falls from 1510 Hz towards 110
            // Hz.
            if ((i & 31) == 0) filter.Set(freq * 2f + brightness * 1400f * sweep * velocity, resonance);
            sweep *= sweepDecay;
            float s = filter.Low(Synth.Saw(phase, dt)) + 0.6f * Synth.Sin01(sub);
            phase = Synth.Advance(phase, dt);
            sub = Synth.Advance(sub, dt);
            dst[i] = Synth.SoftClip(s) * env.Next() * velocity * 0.5f;
        }
        return n;
    }
}

/// <summary>Warm pad: two detuned saws per side with different detuning left and right, gently filtered.</summary>
internal sealed class PadVoice(float cutoff = 1800f, float attack = 0.35f, float release = 0.3f) : IStereoVoice
{
    public int Frames(float freq, int gate) => Envelope.Length(gate, release);

    public int Render(Span<float> left, Span<float> right, float freq, int gate, float velocity, ref Rng rng)
    {
        var envelope = new Envelope(attack, 1.2f, 0.8f, release, gate);
        int n = Math.Min(Math.Min(left.Length, right.Length), Frames(freq, gate));
        // Envelope is a struct passed by value, so both sides start from a fresh copy; as a class,
        // the right side would carry on where the left one ended. The generator is passed by
        // reference, so the right side draws its own start phases.
        Side(left[..n], freq, 0.9948f, 1.0023f, envelope, velocity, ref rng);
        // These ratios roughly mirror the left side's: at 440 Hz the left saws run at 437.7 and
        // 441.0 Hz, the right ones at 439.0 and 442.3 Hz.
        Side(right[..n], freq, 0.9977f, 1.0052f, envelope, velocity, ref rng);
        return n;
    }

    private void Side(Span<float> dst, float freq, float detuneA, float detuneB, Envelope env, float velocity, ref Rng rng)
    {
        // The filter carries state from frame to frame, so each side needs its own. The cutoff
        // ignores the pitch, which makes higher notes relatively duller.
        var filter = new Svf(MathF.Min(cutoff, 9000f), 0.6f);
        float dtA = freq * detuneA / Synth.Rate, dtB = freq * detuneB / Synth.Rate;
        float pa = (float)rng.Unit(), pb = (float)rng.Unit();
        for (int i = 0; i < dst.Length; i++)
        {
            float osc = Synth.Saw(pa, dtA) + Synth.Saw(pb, dtB);
            pa = Synth.Advance(pa, dtA);
            pb = Synth.Advance(pb, dtB);
            dst[i] = filter.Low(osc) * env.Next() * velocity * 0.2f;
        }
    }
}
