using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Tests.Audio;

/// <summary>Keeps every mixed sample in memory, in step with the frames like the file output.</summary>
internal sealed class CaptureOutput : IAudioOutput
{
    private FrameClock clock;
    public readonly List<float> Samples = new();

    public void Advance(AudioSystem audio, float realDt)
    {
        int n = clock.Take(realDt);
        var block = new float[n * 2];
        audio.Mix(block);
        Samples.AddRange(block);
    }

    public int Frames => Samples.Count / 2;
    public float Left(int frame) => Samples[2 * frame];
    public float Right(int frame) => Samples[2 * frame + 1];
    public float LastLeft => Samples[^2];
    public float LastRight => Samples[^1];
    public void Dispose() { }
}

internal static class AudioFixture
{
    public static (World world, CaptureOutput capture) NewWorld()
    {
        var world = new World(1);
        var capture = new CaptureOutput();
        world.Audio.Output = capture;
        return (world, capture);
    }

    /// <summary>A constant signal: the mix of it reads the gain applied to it directly.</summary>
    public static AudioClip Dc(float value, float seconds = 1f, string name = "dc") =>
        new(name, Enumerable.Repeat(value, (int)Math.Round(seconds * 48000)).ToArray());

    /// <summary>Sample i is i / frames × scale: positions and resampling show in the values.</summary>
    public static AudioClip Ramp(int frames, float scale = 1f) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => scale * i / frames).ToArray());

    public static AudioSource Source(World world, AudioClip? clip = null, AudioMixerGroup? group = null, bool loop = false)
    {
        var o = world.CreateObject("speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Group = group;
        s.Loop = loop;
        return s;
    }

    /// <summary>Steps the world in frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public static void Run(World world, float seconds, float dt = 0.01f)
    {
        int steps = (int)Math.Round(seconds / dt);
        for (int i = 0; i < steps; i++) world.Step(dt);
    }
}
