/*
 * Turns the fixed river course into a line of points with width and depth, then derives the things
 * that depend on it. Plan comes first, since the ford, bridge, banks and volumes all take the
 * river it returns. The crossings are found again by searching that river for the point nearest a
 * given place, through At. MakeFord and MakeBridge also read ground heights, so they see the field
 * as it is when they are called.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>Lays out the river's centre line, its crossings and its trigger volumes.</summary>
internal static class RiverPlanner
{
    private const float SourceWidth = 5f, MouthWidth = 10f, SourceDepth = 1.3f, MouthDepth = 2.1f;
    private const float LogRadius = 0.45f;

    /// <summary>The course meanders a few metres by seed between its fixed points (source, crossings, mouth).</summary>
    public static IslandRiver Plan(Rng rng, out float fordAlong)
    {
        var control = new Vector2[RiverCourse.Length];
        for (int i = 0; i < control.Length; i++)
        {
            var p = RiverCourse[i];
            // The ends have no neighbour on one side, which the direction below needs. The
            // crossings stay put because MakeFord and MakeBridge look them up by their RiverCourse
            // positions.
            bool fixedPoint = i == 0 || i == control.Length - 1 || i == FordIndex || i == BridgeIndex;
            if (!fixedPoint)
            {
                var dir = Vector2.Normalize(RiverCourse[i + 1] - RiverCourse[i - 1]);
                // Shifts the point sideways, at right angles to the line between its neighbours,
                // by up to 3 either way.
                p += new Vector2(dir.Y, -dir.X) * rng.Range(-3f, 3f);
            }
            control[i] = p;
        }
        var line = Shape.Spline(control, 3f);
        var along = new float[line.Count];
        // Running length along the line, so width and depth grow with distance travelled rather
        // than with point index. Halfway down, the width is 7.5 and the depth 1.7.
        for (int i = 1; i < line.Count; i++) along[i] = along[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        float total = along[^1];
        var points = new RiverPoint[line.Count];
        for (int i = 0; i < line.Count; i++)
        {
            float t = along[i] / total;
            points[i] = new RiverPoint(new Vector3(line[i].X, IslandLayout.WaterLevel, line[i].Y),
                Shape.Lerp(SourceWidth, MouthWidth, t), Shape.Lerp(SourceDepth, MouthDepth, t));
        }
        // The spline passes through its control points, so the nearest line point is the ford
        // itself.
        fordAlong = along[Nearest(line, control[FordIndex])];
        return new IslandRiver(points);
    }

    public static Ford MakeFord(IslandRiver river, Heightfield field)
    {
        var (point, dir, width) = At(river, RiverCourse[FordIndex]);
        var bed = field.Ground(point);
        return new Ford(bed, Yaw(dir), 10f, width, TerrainBuilder.FordDepth);
    }

    /// <summary>The log lies across the river with both ends on the banks, a couple of metres past the water.</summary>
    public static LogBridge MakeBridge(IslandRiver river, Heightfield field)
    {
        var (point, dir, width) = At(river, RiverCourse[BridgeIndex]);
        var across = new Vector2(dir.Y, -dir.X);
        // Half the water's width plus 2.5 of bank: a river 7 wide gives 6 each way, a log 12 long
        // on plan. Each end takes its own ground height, so the log may slope.
        float reach = width * 0.5f + 2.5f;
        var a = field.Ground(point - across * reach) + new Vector3(0, LogRadius, 0);
        var b = field.Ground(point + across * reach) + new Vector3(0, LogRadius, 0);
        return new LogBridge(a, b, LogRadius);
    }

    /// <summary>Bank points on either side of a crossing, for the paths that lead to it.</summary>
    public static (Vector2 west, Vector2 east) Banks(IslandRiver river, Vector2 near, float margin)
    {
        var (point, dir, width) = At(river, near);
        var across = new Vector2(dir.Y, -dir.X);
        var a = point - across * (width * 0.5f + margin);
        var b = point + across * (width * 0.5f + margin);
        // Ordered by X so that west is the smaller one, whichever way the river flows here.
        return a.X <= b.X ? (a, b) : (b, a);
    }

    /// <summary>Boxes whose tops are the water surface, overlapping so the chain has no gaps.</summary>
    public static List<WaterVolume> Volumes(IslandRiver river)
    {
        var boxes = new List<WaterVolume>();
        var pts = river.Points;
        // Each box spans two segments and the next starts where it ended; the last may span just
        // one. Six points give boxes 0-2, 2-4 and 4-5.
        for (int i = 0; i + 1 < pts.Count; i += 2)
        {
            int k = Math.Min(i + 2, pts.Count - 1);
            var a = pts[i].Position; var b = pts[k].Position;
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            float len = d.Length();
            float width = MathF.Max(pts[i].Width, pts[k].Width) + 1f;
            // The bottom lies half a unit below the deeper end. Height is measured from there up
            // to the water level, which puts the top of the box at the surface.
            float bottom = -MathF.Max(pts[i].Depth, pts[k].Depth) - 0.5f;
            float height = IslandLayout.WaterLevel - bottom;
            var centre = new Vector3((a.X + b.X) * 0.5f, bottom + height * 0.5f, (a.Z + b.Z) * 0.5f);
            // The extra half width adds a quarter at each end, covering the joints where the river
            // bends: a box 8 wide reaches 2 past both its points.
            boxes.Add(new WaterVolume(IslandNames.River, new OrientedBox(centre, new Vector3(width, height, len + width * 0.5f), Yaw(d / len))));
        }
        return boxes;
    }

    public static WaterVolume Ocean(Heightfield field)
    {
        const float depth = 30f;
        // Far wider than the terrain so nothing that leaves the island escapes the sea.
        float side = MathF.Max(field.SizeX, field.SizeZ) * 3f;
        var centre = new Vector3(field.Origin.X + field.SizeX * 0.5f, IslandLayout.WaterLevel - depth * 0.5f, field.Origin.Z + field.SizeZ * 0.5f);
        return new WaterVolume(IslandNames.Ocean, new OrientedBox(centre, new Vector3(side, depth, side), 0f));
    }

    /// <summary>
    /// Degrees about the vertical axis, with the vector's Y standing for world Z: 0 faces +Z and 90
    /// faces +X.
    /// </summary>
    public static float Yaw(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg;

    /// <summary>
    /// Returns the river point closest to near, with the flow direction taken across its two
    /// neighbours. At either end the index is clamped and the direction comes from one segment, so
    /// the river needs at least two distinct points.
    /// </summary>
    private static (Vector2 point, Vector2 dir, float width) At(IslandRiver river, Vector2 near)
    {
        var pts = river.Points;
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < pts.Count; i++)
        {
            float d = Vector2.Distance(pts[i].Position.Flat(), near);
            if (d < bestD) { bestD = d; best = i; }
        }
        var prev = pts[Math.Max(0, best - 1)].Position.Flat();
        var next = pts[Math.Min(pts.Count - 1, best + 1)].Position.Flat();
        return (pts[best].Position.Flat(), Vector2.Normalize(next - prev), pts[best].Width);
    }

    private static int Nearest(List<Vector2> line, Vector2 p)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector2.DistanceSquared(line[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
