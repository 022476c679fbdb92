using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Generated meshes. Primitives are centred on their origin (size 1 unless given); terrain is in
/// world coordinates; trees and rocks stand on their origin. Triangles face outwards.
/// </summary>
public static class MeshFactory
{
    private static readonly Color White = new(255, 255, 255);

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        CheckPositive(size.X, "box width"); CheckPositive(size.Y, "box height"); CheckPositive(size.Z, "box depth");
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // (normal, u, v) with cross(u, v) = normal, so each quad faces outwards.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Build("Box");

        // Four corners a side, both triangles lit by the side's normal: 24 vertices to shade, not 36.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h; var du = u * h; var dv = v * h;
            int first = b.AddVertex(c - du - dv, n, White);
            b.AddVertex(c + du - dv, n, White);
            b.AddVertex(c + du + dv, n, White);
            b.AddVertex(c - du + dv, n, White);
            b.AddTriangle(first, first + 1, first + 2);
            b.AddTriangle(first, first + 2, first + 3);
        }
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12)
    {
        CheckPositive(radius, "sphere radius");
        CheckCount(segments, 3, "sphere segments"); CheckCount(rings, 2, "sphere rings");
        var profile = new List<(float r, float y, float nr, float ny)>();
        for (int i = 0; i <= rings; i++)
        {
            float th = MathF.PI * i / rings;
            float s = MathF.Sin(th), c = MathF.Cos(th);
            profile.Add((radius * s, radius * c, s, c));
        }
        var b = new MeshBuilder();
        Revolve(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>A vertical capsule: total height (tip to tip) and radius; height is at least the diameter.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 6)
    {
        CheckPositive(radius, "capsule radius");
        CheckCount(segments, 3, "capsule segments"); CheckCount(capRings, 1, "capsule cap rings");
        if (height < 2f * radius) throw new ArgumentOutOfRangeException(nameof(height), height, "Capsule height must be at least its diameter.");
        float half = height * 0.5f - radius;
        var profile = new List<(float r, float y, float nr, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float th = MathF.PI * 0.5f * i / capRings;
            profile.Add((radius * MathF.Sin(th), half + radius * MathF.Cos(th), MathF.Sin(th), MathF.Cos(th)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float th = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            profile.Add((radius * MathF.Sin(th), -half + radius * MathF.Cos(th), MathF.Sin(th), MathF.Cos(th)));
        }
        var b = new MeshBuilder();
        Revolve(b, profile, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        CheckPositive(radius, "cylinder radius"); CheckPositive(height, "cylinder height");
        CheckCount(segments, 3, "cylinder segments");
        float h = height * 0.5f;
        var b = new MeshBuilder();
        Revolve(b, new() { (radius, h, 1f, 0f), (radius, -h, 1f, 0f) }, segments);
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base at -height/2 and its apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        CheckPositive(radius, "cone radius"); CheckPositive(height, "cone height");
        CheckCount(segments, 3, "cone segments");
        float h = height * 0.5f;
        float len = MathF.Sqrt(radius * radius + height * height);
        float nr = height / len, ny = radius / len;
        var b = new MeshBuilder();
        Revolve(b, new() { (0f, h, nr, ny), (radius, -h, nr, ny) }, segments);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cone");
    }

    /// <summary>A flat plane on XZ facing up, divided into cells.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int subdivisions = 1)
    {
        CheckPositive(sizeX, "plane width"); CheckPositive(sizeZ, "plane depth");
        CheckCount(subdivisions, 1, "plane subdivisions");
        int n = subdivisions;
        var pos = new Vector3[(n + 1) * (n + 1)];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                int k = j * (n + 1) + i;
                pos[k] = new Vector3((i / (float)n - 0.5f) * sizeX, 0f, (j / (float)n - 0.5f) * sizeZ);
                nor[k] = Vector3.UnitY;
                uv[k] = new Vector2(i / (float)n, j / (float)n);
            }
        var idx = new int[n * n * 6];
        int t = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // (a, c, b) faces up: cross(+Z, +X) = +Y.
                idx[t++] = a; idx[t++] = c; idx[t++] = b;
                idx[t++] = d; idx[t++] = b; idx[t++] = c;
            }
        var m = new Mesh("Plane");
        m.Set(pos, nor, idx, null, uv);
        return m;
    }

    /// <summary>
    /// Flat-shaded terrain in world coordinates, two triangles per cell split along the same diagonal as
    /// <see cref="Heightfield.HeightAt"/>, coloured per face by height and slope. Vertex count is
    /// (SamplesX - 1) × (SamplesZ - 1) × 6.
    /// </summary>
    public static Mesh Terrain(Heightfield field, TerrainPalette? palette = null, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(field);
        palette ??= TerrainPalette.Default;
        int cx = field.SamplesX - 1, cz = field.SamplesZ - 1;
        long count = (long)cx * cz * 6;
        if (count > 16_000_000) throw new ArgumentException($"Terrain of {field.SamplesX}x{field.SamplesZ} samples is too large for one mesh.");
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var col = new Color[count];
        var idx = new int[count];
        var o = field.Origin;
        int v = 0;
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
            {
                var p00 = Sample(i, j); var p10 = Sample(i + 1, j);
                var p01 = Sample(i, j + 1); var p11 = Sample(i + 1, j + 1);
                Tri(p00, p01, p10, Hash(seed, i, j, 0));
                Tri(p11, p10, p01, Hash(seed, i, j, 1));
            }
        for (int k = 0; k < idx.Length; k++) idx[k] = k;
        var mesh = new Mesh("Terrain");
        mesh.Set(pos, nor, idx, col);
        return mesh;

        Vector3 Sample(int i, int j) => new(o.X + i * field.CellSize, o.Y + field[i, j], o.Z + j * field.CellSize);

        void Tri(Vector3 a, Vector3 b, Vector3 c, float noise)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var color = TerrainColor(palette, (a.Y + b.Y + c.Y) / 3f, MathF.Acos(Mathx.Clamp(n.Y, -1f, 1f)) * Mathx.Rad2Deg, noise);
            pos[v] = a; pos[v + 1] = b; pos[v + 2] = c;
            nor[v] = n; nor[v + 1] = n; nor[v + 2] = n;
            col[v] = color; col[v + 1] = color; col[v + 2] = color;
            v += 3;
        }
    }

    /// <summary>The face colour for a height and slope; noise in -1..1 brightens or darkens it slightly.</summary>
    public static Color TerrainColor(TerrainPalette palette, float height, float slopeDegrees, float noise = 0f)
    {
        Color c;
        if (height < palette.SeabedHeight) c = palette.Seabed;
        else if (height < palette.SandHeight) c = palette.Sand;
        else
        {
            float t = Mathx.InverseLerp(palette.SandHeight, palette.HighGrassHeight, height);
            c = Color.Lerp(palette.Grass, palette.HighGrass, t);
            // A thin band above the sand softens the shore line.
            if (height < palette.SandHeight + 0.4f) c = Color.Lerp(palette.Sand, c, (height - palette.SandHeight) / 0.4f);
        }
        if (slopeDegrees >= palette.RockSlope) c = palette.Rock;
        else if (slopeDegrees > palette.RockSlope - 6f) c = Color.Lerp(c, palette.Rock, (slopeDegrees - palette.RockSlope + 6f) / 6f);
        float k = 1f + noise * palette.Jitter;
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    /// <summary>A low-poly tree standing on its origin: a pine (stacked cones) or a round broadleaf, by seed.</summary>
    public static Mesh Tree(int seed) => Tree(seed, coarse: false);

    /// <summary>
    /// The same tree as <see cref="Tree(int)"/> for its seed; <paramref name="coarse"/> gives its stand-in for the
    /// distance: the same sizes and colours with about half the faces (a three-sided trunk, four-sided crowns).
    /// </summary>
    public static Mesh Tree(int seed, bool coarse)
    {
        var rng = new Random(seed);
        // The coarse stand-in draws its shape from the same stream as the full tree, and its own facets' jitter apart.
        var facets = coarse ? new Random(seed ^ 0x5F3759DF) : rng;
        var b = new MeshBuilder();
        bool pine = rng.NextDouble() < 0.55;
        float trunkH = pine ? R(1.0f, 1.6f) : R(1.4f, 2.2f);
        float trunkR = R(0.14f, 0.24f);
        var bark = Shade(new Color(0.42f, 0.29f, 0.18f), R(0.85f, 1.1f));
        Revolve(new[] { (trunkR, trunkH + 0.3f), (trunkR * 1.25f, 0f) }, 6, 3, bark, Vector3.Zero, 0f, capBottom: false);
        var leaf = pine ? new Color(0.20f, 0.45f, 0.24f) : new Color(0.34f, 0.58f, 0.22f);
        leaf = Shade(leaf, R(0.8f, 1.15f));
        if (pine)
        {
            int tiers = rng.Next(2, 4);
            float y = trunkH * 0.6f, radius = R(1.2f, 1.6f);
            for (int t = 0; t < tiers; t++)
            {
                float h = radius * R(1.3f, 1.7f);
                Revolve(new[] { (0f, h), (radius, 0f) }, 7, 4, Shade(leaf, 1f + 0.07f * t), new Vector3(0, y, 0), 0.12f, capBottom: true);
                y += h * 0.5f;
                radius *= 0.72f;
            }
        }
        else
        {
            float radius = R(1.1f, 1.6f);
            var c = new Vector3(R(-0.1f, 0.1f), trunkH + radius * 0.7f, R(-0.1f, 0.1f));
            Revolve(Crown(5), 7, 4, leaf, c, 0.18f, capBottom: false, coarseProfile: Crown(4));

            (float r, float y)[] Crown(int points)
            {
                var profile = new (float r, float y)[points];
                for (int i = 0; i < points; i++)
                {
                    float th = MathF.PI * i / (points - 1);
                    profile[i] = (MathF.Sin(th) * radius, MathF.Cos(th) * radius * 0.85f);
                }
                return profile;
            }
        }
        return b.Build(coarse ? $"Tree{seed} far" : $"Tree{seed}");

        float R(float min, float max) => min + (float)rng.NextDouble() * (max - min);

        void Revolve((float r, float y)[] profile, int segments, int coarseSegments, Color color, Vector3 offset, float jitter, bool capBottom,
            (float r, float y)[]? coarseProfile = null)
        {
            if (!coarse) { FlatRevolve(b, profile, segments, color, offset, rng, jitter, capBottom); return; }
            // The full piece's draws are taken all the same, so the next piece's sizes match the full tree's.
            FlatRevolve(new MeshBuilder(), profile, segments, color, offset, rng, jitter, capBottom);
            FlatRevolve(b, coarseProfile ?? profile, coarseSegments, color, offset, facets, jitter, capBottom);
        }
    }

    /// <summary>A low-poly rock resting on its origin (its bottom is sunk a little), shaped by seed.</summary>
    public static Mesh Rock(int seed, float size = 1f)
    {
        CheckPositive(size, "rock size");
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var tone = Shade(new Color(0.52f, 0.50f, 0.47f), 0.85f + (float)rng.NextDouble() * 0.3f);
        var profile = new (float r, float y)[5];
        float squash = 0.55f + (float)rng.NextDouble() * 0.35f;
        for (int i = 0; i < profile.Length; i++)
        {
            float th = MathF.PI * i / (profile.Length - 1);
            profile[i] = (MathF.Sin(th) * size * 0.6f, MathF.Cos(th) * size * 0.6f * squash);
        }
        FlatRevolve(b, profile, 6 + rng.Next(0, 3), tone, new Vector3(0, size * 0.6f * squash * 0.6f, 0), rng, 0.3f, capBottom: false);
        return b.Build($"Rock{seed}");
    }

    // A smooth surface of revolution from a profile listed top to bottom; shares vertices along each ring.
    private static void Revolve(MeshBuilder b, List<(float r, float y, float nr, float ny)> profile, int segments)
    {
        int start = b.VertexCount;
        int cols = segments + 1;
        foreach (var (r, y, nr, ny) in profile)
            for (int s = 0; s <= segments; s++)
            {
                float ph = MathF.Tau * s / segments;
                float c = MathF.Cos(ph), sn = MathF.Sin(ph);
                b.AddVertex(new Vector3(r * c, y, r * sn), Vector3.Normalize(new Vector3(nr * c, ny, nr * sn)));
            }
        for (int i = 0; i < profile.Count - 1; i++)
        {
            bool topPole = profile[i].r < 1e-6f, bottomPole = profile[i + 1].r < 1e-6f;
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * cols + s, bb = a + 1, c = a + cols + 1, d = a + cols;
                // Increasing angle runs towards +Z from +X and the profile runs down, so (a, b, c) faces out.
                if (!topPole) b.AddTriangle(a, bb, c);
                if (!bottomPole) b.AddTriangle(a, c, d);
            }
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(new Vector3(0, y, 0), n);
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float ph = MathF.Tau * s / segments;
            b.AddVertex(new Vector3(radius * MathF.Cos(ph), y, radius * MathF.Sin(ph)), n);
        }
        for (int s = 0; s < segments; s++)
        {
            if (up) b.AddTriangle(c, first + s + 1, first + s);
            else b.AddTriangle(c, first + s, first + s + 1);
        }
    }

    // A flat-shaded surface of revolution with each ring vertex pushed in or out by up to `jitter`
    // of its radius, for the faceted low-poly look. Profile runs top to bottom.
    private static void FlatRevolve(MeshBuilder b, (float r, float y)[] profile, int segments, Color color, Vector3 offset, Random rng, float jitter, bool capBottom)
    {
        var grid = new Vector3[profile.Length, segments];
        float phase = (float)rng.NextDouble() * MathF.Tau;
        for (int i = 0; i < profile.Length; i++)
            for (int s = 0; s < segments; s++)
            {
                float ph = phase + MathF.Tau * s / segments;
                float k = 1f + jitter * ((float)rng.NextDouble() * 2f - 1f);
                float r = profile[i].r * k;
                float dy = profile[i].r > 1e-6f ? jitter * 0.3f * ((float)rng.NextDouble() * 2f - 1f) * profile[i].r : 0f;
                grid[i, s] = offset + new Vector3(r * MathF.Cos(ph), profile[i].y + dy, r * MathF.Sin(ph));
            }
        for (int i = 0; i < profile.Length - 1; i++)
        {
            bool topPole = profile[i].r < 1e-6f, bottomPole = profile[i + 1].r < 1e-6f;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var col = Shade(color, 0.92f + 0.16f * (float)rng.NextDouble());
                if (!topPole) b.AddFlatTriangle(grid[i, s], grid[i, s1], grid[i + 1, s1], col);
                if (!bottomPole) b.AddFlatTriangle(grid[i, s], grid[i + 1, s1], grid[i + 1, s], col);
            }
        }
        if (capBottom)
        {
            int last = profile.Length - 1;
            var center = offset + new Vector3(0, profile[last].y, 0);
            var col = Shade(color, 0.7f);
            for (int s = 0; s < segments; s++)
                b.AddFlatTriangle(center, grid[last, s], grid[last, (s + 1) % segments], col);
        }
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static float Hash(int seed, int i, int j, int k)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)j * 0xC2B2AE3Du ^ (uint)k * 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    private static void CheckPositive(float v, string what)
    {
        if (!(v > 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(what, v, $"The {what} must be a positive number.");
    }

    private static void CheckCount(int v, int min, string what)
    {
        if (v < min) throw new ArgumentOutOfRangeException(what, v, $"The {what} must be at least {min}.");
    }
}
