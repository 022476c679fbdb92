using System.Numerics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The sky's sphere as rings of latitude that the sky's vertex shader places: its texture coordinates
/// hold the turn (u, 0..1) and the latitude as a fraction (v, 1 at the zenith, 0 at the horizon, -1 at
/// the lowest ring). The rings below the horizon are spread down to an angle set per pass, so a sky
/// whose lower part ground and sea always cover is not rasterised there at all.
/// </summary>
internal static class SkyDome
{
    public const int Segments = 32;

    public static Mesh Create(int segments = Segments, int ringsPerHalf = 8)
    {
        int cols = segments + 1, rows = 2 * ringsPerHalf + 1;
        var pos = new Vector3[cols * rows];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int j = 0; j < rows; j++)
        {
            float v = 1f - j / (float)ringsPerHalf;
            float lat = v * MathF.PI * 0.5f;
            for (int i = 0; i < cols; i++)
            {
                float turn = MathF.Tau * i / segments;
                int k = j * cols + i;
                // The full sphere's place: the mesh's bounds, and the look when the whole dome is drawn.
                pos[k] = new Vector3(MathF.Cos(lat) * MathF.Cos(turn), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(turn));
                nor[k] = -pos[k];
                uv[k] = new Vector2(i / (float)segments, v);
            }
        }
        var idx = new List<int>(segments * (rows - 1) * 6);
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        var m = new Mesh("Sky Dome");
        m.Set(pos, nor, idx.ToArray(), null, uv);
        return m;
    }
}
