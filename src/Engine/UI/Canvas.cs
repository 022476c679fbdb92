namespace Shadeborn.Engine.UI;

/// <summary>
/// The root of a widget tree. Its object spans the whole canvas; its children lay out inside it.
/// Canvases draw in <see cref="sortOrder"/> (higher on top), ties in the order they were switched on.
/// </summary>
public sealed class Canvas : Component
{
    private int order;

    public int sortOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            if (SceneObject != null && IsActiveAndEnabled) World.Ui.Resort();
        }
    }

    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);
    protected internal override void OnRemove() => World.Ui.Unregister(this);
}
