namespace Shadeborn.Engine.Animation;

/// <summary>A resolved transition: parameter and state indices are fixed when the controller is built.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int destination, ResolvedCondition[] conditions, bool hasExitTime, float exitTime,
        float duration, float offset, bool canTransitionToSelf)
    {
        Destination = destination;
        Conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the destination state in its layer.</summary>
    public int Destination { get; }
    internal ResolvedCondition[] Conditions { get; }
    public int ConditionCount => Conditions.Length;
    public bool HasExitTime { get; }
    /// <summary>Normalized time of the source state; below 1 it recurs every pass, from 1 on it is met once reached.</summary>
    public float ExitTime { get; }
    /// <summary>Cross-fade time in seconds.</summary>
    public float Duration { get; }
    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; }
    /// <summary>Any-state transitions only: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}

internal readonly record struct ResolvedCondition(int Parameter, ConditionMode Mode, float Threshold, bool IsTrigger);
