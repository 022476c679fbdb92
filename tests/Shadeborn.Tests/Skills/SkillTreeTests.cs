/*
 * Covers the skill window from the text in its boxes to the points, levels and slots it changes.
 * Open builds the real window and a manager over a two-skill catalogue and links them both ways;
 * the tests then call the box and manager methods directly, as the buttons would, and compare the
 * widgets with the store. Points and levels live in the store, so a test sets them before opening.
 * The window also slows the world's clock while it is open. Two tests stand apart: one for number
 * and description text, one for slot icons that follow mana.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Fighting;
using static Shadeborn.Tests.Skills.SkillFixture;

namespace Shadeborn.Tests.Skills;

public class SkillTreeTests
{
    /// <summary>
    /// Heal, BoostStat and Conjuration are told apart by skillType, the rest by spellType, and a
    /// pair that matches neither gives an empty text. A heal's -20 is shown as 20, and a
    /// conjuration uses its amount as the number of creatures, so 2 gives "Conjures 2 N". Range
    /// appears only in the two kinds with a radius.
    /// </summary>
    [Theory]
    [InlineData("Heal", "", -20f, 5f, 0f, 10f, "Heals 20 health in 5 secs costs 10 mana")]
    [InlineData("BoostStat", "", 5f, 30f, 0f, 15f, "Boosts strength attribute by 5 for 30 secs costs 15 mana")]
    [InlineData("Conjuration", "", 2f, 60f, 10f, 40f, "Conjures 2 N for 60 secs costs 40 mana")]
    [InlineData("", "EffectOnContact", 25f, 0f, 10f, 10f, "Deals 25 damage on contact in 0 secs costs 10 mana")]
    [InlineData("", "ExplodeOnContact", 40f, 1f, 4.5f, 25f, "Explodes on contact dealing 40 damage in 1 secs in 4.5 metres radius costs 25 mana")]
    [InlineData("", "ContinuosEffect", 30f, 3f, 8f, 20f, "Deals 30 damage for 3 secs costs 20 mana")]
    [InlineData("", "AreaOfEffect", 40f, 4f, 2.5f, 30f, "Deals 40 damage for 4 secs in 2.5 metres radius costs 30 mana")]
    [InlineData("Shout", "Gust", 1f, 1f, 1f, 1f, "")]
    public void Descriptions_are_built_from_the_current_values_by_kind(string skillType, string spellType, float a, float d, float r, float m, string expected)
    {
        var s = Skill("N", skillType, spellType, a, d, r, m, boost: "strength");
        Assert.Equal(expected, SkillDescriptions.For(s));
    }

    /// <summary>
    /// Widening 0.1f to double before printing would give a long tail of digits. Negative zero
    /// needs care because .NET can print it as "-0", and turning the sign of a zero heal produces
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(20f, "20")]
    [InlineData(-0f, "0")]
    public void Numbers_are_written_in_their_shortest_form(float v, string text) => Assert.Equal(text, SkillDescriptions.Num(v));

    private sealed class Screen
    {
        public required World World;
        public required SkillsManager Manager;
        public required SkillWindow Window;
        /// <summary>
        /// Boxes are numbered by skill and leave out the section title, so 0 is Mend and 1 is Bolt.
        /// </summary>
        public skillBox Box(int k) => Window.Tree.skillBoxes[k];
    }

    /// <summary>The real window with a catalogue of a heal (code 00) and a spell of unlock cost 2 (code 01), opened.</summary>
    private static Screen Open(int points, string levels = "00")
    {
        var world = new World();
        // Points and levels go in before the manager exists, since it reads the store when it is
        // created.
        world.Store.SetInt("SkillPoints", points);
        world.Store.SetString("skillContainer0", levels);
        var canvas = world.CreateCanvas();
        var window = SkillWindow.Create(canvas, Slots);
        // A HUD piece built after the window (as the chapter's objective line is).
        canvas.CreateWidget("Later", UiBuild.UpperCenter, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f));
        var catalogue = new List<SkillsManager.SkillsContainer>
        {
            new() { name = "Restoration", skills = { Skill("Mend", "Heal", "", a: -20f, d: 0f), Skill("Bolt", "", "EffectOnContact", unlockCost: 2) } },
        };
        var manager = Manager(world, catalogue, tree: window.Tree);
        // The manager received the tree at creation, but the tree can only receive the manager
        // now. Both links must be in place before the refresh and the opening below.
        window.Tree.skillsManager = manager;
        // Replaces the fixture's bare panel, so that equipping opens and closes the window's own
        // one.
        manager.skillEquipPanel = window.EquipPanel;
        manager.UpdateSkills();
        window.Tree.openSkillTree();
        world.Step(1f / 60f);
        return new Screen { World = world, Manager = manager, Window = window };
    }

    /// <summary>
    /// The order is unlock, upgrade, equip. A locked skill gives (true, false, false), a learnt one
    /// (false, true, true), and one at the top level (false, false, true).
    /// </summary>
    private static (bool unlock, bool upgrade, bool equip) Buttons(skillBox b) =>
        (b.unlockButtonObj!.ActiveSelf, b.upgradeButtonObj!.ActiveSelf, b.equipButtonObj!.ActiveSelf);

    [Fact]
    public void The_window_lists_the_section_title_then_a_box_per_skill_with_its_values()
    {
        var s = Open(points: 4);
        using var _ = s.World;
        var rows = s.Window.List.Transform.Children.Select(c => c.SceneObject).ToList();
        // One title row and two skill boxes.
        Assert.Equal(3, rows.Count);
        Assert.Equal("Restoration", rows[0].GetComponentInChildren<Text>()!.text);
        var bolt = s.Box(1);
        // The upgrade cost is the unlock cost times the current level: 2 * 0 = 0 while locked,
        // then 2 at level 1 and 4 at level 2.
        Assert.Equal(("01", "Bolt", "2", "0", "0"), (bolt.SkillIndex, bolt.NameText!.text, bolt.unlockCostText!.text, bolt.upgradeCostText!.text, bolt.currentLevelText!.text));
        Assert.Equal("Deals 10 damage on contact in 2 secs costs 10 mana", bolt.DescriptionText!.text);
        Assert.Equal((true, false, false), Buttons(bolt));
        Assert.Equal("UnlockSkill01", bolt.unlockButtonObj!.Name);
        Assert.Equal("4", s.Window.PointsText.text);
        // Opening has to move the window to the last place among its siblings, past the "Later"
        // widget that was created after it.
        Assert.Equal(s.Window.Root.Transform.Parent!.Children.Count - 1, s.Window.Root.Transform.GetSiblingIndex());
        // The open window runs the world at a fifth of its speed with a finer physics step.
        // Closing must restore both, which the equip test checks.
        Assert.Equal(0.2f, s.World.ClockSpeed);
        Assert.Equal(0.01f, s.World.PhysicsStep);
    }

    [Fact]
    public void Unlocking_and_upgrading_spend_points_raise_the_level_and_move_the_buttons_on()
    {
        var s = Open(points: 5);
        using var _ = s.World;
        var bolt = s.Box(1);
        // Unlocking costs 2 of the 5 points and leaves 3; the upgrade from level 1 costs 2 * 1 and
        // leaves 1.
        bolt.unlockSkill();
        Assert.Equal(3, s.World.Store.GetInt("SkillPoints", 0));
        Assert.Equal("01", s.World.Store.GetString("skillContainer0", ""));
        Assert.Equal(("1", "2", "3"), (bolt.currentLevelText!.text, bolt.upgradeCostText!.text, s.Window.PointsText.text));
        Assert.Equal((false, true, true), Buttons(bolt));
        Assert.Contains(FightFixture.Notices(s.World), n => n.heading == "Skill Unlocked" && n.text == "You have unlocked Bolt");

        bolt.upgradeSkill();
        Assert.Equal(1, s.World.Store.GetInt("SkillPoints", 0));
        Assert.Equal(("2", "4"), (bolt.currentLevelText.text, bolt.upgradeCostText.text));
        // The manager's live values change along with the stored digit: 10 at level 1 becomes 15
        // at level 2.
        Assert.Equal(15f, s.Manager.skillsContainer[0].skills[1].details.amount);
        Assert.Contains(FightFixture.Notices(s.World), n => n.heading == "Skill Upgraded" && n.text == "You have upgraded Bolt to level 2");
    }

    [Fact]
    public void Too_few_points_change_nothing()
    {
        var s = Open(points: 1);
        using var _ = s.World;
        var bolt = s.Box(1);
        // The call goes past the greyed button, so unlockSkill itself has to compare the cost of 2
        // with the single point.
        bolt.unlockSkill();
        Assert.Equal(1, s.World.Store.GetInt("SkillPoints", 0));
        Assert.Equal("00", s.World.Store.GetString("skillContainer0", ""));
        Assert.Equal("0", bolt.currentLevelText!.text);
        Assert.Equal((true, false, false), Buttons(bolt));
        Assert.Empty(FightFixture.Notices(s.World));
    }

    [Fact]
    public void A_cost_the_points_do_not_cover_greys_its_button_out_until_a_level_up_brings_them()
    {
        var s = Open(points: 1);
        using var _ = s.World;
        // The box is looked up on each call, so the checks after reopening read whatever boxes the
        // window holds then.
        Button Unlock(int k) => s.Box(k).unlockButtonObj!.GetComponent<Button>()!;
        Assert.True(Unlock(0).interactable);
        Assert.False(Unlock(1).interactable);
        // This spends the only point. Mend's upgrade then costs 1 * 1 with 0 points left, so its
        // button shows but cannot be pressed.
        s.Box(0).unlockSkill();
        Assert.False(s.Box(0).unlockButtonObj!.ActiveSelf);
        Assert.False(s.Box(0).upgradeButtonObj!.GetComponent<Button>()!.interactable);

        // Points that come while the window is shut are shown, and spendable, when it opens again.
        s.Window.Tree.closeSkillTree();
        // The store is written directly, with no notice to the window, so openSkillTree has to
        // read the points again. Two points cover either Bolt's unlock at 2 or Mend's upgrade at
        // 1.
        s.World.Store.SetInt("SkillPoints", 2);
        s.Window.Tree.openSkillTree();
        Assert.Equal("2", s.Window.Tree.skillPointsText!.text);
        Assert.True(Unlock(1).interactable);
        Assert.True(s.Box(0).upgradeButtonObj!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void At_level_three_only_equipping_is_left_and_the_heal_still_reads_positive()
    {
        // Mend starts at level 1 and Bolt at level 2, so Bolt's last upgrade costs 2 * 2 = 4 and
        // takes the points from 10 to 6.
        var s = Open(points: 10, levels: "12");
        using var _ = s.World;
        var bolt = s.Box(1);
        Assert.Equal("4", bolt.upgradeCostText!.text);
        bolt.upgradeSkill();
        Assert.Equal((false, false, true), Buttons(bolt));
        Assert.Equal("3", bolt.currentLevelText!.text);
        Assert.Equal(6, s.World.Store.GetInt("SkillPoints", 0));
        // A further call at level 3 must leave both level and points alone, even though 6 points
        // remain.
        bolt.upgradeSkill();
        Assert.Equal("3", bolt.currentLevelText.text);
        Assert.Equal(6, s.World.Store.GetInt("SkillPoints", 0));
        Assert.Equal("Heals 20 health in 0 secs costs 10 mana", s.Box(0).DescriptionText!.text);
    }

    [Fact]
    public void Equip_then_a_slot_puts_the_skill_on_the_hud_and_closing_puts_the_clock_back()
    {
        var s = Open(points: 0, levels: "10");
        using var _ = s.World;
        // The fixture gave the manager loose icons. The window's own are swapped in so that the
        // checks below see what the player would.
        s.Manager.skillEquipButtonIcons = new List<Image>(s.Window.EquipSlotIcons);
        s.Box(0).equipSkill();
        Assert.True(s.Window.EquipPanel.ActiveInHierarchy);
        // An empty slot of the choice shows no picture (not a blank white square).
        Assert.All(s.Window.EquipSlotIcons, icon => Assert.False(icon.SceneObject.ActiveInHierarchy));
        // Slots count from zero, so 3 is the last pair and Mend's code 00 ends the string.
        s.Manager.equipSkill(3);
        Assert.Equal("NNNNNN00", s.World.Store.GetString("EquippedSkill", ""));
        Assert.True(s.Window.EquipSlotIcons[3].SceneObject.ActiveSelf);
        Assert.False(s.Window.EquipSlotIcons[0].SceneObject.ActiveSelf);
        Assert.False(s.Window.EquipPanel.ActiveSelf);
        s.Window.Tree.closeSkillTree();
        Assert.False(s.Window.Root.ActiveSelf);
        Assert.Equal((1f, 0.02f), (s.World.ClockSpeed, s.World.PhysicsStep));
    }
    [Fact]
    public void A_slot_icon_dims_while_mana_is_short_of_its_skills_cost()
    {
        using var world = new World();
        // The fixture's skill costs 10 mana at level 1, and that is the threshold tested here.
        world.Store.SetString("skillContainer0", "1");
        world.Store.SetString("EquippedSkill", "00");
        var m = Manager(world, Catalogue(1));
        var mana = world.CreateObject("Mana").AddComponent<Shadeborn.Game.Player.ManaManager>();
        var readiness = world.CreateObject("Readiness").AddComponent<SkillSlotReadiness>(r => { r.skills = m; r.mana = mana; r.icons = m.skillButtonIcons; });
        // The colour is set during a world step, so each change of mana needs a step before it can
        // be checked.
        world.Step(1f / 60f);
        Assert.Equal(SkillSlotReadiness.Ready, m.skillButtonIcons[0].color);
        // One below the cost. The mana regained in a sixtieth of a second is too little to close
        // that gap.
        mana.currentMana = 9f;
        world.Step(1f / 60f);
        Assert.Equal(SkillSlotReadiness.Short, m.skillButtonIcons[0].color);
        _ = readiness;
    }
}
