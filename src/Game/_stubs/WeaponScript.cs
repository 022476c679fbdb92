/*
 * Holds one weapon's data as plain mutable fields with no logic: models, damage, speeds, range and
 * a nested set of projectile settings. It is not a component, so it is created with new and kept
 * by its holder, as weaponsManager does in its list.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real weapon record lands.</summary>
public sealed class WeaponScript
{
    public string Name = "";
    public SceneObject? inHandModel;
    public SceneObject? hitEffect;
    public float damageDealt;
    public float comboMultiplier;
    public float playerWalkSpeedWhileCarrying;
    public float playerRunSpeedWhileCarrying;
    public float range = 3f;
    public AnimationSet? overrideController;
    public bool isProjectileWeapon;
    public ProjectileProperties projectileInfo = new();

    public sealed class ProjectileProperties
    {
        public SceneObject? currentProjectile;
        public AnimationSet? animatorController;
        public SceneObject? projectilePrefab;
        public SceneObject? projectileSpawnPos;
        public float projectileSpeed;
    }
}
