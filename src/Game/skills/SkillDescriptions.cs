using System.Globalization;

namespace Shadeborn.Game.Skills;

/// <summary>The line the skill window shows under a skill's name, made from its current values.</summary>
public static class SkillDescriptions
{
    /// <summary>
    /// By skill type first (heal, boost, conjuration), else by spell type; a skill that is none of these
    /// gets the empty text. Heals carry a negative amount, so the healed health is shown negated.
    /// </summary>
    public static string For(SkillsManager.Skills skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var d = skill.details;
        string a = Num(d.amount), t = Num(d.duration), r = Num(d.range), m = Num(skill.manaCost);
        return skill.skillType switch
        {
            SkillsManager.Heal => "Heals " + Num(-d.amount) + " health in " + t + " secs costs " + m + " mana",
            SkillsManager.BoostStat => "Boosts " + skill.valuesPerLevel.type + " attribute by " + a + " for " + t + " secs costs " + m + " mana",
            SkillsManager.Conjuration => "Conjures " + a + " " + skill.name + " for " + t + " secs costs " + m + " mana",
            _ => d.spellType switch
            {
                spellEffects.EffectOnContact => "Deals " + a + " damage on contact in " + t + " secs costs " + m + " mana",
                spellEffects.ExplodeOnContact => "Explodes on contact dealing " + a + " damage in " + t + " secs in " + r + " metres radius costs " + m + " mana",
                spellEffects.ContinuosEffect => "Deals " + a + " damage for " + t + " secs costs " + m + " mana",
                spellEffects.AreaOfEffect => "Deals " + a + " damage for " + t + " secs in " + r + " metres radius costs " + m + " mana",
                _ => "",
            },
        };
    }

    /// <summary>The shortest decimal form that reads back as the same number: 20, 2.5, 0.1.</summary>
    public static string Num(float v) => (v == 0f ? 0f : v).ToString(CultureInfo.InvariantCulture);
}
