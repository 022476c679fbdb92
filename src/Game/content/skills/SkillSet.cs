/*
 * Builds the skill manager's records from catalogue data, joining each skill to its look, its
 * spell object and its place on the caster. SpellSpawnPoints.On has to run first, because Build
 * takes the three child objects it makes and picks one per skill through For. Build walks the
 * containers in order, requests a look or a conjured creature when a skill first names it, and
 * reuses it for later skills of the same call. The two lookup tables are local, so a second Build
 * requests them all again.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Skills;

/// <summary>Where spell objects appear on the caster: between the hands, at the feet, and on the ground a little ahead.</summary>
public sealed class SpellSpawnPoints
{
    /// <summary>
    /// Offsets are in the caster's local space, so the points move and turn with it; this one is
    /// 1.3 up and 0.95 along local Z.
    /// </summary>
    public static readonly Vector3 HandsOffset = new(0f, 1.3f, 0.95f);
    public static readonly Vector3 FeetOffset = new(0f, 0.05f, 0f);
    public static readonly Vector3 AheadOffset = new(0f, 0.1f, 2.2f);

    public required SceneObject Hands, Feet, Ahead;

    /// <summary>Three empty children of the caster at their offsets.</summary>
    public static SpellSpawnPoints On(SceneObject caster)
    {
        var world = caster.World;
        SceneObject Point(string name, Vector3 at)
        {
            var o = world.CreateChild(caster, name);
            o.Transform.LocalPosition = at;
            return o;
        }
        return new SpellSpawnPoints { Hands = Point("Spell Hands", HandsOffset), Feet = Point("Spell Feet", FeetOffset), Ahead = Point("Spell Ahead", AheadOffset) };
    }

    /// <summary>
    /// The match is exact and case-sensitive: "feet" gives Feet, while "Feet", an empty name or
    /// null falls through to Hands.
    /// </summary>
    public SceneObject For(string name) => name switch
    {
        "feet" => Feet,
        "ahead" => Ahead,
        _ => Hands,
    };
}

/// <summary>Turns the designers' catalogue into the skill manager's records with their icons, effects and spell objects.</summary>
public static class SkillSet
{
    public static List<SkillsManager.SkillsContainer> Build(World world, IReadOnlyList<SkillContainerData> data, SpellSpawnPoints points)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(points);
        var looks = new Dictionary<string, SkillLook>(StringComparer.Ordinal);
        var creatures = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var list = new List<SkillsManager.SkillsContainer>(data.Count);
        foreach (var c in data)
        {
            var container = new SkillsManager.SkillsContainer { name = c.name };
            foreach (var d in c.skills)
            {
                if (!looks.TryGetValue(d.look, out var look)) looks[d.look] = look = SkillLooks.Create(world, d.look);
                var spell = look.Spell;
                if (d.skillType == SkillsManager.Conjuration)
                {
                    // Conjuring skills that name the same creature share one template, and its
                    // vanish effect comes from the look of whichever skill was met first.
                    if (!creatures.TryGetValue(d.creature, out var creature))
                    {
                        creatures[d.creature] = creature = CreatureFactory.Create(world, d.creature, Vector3.Zero, new CreatureOptions { AsTemplate = true });
                        creature.AddComponent<ConjuredBar>();
                        creature.AddComponent<Conjured>(c => c.vanishEffect = look.Vanish);
                    }
                    spell = creature;
                }
                // The per-level lists and the tags are copied, so changing a record later leaves
                // the catalogue's own lists as they were.
                var skill = new SkillsManager.Skills
                {
                    name = d.name,
                    effect = look.CastEffect,
                    animationIndex = d.animationIndex,
                    projectile = spell,
                    projectileSpawnPoint = points.For(d.spawnPoint),
                    valuesPerLevel = new SkillsManager.SkillValuesPerLevel
                    {
                        amount = new List<float>(d.amount),
                        duration = new List<float>(d.duration),
                        range = new List<float>(d.range),
                        manaCost = new List<float>(d.manaCost),
                        type = d.type,
                    },
                    skillType = d.skillType,
                    projectileSpawnDelay = d.projectileSpawnDelay,
                    targetSelf = d.targetSelf,
                    details = new spellEffects.SpellDetails(0f, 0f, 0f, d.spellType, new List<string>(d.tagsToEffect)),
                    icon = look.Icon,
                    unlockCost = d.unlockCost,
                };
                // Comes after the initializer because the per-level lists must be in place before
                // level 1 is applied.
                skill.SetValuesForLevel(1);
                container.skills.Add(skill);
            }
            list.Add(container);
        }
        return list;
    }
}
