using Shadeborn.Engine;

namespace Shadeborn.Game.Content;

/// <summary>Scene 0: the main menu.</summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    public IEnumerable<float> Build(World world)
    {
        world.CreateObject("Menu");
        yield return 1f;
    }
}
