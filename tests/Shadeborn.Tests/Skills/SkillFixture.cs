using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Player;

namespace Shadeborn.Tests.Skills;

/// <summary>Small catalogues and a caster for the skill tests.</summary>
internal static class SkillFixture
{
    public const int Slots = 4;
    public static readonly List<string> Foes = new() { "Enemy", "Wild Animal" };

    /// <summary>A skill with three levels of values: amount a, duration d, range r, mana m at level 1, growing by a half per level.</summary>
    public static SkillsManager.Skills Skill(string name, string skillType = "", string spellType = "", float a = 10f, float d = 2f, float r = 5f, float m = 10f,
        int unlockCost = 1, string boost = "")
    {
        var s = new SkillsManager.Skills
        {
            name = name,
            skillType = skillType,
            unlockCost = unlockCost,
            details = new spellEffects.SpellDetails(0f, 0f, 0f, spellType, new List<string>(Foes)),
            icon = new Sprite(name, 1, 1),
            valuesPerLevel = new SkillsManager.SkillValuesPerLevel
            {
                amount = new() { a, a * 1.5f, a * 2f },
                duration = new() { d, d * 1.5f, d * 2f },
                range = new() { r, r * 1.5f, r * 2f },
                manaCost = new() { m, m * 1.5f, m * 2f },
                type = boost,
            },
        };
        s.SetValuesForLevel(1);
        return s;
    }

    /// <summary>Containers with <paramref name="counts"/> skills each, named "S{container}{skill}".</summary>
    public static List<SkillsManager.SkillsContainer> Catalogue(params int[] counts)
    {
        var list = new List<SkillsManager.SkillsContainer>();
        for (int i = 0; i < counts.Length; i++)
        {
            var c = new SkillsManager.SkillsContainer { name = "Section " + i };
            for (int j = 0; j < counts[i]; j++) c.skills.Add(Skill($"S{i}{j}"));
            list.Add(c);
        }
        return list;
    }

    /// <summary>A manager with four hidden slot buttons and their icons on <paramref name="holder"/> (a new object when null). Seed the store first: it loads at creation.</summary>
    public static SkillsManager Manager(World world, List<SkillsManager.SkillsContainer> catalogue, SceneObject? holder = null, skillTreeSctipt? tree = null)
    {
        holder ??= world.CreateObject("Skills");
        var buttons = new List<SceneObject>();
        var icons = new List<Image>();
        var equipIcons = new List<Image>();
        for (int i = 0; i < Slots; i++)
        {
            var b = world.CreateObject("Slot " + i);
            icons.Add(b.AddComponent<Image>());
            b.SetActive(false);
            buttons.Add(b);
            equipIcons.Add(world.CreateObject("Equip icon " + i).AddComponent<Image>());
        }
        var panel = world.CreateObject("Equip panel");
        panel.SetActive(false);
        return holder.AddComponent<SkillsManager>(m =>
        {
            m.skillsContainer = catalogue;
            m.skillButtonObjs = buttons;
            m.skillButtonIcons = icons;
            m.skillEquipButtonIcons = equipIcons;
            m.skillEquipPanel = panel;
            m.skillTree = tree;
        });
    }
}

/// <summary>The player from the factory with its own health and mana and a skill manager, a spawn point ahead at chest height.</summary>
internal sealed class Caster
{
    public required PlayerRig Rig;
    public required SkillsManager Skills;
    public required HealthManager Health;
    public required ManaManager Mana;
    public required SceneObject SpawnPoint;
    public World World => Rig.World;
    public PlayerController C => Rig.C;

    /// <summary>
    /// Builds the caster with <paramref name="catalogue"/>, the given skills learnt at level 1 and equipped
    /// in slot order; the player stands at the origin facing +Z.
    /// </summary>
    public static Caster Build(World world, List<SkillsManager.SkillsContainer> catalogue, params string[] equipped)
    {
        var rig = PlayerFixture.Build(world, settle: false);
        var player = rig.Player;
        foreach (var c in catalogue)
            foreach (var s in c.skills)
                s.projectileSpawnPoint ??= SpawnPointOf(player);
        for (int i = 0; i < catalogue.Count; i++)
        {
            var levels = new char[catalogue[i].skills.Count];
            for (int j = 0; j < levels.Length; j++) levels[j] = Array.IndexOf(equipped, SkillStrings.Code(i, j)) >= 0 ? '1' : '0';
            world.Store.SetString("skillContainer" + i, new string(levels));
        }
        world.Store.SetString("EquippedSkill", string.Concat(equipped));
        var health = player.AddComponent<HealthManager>();
        PlayerFactory.WireHealth(rig.C, health);
        var mana = player.AddComponent<ManaManager>();
        rig.C.manaManager = mana;
        var manager = SkillFixture.Manager(world, catalogue, player);
        rig.C.skillsManager = manager;
        rig.Run(0.3f);
        return new Caster { Rig = rig, Skills = manager, Health = health, Mana = mana, SpawnPoint = SpawnPointOf(player) };
    }

    private static SceneObject SpawnPointOf(SceneObject player)
    {
        var existing = player.World.Find("Spawn Point");
        if (existing != null) return existing;
        var o = player.World.CreateChild(player, "Spawn Point");
        o.Transform.LocalPosition = new Vector3(0f, 1.3f, 1f);
        return o;
    }
}
