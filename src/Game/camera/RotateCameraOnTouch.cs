using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Camera;

/// <summary>
/// The look area: one pointer dragged across it turns the follow camera's offsets about the
/// vertical axis, two pointers pinch to zoom, and the wheel zooms anywhere. It only edits the
/// offsets; <see cref="CameraController"/> moves the camera to them.
/// </summary>
public sealed class RotateCameraOnTouch : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public const float MaxZoomStep = 1.5f;
    /// <summary>The wheel reading is scaled to the zoom argument by this much (one 0.1 notch = 1).</summary>
    public const float WheelScale = 10f;

    public CameraController camController = null!;
    public float rotationSpeed = 1f;
    public Vector3 currentMousePos;
    public Vector3 lastMousePos;
    public Vector3 deltaMousePos;
    public bool rotatingCam;
    public int PointerIdZero;
    public int PointerIdOne;
    public int touchCount;
    public bool allowZoom = true;
    public float maxZoom = 3f;
    public float minZoom = -1f;
    public float zoomSpeed = 1f;
    /// <summary>Metres one wheel notch zooms, whatever the frame rate; 0 keeps the wheel on the frame-time rule.</summary>
    public float wheelNotchMetres;
    /// <summary>The player's look settings: a multiplier of the drag turn and its direction.</summary>
    public float lookSensitivity = 1f;
    public bool invertLook;
    /// <summary>Radians a second the gamepad's right stick turns the camera at full tilt.</summary>
    public float stickTurnSpeed = 2.5f;
    /// <summary>Stick tilt below this reads as centred.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Reads the look settings, so a change made while the look area was off holds when it comes back.</summary>
    public Func<(float sensitivity, bool invert)>? lookSettings;

    protected override void OnEnable()
    {
        if (lookSettings != null) (lookSensitivity, invertLook) = lookSettings();
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (touchCount == 1)
        {
            rotatingCam = true;
            PointerIdOne = e.PointerId;
            touchCount = 2;
        }
        else if (touchCount == 0)
        {
            lastMousePos = PrimaryPointer();
            rotatingCam = true;
            PointerIdZero = e.PointerId;
            touchCount = 1;
        }
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (touchCount == 2)
        {
            if (e.PointerId == PointerIdZero) PointerIdZero = 0;
            PointerIdOne = 0;
            touchCount = 1;
        }
        else if (touchCount == 1)
        {
            rotatingCam = false;
            PointerIdZero = 0;
            touchCount = 0;
        }
    }

    protected override void OnDisable() => Idle();

    protected override void OnPauseChanged(bool paused) => Idle();

    protected override void OnFrame()
    {
        float wheel = World.Input.ScrollDelta;
        if (wheel != 0f) Zoom(wheel * WheelScale, wheelNotchMetres > 0f ? wheelNotchMetres : World.DeltaTime * zoomSpeed);
        StickTurn();
        if (!rotatingCam) return;

        if (touchCount == 2) Pinch();
        else if (touchCount == 1) Turn();
    }

    public void zoomFunction(float value) => Zoom(value, World.DeltaTime * zoomSpeed);

    /// <summary>Zooms by <paramref name="value"/> (clamped ±1.5) times <paramref name="metresPerUnit"/>, within the limits.</summary>
    private void Zoom(float value, float metresPerUnit)
    {
        value = Mathx.Clamp(value, -MaxZoomStep, MaxZoomStep);
        // No zooming out while the camera is pulled in by scenery.
        if ((value < 0f && camController.obstructed) || !allowZoom) return;
        // The camera eases towards its wanted offset, so notches quicker than it moves are held to the
        // limits by the wanted offset too, not only by where the camera is.
        float length = camController.offset.Length(), wanted = camController.unobstructedOffset.Length();
        if (value > 0f && MathF.Min(length, wanted) < minZoom) return;
        if (value < 0f && MathF.Max(length, wanted) > maxZoom) return;
        if (value == 0f) return;

        float step = value * metresPerUnit;
        Vector3 toTarget = camController.target.Transform.Position - camController.Transform.Position;
        float distance = toTarget.Length();
        Vector3 dir = distance > 1e-5f ? toTarget / distance : Vector3.Zero;
        var move = new Vector3(dir.X * step, -step, dir.Z * step);
        camController.unobstructedOffset += move;
        camController.obstructedOffset += move;
    }

    private void Pinch()
    {
        var touches = World.Input.Touches;
        // A recorded id that is not an index of the list (a finger lifted elsewhere): no pinch this frame.
        if ((uint)PointerIdZero >= (uint)touches.Count || (uint)PointerIdOne >= (uint)touches.Count) return;
        var t0 = touches[PointerIdZero];
        var t1 = touches[PointerIdOne];
        float now = Vector2.Distance(t0.Position, t1.Position);
        float before = Vector2.Distance(t0.Position - t0.Delta, t1.Position - t1.Delta);
        zoomFunction(now - before);
    }

    private void Turn()
    {
        currentMousePos = PrimaryPointer();
        deltaMousePos = currentMousePos - lastMousePos;
        lastMousePos = currentMousePos;
        float theta = -(deltaMousePos.X * World.DeltaTime * rotationSpeed) * lookSensitivity * (invertLook ? -1f : 1f);
        TurnBy(theta);
    }

    /// <summary>The gamepad's right stick turns the camera as a drag to the same side would.</summary>
    private void StickTurn()
    {
        float x = World.Input.GetGamepadAxis(Engine.Input.GamepadAxis.RightX);
        if (MathF.Abs(x) < StickDeadZone) return;
        TurnBy(-x * stickTurnSpeed * World.UnscaledDeltaTime * lookSensitivity * (invertLook ? -1f : 1f));
    }

    private void TurnBy(float theta)
    {
        camController.unobstructedOffset = RotateAboutUp(camController.unobstructedOffset, theta);
        camController.obstructedOffset = RotateAboutUp(camController.obstructedOffset, theta);
    }

    /// <summary>Turns a vector about the vertical axis by <paramref name="theta"/> radians (y kept).</summary>
    public static Vector3 RotateAboutUp(Vector3 v, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        return new Vector3(c * v.X - s * v.Z, v.Y, s * v.X + c * v.Z);
    }

    private Vector3 PrimaryPointer()
    {
        var p = World.Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private void Idle()
    {
        rotatingCam = false;
        touchCount = 0;
    }
}
