namespace Shadeborn.Engine.Animation;

/// <summary>What a weapon hands the player's state machine: a whole controller or a set of clip overrides.</summary>
public abstract class AnimationSet
{
    public abstract string Name { get; }
}
