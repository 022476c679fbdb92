/*
 * Holds the generated island to its design: placements rest on the ground, ruins have level
 * footings, goals can be walked to, creatures live in their zones and the camp fly-over clears the
 * terrain. Rules of layout run as theories over the shared seeds, while exact creature counts,
 * chapter names and zone lookups are checked on seed 1 alone. Layouts and walkability grids come
 * from Islands and are shared between tests, so a test must only read them. Positions are
 * flattened to X and Z where horizontal distance is what counts.
 */
using System.Numerics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

public sealed class IslandPlacementTests
{
    /// <summary>
    /// Built from the shared list, so a seed added there runs through each theory that uses this
    /// property.
    /// </summary>
    public static TheoryData<int> Seeds => new(Islands.Seeds);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_placement_stands_on_the_ground_and_only_the_shrine_stands_in_water(int seed)
    {
        var layout = Islands.Get(seed);
        int count = 0;
        foreach (var (what, p, allowWet) in layout.GroundPlacements())
        {
            count++;
            Assert.True(MathF.Abs(p.Y - layout.HeightAt(p.X, p.Z)) < 0.01f, $"{what} at {p} floats or sinks");
            // The ground must be above 0.2, not merely above zero, which keeps dry placements
            // clear of the waterline.
            if (!allowWet) Assert.True(layout.HeightAt(p.X, p.Z) > 0.2f, $"{what} at {p} stands in water");
        }
        // Without this, an empty list of placements would pass the loop unchecked. The count must
        // also exceed trees and rocks together, so other kinds have to be listed too.
        Assert.True(count > layout.Trees.Count + layout.Rocks.Count);
        // Half sunken: its base in wading depth, most of it above the surface.
        Assert.InRange(layout.WaterDepthAt(layout.SunkenShrine.Position.X, layout.SunkenShrine.Position.Z), 0.4f, 1.2f);
        Assert.Equal(IslandNames.Islet, layout.ZoneAt(layout.SunkenShrine.Position.X, layout.SunkenShrine.Position.Z).Name);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Trees_keep_off_paths_and_water_and_crowd_the_west_forest(int seed)
    {
        var layout = Islands.Get(seed);
        var pathPoints = layout.Paths.SelectMany(p => p.Points).ToList();
        foreach (var tree in layout.Trees)
        {
            // The trunk's radius is added to half the path's width so that the trunk's edge, not
            // just its centre, clears the path. Distances are taken to the points that make up the
            // path.
            Assert.True(pathPoints.All(p => Vector2.Distance(p.Flat(), tree.Position.Flat()) > IslandGenerator.PathWidth * 0.5f + tree.TrunkRadius), $"tree on a path at {tree.Position}");
            Assert.True(layout.River.Nearest(tree.Position.X, tree.Position.Z).distance > 5f);
            // A trunk of 0.3 m radius needs a canopy of at least 1.2 m, and no canopy may be wider
            // in radius than the tree is tall.
            Assert.InRange(tree.CanopyRadius, tree.TrunkRadius * 4f, tree.Height);
        }
        var forest = layout.Zone(IslandNames.WestForest);
        float forestArea = MathF.PI * forest.Radius * forest.Radius;
        int inForest = layout.Trees.Count(t => Vector2.Distance(t.Position.Flat(), forest.Center.Flat()) < forest.Radius);
        int landCells = layout.Terrain.Heights.Count(h => h > 0);
        // Land area is estimated as samples above zero times the area of one cell: 20000 samples
        // at 1 m stand for 20000 m². The forest's disc is taken off to leave the rest of the
        // island.
        float elsewhere = (layout.Trees.Count - inForest) / (landCells * layout.Terrain.CellSize * layout.Terrain.CellSize - forestArea);
        Assert.True(inForest / forestArea > 4f * elsewhere, $"forest density {inForest / forestArea:0.0000} vs {elsewhere:0.0000} per m²");
        // Dense means shade: the forest's canopies cover most of its ground.
        Assert.True(layout.Trees.Where(t => Vector2.Distance(t.Position.Flat(), forest.Center.Flat()) < forest.Radius)
            .Sum(t => MathF.PI * t.CanopyRadius * t.CanopyRadius) > 0.4f * forestArea);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ruins_stand_on_ground_flat_enough_for_walls(int seed)
    {
        var layout = Islands.Get(seed);
        // Walls and arch piers stand on the ground; an arch's third piece is its lintel, overhead.
        var boxes = layout.RuinWalls.Select(w => w.Box).Concat(layout.RuinArches.SelectMany(a => a.Pieces()[..2])).ToList();
        foreach (var arch in layout.RuinArches)
        {
            var lintel = arch.Pieces()[2];
            Assert.True(lintel.Bottom > arch.Position.Y + 2.2f, "there is headroom under every arch");
            // The last argument is a number of decimals: the lintel's top must match the arch's
            // height to three places.
            Assert.Equal(arch.Position.Y + arch.Height, lintel.Top, 3);
        }

        // These minimum counts also keep the loops over walls and arches from passing on empty
        // lists.
        Assert.True(layout.RuinWalls.Count >= 30 && layout.RuinArches.Count >= 3);
        // Together with the next line this demands a mix of heights, with at least one piece over
        // 3 m and one under 2 m.
        Assert.Contains(boxes, b => b.Size.Y > 3f);
        Assert.Contains(boxes, b => b.Size.Y < 2f);
        foreach (var box in boxes)
        {
            // The centre joins the corners so that a bump or dip in the middle of the footprint
            // counts too.
            var footprint = box.FootprintCorners().Append(box.Center).ToList();
            var heights = footprint.Select(c => layout.HeightAt(c.X, c.Z)).ToList();
            Assert.True(heights.Max() - heights.Min() < 0.3f, $"ground under {box.Center} varies by {heights.Max() - heights.Min():0.00} m");
            Assert.All(footprint, c => Assert.True(layout.SlopeAt(c.X, c.Z) < 5f));
            // The base must meet the ground at the centre to two decimals; towards the corners the
            // ground may vary within the 0.3 m allowed above.
            Assert.Equal(layout.HeightAt(box.Center.X, box.Center.Z), box.Bottom, 2);
            Assert.Equal(IslandNames.Ruins, layout.ZoneAt(box.Center.X, box.Center.Z).Name);
        }
        Assert.Equal(IslandNames.Ruins, layout.ZoneAt(layout.BowChest.Position.X, layout.BowChest.Position.Z).Name);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Altar_crowns_the_central_hill_with_lamps_around_it(int seed)
    {
        var layout = Islands.Get(seed);
        var altar = layout.Altar.Position;

        Assert.Equal(IslandNames.CentralHill, layout.ZoneAt(altar.X, altar.Z).Name);
        Assert.True(altar.Y > layout.Spawn.Position.Y + 10f);
        // Samples five rings from 10 to 30 m in twelve directions, 30 degrees apart, so 60 points;
        // none may rise 0.3 m or more above the altar.
        for (float r = 10; r <= 30; r += 5)
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12;
                Assert.True(layout.HeightAt(altar.X + MathF.Cos(a) * r, altar.Z + MathF.Sin(a) * r) < altar.Y + 0.3f, $"ground {r} m from the altar is higher");
            }
        Assert.True(layout.SlopeAt(altar.X, altar.Z) < 3f);
        Assert.True(layout.Lamps.Count(l => Vector2.Distance(l.Position.Flat(), altar.Flat()) < 10f) >= 6);
        var pathPoints = layout.Paths.SelectMany(p => p.Points).ToList();
        // Lamps are split at 10 m from the altar: at least six stand inside, and those outside
        // must be within 4 m of a path point.
        Assert.All(layout.Lamps.Where(l => Vector2.Distance(l.Position.Flat(), altar.Flat()) >= 10f),
            l => Assert.True(pathPoints.Any(p => Vector2.Distance(p.Flat(), l.Position.Flat()) < 4f), $"lamp at {l.Position} is off the paths"));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_goal_is_in_reach_from_the_spawn_point(int seed)
    {
        var layout = Islands.Get(seed);
        var walk = Islands.Walk(seed);
        var goals = new List<IslandMarker> { layout.Altar, layout.Campfire, layout.BowChest, layout.SkeletonCamp, layout.StrengthShrine, layout.HealingSpring };
        goals.AddRange(layout.Crystals);
        // With no radius given, a reached sample within one terrain cell is enough, so a goal need
        // not lie exactly on a sample.
        foreach (var goal in goals) Assert.True(walk.Reached(goal.Position), $"{goal.Name} at {goal.Position} is out of reach");
        // Walking into the shrine's radius is enough; its centre itself need not be reachable.
        Assert.True(walk.Reached(layout.SunkenShrine.Position, layout.SunkenShrine.Radius), "the sunken shrine's trigger is out of reach");
        foreach (var target in layout.ChapterTargets) Assert.True(walk.Reached(target.Position, 1f), $"chapter {target.Chapter} target is out of reach");
        foreach (var c in layout.Creatures)
        {
            Assert.True(walk.Reached(c.Position), $"{c.Name} at {c.Position} is out of reach");
            foreach (var w in c.Patrol?.Waypoints ?? []) Assert.True(walk.Reached(w), $"{c.Name}'s waypoint {w} is out of reach");
        }
    }

    public static TheoryData<CreatureKind, string, int, int> Populations => new()
    {
        // kind, zone, how many, of which in the chapter that hunts them
        { CreatureKind.Boar, IslandNames.WestForest, 6, 3 },
        { CreatureKind.Wolf, IslandNames.EastQuarry, 6, 0 },
        { CreatureKind.Skeleton, IslandNames.Ruins, 4, 4 },
        { CreatureKind.SkeletonCaptain, IslandNames.Ruins, 1, 1 },
        { CreatureKind.Goblin, IslandNames.Plateau, 4, 4 },
        { CreatureKind.WolfCompanion, IslandNames.EastQuarry, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Populations))]
    public void Creatures_live_where_the_design_puts_them(CreatureKind kind, string zone, int count, int inChapter)
    {
        var layout = Islands.Get(1);
        var ofKind = layout.Creatures.Where(c => c.Kind == kind).ToList();

        Assert.Equal(count, ofKind.Count);
        Assert.All(ofKind, c => Assert.Equal(zone, layout.ZoneAt(c.Position.X, c.Position.Z).Name));
        // Selects the chapter that the row's last number refers to: of the six boars, three must
        // carry chapter 2.
        int chapter = kind switch { CreatureKind.Boar => 2, CreatureKind.Goblin => 6, CreatureKind.Skeleton or CreatureKind.SkeletonCaptain => 5, _ => -1 };
        Assert.Equal(inChapter, ofKind.Count(c => c.Chapter == chapter));
        Assert.Equal(ofKind.Count, ofKind.Select(c => c.Name).Distinct().Count());
        switch (kind)
        {
            case CreatureKind.Boar:
                // The pattern does not match null, so it also demands that each boar has a patrol.
                Assert.All(ofKind, c => Assert.True(c.Patrol is { Order: PatrolOrder.Random, Loop: true, Waypoints.Count: >= 3 }));
                break;
            case CreatureKind.Wolf:
                // Six wolves in groups of exactly three make two packs.
                Assert.All(ofKind.GroupBy(c => c.Group), pack => Assert.Equal(3, pack.Count()));
                break;
            case CreatureKind.Skeleton or CreatureKind.SkeletonCaptain or CreatureKind.Goblin:
                Assert.All(ofKind, c => Assert.True(c.Patrol is { Order: PatrolOrder.RoundRobin, Loop: true, Waypoints.Count: >= 3 }));
                // The check before this one has already failed if a patrol is missing, so the
                // null-forgiving operator holds here.
                Assert.All(ofKind, c => Assert.All(c.Patrol!.Waypoints, w => Assert.Equal(zone, layout.ZoneAt(w.X, w.Z).Name)));
                break;
            case CreatureKind.WolfCompanion:
                // Index 0 exists because the count was checked against the row, which expects one
                // companion.
                Assert.Null(ofKind[0].Patrol);
                break;
        }
    }

    [Fact]
    public void Skeletons_share_one_loop_each_starting_elsewhere_on_it()
    {
        var skeletons = Islands.Get(1).Creatures.Where(c => c.Kind == CreatureKind.Skeleton).ToList();
        var loop = skeletons[0].Patrol!.Waypoints;
        // Sets ignore order and starting point, so this compares only which waypoints the loops
        // contain.
        Assert.All(skeletons, s => Assert.Equal(loop.ToHashSet(), s.Patrol!.Waypoints.ToHashSet()));
        // As many different first waypoints as skeletons means that no two begin at the same
        // place.
        Assert.Equal(skeletons.Count, skeletons.Select(s => s.Patrol!.Waypoints[0]).Distinct().Count());
        Assert.All(skeletons, s => Assert.Equal(s.Patrol!.Waypoints[0], s.Position));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Resource_areas_hold_enough_for_the_campfire(int seed)
    {
        var layout = Islands.Get(seed);
        // Single throws when the area is missing or listed twice, so exactly one per resource is
        // required.
        var wood = layout.ResourceAreas.Single(a => a.Resource == "Wood");
        var stone = layout.ResourceAreas.Single(a => a.Resource == "Stone");

        // Five of each are needed and every tree or rock drops two.
        Assert.True(layout.Trees.Count(t => t.Harvestable && Vector2.Distance(t.Position.Flat(), wood.Center.Flat()) <= wood.Radius) >= 3);
        // Three is the smallest count that covers five: three rocks give six, two would give only
        // four.
        Assert.True(layout.Rocks.Count(r => r.Harvestable && Vector2.Distance(r.Position.Flat(), stone.Center.Flat()) <= stone.Radius) >= 3);
        // The reverse check: no harvestable tree may stand outside the wood area. The 0.01 absorbs
        // rounding at the rim.
        Assert.All(layout.Trees.Where(t => t.Harvestable), t => Assert.True(Vector2.Distance(t.Position.Flat(), wood.Center.Flat()) <= wood.Radius + 0.01f));
        Assert.True(Vector2.Distance(wood.Center.Flat(), layout.Zone(IslandNames.WestForest).Center.Flat()) < layout.Zone(IslandNames.WestForest).Radius);
        Assert.True(Vector2.Distance(stone.Center.Flat(), layout.Zone(IslandNames.EastQuarry).Center.Flat()) < layout.Zone(IslandNames.EastQuarry).Radius);
    }

    [Fact]
    public void Chapters_lead_to_their_first_objects()
    {
        var layout = Islands.Get(1);
        // Fixes the order as well as the numbers, which the lookups below rely on: index 3 is
        // chapter 4.
        Assert.Equal([1, 2, 3, 4, 5, 6], layout.ChapterTargets.Select(t => t.Chapter));
        Assert.Equal(["Awakening", "Hunger of the Wild", "Fire Against the Night", "The Bowyer's Cache", "Bones in the Ruins", "The Sunken Shrine"],
            layout.ChapterTargets.Select(t => t.ChapterName));
        Assert.Equal(layout.Altar.Position, layout.ChapterTargets[0].Position);
        // Takes the first chapter 2 creature in list order, so reordering the creatures moves this
        // target.
        Assert.Equal(layout.Creatures.First(c => c.Chapter == 2).Position, layout.ChapterTargets[1].Position);
        Assert.Equal(layout.BowChest.Position, layout.ChapterTargets[3].Position);
        Assert.Equal(layout.SunkenShrine.Position, layout.ChapterTargets[5].Position);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Flyover_keeps_above_ground_and_watches_the_camp(int seed)
    {
        var layout = Islands.Get(seed);
        var shots = layout.CampFlyover;
        var camp = layout.SkeletonCamp.Position;

        Assert.True(shots.Count >= 5);
        Assert.Equal(0f, shots[0].Time);
        // Times must strictly increase from zero; two shots at the same time would leave an
        // interval of no length between them.
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i].Time > shots[i - 1].Time);
        foreach (var shot in shots)
        {
            // Clearance is measured against the ground directly below each shot, not against the
            // camp's height.
            Assert.True(shot.Position.Y > layout.HeightAt(shot.Position.X, shot.Position.Z) + 1.5f, $"camera at {shot.Position} is in the ground");
            Assert.True(Vector2.Distance(shot.LookAt.Flat(), camp.Flat()) < 1f);
        }
        Assert.True(Vector2.Distance(shots[0].Position.Flat(), layout.BowChest.Position.Flat()) < 8f, "the fly-over starts at the chest");
        Assert.True(shots.Max(s => s.Position.Y) > camp.Y + 10f, "the fly-over rises over the camp");
    }

    [Fact]
    public void ZoneAt_names_each_region()
    {
        var l = Islands.Get(1);
        // Picks a point a quarter of the way through the river's point list; integer division
        // rounds down.
        var riverPoint = l.River.Points[l.River.Points.Count / 4].Position;
        (Vector3 at, string zone)[] cases =
        [
            (l.Spawn.Position, IslandNames.SouthBeach), (l.Altar.Position, IslandNames.CentralHill),
            (l.Zone(IslandNames.WestForest).Center, IslandNames.WestForest), (l.SkeletonCamp.Position, IslandNames.Ruins),
            (l.Zone(IslandNames.EastQuarry).Center, IslandNames.EastQuarry), (l.SlopeProbes.Single(p => p.Band == SlopeBand.Steep).Position, IslandNames.Plateau),
            (l.StrengthShrine.Position, IslandNames.NorthernHills), (riverPoint, IslandNames.RiverZone),
            (l.Zone(IslandNames.Islet).Center, IslandNames.Islet), (new Vector3(-127, 0, -127), IslandNames.OpenSea),
        ];
        // ZoneAt takes only X and Z, so the heights in the cases play no part.
        foreach (var (at, zone) in cases) Assert.Equal(zone, l.ZoneAt(at.X, at.Z).Name);
        // An unknown zone name must throw rather than return nothing.
        Assert.Throws<KeyNotFoundException>(() => l.Zone("Atlantis"));
    }
}
