using System.Numerics;

namespace Shadeborn.Game.Content.Island;

public enum TreeKind { Oak, Pine, Birch, Palm }

/// <summary>A tree; Position is where the trunk meets the ground. Harvestable trees drop wood.</summary>
public sealed record TreePlacement(Vector3 Position, float Height, float TrunkRadius, float CanopyRadius, TreeKind Kind, bool Harvestable);

/// <summary>A rock resting on the ground at Position (its base centre), scaled by Size and turned by Rotation.</summary>
public sealed record RockPlacement(Vector3 Position, Vector3 Size, Quaternion Rotation, bool Harvestable);

/// <summary>A lamp post standing at Position; it glows at night.</summary>
public sealed record LampPlacement(Vector3 Position, float Height);

/// <summary>
/// A named point of interest standing on the ground: the altar, the spawn point, shrines, the campfire,
/// crystals and the like. Radius is the size of its trigger volume (0 when it has none).
/// </summary>
public sealed record IslandMarker(string Name, Vector3 Position, float Yaw, float Radius);

/// <summary>A circular area of harvestable resources of one kind ("Wood" or "Stone").</summary>
public sealed record ResourceArea(string Resource, Vector3 Center, float Radius);

/// <summary>A walking path over carved ground; Points lie on the terrain, spaced about a metre apart.</summary>
public sealed record IslandPath(string Name, IReadOnlyList<Vector3> Points, float Width);

/// <summary>How a probe's ground may be walked: gentle, a climb that follows the slope, or too steep.</summary>
public enum SlopeBand { Gentle, Climb, Steep }

/// <summary>A sample of ground with a known slope, for tuning and checking movement on slopes.</summary>
public sealed record SlopeProbe(string Name, Vector3 Position, Vector3 Uphill, float SlopeDegrees, SlopeBand Band);
