using System.Globalization;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Scene;
using static Shadeborn.Game.Content.Hud.HudWidgets;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The gameplay screen's skill controls: the button that opens the skill window, and a row of slot
/// frames along the bottom, each with its key number and a cast button that appears once a skill is
/// equipped in it, showing the skill's icon.
/// </summary>
public sealed class SkillSlots
{
    public const int Count = 4;
    public const string OpenButtonName = "SkillsButton";
    /// <summary>Slot buttons are named this followed by the slot number, 1 to 4.</summary>
    public const string SlotPrefix = "SkillSlot";
    public const float SlotSize = 116f, SlotGap = 136f;

    public required SceneObject OpenObject;
    public required Button Open;
    public required List<SceneObject> SlotObjects;
    public required List<Button> Slots;
    public required List<Image> Icons;

    public static SkillSlots Create(SceneObject canvas)
    {
        var openObj = canvas.CreateWidget(OpenButtonName, UiBuild.UpperLeft, new Vector2(36f, -214f), new Vector2(220f, 64f));
        Backdrop(openObj, ButtonFace, 16f);
        var open = openObj.AddComponent<Button>();
        Label(openObj, "Text", "Skills", 30f);

        var objects = new List<SceneObject>();
        var buttons = new List<Button>();
        var icons = new List<Image>();
        for (int i = 0; i < Count; i++)
        {
            var at = new Vector2((i - (Count - 1) * 0.5f) * SlotGap, 36f);
            var frame = canvas.CreateWidget("SkillSlotFrame" + (i + 1), UiBuild.LowerCenter, at, new Vector2(SlotSize, SlotSize));
            frame.AddComponent<Image>(im => { im.sprite = HudSprites.Circle; im.color = new Color(0.05f, 0.06f, 0.08f, 0.45f); im.raycastTarget = false; });
            frame.CreateStretched("Rim").AddComponent<Image>(im => { im.sprite = HudSprites.Ring; im.color = GameplayHudBuilder.RimColor; im.raycastTarget = false; });

            var slot = frame.CreateStretched(SlotPrefix + (i + 1), 6f, 6f, 6f, 6f);
            slot.AddComponent<Image>(im => { im.sprite = HudSprites.Circle; im.color = new Color(0f, 0f, 0f, 0.01f); });
            buttons.Add(slot.AddComponent<Button>(b => { b.highlightedColor = new Color(1.1f, 1.1f, 1.1f); b.pressedColor = new Color(0.7f, 0.7f, 0.7f); }));
            icons.Add(slot.CreateStretched("Icon", 4f, 4f, 4f, 4f).AddComponent<Image>(im => { im.preserveAspect = true; im.raycastTarget = false; }));
            slot.SetActive(false);
            objects.Add(slot);

            var key = frame.CreateWidget("Key", UiBuild.UpperLeft, new Vector2(-4f, 4f), new Vector2(38f, 38f));
            Backdrop(key, Backing, 19f);
            Label(key, "Text", (i + 1).ToString(CultureInfo.InvariantCulture), 24f).bold = true;
        }
        return new SkillSlots { OpenObject = openObj, Open = open, SlotObjects = objects, Slots = buttons, Icons = icons };
    }
}
