using Shadeborn.Engine;
using Shadeborn.Game.Content.Skills;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The skill pieces of the gameplay screen and the player's skill manager, as one call of the island builder.</summary>
public sealed class SkillsParts
{
    public required SkillsManager Manager;
    public required SkillWindow Window;
    public required SkillSlots Slots;
    public required SpellSpawnPoints SpawnPoints;

    /// <summary>The skill window's component: open and close it with its openSkillTree and closeSkillTree.</summary>
    public skillTreeSctipt Tree => Window.Tree;
}

public static class SkillsSetup
{
    /// <summary>
    /// Adds the skill manager (the catalogue from skills.json) to <paramref name="player"/> with the slot
    /// buttons and the skill window under <paramref name="canvas"/>, hands it to the controller and wires
    /// the buttons: the skills button opens the window, a slot button casts its skill, the equip panel's
    /// slot buttons equip.
    /// </summary>
    public static SkillsParts AddTo(SceneObject player, SceneObject canvas, PlayerController controller, string? catalogPath = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(controller);
        var world = player.World;
        var points = SpellSpawnPoints.On(player);
        var catalogue = SkillSet.Build(world, SkillCatalog.Load(catalogPath), points);
        var slots = SkillSlots.Create(canvas);
        var window = SkillWindow.Create(canvas, SkillSlots.Count);
        var tree = window.Tree;
        var manager = player.AddComponent<SkillsManager>(m =>
        {
            m.skillsContainer = catalogue;
            m.skillEquipPanel = window.EquipPanel;
            m.skillButtonObjs = new List<SceneObject>(slots.SlotObjects);
            m.skillButtonIcons = new List<Engine.UI.Image>(slots.Icons);
            m.skillEquipButtonIcons = new List<Engine.UI.Image>(window.EquipSlotIcons);
            m.skillTree = tree;
        });
        tree.skillsManager = manager;
        controller.skillsManager = manager;
        slots.OpenObject.AddComponent<SkillSlotReadiness>(r =>
        {
            r.skills = manager;
            r.mana = controller.manaManager;
            r.icons = new List<Engine.UI.Image>(slots.Icons);
        });

        slots.Open.onClick.AddCall(tree.openSkillTree);
        window.Close.onClick.AddCall(tree.closeSkillTree);
        window.CancelEquip.onClick.AddCall(() => window.EquipPanel.SetActive(false));
        for (int i = 0; i < SkillSlots.Count; i++)
        {
            int slot = i;
            slots.Slots[i].onClick.AddCall(() => controller.performSkill(slot));
            window.EquipSlots[i].onClick.AddCall(() => manager.equipSkill(slot));
        }
        return new SkillsParts { Manager = manager, Window = window, Slots = slots, SpawnPoints = points };
    }
}
