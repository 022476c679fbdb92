using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// The wisp: walks the navigation mesh ahead of the player towards the current objective, slows the
/// farther ahead it gets, turns back for a player left behind, and keeps by a player who stands still.
/// </summary>
public class navigationGuide : Component
{
    private const float SameSquared = 1e-10f;

    public NavMeshAgent agent = null!;
    public float maxSpeed = 6f;
    public float minSpeed = 1f;
    public float maxDistance = 12f;
    public float minDistance = 4f;
    public SceneObject player = null!;
    public Vector3 target;
    /// <summary>Set by the player's controller after five seconds without input.</summary>
    public bool idle;
    public bool returningToPlayer;

    /// <summary>Whether an objective has been given since the scene started.</summary>
    public bool HasTarget { get; private set; }

    /// <summary>"Idle" (no objective), "Waiting" (at the objective), "Returning", "Following" (the idle player) or "Leading".</summary>
    public string State =>
        !HasTarget ? "Idle"
        : idle ? "Following"
        : agent.IsStopped ? "Waiting"
        : returningToPlayer ? "Returning"
        : "Leading";

    protected override void OnStart()
    {
        agent.Enabled = false;
        Transform.Position = player.Transform.Position;
        agent.Enabled = true;
    }

    public void setDestination(Vector3 position)
    {
        target = position;
        HasTarget = true;
        agent.IsStopped = false;
        agent.SetDestination(position);
    }

    protected override void OnFrame()
    {
        if (!HasTarget && !idle) return;
        var g = Transform.Position;
        var p = player.Transform.Position;
        if (idle)
        {
            if (Same(agent.Destination, p)) return;
            agent.IsStopped = false;
            agent.SetDestination(p);
            agent.Speed = maxSpeed;
            return;
        }
        if (Vector3.Distance(g, target) <= agent.StoppingDistance) agent.IsStopped = true;
        float apart = Vector3.Distance(g, p);
        if (apart > maxDistance)
        {
            returningToPlayer = true;
            if (!Same(agent.Destination, p)) agent.SetDestination(p);
            agent.Speed = Mathx.Clamp(apart - maxSpeed, minSpeed, maxSpeed);
        }
        if (!returningToPlayer)
        {
            if (!Same(agent.Destination, target)) Resume();
            agent.Speed = Mathx.Clamp(maxSpeed - apart, minSpeed, maxSpeed);
            return;
        }
        if (apart < minDistance) returningToPlayer = false;
    }

    /// <summary>Heads for the objective again; a guide already waiting at it stays put.</summary>
    private void Resume()
    {
        bool stopped = agent.IsStopped;
        setDestination(target);
        agent.IsStopped = stopped;
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SameSquared;
}
