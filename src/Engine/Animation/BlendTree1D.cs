namespace Shadeborn.Engine.Animation;

/// <summary>Clips blended by one float parameter (idle, walk, run by "Speed"); they share normalized time.</summary>
public sealed class BlendTree1D
{
    private readonly List<float> thresholds = new();
    private readonly List<AnimationClip> clips = new();

    public BlendTree1D(string parameter)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A blend tree needs a float parameter name.", nameof(parameter));
        Parameter = parameter;
    }

    public BlendTree1D(string parameter, params (float threshold, AnimationClip clip)[] children) : this(parameter)
    {
        foreach (var (threshold, clip) in children) Add(threshold, clip);
    }

    public string Parameter { get; }
    public int Count => clips.Count;
    public IReadOnlyList<float> Thresholds => thresholds;
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Adds a clip at a threshold; children are kept in ascending threshold order.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"Blend tree on '{Parameter}': threshold must be finite.");
        int i = thresholds.BinarySearch(threshold);
        if (i >= 0) throw new ArgumentException($"Blend tree on '{Parameter}' already has a clip at threshold {threshold}.", nameof(threshold));
        i = ~i;
        thresholds.Insert(i, threshold);
        clips.Insert(i, clip);
        return this;
    }

    /// <summary>Writes each child's weight for parameter value <paramref name="value"/>; the weights sum to 1.</summary>
    internal void Weights(float value, Span<float> weights)
    {
        int n = thresholds.Count;
        weights.Clear();
        if (value <= thresholds[0] || float.IsNaN(value)) { weights[0] = 1f; return; }
        if (value >= thresholds[n - 1]) { weights[n - 1] = 1f; return; }
        int i = 0;
        while (thresholds[i + 1] < value) i++;
        float t = (value - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
        weights[i] = 1f - t;
        weights[i + 1] = t;
    }
}
