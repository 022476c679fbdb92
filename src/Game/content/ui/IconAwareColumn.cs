using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Ui;

/// <summary>Widens a text column into the icon's place when the icon is switched off, so no empty picture area shows.</summary>
public sealed class IconAwareColumn : Component
{
    public SceneObject iconObject = null!;
    public float leftWithIcon = 150f;
    public float leftWithoutIcon = 34f;
    public float right = 28f, bottom, top;

    private RectTransform rect = null!;
    private int shown = -1;

    protected override void OnCreate() =>
        rect = SceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"IconAwareColumn on '{SceneObject.Name}' needs a RectTransform on the same object.");

    protected override void OnLateFrame()
    {
        int now = iconObject.ActiveSelf ? 1 : 0;
        if (now == shown) return;
        shown = now;
        rect.Stretch(now == 1 ? leftWithIcon : leftWithoutIcon, bottom, right, top);
    }
}
