namespace Shadeborn.Engine.Audio;

public enum FootstepSurface { Grass, Stone }

public enum CreatureVoice { BoarGrunt, WolfHowl, SkeletonRattle }

// The game's ready-made sounds. Every generator is a pure function of its arguments.
public sealed partial class ClipSynth
{
    /// <summary>The interface click: a bright tick with a touch of noise, 25 ms.</summary>
    public static AudioClip Click(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.025f);
        s.Tone(b, Waveform.Sine, 2400f, 1500f, 1f);
        var n = Buffer(0.025f);
        s.Noise(n, 0.5f);
        HighPass(n, 3000f);
        MixInto(b, n);
        Decay(b, 0.004f);
        return Finish("Click", b, 0.6f);
    }

    /// <summary>A weapon whoosh: noise through a band pass that sweeps up and back, 0.32 s.</summary>
    public static AudioClip Swing(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.32f);
        s.Noise(b);
        int half = b.Length * 2 / 5;
        BandPass(b.AsSpan(0, half), 350f * s.Range(0.9f, 1.1f), 2200f, 1.6f);
        BandPass(b.AsSpan(half), 2200f, 500f, 1.6f);
        Envelope(b, new Adsr(0.11f, 0.08f, 0.5f, 0.12f), 0.2f);
        return Finish("Swing", b, 0.7f);
    }

    /// <summary>A body blow: a falling low thump with a dull noise smack. Heavy is longer and lower.</summary>
    public static AudioClip Hit(int seed = 1, bool heavy = false)
    {
        var s = new ClipSynth(seed);
        float len = heavy ? 0.35f : 0.22f;
        var b = Buffer(len);
        s.Tone(b, Waveform.Sine, heavy ? 120f : 170f, heavy ? 38f : 55f, 1f);
        Decay(b, heavy ? 0.11f : 0.07f);
        var n = Buffer(0.05f);
        s.Noise(n, 0.8f);
        LowPass(n, heavy ? 900f : 1500f);
        Decay(n, 0.012f);
        MixInto(b, n);
        return Finish(heavy ? "HitHeavy" : "Hit", b, 0.85f);
    }

    /// <summary>One step. Grass: a soft high crunch; stone: a hard tap with a low knock.</summary>
    public static AudioClip Footstep(FootstepSurface surface, int seed = 1)
    {
        var s = new ClipSynth(seed);
        float[] b;
        if (surface == FootstepSurface.Grass)
        {
            b = Buffer(0.14f);
            // A few overlapping crunches of filtered noise.
            for (int k = 0; k < 3; k++)
            {
                var c = Buffer(0.07f);
                s.Noise(c);
                BandPass(c, s.Range(2500f, 4200f), 1.2f);
                Decay(c, 0.018f);
                MixInto(b, c, s.Range(0.6f, 1f), FramesOf(k * s.Range(0.012f, 0.022f)));
            }
            HighPass(b, 900f);
        }
        else
        {
            b = Buffer(0.12f);
            s.Noise(b.AsSpan(0, FramesOf(0.02f)));
            BandPass(b, s.Range(1500f, 2100f), 4f);
            Decay(b, 0.015f);
            var knock = Buffer(0.12f);
            s.Tone(knock, Waveform.Sine, s.Range(110f, 140f), 70f);
            Decay(knock, 0.03f);
            MixInto(b, knock, 0.7f);
        }
        return Finish(surface == FootstepSurface.Grass ? "FootstepGrass" : "FootstepStone", b, 0.5f);
    }

    /// <summary>Take-off: a short breathy puff over a quick rising tone.</summary>
    public static AudioClip Jump(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.2f);
        s.Noise(b, 0.6f);
        BandPass(b, 600f, 1800f, 1.2f);
        s.Tone(b, Waveform.Triangle, 200f, 420f, 0.35f);
        Envelope(b, new Adsr(0.02f, 0.08f, 0.3f, 0.08f), 0.1f);
        return Finish("Jump", b, 0.55f);
    }

    /// <summary>Landing: a soft low thud with a brush of dirt.</summary>
    public static AudioClip Land(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.26f);
        s.Tone(b, Waveform.Sine, 105f, 40f);
        Decay(b, 0.08f);
        var n = Buffer(0.18f);
        s.Noise(n, 0.7f);
        LowPass(n, 700f);
        Decay(n, 0.04f);
        MixInto(b, n);
        return Finish("Land", b, 0.7f);
    }

    /// <summary>A tumble: low rumbling noise with three bumps, 0.45 s.</summary>
    public static AudioClip Roll(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.45f);
        s.Noise(b);
        LowPass(b, 500f);
        LowPass(b, 900f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / b.Length;
            float bumps = 0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * 3f * t), 2f);
            b[i] *= bumps * (1f - t * 0.6f);
        }
        for (int k = 0; k < 3; k++)
        {
            var th = Buffer(0.1f);
            s.Tone(th, Waveform.Sine, 90f, 50f);
            Decay(th, 0.03f);
            MixInto(b, th, 0.6f, FramesOf(0.02f + k * 0.15f));
        }
        return Finish("Roll", b, 0.6f);
    }

    /// <summary>Entering water: a broad splash wash and scattered droplets, 0.8 s.</summary>
    public static AudioClip Splash(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(0.8f);
        s.Noise(b);
        BandPass(b, 2800f, 900f, 0.9f);
        Envelope(b, new Adsr(0.01f, 0.15f, 0.35f, 0.55f), 0.2f);
        for (int k = 0; k < 14; k++)
        {
            var d = Buffer(0.03f);
            float f = s.Range(900f, 2600f);
            s.Tone(d, Waveform.Sine, f, f * 1.8f);
            Decay(d, 0.008f);
            MixInto(b, d, s.Range(0.15f, 0.4f), FramesOf(s.Range(0.03f, 0.6f)));
        }
        return Finish("Splash", b, 0.75f);
    }

    /// <summary>The level-up chime: a rising major arpeggio of bell tones, 1.5 s.</summary>
    public static AudioClip LevelUpChime(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(1.5f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = FramesOf(k * 0.11f);
            var note = Buffer(1.5f - k * 0.11f);
            s.Tone(note, Waveform.Sine, notes[k], notes[k]);
            s.Tone(note, Waveform.Sine, notes[k] * 2.01f, notes[k] * 2.01f, 0.3f);
            s.Tone(note, Waveform.Sine, notes[k] * 3f, notes[k] * 3f, 0.1f);
            Envelope(note, new Adsr(0.004f, 0.5f, 0.25f, 0.7f), 0.5f);
            MixInto(b, note, k == notes.Length - 1 ? 1f : 0.8f, start);
        }
        return Finish("LevelUpChime", b, 0.7f);
    }

    /// <summary>
    /// A creature's call. <paramref name="pitch"/> scales its frequencies (1 = the usual animal;
    /// above 1 smaller, below 1 bigger).
    /// </summary>
    public static AudioClip CreatureCall(CreatureVoice voice, float pitch = 1f, int seed = 1)
    {
        if (!(pitch > 0f) || !float.IsFinite(pitch))
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "Pitch must be a finite number above 0.");
        var s = new ClipSynth(seed);
        return voice switch
        {
            CreatureVoice.BoarGrunt => BoarGrunt(s, pitch),
            CreatureVoice.WolfHowl => WolfHowl(s, pitch),
            _ => SkeletonRattle(s, pitch),
        };
    }

    private static AudioClip BoarGrunt(ClipSynth s, float pitch)
    {
        var b = Buffer(0.42f);
        double phase = 0;
        float f0 = 95f * pitch * s.Range(0.95f, 1.05f);
        var noise = new OnePoleFilter(400f * pitch);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float hz = f0 * (1f + 0.25f * MathF.Sin(MathF.PI * t / 0.42f)) * (1f + 0.03f * MathF.Sin(MathF.Tau * 7f * t));
            float growl = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 28f * t);
            b[i] = (Wave(Waveform.Saw, phase) * 0.8f + noise.LowPass(s.NextNoise()) * 1.5f) * growl;
            phase += hz / Rate;
        }
        LowPass(b, 900f * pitch);
        Envelope(b, new Adsr(0.03f, 0.1f, 0.7f, 0.15f), 0.25f);
        return Finish("BoarGrunt", b, 0.8f);
    }

    private static AudioClip WolfHowl(ClipSynth s, float pitch)
    {
        var b = Buffer(1.8f);
        double phase = 0;
        float baseHz = 360f * pitch * s.Range(0.95f, 1.05f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate / 1.8f;
            // Glide up, hold, sag at the end.
            float contour = t < 0.3f ? 1f + 0.6f * (t / 0.3f) : t < 0.75f ? 1.6f : 1.6f - 0.45f * ((t - 0.75f) / 0.25f);
            float hz = baseHz * contour * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * t * 1.8f));
            b[i] = Wave(Waveform.Sine, phase) + 0.25f * Wave(Waveform.Sine, phase * 2) + 0.08f * s.NextNoise();
            phase += hz / Rate;
        }
        Envelope(b, new Adsr(0.25f, 0.3f, 0.8f, 0.5f), 1.3f);
        return Finish("WolfHowl", b, 0.75f);
    }

    private static AudioClip SkeletonRattle(ClipSynth s, float pitch)
    {
        var b = Buffer(0.55f);
        float t = 0f;
        while (t < 0.5f)
        {
            var c = Buffer(0.025f);
            s.Noise(c);
            BandPass(c, s.Range(2200f, 4800f) * MathF.Min(pitch, 1.5f), 6f);
            s.Tone(c, Waveform.Square, 900f * pitch, 700f * pitch, 0.15f);
            Decay(c, 0.004f);
            MixInto(b, c, s.Range(0.5f, 1f) * (1f - t), FramesOf(t));
            t += s.Range(0.025f, 0.055f);
        }
        return Finish("SkeletonRattle", b, 0.7f);
    }

    /// <summary>
    /// A fire for looping: a low roar of filtered noise under irregular crackles and pops, 2 s. The
    /// roar's ends match, so the loop has no seam beyond the edge fade.
    /// </summary>
    public static AudioClip FireCrackle(int seed = 1)
    {
        var s = new ClipSynth(seed);
        var b = Buffer(2f);
        s.Noise(b, 0.35f);
        LowPass(b, 420f);
        var pop = Buffer(0.03f);
        for (int k = 0; k < 34; k++)
        {
            Array.Clear(pop);
            s.Noise(pop, s.Range(0.3f, 1f));
            BandPass(pop, s.Range(1800f, 5200f), 1.2f);
            Decay(pop, s.Range(0.002f, 0.008f));
            MixInto(b, pop, 1f, (int)(s.NextFloat() * (b.Length - pop.Length)));
        }
        return Finish("FireCrackle", b, 0.7f);
    }
}
