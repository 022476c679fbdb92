/*
 * Decodes a whole Ogg Vorbis stream into memory as interleaved floats; Load opens a file and
 * passes it to Decode, which also accepts a caller's stream and reports decoding failures as
 * AudioFormatException.
 */
using NVorbis;

namespace Shadeborn.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis file (mono or stereo) into a clip.</summary>
public static class OggDecoder
{
    public static AudioClip Load(string path)
    {
        FileStream f;
        try { f = File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"Cannot read sound file '{path}': {e.Message}", e);
        }
        // An I/O error after opening is wrapped by Decode, so it reads as an unreadable stream
        // rather than an unreadable file.
        using (f) return Decode(f, Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            // The stream stays open because its owner closes it; for files that is Load.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int ch = reader.Channels;
            if (ch is not (1 or 2)) throw new AudioFormatException($"OGG '{name}': {ch} channels; only mono and stereo are supported.");
            // TotalSamples counts per channel, so 480000 stereo frames reserve 960000 floats. The
            // cap limits only this reservation; the list can still grow past it.
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * ch, 1 << 26) : 1 << 16);
            var buf = new float[4096 * ch];
            int read;
            while ((read = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                for (int i = 0; i < read; i++) samples.Add(buf[i]);
            if (samples.Count == 0) throw new AudioFormatException($"OGG '{name}': the stream holds no audio.");
            // A cut-off last packet can leave a partial frame; drop it rather than misalign channels.
            int whole = samples.Count - samples.Count % ch;
            return new AudioClip(name, samples.GetRange(0, whole).ToArray(), ch, reader.SampleRate);
        }
        catch (AudioFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFormatException($"OGG '{name}': not a readable Ogg Vorbis stream ({e.Message}).", e);
        }
    }
}
