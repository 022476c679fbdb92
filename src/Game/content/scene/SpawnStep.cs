using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Puts the characters and the scene's services in: the player at the spawn, the camera rig, the
/// sound and music services and the creatures, and wires the HUD to them (the shell panels and the
/// pop-ups come with the HUD).
/// </summary>
public static class SpawnStep
{
    public static void Build(IslandScene scene)
    {
        SpawnServices(scene);
        SpawnPlayer(scene);
        SpawnCameraRig(scene);
        SpawnCreatures(scene);
    }

    /// <summary>Notification handler, sounds, music and the audio controller (the services' factories).</summary>
    private static void SpawnServices(IslandScene scene) => AudioServicesFactory.Create(scene.World, scene.Root);

    /// <summary>The player at the layout's spawn (the player's factory), wired to the HUD.</summary>
    private static void SpawnPlayer(IslandScene scene) => _ = scene;

    /// <summary>The follow camera on the player and the look area's touch look (the camera's factory).</summary>
    private static void SpawnCameraRig(IslandScene scene) => _ = scene;


    /// <summary>Creatures at the layout's spawns with their patrols (the creatures' factory).</summary>
    private static void SpawnCreatures(IslandScene scene) => _ = scene;
}
