/*
 * Guards the skill data from the shipped catalogue through to the loaded island. The first test
 * fixes the shipped numbers, the second feeds the parser small broken catalogues, and the third
 * loads the scene and checks that each skill was given its icon, effect, projectile and spawn
 * point. That last test also calls the report writer directly, covering fields that the scripted
 * island run relies on.
 */
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Skills;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Scene;

namespace Shadeborn.Tests.Skills;

public class SkillContentTests
{
    [Fact]
    public void The_shipped_catalogue_holds_the_seven_skills_with_their_numbers()
    {
        var list = SkillCatalog.Load();
        Assert.Equal(new[] { "Restoration", "Conjuration", "Destruction" }, list.Select(c => c.name));
        // Flattening keeps section order, so the indexes below follow the list of names: 0 is
        // Mend, 5 is Arcane Bolt and 6 is Fireball.
        var skills = list.SelectMany(c => c.skills).ToList();
        Assert.Equal(new[] { "Mend", "Battle Focus", "Call of the Pack", "Flame Jet", "Ember Ring", "Arcane Bolt", "Fireball" }, skills.Select(s => s.name));
        // Healing is held as a negative amount. The description code turns the sign round for
        // display, so -20 reads as "Heals 20 health".
        Assert.Equal(new[] { -20f, -35f, -50f }, skills[0].amount);
        Assert.Equal(new[] { 15f, 20f, 25f }, skills[0].manaCost);
        Assert.Equal(("BoostStat", "all"), (skills[1].skillType, skills[1].type));
        Assert.Equal(new[] { 30f, 45f, 60f }, skills[2].duration);
        Assert.Equal(new[] { 3f, 3f, 4f }, skills[3].duration);
        Assert.Equal(new[] { 4f, 5f, 6f }, skills[4].range);
        Assert.Equal(new[] { 10f, 12f, 15f }, skills[5].manaCost);
        // Fireball may have a duration of 0 at level 1 because it explodes on contact. The parser
        // refuses a 0 for ContinuosEffect, as a case below shows.
        Assert.Equal(new[] { 0f, 1f, 1f }, skills[6].duration);
        Assert.Equal(new[] { 1, 2, 2, 1, 2, 1, 2 }, skills.Select(s => s.unlockCost));
        // These names are matched as text, so a changed spelling must be changed alike in the
        // catalogue, the parser and the descriptions. The first three skills work through
        // skillType and leave spellType empty.
        Assert.Equal(new[] { "", "", "", "ContinuosEffect", "AreaOfEffect", "EffectOnContact", "ExplodeOnContact" }, skills.Select(s => s.spellType));
        Assert.Equal(7, skills.Select(s => s.look).Distinct().Count());
    }

    /// <summary>
    /// Each case expects a distinct fragment of the message. The array case gives amount two values
    /// where three levels need three; the duration case has its 0 only at level 2, so checking
    /// level 1 alone would miss it. The last case shows that an unknown field such as "manna" is
    /// refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("""{"containers": [{"name": "", "skills": []}]}""", "section 0 has no name")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "smoke"}]}]}""", "unknown look \"smoke\"")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "arcane", "spellType": "Beam", "tagsToEffect": ["Enemy"]}]}]}""", "unknown spellType \"Beam\"")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "focus", "skillType": "BoostStat", "type": "luck"}]}]}""", "needs type")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "arcane", "spellType": "EffectOnContact", "tagsToEffect": ["Enemy"], "amount": [1, 2], "duration": [0, 0, 0], "range": [1, 1, 1], "manaCost": [1, 1, 1]}]}]}""", "amount needs a value for each of the 3 levels")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "flame", "spellType": "ContinuosEffect", "tagsToEffect": ["Enemy"], "amount": [1, 1, 1], "duration": [1, 0, 1], "range": [1, 1, 1], "manaCost": [1, 1, 1]}]}]}""", "needs a duration above 0")]
    [InlineData("""{"containers": [{"name": "A", "skills": [{"name": "X", "look": "mend", "skillType": "Heal", "manna": 3}]}]}""", "manna")]
    public void A_faulty_catalogue_is_refused_with_the_skill_and_field_named(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkillCatalog.Parse(json, "test.json"));
        Assert.Contains(message, e.Message);
        // The source name passed to Parse leads the message, so a reader can tell which catalogue
        // is at fault.
        Assert.StartsWith("test.json", e.Message);
    }

    [Fact]
    public void On_the_island_every_skill_has_its_own_icon_cast_effect_and_spell_and_the_report_lists_them()
    {
        using var world = IslandSceneFixture.Load();
        var manager = world.FindComponent<SkillsManager>()!;
        var skills = manager.skillsContainer.SelectMany(c => c.skills).ToList();
        Assert.Equal(7, skills.Count);
        Assert.Equal(7, skills.Select(s => s.icon).Distinct().Count());
        Assert.Equal(7, skills.Select(s => s.effect).Distinct().Count());
        Assert.All(skills, s => Assert.NotNull(s.projectile));
        // Being a child of the player makes the spawn point move and turn with the caster.
        Assert.All(skills, s => Assert.True(s.projectileSpawnPoint!.Transform.Parent == world.FindWithTag("Player")!.Transform));
        // Call of the Pack has a creature as its projectile, tagged as an ally and run by its own
        // behaviour script. That is why the spellEffects check below leaves out Conjuration.
        Assert.NotNull(skills[2].projectile!.GetComponent<AIBehabiourScript>());
        Assert.Equal("Ally", skills[2].projectile!.Tag);
        Assert.All(skills.Where(s => s.skillType != "Conjuration"), s => Assert.NotNull(s.projectile!.GetComponent<spellEffects>()));
        // Seven skills share four cast animations, so unlike icons and effects these indexes are
        // not unique.
        Assert.Equal(4, skills.Select(s => s.animationIndex).Distinct().Count());

        var report = new JsonObject();
        SkillsReport.Contribute(world, report);
        Assert.Equal(7, report["skills"]!.AsArray().Count);
        // Sections 0 and 1 hold three skills together, so entry 5 is the third skill of section 2,
        // hence code 22. Nothing has been learnt yet, so its level is 0.
        Assert.Equal(("22", "Arcane Bolt", 0), ((string)report["skills"]![5]!["code"]!, (string)report["skills"]![5]!["name"]!, (int)report["skills"]![5]!["level"]!));
        Assert.Equal(new[] { "NN", "NN", "NN", "NN" }, report["skillSlots"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(0, (int)report["skillPoints"]!);
        Assert.Empty(report["spells"]!.AsArray());
    }
}
