namespace Shadeborn.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo 48 kHz WAV file in step with the game: each frame of dt
/// seconds appends round-off-free dt × 48000 frames, so a headless run makes the same file every
/// time. The header is brought up to date about once a second and on dispose.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    private readonly FileStream file;
    private readonly float[] chunk = new float[AudioSystem.ChunkFrames * 2];
    private FrameClock clock;
    private long written, lastHeaderAt;
    private bool disposed;

    public WavFileOutput(string path)
    {
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot write the audio output file '{path}': {e.Message}", e);
        }
        WavCodec.WriteHeader(file, 2, AudioSystem.SampleRate, 0);
    }

    public string Path { get; }
    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => written;

    public void Advance(AudioSystem audio, float realDt)
    {
        if (disposed) return;
        int frames = clock.Take(realDt);
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioSystem.ChunkFrames);
            var span = chunk.AsSpan(0, n * 2);
            audio.Mix(span);
            WavCodec.WritePcm16(file, span);
            written += n;
            frames -= n;
        }
        if (written - lastHeaderAt >= AudioSystem.SampleRate) UpdateHeader();
    }

    private void UpdateHeader()
    {
        long end = file.Position;
        file.Position = 0;
        WavCodec.WriteHeader(file, 2, AudioSystem.SampleRate, written * 4);
        file.Position = end;
        file.Flush();
        lastHeaderAt = written;
    }

    public void Dispose()
    {
        if (disposed) return;
        UpdateHeader();
        file.Dispose();
        disposed = true;
    }
}
