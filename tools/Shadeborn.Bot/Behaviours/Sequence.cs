namespace Shadeborn.Bot.Behaviours;

/// <summary>A fixed list of behaviours, one after another; a failure ends the plan unless told to carry on.</summary>
public sealed class Sequence : IPlan
{
    private readonly Queue<IBehaviour> steps;
    private readonly bool stopOnFailure;

    public Sequence(IEnumerable<IBehaviour> steps, bool stopOnFailure = true)
    {
        this.steps = new Queue<IBehaviour>(steps);
        this.stopOnFailure = stopOnFailure;
    }

    public List<(string Name, BehaviourStatus Status)> Results { get; } = new();

    public IBehaviour? Next(BotContext c, IBehaviour? last, BehaviourStatus lastStatus)
    {
        if (last != null)
        {
            Results.Add((last.Name, lastStatus));
            if (lastStatus == BehaviourStatus.Failed && stopOnFailure) return null;
        }
        return steps.Count > 0 ? steps.Dequeue() : null;
    }
}
