using System.Numerics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The island's meshes, one per kind (a few variants for trees and rocks), made once per process and
/// shared by every renderer that shows that kind: the backend uploads each once and the frame only
/// changes transforms.
/// </summary>
public static class IslandMeshes
{
    public const int TreeVariants = 3;
    public const int RockVariants = 4;

    private static readonly Lazy<LodChain[]> pines = new(() => TreeSeeds(pine: true).Select(s => TreeChain(MeshFactory.Tree(s), MeshFactory.Tree(s, coarse: true))).ToArray());
    private static readonly Lazy<LodChain[]> broadleaves = new(() => TreeSeeds(pine: false).Select(s => TreeChain(MeshFactory.Tree(s), MeshFactory.Tree(s, coarse: true))).ToArray());
    private static readonly Lazy<LodChain[]> palms = new(() => Enumerable.Range(0, TreeVariants).Select(i => TreeChain(PalmMesh.Build(71 + i), PalmMesh.Build(71 + i, coarse: true))).ToArray());
    private static readonly Lazy<Mesh[]> rocks = new(() => Enumerable.Range(0, RockVariants).Select(i => MeshFactory.Rock(501 + i)).ToArray());
    private static readonly Lazy<Mesh> box = new(() => MeshFactory.Box(1f));
    private static readonly Lazy<Mesh> cylinder = new(() => MeshFactory.Cylinder(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> sphere = new(() => MeshFactory.Sphere(0.5f, 12, 8));
    private static readonly Lazy<Mesh> cone = new(() => MeshFactory.Cone(0.5f, 1f, 8));
    // The sea is lit per pixel and lies flat, so its cells only cost vertices and triangles: a few large ones do.
    private static readonly Lazy<Mesh> sea = new(() => MeshFactory.Plane(SeaSize, SeaSize, SeaCells));

    /// <summary>Side of the sea plane, metres: far past the fog, so the island floats in open water.</summary>
    public const float SeaSize = 1600f;

    /// <summary>Cells along each side of the sea plane.</summary>
    public const int SeaCells = 4;

    /// <summary>Metres from the camera past which a tree is drawn as its coarse stand-in (scaled by the quality level).</summary>
    public const float TreeCoarseFrom = 45f;

    public static Mesh Tree(TreeKind kind, int variant) => TreeLevels(kind, variant)[0];

    /// <summary>A tree kind's variant and its coarse stand-in for the distance.</summary>
    public static LodChain TreeLevels(TreeKind kind, int variant)
    {
        var set = kind switch { TreeKind.Pine => pines.Value, TreeKind.Palm => palms.Value, _ => broadleaves.Value };
        return set[(variant & int.MaxValue) % set.Length];
    }

    private static LodChain TreeChain(Mesh full, Mesh coarse) => new(new[] { full, coarse }, new[] { TreeCoarseFrom });

    public static Mesh Rock(int variant) => rocks.Value[(variant & int.MaxValue) % rocks.Value.Length];

    /// <summary>A unit cube centred on its origin.</summary>
    public static Mesh Box => box.Value;
    /// <summary>A cylinder of diameter 1 and height 1, centred on its origin.</summary>
    public static Mesh Cylinder => cylinder.Value;
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>A cone of base diameter 1 and height 1, centred on its origin.</summary>
    public static Mesh Cone => cone.Value;
    public static Mesh Sea => sea.Value;

    // The tree generator picks a pine or a broadleaf from the first draw of its seed.
    private static IEnumerable<int> TreeSeeds(bool pine)
    {
        int found = 0;
        for (int seed = 1; found < TreeVariants; seed++)
        {
            if ((new Random(seed).NextDouble() < 0.55) != pine) continue;
            found++;
            yield return seed;
        }
    }
}
