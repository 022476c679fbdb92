/*
 * Pins down how WAV bytes become an AudioClip and back, and how bad input is refused. Wav builds
 * small RIFF files in memory with one property bent at a time, and the tests pass them to
 * WavCodec.Decode, while the round trip goes through WavCodec.Write first. Each decoding failure
 * must surface as an AudioFormatException whose message carries the name the caller gave, so the
 * tests compare message fragments as well as types. The last test turns to the checks in
 * AudioClip's own constructor.
 */
using System.Buffers.Binary;
using System.Text;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Tests.Audio;

public class CodecTests
{
    /// <summary>
    /// Builds a WAV file field by field, in file order. The optional arguments let a header
    /// disagree with its contents: blockAlign replaces the computed channels × bits / 8, dataSize
    /// replaces the true length, and dataChunk false leaves the data out.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, ushort? blockAlign = null, bool dataChunk = true, int? dataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("LIST"));   // an unknown chunk, odd-sized: padded and skipped
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write(blockAlign ?? (ushort)(channels * bits / 8));
        w.Write(bits);
        if (dataChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(dataSize ?? data.Length);
            w.Write(data);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size is known only once the rest is written, so it is patched over the zero at
        // offset 4. It counts what follows the 8 bytes of tag and size.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void Pcm16_round_trip_keeps_samples_channels_and_rate()
    {
        var samples = new float[2000];
        // Even samples are the left channel and odd ones the right, with different level and sign,
        // so swapped channels would show up in the comparison.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.4f);
        samples[10] = 1.5f;                                   // out of range: written clamped
        var clip = new AudioClip("tone", samples, channels: 2, sampleRate: 44100);
        var ms = new MemoryStream();
        WavCodec.Write(ms, clip);
        Assert.Equal(WavCodec.HeaderBytes + samples.Length * 2, ms.Length);

        var back = WavCodec.Decode(ms.ToArray(), "tone");
        Assert.Equal((2, 44100, 1000), (back.Channels, back.SampleRate, back.Frames));
        // The tolerance of 1/16000 is about two 16-bit steps of 1/32768. Sample 10 is compared
        // with 1, not 1.5.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), back.Samples[i], 1f / 16000f);
    }

    [Fact]
    public void Float_and_24_bit_files_decode()
    {
        var f = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(4), -1f);
        var clip = WavCodec.Decode(Wav(3, 1, 48000, 32, f), "float");
        Assert.Equal(new[] { 0.25f, -1f }, clip.Samples.ToArray());

        // Little-endian, so the first sample is 0x400000 = 4194304, and 4194304 / 8388608 = 0.5.
        // The second is 0xC00000, whose top bit makes it negative.
        byte[] p24 = [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0];     // +0.5, −0.5
        var c24 = WavCodec.Decode(Wav(1, 2, 22050, 24, p24), "24");
        Assert.Equal(new[] { 0.5f, -0.5f }, c24.Samples.ToArray());
        Assert.Equal(2, c24.Channels);
    }

    /// <summary>
    /// Each row is a clip name, the bytes and a fragment the message must contain. In "half frame",
    /// 6 bytes at 4 bytes per stereo frame make 1.5 frames. In "adpcm", 1 × 4 / 8 would give a
    /// block align of 0, so 1 is passed instead.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "too short" },
        { "not riff", Encoding.ASCII.GetBytes("RIFX0000WAVEfmt "), "not a RIFF" },
        { "not wave", Encoding.ASCII.GetBytes("RIFF0000AVI fmt "), "not WAVE" },
        { "no data", Wav(1, 1, 48000, 16, [], dataChunk: false), "no data chunk" },
        { "truncated", Wav(1, 1, 48000, 16, new byte[100], dataSize: 4000), "truncated" },
        { "three channels", Wav(1, 3, 48000, 16, new byte[12]), "3 channels" },
        { "adpcm", Wav(2, 1, 48000, 4, new byte[8], blockAlign: 1), "unsupported encoding" },
        { "bad align", Wav(1, 2, 48000, 16, new byte[8], blockAlign: 2), "block align" },
        { "half frame", Wav(1, 2, 48000, 16, new byte[6]), "whole number" },
        { "rate", Wav(1, 1, 0, 16, new byte[4]), "sample rate" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_wav_fails_naming_the_file_and_the_fault(string name, byte[] bytes, string reason)
    {
        var e = Assert.Throws<AudioFormatException>(() => WavCodec.Decode(bytes, name));
        Assert.Contains(name, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Missing_file_and_non_vorbis_data_fail_as_format_errors()
    {
        var e = Assert.Throws<AudioFormatException>(() => WavCodec.Load("/nonexistent/dir/step.wav"));
        Assert.Contains("step.wav", e.Message);
        // A well-formed WAV file, so the Ogg decoder must refuse it for its container and not for
        // damage.
        var wavBytes = Wav(1, 1, 48000, 16, new byte[64]);
        var ogg = Assert.Throws<AudioFormatException>(() => OggDecoder.Decode(new MemoryStream(wavBytes), "music"));
        Assert.Contains("music", ogg.Message);
        Assert.Throws<AudioFormatException>(() => OggDecoder.Decode(new MemoryStream(), "empty"));
    }

    [Fact]
    public void Clip_rejects_bad_shapes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", new float[4], channels: 3));
        Assert.Throws<ArgumentException>(() => new AudioClip("c", new float[3], channels: 2));
        Assert.Throws<ArgumentException>(() => new AudioClip("c", [0f, float.NaN]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", new float[4], sampleRate: 100));
        // 48000 samples in two channels are 24000 frames, which last half a second at the default
        // rate of 48000.
        Assert.Equal(0.5f, new AudioClip("c", new float[48000], channels: 2).Length);
    }
}
