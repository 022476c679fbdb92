/*
 * Keeps a mana pool that spending, restoring and regeneration all change through one signed
 * amount, where subtracting a negative restores. An instant change is applied in the call itself,
 * while a timed one runs as a routine beside the per-frame regeneration. Both kinds of spending
 * reset the quiet timer that regeneration waits on, and changes end by redrawing the bar and text,
 * where the low-mana notice is also raised.
 */
using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Game.Player;

/// <summary>
/// The player's mana: spent (positive) or restored (negative) at once or over ticks of 0.1 s, refilled
/// after a quiet period. It has no lower bound: callers check <see cref="currentMana"/> before spending.
/// </summary>
public class ManaManager : Component
{
    public const float TickLength = 0.1f;
    public const float LowManaFraction = 0.2f;
    public const string RestHeading = "Rest";
    public const string RestText = "Go back to the altar to rest and replenish mana";

    // Values
    public bool shouldRegenMana;
    public float maxMana = 100f;
    public float currentMana;
    public float regenAmountPerSec = 2f;
    public float regenDelay = 2f;
    /// <summary>Time since mana was last spent, counted only while regeneration is possible.</summary>
    public float noUseDuration;

    // UI
    public Image? manaFillImage;
    public Text? manaAmountText;
    public bool noficationShown;

    private AmountText amountText;

    protected override void OnStart()
    {
        // Filled before the first redraw, because a pool still at 0 would count as low and raise
        // the notice at once.
        currentMana = maxMana;
        updateVisuals();
    }

    public void takeDamage(float amount, float duration)
    {
        // A NaN would stay in currentMana for good, since the comparisons that cap it would be
        // false.
        if (!float.IsFinite(amount)) throw new ArgumentOutOfRangeException(nameof(amount), amount, $"{Name}: mana amount must be a finite number.");
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{Name}: mana duration must be a finite number.");
        if (duration != 0f)
        {
            StartRoutine(takeDamageOverTime(amount, duration));
            return;
        }
        currentMana -= amount;
        if (amount > 0f) noUseDuration = 0f;
        else if (amount < 0f && currentMana > maxMana) currentMana = maxMana;
        updateVisuals();
    }

    /// <summary>
    /// Adds a whole maximum and lets the cap trim it: 30 of 100 becomes 130, then 100.
    /// </summary>
    public void fullyHeal() => takeDamage(-maxMana, 0f);

    public IEnumerator takeDamageOverTime(float amount, float duration)
    {
        // Ten ticks per second: 20 over 2 s gives 1 per tick. A negative duration never enters the
        // loop, so mana stays unchanged.
        float perTick = amount / duration / 10f;
        float total = 0f, t = 0f;
        while (total < duration)
        {
            if (t >= TickLength)
            {
                t = 0f;
                total += TickLength;
                currentMana -= perTick;
                bool full = false;
                if (amount > 0f) noUseDuration = 0f;
                else if (amount < 0f && currentMana > maxMana) { currentMana = maxMana; full = true; }
                updateVisuals();
                // Stops at full, so leftover ticks cannot refill mana spent later.
                if (full) yield break;
            }
            t += World.DeltaTime;
            // One frame: the game-time wait of one frame's length, without allocating a wait per frame.
            yield return null;
        }
    }

    protected override void OnFrame()
    {
        if (currentMana >= maxMana || !shouldRegenMana) return;
        float dt = World.DeltaTime;
        noUseDuration += dt;
        if (noUseDuration > regenDelay)
        {
            currentMana += dt * regenAmountPerSec;
            updateVisuals();
        }
    }

    public void updateVisuals()
    {
        if (manaFillImage.Exists()) manaFillImage!.fillAmount = currentMana / maxMana;
        if (manaAmountText.Exists()) amountText.Apply(manaAmountText, currentMana, maxMana, "MP");
        // The comparison is strict: with a maximum of 100, 20 stays quiet and 19 notifies.
        if (!noficationShown && SceneObject.CompareTag("Player") && currentMana / maxMana < LowManaFraction)
        {
            noficationShown = true;
            ServiceCalls.Notify(World, RestHeading, RestText, 3f);
        }
    }
}
