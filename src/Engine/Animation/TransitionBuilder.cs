namespace Shadeborn.Engine.Animation;

/// <summary>Settings of one transition while a controller is being authored.</summary>
public sealed class TransitionBuilder
{
    public const float DefaultBlend = 0.1f;

    internal readonly List<AnimatorCondition> conditions = new();
    internal float? exitTime;
    internal float blend = DefaultBlend;
    internal float offset;
    internal bool toSelf;

    internal TransitionBuilder() { }

    public TransitionBuilder When(params AnimatorCondition[] c) { conditions.AddRange(c); return this; }
    /// <summary>A bool that is true, or a trigger that is set.</summary>
    public TransitionBuilder If(string parameter) => When(Animation.When.If(parameter));
    public TransitionBuilder IfNot(string parameter) => When(Animation.When.IfNot(parameter));
    public TransitionBuilder Greater(string parameter, float value) => When(Animation.When.Greater(parameter, value));
    public TransitionBuilder Less(string parameter, float value) => When(Animation.When.Less(parameter, value));
    public TransitionBuilder Equal(string parameter, int value) => When(Animation.When.Equal(parameter, value));
    public TransitionBuilder NotEqual(string parameter, int value) => When(Animation.When.NotEqual(parameter, value));

    /// <summary>Leave only once the source reaches this normalized time (and the conditions hold).</summary>
    public TransitionBuilder ExitTime(float normalizedTime) { exitTime = normalizedTime; return this; }
    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    public TransitionBuilder Blend(float seconds) { blend = seconds; return this; }
    /// <summary>Normalized time the destination starts at.</summary>
    public TransitionBuilder Offset(float normalizedTime) { offset = normalizedTime; return this; }
    /// <summary>Any-state transitions: allow restarting the state already playing.</summary>
    public TransitionBuilder CanTransitionToSelf(bool value = true) { toSelf = value; return this; }
}
