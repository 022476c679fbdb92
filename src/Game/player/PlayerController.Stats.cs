namespace Shadeborn.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>Walk speed the walk clips were made for: the locomotion clips play at walkSpeed over this.</summary>
    public const float ClipWalkSpeed = 3.9f;

    /// <summary>
    /// Turns the attributes and the equipped weapon into the working numbers. Before a weapon is
    /// equipped the weapon's numbers keep their values; before stats are set every attribute counts as 1.
    /// </summary>
    public void updateStats()
    {
        int s = stats?.strength ?? 1, a = stats?.agility ?? 1, i = stats?.intelligence ?? 1;
        attackDamageMultiplier = attackDamageMultiplierPerLevel * (s - 1) + 1f;
        attackSpeedMultiplier = attackSpeedMultiplierPerLevel * (a - 1) + 1f;
        healthMultiplier = healthMultiplierPerLevel * (s - 1) + 1f;
        comboDamageMultiplier = comboDamageMultiplierPerLevel * (i - 1) + 1f;
        moveSpeedMultiplier = moveSpeedMultiplierPerLevel * (a - 1) + 1f;
        rangeMultiplier = rangeMultiplierPerLevel * (i - 1) + 1f;
        manaMultiplier = manaMultiplierPerLevel * (i - 1) + 1f;
        // Regeneration from strength starts at 5; below that the last rate stands.
        if (s >= 5) healthRegenValue = healthRegenValuePerLevel * s / 5f;
        manaRegenValue = manaRegenValuePerLevel * i / 5f;

        var w = weapon;
        if (w != null)
        {
            baseDamage = w.damageDealt * attackDamageMultiplier;
            comboMultiplier = comboDamageMultiplier * w.comboMultiplier;
            walkSpeed = w.playerWalkSpeedWhileCarrying * moveSpeedMultiplier;
            sprintSpeed = w.playerRunSpeedWhileCarrying * moveSpeedMultiplier;
            enemyTargetingRadius = rangeMultiplier * w.range * (w.isProjectileWeapon ? 1f : 5f);
        }
        if (manaManager != null)
        {
            manaManager.maxMana = manaMultiplier * 100f;
            manaManager.regenAmountPerSec = manaRegenValue;
        }
        if (health != null)
        {
            health.maxHealth = healthMultiplier * 100f;
            health.regenAmountPerSec = healthRegenValue;
        }
        sprintSpeedMax = 6.4f * moveSpeedMultiplier;
        walkSpeedMax = 4f * moveSpeedMultiplier;
        if (playerAnim != null)
        {
            playerAnim.SetFloat("locomotion animation speed factor", walkSpeed / ClipWalkSpeed);
            playerAnim.SetFloat("attackSpeed", attackSpeedMultiplier);
        }
    }
}
