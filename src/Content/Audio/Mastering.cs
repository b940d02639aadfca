using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio;

/// <summary>
/// Final processing shared by every sound: DC removal, loudness normalisation to a target and a
/// look-ahead peak limiter that guarantees the sample peak stays under the ceiling.
/// </summary>
internal static class Mastering
{
    /// <summary>Limiter ceiling; a little under -1 dBFS so 16-bit rounding cannot push a peak above it.</summary>
    public const float CeilingDbfs = -1.15f;

    public static void Finish(float[] interleaved, int channels, double targetLufs, bool loop)
    {
        if (!loop)
        {
            // One-shots must start and end at silence, or the start and end would click.
            FadeIn(interleaved, channels, Synth.Frames(0.001));
            FadeOut(interleaved, channels, Synth.Frames(0.008));
        }
        RemoveDc(interleaved, channels, loop);

        var source = (float[])interleaved.Clone();
        double measured = Loudness.IntegratedLufs(source, Synth.Rate, channels);
        if (double.IsNegativeInfinity(measured)) return;

        float ceiling = Synth.DbToGain(CeilingDbfs);
        double gainDb = targetLufs - measured;
        // Limiting lowers the loudness a little, so nudge the gain until the result hits the target.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float gain = (float)Math.Pow(10, gainDb / 20);
            for (int i = 0; i < source.Length; i++) interleaved[i] = source[i] * gain;
            Limit(interleaved, channels, ceiling, loop);
            double error = targetLufs - Loudness.IntegratedLufs(interleaved, Synth.Rate, channels);
            if (Math.Abs(error) < 0.02) break;
            gainDb += error;
        }
    }

    /// <summary>
    /// Loops: subtract the mean, which keeps the seam intact. One-shots: a 20 Hz high-pass, then the
    /// remaining mean is removed with a Hann-shaped correction that is zero at both ends, so the
    /// sound still starts and ends at silence.
    /// </summary>
    private static void RemoveDc(float[] x, int channels, bool loop)
    {
        int frames = x.Length / channels;
        if (frames < 2) return;
        for (int c = 0; c < channels; c++)
        {
            if (!loop)
            {
                var hp = Biquad.HighPass(20);
                for (int i = 0; i < frames; i++) x[i * channels + c] = hp.Process(x[i * channels + c]);
            }

            double sum = 0;
            for (int i = 0; i < frames; i++) sum += x[i * channels + c];
            double mean = sum / frames;
            if (loop)
            {
                for (int i = 0; i < frames; i++) x[i * channels + c] -= (float)mean;
            }
            else
            {
                // The Hann window averages 0.5, so scaling it by 2 * mean removes exactly the mean.
                for (int i = 0; i < frames; i++)
                {
                    double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (frames - 1));
                    x[i * channels + c] -= (float)(2 * mean * w);
                }
            }
        }
    }

    private static void FadeIn(float[] x, int channels, int fadeFrames)
    {
        fadeFrames = Math.Min(fadeFrames, x.Length / channels);
        for (int i = 0; i < fadeFrames; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeFrames);
            for (int c = 0; c < channels; c++) x[i * channels + c] *= g;
        }
    }

    private static void FadeOut(float[] x, int channels, int fadeFrames)
    {
        int frames = x.Length / channels;
        fadeFrames = Math.Min(fadeFrames, frames);
        for (int i = 0; i < fadeFrames; i++)
        {
            int frame = frames - fadeFrames + i;
            float g = 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / fadeFrames);
            for (int c = 0; c < channels; c++) x[frame * channels + c] *= g;
        }
    }

    /// <summary>
    /// Stereo-linked peak limiter with zero overshoot: the gain needed at each frame is spread to its
    /// neighbours by a moving minimum and then smoothed by a moving average of the same radius, which
    /// can only lower it further; recovery afterwards is slowed to avoid distortion. Loops wrap around.
    /// </summary>
    internal static void Limit(float[] x, int channels, float ceiling, bool loop)
    {
        int frames = x.Length / channels;
        int radius = Synth.Frames(0.0015);
        var minGain = new float[frames];
        Array.Fill(minGain, 1f);
        bool any = false;
        for (int i = 0; i < frames; i++)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(x[i * channels + c]));
            if (peak <= ceiling) continue;
            any = true;
            float need = ceiling / peak;
            for (int j = i - radius; j <= i + radius; j++)
            {
                int k = loop ? ((j % frames) + frames) % frames : j;
                if (k >= 0 && k < frames && need < minGain[k]) minGain[k] = need;
            }
        }
        if (!any) return;

        // Moving average of width 2 * radius + 1; outside a one-shot the gain counts as 1.
        var gain = new float[frames];
        int width = 2 * radius + 1;
        double window = 0;
        for (int j = -radius; j <= radius; j++) window += At(j);
        for (int i = 0; i < frames; i++)
        {
            gain[i] = (float)(window / width);
            window += At(i + radius + 1) - At(i - radius);
        }

        float release = 1f - MathF.Exp(-1f / (0.06f * Synth.Rate));
        float state = 1f;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < frames; i++)
            {
                state = MathF.Min(gain[i], state + (1f - state) * release);
                if (pass == 1) gain[i] = state;
            }
        }

        for (int i = 0; i < frames; i++)
        {
            float g = gain[i];
            for (int c = 0; c < channels; c++)
                x[i * channels + c] = Math.Clamp(x[i * channels + c] * g, -ceiling, ceiling);
        }

        double At(int j)
        {
            if (loop) return minGain[((j % frames) + frames) % frames];
            return j >= 0 && j < frames ? minGain[j] : 1.0;
        }
    }
}
