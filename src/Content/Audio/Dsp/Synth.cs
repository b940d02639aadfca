using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kerbside.Content.Audio.Dsp;

/// <summary>Shared constants and small helpers for the synthesis code.</summary>
internal static class Synth
{
    /// <summary>Every sound of the game is rendered at this rate.</summary>
    public const int Rate = 44100;

    public const float TwoPi = MathF.PI * 2;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>PolyBLEP residual that removes most aliasing from a step discontinuity at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Band-limited sawtooth, phase in [0, 1), dt = frequency / rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    /// <summary>Band-limited pulse with duty cycle <paramref name="width"/> (0.5 = square).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(float phase, float dt, float width)
    {
        float p2 = phase + 1f - width;
        if (p2 >= 1f) p2 -= 1f;
        return (phase < width ? 1f : -1f) + Blep(phase, dt) - Blep(p2, dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Advance(float phase, float dt)
    {
        phase += dt;
        return phase >= 1f ? phase - 1f : phase;
    }

    /// <summary>
    /// sin(2π·cycles) by folding to a quarter wave and a 9th-order polynomial: error below 2e-5
    /// (under -90 dB), several times faster than MathF.Sin, which matters for thousands of notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float cycles)
    {
        float x = cycles - MathF.Floor(cycles + 0.5f);
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        float y = x * TwoPi;
        float y2 = y * y;
        return y * (1f + y2 * (-1f / 6f + y2 * (1f / 120f + y2 * (-1f / 5040f + y2 * (1f / 362880f)))));
    }

    /// <summary>Soft saturation that is linear near zero and approaches ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        // Rational tanh approximation, exact enough for colouring sounds and much cheaper than MathF.Tanh.
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>dst[i] += src[i] * gain, vectorised.</summary>
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && src.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            int last = src.Length - Vector<float>.Count;
            for (; i <= last; i += Vector<float>.Count)
            {
                var d = new Vector<float>(dst.Slice(i));
                (d + new Vector<float>(src.Slice(i)) * g).CopyTo(dst.Slice(i));
            }
        }
        for (; i < src.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a buffer that is a loop, wrapping at its end.</summary>
    public static void AddWrapped(float[] loop, int start, ReadOnlySpan<float> src, float gain)
    {
        if (gain == 0f) return;
        int n = loop.Length;
        int pos = ((start % n) + n) % n;
        while (!src.IsEmpty)
        {
            int run = Math.Min(src.Length, n - pos);
            AddScaled(loop.AsSpan(pos, run), src[..run], gain);
            src = src[run..];
            pos = 0;
        }
    }

    /// <summary>Adds <paramref name="src"/> at <paramref name="start"/>, dropping what falls outside the buffer.</summary>
    public static void AddClipped(float[] buffer, int start, ReadOnlySpan<float> src, float gain)
    {
        if (start < 0)
        {
            if (-start >= src.Length) return;
            src = src[-start..];
            start = 0;
        }
        int run = Math.Min(src.Length, buffer.Length - start);
        if (run > 0) AddScaled(buffer.AsSpan(start, run), src[..run], gain);
    }

    /// <summary>Constant-power pan gains; pan -1 = left, 0 = centre, +1 = right.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(a), MathF.Sin(a));
    }

    public static float[] Interleave(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        var result = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            result[2 * i] = left[i];
            result[2 * i + 1] = right[i];
        }
        return result;
    }
}
