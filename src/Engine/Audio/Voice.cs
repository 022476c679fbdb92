namespace Shadeborn.Engine.Audio;

/// <summary>One playing clip. Voices are pooled by <see cref="AudioSystem"/> and touched only under its lock.</summary>
internal sealed class Voice
{
    /// <summary>Frames over which a stopped or stolen voice fades out (about 1.3 ms).</summary>
    internal const int FadeFrames = 64;

    public AudioClip? Clip;
    public AudioSource? Source;
    public AudioMixerGroup? Group;
    public double Position;       // in clip frames
    public bool Main;             // the source's Play voice (loops with the source); one-shots never loop
    public float VolumeScale;
    public long Order;            // start order, for oldest-first stealing
    public float GainLeft, GainRight;
    public int FadeLeft;          // frames left of a stop fade; 0 = not stopping
    public float Hold = 1f;       // 1 = sounding, 0 = held silent by a pause; slews between them

    /// <summary>Fully held by a pause: it neither sounds nor moves on.</summary>
    public bool Silent => Hold == 0f && FadeLeft == 0;

    public bool Active => Clip != null;
    public bool Stopping => FadeLeft > 0;
    public bool Looping => Main && Source != null && Source.Loop;

    public void Free()
    {
        Clip = null;
        Source = null;
        Group = null;
        FadeLeft = 0;
    }

    /// <summary>
    /// Mixes up to <paramref name="frames"/> frames into a stereo bus; frees itself at the end.
    /// <paramref name="held"/> fades the voice out and stops it where it fell silent; a stopping voice
    /// keeps its level, so its stop fade runs to its end.
    /// </summary>
    public void Render(float[] bus, int frames, bool held = false)
    {
        var clip = Clip!;
        var src = Source!;
        float[] s = clip.Data;
        int n = clip.Frames;
        double step = (double)clip.SampleRate / AudioSystem.SampleRate * src.Pitch;
        float tl = src.mixLeft * VolumeScale, tr = src.mixRight * VolumeScale;
        bool loop = Looping;
        bool stereo = clip.Channels == 2;
        float holdTarget = FadeLeft > 0 ? Hold : held ? 0f : 1f;
        for (int i = 0; i < frames; i++)
        {
            if (Hold != holdTarget)
            {
                Hold = AudioSystem.Slew(Hold, holdTarget);
                if (Hold == 0f) return;
            }
            float fade = Hold;
            if (FadeLeft > 0)
            {
                fade *= FadeLeft / (float)(FadeFrames + 1);
                if (--FadeLeft == 0) { Free(); return; }
            }
            GainLeft = AudioSystem.Slew(GainLeft, tl);
            GainRight = AudioSystem.Slew(GainRight, tr);

            int i0 = (int)Position;
            float f = (float)(Position - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float l0 = s[2 * i0], r0 = s[2 * i0 + 1];
                l = l0 + (s[2 * i1] - l0) * f;
                r = r0 + (s[2 * i1 + 1] - r0) * f;
            }
            else
            {
                float m0 = s[i0];
                l = r = m0 + (s[i1] - m0) * f;
            }
            bus[2 * i] += l * GainLeft * fade;
            bus[2 * i + 1] += r * GainRight * fade;

            Position += step;
            if (Position >= n)
            {
                if (!loop) { Free(); return; }
                Position %= n;
            }
        }
    }

    /// <summary>Advances without sound (no output attached): the same timeline, no mixing cost.</summary>
    public void Skip(int frames, bool held = false)
    {
        if (FadeLeft > 0) { Free(); return; }
        Hold = held ? 0f : 1f;
        if (held) return;
        var clip = Clip!;
        double step = (double)clip.SampleRate / AudioSystem.SampleRate * Source!.Pitch;
        Position += step * frames;
        if (Position >= clip.Frames)
        {
            if (!Looping) Free();
            else Position %= clip.Frames;
        }
    }
}
