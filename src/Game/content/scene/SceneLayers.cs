using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Creatures;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The island's collision layers and the masks its components are wired with.</summary>
public static class SceneLayers
{
    /// <summary>Terrain, rocks, ruins, the bridge, lamp posts and the altar stones.</summary>
    public const int Scenery = Layers.Default;
    /// <summary>Harvestable trees and rocks.</summary>
    public const int Resources = Layers.Resources;
    /// <summary>The "ocean" and "river" trigger volumes.</summary>
    public const int Water = Layers.Water;
    /// <summary>Marker trigger volumes (altar, shrines, chest): nothing casts against them.</summary>
    public const int Markers = Layers.IgnoreRaycast;
    /// <summary>Tree canopies: solid, high overhead, they shade the player but never block the camera.</summary>
    public const int Shade = 6;
    public const string ShadeName = "Shade";

    /// <summary>
    /// Trunks of the trees one cannot fell: solid to walkers and the sun, but thin enough that the
    /// camera looks past them instead of diving in at every trunk between it and the player in the forest.
    /// </summary>
    public const int Trunks = 7;
    public const string TrunksName = "Trunks";

    /// <summary>The player's body: a layer the creatures search for enemies, off the player's own blows and the camera's probe.</summary>
    public const int Player = 9;
    public const string PlayerName = "Player";

    /// <summary>Living creatures: the layer the creature catalogue puts them on.</summary>
    public static int Creatures => CreatureCatalog.Standard.creatureLayer;

    /// <summary>What the player's blows and targeting reach: harvestable props and creatures, never canopies.</summary>
    public static int DamageMask => (1 << Resources) | (1 << Creatures);
    /// <summary>What the player's ground probe stands on.</summary>
    public const int GroundMask = (1 << Scenery) | (1 << Resources);
    /// <summary>What pulls the follow camera in: solid scenery, not canopies or characters.</summary>
    public const int CameraBlockingMask = (1 << Scenery) | (1 << Resources);
    /// <summary>What the follow camera keeps out of: the blocking scenery and the trunks it sees past (crowns by a wider margin).</summary>
    public const int CameraClearanceMask = CameraBlockingMask | (1 << Trunks);
    /// <summary>What can stand between the player and the sun.</summary>
    public const int SunBlockingMask = (1 << Scenery) | (1 << Resources) | (1 << Shade) | (1 << Trunks);

    /// <summary>Names the game's own layers in the current world (names reset with each world).</summary>
    public static void Name()
    {
        if (Layers.LayerToName(Shade) != ShadeName) Layers.SetName(Shade, ShadeName);
        if (Layers.LayerToName(Trunks) != TrunksName) Layers.SetName(Trunks, TrunksName);
        if (Layers.LayerToName(Player) != PlayerName) Layers.SetName(Player, PlayerName);
    }
}
