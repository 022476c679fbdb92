namespace Shadeborn.Engine.UI;

/// <summary>
/// A push button: clicks when a pointer pressed on it is released over it. Give its object a panel or
/// image to show it; that graphic takes the button's tints.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick = new();

    public void OnPointerClicked(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}
