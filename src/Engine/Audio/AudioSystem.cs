using System.Numerics;

namespace Shadeborn.Engine.Audio;

/// <summary>
/// The software mixer: a pool of voices, the mixers' group trees and the output. Game code runs
/// on the main thread; <see cref="Mix"/> may be called from any thread. One lock guards the voices
/// and the published group gains; the main thread holds it only for short updates, and mixing
/// allocates nothing.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int SampleRate = 48000;
    /// <summary>Voices sounding at once; a new one beyond this steals an old one.</summary>
    public const int MaxVoices = 48;
    internal const int ChunkFrames = 512;
    /// <summary>Largest gain change per frame: a full 0→1 swing takes 5 ms, so level changes never click.</summary>
    private const float SlewPerFrame = 1f / 240f;

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<AudioMixer> mixers = new();
    private readonly List<AudioMixerGroup> groups = new();   // every mixer's, parents before children
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly float[] output = new float[ChunkFrames * 2];
    private FrameClock silentClock;
    private long order;
    private long mixedFrames;
    private bool disposed;
    private bool paused;

    internal AudioSystem(World world)
    {
        _ = world;   // owned by the world, which it needs nothing from yet
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>Where the mix goes; null = silent. Disposed with the system.</summary>
    public IAudioOutput? Output { get; set; }

    public IReadOnlyList<AudioMixer> Mixers => mixers;

    /// <summary>
    /// While set, every voice but those of sources that <see cref="AudioSource.PlaysThroughPause"/> fades out
    /// within a few milliseconds and holds its place; clearing it fades them back in from there.
    /// </summary>
    public bool Paused
    {
        get { lock (gate) return paused; }
        set { lock (gate) paused = value; }
    }

    /// <summary>The listener spatial sources are heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Stereo frames handed out by <see cref="Mix"/> so far.</summary>
    public long MixedFrames { get { lock (gate) return mixedFrames; } }

    /// <summary>Voices sounding now (fading-out ones not counted).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (var v in voices) if (v.Active && !v.Stopping) n++;
                return n;
            }
        }
    }

    public AudioMixer CreateMixer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindMixer(name) != null) throw new ArgumentException($"A mixer named '{name}' already exists.", nameof(name));
        var m = new AudioMixer(this, name);
        mixers.Add(m);
        return m;
    }

    public AudioMixer? FindMixer(string name)
    {
        foreach (var m in mixers) if (m.Name == name) return m;
        return null;
    }

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, ...) with the next frames of
    /// the mix, clipped to −1..1, and moves every voice on by that much.
    /// </summary>
    public void Mix(Span<float> interleavedStereo)
    {
        if (interleavedStereo.Length % 2 != 0)
            throw new ArgumentException("A stereo buffer needs an even number of samples.", nameof(interleavedStereo));
        lock (gate)
        {
            int total = interleavedStereo.Length / 2;
            for (int done = 0; done < total;)
            {
                int n = Math.Min(ChunkFrames, total - done);
                MixChunk(interleavedStereo.Slice(done * 2, n * 2), n);
                done += n;
            }
            mixedFrames += total;
        }
    }

    private void MixChunk(Span<float> dst, int n)
    {
        int len = n * 2;
        Array.Clear(output, 0, len);
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            if (grp.busUsed) { Array.Clear(grp.bus, 0, len); grp.busUsed = false; }
        }
        foreach (var v in voices)
        {
            if (!v.Active) continue;
            var grp = v.Group;
            bool held = paused && !v.Source!.PlaysThroughPause;
            if (held && v.Silent) continue;
            if (grp != null) grp.busUsed = true;
            v.Render(grp?.bus ?? output, n, held);
        }
        // Children come after parents in the list, so walking it backwards folds each bus into its
        // parent before the parent is itself folded.
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            var grp = groups[g];
            if (!grp.busUsed) { grp.appliedGain = grp.targetGain; continue; }
            var parent = grp.Parent;
            float[] to = output;
            if (parent != null) { to = parent.bus; parent.busUsed = true; }
            float[] from = grp.bus;
            float gain = grp.appliedGain, target = grp.targetGain;
            for (int i = 0; i < len; i += 2)
            {
                gain = Slew(gain, target);
                to[i] += from[i] * gain;
                to[i + 1] += from[i + 1] * gain;
            }
            grp.appliedGain = gain;
        }
        var mixed = output.AsSpan(0, len);
        int k = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var lo = new Vector<float>(-1f);
            var hi = new Vector<float>(1f);
            for (; k <= len - Vector<float>.Count; k += Vector<float>.Count)
                Vector.Min(Vector.Max(new Vector<float>(mixed[k..]), lo), hi).CopyTo(dst[k..]);
        }
        for (; k < len; k++) dst[k] = Math.Clamp(mixed[k], -1f, 1f);
    }

    internal static float Slew(float current, float target)
    {
        float d = target - current;
        return d > SlewPerFrame ? current + SlewPerFrame : d < -SlewPerFrame ? current - SlewPerFrame : target;
    }

    /// <summary>Once per frame, real time: snapshot transitions, spatial levels, then the output.</summary>
    internal void Advance(float realDt)
    {
        if (disposed) return;
        if (!float.IsFinite(realDt) || realDt < 0f) realDt = 0f;
        for (int i = 0; i < mixers.Count; i++) mixers[i].Advance(realDt);
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].SpatialBlend > 0f) sources[i].UpdateMix();
        if (Output != null)
        {
            Output.Advance(this, realDt);
            return;
        }
        int frames = silentClock.Take(realDt);
        if (frames == 0) return;
        lock (gate)
        {
            foreach (var v in voices)
                if (v.Active) v.Skip(frames, paused && !v.Source!.PlaysThroughPause);
        }
    }

    /// <summary>The group a source with none of its own plays into (the game's sound effects), so
    /// no source escapes the volume settings; null plays such sources straight to the output.</summary>
    public AudioMixerGroup? DefaultGroup { get; set; }

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool main)
    {
        var group = source.Group ?? DefaultGroup;
        if (group != null && !mixers.Contains(group.Mixer))
            throw new InvalidOperationException($"Audio source '{source.Name}' is routed to group '{group}' of another world.");
        lock (gate)
        {
            if (main)
                foreach (var v in voices)
                    if (v.Active && v.Source == source && v.Main && !v.Stopping) v.FadeLeft = Voice.FadeFrames;
            var voice = Allocate();
            voice.Clip = clip;
            voice.Source = source;
            voice.Group = group;
            voice.Position = 0;
            voice.Main = main;
            voice.VolumeScale = volumeScale;
            voice.Order = ++order;
            voice.GainLeft = source.mixLeft * volumeScale;
            voice.GainRight = source.mixRight * volumeScale;
            voice.FadeLeft = 0;
            voice.Hold = paused && !source.PlaysThroughPause ? 0f : 1f;
        }
    }

    /// <summary>A free voice, else the oldest fading one, else the oldest not looping, else the oldest.</summary>
    private Voice Allocate()
    {
        Voice? fading = null, once = null, any = null;
        foreach (var v in voices)
        {
            if (!v.Active) return v;
            if (v.Stopping && (fading == null || v.Order < fading.Order)) fading = v;
            if (!v.Looping && (once == null || v.Order < once.Order)) once = v;
            if (any == null || v.Order < any.Order) any = v;
        }
        var stolen = fading ?? once ?? any!;
        stolen.Free();
        return stolen;
    }

    internal void StopSource(AudioSource source)
    {
        lock (gate)
        {
            foreach (var v in voices)
                if (v.Active && v.Source == source && !v.Stopping) v.FadeLeft = Voice.FadeFrames;
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        lock (gate)
        {
            foreach (var v in voices)
                if (v.Active && v.Source == source && !v.Stopping) return true;
            return false;
        }
    }

    internal float TimeOf(AudioSource source)
    {
        lock (gate)
        {
            foreach (var v in voices)
                if (v.Active && v.Source == source && v.Main && !v.Stopping) return (float)(v.Position / v.Clip!.SampleRate);
            return 0f;
        }
    }

    internal void AddGroup(AudioMixerGroup g)
    {
        lock (gate)
        {
            groups.Add(g);
            g.targetGain = g.appliedGain = g.Gain;
        }
    }

    internal void PublishGains(List<AudioMixerGroup> mixerGroups)
    {
        lock (gate)
        {
            foreach (var g in mixerGroups) g.targetGain = g.Gain;
        }
    }

    internal void AddSource(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        sources.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        sources.Remove(s);
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (gate)
        {
            foreach (var v in voices) v.Free();
        }
        var o = Output;
        Output = null;
        o?.Dispose();
    }
}
