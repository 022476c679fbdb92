using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Shell;

/// <summary>A scene made by a lambda, in a given number of build steps.</summary>
internal sealed class LambdaScene(Action<World> build, int steps = 1) : ISceneBuilder
{
    public IEnumerable<float> Build(World world)
    {
        build(world);
        for (int i = 1; i <= steps; i++) yield return i / (float)steps;
    }
}

internal static class ShellFixture
{
    public const float Dt = 0.05f;

    /// <summary>The real menu as scene 0, and a small island as scene 1 with the shell panels over it.</summary>
    public static World MenuAndIsland(int islandSteps = 6)
    {
        // Offline, the launch advert never fills, so nothing covers the menu the shell's tests work with.
        var world = new World();
        world.App.Offline = true;
        world.Scenes.Register(0, () => new MenuSceneBuilder());
        world.Scenes.Register(1, () => new LambdaScene(w =>
        {
            AudioServicesFactory.Create(w);
            var canvas = w.CreateCanvas("GameCanvas");
            ShellPanelsFactory.Create(w, canvas);
        }, islandSteps));
        return world;
    }

    public static void Run(World world, float seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    /// <summary>The live object of that name, switched on or off.</summary>
    public static SceneObject Named(World world, string name) =>
        world.Objects.FirstOrDefault(o => o.Name == name && !o.IsRemoved) ?? throw new InvalidOperationException($"No object '{name}'.");

    public static bool Shown(World world, string name) => Named(world, name).ActiveInHierarchy;

    public static void Click(World world, string name)
    {
        Assert.Equal(ClickResult.Queued, world.Ui.QueueClick(name));
        world.Step(Dt);
        world.Step(Dt);
    }
}
