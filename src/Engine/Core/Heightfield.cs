using System.Numerics;

namespace Shadeborn.Engine;

/// <summary>
/// A regular grid of terrain heights: shared by the terrain collider, the navigation bake and the
/// terrain mesh. Sample (i, j) sits at Origin + (i * CellSize, height, j * CellSize).
/// </summary>
public sealed class Heightfield
{
    public Heightfield(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("A heightfield needs at least 2x2 samples.");
        if (!(cellSize > 0f)) throw new ArgumentException("Cell size must be positive.");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    /// <summary>World position of sample (0, 0); its Y is added to every height.</summary>
    public Vector3 Origin { get; }
    public float[] Heights { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    public float this[int i, int j]
    {
        get => Heights[Mathx.Clamp(j, 0, SamplesZ - 1) * SamplesX + Mathx.Clamp(i, 0, SamplesX - 1)];
        set => Heights[j * SamplesX + i] = value;
    }

    public bool Contains(float x, float z)
    {
        float u = x - Origin.X, v = z - Origin.Z;
        return u >= 0 && v >= 0 && u <= SizeX && v <= SizeZ;
    }

    /// <summary>World height at (x, z); the two triangles of each cell are split along the i+j diagonal.</summary>
    public float HeightAt(float x, float z)
    {
        float u = Mathx.Clamp((x - Origin.X) / CellSize, 0f, SamplesX - 1.0001f);
        float v = Mathx.Clamp((z - Origin.Z) / CellSize, 0f, SamplesZ - 1.0001f);
        int i = (int)u, j = (int)v;
        float fu = u - i, fv = v - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        float h = fu + fv <= 1f
            ? h00 + (h10 - h00) * fu + (h01 - h00) * fv
            : h11 + (h01 - h11) * (1f - fu) + (h10 - h11) * (1f - fv);
        return Origin.Y + h;
    }

    /// <summary>Upward unit normal of the surface at (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float e = CellSize * 0.5f;
        float hl = HeightAt(x - e, z), hr = HeightAt(x + e, z);
        float hd = HeightAt(x, z - e), hu = HeightAt(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }

    /// <summary>Slope in degrees from horizontal at (x, z).</summary>
    public float SlopeAt(float x, float z) => MathF.Acos(Mathx.Clamp(NormalAt(x, z).Y, -1f, 1f)) * Mathx.Rad2Deg;

    public (float min, float max) HeightRange()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in Heights) { if (h < min) min = h; if (h > max) max = h; }
        return (Origin.Y + min, Origin.Y + max);
    }
}
