/*
 * Renders an island layout as a top-down RGB image and saves it as a PNG. Write sizes a Canvas
 * from the terrain, has DrawGround colour the pixels, paints paths, props, creatures and markers
 * on top, and passes the buffer to PngWriter. Drawing overwrites what is already there without
 * blending, so the order of the calls decides what stays visible. Canvas converts pixels to world
 * metres, and its shapes share one Fill routine that tests pixel centres.
 */
using System.Numerics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

/// <summary>
/// Draws the island's layout top-down (north up) to a PNG for a quick look: ground by material,
/// height and hill shading with 5 m contours, water by depth, and every prop, creature and marker.
/// </summary>
public static class IslandMapWriter
{
    /// <summary>
    /// Returns the image size in pixels; at the default scale a 256 m terrain becomes 768 pixels
    /// wide.
    /// </summary>
    public static (int width, int height) Write(IslandLayout layout, string path, float pixelsPerMetre = 3f)
    {
        var t = layout.Terrain;
        int w = (int)(t.SizeX * pixelsPerMetre), h = (int)(t.SizeZ * pixelsPerMetre);
        // The top edge is the largest Z, because rows run downwards while north, the +Z side, is
        // up.
        var img = new Canvas(w, h, pixelsPerMetre, t.Origin.X, t.Origin.Z + t.SizeZ);
        DrawGround(layout, img);
        foreach (var route in layout.Paths) img.Polyline(route.Points, 0.5f, (160, 120, 70));
        var log = layout.Bridge;
        img.Line(log.From, log.To, log.Radius * 2f, (120, 80, 40));
        // A rock is drawn as a circle whose diameter is the larger of its two horizontal sizes.
        foreach (var r in layout.Rocks) img.Disc(r.Position, MathF.Max(r.Size.X, r.Size.Z) * 0.5f, r.Harvestable ? (170, 170, 185) : (115, 115, 115));
        foreach (var tree in layout.Trees)
        {
            var c = tree.Kind switch { TreeKind.Pine => (30, 90, 45), TreeKind.Palm => (90, 150, 40), TreeKind.Birch => (80, 140, 60), _ => (40, 110, 35) };
            // Overrides the colour of the kind, so harvestable trees look alike whatever they are.
            if (tree.Harvestable) c = (20, 70, 20);
            img.Disc(tree.Position, tree.CanopyRadius, c);
            img.Disc(tree.Position, 0.4f, (70, 45, 25));
        }
        foreach (var wall in layout.RuinWalls) img.Box(wall.Box, (95, 55, 30));
        foreach (var arch in layout.RuinArches) foreach (var piece in arch.Pieces()) img.Box(piece, (165, 110, 70));
        foreach (var lamp in layout.Lamps) img.Disc(lamp.Position, 0.8f, (255, 170, 40));
        foreach (var c in layout.Creatures)
        {
            var col = c.Kind switch
            {
                CreatureKind.Boar => (150, 60, 30), CreatureKind.Wolf => (90, 90, 110), CreatureKind.WolfCompanion => (80, 160, 255),
                CreatureKind.Skeleton => (240, 240, 240), CreatureKind.SkeletonCaptain => (255, 255, 120), _ => (150, 220, 30),
            };
            // The route goes first so that the creature's own discs cover it.
            if (c.Patrol is { } route) img.Polyline(route.Waypoints, 0.15f, (200, 40, 40));
            // The larger black disc leaves a 0.3 m rim around the coloured one, about one pixel at
            // the default scale.
            img.Disc(c.Position, 1.1f, (0, 0, 0));
            img.Disc(c.Position, 0.8f, col);
        }
        // Starts at 1 because each line joins a shot to the one before it; fewer than two shots
        // draw nothing.
        for (int i = 1; i < layout.CampFlyover.Count; i++)
            img.Line(layout.CampFlyover[i - 1].Position, layout.CampFlyover[i].Position, 0.25f, (255, 255, 255));
        img.Ring(layout.Altar.Position, layout.Altar.Radius, 0.6f, (255, 230, 0));
        Marker(img, layout.Spawn, (255, 255, 255));
        Marker(img, layout.SunkenShrine, (0, 255, 255));
        Marker(img, layout.StrengthShrine, (255, 0, 255));
        Marker(img, layout.Campfire, (255, 80, 0));
        Marker(img, layout.BowChest, (255, 200, 0));
        Marker(img, layout.HealingSpring, (120, 255, 200));
        foreach (var m in layout.Crystals) Marker(img, m, (255, 120, 220));
        foreach (var m in layout.ThornBushes) img.Disc(m.Position, m.Radius, (110, 20, 40));
        PngWriter.Write(path, w, h, img.Pixels);
        return (w, h);
    }

    private static void Marker(Canvas img, IslandMarker m, (int, int, int) colour)
    {
        img.Disc(m.Position, 1.8f, (0, 0, 0));
        img.Disc(m.Position, 1.3f, colour);
    }

    private static void DrawGround(IslandLayout layout, Canvas img)
    {
        // Points towards the light, which stands above the map's upper left corner (-X, +Z).
        var light = Vector3.Normalize(new Vector3(-1, 1.4f, 1));
        for (int py = 0; py < img.Height; py++)
            for (int px = 0; px < img.Width; px++)
            {
                var (x, z) = img.World(px, py);
                float ht = layout.HeightAt(x, z);
                Vector3 c;
                if (ht < IslandLayout.WaterLevel)
                {
                    // Depth is counted from height 0 and saturates at 8 m. The power darkens
                    // shallows sooner: 2 m gives d = 0.25 but a blend of about 0.38.
                    float d = Math.Clamp(-ht / 8f, 0f, 1f);
                    c = Vector3.Lerp(new Vector3(150, 215, 230), new Vector3(20, 55, 120), MathF.Pow(d, 0.7f));
                }
                else
                {
                    c = layout.SurfaceAt(x, z) switch
                    {
                        TerrainSurface.Sand => new Vector3(232, 215, 160),
                        TerrainSurface.Forest => new Vector3(85, 140, 65),
                        TerrainSurface.Rock => new Vector3(150, 142, 130),
                        TerrainSurface.Path => new Vector3(205, 175, 125),
                        TerrainSurface.Paving => new Vector3(180, 165, 145),
                        _ => new Vector3(120, 175, 85),
                    };
                    // Brightness rises from 0.8 at height 0 to 1.05 at 22 m and stays there above.
                    c *= 0.8f + 0.25f * Math.Clamp(ht / 22f, 0f, 1f);
                    float shade = Math.Clamp(Vector3.Dot(layout.Terrain.NormalAt(x, z), light), 0f, 1f);
                    // Runs from 0.55 facing away to 1.1 facing the light. Colours can pass 255
                    // here (232 * 1.05 * 1.1 is about 268), which Set clamps.
                    c *= 0.55f + 0.55f * shade;
                    if (layout.SlopeAt(x, z) > 50f) c = Vector3.Lerp(c, new Vector3(200, 40, 40), 0.5f);
                    float step = 1f / img.Scale;
                    // A pixel is darkened when its neighbour one pixel along +X or +Z falls in
                    // another 5 m band: 4.9 and 5.1 are bands 0 and 1. Floor matters below zero,
                    // where a plain cast would put -0.1 and 0.1 in the same band and lose the
                    // shoreline.
                    if ((int)MathF.Floor(ht / 5f) != (int)MathF.Floor(layout.HeightAt(x + step, z) / 5f)
                        || (int)MathF.Floor(ht / 5f) != (int)MathF.Floor(layout.HeightAt(x, z + step) / 5f))
                        c *= 0.7f;
                }
                img.Set(px, py, ((int)c.X, (int)c.Y, (int)c.Z));
            }
    }

    private sealed class Canvas(int width, int height, float scale, float left, float top)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public float Scale { get; } = scale;
        /// <summary>
        /// Three bytes per pixel, row by row from the top, with no filter bytes between rows.
        /// </summary>
        public byte[] Pixels { get; } = new byte[width * height * 3];

        /// <summary>
        /// Gives the centre of a pixel, hence the half; row 0 is the northernmost.
        /// </summary>
        public (float x, float z) World(int px, int py) => (left + (px + 0.5f) / Scale, top - (py + 0.5f) / Scale);

        public void Set(int px, int py, (int r, int g, int b) c)
        {
            if (px < 0 || py < 0 || px >= Width || py >= Height) return;
            int i = (py * Width + px) * 3;
            Pixels[i] = (byte)Math.Clamp(c.r, 0, 255);
            Pixels[i + 1] = (byte)Math.Clamp(c.g, 0, 255);
            Pixels[i + 2] = (byte)Math.Clamp(c.b, 0, 255);
        }

        /// <summary>
        /// The search reach exceeds the radius so that rounding to pixels does not clip the edge;
        /// the distance test decides what is painted.
        /// </summary>
        public void Disc(Vector3 centre, float radius, (int, int, int) c) => Fill(centre, radius + 0.6f, (x, z) => Sq(x - centre.X) + Sq(z - centre.Z) <= radius * radius, c);

        public void Ring(Vector3 centre, float radius, float width, (int, int, int) c) => Fill(centre, radius + width, (x, z) =>
        {
            float d = MathF.Sqrt(Sq(x - centre.X) + Sq(z - centre.Z));
            // The band is centred on the radius: width 0.6 paints from 0.3 m inside to 0.3 m
            // outside.
            return MathF.Abs(d - radius) <= width * 0.5f;
        }, c);

        public void Box(OrientedBox box, (int, int, int) c)
        {
            var inverse = Quaternion.Conjugate(box.Rotation);
            var half = box.HalfExtents;
            Fill(box.Center, half.Length() + 0.5f, (x, z) =>
            {
                // The conjugate undoes the box's rotation, bringing the offset into the box's own
                // axes, where the test is a plain comparison with the half sizes. With Y left at
                // 0, this gives the footprint of a box turned about the vertical axis.
                var l = Vector3.Transform(new Vector3(x - box.Center.X, 0, z - box.Center.Z), inverse);
                return MathF.Abs(l.X) <= half.X && MathF.Abs(l.Z) <= half.Z;
            }, c);
        }

        public void Line(Vector3 a, Vector3 b, float width, (int, int, int) c)
        {
            var mid = (a + b) * 0.5f;
            float reach = Vector3.Distance(a, b) * 0.5f + width;
            var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z);
            // Thin lines are widened to one pixel so they do not break up: a 0.15 m route at 3
            // pixels per metre uses a half width of 0.167 m, not 0.075.
            Fill(mid, reach, (x, z) => SegmentDistance(new Vector2(x, z), a2, b2) <= MathF.Max(width * 0.5f, 0.5f / Scale), c);
        }

        public void Polyline(IReadOnlyList<Vector3> points, float width, (int, int, int) c)
        {
            for (int i = 1; i < points.Count; i++) Line(points[i - 1], points[i], width, c);
        }

        private void Fill(Vector3 centre, float reach, Func<float, float, bool> inside, (int, int, int) c)
        {
            // Turns the reach into a pixel rectangle, which the loops then clamp to the image, so
            // shapes may overhang the map. A reach that is too small would cut the shape off.
            int x0 = (int)((centre.X - reach - left) * Scale), x1 = (int)((centre.X + reach - left) * Scale) + 1;
            int y0 = (int)((top - centre.Z - reach) * Scale), y1 = (int)((top - centre.Z + reach) * Scale) + 1;
            for (int py = Math.Max(0, y0); py <= Math.Min(Height - 1, y1); py++)
                for (int px = Math.Max(0, x0); px <= Math.Min(Width - 1, x1); px++)
                {
                    var (x, z) = World(px, py);
                    if (inside(x, z)) Set(px, py, c);
                }
        }

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // A segment of zero length would divide zero by zero, so it is treated as the point a.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }

        private static float Sq(float v) => v * v;
    }
}
