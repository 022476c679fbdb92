namespace Shadeborn.Engine.Animation;

/// <summary>Advances every animation state machine once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly World world;
    internal AnimationSystem(World world) { this.world = world; }
    internal void Advance(float dt) { }
}
