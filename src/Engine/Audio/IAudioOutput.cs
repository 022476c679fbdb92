namespace Shadeborn.Engine.Audio;

/// <summary>
/// Where the mix goes. The system calls <see cref="Advance"/> once per frame on the main thread,
/// after the mixer state of the frame is set; the output pulls samples with
/// <see cref="AudioSystem.Mix"/> as it needs them (a file output takes exactly the frame's share,
/// a device output what its buffers can take). Without an output the voices still move on in
/// time, silently.
/// </summary>
public interface IAudioOutput : IDisposable
{
    void Advance(AudioSystem audio, float realDt);
}
