using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>Primitive meshes sized, turned and moved off their centre, so a part hangs from its joint.</summary>
internal static class PartMesh
{
    /// <summary>Metres from the camera past which a creature's round parts are drawn coarser (scaled by the quality level).</summary>
    public const float FarFrom = 18f;

    // Each round part with its coarser twin for the distance, shared by every creature of the kind.
    private static readonly ConditionalWeakTable<Mesh, LodChain> levels = new();

    /// <summary>A part mesh and its coarser twin for the distance, or null when it has none (boxes, small balls).</summary>
    public static LodChain? LevelsOf(Mesh mesh) => levels.TryGetValue(mesh, out var chain) ? chain : null;

    public static Mesh Box(Vector3 size, Vector3 offset) => Place(MeshFactory.Box(size), Vector3.One, Quaternion.Identity, offset);

    /// <summary>Parts no wider than this (eyes, snouts, hands) are a few pixels on screen: a coarse sphere does.</summary>
    public const float SmallBall = 0.12f;

    /// <summary>A sphere of radius 0.5 stretched to <paramref name="size"/> (an ellipsoid), coarser for small parts.</summary>
    public static Mesh Ball(Vector3 size, Vector3 offset)
    {
        bool small = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= SmallBall;
        if (small) return Place(MeshFactory.Sphere(0.5f, 6, 4), size, Quaternion.Identity, offset);
        return WithFar(Place(MeshFactory.Sphere(0.5f, 12, 8), size, Quaternion.Identity, offset), Place(MeshFactory.Sphere(0.5f, 8, 5), size, Quaternion.Identity, offset));
    }

    public static Mesh Rod(float radius, float length, Vector3 offset, Quaternion rotation) =>
        WithFar(Place(MeshFactory.Cylinder(radius, length, 8), Vector3.One, rotation, offset), Place(MeshFactory.Cylinder(radius, length, 5), Vector3.One, rotation, offset));

    public static Mesh Spike(float radius, float length, Vector3 offset, Quaternion rotation) =>
        WithFar(Place(MeshFactory.Cone(radius, length, 8), Vector3.One, rotation, offset), Place(MeshFactory.Cone(radius, length, 5), Vector3.One, rotation, offset));

    private static Mesh WithFar(Mesh near, Mesh coarse)
    {
        levels.AddOrUpdate(near, new LodChain(new[] { near, coarse }, new[] { FarFrom }));
        return near;
    }

    /// <summary>Scales, then rotates, then moves the vertices; normals follow the inverse scale.</summary>
    public static Mesh Place(Mesh source, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        var src = source.Positions;
        var srcN = source.Normals;
        var pos = new Vector3[src.Length];
        var nrm = new Vector3[srcN.Length];
        var inv = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (int i = 0; i < pos.Length; i++) pos[i] = Vector3.Transform(src[i] * scale, rotation) + offset;
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.Normalize(Vector3.Transform(srcN[i] * inv, rotation));
        var mesh = new Mesh(source.Name);
        mesh.Set(pos, nrm, (int[])source.Indices.Clone(), source.Colors, source.Uvs);
        return mesh;
    }
}
