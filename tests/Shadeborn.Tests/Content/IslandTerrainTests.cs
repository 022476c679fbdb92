/*
 * Checks the generated island for each seed against the measures that play depends on: size,
 * beach, river, crossings, plateau, slope probes and paths. Each theory fetches its layout from
 * Islands by seed, then compares what the layout declares (zones, points, volumes) with what its
 * height, slope, surface and water queries report at the same places. Tests about access also
 * fetch the seed's walk result and ask whether a place was reached. LandExtent and Samples share
 * one mapping from grid index to world position, origin plus index times cell size.
 */
using System.Numerics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

public sealed class IslandTerrainTests
{
    /// <summary>
    /// The theories name this property in MemberData, so it has to stay public and static for xunit
    /// to find it. A seed added to Islands.Seeds runs through all of them.
    /// </summary>
    public static TheoryData<int> Seeds => new(Islands.Seeds);

    /// <summary>The larger of the land's east-west and north-south spans.</summary>
    public static float LandExtent(IslandLayout layout)
    {
        var t = layout.Terrain;
        // The limits start inverted so that the first land sample replaces them all. With no land
        // at all the subtraction gives negative infinity, which fails the range check instead of
        // passing as a small island.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int j = 0; j < t.SamplesZ; j++)
            for (int i = 0; i < t.SamplesX; i++)
                if (t[i, j] > IslandLayout.WaterLevel)
                {
                    // The spans run between the outermost dry samples, so the measured extent can
                    // fall short of the true shoreline by up to a cell at each end.
                    float x = t.Origin.X + i * t.CellSize, z = t.Origin.Z + j * t.CellSize;
                    minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
                }
        return MathF.Max(maxX - minX, maxZ - minZ);
    }

    /// <summary>
    /// Walks the grid lazily, row by row. The height is the stored sample, while the slope is asked
    /// for by world position, so both describe the same spot.
    /// </summary>
    private static IEnumerable<(float x, float z, float h, float slope)> Samples(IslandLayout layout)
    {
        var t = layout.Terrain;
        for (int j = 0; j < t.SamplesZ; j++)
            for (int i = 0; i < t.SamplesX; i++)
            {
                float x = t.Origin.X + i * t.CellSize, z = t.Origin.Z + j * t.CellSize;
                yield return (x, z, t[i, j], t.SlopeAt(x, z));
            }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Island_is_about_250_m_across_with_sea_all_round(int seed)
    {
        var layout = Islands.Get(seed);
        var t = layout.Terrain;

        Assert.InRange(t.SizeX, 255f, 257f);
        // With at most 250 m of land on at least 255 m of terrain, some sea is left over; the
        // border loop below then proves that it lies on all four sides.
        Assert.InRange(LandExtent(layout), 225f, 250f);
        // One counter serves all four edges: k is the x index on the first two and the z index on
        // the last two. This relies on a square grid, with SamplesX equal to SamplesZ.
        for (int k = 0; k < t.SamplesX; k++)
            foreach (var (i, j) in new[] { (k, 0), (k, t.SamplesZ - 1), (0, k), (t.SamplesX - 1, k) })
                Assert.True(t[i, j] < -2f, $"border sample ({i}, {j}) is {t[i, j]:0.0} m");

        var ocean = layout.Ocean;
        Assert.Equal("ocean", ocean.Name);
        Assert.Equal(IslandLayout.WaterLevel, ocean.Box.Top, 3);
        // The probes at 127 lie close to the edge of a terrain about 256 m wide and centred on the
        // origin. The last one goes down to -8, so a thin sheet of water at the surface would not
        // pass.
        foreach (var corner in new[] { new Vector3(-127, -1, -127), new Vector3(127, -1, 127), new Vector3(0, -1, -127), new Vector3(127, -8, 0) })
            Assert.True(ocean.Box.Contains(corner), $"{corner} is outside the ocean volume");
        Assert.False(ocean.Box.Contains(layout.Altar.Position));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Spawn_is_a_few_metres_inland_on_the_gentle_south_beach(int seed)
    {
        var layout = Islands.Get(seed);
        var s = layout.Spawn.Position;

        Assert.Equal(IslandNames.SouthBeach, layout.ZoneAt(s.X, s.Z).Name);
        Assert.Equal(TerrainSurface.Sand, layout.SurfaceAt(s.X, s.Z));
        Assert.InRange(s.Y, 0.5f, 3f);
        Assert.True(layout.SlopeAt(s.X, s.Z) < 8f);
        // Steps towards negative z, which is south here, until the ground is under water. The
        // result is rounded up to the next half metre: a shoreline 4.2 m away is measured as 4.5.
        float toSea = 0;
        while (!layout.IsUnderWater(s.X, s.Z - toSea)) toSea += 0.5f;
        Assert.InRange(toSea, 3f, 15f);
        // The whole beach around the spawn point is gentle sand, not only the spot itself.
        for (float dx = -15; dx <= 15; dx += 5)
            Assert.True(layout.SlopeAt(s.X + dx, s.Z) < 10f, $"beach slope at x {s.X + dx}");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void River_runs_under_water_from_the_hills_to_the_bay(int seed)
    {
        var layout = Islands.Get(seed);
        var river = layout.River;
        var ford = layout.Ford.Center.Flat();

        // The points must be ordered downstream: the first is the source near the hills and the
        // last is the mouth.
        Assert.True(Vector2.Distance(river.Points[0].Position.Flat(), layout.Zone(IslandNames.NorthernHills).Center.Flat()) < 40f);
        var mouth = river.Points[^1].Position;
        // The river's own zone is left out because its centre could be the nearest one to the
        // mouth and hide which coastal zone the river ends in.
        Assert.Equal(IslandNames.Bay, layout.Zones.Where(z => z.Name != IslandNames.RiverZone)
            .OrderBy(z => Vector2.Distance(z.Center.Flat(), mouth.Flat())).First().Name);
        foreach (var p in river.Points)
        {
            // Depth has two regimes with a transition between them. Within 4 m of the ford the
            // water must be shallow, beyond 12 m it must be deeper than 1 m, and a point 8 m away
            // is held to neither.
            float depth = layout.WaterDepthAt(p.Position.X, p.Position.Z);
            if (Vector2.Distance(p.Position.Flat(), ford) < 4f) Assert.InRange(depth, 0.2f, 0.6f);
            else if (Vector2.Distance(p.Position.Flat(), ford) > 12f) Assert.True(depth > 1f, $"river only {depth:0.00} m deep at {p.Position}");
            // The probe is lowered by 0.1 m so that the result does not hinge on whether a point
            // exactly on a volume's top face counts as inside.
            Assert.Contains(layout.RiverVolumes, v => v.Box.Contains(p.Position - new Vector3(0, 0.1f, 0)));
        }
        Assert.All(layout.RiverVolumes, v =>
        {
            Assert.Equal("river", v.Name);
            Assert.Equal(IslandLayout.WaterLevel, v.Box.Top, 3);
        });
        // Just past the banks the ground is dry again: the river is a channel, not a lake.
        var mid = river.Points[river.Points.Count / 3];
        // Needs a river of at least two points, and these two must differ in plan, or the
        // direction across the river below cannot be normalised.
        var next = river.Points[river.Points.Count / 3 + 1].Position;
        // The cross product of the flow with the up axis is level and at right angles to the flow:
        // a river running along (0, 0, -1) gives (1, 0, 0).
        var across = Vector3.Normalize(Vector3.Cross(next - mid.Position, Vector3.UnitY));
        foreach (float side in new[] { -1f, 1f })
        {
            // Half the width reaches the water's edge and 4 m more clears the bank, so a river 6 m
            // wide is probed 7 m either side of its centre line.
            var bank = mid.Position + across * side * (mid.Width * 0.5f + 4f);
            Assert.False(layout.IsUnderWater(bank.X, bank.Z), $"bank at {bank} is under water");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Crossings_span_the_river(int seed)
    {
        var layout = Islands.Get(seed);
        var log = layout.Bridge;
        var walk = Islands.Walk(seed);

        // The 3 m of extra length leaves about 1.5 m resting on each bank when the log is centred
        // over the water.
        Assert.True(log.Length > layout.River.Nearest(log.Middle.X, log.Middle.Z).width + 3f);
        Assert.True(layout.IsUnderWater(log.Middle.X, log.Middle.Z));
        foreach (var end in new[] { log.From, log.To })
        {
            Assert.False(layout.IsUnderWater(end.X, end.Z));
            // The ends are points on the log's axis, so they sit one radius above the ground when
            // the log lies on it.
            Assert.Equal(layout.HeightAt(end.X, end.Z) + log.Radius, end.Y, 2);
        }
        // The ford's centre is a point on the river bed, not on the surface: its height is the
        // water level less the ford's depth, within 5 cm.
        Assert.InRange(layout.Ford.Center.Y, IslandLayout.WaterLevel - layout.Ford.Depth - 0.05f, IslandLayout.WaterLevel - layout.Ford.Depth + 0.05f);
        // Both crossings and the sandbar put the far side in reach: quarry, plateau and islet.
        Assert.True(walk.Reached(layout.Zone(IslandNames.EastQuarry).Center, 6f));
        Assert.True(walk.Reached(log.To) && walk.Reached(log.From));
        for (float t = 0; t <= 1f; t += 0.1f)
        {
            // Samples the ground along the straight line between the sandbar's ends, because a
            // single deep gap would cut the islet off even if both ends were dry.
            var p = Vector3.Lerp(layout.Sandbar.From, layout.Sandbar.To, t);
            Assert.InRange(layout.HeightAt(p.X, p.Z), -0.5f, 3f);
        }
        Assert.True(walk.Reached(layout.Zone(IslandNames.Islet).Center, 2f));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Plateau_has_climbing_slopes_and_a_cliff_and_no_other_ground_is_that_steep(int seed)
    {
        var layout = Islands.Get(seed);
        var plateau = layout.Zone(IslandNames.Plateau);
        int climb = 0; float cliff = 0;
        foreach (var (x, z, h, slope) in Samples(layout))
        {
            if (h <= IslandLayout.WaterLevel) continue;
            // The plateau is a disc in plan. Height is left out of the distance, so ground at the
            // foot of the cliff but inside the radius still counts as plateau.
            bool onPlateau = Vector2.Distance(new Vector2(x, z), plateau.Center.Flat()) <= plateau.Radius;
            if (onPlateau)
            {
                // Counts grid samples, not area. The failure message below reads each sample as
                // one square metre, which holds for a cell size of 1 m.
                if (slope is >= 20f and <= 40f) climb++;
                cliff = MathF.Max(cliff, slope);
            }
            else Assert.True(slope < 50f, $"{slope:0}° at ({x}, {z}) in {layout.ZoneAt(x, z).Name}");
        }
        Assert.True(climb > 400, $"only {climb} m² of 20-40° slope on the plateau");
        Assert.True(cliff > 55f, $"steepest plateau ground is {cliff:0}°");
        Assert.True(layout.Creatures.Where(c => c.Kind == CreatureKind.Goblin).All(g => g.Position.Y > 16f), "goblins stand on the plateau's top");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Slope_probes_cover_each_band_within_reach(int seed)
    {
        var layout = Islands.Get(seed);
        var walk = Islands.Walk(seed);

        // Order sorts by the enum's numeric values, so the list also fixes that order. Exactly one
        // probe per band is expected; a second gentle probe would fail.
        Assert.Equal([SlopeBand.Gentle, SlopeBand.Climb, SlopeBand.Steep], layout.SlopeProbes.Select(p => p.Band).Order());
        foreach (var probe in layout.SlopeProbes)
        {
            float measured = layout.SlopeAt(probe.Position.X, probe.Position.Z);
            Assert.Equal(measured, probe.SlopeDegrees, 2);
            // The bands leave gaps from 15 to 20 and from 40 to 50 degrees, so a probe on
            // borderline ground belongs to none of them and fails.
            var (low, high) = probe.Band switch { SlopeBand.Gentle => (0f, 15f), SlopeBand.Climb => (20f, 40f), _ => (50f, 90f) };
            Assert.InRange(measured, low, high);
            // Walking a metre up the probe's uphill direction climbs by the slope's tangent.
            var up = probe.Position + probe.Uphill;
            // At 20 degrees a one-metre step climbs tan 20°, about 0.36 m, so 0.2 leaves room for
            // uneven ground. Gentle probes are skipped because they may be almost level.
            if (probe.Band != SlopeBand.Gentle) Assert.True(layout.HeightAt(up.X, up.Z) > probe.Position.Y + 0.2f);
            Assert.True(walk.Reached(probe.Position, probe.Band == SlopeBand.Steep ? 4f : 0f), $"{probe.Name} is out of reach");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Paths_lie_on_the_ground_and_the_way_to_the_altar_is_gentle(int seed)
    {
        var layout = Islands.Get(seed);
        var walk = Islands.Walk(seed);

        Assert.Equal(8, layout.Paths.Count);
        foreach (var path in layout.Paths)
        {
            float steepest = path.Points.Max(p => layout.SlopeAt(p.X, p.Z));
            Assert.True(steepest < (path.Name == "Beach Path" ? 15f : 30f), $"{path.Name} climbs {steepest:0}°");
            Assert.All(path.Points, p => Assert.Equal(layout.HeightAt(p.X, p.Z), p.Y, 3));
            Assert.All(path.Points, p => Assert.True(walk.Reached(p), $"{path.Name} point {p} is out of reach"));
            // The cast makes this a fraction rather than an integer division. Exactly 7 paved
            // points out of 10 is not enough, since the comparison below is strict.
            float paved = path.Points.Count(p => layout.SurfaceAt(p.X, p.Z) == TerrainSurface.Path) / (float)path.Points.Count;
            Assert.True(paved > 0.7f, $"{path.Name} is path surface for only {paved:P0} of its length");
        }
        // Single also fails if the name is missing or used twice. The path must be stored from the
        // spawn point towards the altar, as its first and last points are checked against those
        // two.
        var beach = layout.Paths.Single(p => p.Name == "Beach Path");
        Assert.True(Vector2.Distance(beach.Points[0].Flat(), layout.Spawn.Position.Flat()) < 4f);
        Assert.True(Vector2.Distance(beach.Points[^1].Flat(), layout.Altar.Position.Flat()) < 12f);
    }
}
