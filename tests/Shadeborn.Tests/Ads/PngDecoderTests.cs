/*
 * Builds small PNG files in memory and checks what PngDecoder makes of them. Png writes plain
 * images with a chosen depth, colour type and row filter, InterlacedGrey writes the seven-pass
 * form, and both frame their parts through Chunk; Damaged spoils a finished file. The filter and
 * interlace tests compute the expected pixels with the function that filled the rows, so no stored
 * images are needed. Files that cannot be read must end in an ImageFormatException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Web;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Ads;

/// <summary>Reading downloaded icons: the PNG variants a web server hands out, and files that must be refused.</summary>
public sealed class PngDecoderTests
{
    /// <summary>A PNG of raw scanlines, each filtered with <paramref name="filter"/> (CRCs are left zero: the reader does not need them).</summary>
    private static byte[] Png(int w, int h, int depth, int colorType, Func<int, byte[]> row, int filter = 0, byte[]? plte = null, byte[]? trns = null)
    {
        // Distance in bytes to the same channel of the pixel on the left, never under 1: 8-bit RGB
        // gives 8 * 3 / 8 = 3, while a 2-bit palette gives 0 and is raised to 1.
        int bpp = Math.Max(1, depth * colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 } / 8);
        using var raw = new MemoryStream();
        byte[]? prior = null;
        for (int y = 0; y < h; y++)
        {
            var r = row(y);
            raw.WriteByte((byte)filter);
            for (int i = 0; i < r.Length; i++)
            {
                // Left, upper and upper-left neighbours, taken from the unfiltered bytes. Outside
                // the image they count as 0, so the first row and first pixel need no case of
                // their own.
                int a = i >= bpp ? r[i - bpp] : 0, b = prior?[i] ?? 0, c = i >= bpp && prior != null ? prior[i - bpp] : 0;
                // Filter 4 is the Paeth predictor: the neighbour nearest to a + b - c wins, ties
                // going to a and then b. For a = 10, b = 20, c = 12 the distances are 8, 2 and 6,
                // so b is taken.
                int predicted = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Math.Abs(b - c) <= Math.Abs(a - c) && Math.Abs(b - c) <= Math.Abs(a + b - 2 * c) ? a : Math.Abs(a - c) <= Math.Abs(a + b - 2 * c) ? b : c,
                    _ => 0,
                };
                // The cast wraps modulo 256: 5 with a prediction of 10 is stored as 251, and
                // adding 10 on reading wraps back to 5.
                raw.WriteByte((byte)(r[i] - predicted));
            }
            prior = r;
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because closing it writes the last
        // data and the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        Chunk(png, "IHDR", ihdr);
        if (plte != null) Chunk(png, "PLTE", plte);
        if (trns != null) Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An interlaced 8-bit grey PNG of <paramref name="value"/>(x, y), written pass by pass.</summary>
    private static byte[] InterlacedGrey(int w, int h, Func<int, int, byte> value)
    {
        (int x0, int y0, int dx, int dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var raw = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // A pass that starts outside the image adds nothing, not even filter bytes. With a
            // width of 4, the second pass, starting at x = 4, is skipped.
            if (x0 >= w || y0 >= h) continue;
            for (int y = y0; y < h; y += dy)
            {
                raw.WriteByte(0);
                for (int x = x0; x < w; x += dx) raw.WriteByte(value(x, y));
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        using var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        // Byte 12 is the interlace method, 1 for seven passes. Byte 9, the colour type, stays 0
        // for grey.
        ihdr[12] = 1;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z.ToArray());
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    [Fact]
    public void InterlacedImagesArePutTogetherFromTheirSevenPasses()
    {
        // The 25 values are all different and end at 240, so a misplaced pixel shows. A side of 5
        // is the smallest at which every pass holds a pixel.
        static byte V(int x, int y) => (byte)(x * 10 + y * 50);
        var s = PngDecoder.Decode(InterlacedGrey(5, 5, V), "interlaced");
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 5; x++)
            Assert.Equal(V(x, y), s.GetPixel(x, y).Byte(0));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length is big-endian and counts the data only, not the type or the four closing
        // bytes.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    [Fact]
    public void WhatTheEncoderWritesReadsBackPixelForPixel()
    {
        var sprite = SpriteFactory.Star(40);
        var back = PngDecoder.Decode(PngEncoder.Encode(sprite), "star");
        Assert.Equal((40, 40), (back.Width, back.Height));
        Assert.Equal(sprite.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilterIsUndone(int filter)
    {
        // The values run past 255 and wrap in the cast, so the filters also get differences that
        // wrap.
        byte[] Row(int y) => Enumerable.Range(0, 7 * 3).Select(i => (byte)(i * 37 + y * 91)).ToArray();
        var s = PngDecoder.Decode(Png(7, 5, 8, 2, Row, filter), "rgb");
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 7; x++)
        {
            var want = Row(y);
            Assert.Equal(Color.FromBytes(want[x * 3], want[x * 3 + 1], want[x * 3 + 2]), s.GetPixel(x, y));
        }
    }

    [Fact]
    public void PalettesWithTransparencyGreyOfOneBitAndSixteenBitsRead()
    {
        // The byte packs 2-bit indices from the top down: 0, 1, 2, then two bits of padding. The
        // transparency list holds one entry, so colours 1 and 2 stay opaque.
        var palette = PngDecoder.Decode(Png(3, 1, 2, 3, _ => [0b00_01_10_00], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [128]), "palette");
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), palette.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(0, 255, 0), palette.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(0, 0, 255), palette.GetPixel(2, 0));

        // Nine one-bit pixels need two bytes, the ninth being the top bit of the second; a set bit
        // widens to 255.
        var bits = PngDecoder.Decode(Png(9, 1, 1, 0, _ => [0b1010_0000, 0b1000_0000]), "bits");
        Assert.Equal([255, 0, 255, 0, 0, 0, 0, 0, 255], Enumerable.Range(0, 9).Select(x => (int)bits.GetPixel(x, 0).Byte(0)));

        // Of each 16-bit channel the high byte is kept: 0x1234 reads as 0x12.
        var deep = PngDecoder.Decode(Png(1, 1, 16, 6, _ => [0x12, 0x34, 0xAB, 0xCD, 0xFF, 0x00, 0x80, 0x00]), "deep");
        Assert.Equal(Color.FromBytes(0x12, 0xAB, 0xFF, 0x80), deep.GetPixel(0, 0));
    }

    /// <summary>The same file with its compressed pixels overwritten (the first data chunk follows the 13-byte header).</summary>
    private static byte[] Damaged(byte[] png)
    {
        var bad = (byte[])png.Clone();
        // Signature 8, then length 4, type 4, header 13 and CRC 4 make 33, where the IDAT length
        // sits; its data starts 8 bytes later, at 41. This holds only for files without a palette
        // or transparency chunk.
        int length = BinaryPrimitives.ReadInt32BigEndian(bad.AsSpan(33));
        bad.AsSpan(41, length).Fill(0xEE);
        return bad;
    }

    [Theory]
    [InlineData("not a png")]
    [InlineData("cut short")]
    [InlineData("too large")]
    [InlineData("bad depth")]
    [InlineData("palette index")]
    [InlineData("damaged data")]
    public void FilesThatAreNotReadableImagesAreRefusedWithAReason(string what)
    {
        var good = Png(4, 4, 8, 6, _ => new byte[16]);
        // Each case breaks one thing: 40 bytes end inside the IDAT type name, 5000 exceeds the
        // maxSide of 1024, 3 is not a PNG bit depth, and index 7 points past a one-colour palette.
        byte[] bytes = what switch
        {
            "not a png" => Encoding.UTF8.GetBytes("<html>hello</html>"),
            "cut short" => good[..40],
            "too large" => Png(5000, 1, 8, 0, _ => new byte[5000]),
            "bad depth" => Png(1, 1, 3, 2, _ => new byte[2]),
            "palette index" => Png(1, 1, 8, 3, _ => [7], plte: [1, 2, 3]),
            _ => Damaged(good),
        };
        Assert.Throws<ImageFormatException>(() => PngDecoder.Decode(bytes, what, maxSide: 1024));
    }
}
