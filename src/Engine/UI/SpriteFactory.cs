/*
 * Icons are described as functions from a point to a signed distance, and FromShape turns such a
 * function into pixels by calling it once per pixel centre. Each icon method supplies a lambda
 * that joins and cuts Sdf primitives, often after rotating the sample point into a frame where the
 * shape is easier to describe. Only alpha carries the shape. Nothing is cached: every call renders
 * a new sprite, so callers should keep the result.
 */
using System.Numerics;

namespace Shadeborn.Engine.UI;

public enum ArrowDirection { Up, Right, Down, Left }

/// <summary>
/// Draws the interface's pictures in code: white shapes on transparent pixels, anti-aliased from
/// signed distances, to be tinted by an image's colour. Shapes are laid out on a square from −1 to 1,
/// Y up.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Must be negative inside and grow by about one per square unit near the edge; a steeper or
    /// flatter function makes the edge harder or blurrier than one pixel.
    /// </summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Renders a shape given as a signed distance in square units into a size x size sprite.</summary>
    public static Sprite FromShape(string name, int size, Shape shape) => FromShape(name, size, size, shape);

    public static Sprite FromShape(string name, int width, int height, Shape shape)
    {
        var sprite = new Sprite(name, width, height);
        // These are the sprite's own bytes. They are filled before the sprite is returned, so
        // MarkChanged is not needed.
        var px = sprite.Pixels;
        // One pixel is 2/size units: distances scale to pixels for a one-pixel soft edge.
        float unitsPerPixel = 2f / MathF.Min(width, height);
        // The shorter side spans -1 to 1 and the longer one reaches further, which keeps circles
        // round: at 200x100, x runs from -2 to 2 and one pixel is 0.02 units both ways.
        float aspectX = width / (float)MathF.Min(width, height), aspectY = height / (float)MathF.Min(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Samples the pixel's centre, and flips y because rows are stored top first while
            // shapes have Y up.
            var p = new Vector2(((x + 0.5f) / width * 2f - 1f) * aspectX, (1f - (y + 0.5f) / height * 2f) * aspectY);
            float d = shape(p) / unitsPerPixel;
            // Alpha falls from 1 half a pixel inside the edge to 0 half a pixel outside; a centre
            // exactly on the edge gets 0.5, stored as 128.
            float a = Mathx.Clamp(0.5f - d, 0f, 1f);
            int i = (y * width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return sprite;
    }

    public static Sprite Circle(int size = 128) =>
        FromShape("circle", size, p => Sdf.Circle(p, Vector2.Zero, 0.94f));

    /// <summary>A ring whose stroke is <paramref name="thickness"/> of the radius.</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.14f) =>
        FromShape("ring", size, p => MathF.Abs(p.Length() - (0.94f - thickness * 0.5f)) - thickness * 0.5f);

    /// <summary>A rounded rectangle filling the sprite; the radius in pixels.</summary>
    public static Sprite RoundedRect(int width, int height, float radius)
    {
        float unit = 2f / MathF.Min(width, height);
        // Pulled in by half a pixel so the outermost pixel centres lie on the edge: 64x32 has a
        // unit of 0.0625 and half (1.96875, 0.96875).
        var half = new Vector2(width, height) / MathF.Min(width, height) - new Vector2(unit * 0.5f);
        // The radius is capped at the smaller half extent, so an oversized one gives fully round
        // ends instead of breaking the box formula.
        return FromShape("rounded rect", width, height, p => Sdf.Box(p, Vector2.Zero, half, MathF.Min(radius * unit, MathF.Min(half.X, half.Y))));
    }

    public static Sprite Arrow(ArrowDirection direction, int size = 128)
    {
        // Counter-clockwise degrees from the upward arrow, which is the default case.
        float turn = direction switch { ArrowDirection.Right => -90f, ArrowDirection.Down => 180f, ArrowDirection.Left => 90f, _ => 0f };
        return FromShape("arrow " + direction.ToString().ToLowerInvariant(), size, p =>
        {
            // The sample is turned the opposite way, into the upward arrow's frame: for Right,
            // (0.92, 0) becomes (0, 0.92), the tip.
            var q = Sdf.Rotate(p, -turn);
            // The shape runs for every pixel, so the points go on the stack rather than in a new
            // array each time; a span could not be captured from outside the lambda.
            Span<Vector2> head = stackalloc Vector2[] { new(0f, 0.92f), new(-0.7f, 0.18f), new(0.7f, 0.18f) };
            return Sdf.Union(Sdf.Polygon(q, head), Sdf.Box(q, new Vector2(0f, -0.35f), new Vector2(0.2f, 0.56f), 0.05f));
        });
    }

    public static Sprite Sword(int size = 128) => FromShape("sword", size, p =>
    {
        // Turning the sample by 45 degrees makes the upright sword point to the upper right, where
        // the diagonal leaves room for a tip at 1.2.
        var q = Sdf.Rotate(p, 45f);
        Span<Vector2> blade = stackalloc Vector2[] { new(0f, 1.2f), new(0.13f, 0.98f), new(0.13f, -0.3f), new(-0.13f, -0.3f), new(-0.13f, 0.98f) };
        float d = Sdf.Polygon(q, blade);
        d = Sdf.Union(d, Sdf.Box(q, new Vector2(0f, -0.39f), new Vector2(0.42f, 0.07f), 0.05f));
        d = Sdf.Union(d, Sdf.Box(q, new Vector2(0f, -0.7f), new Vector2(0.075f, 0.26f)));
        d = Sdf.Union(d, Sdf.Circle(q, new Vector2(0f, -1.02f), 0.12f));
        // A fuller down the blade.
        return Sdf.Subtract(d, Sdf.Segment(q, new Vector2(0f, 0.85f), new Vector2(0f, -0.2f), 0.025f));
    });

    public static Sprite Bow(int size = 128) => FromShape("bow", size, p =>
    {
        var c = new Vector2(0.45f, 0f);
        // A band 0.15 wide around a circle of radius 1.05; the next two cuts keep only its left
        // arc.
        float limb = MathF.Abs(Vector2.Distance(p, c) - 1.05f) - 0.075f;
        limb = Sdf.Intersect(limb, MathF.Abs(p.Y) - 0.88f);
        limb = Sdf.Intersect(limb, p.X - 0.2f);
        // The x where the circle reaches height 0.88 on the left, about -0.12, so the string meets
        // the limb's ends. Change the radius or the cut height here as well.
        float tipX = c.X - MathF.Sqrt(1.05f * 1.05f - 0.88f * 0.88f);
        float bowString = Sdf.Segment(p, new Vector2(tipX, 0.86f), new Vector2(tipX, -0.86f), 0.025f);
        float shaft = Sdf.Segment(p, new Vector2(-0.85f, 0f), new Vector2(0.72f, 0f), 0.04f);
        Span<Vector2> head = stackalloc Vector2[] { new(0.95f, 0f), new(0.65f, 0.16f), new(0.65f, -0.16f) };
        float d = Sdf.Union(Sdf.Union(limb, bowString), Sdf.Union(shaft, Sdf.Polygon(p, head)));
        Span<Vector2> fletch = stackalloc Vector2[] { new(-0.9f, 0.14f), new(-0.62f, 0.03f), new(-0.62f, -0.03f), new(-0.9f, -0.14f), new(-0.78f, 0f) };
        return Sdf.Union(d, Sdf.Polygon(p, fletch));
    });

    public static Sprite Heart(int size = 128) => FromShape("heart", size, p =>
    {
        float lobes = Sdf.Union(Sdf.Circle(p, new Vector2(-0.42f, 0.3f), 0.46f), Sdf.Circle(p, new Vector2(0.42f, 0.3f), 0.46f));
        // Fills the space between and below the lobes. Its top corner at 0.3 stays under the point
        // where the circles cross, about 0.49, so the notch survives.
        Span<Vector2> tip = stackalloc Vector2[] { new(-0.84f, 0.16f), new(0f, -0.88f), new(0.84f, 0.16f), new(0f, 0.3f) };
        return Sdf.Union(lobes, Sdf.Polygon(p, tip));
    });

    public static Sprite Drop(int size = 128) => FromShape("drop", size, p =>
    {
        var c = new Vector2(0f, -0.32f);
        const float r = 0.6f;
        // The sides run from the tip to where they touch the round bottom.
        var tipPoint = new Vector2(0f, 0.96f);
        // Tangent from the tip to the circle: dist is 1.28 and the sine 0.6 / 1.28, so the
        // touching points are about (±0.53, -0.04) and the sides join without a corner.
        float dist = tipPoint.Y - c.Y, angle = MathF.Asin(r / dist);
        float tx = r * MathF.Cos(angle), ty = c.Y + r * MathF.Sin(angle);
        Span<Vector2> top = stackalloc Vector2[] { tipPoint, new(-tx, ty), new(0f, c.Y), new(tx, ty) };
        return Sdf.Union(Sdf.Circle(p, c, r), Sdf.Polygon(p, top));
    });

    public static Sprite Star(int size = 128) => FromShape("star", size, p =>
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, alternating outer and inner radii; the 0.06
            // shift down balances the single top point against the two lower ones.
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? 0.95f : 0.41f;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return Sdf.Polygon(p, v);
    });

    public static Sprite Flame(int size = 128) => FromShape("flame", size, p =>
    {
        Span<Vector2> outer = stackalloc Vector2[] {
            new(0.05f, 0.92f), new(0.38f, 0.46f), new(0.5f, 0.62f), new(0.66f, 0.05f), new(0.55f, -0.5f),
            new(0f, -0.9f), new(-0.55f, -0.5f), new(-0.66f, 0f), new(-0.45f, 0.4f), new(-0.32f, 0.26f) };
        float body = Sdf.Union(Sdf.Polygon(p, outer), Sdf.Circle(p, new Vector2(0f, -0.3f), 0.62f));
        Span<Vector2> inner = stackalloc Vector2[] { new(0.02f, 0.28f), new(0.3f, -0.2f), new(0f, -0.62f), new(-0.3f, -0.2f) };
        float core = Sdf.Union(Sdf.Polygon(p, inner), Sdf.Circle(p, new Vector2(0f, -0.42f), 0.27f));
        // The core is cut from the finished body, leaving a transparent hole that shows whatever
        // is behind the image.
        return Sdf.Subtract(body, core);
    });

    public static Sprite Shield(int size = 128) => FromShape("shield", size, p =>
    {
        Span<Vector2> outline = stackalloc Vector2[] {
            new(0f, 0.95f), new(0.8f, 0.72f), new(0.76f, 0.1f), new(0.58f, -0.42f), new(0.3f, -0.76f), new(0f, -0.96f),
            new(-0.3f, -0.76f), new(-0.58f, -0.42f), new(-0.76f, 0.1f), new(-0.8f, 0.72f) };
        float d = Sdf.Polygon(p, outline);
        // Keeps a band 0.14 wide inside the outline: a depth of 0.05 gives -0.05, still inside,
        // while a depth of 0.2 gives 0.06, outside.
        float rim = Sdf.Subtract(d, d + 0.14f);
        var inner = p * (1f / 0.62f);
        // Scaling the point up draws the outline at 0.62 size; the distance must be scaled back or
        // the emblem's edge would be sharper than the rim's.
        float emblem = Sdf.Polygon(inner, outline) * 0.62f;
        return Sdf.Union(rim, emblem);
    });

    public static Sprite Gear(int size = 128, int teeth = 8) => FromShape("gear", size, p =>
    {
        float sector = MathF.PI * 2f / teeth;
        float a = MathF.Atan2(p.Y, p.X);
        // Index of the nearest tooth. With 8 teeth a point at 100 degrees gives k = 2 and is
        // turned back by 90 to 10 degrees, so one box on the X axis serves for all teeth.
        float k = MathF.Round(a / sector);
        var q = Sdf.Rotate(p, -k * sector * 180f / MathF.PI);
        float tooth = Sdf.Box(q, new Vector2(0.76f, 0f), new Vector2(0.16f, 0.14f), 0.04f);
        float wheel = Sdf.Union(Sdf.Circle(p, Vector2.Zero, 0.68f), tooth);
        // The hole is cut last, after wheel and teeth are joined.
        return Sdf.Subtract(wheel, Sdf.Circle(p, Vector2.Zero, 0.27f));
    });

    public static Sprite Pause(int size = 128) => FromShape("pause", size, p =>
        Sdf.Union(Sdf.Box(p, new Vector2(-0.34f, 0f), new Vector2(0.17f, 0.72f), 0.07f),
                  Sdf.Box(p, new Vector2(0.34f, 0f), new Vector2(0.17f, 0.72f), 0.07f)));

    /// <summary>
    /// Both strokes share the point (-0.2, -0.5), and their round ends make the joint smooth.
    /// </summary>
    public static Sprite Check(int size = 128) => FromShape("check", size, p =>
        Sdf.Union(Sdf.Segment(p, new Vector2(-0.66f, 0.02f), new Vector2(-0.2f, -0.5f), 0.13f),
                  Sdf.Segment(p, new Vector2(-0.2f, -0.5f), new Vector2(0.7f, 0.56f), 0.13f)));

    public static Sprite Cross(int size = 128) => FromShape("cross", size, p =>
        Sdf.Union(Sdf.Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f), 0.13f),
                  Sdf.Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f), 0.13f)));
}
