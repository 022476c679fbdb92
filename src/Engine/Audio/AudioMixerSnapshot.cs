namespace Shadeborn.Engine.Audio;

/// <summary>
/// A named set of group volumes of one mixer. Made with <see cref="AudioMixer.CreateSnapshot"/>,
/// which captures the volumes of the moment; edit them with <see cref="SetVolume(AudioMixerGroup, float)"/>.
/// </summary>
public sealed class AudioMixerSnapshot
{
    internal readonly List<float> values;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, List<float> values)
    {
        Mixer = mixer;
        Name = name;
        this.values = values;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }

    public float GetVolume(AudioMixerGroup group) => values[Mixer.Own(group).Index];

    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float dB)
    {
        values[Mixer.Own(group).Index] = Decibels.Check(dB, nameof(dB));
        return this;
    }

    /// <summary>Sets the value of an exposed parameter (the volume of the group it names).</summary>
    public AudioMixerSnapshot SetVolume(string exposedParameter, float dB) =>
        SetVolume(Mixer.ExposedGroup(exposedParameter), dB);

    /// <summary>Moves the mixer to this snapshot alone over <paramref name="timeSeconds"/> of real time.</summary>
    public void TransitionTo(float timeSeconds) => Mixer.TransitionToSnapshots([this], [1f], timeSeconds);

    public override string ToString() => $"{Mixer.Name}:{Name}";
}
