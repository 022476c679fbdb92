namespace Shadeborn.Engine.Animation;

/// <summary>A layer of a controller: its states, its default state and its any-state transitions.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, float weight, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Name = name;
        Weight = weight;
        StateArray = states;
        DefaultState = defaultState;
        AnyStateArray = anyState;
    }

    public string Name { get; }
    /// <summary>Starting weight; layers above the first override the pose of the bones they animate.</summary>
    public float Weight { get; }
    public IReadOnlyList<AnimatorState> States => StateArray;
    public int DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;
    internal AnimatorState[] StateArray { get; }
    internal AnimatorTransition[] AnyStateArray { get; }

    public int StateIndex(string stateName)
    {
        for (int i = 0; i < StateArray.Length; i++) if (StateArray[i].Name == stateName) return i;
        return -1;
    }
}
