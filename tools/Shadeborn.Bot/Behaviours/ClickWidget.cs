using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Clicks a named widget once it is on screen (waiting up to <c>patience</c> seconds for it to appear,
/// as a delayed button does), then lets the click play out over its two frames.
/// </summary>
public sealed class ClickWidget : IBehaviour
{
    private readonly string widget;
    private readonly double patience;
    private double? started;
    private long clickedAt = -1;

    public ClickWidget(string widget, double patience = 5.0)
    {
        this.widget = widget;
        this.patience = patience;
    }

    public string Name => $"click {widget}";

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        if (clickedAt >= 0) return c.Frame - clickedAt >= 3 ? BehaviourStatus.Succeeded : BehaviourStatus.Running;
        if (c.Hands.Click(widget) == ClickResult.Queued)
        {
            clickedAt = c.Frame;
            return BehaviourStatus.Running;
        }
        return c.Now - started > patience ? BehaviourStatus.Failed : BehaviourStatus.Running;
    }
}
