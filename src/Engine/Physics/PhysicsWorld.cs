namespace Shadeborn.Engine.Physics;

/// <summary>The physics world: bodies, colliders, queries and the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    internal PhysicsWorld(World world) { this.world = world; }

    /// <summary>One fixed step: integrate, resolve, report contacts.</summary>
    internal void Step(float step) { }

    internal void OnSceneChanged() { }
    internal void Clear() { }
}
