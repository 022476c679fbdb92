namespace Shadeborn.Engine.Rendering;

/// <summary>What the backend draws: cameras, lights, renderers, environment.</summary>
public sealed class RenderScene
{
    private readonly World world;
    internal RenderScene(World world) { this.world = world; }
}
