/*
 * Answers whether a file holds a whole PNG of the expected size, without decompressing any pixels.
 * The path overload loads the file, turning read errors into false, and hands the bytes to the
 * span overload. That one walks the chunks from byte 8 and stops at the first mismatch. Crc checks
 * each chunk using a table that MakeTable builds once.
 */
using System.Buffers.Binary;

namespace Kerbside.Content.Art;

/// <summary>
/// Checks a cached PNG without decoding it: the signature, the size in its header, the checksum of
/// every chunk and a closing IEND chunk. A truncated, overwritten or wrongly sized file fails.
/// </summary>
internal static class PngIntegrity
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeTable();

    public static bool IsIntact(string path, int width, int height)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return IsIntact(bytes, width, height);
    }

    public static bool IsIntact(ReadOnlySpan<byte> png, int width, int height)
    {
        // 45 bytes is the least that can hold the signature, a 25-byte IHDR chunk and an empty
        // IEND, so slicing off 8 bytes cannot overrun.
        if (png.Length < 8 + 25 + 12 || !png[..8].SequenceEqual(Signature)) return false;
        int at = 8;
        bool first = true, sawData = false;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The sum is done in long, so a huge length cannot wrap round; past this check the int
            // casts and slices below stay in range.
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) return false;
            // The checksum covers type and data, but not the length field.
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != stored) return false;
            var type = typeAndData[..4];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                if (BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]) != width) return false;
                if (BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]) != height) return false;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8)) return sawData && at + 12 + length == png.Length;
            at += 12 + (int)length;
        }
        // Reached when the chunks run out before an IEND.
        return false;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
