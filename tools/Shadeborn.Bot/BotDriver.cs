using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;

namespace Shadeborn.Bot;

/// <summary>
/// Runs a plan inside a running game, frame by frame, through the input layer alone: at the start of
/// each frame (where an input script feeds its events) it looks, steps the current behaviour, and
/// feeds the stick, keys, clicks and pointer the behaviour asked for.
/// </summary>
public sealed class BotDriver : IDisposable
{
    private readonly World world;
    private readonly IPlan plan;
    private readonly Action<InputState> onFeeding;
    private const int MaxEndsPerFrame = 8;

    private IBehaviour? current;
    private bool started, attached;

    public BotDriver(World world, IPlan plan, int lookEvery = Eyes.DefaultLookEvery)
    {
        this.world = world;
        this.plan = plan;
        Context = new BotContext(world, new Eyes(world, lookEvery), new Hands(world), new MapReader(world));
        onFeeding = Feed;
    }

    public BotContext Context { get; }

    /// <summary>The plan has nothing more to do (the run can stop).</summary>
    public bool Finished { get; private set; }

    public IBehaviour? Current => current;

    public IPlan Plan => plan;

    public BotDriver Attach()
    {
        if (!attached) world.Input.Feeding += onFeeding;
        attached = true;
        return this;
    }

    private void Feed(InputState input)
    {
        if (Finished) return;
        Context.Eyes.Look();
        if (!Context.Seen.HasPlayer)
        {
            // The island is still loading (or this is the menu): nothing to steer yet.
            Context.Hands.Apply(input);
            return;
        }
        if (!started)
        {
            started = true;
            Advance(null, BehaviourStatus.Succeeded);
        }
        if (current != null && plan.Interrupt(Context, current) is { } cut)
        {
            Context.Note($"interrupt: {cut.Name} (was {current.Name})");
            current = cut;
        }
        for (int ended = 0; current != null && ended < MaxEndsPerFrame; ended++)
        {
            var status = current.Step(Context);
            if (status == BehaviourStatus.Running) break;
            Context.Note($"{current.Name}: {status}");
            Advance(current, status);
            // A behaviour that ends at once (a check) lets the next start in the same frame; one that
            // moved or clicked waits for the next frame.
            if (Context.Hands.Stick != default) break;
        }
        Context.Hands.Apply(input);
    }

    private void Advance(IBehaviour? last, BehaviourStatus status)
    {
        // A decision is taken on a fresh look: the click that ended the last behaviour may have closed a window.
        Context.Eyes.Look(force: true);
        current = plan.Next(Context, last, status);
        if (current == null)
        {
            Finished = true;
            Context.Hands.ReleaseAll(world.Input);
            Context.Note("plan finished");
        }
        else Context.Note($"begin: {current.Name}");
    }

    public void Dispose()
    {
        if (attached) world.Input.Feeding -= onFeeding;
        attached = false;
    }
}
