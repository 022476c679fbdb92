using Raylib_cs;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream (48 kHz, stereo, float). Each frame, on
/// the main thread, every stream buffer the device has finished with is refilled from
/// <see cref="AudioSystem.Mix"/>; nothing of ours runs on the device's thread. If no device opens,
/// or the stream never asks for more data (a null back end that reports success), the game runs
/// silent and the log says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer: about 43 ms, so a frame hitch of that much does not starve it.</summary>
    private const int BufferFrames = 2048;
    /// <summary>Real seconds the stream gets to show it is being played before we give up on it.</summary>
    private const float ConsumeDeadline = 1.5f;
    private const int MaxRefillsPerFrame = 4;

    private readonly AudioStream stream;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly int primed;
    private int fills;
    private float waited;
    private bool verified, disposed;

    private RaylibAudioOutput(AudioStream stream, AudioSystem audio)
    {
        this.stream = stream;
        Refill(audio);
        primed = fills;
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>
    /// Opens the default sound device and attaches the output to <paramref name="audio"/>.
    /// Returns null (and logs it) when there is no usable device; the game then runs silent.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(AudioSystem audio)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            AlsaErrorSilencer.Install();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Write("Audio: no sound device could be opened; the game runs silent.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Write("Audio: the sound device refused a 48 kHz stereo stream; the game runs silent.");
                return null;
            }
            var output = new RaylibAudioOutput(stream, audio);
            audio.Output = output;
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Write($"Audio: the sound library could not be loaded ({e.Message}); the game runs silent.");
            return null;
        }
    }

    public void Advance(AudioSystem audio, float realDt)
    {
        if (disposed) return;
        Refill(audio);
        if (verified) return;
        if (fills > primed) { verified = true; return; }
        waited += realDt;
        if (waited < ConsumeDeadline) return;
        Log.Write("Audio: the sound device does not take any sound; the game runs silent.");
        audio.Output = null;
        Dispose();
    }

    private void Refill(AudioSystem audio)
    {
        for (int i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            fills++;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
