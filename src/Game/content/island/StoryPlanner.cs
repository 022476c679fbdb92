/*
 * Builds seven camera keys, 2.5 seconds apart from 0 to 15, that all look at a point just above
 * the camp. The path starts behind the chest, rises over the midpoint, circles the camp and
 * returns to the chest.
 */
using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Island;

/// <summary>The camera fly-over from the bow chest round the skeletons' camp and back.</summary>
internal static class StoryPlanner
{
    private const float Orbit = 22f, OrbitHeight = 14f, Clearance = 6f;

    public static List<CinematicPoint> Flyover(Heightfield field, RuinsBuilder ruins)
    {
        var chest = ruins.Chest().Position;
        var camp = ruins.Camp().Position + new Vector3(0, 1.5f, 0);
        var away = Vector3.Normalize(new Vector3(chest.X - camp.X, 0, chest.Z - camp.Z));
        var points = new List<CinematicPoint>
        {
            new(Above(field, chest + away * 4f + new Vector3(0, 3f, 0), 2.5f), camp, 0f),
            new(Above(field, (chest + camp) * 0.5f + new Vector3(0, 10f, 0), Clearance), camp, 2.5f),
        };
        float start = MathF.Atan2(away.Z, away.X);
        for (int i = 1; i <= 4; i++)
        {
            // Starts from the chest's bearing and turns 1.2 radians per key, so four keys cover
            // 4.8 radians, about 275 degrees.
            float a = start + i * 1.2f;
            var p = camp + new Vector3(MathF.Cos(a) * Orbit, OrbitHeight, MathF.Sin(a) * Orbit);
            points.Add(new CinematicPoint(Above(field, p, Clearance), camp, 2.5f + i * 2.5f));
        }
        points.Add(new CinematicPoint(Above(field, chest + away * 3f + new Vector3(0, 2.5f, 0), 2f), camp, 15f));
        return points;
    }

    /// <summary>
    /// Only ever raises the point: over ground at 10 with clearance 6, a height of 14 becomes 16,
    /// while 20 stays.
    /// </summary>
    private static Vector3 Above(Heightfield field, Vector3 p, float clearance) =>
        p with { Y = MathF.Max(p.Y, field.HeightAt(p.X, p.Z) + clearance) };
}
