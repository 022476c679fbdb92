using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Skills;

/// <summary>
/// The skill window: every section of the catalogue with its title and a box per skill, built once and
/// refreshed in place after each change, and the unspent skill points. It sits on the window's root
/// object; <see cref="openSkillTree"/> and <see cref="closeSkillTree"/> show it in slow motion and back.
/// </summary>
public sealed class skillTreeSctipt : Component
{
    public const float WindowClockSpeed = 0.2f;
    public const float WindowPhysicsStep = 0.01f;
    public const float NormalPhysicsStep = 0.02f;

    public SceneObject? skillsBoxPrefab;
    public SceneObject? skillsContainer;
    public SceneObject? skillsContainerTitlePrefab;
    public List<skillBox> skillBoxes = new();
    public SkillsManager? skillsManager;
    public Text? skillPointsText;

    /// <summary>Whether the window is on screen.</summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        ShowPoints();
        // Over whatever the HUD gained after the window was built (the chapter's objective line), however it is opened.
        var parent = Transform.Parent;
        if (parent != null && Transform.GetSiblingIndex() != parent.Children.Count - 1) Transform.SetSiblingIndex(parent.Children.Count - 1);
    }

    protected override void OnFrame()
    {
        // The pause action (Esc, Start) closes the open window first, as it does the map; the press is
        // spent here, so the pause menu does not open over the play it returns to.
        var input = World.Input;
        if (!input.GetActionDown(Shell.GameActions.Pause)) return;
        input.UseActionDown(Shell.GameActions.Pause);
        closeSkillTree();
    }

    /// <summary>Shows the window with the game slowed, as the stats window does. Safe to call when it is open.</summary>
    public void openSkillTree()
    {
        if (IsOpen) return;
        World.ClockSpeed = WindowClockSpeed;
        World.PhysicsStep = WindowPhysicsStep;
        // Points may have come with a level-up since the boxes were last filled.
        UpdateSkills();
        SceneObject.SetActive(true);
        ServiceCalls.InPanelMix();
        ServiceCalls.PlayClick(World);
    }

    /// <summary>Hides the window (and the slot choice) and puts the clock back. Safe to call when it is closed.</summary>
    public void closeSkillTree()
    {
        if (!SceneObject.ActiveSelf) return;
        if (skillsManager != null && skillsManager.skillEquipPanel.Exists()) skillsManager.skillEquipPanel!.SetActive(false);
        SceneObject.SetActive(false);
        World.ClockSpeed = 1f;
        World.PhysicsStep = NormalPhysicsStep;
        ServiceCalls.PlayClick(World);
        ServiceCalls.GameplayMix();
    }

    public void toggleSkillTree()
    {
        if (IsOpen) closeSkillTree();
        else openSkillTree();
    }

    /// <summary>Builds the titles and boxes on the first call, refreshes every box after that.</summary>
    public void UpdateSkills()
    {
        ShowPoints();
        var manager = skillsManager;
        if (manager == null) return;
        bool build = skillBoxes.Count == 0;
        int k = 0;
        for (int i = 0; i < manager.skillsContainer.Count; i++)
        {
            var container = manager.skillsContainer[i];
            if (build && skillsContainerTitlePrefab != null && skillsContainer.Exists())
            {
                var title = World.Copy(skillsContainerTitlePrefab, skillsContainer!.Transform);
                var text = title.GetComponentInChildren<Text>(includeInactive: true);
                if (text != null) text.text = container.name;
            }
            for (int j = 0; j < container.skills.Count; j++, k++)
            {
                var skill = container.skills[j];
                skillBox? box;
                if (build)
                {
                    if (skillsBoxPrefab == null || !skillsContainer.Exists()) continue;
                    var copy = World.Copy(skillsBoxPrefab, skillsContainer!.Transform);
                    box = copy.GetComponent<skillBox>()
                        ?? throw new InvalidOperationException($"{Name}: the skill box template '{skillsBoxPrefab.Name}' has no skillBox.");
                    box.skillsManager = manager;
                    skillBoxes.Add(box);
                }
                else if (k < skillBoxes.Count) box = skillBoxes[k];
                else continue;
                box.setValues(skill.icon, skill.name, SkillDescriptions.For(skill), skill.unlockCost, skill.unlockCost * skill.skillLevel,
                    skill.skillLevel, SkillStrings.Code(i, j));
            }
        }
    }

    private void ShowPoints()
    {
        if (skillPointsText.Exists())
            skillPointsText!.text = SavedValues.Points(SavedKeys.SkillPoints).ToString(CultureInfo.InvariantCulture);
    }
}
