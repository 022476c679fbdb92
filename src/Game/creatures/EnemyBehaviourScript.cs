using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// A simple hostile creature that only fights the player: it watches the player directly, walks
/// its own patrol route, runs to the player once noticed and strikes on a fixed rhythm.
/// </summary>
public sealed class EnemyBehaviourScript : Component
{
    public enum States { Idle = 0, Patrolling = 1, Following = 2, Attacking = 3 }
    public enum PatrolType { RoundRobin = 0, Random = 1 }

    private const float SwingWindup = 0.2f;
    private const float SwingRecovery = 0.2f;
    private const float FacingAngle = 30f;

    public AnimationStateMachine? anim;
    public SceneObject? playerTransform;
    public NavMeshAgent? agent;
    public float walkSpeed = 1.2f;
    public float runSpeed = 4f;
    public float audioDetectionRadius = 10f;
    public float visualDetectionRadius = 20f;
    public float stopFollowingRange = 30f;
    public float visualDetectionAngle = 60f;
    public States currentState = States.Idle;
    internal States previousState = States.Idle;
    public List<SceneObject> patrolPoints = new();
    internal List<SceneObject> TempPatrolPoints = new();
    public PatrolType patrolType = PatrolType.RoundRobin;
    public bool loopPatrol;
    internal bool changinPatrolPoint;
    public float changinPatrolPointDelay = 1.5f;
    public float changinPatrolPointDistance = 2f;
    internal int currentIndex;
    public float attackDelay = 2f;
    public float damageDealt = 10f;
    public float attackRange = 1f;
    internal bool attacking;
    internal HealthManager? playerHealthManager;
    internal bool isDead;

    private WaypointPause pause;
    private SwingTimer swing;

    public States PreviousState => previousState;
    public bool IsDead => isDead;

    /// <summary>The waypoint being walked to; null once a random route without looping has run out.</summary>
    public SceneObject? CurrentWaypoint => WaypointOrder.Current(patrolPoints, TempPatrolPoints, patrolType == PatrolType.Random, currentIndex);

    private readonly DefeatNotice defeatNotice = new();

    protected override void OnStart()
    {
        defeatNotice.For(SceneObject);
        playerHealthManager = playerTransform?.GetComponent<HealthManager>();
        TempPatrolPoints = new List<SceneObject>(patrolPoints);
    }

    protected override void OnFrame()
    {
        if (isDead) return;
        detectPalyer();
        var nav = agent;
        if (nav == null) return;

        switch (currentState)
        {
            case States.Idle:
                nav.IsStopped = true;
                break;
            case States.Patrolling:
                PatrolStep(nav);
                break;
            case States.Following:
                if (attacking || !playerTransform.Exists()) break;
                if (nav.IsStopped) nav.IsStopped = false;
                if (nav.Speed != runSpeed) nav.Speed = runSpeed;
                SetDestinationIfMoved(nav, playerTransform!.Transform.Position);
                break;
            case States.Attacking:
                AttackStep(nav);
                break;
        }

        anim?.SetFloat("Speed", nav.Velocity.Length());
        // After the frame's work, as a timed routine would resume after the frame's callbacks.
        if (changinPatrolPoint) TickPause();
        if (swing.Running) TickSwing();
    }

    private void PatrolStep(NavMeshAgent nav)
    {
        var waypoint = CurrentWaypoint;
        if (waypoint == null)
        {
            // The route is walked to its end: rest where it stands.
            currentState = States.Idle;
            return;
        }
        if (nav.IsStopped) nav.IsStopped = false;
        if (nav.Speed != walkSpeed) nav.Speed = walkSpeed;
        SetDestinationIfMoved(nav, waypoint.Transform.Position);
        if (!changinPatrolPoint && Vector3.Distance(Transform.Position, nav.Destination) < changinPatrolPointDistance)
            changePatrolPoint();
    }

    private static void SetDestinationIfMoved(NavMeshAgent nav, Vector3 target)
    {
        if (Vector3.DistanceSquared(nav.Destination, target) >= WaypointOrder.SameDestinationSqr) nav.SetDestination(target);
    }

    private void AttackStep(NavMeshAgent nav)
    {
        if (!nav.IsStopped) nav.IsStopped = true;
        if (!playerTransform.Exists()) return;
        var toPlayer = playerTransform!.Transform.Position - Transform.Position;
        var forward = Transform.Forward;
        double lengths = Math.Sqrt((double)forward.LengthSquared() * toPlayer.LengthSquared());
        if (lengths < 1e-15 || AIBehabiourScript.AngleBetween(forward, toPlayer) <= FacingAngle)
        {
            StartAttack();
            return;
        }
        Transform.LookAt(playerTransform.Transform.Position);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, e.Y, 0f);
    }

    /// <summary>
    /// Starts a swing unless one is under way or the player is down; the swing timer does the rest.
    /// </summary>
    private void StartAttack()
    {
        if (playerHealthManager != null && playerHealthManager.isDead)
        {
            currentState = previousState;
            return;
        }
        if (attacking) return;
        attacking = true;
        anim?.SetTrigger("Attack 1");
        swing.Start(World, SwingWindup);
    }

    /// <summary>Watches the player and moves between noticing, chasing, striking and giving up.</summary>
    public void detectPalyer()
    {
        if (!playerTransform.Exists()) return;
        var toPlayer = playerTransform!.Transform.Position - Transform.Position;
        float d = toPlayer.Length();
        switch (currentState)
        {
            case States.Attacking:
                if (d > attackRange) currentState = States.Following;
                break;
            case States.Following:
                if (d > stopFollowingRange) currentState = previousState;
                else if (d <= attackRange) currentState = States.Attacking;
                break;
            default:
                bool heard = d < audioDetectionRadius;
                bool seen = d < visualDetectionRadius && AIBehabiourScript.AngleBetween(Transform.Forward, toPlayer) < visualDetectionAngle;
                if (heard || seen)
                {
                    previousState = currentState;
                    currentState = States.Following;
                }
                break;
        }
    }

    /// <summary>Starts the stop at a waypoint: idle for the delay, then on to the next waypoint.</summary>
    private void changePatrolPoint()
    {
        changinPatrolPoint = true;
        currentState = States.Idle;
        pause.Start(World, changinPatrolPointDelay);
    }

    /// <summary>The stop writes the state whatever happened meanwhile: a chase begun during it is cut short.</summary>
    private void TickPause()
    {
        switch (pause.Tick(World))
        {
            case 1:
                WaypointOrder.Advance(patrolPoints, TempPatrolPoints, patrolType == PatrolType.Random, loopPatrol, ref currentIndex, World.Random);
                break;
            case 2:
                changinPatrolPoint = false;
                currentState = States.Patrolling;
                break;
        }
    }

    /// <summary>Ends the swing's stages as their time comes: the blow lands when the attack delay ends, if the player is in range.</summary>
    private void TickSwing()
    {
        switch (swing.Tick(World, attackDelay, SwingRecovery))
        {
            case SwingTimer.Delay:
                if (playerTransform.Exists() && playerHealthManager != null
                    && Vector3.Distance(Transform.Position, playerTransform!.Transform.Position) < attackRange)
                    playerHealthManager.takeDamage(damageDealt, 0f, null);
                break;
            case SwingTimer.Recovery:
                attacking = false;
                break;
        }
    }

    public void die()
    {
        if (isDead) return; // the death event fires once; a second call must not award twice
        anim?.SetBool("Dead", true);
        isDead = true;
        StopAllRoutines();
        swing.Stop();
        if (agent != null) agent.Enabled = false;
        World.Remove(SceneObject, 3f);

        int exp = (int)(GetComponent<HealthManager>()?.maxHealth ?? 0f);
        playerTransform?.GetComponent<PlayerStats>()?.showBloodStealEffect(exp, Transform.Position);
        notificationHandler.instance?.showNotification(defeatNotice.For(SceneObject));
    }
}
