using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Skills;

/// <summary>
/// One skill in the skill window: its icon, name, description, costs and level, and the buttons that
/// unlock, upgrade and equip it. The costs charged are the numbers the box shows.
/// </summary>
public sealed class skillBox : Component
{
    public const string UnlockHeading = "Skill Unlocked", UnlockTextPrefix = "You have unlocked ";
    public const string UpgradeHeading = "Skill Upgraded", UpgradeTextPrefix = "You have upgraded ", UpgradeTextLevel = " to level ";
    /// <summary>Names of the box's buttons, followed by the skill code, so a script can click them.</summary>
    public const string UnlockButtonPrefix = "UnlockSkill", UpgradeButtonPrefix = "UpgradeSkill", EquipButtonPrefix = "EquipSkill";
    /// <summary>The highest level the window lets a skill reach.</summary>
    public const int MaxLevel = 3;

    public Image? iconImage;
    public Text? NameText;
    public Text? DescriptionText;
    public Text? unlockCostText;
    public Text? upgradeCostText;
    public Text? currentLevelText;
    public SceneObject? unlockButtonObj;
    public SceneObject? upgradeButtonObj;
    public SceneObject? equipButtonObj;
    public string SkillIndex = "";
    public SkillsManager? skillsManager;

    protected override void OnCreate()
    {
        // Wired here rather than on the template so that each copy's buttons call their own box.
        unlockButtonObj?.GetComponent<Button>()?.onClick.AddListener(unlockSkill);
        upgradeButtonObj?.GetComponent<Button>()?.onClick.AddListener(upgradeSkill);
        equipButtonObj?.GetComponent<Button>()?.onClick.AddListener(equipSkill);
    }

    protected override void OnStart() => skillsManager ??= World.FindComponent<SkillsManager>();

    public void setValues(Sprite? icon, string name, string description, int unlockCost, int upgradeCost, int currentLevel, string skillIndexString)
    {
        if (iconImage.Exists()) iconImage!.sprite = icon;
        if (NameText.Exists()) NameText!.text = name;
        if (DescriptionText.Exists()) DescriptionText!.text = description;
        if (unlockCostText.Exists()) unlockCostText!.text = Num(unlockCost);
        if (upgradeCostText.Exists()) upgradeCostText!.text = Num(upgradeCost);
        if (currentLevelText.Exists()) currentLevelText!.text = Num(currentLevel);
        if (SkillIndex != skillIndexString)
        {
            SkillIndex = skillIndexString;
            Rename(unlockButtonObj, UnlockButtonPrefix);
            Rename(upgradeButtonObj, UpgradeButtonPrefix);
            Rename(equipButtonObj, EquipButtonPrefix);
        }
        if (currentLevel > 0)
        {
            Show(unlockButtonObj, false);
            Show(equipButtonObj, true);
            Show(upgradeButtonObj, currentLevel < MaxLevel);
        }
        // A cost the points do not cover greys its button out rather than leaving a click that does nothing.
        int points = SavedValues.Points(SavedKeys.SkillPoints);
        Affordable(unlockButtonObj, points >= unlockCost);
        Affordable(upgradeButtonObj, points >= upgradeCost);
    }

    public void unlockSkill()
    {
        int points = SavedValues.Points(SavedKeys.SkillPoints);
        if (!TryCost(unlockCostText, out int cost) || points < cost) return;
        // Levels never fall: a skill already learnt is not unlocked again.
        if (Manager?.FindSkill(SkillIndex) is not { skillLevel: 0 }) return;
        if (!Learn(1)) return;
        SaveStore.SetInt(SavedKeys.SkillPoints, points - cost);
        Manager?.UpdateSkills();
        ServiceCalls.Notify(World, UnlockHeading, UnlockTextPrefix + (NameText?.text ?? ""), 3f);
    }

    public void upgradeSkill()
    {
        int points = SavedValues.Points(SavedKeys.SkillPoints);
        if (!TryCost(upgradeCostText, out int cost) || points < cost) return;
        var skill = Manager?.FindSkill(SkillIndex);
        if (skill == null || skill.skillLevel < 1 || skill.skillLevel >= MaxLevel) return;
        int level = skill.skillLevel + 1;
        if (!Learn(level)) return;
        SaveStore.SetInt(SavedKeys.SkillPoints, points - cost);
        Manager!.UpdateSkills();
        World.FindComponent<skillTreeSctipt>(includeInactive: true)?.UpdateSkills();
        ServiceCalls.Notify(World, UpgradeHeading, UpgradeTextPrefix + (NameText?.text ?? "") + UpgradeTextLevel + Num(level), 3f);
    }

    public void equipSkill() => Manager?.showEquipSkillButtons(SkillIndex);

    private SkillsManager? Manager => skillsManager ??= World.FindComponent<SkillsManager>();

    /// <summary>Stores <paramref name="level"/> for this box's skill in its container's level string.</summary>
    private bool Learn(int level)
    {
        if (!SkillStrings.TryParseCode(SkillIndex, out int container, out int position)) return false;
        var manager = Manager;
        if (manager == null || container >= manager.skillsContainer.Count) return false;
        int count = manager.skillsContainer[container].skills.Count;
        if (position >= count || level > 9) return false;
        string key = SavedKeys.SkillContainer(container);
        SaveStore.SetString(key, SkillStrings.WithLevel(SaveStore.GetString(key, ""), count, position, level));
        return true;
    }

    private static bool TryCost(Text? t, out int cost)
    {
        cost = 0;
        return t.Exists() && int.TryParse(t!.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out cost);
    }

    private void Rename(SceneObject? button, string prefix)
    {
        if (button.Exists()) button!.Name = prefix + SkillIndex;
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o.Exists() && o!.ActiveSelf != shown) o.SetActive(shown);
    }

    private static void Affordable(SceneObject? button, bool affordable)
    {
        var b = button.Exists() ? button!.GetComponent<Button>() : null;
        if (b != null) b.interactable = affordable;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
