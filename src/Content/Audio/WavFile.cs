/*
 * Encodes float samples into WAV bytes and checks from the header whether a file on disk is a
 * complete 16-bit PCM WAV. The sound catalog calls TryReadInfo to decide whether a cached file can
 * be reused, and Encode to build the bytes when it can't. The two must agree on the layout: a size
 * field that Encode got wrong would make the file fail the check and be synthesised again on the
 * next start.
 */
using Kerbside.Engine;
using System.Buffers.Binary;

namespace Kerbside.Content.Audio;

/// <summary>Header facts of a 16-bit PCM WAV file.</summary>
internal readonly record struct WavInfo(int SampleRate, int Channels, long Frames)
{
    public float LengthSeconds => (float)((double)Frames / SampleRate);
}

/// <summary>Writes and checks the plain 44-byte-header 16-bit PCM WAV files of the sound cache.</summary>
internal static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        // Counts samples of all channels together, two bytes each, so 4 stereo frames are 8
        // samples and 16 bytes.
        int dataBytes = interleaved.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 16 data bytes give 52 here and a 60-byte
        // file, the sum TryReadInfo checks.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);

        var data = h[HeaderSize..];
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Without the clamp, a sample beyond full scale would not fit in a short. The scale is
            // symmetric: -1 becomes -32767, not -32768.
            float s = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// Reads the header of <paramref name="path"/> and checks that it is complete 16-bit PCM:
    /// known chunks, sizes that agree with the file length, at least one frame.
    /// </summary>
    public static bool TryReadInfo(string path, out WavInfo info)
    {
        // Stays at default on each path that returns false.
        info = default;
        try
        {
            if (!SafeFile.IsRegularFile(path)) return false; // a pipe would block the open
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            long fileLength = stream.Length;
            Span<byte> chunk = stackalloc byte[12];
            if (stream.ReadAtLeast(chunk, 12, throwOnEndOfStream: false) < 12) return false;
            if (!chunk[..4].SequenceEqual("RIFF"u8) || !chunk[8..12].SequenceEqual("WAVE"u8)) return false;
            // Catches truncated files and files with trailing bytes.
            if (BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]) + 8L != fileLength) return false;

            int channels = 0, sampleRate = 0;
            bool haveFormat = false;
            Span<byte> head = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            while (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8)
            {
                long size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
                // Chunks are padded to even length: a size of 5 moves on by 6. The arithmetic is
                // in long, so a huge size can't wrap.
                long next = stream.Position + size + (size & 1);
                if (head[..4].SequenceEqual("fmt "u8))
                {
                    if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) return false;
                    int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                    int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                    int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                    if (format != 1 || bits != 16 || channels < 1 || sampleRate <= 0 || blockAlign != channels * 2) return false;
                    haveFormat = true;
                }
                else if (head[..4].SequenceEqual("data"u8))
                {
                    // The format must come first; testing it first also keeps the modulo from
                    // dividing by zero channels.
                    if (!haveFormat || size == 0 || size % (channels * 2) != 0) return false;
                    if (stream.Position + size > fileLength) return false;
                    info = new WavInfo(sampleRate, channels, size / (channels * 2));
                    return true;
                }
                // Stops a damaged size from seeking past the end.
                if (next > fileLength) return false;
                stream.Position = next;
            }
            return false;
        }
        catch (IOException)
        {
            // A missing file can also end here and simply counts as not usable.
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
