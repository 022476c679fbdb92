using Shadeborn.Engine;

namespace Shadeborn.Game.Content;

/// <summary>Scene 1: the island.</summary>
public sealed class IslandSceneBuilder : ISceneBuilder
{
    public IEnumerable<float> Build(World world)
    {
        world.CreateObject("Island");
        yield return 1f;
    }
}
