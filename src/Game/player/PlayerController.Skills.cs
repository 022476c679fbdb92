using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Shell;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>A cast effect stays at least this long, whatever its skill's duration.</summary>
    public const float MinCastEffectTime = 2f;
    /// <summary>The cast sound follows the start of the cast by this long.</summary>
    public const float CastSoundDelay = 0.5f;
    /// <summary>Conjured creatures stand this far apart, side by side across the spawn point.</summary>
    public const float ConjuredSpacing = 1.3f;

    /// <summary>The skill-slot actions (keys 1 to 4 by default) cast the skills of the four slots; the skill-window action (K) opens and closes the window.</summary>
    private void SkillKeys(InputState keys)
    {
        var slots = GameActions.SkillSlots;
        for (int i = 0; i < slots.Length; i++)
            if (keys.GetActionDown(slots[i])) performSkill(i);
        if (keys.GetActionDown(GameActions.SkillWindow) && skillsManager?.skillTree is { } tree && tree.Exists()) tree.toggleSkillTree();
    }

    /// <summary>How long a skill's cast effect stays on the caster.</summary>
    public static float CastEffectTime(float duration) => MathF.Max(duration, MinCastEffectTime);

    /// <summary>How many creatures a conjuration of <paramref name="amount"/> brings: rounded up, none for 0 or less.</summary>
    public static int ConjuredCount(float amount) => amount <= 0f ? 0 : (int)MathF.Ceiling(amount);

    /// <summary>
    /// Casts the skill in slot <paramref name="index"/> (0-based): pays its mana, sounds, shows its cast
    /// effect, plays the cast and spawns its spell. A dead player, an empty slot or too little mana does nothing.
    /// </summary>
    public void performSkill(int index)
    {
        if (dead || skillsManager == null) return;
        var skill = skillsManager.SkillInSlot(index);
        // An empty slot, or one a damaged save points at a skill not learnt, has nothing to cast.
        if (skill == null || skill.skillLevel < 1) return;
        skill.SetValuesForLevel(skill.skillLevel);
        if (manaManager == null || manaManager.currentMana < skill.manaCost) return;
        manaManager.takeDamage(skill.manaCost, 0f);
        sounds.Add(World, performSkillSound, CastSoundDelay);
        if (skill.effect != null)
        {
            var cast = CopyPool.Of(World).Take(skill.effect, Transform.Position, Transform.Rotation, Transform);
            TimedEffect.SetLifetime(cast, CastEffectTime(skill.details.duration));
        }
        if (skill.projectile != null) CastSpell(skill);
        playerAnim.SetTrigger("perform skill");
        playerAnim.SetInteger("skillIndex", skill.animationIndex);
    }

    /// <summary>Spells cast and waiting for their spawn delay, in the order they were cast.</summary>
    private readonly List<(SkillsManager.Skills skill, double due)> spellsDue = new(4);

    /// <summary>
    /// Aims (unless the skill acts on the caster), then spawns and sets off its spell object at once or,
    /// with a spawn delay, once that much game time has passed (waiting in <see cref="spellsDue"/>, not a routine).
    /// </summary>
    private void CastSpell(SkillsManager.Skills skill)
    {
        if (!skill.targetSelf) acquireTarget(skill.details.range);
        if (skill.projectileSpawnDelay > 0f) spellsDue.Add((skill, World.GameTime + skill.projectileSpawnDelay));
        else SpawnSpell(skill);
    }

    /// <summary>Spawns the spells whose delay has run out, where a routine's wait would have ended.</summary>
    private void SpawnDueSpells()
    {
        const double eps = 1e-9;
        for (int i = 0; i < spellsDue.Count; i++)
        {
            if (World.GameTime + eps < spellsDue[i].due) continue;
            var skill = spellsDue[i].skill;
            spellsDue.RemoveAt(i--);
            SpawnSpell(skill);
        }
    }

    /// <summary>Spawns the skill's spell object and sets it off.</summary>
    private void SpawnSpell(SkillsManager.Skills skill)
    {
        var template = skill.projectile;
        if (template == null) return;
        var point = skill.projectileSpawnPoint != null ? skill.projectileSpawnPoint.Transform : Transform;

        SceneObject? spell;
        if (skill.skillType == SkillsManager.Conjuration) spell = Conjure(skill, template, point);
        else spell = CopyPool.Of(World).Take(template, point.Position, point.Rotation);
        if (spell == null) return;

        var effects = spell.GetComponent<spellEffects>();
        if (effects == null) return;
        var d = skill.details;
        effects.skillCode = skillsManager?.CodeOf(skill) ?? "";
        effects.setSpellDetails(d.amount, d.duration, d.range, d.spellType, d.tagsToEffect);
        if (d.spellType == spellEffects.ContinuosEffect || d.spellType == spellEffects.AreaOfEffect)
            spell.Transform.SetParent(point, keepWorldPose: true);

        if (skill.targetSelf)
        {
            if (skill.skillType == SkillsManager.Heal) effects.performAction(d.amount, d.duration, SceneObject);
            else if (skill.skillType == SkillsManager.BoostStat) effects.performAction((int)d.amount, d.duration, SceneObject, skill.valuesPerLevel.type);
            // The carrier of a heal or a boost has done its work once the action is applied.
            if (skill.skillType is SkillsManager.Heal or SkillsManager.BoostStat) effects.End();
        }
        else if (d.spellType == spellEffects.EffectOnContact || d.spellType == spellEffects.ExplodeOnContact)
        {
            if (target.Exists()) effects.shootProjectile(AimPoint(target!) - spell.Transform.Position, d.range);
            else effects.shootProjectile(spell.Transform.Forward * d.range, d.range);
        }
    }

    /// <summary>
    /// Where a shot aims at a target: the middle of its body (its collider's bounds), not its feet, from
    /// which a shot coming down from the hands would meet the ground just short of it.
    /// </summary>
    public static Vector3 AimPoint(SceneObject target) =>
        target.GetComponent<Engine.Physics.Collider>() is { } body ? body.Bounds.Center : target.Transform.Position;

    /// <summary>
    /// Copies of the conjured creature side by side across the spawn point, each following the player
    /// and gone after the skill's duration (unless it is 0). Returns the last copy, or null for none.
    /// </summary>
    private SceneObject? Conjure(SkillsManager.Skills skill, SceneObject template, Transform point)
    {
        int count = ConjuredCount(skill.details.amount);
        SceneObject? last = null;
        for (int k = 0; k < count; k++)
        {
            var at = point.Position + point.Right * ((k - (count - 1) * 0.5f) * ConjuredSpacing);
            var copy = World.Copy(template, at, point.Rotation);
            var ai = copy.GetComponent<AIBehabiourScript>();
            if (ai != null) ai.targetToFollow = SceneObject;
            var conjured = copy.GetComponent<Conjured>() ?? copy.AddComponent<Conjured>();
            conjured.skillCode = skillsManager?.CodeOf(skill) ?? "";
            // Gone after the skill's duration (0: it stays), in its vanishing effect when it has one.
            conjured.lifetime = skill.details.duration;
            last = copy;
        }
        return last;
    }
}
