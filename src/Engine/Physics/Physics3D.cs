/*
 * Forwards static calls to the physics of the current world and holds no state of its own. The
 * world is looked up again on each call, so after a change of world the next query runs against
 * the new one. Argument checks, filtering and result order are those of PhysicsWorld.
 */
using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>Game code's door to the current world's physics queries.</summary>
public static class Physics3D
{
    /// <summary>
    /// Throws instead of returning null, so a query made with no current world fails at once and is
    /// not mistaken for a miss.
    /// </summary>
    public static PhysicsWorld World =>
        Shadeborn.Engine.World.Current?.Physics ?? throw new InvalidOperationException("There is no current world to query.");

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// The default length is infinite, which the world's cast accepts; direction need not be of
    /// unit length, as it is normalised there.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default) =>
        World.SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, triggers);

    /// <summary>
    /// The list is cleared before it is filled, so results of several queries cannot be gathered in
    /// one list.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapSphere(centre, radius, results, layerMask, triggers);

    /// <summary>
    /// Returns the number written, at most buffer.Length; entries past that number keep their old
    /// contents.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] buffer, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapSphere(centre, radius, buffer, layerMask, triggers);

    public static int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapBox(centre, halfExtents, rotation, results, layerMask, triggers);

    public static int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Collider[] buffer, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapBox(centre, halfExtents, rotation, buffer, layerMask, triggers);

    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        World.CheckSphere(centre, radius, layerMask, triggers);
}
