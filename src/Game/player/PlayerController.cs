using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Skills;
namespace Shadeborn.Game.Player;

/// <summary>
/// The player character: reads the stick and keys, turns relative to the camera, drives the body with
/// per-state forces, keeps to the ground and slopes, fights (melee combos and the bow) and turns the
/// attributes into its working numbers. This file holds the data; behaviour is split by concern into
/// the Locomotion, Combat and Stats parts.
/// </summary>
public sealed partial class PlayerController : Component
{
    /// <remarks>
    /// Written out so the type's statics (the combo texts, the sprint tints) are made with the first
    /// player, at load: left to the runtime, they were made at the first sprint, mid-walk.
    /// </remarks>
    static PlayerController() { }

    // ---- "Player Stats" ----
    public PlayerStats? stats;
    public float attackDamageMultiplierPerLevel = 1f;
    public float attackSpeedMultiplierPerLevel = 1f;
    public float healthMultiplierPerLevel = 1f;
    public float healthRegenValuePerLevel = 0f;
    public float comboDamageMultiplierPerLevel = 1f;
    public float moveSpeedMultiplierPerLevel = 1f;
    public float rangeMultiplierPerLevel = 0.1f;
    public float manaRegenValuePerLevel = 0f;
    public float manaMultiplierPerLevel = 0f;
    // Derived from the attributes by updateStats.
    internal float attackDamageMultiplier = 1f;
    internal float attackSpeedMultiplier = 1f;
    internal float healthMultiplier = 1f;
    internal float healthRegenValue = 0f;
    internal float comboDamageMultiplier = 1f;
    internal float moveSpeedMultiplier = 1f;
    internal float rangeMultiplier = 0f;
    internal float manaMultiplier = 1f;
    internal float manaRegenValue = 0f;

    // ---- "Player References" ----
    public AnimationStateMachine playerAnim = null!;
    internal Rigidbody playerRb = null!;
    public Joystick joystick = null!;
    public float walkSpeed = 1f;
    public float sprintSpeed = 2f;
    public SceneObject? cameraPivot;
    public CameraController cameraController = null!;
    public bool dead;
    /// <summary>Where a player who fell out of the world goes when the saved position is not on the island.</summary>
    public Vector3 spawnPoint;
    /// <summary>The island's ground on the plane (Y ignored); leaving it counts as falling out. None: only the height counts.</summary>
    public Bounds? islandBounds;
    public HealthManager health = null!;
    public ManaManager manaManager = null!;
    public CapsuleCollider capsuleCollider = null!;
    public navigationGuide? guide;
    public SceneObject? splashEffect;

    // ---- "Player Movement" ----
    internal Vector2 input;
    public bool isSprinting;
    public Curve? walkAccelerationCurve;
    internal float sprintSpeedMax = 0f;
    internal float walkSpeedMax = 0f;
    internal float airTime = 1f;
    public float sprintAfter = 4f;

    // ---- "Player Rotation" ----
    internal float rotationFactor;
    internal float cameraYRot;
    public bool smoothPlayerRotation = true;
    public float rotateSpeed = 720f;
    internal SceneObject rotationPlaceHolder = null!;

    // ---- "Combat" ----
    public float enemyTargetingRadius = 5f;
    public int damageRecievingLayers;
    internal float inCombatTimer;
    internal bool inCombat;
    internal SceneObject? target;
    internal bool damageDealt;
    public float comboTimeMin = 0.5f, comboTimeMax = 0.8f;
    public float inCombatTime;
    public float baseDamage = 5f;
    public float comboMultiplier = 1.2f;
    internal int combo;
    internal bool canCombo;
    public SceneObject? groundSlamEffect;

    // ---- "UI" ----
    public Text? comboCounter;
    public Image? sprintImage;
    public SceneObject? sprintLock;
    public Image? sprintLockImage;
    public Sprite? lockedSprite, unlockedSprite;
    public Text? sprintOrWalkText;

    // ---- "Weapon Info" ----
    public weaponsManager? WeaponsManager;

    // ---- "Audio" ----
    public AudioSource? audioSource;
    public AudioClip? smallHitSound, largeHitSound, attackSound, dieSound;
    public AudioClip? becomeAlertSound;
    public AudioClip? rollSound, jumpSound, landSound;
    public AudioClip? performSkillSound;
    public AudioClip? splashSound;
    public FootstepSoundController? footstepSoundController;

    // ---- "GroundCheck" ----
    public float checkGroundDistance = 0.2f;
    public SceneObject checkGroundTransform = null!;
    public float checkGroundRadius = 0.3f;
    public int groundLayer;
    internal bool grounded;
    internal RaycastHit groundHit;

    // ---- "SlopeCheck" ----
    public float minSlopeAngle = 15f, maxSlopeAngle = 45f;
    public bool onSlope;
    internal float idleTime;
    internal float inputHeldFor;
    public bool lockInput;

    // ---- "Skills" ----
    public SkillsManager? skillsManager;

    // ---- read-only views of the state machine and the stick ----

    public bool inTransition => playerAnim.IsInTransition(0);
    public bool inNormalLocomotion => playerAnim.GetCurrentState(0).IsName("Locomotion");
    public bool isRolling => playerAnim.GetCurrentState(0).IsName("Stand To Roll");
    public bool inCombatLocomotion => playerAnim.GetCurrentState(0).IsName("Combat Locomotion");
    public bool inLocomotion => inNormalLocomotion || inCombatLocomotion;
    public bool inputNotZero => input.X != 0f || input.Y != 0f;

    /// <summary>Whether the character still differs in yaw from the orientation it is turning to.</summary>
    public bool rotating => Transform.EulerAngles.Y != rotationPlaceHolder.Transform.EulerAngles.Y;

    /// <summary>Movement gain: the walk curve over the animation cycle once moving, a fixed kick from standstill.</summary>
    public float acceleration
    {
        get
        {
            if (playerRb.Velocity.Length() <= 1f) return 1.5f;
            float t = playerAnim.GetCurrentState(0).NormalizedTime;
            return walkAccelerationCurve?.Evaluate(t - MathF.Floor(t)) ?? 1f;
        }
    }

    public float absInput => MathF.Abs(input.X) + MathF.Abs(input.Y);

    // ---- read-only views for the report and other systems ----

    public bool Grounded => grounded;
    public bool InCombat => inCombat;
    public int Combo => combo;
    public SceneObject? Target => target;
    public float SprintSpeedMax => sprintSpeedMax;
    public float AirTime => airTime;
}
