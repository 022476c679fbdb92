using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Shows the far ground as patches of two by two chunks: a patch whose nearest point lies past the
/// distance where chunks leave their finest level (scaled by the quality level) draws in their place
/// and they hide; nearer, the four chunks draw on their own. Either a patch or all of its chunks is
/// shown, so the ground never has a hole, and a patch stands only where its chunks would all be coarse.
/// On a software rasteriser each draw costs about as much as a few dozen corners.
/// </summary>
public sealed class TerrainPatches : Component
{
    private MeshRenderer[] patches = Array.Empty<MeshRenderer>();
    private MeshRenderer[] chunks = Array.Empty<MeshRenderer>();
    private int patchesX, chunksX;
    private float from;

    /// <summary>Metres (unscaled) from the camera to a patch past which it draws instead of its chunks.</summary>
    public float From => from;

    internal void Set(MeshRenderer[] patches, int patchesX, MeshRenderer[] chunks, int chunksX, float from)
    {
        ArgumentNullException.ThrowIfNull(patches);
        ArgumentNullException.ThrowIfNull(chunks);
        if (patchesX < 1 || patches.Length % patchesX != 0 || chunksX < 1 || chunks.Length % chunksX != 0)
            throw new ArgumentException("Patches and chunks must each fill whole rows.");
        if (!(from > 0f)) throw new ArgumentOutOfRangeException(nameof(from), from, "Patches need a positive distance.");
        this.patches = patches;
        this.chunks = chunks;
        this.patchesX = patchesX;
        this.chunksX = chunksX;
        this.from = from;
    }

    protected override void OnLateFrame()
    {
        var cam = World.Render.MainCamera;
        if (cam != null) Show(cam.Transform.Position, World.Render.Quality.LodScale);
    }

    /// <summary>Picks patch or chunks for a camera at <paramref name="camera"/>.</summary>
    public void Show(Vector3 camera, float lodScale)
    {
        float reach = from * lodScale;
        int chunksZ = chunks.Length / chunksX;
        for (int i = 0; i < patches.Length; i++)
        {
            var patch = patches[i];
            var b = patch.WorldBounds;
            bool far = Vector3.DistanceSquared(Vector3.Clamp(camera, b.Min, b.Max), camera) >= reach * reach;
            patch.Visible = far;
            int px = i % patchesX, pz = i / patchesX;
            for (int dz = 0; dz < 2; dz++)
                for (int dx = 0; dx < 2; dx++)
                {
                    int cx = px * 2 + dx, cz = pz * 2 + dz;
                    if (cx < chunksX && cz < chunksZ) chunks[cz * chunksX + cx].Visible = !far;
                }
        }
    }
}
