namespace Kerbside.Content.Audio.Dsp;

/// <summary>
/// Ping-pong echo from a mono send: the first repeat comes from the left, the next from the right,
/// and so on, each repeat quieter and darker. Loop mode wraps the repeats around like <see cref="Reverb"/>.
/// </summary>
internal static class Echo
{
    public static (float[] Left, float[] Right) Render(ReadOnlySpan<float> send, int delayFrames, float feedback, float toneHz, bool loop)
    {
        var left = new float[send.Length];
        var right = new float[send.Length];
        var lineL = new float[delayFrames];
        var lineR = new float[delayFrames];
        var toneL = Biquad.LowPass(toneHz);
        var toneR = Biquad.LowPass(toneHz);
        int index = 0;

        int warm = 0;
        if (loop)
        {
            // Enough delay periods for the repeats to fall below -80 dB.
            int periods = (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(Math.Clamp(feedback, 0.01f, 0.95f))) + 2;
            warm = (int)Math.Min(send.Length, (long)periods * delayFrames);
        }

        var warmSend = send[(send.Length - warm)..];
        for (int i = 0; i < warmSend.Length; i++) Step(warmSend[i], out _, out _);
        for (int i = 0; i < send.Length; i++) Step(send[i], out left[i], out right[i]);
        return (left, right);

        void Step(float x, out float outL, out float outR)
        {
            outL = lineL[index];
            outR = lineR[index];
            lineL[index] = x + feedback * toneR.Process(outR);
            lineR[index] = feedback * toneL.Process(outL);
            if (++index == delayFrames) index = 0;
        }
    }
}
