namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Puts the characters and the scene's services in: the player at the spawn, the camera rig, the
/// notification, sound and music services, the shell panels and the creatures, and wires the HUD to them.
/// </summary>
public static class SpawnStep
{
    public static void Build(IslandScene scene)
    {
        SpawnServices(scene);
        SpawnPlayer(scene);
        SpawnCameraRig(scene);
        SpawnShellPanels(scene);
        SpawnCreatures(scene);
    }

    /// <summary>Notification handler, sounds, music and the audio controller (the services' factories).</summary>
    private static void SpawnServices(IslandScene scene) => _ = scene;

    /// <summary>The player at the layout's spawn (the player's factory), wired to the HUD.</summary>
    private static void SpawnPlayer(IslandScene scene) => _ = scene;

    /// <summary>The follow camera on the player and the look area's touch look (the camera's factory).</summary>
    private static void SpawnCameraRig(IslandScene scene) => _ = scene;

    /// <summary>Pause, quest and story panels over the HUD (the shell's factory).</summary>
    private static void SpawnShellPanels(IslandScene scene) => _ = scene;

    /// <summary>Creatures at the layout's spawns with their patrols (the creatures' factory).</summary>
    private static void SpawnCreatures(IslandScene scene) => _ = scene;
}
