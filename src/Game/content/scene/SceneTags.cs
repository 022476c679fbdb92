namespace Shadeborn.Game.Content.Scene;

/// <summary>Tags the island's scenery carries.</summary>
public static class SceneTags
{
    public const string Resources = "Resources";
    public const string Player = "Player";
}
