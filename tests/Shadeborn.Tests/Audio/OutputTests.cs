/*
 * Checks that WavFileOutput writes as many frames as the world's steps cover and leaves a readable
 * file. The output is attached to a world, the world is stepped, and the file is decoded with
 * WavCodec.Load only after the world is disposed, since that is what closes it.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using static Shadeborn.Tests.Audio.AudioFixture;

namespace Shadeborn.Tests.Audio;

public class OutputTests
{
    [Theory]
    [InlineData(60, 1f / 60f, 48000)]
    [InlineData(100, 1f / 144f, 33333)]    // round(100 / 144 × 48000): no drift from rounding per frame
    [InlineData(7, 0.25f, 33600)]          // frames are clamped to 0.1 s by the world
    public void Wav_file_output_holds_exactly_the_frames_stepped(int steps, float dt, int frames)
    {
        string path = Path.Combine(Path.GetTempPath(), $"shadeborn-audio-{Guid.NewGuid():N}.wav");
        try
        {
            var output = new WavFileOutput(path);
            using (var world = new World(1))
            {
                world.Audio.Output = output;
                var src = Source(world, Dc(0.5f, 10f));
                // Only the one-shot is started; the source's own 0.5 clip is never played, so 0.25
                // is expected throughout. Ten seconds outlast every row.
                src.PlayOneShot(Dc(0.25f, 10f));
                for (int i = 0; i < steps; i++) world.Step(dt);
                // Rounding each 1/144 s step alone would give 333 frames a hundred times, 33300
                // instead of 33333.
                Assert.Equal(frames, output.FramesWritten);
            }                                                   // world end closes the file
            var clip = WavCodec.Load(path);
            Assert.Equal((2, 48000, frames), (clip.Channels, clip.SampleRate, clip.Frames));
            Assert.Equal(0.25f, clip.Samples[0], 4);
            Assert.Equal(0.25f, clip.Samples[^1], 4);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Unwritable_output_path_is_a_clear_error()
    {
        // Assert.Throws wants exactly IOException, so a derived type such as
        // DirectoryNotFoundException would fail here.
        var e = Assert.Throws<IOException>(() => new WavFileOutput("/proc/no-such-dir/out.wav"));
        Assert.Contains("out.wav", e.Message);
    }
}
