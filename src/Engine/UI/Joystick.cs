using System.Numerics;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// The on-screen stick: a round pad where a pointer pressed on it drags a handle; the handle's offset
/// from the centre, over the pad's radius, gives two axes in −1..1. WASD, the arrow keys, a gamepad's
/// left stick and a script's stick feed the same axes, added up. Offsets shorter than the dead zone
/// read as zero. Only the pointer that pressed it steers it; other fingers pass by.
/// </summary>
public sealed class Joystick : Widget, IPointerPressHandler, IDragHandler, IPointerReleaseHandler
{
    private int pointer = -1;
    private Vector2 drag;

    /// <summary>Offsets (as a fraction of the full deflection) below which the stick reads zero.</summary>
    public float deadZone = 0.1f;
    /// <summary>How far the handle may travel, as a fraction of the pad's radius.</summary>
    public float handleRange = 1f;
    public bool keyboardInput = true;
    public bool gamepadInput = true;
    /// <summary>Rebindable actions for the four directions; WASD when not set. The arrows always work.</summary>
    public InputAction? upAction, downAction, leftAction, rightAction;

    public Color backgroundColor = new(1f, 1f, 1f, 0.18f);
    public Color handleColor = new(1f, 1f, 1f, 0.75f);
    /// <summary>Handle diameter as a fraction of the pad's.</summary>
    public float handleSize = 0.42f;
    public Sprite? backgroundSprite;
    public Sprite? handleSprite;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>Both axes, each −1..1; zero while the joystick is switched off.</summary>
    public Vector2 Direction
    {
        get
        {
            if (SceneObject == null || !IsActiveAndEnabled) return Vector2.Zero;
            var input = World.Input;
            var v = drag;
            if (keyboardInput) v += Keys(input, upAction, downAction, leftAction, rightAction);
            if (gamepadInput) v += DeadZoned(input.GamepadLeftStick);
            v += input.Stick;
            return new Vector2(Mathx.Clamp(v.X, -1f, 1f), Mathx.Clamp(v.Y, -1f, 1f));
        }
    }

    /// <summary>The pointer steering the stick, or −1.</summary>
    public int PointerId => pointer;

    /// <summary>The handle's offset from the centre in canvas pixels, for drawing.</summary>
    public Vector2 HandleOffset
    {
        get
        {
            var d = Direction;
            if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
            return d * Radius * handleRange;
        }
    }

    private float Radius
    {
        get { var r = Rect; return MathF.Min(r.Width, r.Height) * 0.5f; }
    }

    public override bool HitTest(in UiRect rect, Vector2 p)
    {
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        return Vector2.DistanceSquared(p, rect.Center) <= radius * radius;
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (pointer >= 0) return;
        pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == pointer) Follow(e.Position);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (e.PointerId != pointer) return;
        pointer = -1;
        drag = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        pointer = -1;
        drag = Vector2.Zero;
    }

    private void Follow(Vector2 position)
    {
        var r = Rect;
        float reach = MathF.Max(1e-3f, MathF.Min(r.Width, r.Height) * 0.5f * handleRange);
        var v = (position - r.Center) / reach;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        drag = DeadZoned(v);
    }

    private Vector2 DeadZoned(Vector2 v) => v.Length() < deadZone ? Vector2.Zero : v;

    private static Vector2 Keys(InputState input, InputAction? up, InputAction? down, InputAction? left, InputAction? right)
    {
        float x = 0f, y = 0f;
        if (Held(input, right, Key.D) || input.GetKey(Key.Right)) x += 1f;
        if (Held(input, left, Key.A) || input.GetKey(Key.Left)) x -= 1f;
        if (Held(input, up, Key.W) || input.GetKey(Key.Up)) y += 1f;
        if (Held(input, down, Key.S) || input.GetKey(Key.Down)) y -= 1f;
        // Diagonals reach the rim of the pad, as a thumb would, not its corner.
        if (x != 0f && y != 0f) { x *= 0.70710677f; y *= 0.70710677f; }
        return new Vector2(x, y);
    }

    private static bool Held(InputState input, InputAction? action, Key fallback) =>
        action != null ? input.GetAction(action) : input.GetKey(fallback);
}
