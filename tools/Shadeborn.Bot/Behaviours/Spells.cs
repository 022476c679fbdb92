using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.Input;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Casting from the skill slots with their keys (1 to 4): the bolt at an enemy still on its way in,
/// the mend when hurt. Only skills the HUD shows in a slot, and only with the mana for them.
/// </summary>
public sealed class Spells
{
    public const string Bolt = "22", Mend = "00";
    private const float BoltMana = 15f, MendMana = 25f, MendBelow = 0.5f;
    private const double BoltEvery = 1.5, MendEvery = 4;
    private static readonly Key[] SlotKeys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 };

    private double nextBolt, nextMend;

    public int Cast { get; private set; }

    /// <summary>Looses the bolt when the target is within its reach but not yet at the sword's; true when it cast.</summary>
    public bool BoltAt(BotContext c, float distance)
    {
        if (c.Now < nextBolt || distance < 3f || distance > 9f || c.Seen.Mana < BoltMana) return false;
        if (!Tap(c, Bolt)) return false;
        nextBolt = c.Now + BoltEvery;
        return true;
    }

    /// <summary>Mends when health is low; true when it cast.</summary>
    public bool MendIfHurt(BotContext c)
    {
        if (c.Now < nextMend || c.Seen.HealthFraction >= MendBelow || c.Seen.Mana < MendMana) return false;
        if (!Tap(c, Mend)) return false;
        nextMend = c.Now + MendEvery;
        return true;
    }

    private bool Tap(BotContext c, string code)
    {
        int slot = c.Seen.SkillSlots.IndexOf(code);
        if (slot < 0 || slot >= SlotKeys.Length) return false;
        c.Hands.Tap(SlotKeys[slot]);
        Cast++;
        return true;
    }
}
