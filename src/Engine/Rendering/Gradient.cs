namespace Shadeborn.Engine.Rendering;

/// <summary>A colour at a position of a gradient, 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key holds until the next one.</summary>
    Fixed,
}

/// <summary>Colour keys over 0..1, evaluated by position.</summary>
public sealed class Gradient
{
    private GradientKey[] keys;

    public Gradient() : this(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White)) { }

    public Gradient(params GradientKey[] keys)
    {
        this.keys = Validate(keys);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>The keys in ascending time; assigning checks and sorts a copy.</summary>
    public IReadOnlyList<GradientKey> Keys
    {
        get => keys;
        set => keys = Validate(value?.ToArray() ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Two-key gradient from a to b.</summary>
    public static Gradient Of(Color a, Color b) => new(new GradientKey(0f, a), new GradientKey(1f, b));

    /// <summary>The colour at t; positions outside 0..1 and before the first or after the last key clamp.</summary>
    public Color Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0f;
        var k = keys;
        if (t <= k[0].Time) return k[0].Color;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Color;
        for (int i = 1; i <= last; i++)
        {
            if (t > k[i].Time) continue;
            var a = k[i - 1];
            if (Mode == GradientMode.Fixed) return t == k[i].Time ? k[i].Color : a.Color;
            float span = k[i].Time - a.Time;
            return span <= 0f ? k[i].Color : Color.LerpUnclamped(a.Color, k[i].Color, (t - a.Time) / span);
        }
        return k[last].Color;
    }

    private static GradientKey[] Validate(GradientKey[] input)
    {
        if (input == null || input.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.");
        var copy = (GradientKey[])input.Clone();
        foreach (var key in copy)
            if (!(key.Time >= 0f && key.Time <= 1f))
                throw new ArgumentOutOfRangeException(nameof(input), key.Time, "Gradient key times must lie in 0..1.");
        // Stable order for keys at the same time: the later one wins past that point.
        var indexed = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        return indexed;
    }
}
