using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Story;

namespace Shadeborn.Tests.Scene;

/// <summary>A fresh world with the game installed and the island loaded.</summary>
internal static class IslandSceneFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>The island in play: the opening story put away and the first chapter's window closed.</summary>
    public static World Load(int seed = 1)
    {
        var world = LoadFresh(seed);
        StoryStep.SkipOpening(world, Frame);
        return world;
    }

    /// <summary>The island as a new game starts it: the story and the chapter window still to come.</summary>
    public static World LoadFresh(int seed = 1)
    {
        var world = new World(seed);
        GameBootstrap.Install(world, new RunOptions());
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        return world;
    }

    /// <summary>The first object of that name under the island's root, active or not.</summary>
    public static SceneObject? FindUnderIsland(World world, string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(world.Find("Island")!.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.Name == name) return t.SceneObject;
            foreach (var c in t.Children) stack.Push(c);
        }
        return null;
    }

    public static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }
}
