using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// The ground as a heightfield, solid below its surface. It is answered in closed form from the height
/// samples, in the heightfield's own world placement (the object's transform does not move it).
/// Call <see cref="HeightsChanged"/> after editing the samples.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Heightfield? terrain;

    public Heightfield? Terrain
    {
        get => terrain;
        set
        {
            terrain = value;
            HeightsChanged();
            // A terrain without samples stays out of the world until it gets some.
            if (SceneObject == null || !created) return;
            if (terrain == null) World.Physics.Unregister(this);
            else if (IsActiveAndEnabled && !IsRegistered) World.Physics.Register(this);
        }
    }

    /// <summary>
    /// How far below its lowest sample the ground is solid (m): its bounds reach down this far, so a body
    /// that ends a step deep in the ground is still found there and reported.
    /// </summary>
    public const float SolidDepth = 100f;

    internal float MinHeight { get; private set; }
    internal float MaxHeight { get; private set; }
    internal Bounds FieldBounds { get; private set; }
    /// <summary>Normals of the triangles, computed once per change of the samples.</summary>
    internal Vector3[]? TriangleNormals { get; private set; }
    /// <summary>Highest sample of each block of cells, so far-off blocks are dismissed whole.</summary>
    internal float[] BlockTops { get; private set; } = [];

    /// <summary>Re-reads the height range after the samples were edited.</summary>
    public void HeightsChanged()
    {
        ReadField();
        OnShapeChanged();
    }

    /// <summary>Caches the height range, triangle normals and block tops (also when the collider joins the world).</summary>
    internal void ReadField()
    {
        if (terrain != null)
        {
            (MinHeight, MaxHeight) = terrain.HeightRange();
            var min = new Vector3(terrain.Origin.X, MinHeight - SolidDepth, terrain.Origin.Z);
            var max = new Vector3(terrain.Origin.X + terrain.SizeX, MaxHeight, terrain.Origin.Z + terrain.SizeZ);
            FieldBounds = Bounds.FromMinMax(min, max);
            TriangleNormals = HeightfieldShape.Normals(terrain);
            BlockTops = HeightfieldShape.BlockTops(terrain);
        }
        else
        {
            TriangleNormals = null;
            BlockTops = [];
        }
    }

    internal override WorldShape ComputeShape() => new() { Kind = ShapeKind.Terrain, Terrain = this, Rotation = Quaternion.Identity, Center = FieldBounds.Center };

}
