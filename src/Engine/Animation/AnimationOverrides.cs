namespace Shadeborn.Engine.Animation;

/// <summary>
/// Replacement clips by the name of the clip they replace. Given to a state machine it keeps the
/// states, parameters and playback of the controller and swaps only the clips (a weapon's swings).
/// </summary>
public sealed class AnimationOverrides : AnimationSet
{
    private readonly Dictionary<string, AnimationClip> map = new(StringComparer.Ordinal);

    public AnimationOverrides(string name, AnimationController? controller = null)
    {
        Name = string.IsNullOrEmpty(name) ? throw new ArgumentException("An override set needs a name.", nameof(name)) : name;
        Controller = controller;
    }

    public override string Name { get; }
    /// <summary>The controller these clips are meant for; when set, applying the set also runs it.</summary>
    public AnimationController? Controller { get; }
    public int Count => map.Count;
    /// <summary>Bumped on every change, so state machines using the set pick it up.</summary>
    public int Version { get; private set; }

    /// <summary>Plays <paramref name="replacement"/> wherever the clip named <paramref name="clipName"/> was used.</summary>
    public AnimationOverrides Set(string clipName, AnimationClip replacement)
    {
        if (string.IsNullOrEmpty(clipName)) throw new ArgumentException($"Override set '{Name}': the clip name to replace is empty.", nameof(clipName));
        ArgumentNullException.ThrowIfNull(replacement);
        map[clipName] = replacement;
        Version++;
        return this;
    }

    public bool Remove(string clipName)
    {
        if (!map.Remove(clipName)) return false;
        Version++;
        return true;
    }

    public AnimationClip? Get(string clipName) => map.TryGetValue(clipName, out var c) ? c : null;

    /// <summary>The clip to play in place of <paramref name="clip"/>.</summary>
    public AnimationClip Resolve(AnimationClip clip) => map.TryGetValue(clip.Name, out var c) ? c : clip;

    public override string ToString() => Name;
}
