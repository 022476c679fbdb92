/*
 * Fills the Trees and Rocks lists by throwing random points and keeping those the shared Clearance
 * accepts. Build runs the passes one after another, and each accepted prop is entered in the
 * clearance, so earlier passes claim ground that later ones must work around. The passes also
 * share one Rng, so adding, removing or reordering a draw shifts the draws that follow it for the
 * same seed. Heights are read from the field during placement, so the terrain has to be in its
 * final shape before Build is called.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>Seeded scatter of trees and rocks by dart throwing against a <see cref="Clearance"/>.</summary>
internal sealed class PropScatter
{
    private const float MaxTreeSlope = 28f, MaxRockSlope = 38f, DryGround = 0.6f;

    private readonly Heightfield field;
    private readonly Clearance clearance;
    private readonly Rng rng;
    private readonly Func<Vector2, float> coastDistance;

    public PropScatter(Heightfield field, Clearance clearance, Rng rng, Func<Vector2, float> coastDistance)
    {
        this.field = field;
        this.clearance = clearance;
        this.rng = rng;
        this.coastDistance = coastDistance;
    }

    public List<TreePlacement> Trees { get; } = [];
    public List<RockPlacement> Rocks { get; } = [];

    public void Build()
    {
        // Harvestable props first, so the resource areas always hold enough of them.
        FillArea(WoodArea, 13f, 10, spacing: 4.5f, tree: true);
        FillArea(StoneArea, 9f, 8, spacing: 2.8f, tree: false);
        Forest();
        foreach (var (centre, radius) in Groves) Grove(centre, radius);
        QuarryRocks();
        Scattered();
        Boulders();
    }

    private void FillArea(Vector2 centre, float radius, int wanted, float spacing, bool tree)
    {
        int placed = 0;
        // Stops at the wanted count or after 600 darts, whichever comes first, so a crowded or
        // steep area cannot hold the loop up.
        for (int attempt = 0; attempt < 600 && placed < wanted; attempt++)
        {
            var p = centre + InDisc(radius);
            if (tree ? TryTree(p, spacing, ForestKind(), harvestable: true) : TryRock(p, 0.8f, 1.8f, spacing, harvestable: true)) placed++;
        }
    }

    private void Forest()
    {
        for (int attempt = 0; attempt < 5000; attempt++)
        {
            var p = IslandBlueprint.Forest + InDisc(ForestRadius + 6f);
            float r = Vector2.Distance(p, IslandBlueprint.Forest) / ForestRadius;
            // The chance of keeping a dart falls from 1 at 0.75 of the forest radius to 0 at 1.15,
            // so the wood thins out at its edge. At r = 0.95 the smoothstep gives 0.5 and about
            // half the darts go on.
            if (rng.Value > 1f - Shape.Smoothstep(0.75f, 1.15f, r)) continue;
            TryTree(p, rng.Range(4.2f, 5.2f), ForestKind(), harvestable: false);
        }
    }

    private void Grove(Vector2 centre, float radius)
    {
        for (int attempt = 0; attempt < 300; attempt++)
            TryTree(centre + InDisc(radius), rng.Range(4.5f, 6f), ForestKind(), harvestable: false);
    }

    private void QuarryRocks()
    {
        for (int attempt = 0; attempt < 700; attempt++)
        {
            var p = Quarry + InDisc(22f);
            // Keeps the middle of the quarry free of loose rocks.
            if (Vector2.Distance(p, Quarry) < 4f) continue;
            TryRock(p, 0.7f, 2.4f, 3f, harvestable: rng.Value < 0.35f);
        }
    }

    /// <summary>Lone trees over the rest of the island: pines on the hills, palms along the shore.</summary>
    private void Scattered()
    {
        float half = field.SizeX * 0.5f;
        for (int attempt = 0; attempt < 4000; attempt++)
        {
            var p = new Vector2(rng.Range(-half, half), rng.Range(-half, half));
            float h = field.HeightAt(p.X, p.Y);
            if (h < DryGround) continue;
            float coast = coastDistance(p);
            TreeKind kind;
            float chance;
            // The shore test comes first, so low ground near the coast gets palms even within 40
            // of the ridge. The chance only thins the darts; those that pass must still fit the
            // clearance.
            if (coast < 12f && h < 2.6f) { kind = TreeKind.Palm; chance = 0.12f; }
            else if (Vector2.Distance(p, NorthRidge) < 40f || h > 12f) { kind = TreeKind.Pine; chance = 0.1f; }
            else { kind = rng.Value < 0.5f ? TreeKind.Oak : TreeKind.Birch; chance = 0.07f; }
            if (rng.Value > chance) continue;
            TryTree(p, 8f, kind, harvestable: false);
        }
    }

    private void Boulders()
    {
        float half = field.SizeX * 0.5f;
        int placed = 0;
        for (int attempt = 0; attempt < 3000 && placed < 45; attempt++)
        {
            var p = new Vector2(rng.Range(-half, half), rng.Range(-half, half));
            // More stone under the cliff and on the northern hills.
            bool rocky = Vector2.Distance(p, Plateau) < 36f || Vector2.Distance(p, NorthRidge) < 36f;
            // Away from the rocky places about 60% of darts are dropped. The short circuit means a
            // rocky dart uses no random number here.
            if (!rocky && rng.Value < 0.6f) continue;
            if (TryRock(p, 0.6f, 1.8f, 6f, harvestable: false)) placed++;
        }
    }

    private bool TryTree(Vector2 p, float spacing, TreeKind kind, bool harvestable)
    {
        // Tested before any size is drawn, so a rejected tree uses no random numbers in this
        // method. The 0.6 footprint is the same for all kinds and must match the one passed to
        // Take below.
        if (!clearance.Fits(p, 0.6f, spacing, MaxTreeSlope, DryGround)) return false;
        float height = kind switch
        {
            TreeKind.Pine => rng.Range(7f, 11f),
            TreeKind.Palm => rng.Range(5.5f, 8f),
            TreeKind.Birch => rng.Range(6f, 9f),
            _ => rng.Range(6f, 9.5f),
        };
        float canopy = kind switch
        {
            TreeKind.Pine => rng.Range(2.2f, 3f),
            TreeKind.Palm => rng.Range(2.2f, 2.8f),
            _ => rng.Range(2.8f, 3.8f),
        };
        float trunk = kind == TreeKind.Oak ? rng.Range(0.3f, 0.42f) : rng.Range(0.22f, 0.32f);
        Trees.Add(new TreePlacement(field.Ground(p), height, trunk, canopy, kind, harvestable));
        clearance.Take(p, 0.6f);
        return true;
    }

    private bool TryRock(Vector2 p, float minSize, float maxSize, float spacing, bool harvestable)
    {
        // The size is drawn before the fit test because the footprint depends on it. Depth and
        // height are fractions of sx: with sx = 1.8, sz is at most 2.16, which gives a radius of
        // 1.08.
        float sx = rng.Range(minSize, maxSize), sz = sx * rng.Range(0.7f, 1.2f), sy = sx * rng.Range(0.5f, 0.9f);
        float radius = MathF.Max(sx, sz) * 0.5f;
        if (!clearance.Fits(p, radius, spacing, MaxRockSlope, DryGround)) return false;
        // Any heading, but a tilt of at most 0.12 radians (about 7 degrees) on the other two axes,
        // so rocks look settled rather than tipped over.
        var rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, MathF.Tau), rng.Range(-0.12f, 0.12f), rng.Range(-0.12f, 0.12f));
        Rocks.Add(new RockPlacement(field.Ground(p), new Vector3(sx, sy, sz), rotation, harvestable));
        clearance.Take(p, radius);
        return true;
    }

    private TreeKind ForestKind()
    {
        float v = rng.Value;
        // One draw split as 50% oak, 30% pine and 20% birch.
        return v < 0.5f ? TreeKind.Oak : v < 0.8f ? TreeKind.Pine : TreeKind.Birch;
    }

    private Vector2 InDisc(float radius) => rng.InsideUnitCircle() * radius;
}
