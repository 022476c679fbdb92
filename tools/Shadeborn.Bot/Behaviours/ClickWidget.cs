using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Clicks a named widget once it is on screen (waiting up to <c>patience</c> seconds for it to appear,
/// as a delayed button does), then lets the click play out over its two frames.
/// </summary>
public sealed class ClickWidget : IBehaviour
{
    /// <summary>Seconds a click may take to show its effect before the bot looks again and decides anew.</summary>
    public const double SettleFor = 6.0;

    private readonly string widget;
    private readonly double patience;
    private readonly Func<BotContext, bool>? settled;
    private double? started;
    private long clickedAt = -1;
    private double clickedTime;

    /// <param name="settled">After the click, the bot waits (once pressed and released) until this holds,
    /// as a player waits for a window to go rather than clicking again; without it, three frames.</param>
    public ClickWidget(string widget, double patience = 5.0, Func<BotContext, bool>? settled = null)
    {
        this.widget = widget;
        this.patience = patience;
        this.settled = settled;
    }

    public string Name => $"click {widget}";

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        if (clickedAt >= 0)
        {
            if (c.Frame - clickedAt < 3) return BehaviourStatus.Running;
            if (settled == null || settled(c)) return BehaviourStatus.Succeeded;
            return c.Now - clickedTime > SettleFor ? BehaviourStatus.Failed : BehaviourStatus.Running;
        }
        if (c.Hands.Click(widget) == ClickResult.Queued)
        {
            clickedAt = c.Frame;
            clickedTime = c.Now;
            return BehaviourStatus.Running;
        }
        return c.Now - started > patience ? BehaviourStatus.Failed : BehaviourStatus.Running;
    }
}
