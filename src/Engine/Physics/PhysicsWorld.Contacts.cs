/*
 * Keeps track of which colliders are touching and turns that into enter, stay and exit callbacks.
 * During a step the solver and the pair search call Seen for each touch, CloseUnseenPairs then
 * ends the touches not seen, and FlushEvents delivers the queue; that order matters because a
 * touch counts as live by its stamp of stepIndex. A pair moves from the pool to the table, then to
 * the closed list, and goes back to the pool only after the queue has been delivered.
 */
using System.Numerics;

namespace Shadeborn.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum ContactEvent : byte { Enter, Stay, Exit }

    /// <summary>Two colliders touching; pooled, with one reusable <see cref="Contact"/> per side.</summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        /// <summary>
        /// Entered means the enter was delivered, not just queued. Closed means the pair has ended
        /// and its exit is queued.
        /// </summary>
        public bool Trigger, Entered, Closed;
        public int LastSeen;
        /// <summary>
        /// These objects are overwritten while the touch lasts and reused for other touches later,
        /// so a callback that keeps one will see it change.
        /// </summary>
        public readonly Contact ContactA = new(), ContactB = new();
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly List<(Pair pair, ContactEvent kind)> events = new();
    /// <summary>
    /// Ended pairs wait here because queued events still refer to them; pooling one earlier could
    /// let a new touch overwrite it before its exit is sent.
    /// </summary>
    private readonly List<Pair> closed = new();
    /// <summary>
    /// Scratch keys of pairs to end, gathered first so the table is not changed while it is walked.
    /// </summary>
    private readonly List<long> closing = new();
    private bool dispatching;

    /// <summary>
    /// Pairs kept ready per body: the table, the pool and the report queue are sized for this many
    /// touches per body when a body joins, so touches opening and closing in play allocate nothing.
    /// </summary>
    private const int PairsPerBody = 4;

    /// <summary>
    /// Open and pooled pairs count together: 10 bodies want 40, so with 25 open and 10 pooled five
    /// more are made.
    /// </summary>
    private void ReservePairs()
    {
        int want = bodies.Count * PairsPerBody;
        if (pairs.Count + pairPool.Count >= want) return;
        pairs.EnsureCapacity(want);
        pairPool.EnsureCapacity(want);
        // A pair can queue its enter, stay and exit in one step, and both of its sides' reports go from one entry.
        events.EnsureCapacity(want * 2);
        closed.EnsureCapacity(want);
        closing.EnsureCapacity(want);
        while (pairs.Count + pairPool.Count < want) pairPool.Push(new Pair());
    }

    /// <summary>Pairs touching now (for diagnostics and tests).</summary>
    public int ContactPairCount => pairs.Count;

    /// <summary>
    /// The smaller id goes in the high half, so both orders give one key: 7 and 3 make 3 * 2^32 +
    /// 7. The uint cast keeps a negative low id from spreading its sign over the high half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Records one touch for this step; normal points from o towards c, and relativeVelocity is c's
    /// less o's.
    /// </summary>
    private void Seen(Collider c, Collider o, bool trigger, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        long key = PairKey(c.id, o.id);
        if (pairs.TryGetValue(key, out var p))
        {
            // The first report of a step wins. Two dynamic bodies can each report the same touch,
            // and the second must not queue another stay.
            if (p.LastSeen == stepIndex) return;
            if (p.Trigger != trigger)
            {
                // A collider switched between trigger and solid: the old kind of touch ends.
                Close(p);
                // The key has to be free before Open adds it again. The old pair is not pooled
                // yet, so Open takes a different one, and the exit is queued ahead of the new
                // enter.
                pairs.Remove(key);
                p = Open(key, c, o, trigger);
            }
            else events.Add((p, ContactEvent.Stay));
        }
        else p = Open(key, c, o, trigger);
        p.LastSeen = stepIndex;
        if (trigger) return;
        // The pair may have been opened with the two colliders in the other order, so each side is
        // looked up; each normal ends up pointing towards its own side's collider.
        bool cIsA = ReferenceEquals(p.A, c);
        var mine = cIsA ? p.ContactA : p.ContactB;
        var theirs = cIsA ? p.ContactB : p.ContactA;
        mine.Point = point; mine.Normal = normal; mine.RelativeVelocity = relativeVelocity;
        theirs.Point = point; theirs.Normal = -normal; theirs.RelativeVelocity = -relativeVelocity;
    }

    /// <summary>
    /// Takes a pair from the pool, or makes one if it is empty, and queues its enter. The key must
    /// not be in the table, and the caller sets LastSeen.
    /// </summary>
    private Pair Open(long key, Collider a, Collider b, bool trigger)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        p.A = a; p.B = b; p.Key = key; p.Trigger = trigger;
        p.Entered = false; p.Closed = false;
        p.ContactA.Collider = a; p.ContactA.OtherCollider = b;
        p.ContactB.Collider = b; p.ContactB.OtherCollider = a;
        pairs.Add(key, p);
        a.pairCount++; b.pairCount++;
        events.Add((p, ContactEvent.Enter));
        return p;
    }

    /// <summary>Queues the exit of a pair; the caller removes it from the table.</summary>
    private void Close(Pair p)
    {
        if (p.Closed) return;
        p.Closed = true;
        p.A.pairCount--; p.B.pairCount--;
        events.Add((p, ContactEvent.Exit));
        closed.Add(p);
    }

    private void CloseUnseenPairs()
    {
        closing.Clear();
        foreach (var kv in pairs)
            if (kv.Value.LastSeen != stepIndex) closing.Add(kv.Key);
        for (int i = 0; i < closing.Count; i++)
        {
            Close(pairs[closing[i]]);
            pairs.Remove(closing[i]);
        }
        closing.Clear();
    }

    /// <summary>
    /// Ends each touch of one collider. The exits are only queued: a delivery pass already running
    /// picks them up, otherwise the next FlushEvents does.
    /// </summary>
    private void ExitPairsOf(Collider c)
    {
        if (c.pairCount <= 0) return;
        closing.Clear();
        foreach (var kv in pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) closing.Add(kv.Key);
        for (int i = 0; i < closing.Count; i++)
        {
            Close(pairs[closing[i]]);
            pairs.Remove(closing[i]);
        }
        closing.Clear();
    }

    /// <summary>Delivers queued reports; reports raised by the callbacks themselves join the same pass.</summary>
    private void FlushEvents()
    {
        // A flush called from inside a callback returns at once; the outer loop rereads
        // events.Count and reaches whatever was added.
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (p, kind) = events[i];
                switch (kind)
                {
                    case ContactEvent.Enter:
                        // Closed before its enter was delivered (switched off by an earlier report): neither is sent.
                        if (p.Closed) continue;
                        p.Entered = true;
                        break;
                    case ContactEvent.Stay:
                        if (!p.Entered || p.Closed) continue;
                        break;
                    default:
                        if (!p.Entered) continue;
                        break;
                }
                // Both sides are told even if A's callbacks end the pair, since the exit sits
                // later in the queue and the pair keeps its colliders until the pass is over.
                Send(p.A, p.B, p.ContactA, p.Trigger, kind);
                Send(p.B, p.A, p.ContactB, p.Trigger, kind);
            }
        }
        finally
        {
            // Runs even when a callback's exception escapes: reports not yet sent are dropped, and
            // ended pairs return to the pool without references that would keep their colliders
            // alive.
            events.Clear();
            for (int i = 0; i < closed.Count; i++)
            {
                var p = closed[i];
                p.A = null!; p.B = null!;
                p.ContactA.Collider = p.ContactA.OtherCollider = null!;
                p.ContactB.Collider = p.ContactB.OtherCollider = null!;
                pairPool.Push(p);
            }
            closed.Clear();
            dispatching = false;
        }
    }

    /// <summary>
    /// Tells the collider's own object, then the body's object if that is a different one, so a
    /// body hears of touches on its child colliders without hearing twice of its own.
    /// </summary>
    private static void Send(Collider self, Collider other, Contact contact, bool trigger, ContactEvent kind)
    {
        var obj = self.SceneObject;
        SendTo(obj, other, contact, trigger, kind);
        var bodyObj = self.body?.SceneObject;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) SendTo(bodyObj, other, contact, trigger, kind);
    }

    private static void SendTo(SceneObject obj, Collider other, Contact contact, bool trigger, ContactEvent kind)
    {
        var comps = obj.Components;
        var want = trigger ? Callbacks.Trigger : Callbacks.Contact;
        // The count is fixed up front and checked again each turn: components appended by a
        // callback miss this report, and removals cannot run the index past the end.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            // Live, not merely active: a component already disabled by its object's removal hears nothing more.
            if ((comp.Callbacks & want) == 0 || !comp.IsLive || !comp.SceneObject.ActiveInHierarchy) continue;
            // Absorb decides in the exception filter: if it returns true the loop goes on to the
            // next component, otherwise the exception leaves through FlushEvents.
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter: comp.OnTriggerEnter(other); break;
                        case ContactEvent.Stay: comp.OnTriggerStay(other); break;
                        default: comp.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter: comp.OnContactEnter(contact); break;
                        case ContactEvent.Stay: comp.OnContactStay(contact); break;
                        default: comp.OnContactExit(contact); break;
                    }
                }
            }
            catch (Exception e) when (comp.World.Absorb(comp, trigger ? CallbackKind.Trigger : CallbackKind.Contact, e)) { }
        }
    }

    /// <summary>
    /// Forgets touches and queued reports without sending exits; open pairs are dropped, not
    /// pooled.
    /// </summary>
    private void ClearPairs()
    {
        pairs.Clear();
        events.Clear();
        closed.Clear();
        closing.Clear();
        dispatching = false;
    }
}
