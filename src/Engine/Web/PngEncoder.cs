/*
 * Builds a complete PNG in memory from a sprite's RGBA bytes. Encode writes the signature, then
 * the header, one compressed image block and the end marker in that order, passing each to Chunk
 * for framing. Chunk gets its checksum from Crc, which reads a table filled once by MakeTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Web;

/// <summary>Writes sprites as PNG files (RGBA, 8 bits a channel), for pictures the game makes and serves itself.</summary>
public static class PngEncoder
{
    private static readonly uint[] crcTable = MakeTable();

    public static byte[] Encode(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)sprite.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)sprite.Height);
        // Eight bits a sample and colour type 6 (RGBA); the last three header bytes stay 0:
        // deflate, standard filtering, no interlace.
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be closed before raw is read, since closing writes the last compressed bytes;
            // leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = sprite.Width * 4;
                for (int y = 0; y < sprite.Height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes are stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(sprite.Pixels, y * stride, stride);
                }
            }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so one running value passes
        // through both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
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
