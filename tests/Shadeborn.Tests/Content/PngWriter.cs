/*
 * Encodes raw RGB pixels as a PNG file, using the framework only for compression. Write checks its
 * input, then emits the signature and the header, data and end chunks in the order that the format
 * demands. Chunk wraps each payload with its length, type and checksum, and Crc32 supplies that
 * checksum from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Shadeborn.Tests.Content;

/// <summary>A minimal PNG encoder for 8-bit RGB images: unfiltered rows, one deflated data chunk.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Writes <paramref name="rgb"/> (width × height × 3 bytes, top row first) as a PNG file.</summary>
    public static void Write(string path, int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (rgb.Length != width * height * 3) throw new ArgumentException($"Expected {width * height * 3} bytes of RGB, got {rgb.Length}.", nameof(rgb));
        // Opened only after both checks, because File.Create empties an existing file and bad
        // arguments would otherwise destroy an earlier image.
        using var file = File.Create(path);
        file.Write(Signature);
        // Bytes 10 to 12 stay zero, which selects the standard compression and filter methods and
        // no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor has to be disposed before packed is read, since closing it writes the
            // last block and checksum. Reading earlier would give a truncated stream.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    // Rows are packed without padding, so in an image 2 pixels wide row 1 starts
                    // at byte 6.
                    z.Write(rgb, y * width * 3, width * 3);
                }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the payload only, without the type or the checksum; the end chunk
        // therefore writes 0.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The checksum covers type and payload but not the length. Both go through one running
        // register, which is inverted once at the end.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}

/// <summary>The CRC-32 of PNG chunks (reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>Feeds bytes into a running register (start from 0xFFFFFFFF; invert at the end).</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Divides one byte by the polynomial bit by bit, lowest bit first, so that Update can
            // handle a whole byte with one lookup. Entry 0 stays 0 and entry 1 becomes 0x77073096.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
