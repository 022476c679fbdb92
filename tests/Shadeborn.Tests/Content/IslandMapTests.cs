/*
 * Checks the map's PNG output by taking the written bytes apart again: signature, chunks,
 * checksums, image size and inflated pixels. It also pins the CRC-32 routine to a known result and
 * checks that a pixel buffer of the wrong length is refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

public sealed class IslandMapTests
{
    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        // "123456789" is the customary check input for CRC-32.
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Fact]
    public void Map_is_a_valid_png_whose_chunks_and_pixels_read_back()
    {
        var layout = IslandGenerator.Generate(1);
        string path = Path.Combine(Path.GetTempPath(), $"shadeborn-island-{layout.Seed}.png");
        var (w, h) = IslandMapWriter.Write(layout, path);
        var bytes = File.ReadAllBytes(path);

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], bytes[..8]);
        var chunks = new List<(string type, byte[] data)>();
        // The loop has no step of its own; a chunk is length, type, data and CRC, so the position
        // moves by 12 bytes plus the data.
        for (int at = 8; at < bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + len));
            // The checksum covers type and data but not the length field, hence 4 + len from the
            // type onwards.
            Assert.Equal(Crc32.Compute(bytes.AsSpan(at + 4, 4 + len)), crc);
            chunks.Add((type, bytes[(at + 8)..(at + 8 + len)]));
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.type));
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(chunks[0].data));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(chunks[0].data.AsSpan(4)));

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row starts with one filter byte, followed by three bytes per pixel.
        Assert.Equal(h * (1 + w * 3), raw.Length);
        // The map is not blank: the sea's blue and the land's colours both show.
        var colours = new HashSet<int>();
        for (int y = 0; y < h; y += 7)
            for (int x = 0; x < w; x += 7)
            {
                // The extra 1 skips the row's filter byte. The bytes are plain colours only while
                // rows use filter type 0.
                int i = y * (1 + w * 3) + 1 + x * 3;
                colours.Add(raw[i] << 16 | raw[i + 1] << 8 | raw[i + 2]);
            }
        Assert.True(colours.Count > 100, $"only {colours.Count} distinct colours");
    }

    [Fact]
    public void Writer_rejects_a_buffer_of_the_wrong_size()
    {
        string path = Path.Combine(Path.GetTempPath(), "shadeborn-bad.png");
        // A 4 by 4 RGB image needs 48 bytes, so 10 must be refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(path, 4, 4, new byte[10]));
    }
}
