/*
 * Makes each HUD picture the first time its property is read and hands that same Sprite to later
 * readers, so changing one would change it for all its users. Stock shapes come straight from
 * SpriteFactory, while the padlocks and the roll arrow pass it a function giving a point's signed
 * distance, negative inside the shape. Those functions join pieces with Min and cut them with Max.
 */
using System.Numerics;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The HUD's pictures, drawn once per process from signed distances and shared.</summary>
public static class HudSprites
{
    private static readonly Lazy<Sprite> circle = new(() => SpriteFactory.Circle(192));
    private static readonly Lazy<Sprite> ring = new(() => SpriteFactory.Ring(192, 0.07f));
    private static readonly Lazy<Sprite> sword = new(() => SpriteFactory.Sword(128));
    private static readonly Lazy<Sprite> jump = new(() => SpriteFactory.Arrow(ArrowDirection.Up, 128));
    private static readonly Lazy<Sprite> roll = new(() => SpriteFactory.FromShape("roll", 128, RollShape));
    private static readonly Lazy<Sprite> sprint = new(() => SpriteFactory.Flame(128));
    private static readonly Lazy<Sprite> stats = new(() => SpriteFactory.Star(128));
    private static readonly Lazy<Sprite> pause = new(() => SpriteFactory.Pause(128));
    private static readonly Lazy<Sprite> weapon = new(() => SpriteFactory.Shield(128));
    private static readonly Lazy<Sprite> locked = new(() => SpriteFactory.FromShape("locked", 64, p => Lock(p, open: false)));
    private static readonly Lazy<Sprite> unlocked = new(() => SpriteFactory.FromShape("unlocked", 64, p => Lock(p, open: true)));

    public static Sprite Circle => circle.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite Sword => sword.Value;
    public static Sprite Jump => jump.Value;
    public static Sprite Roll => roll.Value;
    public static Sprite Sprint => sprint.Value;
    public static Sprite Stats => stats.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite Weapon => weapon.Value;
    public static Sprite Locked => locked.Value;
    public static Sprite Unlocked => unlocked.Value;

    // A padlock: a rounded body and a shackle, lifted and swung aside when open.
    private static float Lock(Vector2 p, bool open)
    {
        float body = Box(p - new Vector2(0f, -0.32f), new Vector2(0.62f, 0.46f), 0.14f);
        // Closed, the shackle's centre sits on the body's top edge (-0.32 + 0.46 = 0.14).
        var s = p - new Vector2(open ? 0.34f : 0f, open ? 0.36f : 0.14f);
        // A band from radius 0.25 to 0.47. When open, the right leg's distance is a constant 1, so
        // only the left leg still reaches the body.
        float arc = MathF.Abs(s.Length() - 0.36f) - 0.11f;
        // Only the upper half of the ring, then straight legs down into the body.
        if (s.Y < 0f) arc = MathF.Min(Box(s - new Vector2(-0.36f, -0.2f), new Vector2(0.11f, 0.2f), 0f), open ? 1f : Box(s - new Vector2(0.36f, -0.2f), new Vector2(0.11f, 0.2f), 0f));
        return MathF.Min(body, arc);
    }

    // A curled arrow: three quarters of a ring with a head at its end.
    private static float RollShape(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float ringD = MathF.Abs(p.Length() - 0.6f) - 0.13f;
        // Raising the distance to at least 0.2 puts the upper right quarter outside the shape,
        // leaving the gap.
        if (angle > 0f && angle < MathF.PI * 0.5f) ringD = MathF.Max(ringD, 0.2f);
        var h = p - new Vector2(0.62f, 0.1f);
        // A triangle with its base at h.Y = -0.05, narrowing to a tip at h.Y = 0.4.
        float head = MathF.Max(MathF.Abs(h.X) * 1.2f + h.Y * 0.7f - 0.28f, -h.Y - 0.05f);
        return MathF.Min(ringD, head);
    }

    /// <summary>
    /// Signed distance to a rounded box centred on the origin; half includes the rounding. At the
    /// padlock body's centre, q is (-0.48, -0.32), giving -0.32 - 0.14 = -0.46, the distance to the
    /// nearest edge.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
