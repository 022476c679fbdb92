using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// A creature that fights on its own: wild animals, enemies and companions. A small state machine
/// keyed by <see cref="AIState"/> finds enemies by layer and tag, chases the closest one through the
/// navigation agent, attacks on a timer and lands its blows from the attack clips' events.
/// </summary>
public sealed class AIBehabiourScript : Component
{
    public const string Idle = "Idle";
    public const string Patrolling = "Patrolling";
    public const string Following = "Following";
    public const string Alert = "Alert";
    public const string Attacking = "Attacking";
    public const string Dead = "Dead";

    /// <summary>Name of the layer-0 state that walks; any other state holds the agent still.</summary>
    public const string LocomotionState = "locomotion";

    private const float FollowGap = 2f;
    private const float ChaseGap = 1f;
    private const float NoEnemyDistance = 100f;
    private const float ViewHalfAngle = 60f;
    private const float SmallStaggerImpulse = 600f;
    private const float LargeStaggerImpulse = 900f;

    // One search buffer for every creature: the game runs on one thread and the check never nests.
    private static readonly List<Collider> overlapBuffer = new(64);
    private static readonly List<SceneObject> taggedBuffer = new(MaxTaggedToScan);

    /// <summary>
    /// How far beyond the search radius a tagged object's origin may lie and its collider still reach
    /// into the search: fighters are characters, whose capsules stand within a couple of metres of it.
    /// </summary>
    internal const float TaggedColliderReach = 5f;
    /// <summary>Tags with more objects than this are not looked through first: the search alone is cheaper.</summary>
    private const int MaxTaggedToScan = 32;

    public AnimationStateMachine? anim;
    public float walkSpeed = 2f;
    public float runSpeed = 4f;
    public float visualDetectionRadius = 20f;
    public float audioDetectionRadius = 10f;
    public float stopFollowingDistance = 22f;
    public float attackDistance = 2f;
    public NavMeshAgent? agent;
    public SceneObject? targetToFollow;
    public bool destroyOnDeath = true;
    internal Rigidbody? rb;
    internal HealthManager? healthManager;
    internal SceneObject? closestEnemyTransform;
    internal CapsuleCollider? closestEnemyCollider;
    internal HealthManager? closestEnemyHealthManager;
    public int enemyLayers;
    public List<string> enemyTags = new();
    public float checkForEnemiesDelay;
    internal float timeCheckEnemy;
    public float damageAmount;
    public float attackDelay;
    internal bool damageDealt;
    public SceneObject? hitEffect;
    public float SecondaryAttackDamageAmount;
    public bool hasSecondaryAttck;
    public SceneObject? secondaryAttackPrefab;
    public SceneObject? secondaryAttackEffect;
    public int SecondaryAttackChance = 30;
    public string AIState = Idle;
    internal string previousAIState = Idle;
    internal float timeAttack;
    public AudioSource? audioSource;
    public AudioClip? smallHitSound;
    public AudioClip? largeHitSound;
    public AudioClip? attackSound;
    public AudioClip? dieSound;
    public AudioClip? becomeAlertSound;
    internal FootstepSoundController? footstepSoundController;

    private float closestDistance = NoEnemyDistance;

    /// <summary>Seconds of chasing an enemy no path reaches before the creature gives up on it.</summary>
    public const float GiveUpAfter = 3f;
    private float unreachableFor;
    /// <summary>The enemy given up on; passed over while it still stands where no path reaches.</summary>
    private SceneObject? unreachable;

    public string PreviousAIState => previousAIState;
    public SceneObject? ClosestEnemy => closestEnemyTransform;

    private readonly DefeatNotice defeatNotice = new();
    // Clips waiting for their delay (the death cry), played even once the creature is down.
    private readonly Player.DelayedSounds sounds = new();

    protected override void OnStart()
    {
        defeatNotice.For(SceneObject);
        previousAIState = AIState;
        footstepSoundController = GetComponent<FootstepSoundController>();
        healthManager = GetComponent<HealthManager>();
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>Sets the state, remembering the one left unless it was part of a fight.</summary>
    public void changeState(string state)
    {
        if (AIState != Alert && AIState != Attacking) previousAIState = AIState;
        AIState = state;
    }

    protected override void OnFrame()
    {
        if (sounds.Count > 0) sounds.PlayDue(World, audioSource);
        var nav = agent;
        if (nav == null || !nav.Enabled || AIState == Dead) return;
        float dt = World.DeltaTime;

        switch (AIState)
        {
            case Idle:
                Halt(nav);
                break;
            case Following:
                FollowStep(nav);
                break;
            case Alert:
                AlertStep(nav);
                break;
            case Attacking:
                AttackStep(nav, dt);
                break;
        }

        // A companion that fell too far behind drops its fight and catches up.
        if (previousAIState == Following && targetToFollow.Exists()
            && Vector3.Distance(Transform.Position, targetToFollow!.Transform.Position) > visualDetectionRadius + FollowGap)
            AIState = Following;

        timeCheckEnemy += dt;
        if (timeCheckEnemy >= checkForEnemiesDelay)
        {
            timeCheckEnemy = 0f;
            if (TimeEnemyCheck) TimedCheckForEnemy();
            else checkForEnemy();
        }

        if (anim != null && anim.LayerCount > 0 && !anim.GetCurrentState(0).IsName(LocomotionState)) Halt(nav);

        float speed = nav.Velocity.Length();
        anim?.SetFloat("Speed", speed);
        if (footstepSoundController != null)
        {
            // Through the base type: the footstep component has a designer flag of the same name.
            Component steps = footstepSoundController;
            bool moving = speed > 0.1f;
            if (steps.Enabled != moving) steps.Enabled = moving;
        }
    }

    private static void Halt(NavMeshAgent nav)
    {
        nav.IsStopped = true;
        nav.Speed = 0f;
    }

    private void FollowStep(NavMeshAgent nav)
    {
        // Without a target there is nothing to keep near: stand still.
        if (!targetToFollow.Exists()) { Halt(nav); return; }
        nav.IsStopped = false;
        var from = Transform.Position;
        var to = targetToFollow!.Transform.Position;
        float d = Vector3.Distance(from, to);
        if (d > audioDetectionRadius) nav.Speed = runSpeed;
        else if (d > attackDistance) nav.Speed = walkSpeed;
        else nav.IsStopped = true;
        nav.SetDestination(to - FollowGap * Direction(from, to, d));
    }

    private void AlertStep(NavMeshAgent nav)
    {
        if (!closestEnemyTransform.Exists())
        {
            AIState = previousAIState;
            return;
        }
        var from = Transform.Position;
        var to = closestEnemyTransform!.Transform.Position;
        float d = Vector3.Distance(from, to);
        if (d > stopFollowingDistance) changeState(previousAIState);
        else if (d > Reach)
        {
            nav.IsStopped = false;
            nav.Speed = runSpeed;
            if (!nav.PathPending && nav.HasPath && nav.PathStatus != NavPathStatus.Complete)
            {
                unreachableFor += World.DeltaTime;
                if (unreachableFor >= GiveUpAfter) { GiveUp(); return; }
            }
            else unreachableFor = 0f;
        }
        else
        {
            Halt(nav);
            AIState = Attacking;
            unreachableFor = 0f;
        }
        nav.SetDestination(to - ChaseGap * Direction(from, to, d));
    }

    /// <summary>Drops an enemy that no path reaches, as if it had left sight, until it stands where one does.</summary>
    private void GiveUp()
    {
        unreachable = closestEnemyTransform;
        unreachableFor = 0f;
        closestEnemyTransform = null;
        closestEnemyHealthManager = null;
        closestDistance = NoEnemyDistance;
        changeState(previousAIState);
    }

    /// <summary>Whether a path can reach the point: walkable ground joined to the ground the creature stands on.</summary>
    private bool Reachable(Vector3 point)
    {
        var mesh = World.Navigation.Mesh;
        if (mesh == null) return true;
        return mesh.IsWalkable(point) && mesh.RegionAt(point) == mesh.RegionAt(Transform.Position);
    }

    private void AttackStep(NavMeshAgent nav, float dt)
    {
        if (!closestEnemyTransform.Exists() || closestEnemyHealthManager == null || closestEnemyHealthManager.isDead)
        {
            changeState(previousAIState);
            return;
        }
        var enemy = closestEnemyTransform!.Transform.Position;
        if (Vector3.Distance(Transform.Position, enemy) > Reach) AIState = Alert;
        Halt(nav);
        FaceFlat(enemy);

        timeAttack += dt;
        if (timeAttack >= attackDelay)
        {
            timeAttack = 0f;
            fireAttack();
        }
    }

    /// <summary>Starts a swing: the secondary one on a draw of 0..99 below its chance, else the primary.</summary>
    internal void fireAttack()
    {
        bool secondary = hasSecondaryAttck && World.Random.Range(0, 100) < SecondaryAttackChance;
        anim?.SetTrigger(secondary ? "Attack2" : "Attack");
    }

    /// <summary>Melee reach: the attack distance plus the enemy's capsule radius.</summary>
    internal float Reach => attackDistance + (closestEnemyCollider != null ? closestEnemyCollider.Radius : 0f);

    private void FaceFlat(Vector3 target)
    {
        Transform.LookAt(target);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, e.Y, 0f);
    }

    /// <summary>Unit direction from one point to another; zero when they coincide.</summary>
    private static Vector3 Direction(Vector3 from, Vector3 to, float distance) =>
        distance <= 1e-5f ? Vector3.Zero : (to - from) / distance;

    /// <summary>Angle in degrees between two directions; 0 when either is degenerate.</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        double lengths = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    // ---- enemy search ----

    /// <summary>Bench switch: when set, the frame's enemy checks add their time to <see cref="EnemyCheckTicks"/>. Off, it costs one static read per check.</summary>
    internal static bool TimeEnemyCheck;

    /// <summary>Stopwatch ticks spent in timed enemy checks since the bench last cleared it.</summary>
    internal static long EnemyCheckTicks;

    private void TimedCheckForEnemy()
    {
        long t0 = Stopwatch.GetTimestamp();
        checkForEnemy();
        EnemyCheckTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>The health of an object, else of its parent.</summary>
    internal static HealthManager? getHealthManager(SceneObject t) =>
        t.GetComponent<HealthManager>() ?? t.Transform.Parent?.SceneObject.GetComponent<HealthManager>();

    internal void checkForEnemy()
    {
        if (AIState == Following && targetToFollow.Exists()
            && Vector3.Distance(Transform.Position, targetToFollow!.Transform.Position) > visualDetectionRadius) return;
        if (AIState == Attacking && closestEnemyTransform.Exists()) return;

        closestDistance = NoEnemyDistance;
        var self = Transform.Position;
        var forward = Transform.Forward;
        // Only objects with one of the tags can change anything here; with none of them anywhere near,
        // the search would find nothing that counts, and a far pack's look around costs next to nothing.
        if (NoTaggedWithin(self, visualDetectionRadius + TaggedColliderReach)) overlapBuffer.Clear();
        else World.Physics.OverlapSphere(self, visualDetectionRadius, overlapBuffer, enemyLayers, QueryTriggers.Ignore);
        try
        {
            for (int i = 0; i < overlapBuffer.Count; i++)
            {
                var candidate = overlapBuffer[i].SceneObject;
                if (candidate == unreachable)
                {
                    if (!Reachable(candidate.Transform.Position)) continue;
                    unreachable = null;
                }
                for (int k = 0; k < enemyTags.Count; k++)
                {
                    if (!candidate.CompareTag(enemyTags[k])) continue;
                    var toCandidate = candidate.Transform.Position - self;
                    float d = toCandidate.Length();
                    if (d < attackDistance && !closestEnemyTransform.Exists() && checkClosestEnemy(candidate))
                        becomeAlert(candidate, d);
                    if (d >= audioDetectionRadius)
                    {
                        if (d >= visualDetectionRadius)
                        {
                            closestDistance = NoEnemyDistance;
                            closestEnemyTransform = null;
                            changeState(previousAIState);
                            continue;
                        }
                        if (AngleBetween(forward, toCandidate) >= ViewHalfAngle) continue;
                    }
                    if ((!closestEnemyTransform.Exists() || d < closestDistance) && checkClosestEnemy(candidate))
                        becomeAlert(candidate, d);
                }
            }
        }
        finally
        {
            overlapBuffer.Clear();
        }

        if (closestEnemyTransform.Exists())
        {
            var hm = getHealthManager(closestEnemyTransform!);
            if (closestEnemyHealthManager != hm) closestEnemyHealthManager = hm;
        }
    }

    /// <summary>True when no active object with an enemy tag stands within <paramref name="range"/>; false when unsure.</summary>
    private bool NoTaggedWithin(Vector3 self, float range)
    {
        float range2 = range * range;
        for (int k = 0; k < enemyTags.Count; k++)
        {
            taggedBuffer.Clear();
            if (!World.FindAllWithTag(enemyTags[k], taggedBuffer, MaxTaggedToScan)) { taggedBuffer.Clear(); return false; }
            for (int i = 0; i < taggedBuffer.Count; i++)
                if (Vector3.DistanceSquared(taggedBuffer[i].Transform.Position, self) <= range2) { taggedBuffer.Clear(); return false; }
        }
        taggedBuffer.Clear();
        return true;
    }

    /// <summary>Whether a candidate can be fought: not this creature, and alive. Keeps its capsule for the reach.</summary>
    internal bool checkClosestEnemy(SceneObject t)
    {
        if (t == SceneObject) return false;
        var hm = getHealthManager(t);
        if (hm == null || hm.isDead) return false;
        closestEnemyCollider = t.GetComponent<CapsuleCollider>();
        return true;
    }

    internal void becomeAlert(SceneObject t, float distance)
    {
        if (AIState != Alert && AIState != Attacking)
        {
            closestEnemyTransform = t;
            closestDistance = distance;
            changeState(Alert);
            playSound(becomeAlertSound, 0f);
        }
        else if (t != closestEnemyTransform)
        {
            closestEnemyTransform = t;
            closestDistance = distance;
        }
    }

    // ---- blows, from the attack clips' events ----

    /// <summary>Start of a primary swing: its sound, and a fresh blow.</summary>
    public void playAttackSound()
    {
        playSound(attackSound, 0f);
        damageDealt = false;
    }

    /// <summary>Start of a secondary swing: the charge effect on the creature, then as a primary swing.</summary>
    public void playAttackSound2()
    {
        if (secondaryAttackEffect != null)
        {
            // A reusable glow switches itself off at the end of its pulse and waits for the next charge.
            CopyPool.Of(World).TakeUnder(secondaryAttackEffect, Transform, removeUnkeptAfter: 1.5f);
        }
        playAttackSound();
    }

    /// <summary>Hit frame of a primary swing: lands once per swing, within reach.</summary>
    public void dealDamage()
    {
        if (!closestEnemyTransform.Exists() || !closestEnemyHealthManager.Exists() || damageDealt) return;
        var enemy = closestEnemyTransform!;
        if (Vector3.Distance(Transform.Position, enemy.Transform.Position) >= Reach) return;
        closestEnemyHealthManager!.takeDamage(damageAmount, 0f, SceneObject);
        SpawnHitEffect(enemy);
        if (closestEnemyHealthManager.isDead) anim?.SetTrigger("Celebrate");
        damageDealt = true;
    }

    /// <summary>Hit frame of a secondary swing: no reach test, and every call lands.</summary>
    public void dealDamage2()
    {
        if (!closestEnemyTransform.Exists() || !closestEnemyHealthManager.Exists()) return;
        var enemy = closestEnemyTransform!;
        closestEnemyHealthManager!.takeDamage(SecondaryAttackDamageAmount, 0f, SceneObject);
        SpawnHitEffect(enemy);
        if (secondaryAttackPrefab != null)
            CopyPool.Of(World).Take(secondaryAttackPrefab, Transform.Position + Transform.Forward + Vector3.UnitY, Quaternion.Identity);
        if (closestEnemyHealthManager.isDead) anim?.SetTrigger("Celebrate");
        damageDealt = true;
    }

    private void SpawnHitEffect(SceneObject enemy)
    {
        if (hitEffect != null)
            CopyPool.Of(World).Take(hitEffect, enemy.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
    }

    // ---- hit reactions and death, wired to the health component's events ----

    public void getHitSmall() => Stagger(2f, SmallStaggerImpulse, "Hit Small", smallHitSound);

    public void getHitLarge() => Stagger(3f, LargeStaggerImpulse, "Hit Large", largeHitSound);

    /// <summary>The sturdier the creature, the rarer the stagger: it staggers when max health / divisor is below a draw of 0..119.</summary>
    private void Stagger(float divisor, float impulse, string trigger, AudioClip? sound)
    {
        int draw = World.Random.Range(0, 120);
        var own = getHealthManager(SceneObject);
        if (own != null && own.maxHealth / divisor < draw)
        {
            var attacker = healthManager?.damagedBy;
            if (rb != null && attacker.Exists())
                rb.AddForce(attacker!.Transform.Forward * impulse, ForceMode.Impulse);
            anim?.SetTrigger(trigger);
        }
        playSound(sound, 0f);
    }

    public void die()
    {
        if (AIState == Dead) return; // the death event fires once; a second call must not award twice
        AIState = Dead;
        if (agent != null) agent.Enabled = false;
        anim?.SetBool("Dead", true);
        playSound(dieSound, 0.5f);
        if (destroyOnDeath) World.Remove(SceneObject, 3f);

        if (IsPlayerKill(SceneObject.Tag, healthManager?.damagedBy))
        {
            int exp = (int)healthManager!.maxHealth;
            World.FindComponent<PlayerStats>()?.showBloodStealEffect(exp, Transform.Position);
            notificationHandler.instance?.showNotification(defeatNotice.For(SceneObject));
        }

        SceneObject.Tag = "Untagged";
        SceneObject.Layer = 0;
    }

    /// <summary>Only enemies and wild animals felled by the player or the player's projectiles give experience.</summary>
    internal static bool IsPlayerKill(string creatureTag, SceneObject? attacker) =>
        (creatureTag == "Enemy" || creatureTag == "Wild Animal")
        && attacker.Exists() && (attacker!.CompareTag("Player") || attacker.CompareTag("Projectile"));

    // ---- sound ----

    /// <summary>Plays a clip on the creature's source after a delay of game time (at once for 0).</summary>
    internal void playSound(AudioClip? clip, float delay)
    {
        if (delay <= 0f) { PlayNow(clip); return; }
        sounds.Add(World, clip, delay);
    }

    private void PlayNow(AudioClip? clip)
    {
        if (audioSource.Exists() && clip != null) audioSource!.PlayOneShot(clip);
    }
}
