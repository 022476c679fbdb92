/*
 * Turns the terrain into an opaque square RGBA picture. Paint walks the pixels from north to
 * south, converts each to a world x and z, and packs the answer of Colour into bytes. Markers
 * placed through MapScreen.ToMap line up with it because both measure from the terrain's origin
 * and size.
 */
using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Story;

/// <summary>Paints the island map from its heightfield and ground: sea by depth, ground by surface, hill shading from the north-west.</summary>
public static class MapPainter
{
    /// <summary>
    /// Points towards the light: west, up and north. Unit length makes the dot product with a unit
    /// normal the cosine of the angle between them.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1f, 1.4f, 1f));

    public static Sprite Paint(IslandLayout layout, int size)
    {
        var field = layout.Terrain;
        var bytes = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
        {
            // Top row is the north edge.
            float z = field.Origin.Z + (1f - (row + 0.5f) / size) * field.SizeZ;
            for (int col = 0; col < size; col++)
            {
                // The half samples pixel centres: at size 4 the columns fall at 0.125, 0.375,
                // 0.625 and 0.875 of the width.
                float x = field.Origin.X + (col + 0.5f) / size * field.SizeX;
                var c = Colour(layout, x, z);
                int i = (row * size + col) * 4;
                // Bright, high ground can pass 1, so the clamp keeps the byte cast within 0 to
                // 255.
                bytes[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f);
                bytes[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f);
                bytes[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f);
                bytes[i + 3] = 255;
            }
        }
        return new Sprite("island map", size, size, bytes);
    }

    private static Vector3 Colour(IslandLayout layout, float x, float z)
    {
        float h = layout.HeightAt(x, z);
        if (h < IslandLayout.WaterLevel)
        {
            // The darkest blue is reached at height -6; a height of -3 gives 0.5, halfway between
            // the two colours.
            float depth = Math.Clamp(-h / 6f, 0f, 1f);
            return Vector3.Lerp(new Vector3(0.45f, 0.78f, 0.82f), new Vector3(0.08f, 0.22f, 0.38f), depth);
        }
        var surface = layout.SurfaceAt(x, z);
        var baseColour = surface switch
        {
            TerrainSurface.Sand => new Vector3(0.9f, 0.83f, 0.6f),
            TerrainSurface.Forest => new Vector3(0.22f, 0.45f, 0.22f),
            TerrainSurface.Rock => new Vector3(0.55f, 0.53f, 0.5f),
            TerrainSurface.Path => new Vector3(0.7f, 0.6f, 0.42f),
            TerrainSurface.Paving => new Vector3(0.62f, 0.6f, 0.56f),
            TerrainSurface.Seabed => new Vector3(0.75f, 0.72f, 0.55f),
            _ => new Vector3(0.45f, 0.62f, 0.32f),
        };
        // Higher ground a little lighter, and every slope shaded by its facing.
        float shade = Math.Clamp(Vector3.Dot(layout.Terrain.NormalAt(x, z), Light), 0.35f, 1.1f);
        // Capped from height 10 upwards. Height 4 gives 0.1, of which half, 0.05, is added to each
        // channel below.
        float lift = Math.Clamp(h / 40f, 0f, 0.25f);
        return baseColour * (0.75f + 0.35f * shade) + new Vector3(lift * 0.5f);
    }
}
