namespace Shadeborn.Engine.Animation;

/// <summary>A named call a clip makes at a normalized time (0 = start of a pass, 1 = its end).</summary>
public readonly record struct AnimationEvent(float Time, string Method);

/// <summary>
/// A clip: a length, a loop flag, events at normalized times and per-bone pose channels. The pose
/// is a function of the clip and its time only, so what is drawn matches when events fire.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new();
    private readonly List<BoneChannel> channels = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation clip needs a name.", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length above 0 seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds for one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Events sorted by time (ties keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    public IReadOnlyList<BoneChannel> Channels => channels;

    /// <summary>Adds an event calling <paramref name="method"/> at <paramref name="normalizedTime"/> (0..1) of each pass.</summary>
    public AnimationClip AddEvent(float normalizedTime, string method)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{method}' of clip '{Name}' must sit at a normalized time from 0 to 1.");
        if (string.IsNullOrWhiteSpace(method)) throw new ArgumentException($"An event of clip '{Name}' needs a method name.", nameof(method));
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > normalizedTime) i--;
        events.Insert(i, new AnimationEvent(normalizedTime, method));
        return this;
    }

    /// <summary>The channel of the bone with this name, made on first use.</summary>
    public BoneChannel Bone(string boneName)
    {
        if (string.IsNullOrEmpty(boneName)) throw new ArgumentException($"A channel of clip '{Name}' needs a bone name.", nameof(boneName));
        for (int i = 0; i < channels.Count; i++) if (channels[i].BoneName == boneName) return channels[i];
        var c = new BoneChannel(this, boneName);
        channels.Add(c);
        return c;
    }

    /// <summary>Seconds into the clip at a normalized time that counts passes.</summary>
    public float TimeAt(double normalizedTime)
    {
        if (normalizedTime <= 0) return 0f;
        if (!Loop) return normalizedTime >= 1 ? Length : (float)(normalizedTime * Length);
        double frac = normalizedTime - Math.Floor(normalizedTime);
        // The end of a pass shows the last frame, not the first one again.
        if (frac == 0 && normalizedTime > 0) frac = 1;
        return (float)(frac * Length);
    }

    public override string ToString() => Name;
}
