namespace Shadeborn.Engine.Animation;

/// <summary>A state of a layer: a clip, a 1D blend tree or nothing, played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, AnimationClip? clip, BlendTree1D? blendTree, float speed,
        string? speedParameter, int speedParameterIndex, int blendParameterIndex)
    {
        Name = name;
        Index = index;
        Clip = clip;
        BlendTree = blendTree;
        Speed = speed;
        SpeedParameter = speedParameter;
        SpeedParameterIndex = speedParameterIndex;
        BlendParameterIndex = blendParameterIndex;
    }

    public string Name { get; }
    public int Index { get; }
    public AnimationClip? Clip { get; }
    public BlendTree1D? BlendTree { get; }
    public float Speed { get; }
    /// <summary>Float parameter the speed is multiplied by ("attackSpeed"), or null.</summary>
    public string? SpeedParameter { get; }
    internal int SpeedParameterIndex { get; }
    internal int BlendParameterIndex { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;
    internal AnimatorTransition[] TransitionArray { get; set; } = Array.Empty<AnimatorTransition>();

    /// <summary>Length in seconds of a state with no clip.</summary>
    public const float EmptyLength = 1f;

    public override string ToString() => Name;
}
