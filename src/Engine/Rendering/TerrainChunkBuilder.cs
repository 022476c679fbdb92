using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Cuts a heightfield into square chunks of flat-shaded triangles, each at several levels of
/// detail (every <c>step</c>-th sample). Triangles split along the same diagonal as
/// <see cref="Heightfield.HeightAt"/>, so level 0 is the collision surface exactly. Colours come
/// per sample and blend across each face, so borders between grounds run smooth instead of
/// following the triangles; a small brightness jitter per face keeps the faceted look (the length of
/// the face's normal). Faces share their corners (<see cref="FlatCorners"/>). Every chunk
/// hangs a skirt below its edges, deep enough to close the gaps where a neighbour is drawn at
/// another level.
/// </summary>
public sealed class TerrainChunkBuilder
{
    private readonly Heightfield field;
    private readonly Color[] sampleColors;
    private readonly int[] steps;
    private readonly float jitter;
    private readonly int seed;

    /// <param name="sampleColors">One colour per heightfield sample, indexed like <see cref="Heightfield.Heights"/>.</param>
    /// <param name="chunkCells">Cells along each side of a chunk.</param>
    /// <param name="steps">Sample step of each level, finest first, starting at 1.</param>
    public TerrainChunkBuilder(Heightfield field, Color[] sampleColors, int chunkCells, int[] steps, float jitter = 0.06f, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(sampleColors);
        ArgumentNullException.ThrowIfNull(steps);
        if (sampleColors.Length != field.Heights.Length)
            throw new ArgumentException($"{sampleColors.Length} colours for {field.Heights.Length} terrain samples.");
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells), chunkCells, "A chunk needs at least one cell a side.");
        if (steps.Length == 0 || steps[0] != 1) throw new ArgumentException("The finest level must take every sample (step 1).");
        for (int i = 1; i < steps.Length; i++)
            if (steps[i] <= steps[i - 1]) throw new ArgumentException("Level steps must increase.");
        this.field = field;
        this.sampleColors = sampleColors;
        this.steps = steps;
        this.jitter = jitter;
        this.seed = seed;
        ChunkCells = chunkCells;
        ChunksX = (field.SamplesX - 2) / chunkCells + 1;
        ChunksZ = (field.SamplesZ - 2) / chunkCells + 1;
    }

    public int ChunkCells { get; }
    public int ChunksX { get; }
    public int ChunksZ { get; }
    public int Levels => steps.Length;

    /// <summary>Sample columns (or rows) of a chunk's vertices at a level: every step-th, and always the chunk's last.</summary>
    public int[] Lines(int chunk, int level, bool alongX)
    {
        int samples = alongX ? field.SamplesX : field.SamplesZ;
        int from = chunk * ChunkCells, to = Math.Min(from + ChunkCells, samples - 1);
        int step = steps[level];
        int n = (to - from + step - 1) / step + 1;
        var lines = new int[n];
        for (int k = 0; k < n - 1; k++) lines[k] = from + k * step;
        lines[n - 1] = to;
        return lines;
    }

    /// <summary>The chunk at (<paramref name="cx"/>, <paramref name="cz"/>) at one level, skirts included.</summary>
    public Mesh Build(int cx, int cz, int level)
    {
        if ((uint)cx >= ChunksX || (uint)cz >= ChunksZ) throw new ArgumentOutOfRangeException(nameof(cx), $"No chunk ({cx}, {cz}) in {ChunksX}x{ChunksZ}.");
        if ((uint)level >= steps.Length) throw new ArgumentOutOfRangeException(nameof(level), level, $"The chunks have {steps.Length} levels.");
        var xs = Lines(cx, level, alongX: true);
        var zs = Lines(cz, level, alongX: false);
        int step = steps[level];
        int cellsX = xs.Length - 1, cellsZ = zs.Length - 1;
        int skirtQuads = 2 * (cellsX + cellsZ);
        var corners = new FlatCorners((cellsX * cellsZ + skirtQuads) * 2, colored: true, withParts: false);
        for (int b = 0; b < cellsZ; b++)
            for (int a = 0; a < cellsX; a++)
            {
                int i0 = xs[a], i1 = xs[a + 1], j0 = zs[b], j1 = zs[b + 1];
                Face(i0, j0, i0, j1, i1, j0, Jitter(i0, j0, level, 0));
                Face(i1, j1, i1, j0, i0, j1, Jitter(i0, j0, level, 1));
            }
        // Skirts: south (j = first row, outward -Z), north, west, east.
        Skirt(xs, zs[0], alongX: true, -Vector3.UnitZ);
        Skirt(xs, zs[^1], alongX: true, Vector3.UnitZ);
        Skirt(zs, xs[0], alongX: false, -Vector3.UnitX);
        Skirt(zs, xs[^1], alongX: false, Vector3.UnitX);
        return corners.ToMesh($"Terrain {cx},{cz} L{level}");

        void Face(int ia, int ja, int ib, int jb, int ic, int jc, float k)
        {
            var pa = Point(ia, ja); var pb = Point(ib, jb); var pc = Point(ic, jc);
            // The normal's length carries the face's brightness jitter.
            var n = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa)) * k;
            Tri(pa, pb, pc, ColorAt(ia, ja, step), ColorAt(ib, jb, step), ColorAt(ic, jc, step), n);
        }

        void Skirt(int[] along, int across, bool alongX, Vector3 outward)
        {
            float depth = SkirtDepth(along[0], along[^1], across, alongX);
            for (int k = 0; k + 1 < along.Length; k++)
            {
                var (ia, ja) = alongX ? (along[k], across) : (across, along[k]);
                var (ib, jb) = alongX ? (along[k + 1], across) : (across, along[k + 1]);
                var top0 = Point(ia, ja); var top1 = Point(ib, jb);
                var bot0 = top0 - new Vector3(0, depth, 0); var bot1 = top1 - new Vector3(0, depth, 0);
                var c0 = ColorAt(ia, ja, step); var c1 = ColorAt(ib, jb, step);
                var mid = (top0 + top1) * 0.5f;
                var n = field.NormalAt(mid.X, mid.Z);
                bool flip = Vector3.Dot(Vector3.Cross(top1 - top0, bot0 - top0), outward) < 0;
                if (!flip) { Tri(top0, top1, bot0, c0, c1, c0, n); Tri(top1, bot1, bot0, c1, c1, c0, n); }
                else { Tri(top0, bot0, top1, c0, c0, c1, n); Tri(top1, bot0, bot1, c1, c0, c1, n); }
            }
        }

        void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Vector3 n) => corners.Add(a, b, c, n, ca, cb, cc);
    }

    /// <summary>
    /// How far a chunk edge's skirt hangs: twice the most any level's straight run along the edge
    /// strays from the samples it skips, plus a margin, so two neighbours at any two levels overlap.
    /// </summary>
    public float SkirtDepth(int from, int to, int across, bool alongX)
    {
        float worst = 0f;
        for (int l = 1; l < steps.Length; l++)
        {
            int s = steps[l];
            for (int a = from; a < to; a += s)
            {
                int b = Math.Min(a + s, to);
                float ha = H(a), hb = H(b);
                for (int k = a + 1; k < b; k++)
                {
                    float t = (k - a) / (float)(b - a);
                    worst = MathF.Max(worst, MathF.Abs(H(k) - (ha + (hb - ha) * t)));
                }
            }
        }
        return 2f * worst + 0.25f;

        float H(int k) => alongX ? field[k, across] : field[across, k];
    }

    private Vector3 Point(int i, int j) => new(field.Origin.X + i * field.CellSize, field.Origin.Y + field[i, j], field.Origin.Z + j * field.CellSize);

    /// <summary>A sample's colour; coarser levels average the samples a vertex stands for, so narrow paths fade rather than break up.</summary>
    private Color ColorAt(int i, int j, int step)
    {
        if (step == 1) return sampleColors[j * field.SamplesX + i];
        int r = step / 2;
        int i0 = Math.Max(0, i - r), i1 = Math.Min(field.SamplesX - 1, i + r);
        int j0 = Math.Max(0, j - r), j1 = Math.Min(field.SamplesZ - 1, j + r);
        float sr = 0, sg = 0, sb = 0;
        int n = 0;
        for (int b = j0; b <= j1; b++)
            for (int a = i0; a <= i1; a++)
            {
                var c = sampleColors[b * field.SamplesX + a];
                sr += c.R; sg += c.G; sb += c.B; n++;
            }
        return new Color(sr / n, sg / n, sb / n);
    }

    private float Jitter(int i, int j, int level, int tri)
    {
        unchecked
        {
            uint h = (uint)seed * 0x27D4EB2Fu ^ (uint)i * 0x9E3779B1u ^ (uint)j * 0x85EBCA77u ^ (uint)(level * 2 + tri) * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
            return 1f + ((h & 0xFFFF) / 32768f - 1f) * jitter;
        }
    }
}
