namespace Shadeborn.Engine.Ads;

/// <summary>
/// The network's own thread: advert events are raised on it, as a mobile SDK raises them off the
/// game's thread. The main thread hands it each frame's events and waits (for a bounded time) until
/// their handlers have run, so a run under one seed sees every event at the same frame.
/// </summary>
internal sealed class AdEventWorker : IDisposable
{
    /// <summary>How long the main thread waits for the handlers of one hand-over.</summary>
    public static readonly TimeSpan HandOverTimeout = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private Thread? thread;
    private long posted;
    private long finished;
    private bool stopping;

    /// <summary>The managed id of the worker thread, once it runs (tests check where handlers ran).</summary>
    public int ThreadId { get; private set; } = -1;

    /// <summary>Raises <paramref name="events"/> on the worker and waits for them. False when the wait timed out.</summary>
    public bool Raise(List<Action> events)
    {
        if (events.Count == 0) return true;
        long target;
        lock (gate)
        {
            if (stopping) return false;
            EnsureThread();
            for (int i = 0; i < events.Count; i++) queue.Enqueue(events[i]);
            posted += events.Count;
            target = posted;
            Monitor.PulseAll(gate);
            var deadline = DateTime.UtcNow + HandOverTimeout;
            while (finished < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) break;
            }
            if (finished >= target) return true;
        }
        Log.Write("Ad event handlers are taking long; the game carries on without waiting for them.");
        return false;
    }

    private void EnsureThread()
    {
        if (thread != null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network events" };
        thread.Start();
        ThreadId = thread.ManagedThreadId;
    }

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (stopping && queue.Count == 0) return;
                next = queue.Dequeue();
            }
            try { next(); }
            catch (Exception e)
            {
                // A faulty handler must not take the network's thread down with it.
                Log.Write($"An ad event handler failed: {e.GetType().Name}: {e.Message}");
            }
            lock (gate)
            {
                finished++;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            queue.Clear();
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join(TimeSpan.FromSeconds(1));
    }
}
