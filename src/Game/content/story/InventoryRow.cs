using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Story;

/// <summary>Lays its children out left to right at a fixed pitch; re-laid only when a slot is added.</summary>
public sealed class InventoryRow : Component
{
    public float pitch = 132f;
    private int laidOut = -1;

    protected override void OnLateFrame()
    {
        var children = Transform.Children;
        if (children.Count == laidOut) return;
        laidOut = children.Count;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].SceneObject.GetComponent<RectTransform>();
            r?.Place(UiBuild.LowerLeft, new Vector2(i * pitch, 0f), r.sizeDelta);
        }
    }
}
