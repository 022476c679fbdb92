/*
 * Gives each height sample one material by running down a list of tests in which the first match
 * wins. It reads finished heights and the path mask, so it belongs after the terrain and paths are
 * carved.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>Decides each terrain sample's ground material from height, slope and the designed places.</summary>
internal static class SurfacePainter
{
    public static TerrainSurface[] Paint(Heightfield field, float[] pathMask, TerrainBuilder terrain)
    {
        var surfaces = new TerrainSurface[field.SamplesX * field.SamplesZ];
        // The opposite of the ruins' yaw, which brings world offsets into the compound's own axes
        // so that a plain box test works.
        var toRuins = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -RuinsYaw * Mathx.Deg2Rad);
        for (int j = 0; j < field.SamplesZ; j++)
            for (int i = 0; i < field.SamplesX; i++)
            {
                float x = field.Origin.X + i * field.CellSize, z = field.Origin.Z + j * field.CellSize;
                var p = new Vector2(x, z);
                float h = field[i, j];
                float slope = field.SlopeAt(x, z);
                var local = Vector3.Transform(new Vector3(x - Ruins.X, 0, z - Ruins.Y), toRuins);
                TerrainSurface s;
                // The order sets priority: a path under water is still seabed, and steep ground
                // inside the ruins is still paving.
                if (h < IslandLayout.WaterLevel) s = TerrainSurface.Seabed;
                else if (pathMask[j * field.SamplesX + i] > 0.5f) s = TerrainSurface.Path;
                else if (MathF.Abs(local.X) < RuinsHalfSize.X + 0.5f && MathF.Abs(local.Z) < RuinsHalfSize.Y + 0.5f) s = TerrainSurface.Paving;
                else if (slope > 36f || TerrainBuilder.InQuarryPit(p)) s = TerrainSurface.Rock;
                else if ((terrain.CoastDistance(x, z) < 10f && h < 2f) || (TerrainBuilder.BeachWeight(p) > 0.5f && h < 2.6f)) s = TerrainSurface.Sand;
                else if (Vector2.Distance(p, Forest) < ForestRadius) s = TerrainSurface.Forest;
                else s = TerrainSurface.Grass;
                // Row by row along X, the same layout as pathMask, which must cover the same grid.
                surfaces[j * field.SamplesX + i] = s;
            }
        return surfaces;
    }
}
