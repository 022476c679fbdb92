namespace Shadeborn.Game.Content.Skills;

/// <summary>One section of the skill tree as the designers write it in skills.json.</summary>
public sealed class SkillContainerData
{
    public string name = "";
    public List<SkillData> skills = new();
}

/// <summary>One skill as the designers write it; names match the skill record where they can.</summary>
public sealed class SkillData
{
    public string name = "";
    /// <summary>Which icon, cast effect, spell object and effect to make (see <see cref="SkillLooks.Kinds"/>).</summary>
    public string look = "";
    /// <summary>"Heal", "BoostStat", "Conjuration", or empty for a damaging spell of <see cref="spellType"/>.</summary>
    public string skillType = "";
    public string spellType = "";
    /// <summary>For "BoostStat": "strength", "intelligence", "agility" or "all".</summary>
    public string type = "";
    public bool targetSelf;
    /// <summary>For "Conjuration": the creature kind conjured (creatures.json).</summary>
    public string creature = "";
    /// <summary>Where the spell object appears on the caster: "hands", "feet" or "ahead".</summary>
    public string spawnPoint = "hands";
    public List<string> tagsToEffect = new();
    public int animationIndex;
    public float projectileSpawnDelay;
    public int unlockCost;
    public List<float> amount = new();
    public List<float> duration = new();
    public List<float> range = new();
    public List<float> manaCost = new();
}
