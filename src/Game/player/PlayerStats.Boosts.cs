using System.Collections;
using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

public partial class PlayerStats
{
    /// <summary>
    /// Raises "strength", "intelligence", "agility" or "all" by <paramref name="boostAmount"/> for
    /// <paramref name="duration"/> seconds of game time. Boosts live in memory only, never in the store;
    /// overlapping boosts each undo their own amount. Every boost ends: <paramref name="permanent"/> is not used.
    /// </summary>
    public void boostStatus(string statusType, int boostAmount, float duration, bool permanent)
    {
        _ = permanent;
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A boost needs a finite duration.");
        AddToAttribute(statusType, boostAmount);
        updateTexts();
        controller?.updateStats();
        StartRoutine(resetStatsAffterBoost(statusType, boostAmount, duration));
    }

    public IEnumerator resetStatsAffterBoost(string statusType, int boostAmount, float duration)
    {
        yield return new WaitSeconds(duration);
        AddToAttribute(statusType, -boostAmount);
        updateTexts();
        controller?.updateStats();
    }
}
