using Shadeborn.Engine;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Sits on the island's root object: the layout the scene was built from, for code that needs the island's data at run time (the report, the guide).
/// </summary>
public sealed class IslandSceneInfo : Component
{
    public IslandLayout? layout;
    /// <summary>What the build steps made and wired (the story's parts among them).</summary>
    public IslandScene? scene;

    public static IslandSceneInfo? instance;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }
}
