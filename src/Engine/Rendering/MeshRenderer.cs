namespace Shadeborn.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private Material? own;
    private int boundsTransformVersion = -1, boundsMeshVersion = -1;
    private Mesh? boundsMesh;
    private LodChain? boundsLod;
    private Bounds worldBounds;
    internal int registryIndex = -1;

    public Mesh? Mesh { get; set; }
    /// <summary>Optional coarser meshes by distance; <see cref="Mesh"/> stays the finest and gives the bounds.</summary>
    public LodChain? Lod { get; set; }
    /// <summary>Set on a renderer that draws other renderers as the parts of its mesh.</summary>
    public PartBatch? Parts { get; internal set; }
    /// <summary>The batch renderer that draws this one as a part; the backend then skips this renderer itself.</summary>
    public MeshRenderer? BatchedIn { get; internal set; }
    /// <summary>False hides the renderer without disabling it.</summary>
    public bool Visible { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material as assigned, shared with every renderer it was given to. Assigning drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; own = null; }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changes affect this
    /// renderer only. A copy of a template gets its own copy again on first read. Assigning sets the
    /// shared material.
    /// </summary>
    public Material Material
    {
        get
        {
            if (own != null && own.Owner == this) return own;
            own = new Material(own ?? shared ?? new Material(ShaderKind.Lit, "Default")) { Owner = this };
            return own;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => own != null && own.Owner == this;

    /// <summary>What is drawn: the own copy if one was made, else the shared material.</summary>
    public Material? DrawnMaterial => own ?? shared;

    /// <summary>World-space box around the mesh and its levels of detail, recomputed only when the transform or mesh changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Parts != null) return Parts.WorldBounds;
            var mesh = Mesh;
            if (mesh == null) return Bounds.FromMinMax(Transform.Position, Transform.Position);
            var t = Transform;
            var lod = Lod;
            if (t.Version != boundsTransformVersion || mesh.Version != boundsMeshVersion || !ReferenceEquals(mesh, boundsMesh) || !ReferenceEquals(lod, boundsLod))
            {
                var local = mesh.Bounds;
                if (lod != null) local.Encapsulate(lod.Bounds);
                worldBounds = local.Transformed(t.WorldMatrix);
                boundsLod = lod;
                boundsTransformVersion = t.Version;
                boundsMeshVersion = mesh.Version;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
