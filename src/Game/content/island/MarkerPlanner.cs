/*
 * Settles every marker once, in the constructor, from the heights the field has at that moment, so
 * it must be created after the ground is carved. Most points come straight from the blueprint; the
 * sunken shrine is searched for by water depth, and crystals and thorns are nudged to dry ground.
 * ReserveAll is a separate, later step that claims space around the finished markers and the river
 * and sandbar crossings.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>The island's named points: spawn, altar, shrines, the spring, the campfire, crystals and thorns.</summary>
internal sealed class MarkerPlanner
{
    private readonly Heightfield field;

    public MarkerPlanner(Heightfield field, RuinsBuilder ruins)
    {
        this.field = field;
        // Blueprint names are qualified where a property of this class has the same name and would
        // hide the static import.
        Spawn = new IslandMarker(IslandNames.Spawn, field.Ground(IslandBlueprint.Spawn), 0f, 0f);
        Altar = new IslandMarker(IslandNames.Altar, field.Ground(Hill), 0f, 3.5f);
        Campfire = new IslandMarker(IslandNames.Campfire, field.Ground(IslandBlueprint.Campfire), 0f, 1.5f);
        StrengthShrine = new IslandMarker(IslandNames.StrengthShrine, field.Ground(IslandBlueprint.StrengthShrine), 180f, 2f);
        HealingSpring = new IslandMarker(IslandNames.HealingSpring, field.Ground(Spring), 0f, 3f);
        SunkenShrine = new IslandMarker(IslandNames.SunkenShrine, field.Ground(ShrineSpot()), -90f, 3f);

        // A point 11 + 12 = 23 m out from the plateau's centre along the cliff's facing, about
        // (50, 92).
        var cliffFoot = Plateau + CliffFacing * (PlateauTopRadius + 12f);
        Vector2[] crystals =
        [
            ruins.CrystalSpot().Flat(), Plateau + new Vector2(4, 6), Quarry + new Vector2(2, 3),
            new(-98, -22), cliffFoot, Islet + new Vector2(-2, 5),
        ];
        Crystals = crystals.Select(p => new IslandMarker(IslandNames.Crystal, field.Ground(Dry(p)), 0f, 1f)).ToList();

        var thorns = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            // Angles of 0.6, 2.7 and 4.8 radians spread three bushes about 120 degrees apart, 5.5
            // m out and so beyond the spring's 3 m radius.
            float a = 0.6f + i * 2.1f;
            thorns.Add(Spring + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5.5f);
        }
        thorns.Add(new Vector2(-95, -18));
        thorns.Add(new Vector2(-101, -25));
        thorns.Add(ruins.World(-21, 6));
        thorns.Add(ruins.World(21, -10));
        thorns.Add(new Vector2(-30, -94));
        thorns.Add(new Vector2(22, -93));
        thorns.Add(new Vector2(77, -21));
        // Yaw varies by index without drawing random numbers: bush 8 gets 376 % 360 = 16 degrees.
        ThornBushes = thorns.Select((p, i) => new IslandMarker(IslandNames.ThornBush, field.Ground(Dry(p)), i * 47f % 360f, 1.5f)).ToList();
    }

    public IslandMarker Spawn { get; }
    public IslandMarker Altar { get; }
    public IslandMarker Campfire { get; }
    public IslandMarker StrengthShrine { get; }
    public IslandMarker HealingSpring { get; }
    public IslandMarker SunkenShrine { get; }
    public List<IslandMarker> Crystals { get; }
    public List<IslandMarker> ThornBushes { get; }

    public void ReserveAll(Clearance clearance, LogBridge bridge, Ford ford)
    {
        clearance.Reserve(Spawn.Position.Flat(), 6f);
        clearance.Reserve(Altar.Position.Flat(), AltarPadRadius + 3f);
        clearance.Reserve(Campfire.Position.Flat(), 5f);
        clearance.Reserve(StrengthShrine.Position.Flat(), 4f);
        clearance.Reserve(HealingSpring.Position.Flat(), 3.5f);
        clearance.Reserve(SunkenShrine.Position.Flat(), 4f);
        foreach (var m in Crystals) clearance.Reserve(m.Position.Flat(), 1.5f);
        foreach (var m in ThornBushes) clearance.Reserve(m.Position.Flat(), m.Radius + 0.5f);
        clearance.Reserve(bridge.From.Flat(), 3f);
        clearance.Reserve(bridge.To.Flat(), 3f);
        clearance.Reserve(ford.Center.Flat(), ford.Width * 0.5f + 6f);
        // The step of 0.125 is exact in binary, so t reaches 1 and the far end is included. The
        // nine circles lie about 2 m apart and overlap into one strip.
        for (float t = 0; t <= 1f; t += 0.125f) clearance.Reserve(Vector2.Lerp(SandbarFrom, SandbarTo, t), 4f);
    }

    /// <summary>Out from the islet's centre towards the open sea until the water is about 0.8 m deep.</summary>
    private Vector2 ShrineSpot()
    {
        // The blueprint's shrine position gives only the direction, here along (4, 7), and the
        // fallback when no sample within 20 m is deep enough.
        var dir = Vector2.Normalize(IslandBlueprint.SunkenShrine - Islet);
        for (float r = 0; r < 20f; r += 0.25f)
        {
            var p = Islet + dir * r;
            if (field.HeightAt(p.X, p.Y) < -0.8f) return p;
        }
        return IslandBlueprint.SunkenShrine;
    }

    /// <summary>The nearest spot to p on dry, gentle ground, searched in growing rings.</summary>
    private Vector2 Dry(Vector2 p)
    {
        // Radius 0 tests p itself, so a good spot stays put. Ring r has about 4r points, 12 at 3
        // m, which keeps them some 1.6 m apart. If nothing up to 11.5 m qualifies, p comes back
        // unchanged.
        for (float r = 0; r < 12f; r += 0.5f)
            for (int k = 0; k < Math.Max(1, (int)(r * 4)); k++)
            {
                float a = k * MathF.Tau / Math.Max(1, (int)(r * 4));
                var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (field.HeightAt(q.X, q.Y) > 0.4f && field.SlopeAt(q.X, q.Y) < 25f) return q;
            }
        return p;
    }
}
