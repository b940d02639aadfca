/*
 * Decodes a WAV file into interleaved floats by walking its RIFF chunks until the data chunk,
 * skipping those it does not know. The fmt chunk has to come before data, because format and bit
 * depth are asserted as soon as data is reached. Channel then splits the interleaved samples for
 * per-channel checks.
 */
using System.Buffers.Binary;

namespace Kerbside.Content.Tests.Audio;

/// <summary>Independent reader for 16-bit PCM WAV files, so the tests do not trust the code under test.</summary>
public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, float[] Samples)
{
    public int Frames => Samples.Length / Channels;

    public float[] Channel(int c)
    {
        var x = new float[Frames];
        // In stereo, frame 2 of channel 1 is sample 2 * 2 + 1 = 5.
        for (int i = 0; i < x.Length; i++) x[i] = Samples[i * Channels + c];
        return x;
    }

    public static WavData Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        Assert.True(span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8), $"{path} is not a RIFF/WAVE file");
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            // Clamped so that a truncated file does not make Slice throw; the size assertion in
            // the data branch reports it instead.
            var body = span.Slice(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                Assert.Equal(1, format);
                Assert.Equal(16, bits);
                Assert.Equal(size, body.Length);
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                return new WavData(rate, channels, bits, samples);
            }
            // RIFF pads chunks to an even length without counting the pad byte: a size of 5
            // advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
