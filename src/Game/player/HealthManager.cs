using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Game.Player;

/// <summary>
/// Hit points of the player, a creature, a resource or a prop. Every hit and every heal goes through
/// <see cref="takeDamage"/>; listeners of the three events decide what a hit or death means.
/// </summary>
public class HealthManager : Component
{
    public const float TickLength = 0.1f;
    public const float EffectShowTime = 0.5f;
    public const float LowHealthFraction = 0.2f;
    public const string RestHeading = "Rest";
    public const string RestText = "Go back to the altar to rest and replenish health";

    /// <summary>Set when health reaches 0; never cleared.</summary>
    public bool isDead;

    // Health
    public bool isInvulnerable;
    /// <summary>
    /// Designer switch for testing fights: blows land, flash and stagger as usual, but health stops at
    /// <see cref="UndyingHealth"/> instead of reaching 0, so the fight goes on.
    /// </summary>
    public bool cannotDie;
    public const float UndyingHealth = 1f;
    public float maxHealth = 100f;
    public float currentHealth;
    /// <summary>Healing stops this far below the maximum.</summary>
    public float permanentHealthDamage;
    public bool shouldRegenHealth;
    public float regenAmountPerSec = 2f;
    public float regenDelay = 2f;
    /// <summary>Time since the last damage, counted only while regeneration is possible.</summary>
    public float noHitDuration;

    // UI
    public Image? healthFillImage;
    public Text? healthAmountText;

    // Callbacks
    public GameEvent deathEvent = new();
    public GameEvent hitSmall = new();
    public GameEvent hitLarge = new();
    /// <summary>Source of the last call to <see cref="takeDamage"/>, or null.</summary>
    public SceneObject? damagedBy;

    // Effects
    public SceneObject? damagedEffect;
    public SceneObject? healEffect;
    public bool noficationShown;

    private AmountText amountText;
    /// <summary>The player's low-health warning, made when the player starts rather than in the blow that brings it.</summary>
    private Services.notificationScript.NotificationData? lowHealthNotice;
    /// <summary>Game seconds left of the damage and heal effects' showing; 0 when none is under way.</summary>
    private float damagedShowLeft, healShowLeft;

    private float HealLimit => maxHealth - permanentHealthDamage;

    protected override void OnStart()
    {
        if (SceneObject.CompareTag("Player")) lowHealthNotice = LowHealthNotice();
        currentHealth = maxHealth;
        updateVisuals();
        // The flash for the first hit is made now, switched off, rather than in the middle of a fight.
        if (SceneObject.GetComponent<changeColorOnDamage>() == null)
        {
            var flash = SceneObject.AddComponent<changeColorOnDamage>();
            flash.KeepForNextHit();
            flash.Prepare();
            flash.Enabled = false;
        }
    }

    /// <summary>Positive damages, negative heals; a non-zero duration spreads it over ticks of 0.1 s.</summary>
    public void takeDamage(float amount, float duration, SceneObject? damageBy = null)
    {
        if (!float.IsFinite(amount)) throw new ArgumentOutOfRangeException(nameof(amount), amount, $"{Name}: damage must be a finite number.");
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{Name}: damage duration must be a finite number.");
        if (isDead || isInvulnerable) return;
        damagedBy = damageBy;
        if (duration != 0f)
        {
            StartRoutine(takeDamageOverTime(amount, duration));
            return;
        }

        currentHealth -= amount;
        if (amount > 0f)
        {
            if (damagedEffect.Exists()) ShowForTime(damagedEffect!, ref damagedShowLeft);
            noHitDuration = 0f;
            if (currentHealth <= 0f && cannotDie) currentHealth = UndyingHealth;
            if (currentHealth <= 0f) Die();
            else if (amount > 10f) hitLarge.Invoke();
            else if (amount > 1f) hitSmall.Invoke();
        }
        else if (amount < 0f)
        {
            if (healEffect.Exists()) ShowForTime(healEffect!, ref healShowLeft);
            if (currentHealth > HealLimit) currentHealth = HealLimit;
        }
        Flash();
        updateVisuals();
    }

    public void fullyHeal() => takeDamage(-maxHealth, 0f, null);

    /// <summary>Removes amount / duration / 10 per tick, one tick about every 0.1 s of game time.</summary>
    public IEnumerator takeDamageOverTime(float amount, float duration)
    {
        float perTick = amount / duration / 10f;
        float total = 0f, t = 0f;
        while (total < duration && !isDead)
        {
            if (t >= TickLength)
            {
                t = 0f;
                total += TickLength;
                currentHealth -= perTick;
                bool ended = false;
                if (amount > 0f)
                {
                    if (damagedEffect.Exists()) damagedEffect!.SetActive(true);
                    Flash();
                    noHitDuration = 0f;
                    if (currentHealth <= 0f && cannotDie) currentHealth = UndyingHealth;
                    if (currentHealth <= 0f) { Die(); ended = true; }
                }
                else if (amount < 0f)
                {
                    if (healEffect.Exists()) healEffect!.SetActive(true);
                    if (currentHealth > HealLimit) { currentHealth = HealLimit; ended = true; }
                }
                updateVisuals();
                if (ended) break;
            }
            t += World.DeltaTime;
            // One frame: the game-time wait of one frame's length, without allocating a wait per frame.
            yield return null;
        }
        if (damagedEffect.Exists()) damagedEffect!.SetActive(false);
        if (healEffect.Exists()) healEffect!.SetActive(false);
    }

    /// <summary>Switches <paramref name="obj"/> on for <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator showObjectForTime(SceneObject obj, float time)
    {
        obj.SetActive(true);
        yield return new WaitSeconds(time);
        if (obj.Exists()) obj.SetActive(false);
    }

    /// <summary>
    /// Switches the effect on for <see cref="EffectShowTime"/> unless a showing is already under way: the
    /// first showing's end switches it off, as a routine per hit would, without a routine per hit.
    /// </summary>
    private static void ShowForTime(SceneObject effect, ref float left)
    {
        effect.SetActive(true);
        if (left <= 0f) left = EffectShowTime;
    }

    private static void CountDownShow(SceneObject? effect, ref float left, float dt)
    {
        if (left <= 0f) return;
        left -= dt;
        if (left <= 0f && effect.Exists()) effect!.SetActive(false);
    }

    protected override void OnFrame()
    {
        CountDownShow(damagedEffect, ref damagedShowLeft, World.DeltaTime);
        CountDownShow(healEffect, ref healShowLeft, World.DeltaTime);
        if (isDead || currentHealth >= maxHealth || !shouldRegenHealth) return;
        float dt = World.DeltaTime;
        noHitDuration += dt;
        if (noHitDuration > regenDelay)
        {
            currentHealth += dt * regenAmountPerSec;
            updateVisuals();
        }
    }

    public void updateVisuals()
    {
        if (healthFillImage.Exists()) healthFillImage!.fillAmount = currentHealth / maxHealth;
        if (healthAmountText.Exists()) amountText.Apply(healthAmountText, currentHealth, maxHealth, "HP");
        if (!noficationShown && SceneObject.CompareTag("Player") && currentHealth / maxHealth < LowHealthFraction)
        {
            noficationShown = true;
            ServiceCalls.Notify(World, lowHealthNotice ??= LowHealthNotice());
        }
    }

    private static Services.notificationScript.NotificationData LowHealthNotice() => new(null, RestHeading, RestText, 1f, 3f);

    private void Die()
    {
        currentHealth = 0f;
        isDead = true;
        deathEvent.Invoke();
    }

    /// <summary>Flashes the owner unless a flash is already running on it; the flash it adds is kept for the next hit.</summary>
    private void Flash()
    {
        var flash = SceneObject.GetComponent<changeColorOnDamage>();
        if (flash == null) SceneObject.AddComponent<changeColorOnDamage>().KeepForNextHit();
        else if (!flash.Enabled) flash.Enabled = true;
    }
}
