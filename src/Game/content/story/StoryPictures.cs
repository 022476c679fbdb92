using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>The opening story's four paintings of this island, painted once in code at 640 x 360.</summary>
public static class StoryPictures
{
    public const int Width = 640, Height = 360;

    public static readonly IReadOnlyList<string> Kinds = ["shipwreck", "sun", "wisp", "altar"];

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static bool IsKnown(string kind) => Kinds.Contains(kind);

    public static Sprite Get(string kind)
    {
        lock (cache)
        {
            if (cache.TryGetValue(kind, out var s)) return s;
            s = kind switch
            {
                "shipwreck" => Shipwreck(),
                "sun" => CruelSun(),
                "wisp" => Wisp(),
                "altar" => Altar(),
                _ => throw new ArgumentException($"Unknown story picture \"{kind}\" (known: {string.Join(", ", Kinds)}).", nameof(kind)),
            };
            cache[kind] = s;
            return s;
        }
    }

    private static Color C(string hex) => Color.FromHex(hex);

    private static float Wave(float x, float a, float f, float p) => a * MathF.Sin(x * f + p);

    /// <summary>Night storm: a broken hull on the reef, lightning, heavy swell.</summary>
    private static Sprite Shipwreck()
    {
        var c = new Canvas2D(Width, Height);
        c.VerticalGradient((0f, C("#0B1020")), (0.55f, C("#24324A")), (1f, C("#0A1422")));
        c.Glow(470, 60, 160, C("#9FB8E8"), 0.35f);
        // Lightning: a jagged bolt from the clouds.
        var bolt = new[] { new Vector2(480, 0), new Vector2(462, 60), new Vector2(486, 70), new Vector2(452, 150), new Vector2(472, 160), new Vector2(440, 230) };
        for (int i = 0; i + 1 < bolt.Length; i++) c.Line(bolt[i], bolt[i + 1], 3f, C("#F4F7FF"));
        c.Glow(440, 230, 40, C("#DDE8FF"), 0.5f);
        // Clouds.
        for (int i = 0; i < 9; i++) c.Disc(40 + i * 75, 30 + (i % 3) * 12, 55, C("#151C2E").WithAlpha(0.85f));
        // Far swell.
        c.Ridge(C("#1B2C45"), x => 215 + Wave(x, 6, 0.05f, 0) + Wave(x, 3, 0.13f, 1));
        // The hull, tilted on the reef, its mast snapped.
        c.Polygon(C("#3A2618"), new(150, 230), new(330, 200), new(350, 236), new(180, 268));
        c.Polygon(C("#2A1A10"), new(180, 268), new(350, 236), new(340, 252), new(200, 282));
        c.Line(new Vector2(250, 214), new Vector2(228, 110), 7f, C("#2E1E14"));
        c.Line(new Vector2(228, 110), new Vector2(280, 135), 5f, C("#2E1E14"));
        c.Polygon(C("#B8AE96").WithAlpha(0.8f), new(230, 118), new(276, 138), new(244, 180));
        // Reef rocks and the near swell with foam.
        c.Polygon(C("#11161C"), new(120, 290), new(160, 258), new(200, 280), new(240, 262), new(300, 292));
        c.Ridge(C("#13233A"), x => 268 + Wave(x, 10, 0.035f, 2) + Wave(x, 4, 0.11f, 0.3f));
        for (int x = 0; x < Width; x += 3)
        {
            float y = 268 + Wave(x, 10, 0.035f, 2) + Wave(x, 4, 0.11f, 0.3f);
            c.Disc(x, y, 2.2f, C("#C9D6E8").WithAlpha(0.55f));
        }
        c.Ridge(C("#0B1626"), x => 318 + Wave(x, 8, 0.03f, 4));
        // Flotsam: a crate and planks.
        c.Rect(420, 300, 444, 318, C("#5A3E26"));
        c.Line(new Vector2(480, 330), new Vector2(540, 322), 5f, C("#4A321E"));
        c.Line(new Vector2(90, 338), new Vector2(140, 344), 4f, C("#4A321E"));
        return c.ToSprite("story shipwreck");
    }

    /// <summary>Noon on the south beach: a white sun, heat shimmer, a castaway on the sand.</summary>
    private static Sprite CruelSun()
    {
        var c = new Canvas2D(Width, Height);
        c.VerticalGradient((0f, C("#F7E3A1")), (0.45f, C("#F2B95E")), (0.62f, C("#7FC6D6")), (1f, C("#E9D29A")));
        c.Glow(320, 90, 260, C("#FFF8E0"), 0.9f);
        c.Disc(320, 90, 46, C("#FFFDF4"));
        // Rays.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(new Vector2(320, 90) + d * 62, new Vector2(320, 90) + d * (i % 2 == 0 ? 120 : 95), 4f, C("#FFF3C4").WithAlpha(0.7f));
        }
        // Sea and beach.
        c.Ridge(C("#3FA7BF"), x => 212 + Wave(x, 2, 0.06f, 0));
        c.Ridge(C("#7ACFD8"), x => 226 + Wave(x, 3, 0.05f, 1));
        c.Ridge(C("#EAD7A4"), x => 240 + Wave(x, 6, 0.012f, 0.5f) + Wave(x, 2, 0.09f, 0));
        c.Ridge(C("#DCC38A"), x => 300 + Wave(x, 10, 0.01f, 2));
        // A palm on the left, casting a thin shade out of reach.
        c.Polygon(C("#6B4A2B"), new(70, 330), new(84, 330), new(112, 150), new(104, 148));
        foreach (var (dx, dy) in new[] { (-70f, 20f), (-50f, -10f), (60f, -6f), (75f, 24f), (10f, -30f) })
            c.Polygon(C("#2F6B3A"), new(108, 150), new(108 + dx, 150 + dy), new(108 + dx * 0.6f, 150 + dy + 14));
        c.Polygon(C("#C9AE74").WithAlpha(0.8f), new(60, 332), new(150, 332), new(120, 342), new(40, 342));
        // The castaway lying on the sand.
        c.Polygon(C("#5B3B2A"), new(330, 292), new(400, 286), new(404, 296), new(332, 302));
        c.Disc(414, 288, 9, C("#D9A57A"));
        c.Polygon(C("#D9A57A"), new(300, 296), new(332, 294), new(332, 300), new(300, 302));
        c.Polygon(C("#8C2F2A"), new(360, 284), new(388, 282), new(390, 290), new(362, 292));
        // Heat shimmer.
        for (int i = 0; i < 6; i++)
            for (int x = 180; x < 560; x += 4)
                c.Disc(x, 255 + i * 7 + Wave(x, 2, 0.12f, i), 0.9f, C("#FFFFFF").WithAlpha(0.25f));
        return c.ToSprite("story sun");
    }

    /// <summary>Dusk under the palms: a glowing wisp waits on the path.</summary>
    private static Sprite Wisp()
    {
        var c = new Canvas2D(Width, Height);
        c.VerticalGradient((0f, C("#1C2440")), (0.5f, C("#3B3560")), (1f, C("#141A22")));
        for (int i = 0; i < 30; i++) c.Disc((i * 97) % Width, (i * 53) % 150, i % 4 == 0 ? 1.8f : 1.1f, C("#FFFFFF").WithAlpha(0.7f));
        c.Ridge(C("#1A2830"), x => 200 + Wave(x, 18, 0.01f, 1) + Wave(x, 6, 0.05f, 0));
        // The path winding up into the trees.
        c.Polygon(C("#5E5440"), new(250, 360), new(420, 360), new(352, 250), new(326, 250));
        // Palms in silhouette.
        foreach (var (x, h) in new[] { (60f, 120f), (150f, 160f), (520f, 150f), (600f, 110f), (470f, 100f) })
        {
            c.Polygon(C("#0C1216"), new(x - 6, 360), new(x + 6, 360), new(x + 14, 360 - h * 1.6f), new(x + 6, 360 - h * 1.6f));
            float ty = 360 - h * 1.6f;
            foreach (var (dx, dy) in new[] { (-60f, 18f), (-40f, -16f), (50f, -12f), (64f, 20f), (0f, -34f) })
                c.Polygon(C("#0C1216"), new(x + 10, ty), new(x + 10 + dx, ty + dy), new(x + 10 + dx * 0.6f, ty + dy + 12));
        }
        c.Ridge(C("#0A0F12"), x => 330 + Wave(x, 6, 0.04f, 2));
        // The wisp and its light on the path.
        c.Glow(338, 230, 150, C("#7FE6FF"), 0.55f);
        c.Glow(338, 230, 40, C("#E8FCFF"), 0.9f);
        c.Disc(338, 230, 10, C("#FFFFFF"));
        for (int i = 0; i < 7; i++) c.Disc(338 - 14 - i * 9, 236 + MathF.Sin(i) * 6, 3f - i * 0.35f, C("#BFF4FF").WithAlpha(0.8f - i * 0.1f));
        c.Glow(338, 300, 90, C("#7FE6FF"), 0.2f);
        return c.ToSprite("story wisp");
    }

    /// <summary>The centre hill at dusk: the ring of standing stones and its blue glow.</summary>
    private static Sprite Altar()
    {
        var c = new Canvas2D(Width, Height);
        c.VerticalGradient((0f, C("#2B2250")), (0.45f, C("#B5587A")), (0.7f, C("#F1A25E")), (1f, C("#3A2A30")));
        c.Disc(520, 190, 34, C("#FFD79A"));
        c.Glow(520, 190, 120, C("#FFC27A"), 0.4f);
        c.Ridge(C("#4A3550"), x => 250 + Wave(x, 20, 0.008f, 0.4f) + Wave(x, 5, 0.04f, 1));
        // The hill.
        c.Ridge(C("#2A2A30"), x => 230 + MathF.Pow((x - 320) / 320f, 2) * 110);
        c.Glow(320, 228, 150, C("#7FE0FF"), 0.5f);
        // Standing stones round the plinth, tall and short in turn: the far side first, the near side larger and over it.
        var order = Enumerable.Range(0, 8).OrderBy(i => MathF.Cos(i * MathF.Tau / 8f)).ToList();
        bool plinthDrawn = false;
        foreach (int i in order)
        {
            float a = i * MathF.Tau / 8f;
            float depth = MathF.Cos(a);
            if (depth > 0f && !plinthDrawn)
            {
                c.Polygon(C("#5B5866"), new(272, 240), new(368, 240), new(356, 228), new(284, 228));
                plinthDrawn = true;
            }
            float scale = 0.8f + 0.25f * (depth + 1f) * 0.5f;
            float x = 320 + MathF.Sin(a) * 150;
            // On the hill's slope, the near side lower down it.
            float y = 232 + MathF.Pow((x - 320) / 320f, 2) * 110 + depth * 16;
            float h = (i % 2 == 0 ? 64 : 46) * scale, w = 12 * scale;
            var col = depth > 0 ? C("#55525F") : C("#393743");
            c.Polygon(col, new(x - w, y), new(x + w, y), new(x + w * 0.8f, y - h), new(x - w * 0.8f, y - h));
        }
        c.Disc(320, 196, 12, C("#E6FBFF"));
        c.Glow(320, 196, 48, C("#9CEBFF"), 0.9f);
        // Lamps on the way up.
        foreach (var x in new[] { 150f, 210f, 430f, 490f })
        {
            float y = 230 + MathF.Pow((x - 320) / 320f, 2) * 110;
            c.Line(new Vector2(x, y), new Vector2(x, y - 24), 3f, C("#1E1A1E"));
            c.Glow(x, y - 26, 16, C("#FFB65C"), 0.9f);
        }
        return c.ToSprite("story altar");
    }
}
