namespace Shadeborn.Engine.Animation;

/// <summary>
/// A built, read-only controller asset: parameters and layers. Many state machines may run the same
/// controller; each keeps its own parameter values and playback. Make one with <see cref="ControllerBuilder"/>.
/// </summary>
public sealed class AnimationController : AnimationSet
{
    private readonly Dictionary<string, int> parameterIndex;

    internal AnimationController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        ParameterArray = parameters;
        LayerArray = layers;
        parameterIndex = new Dictionary<string, int>(parameters.Length, StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        var clips = new List<AnimationClip>();
        foreach (var layer in layers)
            foreach (var s in layer.StateArray)
            {
                if (s.Clip != null && seen.Add(s.Clip)) clips.Add(s.Clip);
                if (s.BlendTree != null)
                    foreach (var c in s.BlendTree.Clips) if (seen.Add(c)) clips.Add(c);
            }
        Clips = clips;
    }

    public override string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;
    /// <summary>Every clip the states use, once each.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }
    internal AnimatorParameter[] ParameterArray { get; }
    internal AnimatorLayer[] LayerArray { get; }

    /// <summary>Index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => name != null && parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => Name;
}
