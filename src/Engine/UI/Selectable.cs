using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// Shared state of controls that tint their graphic (a panel or image on the same object) as the
/// pointer hovers, presses or the control is switched off.
/// </summary>
public abstract class Selectable : Widget, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler
{
    private bool isInteractable = true;
    private int pressedBy = -1;
    private int hoverCount;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) pressedBy = -1;
            ApplyTint();
        }
    }

    /// <summary>A pointer pressed on the control is still held.</summary>
    public bool IsPressed => pressedBy >= 0;

    public Color CurrentTint =>
        !isInteractable ? disabledColor
        : pressedBy >= 0 ? pressedColor
        : hoverCount > 0 ? highlightedColor
        : normalColor;

    public virtual void OnPointerEntered(PointerEvent e) { hoverCount++; ApplyTint(); }
    public virtual void OnPointerExited(PointerEvent e) { if (hoverCount > 0) hoverCount--; ApplyTint(); }

    public virtual void OnPointerPressed(PointerEvent e)
    {
        if (!isInteractable || pressedBy >= 0) return;
        pressedBy = e.PointerId;
        ApplyTint();
    }

    public virtual void OnPointerReleased(PointerEvent e)
    {
        if (pressedBy != e.PointerId) return;
        pressedBy = -1;
        ApplyTint();
    }

    /// <summary>True for the pointer that pressed the control (other fingers are ignored).</summary>
    protected bool IsPressedBy(PointerEvent e) => pressedBy == e.PointerId;

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressedBy = -1;
        hoverCount = 0;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (SceneObject != null) TintObject(SceneObject, CurrentTint);
    }
}
