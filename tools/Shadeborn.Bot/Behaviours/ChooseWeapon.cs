using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>Opens the weapon panel with its HUD button and picks the box of the named weapon (the panel closes itself).</summary>
public sealed class ChooseWeapon : IBehaviour
{
    public const string OpenButton = "WeaponButton", CloseButton = "CloseWeaponsButton", BoxPrefix = "WeaponBox ";

    private readonly string weapon;
    private int step;
    private long waitUntil;
    private double? started;

    public ChooseWeapon(string weapon) { this.weapon = weapon; }

    public string Name => $"choose the {weapon}";

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        c.Hands.ReleaseStick();
        if (c.Seen.Weapon == weapon && step != 1) return BehaviourStatus.Succeeded;
        if (c.Frame < waitUntil) return BehaviourStatus.Running;
        if (c.Now - started > 10) return BehaviourStatus.Failed;
        switch (step)
        {
            case 0:
                // The HUD may be hidden for a moment (a chapter's window on its way): wait for the button.
                if (c.Hands.Click(OpenButton) != ClickResult.Queued) return c.Now - started > 5 ? BehaviourStatus.Failed : BehaviourStatus.Running;
                step = 1;
                waitUntil = c.Frame + 4;
                break;
            case 1:
                if (c.Hands.Click(BoxPrefix + weapon) != ClickResult.Queued)
                {
                    // Not unlocked: no box for it. Close the panel again and say so.
                    c.Hands.Click(CloseButton);
                    return BehaviourStatus.Failed;
                }
                step = 2;
                waitUntil = c.Frame + 3 + c.Eyes.LookEvery;
                break;
            default:
                return c.Seen.Weapon == weapon ? BehaviourStatus.Succeeded : BehaviourStatus.Failed;
        }
        return BehaviourStatus.Running;
    }
}
