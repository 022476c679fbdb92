/*
 * Places the altar ring first, then walks each lit path. Lamps already placed block later ones
 * within 8 m, so the order of paths decides which survive at junctions. Each lamp also reserves 1
 * m in the Clearance for the stages that follow.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>Lamps in a ring on the altar's pad and along the paths, alternating sides.</summary>
internal static class LampPlanner
{
    private const float Height = 2.8f, Spacing = 22f, RingRadius = 6.5f;
    /// <summary>
    /// Matched by exact text against the route names in IslandGenerator; renaming that route alone
    /// would light it.
    /// </summary>
    private static readonly HashSet<string> Unlit = ["Islet Path"];

    public static List<LampPlacement> Place(Heightfield field, IReadOnlyList<IslandPath> paths, Clearance clearance)
    {
        var lamps = new List<LampPlacement>();
        for (int i = 0; i < 6; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 6f;
            lamps.Add(Lamp(field, clearance, Hill + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingRadius));
        }
        foreach (var path in paths)
        {
            if (Unlit.Contains(path.Name)) continue;
            // Lamps fall at the first point at or past 10, 32, 54 m and so on. A rejected spot
            // still advances the distance and swaps the side.
            float run = 0, next = 10f;
            int side = 1;
            for (int k = 1; k < path.Points.Count; k++)
            {
                var a = path.Points[k - 1].Flat(); var b = path.Points[k].Flat();
                run += Vector2.Distance(a, b);
                if (run < next) continue;
                next += Spacing;
                var dir = Vector2.Normalize(b - a);
                // Offsets sideways by 1.5 + 0.7 = 2.2 m; heading north, side 1 is east.
                var p = b + new Vector2(dir.Y, -dir.X) * (path.Width * 0.5f + 0.7f) * side;
                side = -side;
                if (field.HeightAt(p.X, p.Y) < 0.5f) continue;
                if (lamps.Any(l => Vector2.Distance(l.Position.Flat(), p) < 8f)) continue;
                lamps.Add(Lamp(field, clearance, p));
            }
        }
        return lamps;
    }

    private static LampPlacement Lamp(Heightfield field, Clearance clearance, Vector2 p)
    {
        clearance.Reserve(p, 1f);
        return new LampPlacement(field.Ground(p), Height);
    }
}
