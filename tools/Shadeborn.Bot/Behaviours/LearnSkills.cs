using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Spends skill points in the skill window (opened with its HUD button, or already open because the
/// altar opened it): unlocks or upgrades skills in the order wished for, equips each newly learnt skill
/// into the next free slot through the equip panel, and closes the window.
/// </summary>
public sealed class LearnSkills : IBehaviour
{
    public const string OpenButton = "SkillsButton", CloseButton = "CloseSkillsButton";
    public const string UnlockPrefix = "UnlockSkill", UpgradePrefix = "UpgradeSkill", EquipPrefix = "EquipSkill", SlotPrefix = "EquipSlot";
    public const string Empty = "NN";

    private readonly string[] wished;
    private Phase phase = Phase.Open;
    private int index;
    private string? toEquip;
    private int pointsBefore;
    private long waitUntil;
    private double? started;

    /// <param name="wished">Skill codes in the order to learn them ("22" Arcane Bolt, "00" Mend, ...); each is unlocked, then upgraded.</param>
    public LearnSkills(params string[] wished)
    {
        if (wished.Length == 0) throw new ArgumentException("Name at least one skill to learn.", nameof(wished));
        this.wished = wished;
    }

    public string Name => "learn skills";

    public int Learnt { get; private set; }

    private enum Phase { Open, Choose, Check, Equip, Slot, Close, Done }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        c.Hands.ReleaseStick();
        if (c.Frame < waitUntil) return BehaviourStatus.Running;
        if (c.Now - started > 30) return BehaviourStatus.Failed;
        var seen = c.Seen;
        switch (phase)
        {
            case Phase.Open:
                // The altar may have opened the window already (the HUD button is then covered): go on
                // either way, the skill buttons tell whether the window is up.
                c.Hands.Click(OpenButton);
                phase = Phase.Choose;
                Wait(c, 4);
                break;
            case Phase.Choose:
                if (seen.SkillPoints <= 0 || index >= wished.Length) { phase = Phase.Close; break; }
                var code = wished[index];
                int level = LevelOf(seen, code);
                pointsBefore = seen.SkillPoints;
                var button = (level == 0 ? UnlockPrefix : UpgradePrefix) + code;
                if (c.Hands.Click(button) != ClickResult.Queued) { index++; break; }
                toEquip = level == 0 ? code : null;
                phase = Phase.Check;
                Wait(c, 3 + c.Eyes.LookEvery);
                break;
            case Phase.Check:
                if (seen.SkillPoints < pointsBefore)
                {
                    Learnt++;
                    c.Note($"learnt skill {wished[index]} (points left {seen.SkillPoints})");
                    phase = toEquip != null ? Phase.Equip : Phase.Choose;
                }
                else
                {
                    // Too dear for the points left: try the next wish.
                    index++;
                    phase = Phase.Choose;
                }
                break;
            case Phase.Equip:
                int free = seen.SkillSlots.IndexOf(Empty);
                if (free < 0 || c.Hands.Click(EquipPrefix + toEquip) != ClickResult.Queued) { phase = Phase.Choose; break; }
                phase = Phase.Slot;
                Wait(c, 4);
                break;
            case Phase.Slot:
                int slot = seen.SkillSlots.IndexOf(Empty);
                c.Hands.Click(SlotPrefix + (slot + 1));
                c.Note($"equipped skill {toEquip} in slot {slot + 1}");
                toEquip = null;
                phase = Phase.Choose;
                Wait(c, 3 + c.Eyes.LookEvery);
                break;
            case Phase.Close:
                c.Hands.Click(CloseButton);
                phase = Phase.Done;
                Wait(c, 3 + c.Eyes.LookEvery);
                break;
            case Phase.Done:
                return Learnt > 0 ? BehaviourStatus.Succeeded : BehaviourStatus.Failed;
        }
        return BehaviourStatus.Running;
    }

    private void Wait(BotContext c, int frames) => waitUntil = c.Frame + frames;

    private static int LevelOf(Seeing.Observation seen, string code)
    {
        foreach (var s in seen.Skills) if (s.Code == code) return s.Level;
        return 0;
    }
}
