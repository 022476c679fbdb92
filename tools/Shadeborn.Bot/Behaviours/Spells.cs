using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.Input;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Casting from the skill slots with their keys (1 to 4): the bolt at an enemy still on its way in,
/// the jet of flame at a crowd, the mend when hurt. Only skills the HUD shows in a slot, and only with the mana for them.
/// </summary>
public sealed class Spells
{
    public const string Bolt = "22", Mend = "00", Jet = "20";
    private const float BoltMana = 15f, MendMana = 25f, JetMana = 30f, MendBelow = 0.5f, CrowdWithin = 6f;
    private const double BoltEvery = 1.5, MendEvery = 4, JetEvery = 5;
    private static readonly Key[] SlotKeys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 };

    private double nextBolt, nextMend, nextJet;

    public int Cast { get; private set; }

    /// <summary>Looses the bolt when the target is within its reach but not yet at the sword's; true when it cast.</summary>
    public bool BoltAt(BotContext c, float distance)
    {
        if (c.Now < nextBolt || distance < 3f || distance > 9f || c.Seen.Mana < BoltMana) return false;
        if (!Tap(c, Bolt)) return false;
        nextBolt = c.Now + BoltEvery;
        return true;
    }

    /// <summary>Turns the jet of flame on two or more enemies close by (the character faces the one it strikes); true when it cast.</summary>
    public bool JetAtCrowd(BotContext c)
    {
        if (c.Now < nextJet || c.Seen.Mana < JetMana) return false;
        int near = 0;
        foreach (var x in c.Seen.Creatures)
            if (x.Alive && x.Hostile && Flat.Distance(x.Position, c.Seen.Position) <= CrowdWithin) near++;
        if (near < 2 || !Tap(c, Jet)) return false;
        nextJet = c.Now + JetEvery;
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
