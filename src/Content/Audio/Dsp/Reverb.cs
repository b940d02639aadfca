namespace Kerbside.Content.Audio.Dsp;

/// <summary>
/// Stereo room reverb from a mono send: eight damped feedback combs in parallel and four all-passes
/// in series per side, with slightly different delay lengths left and right for width.
/// In loop mode the end of the send is run through the network first so that the tail of the last
/// bars is already ringing when the first sample is produced: the result wraps around seamlessly.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;
    private const float OutputGain = 3f;

    /// <param name="send">Mono input.</param>
    /// <param name="size">0..1, longer decay for larger values.</param>
    /// <param name="damping">0..1, darker tail for larger values.</param>
    /// <param name="loop">Treat the input as a loop (see class remarks).</param>
    public static (float[] Left, float[] Right) Render(ReadOnlySpan<float> send, float size, float damping, bool loop)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        float[] left = [], right = [];
        var input = send.ToArray();
        Parallel.Invoke(
            () => left = RenderSide(input, 0, feedback, damp, loop),
            () => right = RenderSide(input, StereoSpread, feedback, damp, loop));
        return (left, right);
    }

    private static float[] RenderSide(ReadOnlySpan<float> send, int spread, float feedback, float damp, bool loop)
    {
        var output = new float[send.Length];
        var input = new float[send.Length];
        for (int i = 0; i < send.Length; i++) input[i] = send[i] * InputGain;

        // Warm up for as many trips round the longest comb as the tail needs to fall by 80 dB.
        int trips = (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(feedback));
        int warm = loop ? (int)Math.Min(send.Length, (long)trips * (CombLengths[^1] + spread) + AllpassLengths.Sum()) : 0;
        var warmInput = input.AsSpan(input.Length - warm);
        var scratch = new float[warm];

        foreach (int length in CombLengths)
        {
            var comb = new Comb(length + spread, feedback, damp);
            if (warm > 0) comb.Run(warmInput, scratch);
            comb.Run(input, output);
        }

        // The warm-up output of the combs feeds the warm-up of the all-passes.
        foreach (int length in AllpassLengths)
        {
            var allpass = new Allpass(length + spread);
            if (warm > 0) allpass.Run(scratch);
            allpass.Run(output);
        }

        for (int i = 0; i < output.Length; i++) output[i] *= OutputGain;
        return output;
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;
        private float _store;

        /// <summary>Adds the comb's response to <paramref name="input"/> into <paramref name="output"/>.</summary>
        public void Run(ReadOnlySpan<float> input, Span<float> output)
        {
            var buffer = _buffer;
            int index = _index;
            float store = _store;
            float keep = 1f - damp;
            for (int i = 0; i < input.Length; i++)
            {
                float o = buffer[index];
                store = o * keep + store * damp;
                buffer[index] = input[i] + store * feedback;
                output[i] += o;
                if (++index == buffer.Length) index = 0;
            }
            _index = index;
            _store = store;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;

        public void Run(Span<float> data)
        {
            var buffer = _buffer;
            int index = _index;
            for (int i = 0; i < data.Length; i++)
            {
                float delayed = buffer[index];
                float x = data[i];
                data[i] = delayed - x;
                buffer[index] = x + delayed * 0.5f;
                if (++index == buffer.Length) index = 0;
            }
            _index = index;
        }
    }
}
