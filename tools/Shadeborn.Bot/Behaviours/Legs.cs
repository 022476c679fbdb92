namespace Shadeborn.Bot.Behaviours;

/// <summary>Several behaviours as one, in order (a route with waypoints): fails with the first that fails.</summary>
public sealed class Legs : IBehaviour
{
    private readonly IBehaviour[] legs;
    private int at;

    public Legs(string name, params IBehaviour[] legs)
    {
        Name = name;
        this.legs = legs;
    }

    public string Name { get; }

    public BehaviourStatus Step(BotContext c)
    {
        while (at < legs.Length)
        {
            var status = legs[at].Step(c);
            if (status != BehaviourStatus.Succeeded) return status;
            c.Note($"{Name}: {legs[at].Name} done");
            at++;
        }
        return BehaviourStatus.Succeeded;
    }
}
