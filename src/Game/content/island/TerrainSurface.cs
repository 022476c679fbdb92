namespace Shadeborn.Game.Content.Island;

/// <summary>What the ground is made of at a terrain sample: picks the terrain's colour and footstep sound.</summary>
public enum TerrainSurface : byte { Grass, Sand, Forest, Rock, Path, Paving, Seabed }
