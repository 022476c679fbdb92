/*
 * Hands out the interface's pictures through properties backed by Lazy fields: the first read
 * makes a picture with SpriteFactory, and later reads return the same Sprite. Widgets showing the
 * same picture therefore share one object, so tint the widget and leave the sprite alone.
 */
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The interface's generated pictures, made once per run.</summary>
public static class Sprites
{
    /// <summary>
    /// If the factory call throws, Lazy keeps the exception and throws it again on later reads, so
    /// a failed picture is not retried.
    /// </summary>
    private static readonly Lazy<Sprite> circle = new(() => SpriteFactory.Circle(256));
    private static readonly Lazy<Sprite> ring = new(() => SpriteFactory.Ring(256, 0.05f));
    private static readonly Lazy<Sprite> pause = new(() => SpriteFactory.Pause(96));
    private static readonly Lazy<Sprite> gear = new(() => SpriteFactory.Gear(96));
    private static readonly Lazy<Sprite> star = new(() => SpriteFactory.Star(128));
    private static readonly Lazy<Sprite> shield = new(() => SpriteFactory.Shield(256));
    private static readonly Lazy<Sprite> sword = new(() => SpriteFactory.Sword(256));
    private static readonly Lazy<Sprite> check = new(() => SpriteFactory.Check(96));
    private static readonly Lazy<Sprite> cross = new(() => SpriteFactory.Cross(128));

    public static Sprite Circle => circle.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Star => star.Value;
    public static Sprite Shield => shield.Value;
    public static Sprite Sword => sword.Value;
    public static Sprite Check => check.Value;
    public static Sprite Cross => cross.Value;
}
