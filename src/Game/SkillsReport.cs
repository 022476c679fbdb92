using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game;

/// <summary>
/// The skills' sections of the run report: every skill of the catalogue with its code, name and level,
/// the four slots as stored ("NN" for empty), the unspent skill points, and the spells at work now
/// (spell objects and conjured creatures) with their skill's code, kind and position.
/// </summary>
public static class SkillsReport
{
    public static void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var manager = world.FindComponent<SkillsManager>();
        if (manager == null) return;

        var skills = new JsonArray();
        for (int i = 0; i < manager.skillsContainer.Count; i++)
        {
            var list = manager.skillsContainer[i].skills;
            for (int j = 0; j < list.Count; j++)
                skills.Add(new JsonObject { ["code"] = SkillStrings.Code(i, j), ["name"] = list[j].name, ["level"] = list[j].skillLevel });
        }
        report["skills"] = skills;

        string equipped = world.Store.GetString(SavedKeys.EquippedSkill, "");
        var slots = new JsonArray();
        for (int i = 0; i < manager.SlotCount; i++) slots.Add(SkillStrings.SlotCode(equipped, i));
        report["skillSlots"] = slots;
        report["skillPoints"] = Math.Max(0, world.Store.GetInt(SavedKeys.SkillPoints, 0));
        report["spells"] = Spells(world);
    }

    private static JsonArray Spells(World world)
    {
        var list = new JsonArray();
        var spells = new List<spellEffects>();
        world.FindComponents(spells);
        foreach (var s in spells)
            if (s.IsLive && !s.SceneObject.IsTemplate)
                list.Add(new JsonObject { ["code"] = s.skillCode, ["kind"] = s.spellDetails.spellType ?? "", ["position"] = GameReport.Vector(s.Transform.Position) });
        var conjured = new List<Conjured>();
        world.FindComponents(conjured);
        foreach (var c in conjured)
            if (!c.SceneObject.IsRemovalPending && c.GetComponent<HealthManager>() is not { isDead: true })
                list.Add(new JsonObject { ["code"] = c.skillCode, ["kind"] = SkillsManager.Conjuration, ["position"] = GameReport.Vector(c.Transform.Position) });
        return list;
    }
}
