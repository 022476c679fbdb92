using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real health component lands; members the creatures use, no behaviour.</summary>
public sealed class HealthManager : Component
{
    public bool isDead;
    public float maxHealth = 100f;
    public float currentHealth;
    public GameEvent deathEvent = new();
    public GameEvent hitSmall = new();
    public GameEvent hitLarge = new();
    public SceneObject? damagedBy;

    public void takeDamage(float amount, float duration, SceneObject? damageBy) { }
}
