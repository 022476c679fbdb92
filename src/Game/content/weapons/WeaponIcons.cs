/*
 * Supplies one icon per weapon model, made on first request and then shared. Sword and bow come
 * from ready-made SpriteFactory drawings; axe and spear are described here by functions that give
 * the signed distance of a point to the outline. Those functions combine simple shapes: the
 * minimum of two distances joins them, the maximum keeps their overlap.
 */
using System.Numerics;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>The weapons' pictures for the selection boxes and the current-weapon image, drawn once.</summary>
public static class WeaponIcons
{
    public const int Size = 128;

    private static readonly Lazy<Sprite> sword = new(() => SpriteFactory.Sword(Size));
    private static readonly Lazy<Sprite> bow = new(() => SpriteFactory.Bow(Size));
    private static readonly Lazy<Sprite> axe = new(() => SpriteFactory.FromShape("axe", Size, AxeShape));
    private static readonly Lazy<Sprite> spear = new(() => SpriteFactory.FromShape("spear", Size, SpearShape));

    public static Sprite For(string model) => model switch
    {
        WeaponModels.Sword => sword.Value,
        WeaponModels.Axe => axe.Value,
        WeaponModels.Spear => spear.Value,
        WeaponModels.Bow => bow.Value,
        _ => throw new ArgumentException($"No icon for weapon model \"{model}\".", nameof(model)),
    };

    // Signed distances on the −1..1 square, negative inside.
    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        // The first term counts outside the box, the second inside. With half sizes 0.1 and 0.08,
        // a point 0.2 to the right of the centre gives 0.1, and the centre itself gives −0.08, the
        // distance to the nearest side.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static Vector2 Turn(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static float AxeShape(Vector2 p)
    {
        // Turning the sample point by 35° turns the picture by −35°, so the upright axe drawn
        // below leans towards +X. The spear's −45° leans it towards −X.
        var q = Turn(p, 35f);
        float haft = Box(q, new Vector2(0f, -0.1f), new Vector2(0.07f, 0.9f));
        // A bearded blade: a disc cut to one side of the haft.
        float blade = MathF.Max(Circle(q, new Vector2(0.2f, 0.5f), 0.5f), 0.12f - q.X);
        float back = Box(q, new Vector2(-0.16f, 0.55f), new Vector2(0.1f, 0.08f));
        return MathF.Min(haft, MathF.Min(blade, back));
    }

    private static float SpearShape(Vector2 p)
    {
        var q = Turn(p, -45f);
        float shaft = Box(q, new Vector2(0f, -0.25f), new Vector2(0.05f, 0.85f));
        // A leaf-shaped head: two discs intersected.
        float head = MathF.Max(Circle(q, new Vector2(0.22f, 0.78f), 0.3f), Circle(q, new Vector2(-0.22f, 0.78f), 0.3f));
        // The collar spans 0.51 to 0.59 along the shaft and covers the joint, where the shaft ends
        // at 0.6 and the head begins near 0.58.
        float collar = Box(q, new Vector2(0f, 0.55f), new Vector2(0.1f, 0.04f));
        return MathF.Min(shaft, MathF.Min(head, collar));
    }
}
