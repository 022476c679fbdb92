using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Puts the characters and the scene's services in: the sound and music services, the player at the
/// spawn with its health, mana, stats and weapons, the follow camera, and the creatures; and wires the
/// HUD to them (the shell panels and the pop-ups come with the HUD).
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

    /// <summary>Sounds, music and the audio controller.</summary>
    private static void SpawnServices(IslandScene scene)
    {
        AudioServicesFactory.Create(scene.World, scene.Root);
        // The advert objects survive scene loads; when the menu made them first, these remove themselves.
        Ads.AdServicesFactory.Create(scene.World, withSplash: false);
    }

    /// <summary>The player at the layout's spawn, facing inland, wired to the HUD's controls.</summary>
    private static void SpawnPlayer(IslandScene scene)
    {
        var hud = scene.Hud ?? throw new InvalidOperationException("The HUD must be built before the player is spawned.");
        var spawn = scene.Layout.Spawn;
        var parts = PlayerFactory.Create(scene.World, spawn.Position + new System.Numerics.Vector3(0f, 0.05f, 0f), spawn.Yaw,
            joystick: hud.Joystick,
            hud: new PlayerHud
            {
                comboCounter = hud.ComboCounter,
                sprintImage = hud.SprintImage,
                sprintLock = hud.SprintLock,
                sprintLockImage = hud.SprintLockImage,
                lockedSprite = hud.LockedSprite,
                unlockedSprite = hud.UnlockedSprite,
                sprintOrWalkText = hud.SprintOrWalkText,
            },
            groundLayers: SceneLayers.GroundMask,
            damageLayers: SceneLayers.DamageMask);
        // Creatures look for their enemies by layer: the player must be on one they search.
        parts.Player.Layer = SceneLayers.Player;
        var c = parts.Controller;
        c.spawnPoint = spawn.Position + new System.Numerics.Vector3(0f, 0.05f, 0f);
        c.islandBounds = IslandGround(scene.Layout);
        scene.World.Physics.Bounds = WorldBounds(scene.Layout);
        AddShoreLimit(parts, scene.Layout);
        var fighting = FightingSetup.AddTo(parts.Player, hud.Panel, c, parts.Animator, parts.Bones.WeaponSocket, parts.Bones.ProjectileSocket.SceneObject,
            WeaponAnimations, bowSocket: parts.Bones.HandL);
        c.health = fighting.Health;
        PlayerFactory.WireHealth(c, fighting.Health);
        c.manaManager = fighting.Mana;
        c.stats = fighting.Stats;
        c.WeaponsManager = fighting.Weapons;
        hud.Fighting = fighting.Hud;
        hud.Skills = SkillsSetup.AddTo(parts.Player, hud.Panel, c);
        scene.Player = parts;
        hud.ComboCounter.SceneObject.AddComponent<Hud.ComboCounterFade>(f => { f.counter = hud.ComboCounter; f.player = c; });

        hud.JumpButton.onClick.AddCall(c.jumpButton);
        hud.RollButton.onClick.AddCall(c.rollButton);
        hud.SprintButton.onClick.AddCall(c.sprintToggle);
        hud.AttackButton.onClick.AddCall(c.attackButton);
    }

    /// <summary>The terrain's square on the plane: the island's ground, sea margin included.</summary>
    internal static Engine.Bounds IslandGround(Island.IslandLayout layout)
    {
        var t = layout.Terrain;
        var min = new System.Numerics.Vector3(t.Origin.X, float.MinValue / 2f, t.Origin.Z);
        var max = new System.Numerics.Vector3(t.Origin.X + t.SizeX, float.MaxValue / 2f, t.Origin.Z + t.SizeZ);
        return Engine.Bounds.FromMinMax(min, max);
    }

    /// <summary>Feet this far over the water line stand on something above it: over the river, the log bridge.</summary>
    private const float AboveTheWater = 0.25f;

    /// <summary>
    /// The player wades into the sea and the river up to the chest and no farther, so the river is
    /// crossed at the ford or over the log bridge; walking the log over the deep channel is allowed.
    /// </summary>
    private static void AddShoreLimit(PlayerParts parts, Island.IslandLayout layout)
    {
        var river = layout.RiverVolumes;
        parts.Player.AddComponent<ShoreLimit>(s =>
        {
            s.body = parts.Body;
            s.terrain = layout.Terrain;
            s.waterLevel = Island.IslandLayout.WaterLevel;
            s.exempt = p =>
            {
                if (p.Y < Island.IslandLayout.WaterLevel + AboveTheWater) return false;
                var atSurface = new System.Numerics.Vector3(p.X, Island.IslandLayout.WaterLevel - 0.05f, p.Z);
                for (int i = 0; i < river.Count; i++)
                    if (river[i].Box.Contains(atSurface)) return true;
                return false;
            };
        });
    }

    /// <summary>Margin of the physics world around the terrain: beyond it nothing is of the island.</summary>
    public const float WorldMargin = 64f;

    /// <summary>The box bodies live in: the terrain's square and a margin, from the sea floor's depth to high above the hills.</summary>
    internal static Engine.Bounds WorldBounds(Island.IslandLayout layout)
    {
        var t = layout.Terrain;
        var min = new System.Numerics.Vector3(t.Origin.X - WorldMargin, PlayerController.FallOutHeight * 4f, t.Origin.Z - WorldMargin);
        var max = new System.Numerics.Vector3(t.Origin.X + t.SizeX + WorldMargin, 1000f, t.Origin.Z + t.SizeZ + WorldMargin);
        return Engine.Bounds.FromMinMax(min, max);
    }

    /// <summary>Each weapon's animation set, by the set name weapons.json gives it; the sword's (and any other) is the melee controller.</summary>
    internal static Engine.Animation.AnimationSet? WeaponAnimations(string set) => set switch
    {
        "axe" => PlayerAnimator.Axe,
        "spear" => PlayerAnimator.Spear,
        "bow" => PlayerAnimator.Bow,
        _ => PlayerAnimator.Melee,
    };

    /// <summary>Behind and a little above the player: low enough to see the horizon over its shoulder.</summary>
    public static readonly System.Numerics.Vector3 CameraOffset = new(0f, 2.3f, -6.4f);
    /// <summary>Zoom limits that fit the 6.8 m offset: in to about 4 m (the camera stays above the
    /// player's knees), out to about 10 m; one wheel notch moves the camera 0.6 m.</summary>
    /// <summary>The closest the follow camera comes to its pivot when scenery pulls it in (m).</summary>
    public const float CameraMinDistance = 1.8f;
    public const float MinZoom = 4f, MaxZoom = 10f, WheelNotchMetres = 0.6f, PinchZoomSpeed = 3f;

    /// <summary>The follow camera on the player, pulled in by solid scenery, seeing past trees, and the look area's touch look.</summary>
    private static void SpawnCameraRig(IslandScene scene)
    {
        var player = scene.Player ?? throw new InvalidOperationException("The player must be spawned before the camera.");
        var rig = CameraRigFactory.Create(scene.World, player.Player, SceneLayers.CameraBlockingMask, CameraOffset);
        player.Controller.cameraController = rig.Controller;
        // The camera looks past crowns and trunks (they fade) but never sits inside one, nor on the player's back.
        rig.Controller.clearanceMask = SceneLayers.CameraClearanceMask;
        // A crown is drawn wider and lower than its shade sphere: the camera keeps farther from it.
        rig.Controller.crownMask = 1 << SceneLayers.Shade;
        rig.Controller.minDistance = CameraMinDistance;
        var world = scene.World;
        scene.Hud!.LookArea.AddComponent<RotateCameraOnTouch>(r =>
        {
            r.camController = rig.Controller;
            r.minZoom = MinZoom;
            r.maxZoom = MaxZoom;
            r.wheelNotchMetres = WheelNotchMetres;
            r.zoomSpeed = PinchZoomSpeed;
            r.lookSettings = () => (Shell.DisplaySettings.LookSensitivity(world), Shell.DisplaySettings.InvertLook(world));
        });
        rig.CameraObject.AddComponent<TreeFade>(f =>
        {
            f.player = player.Player;
            f.lookHeight = CameraRigFactory.DefaultTargetHeight;
        });
        scene.Camera = rig;
    }

    /// <summary>
    /// Creatures at the layout's spawns with their patrols and health bars. Those that belong to a later
    /// chapter wait switched off until their chapter switches them on.
    /// </summary>
    private static void SpawnCreatures(IslandScene scene)
    {
        var player = scene.Player?.Player;
        var bars = CreatureBars.CreateHolder(scene.World, scene.Hud!.Canvas);
        foreach (var spawn in scene.Layout.Creatures)
        {
            var creature = CreatureFactory.Create(scene.World, spawn.Kind.ToString(), spawn.Position, new CreatureOptions
            {
                Name = spawn.Name,
                Yaw = spawn.Yaw,
                Patrol = spawn.Patrol?.Waypoints,
                RandomPatrol = spawn.Patrol == null ? null : spawn.Patrol.Order == PatrolOrder.Random,
                LoopPatrol = spawn.Patrol?.Loop,
                Player = player,
            });
            if (spawn.Chapter > FirstChapter) creature.SetActive(false);
            CreatureBars.Add(bars, creature);
            scene.Creatures.Add(creature);
        }
    }

    /// <summary>The chapter a new game starts in.</summary>
    public const int FirstChapter = 1;
}
