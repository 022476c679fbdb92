namespace Shadeborn.Engine.Animation;

/// <summary>A snapshot of a layer's state: what plays and how far along it is.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string layerName, string name, float normalizedTime, float length, float speed, bool loop)
    {
        LayerName = layerName;
        this.name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    private readonly string? name;

    public string LayerName { get; }
    /// <summary>The state's name; empty when nothing runs.</summary>
    public string Name => name ?? "";
    /// <summary>Counts passes: 2.25 is a quarter into the third pass, whether or not the clip loops.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds one pass takes at the state's speed (its clip length when the speed is 0).</summary>
    public float Length { get; }
    /// <summary>The state's speed times its speed-multiplier parameter.</summary>
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True for the state's own name, or for "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        if (stateName == null || name == null) return false;
        if (stateName.Length == name.Length) return string.Equals(stateName, name, StringComparison.Ordinal);
        string layer = LayerName ?? "";
        return stateName.Length == layer.Length + 1 + name.Length
            && stateName.StartsWith(layer, StringComparison.Ordinal)
            && stateName[layer.Length] == '.'
            && stateName.EndsWith(name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
