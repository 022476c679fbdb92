using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Interactions;

/// <summary>One weapon of the weapon list: its look, numbers and the player's animations with it.</summary>
[DesignerRecord]
public class WeaponScript
{
    public string Name = "";
    public Sprite? weaponIcon;
    /// <summary>Held in the player's hand; shown only while this weapon is equipped.</summary>
    public SceneObject? inHandModel;
    /// <summary>Effect template made where a melee hit lands.</summary>
    public SceneObject? hitEffect;
    /// <summary>The swing trail; referenced for designers, read by no operation.</summary>
    public SceneObject? slashEffect;
    public float damageDealt;
    public float comboMultiplier;
    public float playerWalkSpeedWhileCarrying;
    public float playerRunSpeedWhileCarrying;
    public float range = 3f;
    /// <summary>The player's animations while this melee weapon is equipped.</summary>
    public AnimationSet? overrideController;
    public bool isProjectileWeapon;
    public ProjectileProperties projectileInfo = new();

    /// <summary>What a projectile weapon shoots and how.</summary>
    [DesignerRecord]
    public class ProjectileProperties
    {
        /// <summary>The projectile held ready at the spawn point; managed by the player's combat.</summary>
        public SceneObject? currentProjectile;
        public AnimationSet? animatorController;
        public SceneObject? projectilePrefab;
        /// <summary>Point on the player's rig where the projectile is held and launched from.</summary>
        public SceneObject? projectileSpawnPos;
        public float projectileSpeed;
    }

    /// <summary>The animation set the player runs with this weapon.</summary>
    public AnimationSet? AnimationsToUse => isProjectileWeapon ? projectileInfo.animatorController : overrideController;

    public override string ToString() => Name;
}
