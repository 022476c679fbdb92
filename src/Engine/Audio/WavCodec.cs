/*
 * Converts between WAV bytes and clips of interleaved float samples. Load and the stream overload
 * of Decode only gather bytes; the span overload walks the RIFF chunks, remembers the fmt fields
 * and hands the first data chunk to DecodeData, which checks them and builds the clip. In the
 * other direction, Save and Write go through WriteHeader and then WritePcm16, in that order. Both
 * of these write at the stream's current position, which lets WavFileOutput call them separately,
 * append samples as they are mixed and later rewrite the header in place.
 */
using System.Buffers.Binary;

namespace Shadeborn.Engine.Audio;

/// <summary>
/// RIFF/WAVE reading (PCM 8/16/24/32-bit and float 32/64-bit, plain or extensible format, mono or
/// stereo) and writing (PCM 16-bit). Damaged files fail with an <see cref="AudioFormatException"/>
/// naming the file and the fault; nothing is guessed.
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;
    public const int HeaderBytes = 44;

    /// <summary>
    /// The clip takes its name from the file name without extension. Only I/O and access failures
    /// are rewrapped here; other exceptions from the read, such as one for an invalid path
    /// argument, pass through unchanged.
    /// </summary>
    public static AudioClip Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"Cannot read sound file '{path}': {e.Message}", e);
        }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Reads from the stream's current position to its end and leaves the stream open; closing it
    /// is up to the caller.
    /// </summary>
    public static AudioClip Decode(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Decode(ms.ToArray(), name);
    }

    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        // Builds the exception without throwing it, so each call site keeps its own throw and the
        // compiler knows the path ends there. It is also passed to DecodeData so both stages word
        // their errors alike.
        AudioFormatException Bad(string why) => new($"WAV '{name}': {why}");

        if (data.Length < 12) throw Bad($"file is {data.Length} bytes, too short for a RIFF header.");
        if (!data[..4].SequenceEqual("RIFF"u8)) throw Bad("not a RIFF file (no 'RIFF' at the start).");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad("RIFF file is not WAVE.");

        int pos = 12;
        bool haveFmt = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        int rate = 0;
        // Each turn needs a whole 8-byte chunk header, so fewer than 8 trailing bytes end the walk
        // quietly. Chunks with other ids are stepped over.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            // The loop condition keeps body within the data, so the remainder below is not
            // negative. Comparing as unsigned also proves that size fits an int before it is cast.
            int body = pos + 8;
            if (size > (uint)(data.Length - body))
                throw Bad($"chunk '{Ascii(id)}' claims {size} bytes but only {data.Length - body} remain (file truncated?).");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad($"fmt chunk is {size} bytes, needs at least 16.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // An extensible chunk keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, hence the need for 40 bytes.
                if (format == FormatExtensible)
                {
                    if (size < 40) throw Bad("extensible fmt chunk is shorter than 40 bytes.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding stops at the first data chunk, so the fmt fields must already be known;
                // whatever follows is not looked at.
                if (!haveFmt) throw Bad("data chunk comes before any fmt chunk.");
                return DecodeData(chunk, name, format, channels, rate, blockAlign, bits, Bad);
            }
            // Chunks are padded to an even length and the pad byte is not counted in size: a body
            // at 20 with size 5 puts the next chunk at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Bad(haveFmt ? "no data chunk." : "no fmt chunk.");
    }

    private static AudioClip DecodeData(ReadOnlySpan<byte> d, string name, ushort format, ushort channels, int rate,
        ushort blockAlign, ushort bits, Func<string, AudioFormatException> bad)
    {
        if (channels is not (1 or 2)) throw bad($"{channels} channels; only mono and stereo are supported.");
        if (rate < 8000 || rate > 192000) throw bad($"sample rate {rate} Hz is outside 8000..192000.");
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == FormatFloat && bits is 32 or 64;
        if (!pcm && !flt) throw bad($"unsupported encoding (format {format}, {bits} bits); use PCM or float.");
        int bytesPerSample = bits / 8;
        // For 24-bit stereo this must be 3 × 2 = 6. Since channels and bits are already checked, a
        // match also means blockAlign is not zero, which the remainder below relies on.
        if (blockAlign != bytesPerSample * channels)
            throw bad($"block align {blockAlign} does not match {channels} channels of {bits} bits.");
        if (d.Length % blockAlign != 0)
            throw bad($"data holds {d.Length} bytes, not a whole number of {blockAlign}-byte frames.");

        // Counts samples, not frames: 400 bytes of 16-bit stereo give 200 floats, or 100 frames,
        // left and right alternating.
        var s = new float[d.Length / bytesPerSample];
        for (int i = 0, o = 0; o < s.Length; i += bytesPerSample, o++)
        {
            var b = d.Slice(i, bytesPerSample);
            // Integer formats are divided by half their range, so the lowest value gives exactly
            // −1. 8-bit is unsigned around 128; the 24-bit case sign-extends its top byte, so
            // bytes 00 00 80 become −8388608 and then −1. Float input is not clamped.
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (b[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (FormatPcm, 24) => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
            };
            // Besides NaN and infinity in the file, this catches 64-bit values too large for a
            // float, which the cast turns into infinity.
            if (!float.IsFinite(v)) throw bad($"sample {o} is not a finite number.");
            s[o] = v;
        }
        return new AudioClip(name, s, channels, rate);
    }

    /// <summary>Writes the clip as 16-bit PCM WAV (samples clamped to −1..1 and rounded).</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        WriteHeader(stream, clip.Channels, clip.SampleRate, clip.Samples.Length * 2);
        WritePcm16(stream, clip.Samples);
    }

    public static void Save(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip);
    }

    /// <summary>The 44-byte header of a 16-bit PCM WAV with <paramref name="dataBytes"/> of samples.</summary>
    public static void WriteHeader(Stream stream, int channels, int sampleRate, long dataBytes)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The size fields are 32-bit, so a longer payload is recorded as 4294967259 bytes; without
        // the cap, adding 36 below would wrap round.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + 36);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        // Bytes per second: 48000 Hz stereo gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
    }

    /// <summary>Appends samples as 16-bit PCM without allocating.</summary>
    public static void WritePcm16(Stream stream, ReadOnlySpan<float> samples)
    {
        // Holds 2048 samples. Its length must stay even, because the flush test expects n to land
        // exactly on the end.
        Span<byte> buf = stackalloc byte[4096];
        int n = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(buf[n..], ToPcm16(samples[i]));
            n += 2;
            if (n == buf.Length) { stream.Write(buf); n = 0; }
        }
        if (n > 0) stream.Write(buf[..n]);
    }

    /// <summary>
    /// Scales by 32767 so that +1 fits a short; −1 becomes −32767. Decoding divides by 32768, so a
    /// full-scale sample reads back slightly below 1.
    /// </summary>
    public static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);

    /// <summary>
    /// Makes a chunk id printable for error messages, with '?' for each byte outside printable
    /// ASCII.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }
}
