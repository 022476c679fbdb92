namespace Shadeborn.Engine.Audio;

/// <summary>
/// A tree of groups under Master, exposed parameters (names bound to group volumes) and
/// snapshots. Main thread only; the values reach the mixing thread through
/// <see cref="AudioSystem"/>'s lock each time they change.
/// </summary>
/// <remarks>
/// Snapshot blending: the weights are divided by their sum, each group's target is the weighted
/// sum of the snapshots' levels in decibels, and each group moves from its level at the call to
/// the target linearly in decibels over the time given, in real time. Blending in decibels makes
/// the fade even to the ear; −80 dB, the floor, is exact silence, so a blend is silent only when
/// every snapshot with weight is. An exposed parameter set with <see cref="SetFloat"/> is pinned:
/// transitions leave it alone until <see cref="ClearFloat"/>, so the player's volume setting and
/// the designer's snapshots can share a mixer without fighting.
/// </remarks>
public sealed class AudioMixer
{
    private readonly AudioSystem system;
    private readonly List<AudioMixerGroup> groups = new();
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    // Per group (by Index).
    private readonly List<bool> pinned = new();
    private readonly List<bool> moving = new();
    private readonly List<float> from = new();
    private readonly List<float> to = new();
    private double elapsed, duration;
    private bool transitioning;

    internal AudioMixer(AudioSystem system, string name)
    {
        this.system = system;
        Name = name;
        Master = AddGroup("Master", null);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    /// <summary>Master first, then in order of creation (parents before children).</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public IEnumerable<string> ExposedParameters => exposed.Keys;
    /// <summary>True while a snapshot transition is under way.</summary>
    public bool InTransition => transitioning;

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null), at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) != null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        if (parent != null) Own(parent);
        else if (groups.Count > 0) parent = Master;
        var g = new AudioMixerGroup(this, name, parent, groups.Count);
        groups.Add(g);
        pinned.Add(false);
        moving.Add(false);
        from.Add(0f);
        to.Add(0f);
        foreach (var s in snapshots) s.values.Add(0f);
        system.AddGroup(g);
        Publish();
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Publishes the volume of <paramref name="group"/> under a parameter name.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (exposed.ContainsKey(name)) throw new ArgumentException($"Mixer '{Name}' already exposes '{name}'.", nameof(name));
        exposed.Add(name, Own(group));
    }

    /// <summary>Sets an exposed parameter in dB (clamped to −80..+20) and pins it against snapshots.</summary>
    public void SetFloat(string name, float dB)
    {
        var g = ExposedGroup(name);
        float v = Decibels.Check(dB, nameof(dB));
        pinned[g.Index] = true;
        moving[g.Index] = false;
        g.volume = v;
        Publish();
    }

    /// <summary>The current value of an exposed parameter in dB (mid-transition values included).</summary>
    public float GetFloat(string name) => ExposedGroup(name).volume;

    public bool TryGetFloat(string name, out float dB)
    {
        bool ok = exposed.TryGetValue(name, out var g);
        dB = ok ? g!.volume : 0f;
        return ok;
    }

    /// <summary>Hands an exposed parameter back to snapshots; it keeps its value until the next transition.</summary>
    public void ClearFloat(string name) => pinned[ExposedGroup(name).Index] = false;

    /// <summary>A new snapshot holding the current volume of every group.</summary>
    public AudioMixerSnapshot CreateSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) != null) throw new ArgumentException($"Mixer '{Name}' already has a snapshot '{name}'.", nameof(name));
        var values = new List<float>(groups.Count);
        foreach (var g in groups) values.Add(g.volume);
        var s = new AudioMixerSnapshot(this, name, values);
        snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Moves every unpinned group towards the weighted blend of the snapshots over
    /// <paramref name="timeSeconds"/> of real time (0 = at once). Replaces any running transition,
    /// starting from where it had got to.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float timeSeconds)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        ArgumentNullException.ThrowIfNull(weights);
        if (snapshots.Length == 0) throw new ArgumentException($"Mixer '{Name}': no snapshots to blend.", nameof(snapshots));
        if (weights.Length != snapshots.Length)
            throw new ArgumentException($"Mixer '{Name}': {snapshots.Length} snapshots but {weights.Length} weights.", nameof(weights));
        if (!float.IsFinite(timeSeconds) || timeSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(timeSeconds), timeSeconds, "Transition time must be a finite number of seconds, 0 or more.");
        double sum = 0;
        for (int i = 0; i < snapshots.Length; i++)
        {
            if (snapshots[i] == null) throw new ArgumentException($"Mixer '{Name}': snapshot {i} is missing.", nameof(snapshots));
            if (snapshots[i].Mixer != this)
                throw new ArgumentException($"Snapshot '{snapshots[i].Name}' belongs to mixer '{snapshots[i].Mixer.Name}', not '{Name}'.", nameof(snapshots));
            if (!float.IsFinite(weights[i]) || weights[i] < 0f)
                throw new ArgumentOutOfRangeException(nameof(weights), weights[i], $"Weight {i} must be a finite number, 0 or more.");
            sum += weights[i];
        }
        if (sum <= 0) throw new ArgumentException($"Mixer '{Name}': the weights add up to 0; nothing to blend towards.", nameof(weights));

        for (int g = 0; g < groups.Count; g++)
        {
            if (pinned[g]) { moving[g] = false; continue; }
            double target = 0;
            for (int i = 0; i < snapshots.Length; i++) target += weights[i] / sum * snapshots[i].values[g];
            from[g] = groups[g].volume;
            to[g] = (float)target;
            moving[g] = true;
        }
        elapsed = 0;
        duration = timeSeconds;
        transitioning = true;
        if (timeSeconds == 0f) Advance(0f);
    }

    internal void Advance(float realDt)
    {
        if (!transitioning) return;
        elapsed += realDt;
        // Frame times are floats; a transition within a microsecond of its end counts as ended.
        double t = elapsed >= duration - 1e-6 ? 1 : elapsed / duration;
        for (int g = 0; g < groups.Count; g++)
        {
            if (!moving[g]) continue;
            groups[g].volume = t >= 1 ? to[g] : (float)(from[g] + (to[g] - from[g]) * t);
        }
        if (t >= 1)
        {
            transitioning = false;
            for (int g = 0; g < moving.Count; g++) moving[g] = false;
        }
        Publish();
    }

    internal void SetGroupVolume(AudioMixerGroup g, float dB)
    {
        moving[g.Index] = false;
        g.volume = dB;
        Publish();
    }

    internal void Publish() => system.PublishGains(groups);

    internal AudioMixerGroup Own(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"Group '{group}' is not in mixer '{Name}'.", nameof(group));
        return group;
    }

    internal AudioMixerGroup ExposedGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (exposed.TryGetValue(name, out var g)) return g;
        string known = exposed.Count == 0 ? "none" : string.Join(", ", exposed.Keys);
        throw new KeyNotFoundException($"Mixer '{Name}' exposes no parameter '{name}' (exposed: {known}).");
    }

    public override string ToString() => Name;
}
