/*
 * Turns the bytes of a PNG into a sprite with four bytes per pixel in R, G, B, A order. Decode
 * walks the chunks first, gathering header, palette, transparency and compressed data, and only
 * then touches pixels. Passes gives the size of each interlace pass, from which the exact
 * decompressed length is summed; Inflate fills a buffer of that length, Unfilter restores its rows
 * in place, and Context.Store converts each pixel into the sprite's array. Input that breaks the
 * format's rules ends in an ImageFormatException, while a null array gives ArgumentNullException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Web;

/// <summary>Thrown for bytes that are not a PNG image this decoder reads.</summary>
public sealed class ImageFormatException : Exception
{
    public ImageFormatException(string message) : base(message) { }
}

/// <summary>
/// Reads PNG images into sprites: every colour type, bit depths 1 to 16, palettes with transparency,
/// plain and interlaced. Sizes are capped before anything is decompressed, so a hostile file cannot
/// make it allocate more than the cap allows.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static Sprite Decode(byte[] data, string name, int maxSide = 4096)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikePng(data)) throw new ImageFormatException("not a PNG image");
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, alpha = null;
        ushort[]? keyColor = null;
        using var idat = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            // Eight bytes are needed for the length and type fields. Data that stops without an
            // IEND chunk also ends here, since only IEND leaves the loop.
            if (at + 8 > data.Length) throw new ImageFormatException("the image is cut short");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // The sum is done in long so a huge length cannot wrap round; passing this test is
            // what makes the int casts of length below valid. The 12 counts the length, type and
            // trailing checksum fields, 4 bytes each.
            if (length > int.MaxValue || at + 12 + (long)length > data.Length) throw new ImageFormatException($"chunk {type} runs past the end");
            var body = data.AsSpan(at + 8, (int)length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new ImageFormatException("short header");
                    // The fields are unsigned 32-bit, so they are capped before the cast;
                    // otherwise a value above int.MaxValue would turn negative.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    depth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
                        throw new ImageFormatException($"{width}x{height} is outside 1..{maxSide} pixels a side");
                    if (body[10] != 0 || body[11] != 0 || interlace > 1) throw new ImageFormatException("unknown compression, filter or interlace method");
                    if (!ValidDepth(colorType, depth)) throw new ImageFormatException($"colour type {colorType} with bit depth {depth} is not valid");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The meaning of tRNS depends on the colour type, so IHDR must have been read
                    // already. Palette images get one alpha per entry; grey and RGB images get a
                    // single colour to treat as transparent, kept as 16-bit samples. For other
                    // types the chunk is ignored.
                    if (colorType == 3) alpha = body.ToArray();
                    else if (colorType == 0 && length >= 2) keyColor = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                    else if (colorType == 2 && length >= 6)
                        keyColor = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                    break;
                case "IDAT":
                    // The IDAT bodies form one zlib stream cut at arbitrary points, so they are
                    // joined in file order and inflated together.
                    idat.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + (int)length;
        }
        if (colorType < 0) throw new ImageFormatException("no header");
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) throw new ImageFormatException("a palette image without a palette");

        // ValidDepth has already refused other types, so the default arm stands for type 6, RGBA.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Each row is stored with one filter byte in front, hence the 1 added to the row bytes. A
        // pass with no columns or no rows stores nothing, not even filter bytes, so it must be
        // left out here and in the loop below alike.
        long expected = 0;
        foreach (var (pw, ph) in Passes(width, height, interlace))
            if (pw > 0 && ph > 0) expected += ph * (1 + RowBytes(pw, bitsPerPixel));
        var raw = Inflate(idat, expected);

        var sprite = new Sprite(name, width, height);
        var ctx = new Context(width, depth, colorType, channels, bitsPerPixel, palette, alpha, keyColor, sprite.Pixels);
        int offset = 0, pass = 0;
        foreach (var (pw, ph) in Passes(width, height, interlace))
        {
            if (pw > 0 && ph > 0)
            {
                int rowBytes = RowBytes(pw, bitsPerPixel);
                // Filters look back one whole pixel, or one byte when pixels are smaller than
                // that, hence the minimum of 1. Each pass is sliced off separately because its
                // first row has no row above it.
                Unfilter(raw.AsSpan(offset, ph * (rowBytes + 1)), rowBytes, Math.Max(1, bitsPerPixel / 8), ph);
                for (int y = 0; y < ph; y++)
                {
                    var row = raw.AsSpan(offset + y * (rowBytes + 1) + 1, rowBytes);
                    for (int x = 0; x < pw; x++)
                    {
                        var (dx, dy) = interlace == 0 ? (x, y) : Adam7Place(pass, x, y);
                        ctx.Store(row, x, dx, dy);
                    }
                }
                offset += ph * (rowBytes + 1);
            }
            // Counts empty passes too, so that pass stays in step with the Adam7 table.
            pass++;
        }
        return sprite;
    }

    /// <summary>
    /// Types 0 and 3 are the ones allowed below 8 bits, and both have a single channel; Sample
    /// relies on this when it unpacks bits.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes. The product
    /// is taken in long to avoid overflow.
    /// </summary>
    private static int RowBytes(int width, int bitsPerPixel) => (int)((width * (long)bitsPerPixel + 7) / 8);

    /// <summary>
    /// First column, first row, column step and row step of each interlace pass. The order is that
    /// of the passes in the stream, and Adam7Place indexes it by pass number.
    /// </summary>
    private static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static IEnumerable<(int w, int h)> Passes(int width, int height, int interlace)
    {
        if (interlace == 0) { yield return (width, height); yield break; }
        // Rounds up the number of columns and rows a pass touches. For the second pass (x0 4, step
        // 8) a width of 5 gives (5 - 4 + 7) / 8 = 1 column, and a width of 4 gives 0.
        foreach (var (x0, y0, dx, dy) in Adam7)
            yield return ((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
    }

    /// <summary>
    /// Maps a pixel of a pass to its place in the full image: in pass 3 (2, 0, 4, 4), pixel (1, 2)
    /// lands at (6, 8).
    /// </summary>
    private static (int x, int y) Adam7Place(int pass, int x, int y)
    {
        var (x0, y0, dx, dy) = Adam7[pass];
        return (x0 + x * dx, y0 + y * dy);
    }

    private static byte[] Inflate(MemoryStream compressed, long expected)
    {
        if (expected > int.MaxValue) throw new ImageFormatException("the image is too large");
        compressed.Position = 0;
        var output = new byte[expected];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int got = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full or the stream ends. Output beyond the expected length is never read.
            while (got < output.Length)
            {
                int n = z.Read(output, got, output.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < output.Length) throw new ImageFormatException("the pixel data is cut short");
        }
        catch (InvalidDataException e) { throw new ImageFormatException($"the pixel data is damaged ({e.Message})"); }
        return output;
    }

    /// <summary>
    /// Undoes the row filters in place, top to bottom and left to right, because each byte is
    /// predicted from neighbours that must already be restored. Additions wrap modulo 256, as the
    /// format requires. Neighbours left of the first pixel or above the first row count as 0.
    /// </summary>
    private static void Unfilter(Span<byte> data, int rowBytes, int bpp, int rows)
    {
        int stride = rowBytes + 1;
        for (int y = 0; y < rows; y++)
        {
            var row = data.Slice(y * stride + 1, rowBytes);
            var prior = y > 0 ? data.Slice((y - 1) * stride + 1, rowBytes) : Span<byte>.Empty;
            byte filter = data[y * stride];
            switch (filter)
            {
                case 0: break;
                case 1:
                    for (int i = bpp; i < rowBytes; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < rowBytes; i++) row[i] += prior[i];
                    break;
                case 3:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        // The sum is held in int: it can reach 510, and a byte would lose the
                        // carry before the halving.
                        int left = i >= bpp ? row[i - bpp] : 0, up = y > 0 ? prior[i] : 0;
                        row[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        int a = i >= bpp ? row[i - bpp] : 0, b = y > 0 ? prior[i] : 0, c = i >= bpp && y > 0 ? prior[i - bpp] : 0;
                        row[i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default: throw new ImageFormatException($"unknown row filter {filter}");
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is nearest to a + b - c. With a 100,
    /// b 50, c 60 the estimate is 90, the distances are 10, 40 and 30, and a wins. Ties must go to
    /// a, then b, or the decoded bytes would differ from those encoded.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Holds what stays the same for the whole image, so Store needs only the row and the two
    /// positions.
    /// </summary>
    private sealed class Context(int width, int depth, int colorType, int channels, int bitsPerPixel, byte[]? palette, byte[]? alpha, ushort[]? key, byte[] pixels)
    {
        /// <summary>Sample <paramref name="c"/> of pixel <paramref name="x"/> of a row, at its own depth.</summary>
        private int Sample(ReadOnlySpan<byte> row, int x, int c)
        {
            if (depth == 8) return row[x * channels + c];
            // 16-bit samples are stored high byte first.
            if (depth == 16) return (row[(x * channels + c) * 2] << 8) | row[(x * channels + c) * 2 + 1];
            int bit = x * bitsPerPixel;
            // Small samples are packed from the high bits down. At depth 2, pixel 1 starts at bit
            // 2, so the shift is 8 - 2 - 2 = 4 and the mask is 3.
            int shift = 8 - depth - (bit & 7);
            return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }

        /// <summary>
        /// Shallow samples are stretched so the largest becomes 255: at depth 2, a value of 2 gives
        /// 2 * 255 / 3 = 170. 16-bit samples keep their high byte.
        /// </summary>
        private byte To8(int v) => depth switch
        {
            16 => (byte)(v >> 8),
            8 => (byte)v,
            _ => (byte)(v * 255 / ((1 << depth) - 1)),
        };

        public void Store(ReadOnlySpan<byte> row, int x, int dx, int dy)
        {
            // Row 0 of the image goes to the start of the array, so no vertical flip takes place.
            int i = (dy * width + dx) * 4;
            switch (colorType)
            {
                case 0:
                {
                    int g = Sample(row, x, 0);
                    byte v = To8(g);
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                    // The key is compared with the raw sample, not the 8-bit one, since different
                    // 16-bit values can share a high byte.
                    pixels[i + 3] = key != null && key[0] == g ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    int r = Sample(row, x, 0), g = Sample(row, x, 1), b = Sample(row, x, 2);
                    pixels[i] = To8(r); pixels[i + 1] = To8(g); pixels[i + 2] = To8(b);
                    pixels[i + 3] = key != null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int index = Sample(row, x, 0);
                    // A palette may hold fewer entries than the bit depth can address, so each
                    // index is checked.
                    if (index * 3 + 2 >= palette!.Length) throw new ImageFormatException($"palette index {index} is past the palette");
                    pixels[i] = palette[index * 3]; pixels[i + 1] = palette[index * 3 + 1]; pixels[i + 2] = palette[index * 3 + 2];
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    pixels[i + 3] = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
                    break;
                }
                case 4:
                {
                    byte v = To8(Sample(row, x, 0));
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                    pixels[i + 3] = To8(Sample(row, x, 1));
                    break;
                }
                default:
                    pixels[i] = To8(Sample(row, x, 0)); pixels[i + 1] = To8(Sample(row, x, 1));
                    pixels[i + 2] = To8(Sample(row, x, 2)); pixels[i + 3] = To8(Sample(row, x, 3));
                    break;
            }
        }
    }
}
