using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Skills;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Characters;

/// <summary>The HUD widgets the player's controller writes to; any may be left null.</summary>
public sealed class PlayerHud
{
    public Text? comboCounter;
    public Image? sprintImage;
    public SceneObject? sprintLock;
    public Image? sprintLockImage;
    public Sprite? lockedSprite, unlockedSprite;
    public Text? sprintOrWalkText;
}

/// <summary>What <see cref="PlayerFactory.Create"/> built.</summary>
public sealed class PlayerParts
{
    public required SceneObject Player;
    public required PlayerController Controller;
    public required Rigidbody Body;
    public required CapsuleCollider Capsule;
    public required AudioSource Audio;
    /// <summary>The animated child carrying the state machine, the event router and the footsteps.</summary>
    public required SceneObject Model;
    public required AnimationStateMachine Animator;
    public required AnimationEventHandler Events;
    public required FootstepSoundController Footsteps;
    public required SceneObject CheckGround;
    public required HumanoidBones Bones;
}

/// <summary>Builds the player character: body, capsule, ground probe point, voice, rig, animation and controller.</summary>
public static class PlayerFactory
{
    public const string PlayerTag = "Player";
    public const float Mass = 100f, CapsuleRadius = 0.4f, CapsuleHeight = 2.1f;
    /// <summary>
    /// Height of the ground probe's centre above the feet. The airborne capsule's bottom rises 0.125 m,
    /// and the probe must stay clear of the ground then (a cast ignores what it starts in); low enough
    /// that the 0.2 m probe still reaches a 50° slope under the standing capsule.
    /// </summary>
    public const float ProbeHeight = 0.44f;
    // The sword's speeds, until the stats recompute them from the equipped weapon.
    public const float StartWalkSpeed = 3.9f, StartSprintSpeed = 6.4f;

    /// <summary>Ground: the default layer (terrain, ruins) and the resource props one can stand on.</summary>
    public static readonly int DefaultGroundLayers = Layers.MaskOf(Layers.Default, Layers.Resources);

    /// <summary>What blows and targeting reach: harvestable props and every game layer (creatures), not the player's own default layer.</summary>
    public static readonly int DefaultDamageLayers = Layers.MaskOf(Layers.Resources) | ~((1 << 6) - 1);

    /// <summary>
    /// Creates the player at <paramref name="position"/> facing <paramref name="yaw"/> degrees. Designer
    /// references may be null here and set on <see cref="PlayerParts.Controller"/> before the scene starts;
    /// the joystick, camera controller, and (for combat and stats) health, mana and weapons must be set by then.
    /// </summary>
    public static PlayerParts Create(World world, Vector3 position, float yaw = 0f,
        Joystick? joystick = null, CameraController? cameraController = null,
        HealthManager? health = null, ManaManager? mana = null, PlayerStats? stats = null,
        weaponsManager? weapons = null, SkillsManager? skills = null, navigationGuide? guide = null,
        PlayerHud? hud = null, SceneObject? splashEffect = null, SceneObject? groundSlamEffect = null,
        int? groundLayers = null, int? damageLayers = null, HumanoidLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!float.IsFinite(position.X + position.Y + position.Z)) throw new ArgumentOutOfRangeException(nameof(position), position, "The player needs a finite start position.");
        if (!float.IsFinite(yaw)) throw new ArgumentOutOfRangeException(nameof(yaw), yaw, "The player needs a finite start yaw.");

        var player = world.CreateObject("Player");
        player.Tag = PlayerTag;
        player.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));

        var body = player.AddComponent<Rigidbody>(b => b.Mass = Mass);
        var capsule = player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        });
        var voice = player.AddComponent<AudioSource>(s => s.Group = Services.AudioServicesFactory.EffectsGroup(world));

        var probe = world.CreateObject("checkGroundTransform", player.Transform);
        probe.Transform.LocalPosition = new Vector3(0f, ProbeHeight, 0f);

        var model = world.CreateObject("Model", player.Transform);
        var bones = HumanoidRig.Build(world, model, look);
        var animator = model.AddComponent<AnimationStateMachine>(m => m.Controller = PlayerAnimator.Melee);
        var events = model.AddComponent<AnimationEventHandler>();
        var steps = model.AddComponent<FootstepSoundController>(f => f.stepSounds.Add(PlayerSounds.Footstep));

        hud ??= new PlayerHud();
        var controller = player.AddComponent<PlayerController>(c =>
        {
            c.stats = stats;
            // The designers' per-point gains.
            c.attackDamageMultiplierPerLevel = 0.1f;
            c.attackSpeedMultiplierPerLevel = 0.05f;
            c.healthMultiplierPerLevel = 0.1f;
            c.healthRegenValuePerLevel = 1f;
            c.comboDamageMultiplierPerLevel = 0.05f;
            c.moveSpeedMultiplierPerLevel = 0.02f;
            c.rangeMultiplierPerLevel = 0.05f;
            c.manaRegenValuePerLevel = 2f;
            c.manaMultiplierPerLevel = 0.1f;

            c.playerAnim = animator;
            c.joystick = joystick!;
            c.walkSpeed = StartWalkSpeed;
            c.sprintSpeed = StartSprintSpeed;
            c.cameraController = cameraController!;
            c.health = health!;
            c.manaManager = mana!;
            c.capsuleCollider = capsule;
            c.guide = guide;
            c.splashEffect = splashEffect;

            c.walkAccelerationCurve = WalkAcceleration();
            c.sprintAfter = 4f;
            c.smoothPlayerRotation = true;
            c.rotateSpeed = 720f;

            c.damageRecievingLayers = damageLayers ?? DefaultDamageLayers;
            c.inCombatTime = 4f;
            c.groundSlamEffect = groundSlamEffect;

            c.comboCounter = hud.comboCounter;
            c.sprintImage = hud.sprintImage;
            c.sprintLock = hud.sprintLock;
            c.sprintLockImage = hud.sprintLockImage;
            c.lockedSprite = hud.lockedSprite;
            c.unlockedSprite = hud.unlockedSprite;
            c.sprintOrWalkText = hud.sprintOrWalkText;

            c.WeaponsManager = weapons;
            c.audioSource = voice;
            c.smallHitSound = PlayerSounds.SmallHit;
            c.largeHitSound = PlayerSounds.LargeHit;
            c.attackSound = PlayerSounds.Attack;
            c.dieSound = PlayerSounds.Die;
            c.becomeAlertSound = PlayerSounds.BecomeAlert;
            c.rollSound = PlayerSounds.Roll;
            c.jumpSound = PlayerSounds.Jump;
            c.landSound = PlayerSounds.Land;
            c.performSkillSound = PlayerSounds.PerformSkill;
            c.splashSound = PlayerSounds.Splash;
            c.footstepSoundController = steps;

            c.checkGroundTransform = probe;
            c.groundLayer = groundLayers ?? DefaultGroundLayers;
            c.skillsManager = skills;
        });
        if (health != null) WireHealth(controller, health);

        return new PlayerParts
        {
            Player = player, Controller = controller, Body = body, Capsule = capsule, Audio = voice,
            Model = model, Animator = animator, Events = events, Footsteps = steps, CheckGround = probe, Bones = bones,
        };
    }

    /// <summary>Hooks the controller's death and hit reactions to a health component's events.</summary>
    public static void WireHealth(PlayerController controller, HealthManager health)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(health);
        controller.health = health;
        health.deathEvent.AddCall(controller.die);
        health.hitSmall.AddCall(controller.getHitSmall);
        health.hitLarge.AddCall(controller.getHitLarge);
    }

    /// <summary>Push over the walk cycle: strongest at each push-off (a quarter and three quarters in).</summary>
    public static Curve WalkAcceleration() => new((0f, 0.8f), (0.25f, 1.2f), (0.5f, 0.8f), (0.75f, 1.2f), (1f, 0.8f));
}
