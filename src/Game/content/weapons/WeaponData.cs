namespace Shadeborn.Game.Content.Weapons;

/// <summary>One weapon as the designers write it in weapons.json; names match the weapon record.</summary>
public sealed class WeaponData
{
    public string Name = "";
    /// <summary>Which in-hand model to build: "sword", "axe", "spear" or "bow".</summary>
    public string model = "";
    /// <summary>Name of the player's animation set with this weapon, resolved by the scene builder.</summary>
    public string animations = "";
    /// <summary>Which hit effect to make: "spark" or "chips".</summary>
    public string hitEffect = "spark";
    public float damageDealt;
    public float comboMultiplier = 1f;
    public float playerWalkSpeedWhileCarrying;
    public float playerRunSpeedWhileCarrying;
    public float range = 3f;
    public bool isProjectileWeapon;
    public float projectileSpeed;
}
