using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>Dims a slot's icon while the player's mana is short of its skill's cost, so a refused cast is no surprise.</summary>
public sealed class SkillSlotReadiness : Component
{
    public static readonly Color Ready = Color.White;
    public static readonly Color Short = new(0.4f, 0.4f, 0.45f, 0.8f);

    public SkillsManager? skills;
    public ManaManager? mana;
    public List<Image> icons = new();

    protected override void OnFrame()
    {
        if (skills == null || mana == null) return;
        var slots = skills.equippedSkillStrings;
        for (int i = 0; i < icons.Count && i < slots.Count; i++)
        {
            var skill = skills.FindSkill(slots[i]);
            if (skill == null) continue;
            var want = mana.currentMana >= skill.manaCost ? Ready : Short;
            if (icons[i].color != want) icons[i].color = want;
        }
    }
}
