/*
 * Measures two separate audio costs: mixing one output block with 0 to 48 looping voices, and
 * generating the sound clips. The mixing part builds a world per voice count and calls the mixer
 * directly, without stepping the world. The synthesis part needs no world and times whole rounds
 * of generator calls by hand.
 */
using System.Diagnostics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Bench;

/// <summary>Mixing cost per output block against voices playing, and the start-up cost of generating sounds.</summary>
public sealed class AudioBench : IBenchmark
{
    public string Group => "audio";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int iters = options.Quick ? 300 : 3000;
        // Zero voices gives the fixed cost of a block, to be subtracted when judging the cost per
        // voice.
        foreach (int voices in new[] { 0, 1, 16, 48 })
        {
            using var world = new World(1);
            var mixer = world.Audio.CreateMixer("Sounds");
            var fx = mixer.AddGroup("Fx");
            var music = mixer.AddGroup("Music");
            var clip = ClipSynth.Swing();
            for (int i = 0; i < voices; i++)
            {
                var s = world.CreateObject("s" + i).AddComponent<AudioSource>();
                s.Group = i % 2 == 0 ? fx : music;
                s.Clip = clip;
                // Looping keeps the voices sounding through all the measured blocks; a clip that
                // ended would make later blocks cheaper.
                s.Loop = true;
                s.Pitch = 0.8f + 0.01f * i;        // off-unity pitch: the interpolating path
                s.Play();
            }
            // Two floats per stereo frame, allocated once so that it stays out of the allocation
            // figure.
            var buf = new float[1024 * 2];
            var (p50, p95, p99, alloc) = Measure.Micro(iters, () => world.Audio.Mix(buf));
            yield return new BenchResult("audio.mix1024", voices, p50, p95, "us", alloc) { p99 = p99, note = "1024 stereo frames = 21.3 ms of sound" };
        }

        var sfx = new List<double>();
        var music1 = new List<double>();
        for (int r = 0; r < (options.Quick ? 3 : 10); r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            ClipSynth.Click(); ClipSynth.Swing(); ClipSynth.Hit(); ClipSynth.Footstep(FootstepSurface.Grass);
            ClipSynth.Footstep(FootstepSurface.Stone); ClipSynth.Jump(); ClipSynth.Land(); ClipSynth.Roll();
            ClipSynth.Splash(); ClipSynth.LevelUpChime();
            ClipSynth.CreatureCall(CreatureVoice.BoarGrunt); ClipSynth.CreatureCall(CreatureVoice.WolfHowl);
            ClipSynth.CreatureCall(CreatureVoice.SkeletonRattle);
            long t1 = Stopwatch.GetTimestamp();
            ClipSynth.MusicLoop();
            long t2 = Stopwatch.GetTimestamp();
            sfx.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            music1.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency);
        }
        // Pct expects sorted input. With 3 or 10 rounds its p95 index is the last one, so that
        // column shows the slowest round. One sample covers all 13 effects together, not one
        // effect.
        sfx.Sort();
        music1.Sort();
        yield return new BenchResult("audio.synthSfx", 13, Measure.Pct([.. sfx], 0.5), Measure.Pct([.. sfx], 0.95), "ms", 0) { note = "all 13 effect generators" };
        yield return new BenchResult("audio.synthMusic", 4, Measure.Pct([.. music1], 0.5), Measure.Pct([.. music1], 0.95), "ms", 0) { note = "n = bars" };
    }
}
