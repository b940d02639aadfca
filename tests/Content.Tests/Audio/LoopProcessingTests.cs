using Kerbside.Content.Audio;
using Kerbside.Content.Audio.Dsp;
using Kerbside.Content.Audio.Music;

namespace Kerbside.Content.Tests.Audio;

/// <summary>
/// A loop is seamless when every stage treats the track as circular. Each stage in loop mode must give
/// what it would give in the steady state of the track repeating forever.
/// </summary>
public class LoopProcessingTests
{
    private static float[] Bursts(int n, ulong seed)
    {
        // Sparse noise bursts, one of them right before the end so its tail has to wrap.
        var rng = new Rng(seed);
        var x = new float[n];
        foreach (int start in new[] { n / 5, n / 2, n - 900 })
            for (int i = 0; i < 600; i++) x[(start + i) % n] = rng.Bipolar() * 0.5f;
        return x;
    }

    private static float[] Repeat(float[] x, int times) => Enumerable.Repeat(x, times).SelectMany(a => a).ToArray();

    private static float MaxError(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        float e = 0f;
        for (int i = 0; i < a.Length; i++) e = MathF.Max(e, MathF.Abs(a[i] - b[i]));
        return e;
    }

    public static TheoryData<string> LoopEffects => new() { "reverb", "echo" };

    private static (float[] L, float[] R) Run(string effect, float[] send, bool loop) => effect switch
    {
        "reverb" => Reverb.Render(send, 0.6f, 0.5f, loop),
        _ => Echo.Render(send, 5000, 0.45f, 3000, loop),
    };

    [Theory]
    [MemberData(nameof(LoopEffects))]
    public void Loop_mode_equals_the_steady_state_of_the_repeated_loop(string effect)
    {
        int n = Synth.Frames(3);
        var x = Bursts(n, 7);
        var (loopL, loopR) = Run(effect, x, loop: true);
        // Six repetitions from silence leave the last one in steady state.
        var (steadyL, steadyR) = Run(effect, Repeat(x, 6), loop: false);
        float scale = steadyL.Max(MathF.Abs);
        Assert.True(scale > 0.01f);
        Assert.True(MaxError(loopL, steadyL.AsSpan(5 * n)) < 1e-3f * scale, $"{effect} left differs from steady state");
        Assert.True(MaxError(loopR, steadyR.AsSpan(5 * n)) < 1e-3f * scale, $"{effect} right differs from steady state");
    }

    [Fact]
    public void Limiter_in_loop_mode_commutes_with_rotating_the_loop()
    {
        int n = Synth.Frames(1);
        var x = new float[2 * n];
        var rng = new Rng(3);
        for (int i = 0; i < n; i++)
        {
            // A loud burst across the seam and one in the middle.
            float burst = (i < 300 || i > n - 300 || Math.Abs(i - n / 2) < 200) ? 2.5f : 0.3f;
            x[2 * i] = burst * MathF.Sin(i * 0.05f) + 0.01f * rng.Bipolar();
            x[2 * i + 1] = burst * MathF.Cos(i * 0.031f);
        }
        int shift = n / 3;
        var rotated = new float[x.Length];
        for (int i = 0; i < n; i++)
        {
            rotated[2 * ((i + shift) % n)] = x[2 * i];
            rotated[2 * ((i + shift) % n) + 1] = x[2 * i + 1];
        }
        float ceiling = 0.8f;
        Mastering.Limit(x, 2, ceiling, loop: true);
        Mastering.Limit(rotated, 2, ceiling, loop: true);
        Assert.True(x.Max(MathF.Abs) <= ceiling);
        for (int i = 0; i < n; i++)
        {
            int j = (i + shift) % n;
            Assert.True(MathF.Abs(x[2 * i] - rotated[2 * j]) < 1e-4f, $"frame {i} left");
            Assert.True(MathF.Abs(x[2 * i + 1] - rotated[2 * j + 1]) < 1e-4f, $"frame {i} right");
        }
    }

    [Fact]
    public void Note_played_across_the_end_of_a_song_continues_at_its_start()
    {
        var song = new Song(120, 1, seed: 1);
        // A held tone from the last 16th of the bar over the seam into the next bar.
        song.Notes([new NoteEvent(15, 4, 69, 1f)], new SoftLeadVoice(breath: 0f), new Send(1f));
        var mix = song.Mixdown(0.5f, 0.5f, 0f, 3, 0.3f, 0f);
        int frames = mix.Length / 2;
        float Left(int i) => mix[2 * (((i % frames) + frames) % frames)];
        float rms = MathF.Sqrt(Enumerable.Range(song.StepFrames, 400).Average(i => Left(i) * Left(i)));
        Assert.True(rms > 0.05f, $"the tone sounds after the seam (rms {rms})");
        // A 440 Hz tone changes by at most amplitude * 2π * 440 / 44100 per frame; the seam must be no different.
        float maxStep = Enumerable.Range(-2000, 4000).Where(i => i != -1).Max(i => MathF.Abs(Left(i + 1) - Left(i)));
        Assert.True(MathF.Abs(Left(0) - Left(-1)) <= 1.05f * maxStep);
    }
}
