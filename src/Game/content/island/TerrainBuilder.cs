using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// Shapes the island's heightfield: a noisy coast and rolling ground, then the designed features
/// stamped in (hills, plateau, quarry pit, flattened pads), a light blur, and finally the river and
/// the sandbar cut and raised into it. Paths are carved afterwards by <see cref="PathCarver"/>.
/// </summary>
internal sealed class TerrainBuilder
{
    private const float ShoreSlope = 0.32f, BeachSlope = 0.07f;
    private const float SeaSlope = 0.3f, BeachSeaSlope = 0.08f, SeaFloor = -9f;
    // The banks rise gently by the water and steepen away from it, so the river runs in a valley
    // narrow enough to leave the hill's crown and the plateau whole.
    private const float BankSlope = 0.16f, BankCurve = 0.012f;
    private const float SandbarDepth = 0.3f, SandbarHalfWidth = 3f;

    private readonly GradientNoise noise;
    private readonly Heightfield field;
    private readonly IslandRiver river;
    private readonly float fordAlong;

    public TerrainBuilder(Heightfield field, GradientNoise noise, IslandRiver river, float fordAlong)
    {
        this.field = field;
        this.noise = noise;
        this.river = river;
        this.fordAlong = fordAlong;
    }

    public void Build()
    {
        float ruinsPad = float.NaN, altarPad = float.NaN;
        ForEachSample((x, z) => GroundHeight(x, z));
        // Pads take the height the ground already has at their centre, so they sit naturally.
        ruinsPad = field.HeightAt(Ruins.X, Ruins.Y);
        altarPad = field.HeightAt(Hill.X, Hill.Y);
        float springPad = field.HeightAt(Spring.X, Spring.Y);
        float campPad = field.HeightAt(Campfire.X, Campfire.Y);
        Modify((x, z, h) =>
        {
            var p = new Vector2(x, z);
            h = Flatten(h, p, Ruins, RuinsPadRadius, 10f, ruinsPad);
            h = Flatten(h, p, Hill, AltarPadRadius, 7f, altarPad);
            h = Flatten(h, p, Campfire, 4f, 5f, campPad);
            h = Flatten(h, p, Spring, 5f, 6f, springPad);
            float r = Vector2.Distance(p, Spring);
            if (r < 3f) h -= 0.5f * (1f - r * r / 9f);
            return h;
        });
        Blur();
        Modify(CarveRiver);
        Modify(RaiseSandbar);
    }

    /// <summary>
    /// Cuts the channel and its edge again where paths carved up to the banks filled them in; the
    /// valley walls further out keep the paths' cut.
    /// </summary>
    public void RecarveRiver() => Modify((x, z, h) =>
    {
        var (dist, width, _, _) = river.Nearest(x, z);
        float half = width * 0.5f;
        return dist < half + 5f ? Shape.Lerp(CarveRiver(x, z, h), h, Shape.Smoothstep(half + 0.5f, half + 5f, dist)) : h;
    });

    /// <summary>Signed distance to the coast, positive inland, with the bay cut out and the islet added.</summary>
    public float CoastDistance(float x, float z)
    {
        var p = new Vector2(x, z);
        var d = (p - MainCentre) / MainRadii;
        float r = (p - MainCentre).Length();
        float e = MathF.Pow(MathF.Pow(MathF.Abs(d.X), MainExponent) + MathF.Pow(MathF.Abs(d.Y), MainExponent), 1f / MainExponent);
        float main = e > 1e-4f ? r * (1f / e - 1f) : 200f;
        // The beach keeps a clean arc; the rest of the coast wanders.
        float warp = noise.Fractal(x / 38f, z / 38f, 3) * Shape.Lerp(7f, 1.5f, BeachWeight(p));
        main = MathF.Min(main, 120f) + warp;
        main = Shape.SMin(main, Vector2.Distance(p, Bay) - BayRadius, 8f);
        return Shape.SMax(main, IsletRadius - Vector2.Distance(p, Islet), 4f);
    }

    public static float BeachWeight(Vector2 p)
    {
        var q = (p - BeachCentre) / BeachRadii;
        return 1f - Shape.Smoothstep(0.7f, 1.15f, q.Length());
    }

    private float GroundHeight(float x, float z)
    {
        var p = new Vector2(x, z);
        float cd = CoastDistance(x, z);
        float beach = BeachWeight(p);
        float h;
        if (cd >= 0)
        {
            // The ground calms on the hill so its crown stays where the altar is.
            float calm = 1f - 0.9f * CentralHill(p) / HillHeight;
            float baseH = 4f + 1.8f * noise.Fractal(x / 70f, z / 70f, 2) * calm;
            baseH = Shape.Lerp(baseH, 2.2f, beach);
            h = baseH * (1f - MathF.Exp(-cd * Shape.Lerp(ShoreSlope, BeachSlope, beach) / baseH));
            h += noise.Fractal(x / 26f, z / 26f, 4) * 1.3f * Shape.Smoothstep(6f, 30f, cd) * (1f - beach) * calm;
        }
        else
        {
            h = -MathF.Min(-SeaFloor, -cd * Shape.Lerp(SeaSlope, BeachSeaSlope, beach));
            h = Shape.SMax(h, SeaFloor, 2f);
        }
        // Raised features fade out towards the coast so no hill ends in a sea cliff.
        float land = Shape.Smoothstep(0f, 26f, cd);
        h += land * (CentralHill(p) + NorthernHills(p) + QuarryShelf(p));
        h = Plateau(p, h);
        h = QuarryPit(p, h);
        return EdgeOfWorld(x, z, h);
    }

    private static float CentralHill(Vector2 p)
    {
        var d = p - Hill;
        // A long gentle ridge runs south to the beach; the north side is steeper.
        float sx = 34f, sz = d.Y < 0 ? 44f : 32f;
        return HillHeight * MathF.Exp(-(d.X * d.X / (2 * sx * sx) + d.Y * d.Y / (2 * sz * sz)));
    }

    private float NorthernHills(Vector2 p)
    {
        var d = p - NorthRidge;
        float ridge = 9f * MathF.Exp(-(d.X * d.X / (2 * 20f * 20f) + d.Y * d.Y / (2 * 10f * 10f)));
        return ridge * (1f + 0.2f * noise.Fractal(p.X / 20f, p.Y / 20f, 2));
    }

    private static float QuarryShelf(Vector2 p)
    {
        float d2 = Vector2.DistanceSquared(p, Quarry);
        return 3.5f * MathF.Exp(-d2 / (2 * 20f * 20f));
    }

    /// <summary>
    /// A flat-topped mesa whose flanks steepen by direction: a climbable south face, a cliff to the
    /// NNW. Its seaward flanks run on under the water as a headland.
    /// </summary>
    private float Plateau(Vector2 p, float h)
    {
        var d = p - IslandBlueprint.Plateau;
        float r = d.Length();
        var dir = r > 1e-3f ? d / r : Vector2.UnitX;
        float cliff = Shape.Smoothstep(0.80f, 0.94f, Vector2.Dot(dir, CliffFacing));
        float climb = Shape.Smoothstep(0.3f, 0.85f, Vector2.Dot(dir, ClimbFacing));
        float tan = Shape.Lerp(Shape.Lerp(0.7f, 0.52f, climb), 2.4f, cliff);
        float top = PlateauTop + 0.4f * noise.Fractal(p.X / 9f, p.Y / 9f, 2);
        float mesa = top - MathF.Max(0f, r - PlateauTopRadius) * tan;
        return Shape.SMax(h, mesa, 1.5f);
    }

    /// <summary>The quarry pit: a flat stone floor, steep walls, a gentle ramp on the west side.</summary>
    private static float QuarryPit(Vector2 p, float h)
    {
        var d = p - Quarry;
        float r = d.Length();
        var dir = r > 1e-3f ? d / r : Vector2.UnitX;
        float ramp = Shape.Smoothstep(0.55f, 0.9f, Vector2.Dot(dir, QuarryRampFacing));
        float tan = Shape.Lerp(0.62f, 0.2f, ramp);
        return Shape.SMin(h, QuarryFloor + MathF.Max(0f, r - QuarryFloorRadius) * tan, 1.2f);
    }

    public static bool InQuarryPit(Vector2 p) => Vector2.Distance(p, Quarry) < QuarryFloorRadius + 6f;

    private float EdgeOfWorld(float x, float z, float h)
    {
        float half = field.SizeX * 0.5f;
        float edge = half - MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return Shape.SMin(h, -4f + edge * 0.8f, 1f);
    }

    private static float Flatten(float h, Vector2 p, Vector2 centre, float radius, float blend, float target)
    {
        float w = 1f - Shape.Smoothstep(radius, radius + blend, Vector2.Distance(p, centre));
        return Shape.Lerp(h, target, w);
    }

    /// <summary>
    /// The river channel, its valley banks and the shallow ford. Each stretch of river gives its own
    /// profile and the ground takes the lowest: taking only the nearest stretch would leave a step
    /// where two reaches of a bend are equally near but one is at the ford.
    /// </summary>
    private float CarveRiver(float x, float z, float h)
    {
        var pts = river.Points;
        float lowest = float.MaxValue, run = 0;
        bool inChannel = false;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float dx = b.Position.X - a.Position.X, dz = b.Position.Z - a.Position.Z;
            float len2 = dx * dx + dz * dz, len = MathF.Sqrt(len2);
            float rx = x - a.Position.X, rz = z - a.Position.Z;
            float t = len2 > 0 ? Math.Clamp((rx * dx + rz * dz) / len2, 0f, 1f) : 0f;
            float px = rx - dx * t, pz = rz - dz * t;
            float dist = MathF.Sqrt(px * px + pz * pz);
            float along = run + len * t;
            run += len;
            float half = (a.Width + (b.Width - a.Width) * t) * 0.5f;
            // Cheap reject: the bank profile here is already above what we have.
            if (dist - half > 60f) continue;
            float depth = a.Depth + (b.Depth - a.Depth) * t;
            depth = Shape.Lerp(depth, FordDepth, Shape.Smoothstep(9f, 4f, MathF.Abs(along - fordAlong)));
            float profile;
            if (dist <= half)
            {
                float u = dist / half;
                profile = -depth * (1f - u * u);
                inChannel = true;
            }
            else
            {
                float sOut = dist - half;
                profile = BankSlope * sOut + BankCurve * sOut * sOut;
            }
            lowest = MathF.Min(lowest, profile);
        }
        return inChannel ? MathF.Min(h, lowest) : Shape.SMin(h, lowest, 1f);
    }

    private float RaiseSandbar(float x, float z, float h)
    {
        float sd = Shape.SegmentDistance(new Vector2(x, z), SandbarFrom, SandbarTo, out _);
        float bar = -SandbarDepth + 0.05f * noise.Sample(x / 4f, z / 4f) - MathF.Max(0f, sd - SandbarHalfWidth) * 0.45f;
        return Shape.SMax(h, bar, 0.4f);
    }

    public const float FordDepth = 0.35f;
    public static float SandbarWidth => SandbarHalfWidth * 2f;
    public static float SandbarWaterDepth => SandbarDepth;

    private void Blur()
    {
        int nx = field.SamplesX, nz = field.SamplesZ;
        var src = (float[])field.Heights.Clone();
        for (int j = 1; j < nz - 1; j++)
            for (int i = 1; i < nx - 1; i++)
            {
                float sum = 0;
                for (int b = -1; b <= 1; b++)
                    for (int a = -1; a <= 1; a++)
                        sum += src[(j + b) * nx + i + a] * (a == 0 ? 2 : 1) * (b == 0 ? 2 : 1);
                field.Heights[j * nx + i] = sum / 16f;
            }
    }

    private void ForEachSample(Func<float, float, float> height)
    {
        for (int j = 0; j < field.SamplesZ; j++)
            for (int i = 0; i < field.SamplesX; i++)
                field[i, j] = height(field.Origin.X + i * field.CellSize, field.Origin.Z + j * field.CellSize);
    }

    private void Modify(Func<float, float, float, float> change)
    {
        for (int j = 0; j < field.SamplesZ; j++)
            for (int i = 0; i < field.SamplesX; i++)
                field[i, j] = change(field.Origin.X + i * field.CellSize, field.Origin.Z + j * field.CellSize, field[i, j]);
    }
}
