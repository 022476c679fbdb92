/*
 * Checks what the island generator promises: equal seeds give equal islands, other seeds reshape
 * the ground but leave altar and spawn in place, bad settings throw, and a coarser grid keeps the
 * island's overall shape. Ordinary layouts come from the Islands cache, while repeat runs and
 * custom settings call the generator directly.
 */
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

public sealed class IslandGeneratorTests
{
    [Fact]
    public void Same_seed_gives_the_same_island()
    {
        // Islands.Get would hand back one cached object twice, and the comparison would prove
        // nothing.
        var a = IslandGenerator.Generate(7);
        var b = IslandGenerator.Generate(7);

        Assert.Equal(a.Terrain.Heights, b.Terrain.Heights);
        Assert.Equal(a.Surfaces, b.Surfaces);
        Assert.Equal(a.Trees, b.Trees);
        Assert.Equal(a.Rocks, b.Rocks);
        Assert.Equal(a.RuinWalls, b.RuinWalls);
        Assert.Equal(a.River.Points, b.River.Points);
        Assert.Equal(a.Creatures.Select(c => (c.Name, c.Position)), b.Creatures.Select(c => (c.Name, c.Position)));
        // Waypoints are flattened into one sequence; a creature without a patrol adds none.
        Assert.Equal(a.Creatures.SelectMany(c => c.Patrol?.Waypoints ?? []), b.Creatures.SelectMany(c => c.Patrol?.Waypoints ?? []));
    }

    [Fact]
    public void Other_seeds_give_other_ground_but_keep_the_designed_places()
    {
        var a = Islands.Get(1);
        var b = Islands.Get(2);

        int differing = a.Terrain.Heights.Zip(b.Terrain.Heights).Count(p => MathF.Abs(p.First - p.Second) > 0.05f);
        // Over a quarter of the samples must differ by more than 5 cm.
        Assert.True(differing > a.Terrain.Heights.Length / 4, $"only {differing} samples differ");
        Assert.NotEqual(a.Trees.Select(t => t.Position), b.Trees.Select(t => t.Position));
        // Only X and Z are compared, so the height here may vary with the seed.
        Assert.Equal(a.Altar.Position.Flat(), b.Altar.Position.Flat());
        Assert.Equal(a.Spawn.Position.Flat(), b.Spawn.Position.Flat());
    }

    /// <summary>
    /// Each row holds samples, size and the parameter name the exception must carry.
    /// </summary>
    public static TheoryData<int, float, string> BadSettings => new()
    {
        { 10, 256f, "Samples" },
        { 5000, 256f, "Samples" },
        { 257, 100f, "Size" },
        { 257, float.NaN, "Size" },
        { 257, 5000f, "Size" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_with_a_clear_error(int samples, float size, string field)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => IslandGenerator.Generate(1, new IslandSettings { Samples = samples, Size = size }));
        Assert.Equal(field, e.ParamName);
        Assert.Throws<ArgumentNullException>(() => IslandGenerator.Generate(1, null!));
    }

    [Fact]
    public void A_coarser_grid_keeps_the_same_island()
    {
        var coarse = IslandGenerator.Generate(1, new IslandSettings { Samples = 129 });
        var fine = Islands.Get(1);

        // 129 samples span 128 cells, and 128 cells of 2 m make 256 m.
        Assert.Equal(2f, coarse.Terrain.CellSize);
        Assert.Equal(fine.Terrain.SizeX, coarse.Terrain.SizeX);
        Assert.InRange(IslandTerrainTests.LandExtent(coarse), IslandTerrainTests.LandExtent(fine) - 6f, IslandTerrainTests.LandExtent(fine) + 6f);
        Assert.Equal(IslandNames.CentralHill, coarse.ZoneAt(coarse.Altar.Position.X, coarse.Altar.Position.Z).Name);
        Assert.InRange(coarse.Altar.Position.Y, fine.Altar.Position.Y - 1.5f, fine.Altar.Position.Y + 1.5f);
    }
}
