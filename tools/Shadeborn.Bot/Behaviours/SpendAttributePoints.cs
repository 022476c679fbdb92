using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Opens the stats window with its HUD button, presses the raise ("+") buttons in turn while they are
/// on screen (they show only while points are left to spend), and closes the window again.
/// </summary>
public sealed class SpendAttributePoints : IBehaviour
{
    public const string OpenButton = "StatsButton", CloseButton = "CloseStatsButton";

    private readonly string[] order;
    private int next;
    private int spent;
    private Phase phase = Phase.Open;
    private long waitUntil;
    private double? started;

    /// <param name="order">Attributes to raise in turn ("strength", "agility", "intelligence"); repeats as needed.</param>
    public SpendAttributePoints(params string[] order)
    {
        if (order.Length == 0) throw new ArgumentException("Name at least one attribute to raise.", nameof(order));
        this.order = order;
    }

    public string Name => "spend attribute points";

    public int Spent => spent;

    private enum Phase { Open, Raise, Close, Done }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        c.Hands.ReleaseStick();
        if (c.Frame < waitUntil) return BehaviourStatus.Running;
        if (c.Now - started > 20) return BehaviourStatus.Failed;
        switch (phase)
        {
            case Phase.Open:
                if (c.Hands.Click(OpenButton) != ClickResult.Queued) return BehaviourStatus.Failed;
                phase = Phase.Raise;
                waitUntil = c.Frame + 4;
                break;
            case Phase.Raise:
                // A raise button is shown only while there are points; once none of them can be
                // clicked, every point is spent.
                for (int tried = 0; tried < order.Length; tried++)
                {
                    var attribute = order[next % order.Length];
                    next++;
                    if (c.Hands.Click("Raise " + attribute) == ClickResult.Queued)
                    {
                        spent++;
                        waitUntil = c.Frame + 3;
                        return BehaviourStatus.Running;
                    }
                }
                phase = Phase.Close;
                break;
            case Phase.Close:
                // The window's own close button: not on screen means the window never opened.
                if (c.Hands.Click(CloseButton) != ClickResult.Queued) return BehaviourStatus.Failed;
                phase = Phase.Done;
                waitUntil = c.Frame + 3 + c.Eyes.LookEvery;
                break;
            case Phase.Done:
                if (spent > 0) c.Note($"raised attributes {spent} times");
                return BehaviourStatus.Succeeded;
        }
        return BehaviourStatus.Running;
    }
}
