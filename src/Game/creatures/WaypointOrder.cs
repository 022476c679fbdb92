using Shadeborn.Engine;

namespace Shadeborn.Game.Creatures;

/// <summary>The order in which a patrol visits its waypoints, shared by both patrolling components.</summary>
internal static class WaypointOrder
{
    /// <summary>Squared distance under which an agent's destination counts as the waypoint itself.</summary>
    public const float SameDestinationSqr = 9.99999944e-11f;

    /// <summary>The waypoint being walked to, or null once a route has none left.</summary>
    public static SceneObject? Current(List<SceneObject> patrolPoints, List<SceneObject> tempPatrolPoints, bool random, int currentIndex)
    {
        var list = random ? tempPatrolPoints : patrolPoints;
        return (uint)currentIndex < (uint)list.Count ? list[currentIndex] : null;
    }

    /// <summary>
    /// Moves on from the waypoint just reached. A random route draws from the waypoints not yet
    /// visited in this pass (refilled after the last one when looping); a route in order steps
    /// forward, wraps when looping, and otherwise stays on its last waypoint.
    /// </summary>
    public static void Advance(List<SceneObject> patrolPoints, List<SceneObject> tempPatrolPoints, bool random, bool loop, ref int currentIndex, Rng rng)
    {
        if (random)
        {
            if ((uint)currentIndex < (uint)tempPatrolPoints.Count) tempPatrolPoints.RemoveAt(currentIndex);
            if (tempPatrolPoints.Count == 0 && loop) tempPatrolPoints.AddRange(patrolPoints);
            if (tempPatrolPoints.Count > 0) currentIndex = rng.Range(0, tempPatrolPoints.Count);
            return;
        }
        if (currentIndex < patrolPoints.Count - 1) currentIndex++;
        else if (loop) currentIndex = 0;
    }
}
