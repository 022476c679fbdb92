namespace Shadeborn.Engine.Audio;

/// <summary>
/// A bus of a mixer: sources routed here are summed, scaled by this group's volume, and passed
/// to the parent group (the mixer's Master goes to the output). The volume is a level in
/// decibels that snapshots and exposed parameters drive.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> children = new();
    internal float volume;          // dB, main thread
    internal float targetGain;      // this group's own gain, published under the system lock
    internal float appliedGain;     // mix thread: slews towards targetGain
    internal readonly float[] bus = new float[AudioSystem.ChunkFrames * 2];
    internal bool busUsed;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        parent?.children.Add(this);
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }
    /// <summary>Null for the mixer's Master.</summary>
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;
    /// <summary>Position in <see cref="AudioMixer.Groups"/>; parents always come before children.</summary>
    public int Index { get; }

    /// <summary>
    /// The group's level in dB (−80 = silence, 0 = unity, at most +20). Setting it directly
    /// ends any snapshot transition of this group.
    /// </summary>
    public float Volume
    {
        get => volume;
        set => Mixer.SetGroupVolume(this, Decibels.Check(value, nameof(Volume)));
    }

    /// <summary>Linear gain from this group's volume alone.</summary>
    public float Gain => Decibels.ToGain(volume);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
