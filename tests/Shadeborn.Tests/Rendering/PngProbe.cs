/*
 * Turns PNG bytes into pixels packed as 0xRRGGBB, and sums up an image for tests that look at
 * screenshots. Decode walks the chunks, joins the compressed data, inflates it and undoes the
 * filter of each row, with Paeth as the predictor for filter 4. Read calls Decode and picks its
 * figures from the pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Shadeborn.Tests.Rendering;

/// <summary>
/// A small PNG decoder (8-bit RGB or RGBA, non-interlaced, as screenshots are written) that
/// summarises an image: distinct colours, size, and the colours at the top and bottom centre.
/// </summary>
internal static class PngProbe
{
    public static (int distinct, int width, int height, uint top, uint bottom) Read(string path)
    {
        var (w, h, px) = Decode(File.ReadAllBytes(path));
        var set = new HashSet<uint>(px);
        // The samples come from the third row from the top and the third from the bottom, so the
        // image needs at least three rows.
        return (set.Count, w, h, px[w / 2 + w * 2], px[w / 2 + w * (h - 3)]);
    }

    public static (int width, int height, uint[] pixels) Decode(byte[] file)
    {
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0AUL) throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is its data plus 12 bytes: length, type and checksum, 4 each.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row has one extra byte in front that names its filter.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var cur = new byte[stride];
        var prev = new byte[stride];
        var pixels = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                // The bytes to the left, above, and above to the left; those outside the image
                // count as 0, which is why prev starts out zeroed.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the format asks: 250 + 10 gives 4.
                cur[i] = (byte)(line[i] + p);
            }
            for (int x = 0; x < w; x++)
            {
                int k = x * channels;
                // Alpha is dropped, so colours that differ only in alpha count as one.
                pixels[y * w + x] = (uint)(cur[k] << 16 | cur[k + 1] << 8 | cur[k + 2]);
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c is taken.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
