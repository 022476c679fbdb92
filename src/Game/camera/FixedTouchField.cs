using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Camera;

/// <summary>
/// A drag sensor: <see cref="TouchDist"/> is this frame's drag of the pointer pressed on the area.
/// On a desktop it is the drag since the press or since the last reversal of horizontal direction.
/// </summary>
public sealed class FixedTouchField : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;
    public bool increasing;

    public void OnPointerPressed(PointerEvent e)
    {
        TouchDist = Vector2.Zero;
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerReleased(PointerEvent e)
    {
        TouchDist = Vector2.Zero;
        Pressed = false;
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) Pressed = false;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        if (input.DeviceType == DeviceType.Handheld)
        {
            if (PointerId >= 0 && PointerId < input.TouchCount) TouchDist = input.GetTouch(PointerId).Delta;
            // A touch that ended before this one moved the list up; TouchDist keeps last frame's value.
            else if (PointerId >= input.TouchCount) PointerId--;
            return;
        }
        Vector2 mouse = input.PointerPosition;
        TouchDist = mouse - PointerOld;
        if (TouchDist.X > 0f && !increasing)
        {
            increasing = true;
            PointerOld = mouse;
        }
        else if (TouchDist.X < 0f && increasing)
        {
            increasing = false;
            PointerOld = mouse;
        }
    }

    public void resetC() => Pressed = false;

    /// <summary>Re-bases the drag on the pressed touch's present position after 0.1 s of game time.</summary>
    public IEnumerator reset()
    {
        yield return new WaitSeconds(0.1f);
        var input = World.Input;
        if (Pressed && PointerId >= 0 && PointerId < input.TouchCount) PointerOld = input.GetTouch(PointerId).Position;
    }
}
