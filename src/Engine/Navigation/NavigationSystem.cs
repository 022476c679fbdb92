namespace Shadeborn.Engine.Navigation;

/// <summary>Moves every navigation agent once per frame.</summary>
public sealed class NavigationSystem
{
    private readonly World world;
    internal NavigationSystem(World world) { this.world = world; }
    internal void Advance(float dt) { }
}
