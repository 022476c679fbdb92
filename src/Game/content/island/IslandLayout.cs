using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// The whole island as data: terrain, water, paths, props, creatures and story points. Every
/// placement's Position is where it meets the ground (Y taken from the terrain); the scene builder
/// turns this into scene objects, meshes, colliders and the navigation mesh.
/// </summary>
public sealed class IslandLayout
{
    /// <summary>Height of the sea, the river and every water trigger's top.</summary>
    public const float WaterLevel = 0f;

    public required int Seed { get; init; }
    public required IslandSettings Settings { get; init; }
    public required Heightfield Terrain { get; init; }
    /// <summary>Ground material per terrain sample, indexed like <see cref="Heightfield.Heights"/>.</summary>
    public required TerrainSurface[] Surfaces { get; init; }

    public required WaterVolume Ocean { get; init; }
    public required IslandRiver River { get; init; }
    /// <summary>The "river" trigger volumes, a chain of boxes along the channel, source first.</summary>
    public required IReadOnlyList<WaterVolume> RiverVolumes { get; init; }
    public required Ford Ford { get; init; }
    public required LogBridge Bridge { get; init; }
    public required Sandbar Sandbar { get; init; }
    public required IReadOnlyList<IslandPath> Paths { get; init; }

    public required IReadOnlyList<TreePlacement> Trees { get; init; }
    public required IReadOnlyList<RockPlacement> Rocks { get; init; }
    public required IReadOnlyList<RuinWall> RuinWalls { get; init; }
    public required IReadOnlyList<RuinArch> RuinArches { get; init; }
    public required IReadOnlyList<LampPlacement> Lamps { get; init; }

    public required IslandMarker Spawn { get; init; }
    /// <summary>The altar's stone ring; Radius is the ring's (and its trigger's) radius.</summary>
    public required IslandMarker Altar { get; init; }
    /// <summary>The chapter-three campfire; hidden until that chapter switches it on.</summary>
    public required IslandMarker Campfire { get; init; }
    public required IslandMarker BowChest { get; init; }
    public required IslandMarker SkeletonCamp { get; init; }
    public required IslandMarker StrengthShrine { get; init; }
    /// <summary>The shrine on the islet, standing half sunken in the shallows.</summary>
    public required IslandMarker SunkenShrine { get; init; }
    public required IslandMarker HealingSpring { get; init; }
    public required IReadOnlyList<IslandMarker> Crystals { get; init; }
    public required IReadOnlyList<IslandMarker> ThornBushes { get; init; }
    public required IReadOnlyList<ResourceArea> ResourceAreas { get; init; }

    public required IReadOnlyList<CreatureSpawn> Creatures { get; init; }
    public required IReadOnlyList<ChapterTarget> ChapterTargets { get; init; }
    /// <summary>The fly-over of the skeleton camp shown after the bow chest opens.</summary>
    public required IReadOnlyList<CinematicPoint> CampFlyover { get; init; }
    public required IReadOnlyList<IslandZone> Zones { get; init; }
    public required IReadOnlyList<SlopeProbe> SlopeProbes { get; init; }

    public float HeightAt(float x, float z) => Terrain.HeightAt(x, z);

    public Vector3 GroundAt(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    public float SlopeAt(float x, float z) => Terrain.SlopeAt(x, z);

    public bool IsUnderWater(float x, float z) => Terrain.HeightAt(x, z) < WaterLevel;

    /// <summary>Depth of water over the ground (0 on dry land).</summary>
    public float WaterDepthAt(float x, float z) => MathF.Max(0f, WaterLevel - Terrain.HeightAt(x, z));

    public TerrainSurface SurfaceAt(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x - Terrain.Origin.X) / Terrain.CellSize), 0, Terrain.SamplesX - 1);
        int j = Math.Clamp((int)MathF.Round((z - Terrain.Origin.Z) / Terrain.CellSize), 0, Terrain.SamplesZ - 1);
        return Surfaces[j * Terrain.SamplesX + i];
    }

    /// <summary>
    /// The zone at (x, z): the river where its water runs, else the zone whose centre is nearest
    /// relative to its radius among those containing the point, else the open sea or the wilds.
    /// </summary>
    public IslandZone ZoneAt(float x, float z)
    {
        var (distance, width, _, _) = River.Nearest(x, z);
        IslandZone? best = null;
        float bestScore = float.MaxValue;
        // Indexed, not foreach: the report and the guide call this every frame.
        for (int i = 0; i < Zones.Count; i++)
        {
            var zone = Zones[i];
            if (zone.Name == IslandNames.RiverZone)
            {
                if (distance <= width * 0.5f + 1f) return zone;
                continue;
            }
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(zone.Center.X, zone.Center.Z));
            float score = d / zone.Radius;
            if (score <= 1f && score < bestScore) { bestScore = score; best = zone; }
        }
        return best ?? (IsUnderWater(x, z) ? OpenSea : Wilds);
    }

    public static readonly IslandZone OpenSea = new(IslandNames.OpenSea, Vector3.Zero, 0f);
    public static readonly IslandZone Wilds = new(IslandNames.Wilds, Vector3.Zero, 0f);

    public IslandZone Zone(string name) =>
        Zones.FirstOrDefault(z => z.Name == name) ?? throw new KeyNotFoundException($"The island has no zone named \"{name}\".");

    /// <summary>
    /// Every ground-standing placement with what it is, for checks and debug views; AllowWet marks
    /// those meant to stand in water (the sunken shrine).
    /// </summary>
    public IEnumerable<(string What, Vector3 Position, bool AllowWet)> GroundPlacements()
    {
        foreach (var t in Trees) yield return ($"{t.Kind} tree", t.Position, false);
        foreach (var r in Rocks) yield return ("Rock", r.Position, false);
        foreach (var l in Lamps) yield return ("Lamp", l.Position, false);
        foreach (var w in RuinWalls) yield return ("Ruin wall", w.Box.Center - new Vector3(0, w.Box.Size.Y * 0.5f, 0), false);
        foreach (var a in RuinArches) yield return ("Ruin arch", a.Position, false);
        foreach (var m in new[] { Spawn, Altar, Campfire, BowChest, SkeletonCamp, StrengthShrine, HealingSpring })
            yield return (m.Name, m.Position, false);
        yield return (SunkenShrine.Name, SunkenShrine.Position, true);
        foreach (var m in Crystals) yield return (m.Name, m.Position, false);
        foreach (var m in ThornBushes) yield return (m.Name, m.Position, false);
        foreach (var c in Creatures)
        {
            yield return (c.Name, c.Position, false);
            if (c.Patrol is { } route)
                foreach (var w in route.Waypoints) yield return ($"{c.Name} waypoint", w, false);
        }
        yield return ("Log bridge end", Bridge.From - new Vector3(0, Bridge.Radius, 0), false);
        yield return ("Log bridge end", Bridge.To - new Vector3(0, Bridge.Radius, 0), false);
    }
}
