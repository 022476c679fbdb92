using System.Numerics;

namespace Shadeborn.Game.Content.Island;

public enum CreatureKind { Boar, Wolf, Skeleton, SkeletonCaptain, Goblin, WolfCompanion }

/// <summary>Order in which a patrol visits its waypoints (the same values as the patrol component's).</summary>
public enum PatrolOrder { RoundRobin = 0, Random = 1 }

public sealed record PatrolRoute(PatrolOrder Order, bool Loop, IReadOnlyList<Vector3> Waypoints);

/// <summary>
/// Where a creature starts. Chapter is the chapter whose objects include it (0: present from the start);
/// Group names its pack or squad; Patrol is null for creatures that stand guard or follow.
/// </summary>
public sealed record CreatureSpawn(string Name, CreatureKind Kind, Vector3 Position, float Yaw, int Chapter, string Group, PatrolRoute? Patrol);
