using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// An on/off switch drawn as a box with a check mark at the left of its rect. A click flips it; its
/// value-changed event runs on every change, from the pointer or from code.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;

    public GameEvent onValueChanged = new();
    public Color boxColor = new(1f, 1f, 1f, 0.25f);
    public Color checkColor = Color.White;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            onValueChanged.Invoke();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;

    public void OnPointerClicked(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        isOn = !isOn;
    }
}
