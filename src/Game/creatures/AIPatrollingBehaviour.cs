using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// Walks an <see cref="AIBehabiourScript"/> along its waypoints while it is "Patrolling", pausing
/// at each one in "Idle". Any other state leaves the creature to the combatant.
/// </summary>
public sealed class AIPatrollingBehaviour : Component
{
    public enum PatrolType { RoundRobin = 0, Random = 1 }

    internal NavMeshAgent? agent;
    internal AIBehabiourScript? behabiourScript;
    public float walkSpeed = 1.2f;
    public List<SceneObject> patrolPoints = new();
    internal List<SceneObject> TempPatrolPoints = new();
    public PatrolType patrolType = PatrolType.RoundRobin;
    public bool loopPatrol;
    internal bool changingPatrolPoint;
    public float changinPatrolPointDelay = 1.5f;
    public float changinPatrolPointDistance = 2f;
    internal int currentIndex;

    private WaypointPause pause;

    /// <summary>The waypoint being walked to; null once a random route without looping has run out.</summary>
    public SceneObject? CurrentWaypoint => WaypointOrder.Current(patrolPoints, TempPatrolPoints, patrolType == PatrolType.Random, currentIndex);

    protected override void OnStart()
    {
        behabiourScript = GetComponent<AIBehabiourScript>();
        if (behabiourScript != null)
        {
            agent = behabiourScript.agent;
            walkSpeed = behabiourScript.walkSpeed;
        }
        TempPatrolPoints = new List<SceneObject>(patrolPoints);
    }

    protected override void OnFrame()
    {
        Walk();
        // After the walk, as a timed routine would resume after the frame's callbacks.
        if (changingPatrolPoint) TickPause();
    }

    private void Walk()
    {
        var nav = agent;
        var ai = behabiourScript;
        if (nav == null || ai == null || !nav.Enabled || ai.AIState != AIBehabiourScript.Patrolling) return;

        var waypoint = CurrentWaypoint;
        if (waypoint == null)
        {
            // The route is walked to its end: the creature rests where it stands.
            ai.AIState = AIBehabiourScript.Idle;
            return;
        }

        if (nav.IsStopped) nav.IsStopped = false;
        if (nav.Speed != walkSpeed) nav.Speed = walkSpeed;
        var target = waypoint.Transform.Position;
        if (Vector3.DistanceSquared(nav.Destination, target) >= WaypointOrder.SameDestinationSqr) nav.SetDestination(target);

        if (!changingPatrolPoint && Vector3.Distance(Transform.Position, nav.Destination) < changinPatrolPointDistance)
            changePatrolPoint();
    }

    /// <summary>Starts the stop at a waypoint: "Idle" for the delay, then on to the next waypoint.</summary>
    private void changePatrolPoint()
    {
        changingPatrolPoint = true;
        if (behabiourScript != null) behabiourScript.AIState = AIBehabiourScript.Idle;
        pause.Start(World, changinPatrolPointDelay);
    }

    /// <summary>The stop writes the state whatever happened meanwhile, except to a creature that died.</summary>
    private void TickPause()
    {
        switch (pause.Tick(World))
        {
            case 1:
                WaypointOrder.Advance(patrolPoints, TempPatrolPoints, patrolType == PatrolType.Random, loopPatrol, ref currentIndex, World.Random);
                break;
            case 2:
                changingPatrolPoint = false;
                if (behabiourScript != null && behabiourScript.AIState != AIBehabiourScript.Dead)
                    behabiourScript.AIState = AIBehabiourScript.Patrolling;
                break;
        }
    }
}
