using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// The ruined compound in the north-west: an outer wall with a gate arch, a walled room in the
/// west corner holding the bow chest, free-standing arches and a broken colonnade around the
/// skeletons' courtyard. Wall runs are cut into chunks of varied height so they read as broken.
/// </summary>
internal sealed class RuinsBuilder
{
    private const float Thickness = 0.8f;

    private readonly Heightfield field;
    private readonly Rng rng;
    private readonly Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RuinsYaw * Mathx.Deg2Rad);

    public RuinsBuilder(Heightfield field, Rng rng)
    {
        this.field = field;
        this.rng = rng;
    }

    public List<RuinWall> Walls { get; } = [];
    public List<RuinArch> Arches { get; } = [];

    // Outer runs (local metres): along X at a fixed Z, or along Z at a fixed X.
    private static readonly (float from, float to, float at, bool alongX, bool outer)[] Runs =
    [
        (-18, -3.5f, -14, true, true), (3.5f, 10, -14, true, true), (12.5f, 18, -14, true, true),
        (-18, -7, 14, true, true), (-3, 9, 14, true, true), (12, 18, 14, true, true),
        (-14, -3, -18, false, true), (2, 14, -18, false, true),
        (-14, -5, 18, false, true), (0, 8, 18, false, true), (11, 14, 18, false, true),
        // The west room that shelters the chest.
        (-14, -9, -8, false, false), (-6, -2, -8, false, false),
        (-18, -12, -2, true, false), (-10.5f, -8, -2, true, false),
    ];

    public void Build()
    {
        foreach (var run in Runs) AddRun(run.from, run.to, run.at, run.alongX, run.outer);
        Arches.Add(MakeArch(new Vector2(0, -14), 0f, 5f, 4.6f));
        Arches.Add(MakeArch(new Vector2(13, -8), 0f, 3.2f, 3.8f));
        Arches.Add(MakeArch(new Vector2(-5, 4), 90f, 3.2f, 3.6f));
        foreach (float x in new[] { -5f, -1f, 3f, 7f })
        {
            float h = rng.Value < 0.35f ? rng.Range(0.8f, 1.6f) : rng.Range(2.8f, 3.6f);
            Walls.Add(new RuinWall(OrientedBox.Standing(Ground(x, 10.5f), new Vector3(0.9f, h, 0.9f), RuinsYaw)));
        }
    }

    public Vector3 Ground(float lx, float lz) => field.Ground(World(lx, lz));

    public Vector2 World(float lx, float lz)
    {
        var w = Vector3.Transform(new Vector3(lx, 0, lz), rotation);
        return Ruins + new Vector2(w.X, w.Z);
    }

    public IslandMarker Chest() => new(IslandNames.BowChest, Ground(-15.5f, -11.5f), RuinsYaw + 90f, 1.5f);

    public IslandMarker Camp() => new(IslandNames.SkeletonCamp, Ground(4, 0), RuinsYaw, 9f);

    /// <summary>Tucked behind the north wall's western run.</summary>
    public Vector3 CrystalSpot() => Ground(-16f, 12f);

    /// <summary>A loop of courtyard waypoints around the camp, clear of walls and pillars.</summary>
    public List<Vector3> CampLoop(float radius, int count, float phase)
    {
        var loop = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float a = phase + i * MathF.Tau / count;
            loop.Add(Ground(4 + MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        return loop;
    }

    private void AddRun(float from, float to, float at, bool alongX, bool outer)
    {
        float pos = from;
        while (to - pos > 0.5f)
        {
            float len = MathF.Min(rng.Range(2f, 3.5f), to - pos);
            if (to - pos - len < 1f) len = to - pos;
            float mid = pos + len * 0.5f;
            bool broken = rng.Value < 0.3f;
            float height = broken ? rng.Range(0.9f, 1.9f) : outer ? rng.Range(3.2f, 4.4f) : rng.Range(2.6f, 3.2f);
            var baseLocal = alongX ? new Vector2(mid, at) : new Vector2(at, mid);
            var size = alongX ? new Vector3(len, height, Thickness) : new Vector3(Thickness, height, len);
            Walls.Add(new RuinWall(OrientedBox.Standing(Ground(baseLocal.X, baseLocal.Y), size, RuinsYaw)));
            pos += len;
        }
    }

    private RuinArch MakeArch(Vector2 local, float localYaw, float span, float height) =>
        new(Ground(local.X, local.Y), RuinsYaw + localYaw, span, height, Thickness, 1f);
}
