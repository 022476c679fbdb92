using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Game.Interactions;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>Turns the designers' weapon list into weapon records with their models, effects and arrow.</summary>
public static class WeaponSet
{
    /// <summary>
    /// Copies of each hit effect made with the weapons, ready for the first blows: a swing into a crowd
    /// can strike more than eight, and each effect stays out for two seconds, a few swings.
    /// </summary>
    public const int HitEffectsMadeAhead = 16;

    /// <summary>
    /// One record per entry, in list order. Models go under <paramref name="weaponSocket"/> (the bow
    /// under <paramref name="bowSocket"/> when given), switched off; the bow's arrow is held and
    /// launched from <paramref name="projectileSocket"/>. <paramref name="animations"/> maps an entry's
    /// "animations" name to the player's animation set (null leaves the set empty).
    /// </summary>
    public static List<WeaponScript> Build(World world, IReadOnlyList<WeaponData> data, Transform weaponSocket,
        SceneObject? projectileSocket, Func<string, AnimationSet?>? animations = null, Transform? bowSocket = null)
    {
        var effects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var list = new List<WeaponScript>(data.Count);
        foreach (var d in data)
        {
            if (!effects.TryGetValue(d.hitEffect, out var effect))
            {
                effects[d.hitEffect] = effect = HitEffects.CreateTemplate(world, d.hitEffect);
                // One swing can strike several colliders at once: their effects are made now, not in the fight.
                CopyPool.Of(world).Prewarm(effect, HitEffectsMadeAhead);
            }
            var socket = d.model == WeaponModels.Bow && bowSocket != null ? bowSocket : weaponSocket;
            var set = animations?.Invoke(d.animations);
            var w = new WeaponScript
            {
                Name = d.Name,
                weaponIcon = WeaponIcons.For(d.model),
                inHandModel = WeaponModels.Create(world, d.model, socket, d.Name),
                hitEffect = effect,
                damageDealt = d.damageDealt,
                comboMultiplier = d.comboMultiplier,
                playerWalkSpeedWhileCarrying = d.playerWalkSpeedWhileCarrying,
                playerRunSpeedWhileCarrying = d.playerRunSpeedWhileCarrying,
                range = d.range,
                isProjectileWeapon = d.isProjectileWeapon,
            };
            if (d.isProjectileWeapon)
            {
                w.projectileInfo.animatorController = set;
                w.projectileInfo.projectilePrefab = ArrowTemplate.Create(world, d.damageDealt);
                w.projectileInfo.projectileSpawnPos = projectileSocket;
                w.projectileInfo.projectileSpeed = d.projectileSpeed;
            }
            else w.overrideController = set;
            list.Add(w);
        }
        return list;
    }
}
