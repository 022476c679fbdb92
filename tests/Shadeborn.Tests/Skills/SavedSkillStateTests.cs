/*
 * Pins down how learnt levels and equipped slots are kept as plain strings in the store, and how
 * the skill manager reads them. A container's string has one digit per skill, while the equipped
 * string has two characters per slot, a section digit and a skill digit, with NN for empty. The
 * first tests exercise the string helpers alone; the later ones seed a world's store, create a
 * manager and compare its state with what is stored afterwards. Seeding has to come first, because
 * the manager loads at creation.
 */
using Shadeborn.Engine;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Fighting;
using static Shadeborn.Tests.Skills.SkillFixture;

namespace Shadeborn.Tests.Skills;

public class SavedSkillStateTests
{
    /// <summary>
    /// Padding only appends zeros up to the skill count: "1" for three skills becomes "100". A
    /// longer string such as "1020" comes back whole, so levels beyond the current catalogue
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("", 3, "000")]
    [InlineData("1", 3, "100")]
    [InlineData("1020", 3, "1020")]
    [InlineData("12", 0, "12")]
    public void Level_strings_are_padded_to_the_container_and_keep_what_lies_past_it(string stored, int skills, string padded) =>
        Assert.Equal(padded, SkillStrings.PadLevels(stored, skills));

    /// <summary>
    /// The result has one character per skill: "1" is filled up to "100" before position 2 takes
    /// level 2, giving "102". Characters past the count are not carried over, so "1020" with three
    /// skills becomes "112". An unreadable character elsewhere, like the x in "1x3", is copied as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData("000", 3, 1, 1, "010")]
    [InlineData("1", 3, 2, 2, "102")]
    [InlineData("1x3", 3, 0, 2, "2x3")]
    [InlineData("1020", 3, 1, 1, "112")]
    public void A_new_level_goes_at_the_skill_position_and_the_rest_comes_from_the_stored_text(string stored, int skills, int position, int level, string expected) =>
        Assert.Equal(expected, SkillStrings.WithLevel(stored, skills, position, level));

    /// <summary>
    /// Whole NN pairs are appended, even after an odd length: "NN0" for four slots gains three
    /// pairs and ends at nine characters. Existing text is not realigned or cut.
    /// </summary>
    [Theory]
    [InlineData("", 4, "NNNNNNNN")]
    [InlineData("NN01", 3, "NN01NN")]
    [InlineData("NN0", 4, "NN0NNNNNN")]
    [InlineData("2210NN11NN", 4, "2210NN11NN")]
    public void The_equipped_string_is_padded_with_empty_slots(string stored, int slots, string padded) =>
        Assert.Equal(padded, SkillStrings.PadSlots(stored, slots));

    /// <summary>
    /// Slot n covers characters 2n and 2n + 1, so slot 2 of "NN01NNNN" is the third pair. A string
    /// too short to hold the slot comes back unchanged, which is why callers need it padded first.
    /// </summary>
    [Theory]
    [InlineData("NN01NNNN", 2, "10", "NN0110NN")]
    [InlineData("NN01NNNN", 0, "22", "2201NNNN")]
    [InlineData("NN0NNNNNN", 3, "01", "NN0NNN01N")]
    [InlineData("NN", 3, "01", "NN")]
    public void Equipping_replaces_only_the_chosen_pair(string stored, int slot, string code, string expected) =>
        Assert.Equal(expected, SkillStrings.WithSlot(stored, slot, code));

    [Fact]
    public void First_start_pads_every_container_and_the_slots_and_saves_them()
    {
        using var world = new World();
        Manager(world, Catalogue(3, 2));
        // The fallback "?" would show up here if creating the manager had not written the key.
        Assert.Equal("000", world.Store.GetString("skillContainer0", "?"));
        Assert.Equal("00", world.Store.GetString("skillContainer1", "?"));
        Assert.Equal("NNNNNNNN", world.Store.GetString("EquippedSkill", "?"));
    }

    [Fact]
    public void A_skill_takes_the_values_of_its_level_and_a_locked_one_those_of_level_one()
    {
        using var world = new World();
        // Skill 0 is locked and skill 1 is at level 2. The fixture grows values by half per level,
        // so 10, 2, 5 and 10 become 15, 3, 7.5 and 15.
        world.Store.SetString("skillContainer0", "02");
        var m = Manager(world, Catalogue(2));
        var locked = m.skillsContainer[0].skills[0];
        var second = m.skillsContainer[0].skills[1];
        Assert.Equal((0, 10f, 2f, 5f, 10f), (locked.skillLevel, locked.details.amount, locked.details.duration, locked.details.range, locked.manaCost));
        Assert.Equal((2, 15f, 3f, 7.5f, 15f), (second.skillLevel, second.details.amount, second.details.duration, second.details.range, second.manaCost));
    }

    [Fact]
    public void Equipped_skills_show_their_icons_on_their_slots_and_empty_slots_stay_hidden()
    {
        using var world = new World();
        world.Store.SetString("skillContainer1", "1");
        // Four characters cover only two slots, so loading also has to add the last two pairs.
        // Code 10 is the first skill of section 1.
        world.Store.SetString("EquippedSkill", "NN10");
        var m = Manager(world, Catalogue(2, 1));
        Assert.Equal(new[] { "NN", "10", "NN", "NN" }, m.equippedSkillStrings);
        Assert.Equal("NN10NNNN", world.Store.GetString("EquippedSkill", ""));
        Assert.Same(m.skillsContainer[1].skills[0].icon, m.skillButtonIcons[1].sprite);
        Assert.Same(m.skillsContainer[1].skills[0].icon, m.skillEquipButtonIcons[1].sprite);
        Assert.Equal(new[] { false, true, false, false }, m.skillButtonObjs.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void Equipping_stores_the_code_in_the_slot_tells_the_player_and_closes_the_slot_choice()
    {
        using var world = new World();
        world.Store.SetString("EquippedSkill", "NN01NNNN");
        var m = Manager(world, Catalogue(2, 1));
        // Equipping takes two calls: this one names the skill and opens the panel, and equipSkill
        // then supplies only the slot.
        m.showEquipSkillButtons("10");
        Assert.True(m.skillEquipPanel!.ActiveSelf);
        m.equipSkill(2);
        Assert.Equal("NN0110NN", world.Store.GetString("EquippedSkill", ""));
        Assert.Contains(FightFixture.Notices(world), n => n.heading == "Skill Equipped" && n.text == "You have equipped S10");
        Assert.False(m.skillEquipPanel.ActiveSelf);
        Assert.True(m.skillButtonObjs[2].ActiveSelf);
    }

    [Theory]
    [InlineData("1x", 1)]   // not a digit
    [InlineData("17", 1)]   // a level the skill has no values for
    [InlineData("-1", 0)]
    public void A_damaged_level_reads_as_locked_is_logged_once_and_stays_stored_as_it_was(string stored, int damagedAt)
    {
        using var world = new World();
        // The log is static, so lines left by earlier tests would spoil the count below.
        Log.Reset();
        world.Store.SetString("skillContainer0", stored);
        var m = Manager(world, Catalogue(2));
        // Creation has already read the string once. Two more passes show that the damage is not
        // logged again on each refresh.
        m.UpdateSkills();
        m.UpdateSkills();
        Assert.Equal(0, m.skillsContainer[0].skills[damagedAt].skillLevel);
        Assert.Equal(stored, world.Store.GetString("skillContainer0", ""));
        Assert.Single(Log.Lines, l => l.Contains("skillContainer0") && l.Contains("reads as locked"));
    }

    [Theory]
    [InlineData("NN99NNNN", 1, 1)]  // no such skill
    [InlineData("NN0xNNNN", 1, 1)]  // not a code at all
    [InlineData("N211NNNN", 0, 2)]  // shifted by a lost character: "N2" and "11" name nothing
    public void A_slot_naming_no_skill_stays_empty_is_logged_once_and_keeps_its_text(string stored, int damagedSlot, int damagedSlots)
    {
        using var world = new World();
        Log.Reset();
        // Both skills are learnt, so an empty slot below comes from its code and not from a level.
        world.Store.SetString("skillContainer0", "11");
        world.Store.SetString("EquippedSkill", stored);
        var m = Manager(world, Catalogue(2));
        m.updateSkillsButton();
        Assert.False(m.skillButtonObjs[damagedSlot].ActiveSelf);
        Assert.Null(m.SkillInSlot(damagedSlot));
        Assert.Equal(stored, world.Store.GetString("EquippedSkill", ""));
        // One line is expected per damaged slot, not per refresh. "N211NNNN" splits into N2, 11,
        // NN and NN; with only section 0 in the catalogue, the first two name nothing, which makes
        // two lines.
        Assert.Equal(damagedSlots, Log.Lines.Count(l => l.Contains("names no skill")));
    }
}
