using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Skills;

/// <summary>
/// The skill catalogue, grouped in containers (the tree's sections), with every skill's level loaded
/// from the saved level strings and its current values taken from that level; the skill slots on the
/// HUD and equipping a skill into one. A damaged saved text never stops the scene: the skill reads as
/// locked or the slot as empty, the log says so once, and the stored text stays until the player changes it.
/// </summary>
public sealed class SkillsManager : Component
{
    public const string EquipHeading = "Skill Equipped";
    public const string EquipTextPrefix = "You have equipped ";
    public const string Conjuration = "Conjuration", Heal = "Heal", BoostStat = "BoostStat";

    /// <summary>The values of a skill at each level; entry 0 is level 1.</summary>
    public sealed class SkillValuesPerLevel
    {
        public List<float> amount = new();
        public List<float> duration = new();
        public List<float> range = new();
        public List<float> manaCost = new();
        /// <summary>For "BoostStat": the attribute it raises ("strength", "intelligence", "agility" or "all").</summary>
        public string type = "";

        /// <summary>The highest level every list has values for.</summary>
        public int MaxLevel => Math.Min(Math.Min(amount.Count, duration.Count), Math.Min(range.Count, manaCost.Count));
    }

    /// <summary>One skill of the catalogue.</summary>
    public sealed class Skills
    {
        public string name = "";
        /// <summary>Shown on the caster while casting (optional).</summary>
        public SceneObject? effect;
        /// <summary>Given to the caster's "skillIndex" when casting.</summary>
        public int animationIndex;
        /// <summary>The spell object the cast spawns (optional).</summary>
        public SceneObject? projectile;
        public SceneObject? projectileSpawnPoint;
        /// <summary>0 = locked; loaded from the store.</summary>
        public int skillLevel;
        public SkillValuesPerLevel valuesPerLevel = new();
        /// <summary>"Conjuration", "Heal", "BoostStat", or anything else for a damaging spell of <c>details.spellType</c>.</summary>
        public string skillType = "";
        public float projectileSpawnDelay;
        public bool targetSelf;
        public spellEffects.SpellDetails details;
        public Sprite? icon;
        /// <summary>Mana cost at the current level.</summary>
        public float manaCost;
        /// <summary>Skill points to unlock; upgrading from level L costs this times L.</summary>
        public int unlockCost;

        /// <summary>Takes amount, duration, range and mana cost from level <paramref name="level"/> (a locked skill shows level 1's).</summary>
        public void SetValuesForLevel(int level)
        {
            var v = valuesPerLevel;
            int i = Math.Max(0, level - 1);
            if (i >= v.MaxLevel) return;
            details.amount = v.amount[i];
            details.duration = v.duration[i];
            details.range = v.range[i];
            manaCost = v.manaCost[i];
        }
    }

    /// <summary>One section of the tree: a title and its skills.</summary>
    public sealed class SkillsContainer
    {
        public string name = "";
        public List<Skills> skills = new();
    }

    public List<SkillsContainer> skillsContainer = new();
    public SceneObject? skillEquipPanel;
    public List<SceneObject> skillButtonObjs = new();
    public List<Image> skillEquipButtonIcons = new();
    public List<Image> skillButtonIcons = new();
    public string equippedSkillsString = "";
    public List<string> equippedSkillStrings = new();
    public skillTreeSctipt? skillTree;
    public string skillToEquip = "00";

    // Damage already reported, so a save read again after each unlock does not repeat it.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The number of skill slots: one per slot button.</summary>
    public int SlotCount => skillButtonObjs.Count;

    protected override void OnCreate()
    {
        UpdateSkills();
        updateSkillsButton();
    }

    /// <summary>Loads every container's level string, pads and saves it back, sets levels and current values, refreshes the tree.</summary>
    public void UpdateSkills()
    {
        for (int i = 0; i < skillsContainer.Count; i++)
        {
            var skills = skillsContainer[i].skills;
            string key = SavedKeys.SkillContainer(i);
            string stored = SaveStore.GetString(key, "");
            string levels = SkillStrings.PadLevels(stored, skills.Count);
            for (int j = 0; j < skills.Count; j++)
            {
                var s = skills[j];
                s.skillLevel = SkillStrings.LevelAt(levels, j, s.valuesPerLevel.MaxLevel, out bool damaged);
                if (damaged)
                    Report($"{key}:{j}:{levels[j]}", $"Saved skill levels {key} = \"{stored}\": \"{levels[j]}\" is no level of {s.name}; it reads as locked until it is learnt again.");
                s.SetValuesForLevel(s.skillLevel);
            }
            if (levels != stored) SaveStore.SetString(key, levels);
        }
        if (skillTree.Exists()) skillTree!.UpdateSkills();
    }

    /// <summary>Pads the equipped-skills string to the slots, saves it and shows each equipped skill's icon on its slot.</summary>
    public void updateSkillsButton()
    {
        string stored = SaveStore.GetString(SavedKeys.EquippedSkill, "");
        equippedSkillsString = SkillStrings.PadSlots(stored, SlotCount);
        if (equippedSkillsString != stored) SaveStore.SetString(SavedKeys.EquippedSkill, equippedSkillsString);

        equippedSkillStrings.Clear();
        for (int i = 0; i < SlotCount; i++) equippedSkillStrings.Add(SkillStrings.SlotCode(equippedSkillsString, i));

        for (int i = 0; i < SlotCount; i++)
        {
            string code = equippedSkillStrings[i];
            if (code == SkillStrings.EmptySlot) continue;
            var skill = FindSkill(code);
            if (skill == null)
            {
                Report("slot:" + i + ":" + code, $"Saved equipped skills \"{stored}\": slot {i + 1} holds \"{code}\", which names no skill; the slot stays empty.");
                continue;
            }
            if (i < skillButtonIcons.Count && skillButtonIcons[i].Exists()) skillButtonIcons[i].sprite = skill.icon;
            if (i < skillEquipButtonIcons.Count && skillEquipButtonIcons[i].Exists())
            {
                skillEquipButtonIcons[i].sprite = skill.icon;
                skillEquipButtonIcons[i].SceneObject.SetActive(true);
            }
            if (skillButtonObjs[i].Exists()) skillButtonObjs[i].SetActive(true);
        }
    }

    /// <summary>Remembers the skill waiting for a slot and shows the slot choice.</summary>
    public void showEquipSkillButtons(string index)
    {
        skillToEquip = index;
        if (skillEquipPanel.Exists()) skillEquipPanel!.SetActive(true);
    }

    /// <summary>Puts the waiting skill into slot <paramref name="buttonIndex"/> (0-based).</summary>
    public void equipSkill(int buttonIndex)
    {
        var skill = FindSkill(skillToEquip);
        if (skill == null)
        {
            Report("equip:" + skillToEquip, $"No skill has the code \"{skillToEquip}\"; nothing is equipped.");
            return;
        }
        string stored = SaveStore.GetString(SavedKeys.EquippedSkill, "");
        SaveStore.SetString(SavedKeys.EquippedSkill, SkillStrings.WithSlot(stored, buttonIndex, skillToEquip));
        ServiceCalls.Notify(World, EquipHeading, EquipTextPrefix + skill.name, 3f);
        updateSkillsButton();
        if (skillEquipPanel.Exists()) skillEquipPanel!.SetActive(false);
    }

    /// <summary>The skill named by a two-digit code, or null when the code names none.</summary>
    public Skills? FindSkill(string? code)
    {
        if (!SkillStrings.TryParseCode(code, out int c, out int s)) return null;
        if (c >= skillsContainer.Count || s >= skillsContainer[c].skills.Count) return null;
        return skillsContainer[c].skills[s];
    }

    /// <summary>The code of a skill of the catalogue, or "" when it is not in it.</summary>
    public string CodeOf(Skills skill)
    {
        for (int i = 0; i < skillsContainer.Count; i++)
        {
            int j = skillsContainer[i].skills.IndexOf(skill);
            if (j >= 0) return SkillStrings.Code(i, j);
        }
        return "";
    }

    /// <summary>The skill in slot <paramref name="slot"/> of the equipped-skills string as stored now, or null for an empty or damaged slot.</summary>
    public Skills? SkillInSlot(int slot)
    {
        string equipped = SaveStore.GetString(SavedKeys.EquippedSkill, "");
        return FindSkill(SkillStrings.SlotCode(equipped, slot));
    }

    private void Report(string what, string message)
    {
        if (reported.Add(what)) Log.Write(message);
    }
}
