/*
 * Runs the island build as one ordered pipeline over a single shared heightfield. Generate plans
 * the river, raises the ground, carves paths, recarves the river, and only then reads heights for
 * the crossings, path points and markers. Markers and ruins claim their space in one Clearance
 * before lamps, props and creatures are placed with it, in that order. The private helpers supply
 * the path routes, zones, slope probes and chapter targets, and everything ends up in one
 * IslandLayout. Moving a stage changes the ground or the reservations that later stages see.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// Builds the island's layout from a seed: the same seed gives the same island on every run. The
/// designed places keep their positions; the seed shapes the ground, the river's meander and the
/// scatter of trees, rocks and ruins.
/// </summary>
public static class IslandGenerator
{
    /// <summary>
    /// Width in metres given both to the carver and to each IslandPath, so consumers such as the
    /// lamp offset, half the width plus 0.7 m, agree with the carved strip.
    /// </summary>
    public const float PathWidth = 3f;

    public static IslandLayout Generate(int seed) => Generate(seed, IslandSettings.Default);

    public static IslandLayout Generate(int seed, IslandSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Throws on a bad sample count or size before the grid is created, so later stages can
        // rely on a positive cell size.
        settings.Validate();
        // One stream per stage, so tuning one stage does not reshuffle the others.
        var terrainRng = new Rng(Stream(seed, 1));
        var riverRng = new Rng(Stream(seed, 2));
        var ruinsRng = new Rng(Stream(seed, 3));
        var scatterRng = new Rng(Stream(seed, 4));
        var creatureRng = new Rng(Stream(seed, 5));

        // Centres the grid on the world origin. With the default 256 m and 257 samples, half is
        // 128, the grid starts at (-128, -128) and a cell is 256 / 256 = 1 m.
        float half = settings.Size * 0.5f;
        var field = new Heightfield(settings.Samples, settings.Samples, settings.CellSize, new Vector3(-half, 0, -half));
        // The river comes before the terrain because the builder needs its course and the ford's
        // position along it.
        var river = RiverPlanner.Plan(riverRng, out float fordAlong);
        var terrain = new TerrainBuilder(field, new GradientNoise(terrainRng), river, fordAlong);
        terrain.Build();

        var ruins = new RuinsBuilder(field, ruinsRng);
        var carver = new PathCarver(field);
        var paths = CarvePaths(carver, river, ruins);
        // The river is carved again after the paths, so the channel has the last word where the
        // two meet. The ford and bridge are made from the field after this step and must stay
        // below it.
        terrain.RecarveRiver();
        var ford = RiverPlanner.MakeFord(river, field);
        var bridge = RiverPlanner.MakeBridge(river, field);
        // CarvePaths leaves each point's Y at 0. The real heights are read here, after the
        // recarving, and ToList fixes them at once instead of leaving a lazy query that would read
        // the field later.
        paths = paths.Select(p => p with { Points = p.Points.Select(q => field.Ground(q.Flat())).ToList() }).ToList();
        ruins.Build();

        var markers = new MarkerPlanner(field, ruins);
        var clearance = new Clearance(field, river, paths);
        // Reservations come before anything is scattered, since lamps, props and creatures all
        // receive this same Clearance and can only respect what it already holds.
        markers.ReserveAll(clearance, bridge, ford);
        foreach (var w in ruins.Walls) clearance.Reserve(w.Box);
        foreach (var a in ruins.Arches) foreach (var piece in a.Pieces()) clearance.Reserve(piece);
        // Covers the courtyard as well as the walls: the half diagonal of 18 by 14 is about 22.8
        // m, less 2 m gives a circle of about 20.8 m.
        clearance.Reserve(Ruins, RuinsHalfSize.Length() - 2f);
        var lamps = LampPlanner.Place(field, paths, clearance);

        var scatter = new PropScatter(field, clearance, scatterRng, p => terrain.CoastDistance(p.X, p.Y));
        scatter.Build();
        var creatures = new CreaturePlanner(field, clearance, creatureRng);
        creatures.Build(ruins);

        // The chest and camp are fetched once and used for both the layout's markers and the
        // chapter targets, so the two cannot disagree.
        var chest = ruins.Chest();
        var camp = ruins.Camp();
        // Wood must stay first, because areas[0] is passed on as the target of chapter three.
        ResourceArea[] areas =
        [
            new(IslandNames.WoodArea, field.Ground(WoodArea), 13f),
            new(IslandNames.StoneArea, field.Ground(StoneArea), 9f),
        ];
        return new IslandLayout
        {
            Seed = seed,
            Settings = settings,
            Terrain = field,
            Surfaces = SurfacePainter.Paint(field, carver.Mask, terrain),
            Ocean = RiverPlanner.Ocean(field),
            River = river,
            RiverVolumes = RiverPlanner.Volumes(river),
            Ford = ford,
            Bridge = bridge,
            Sandbar = new Sandbar(field.Ground(SandbarFrom), field.Ground(SandbarTo), TerrainBuilder.SandbarWidth, TerrainBuilder.SandbarWaterDepth),
            Paths = paths,
            Trees = scatter.Trees,
            Rocks = scatter.Rocks,
            RuinWalls = ruins.Walls,
            RuinArches = ruins.Arches,
            Lamps = lamps,
            Spawn = markers.Spawn,
            Altar = markers.Altar,
            Campfire = markers.Campfire,
            BowChest = chest,
            SkeletonCamp = camp,
            StrengthShrine = markers.StrengthShrine,
            SunkenShrine = markers.SunkenShrine,
            HealingSpring = markers.HealingSpring,
            Crystals = markers.Crystals,
            ThornBushes = markers.ThornBushes,
            ResourceAreas = areas,
            Creatures = creatures.Creatures,
            ChapterTargets = ChapterTargets(markers, chest, camp, creatures.Creatures, areas[0]),
            CampFlyover = StoryPlanner.Flyover(field, ruins),
            Zones = Zones(field, river),
            SlopeProbes = SlopeProbes(field, markers.Spawn.Position),
        };
    }

    /// <summary>
    /// Gives each stage its own generator seed. The stage multiplier is odd, so two stages of one
    /// seed never collide modulo 2^32. Overflow is expected: with seed 0, stage 4 already wraps to
    /// a negative number, and unchecked keeps that from throwing in a checked build.
    /// </summary>
    private static int Stream(int seed, int stage) => unchecked(seed * 0x2C1B3C6D + stage * 0x297A2D39);

    /// <summary>
    /// Carves the routes in table order and returns them in that order. Branches start on or near
    /// an earlier route, as the Bridge Path does at (-28, 34), a control point of the Ruins Path.
    /// </summary>
    private static List<IslandPath> CarvePaths(PathCarver carver, IslandRiver river, RuinsBuilder ruins)
    {
        // Routes end at one bank and a different route resumes at the other, so no route is carved
        // across the channel. The ford is at course point 6, (46, -2), and the bridge at point 3,
        // (22, 46).
        var (fordWest, fordEast) = RiverPlanner.Banks(river, RiverCourse[FordIndex], 1f);
        var (bridgeWest, bridgeEast) = RiverPlanner.Banks(river, RiverCourse[BridgeIndex], 2.5f);
        // The last stretch runs straight at the gate and stops short, so its shoulders stay off the walls.
        var approach = ruins.World(0, -27);
        var gate = ruins.World(0, -20);
        var routes = new (string name, Vector2[] control)[]
        {
            ("Beach Path", [Spawn + new Vector2(0, 2), new(-4, -85), new(-4, -62), new(-4, -38), new(-5, -18), new(-6, -5)]),
            ("Forest Path", [new(-4, -40), new(-16, -37), new(-30, -31), new(-40, -25)]),
            ("Ruins Path", [new(-11, 10), new(-16, 22), new(-28, 34), new(-42, 40), approach, gate]),
            ("Ford Path", [new(-4, -34), new(12, -30), new(26, -22), new(36, -12), fordWest]),
            ("Quarry Path", [fordEast, new(52, -4), new(60, -6)]),
            ("Bridge Path", [new(-28, 34), new(-14, 41), new(0, 46), new(10, 47), bridgeWest]),
            ("Plateau Trail", [bridgeEast, new(38, 40), new(50, 34), new(57, 31)]),
            ("Islet Path", [new(56, -10), new(62, -26), new(76, -32), SandbarFrom]),
        };
        var paths = new List<IslandPath>();
        foreach (var (name, control) in routes)
        {
            var points = carver.Carve(control, PathWidth);
            paths.Add(new IslandPath(name, points.Select(p => new Vector3(p.X, 0, p.Y)).ToList(), PathWidth));
        }
        return paths;
    }

    private static List<IslandZone> Zones(Heightfield field, IslandRiver river)
    {
        // ZoneAt recognises the river by name and tests distance to the channel, so this midpoint
        // and half length do not affect that lookup. The other zones may overlap, and distance
        // divided by radius decides: (-35, 0) scores 0.86 for the hill and 0.85 for the forest, so
        // it is forest although the hill's centre is nearer. Changing a radius therefore moves
        // borders with its neighbours too.
        var mid = river.Points[river.Points.Count / 2].Position;
        return
        [
            new(IslandNames.SouthBeach, field.Ground(new Vector2(-6, -100)), 30f),
            new(IslandNames.CentralHill, field.Ground(Hill), 34f),
            new(IslandNames.WestForest, field.Ground(Forest), ForestRadius + 2f),
            new(IslandNames.EastQuarry, field.Ground(Quarry), 24f),
            new(IslandNames.Ruins, field.Ground(Ruins), 28f),
            new(IslandNames.Plateau, field.Ground(Plateau), 40f),
            new(IslandNames.NorthernHills, field.Ground(NorthRidge), 28f),
            new(IslandNames.Bay, field.Ground(Bay), BayRadius),
            new(IslandNames.Islet, field.Ground(Islet), IsletRadius + 6f),
            new(IslandNames.RiverZone, mid, river.Length * 0.5f),
        ];
    }

    /// <summary>Ground samples in each slope band: the beach, the plateau's climbing face, its cliff.</summary>
    private static List<SlopeProbe> SlopeProbes(Heightfield field, Vector3 spawn)
    {
        var probes = new List<SlopeProbe> { Probe(field, "Beach", spawn.Flat(), SlopeBand.Gentle) };
        // The score peaks at 30 degrees: a 28 degree sample scores -2 and beats a 35 degree one at
        // -5. The cliff search below scores by slope itself and so finds the steepest sample. The
        // band is a label assigned here, not derived from the measured slope.
        probes.Add(Probe(field, "Plateau Climb", Search(field, ClimbFacing, s => -MathF.Abs(s - 30f)), SlopeBand.Climb));
        probes.Add(Probe(field, "Plateau Cliff", Search(field, CliffFacing, s => s), SlopeBand.Steep));
        return probes;
    }

    private static Vector2 Search(Heightfield field, Vector2 facing, Func<float, float> score)
    {
        // Tries 160 points from 11 m to 50.75 m out from the plateau's centre, which needs facing
        // to be a unit vector. The strict comparison keeps the point nearest the plateau on a tie.
        var best = Plateau; float bestScore = float.MinValue;
        for (float r = PlateauTopRadius; r < PlateauTopRadius + 40f; r += 0.25f)
        {
            var p = Plateau + facing * r;
            float s = score(field.SlopeAt(p.X, p.Y));
            if (s > bestScore) { bestScore = s; best = p; }
        }
        return best;
    }

    private static SlopeProbe Probe(Heightfield field, string name, Vector2 p, SlopeBand band)
    {
        var n = field.NormalAt(p.X, p.Y);
        // The horizontal part of an upward normal leans downhill, so its negation points uphill.
        var flat = new Vector2(-n.X, -n.Z);
        float slope = field.SlopeAt(p.X, p.Y);
        // Tilts the uphill direction by the slope to get a unit vector along the ground: facing +X
        // on 30 degrees it is about (0.87, 0.5, 0). Level ground has no uphill, so +Z stands in
        // and a division by zero is avoided.
        var uphill = flat.LengthSquared() > 1e-8f
            ? Vector3.Normalize(new Vector3(flat.X, 0, flat.Y) / flat.Length() * MathF.Cos(slope * Mathx.Deg2Rad) + Vector3.UnitY * MathF.Sin(slope * Mathx.Deg2Rad))
            : Vector3.UnitZ;
        return new SlopeProbe(name, field.Ground(p), uphill, slope, band);
    }

    private static ChapterTarget[] ChapterTargets(MarkerPlanner markers, IslandMarker chest, IslandMarker camp,
        IReadOnlyList<CreatureSpawn> creatures, ResourceArea wood)
    {
        // First throws when no creature carries this chapter, so generation fails rather than
        // yielding a layout without a target for chapter two.
        var boar = creatures.First(c => c.Chapter == CreaturePlanner.ChapterBoars);
        return
        [
            new(1, "Awakening", markers.Altar.Name, markers.Altar.Position),
            new(2, "Hunger of the Wild", boar.Name, boar.Position),
            new(3, "Fire Against the Night", wood.Resource, wood.Center),
            new(4, "The Bowyer's Cache", chest.Name, chest.Position),
            new(5, "Bones in the Ruins", camp.Name, camp.Position),
            new(6, "The Sunken Shrine", markers.SunkenShrine.Name, markers.SunkenShrine.Position),
        ];
    }
}
