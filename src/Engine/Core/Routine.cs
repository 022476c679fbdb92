/*
 * Runs timed routines written as enumerators, whose yielded values say what to wait for.
 * RoutineScheduler.Start runs the first step at once and keeps the routine only if it reached a
 * wait; ResumeReady later polls each kept routine and advances those whose wait is over.
 * Routine.Advance records the wait in waitKind plus one matching field, and IsReady reads that
 * pair back. Exceptions from a step end the routine and go to World.Absorb, which decides whether
 * they are rethrown.
 */
using System.Collections;

namespace Shadeborn.Engine;

/// <summary>A running timed routine; nested routines run on its own stack.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost routine is on top; when it ends it is popped and the one that yielded it
    /// continues.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    internal enum WaitKind { None, Frame, Game, Real, Until, Other }
    /// <summary>
    /// Selects which of the fields below counts; the others may hold values from earlier waits.
    /// </summary>
    internal WaitKind waitKind;
    internal double waitUntilTime;
    internal long waitFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// May be called from inside the routine's own step: Advance checks IsDone as soon as that step
    /// returns.
    /// </summary>
    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>Runs until the next wait. Returns false once the routine has finished.</summary>
    internal bool Advance(World world)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A failing routine ends; its component and the frame carry on.
                Stop();
                if (!world.Absorb(Owner, CallbackKind.Routine, e)) throw;
                return false;
            }
            // The step may have stopped its own routine, leaving an empty stack that Pop would
            // throw on.
            if (IsDone) return false;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    waitKind = WaitKind.Frame;
                    // Yielded during frame 10, this waits for frame 11; yielded between frames,
                    // the current count is enough, so the next pass can resume it.
                    waitFrame = world.InFrame ? world.FrameCount + 1 : world.FrameCount;
                    return true;
                case WaitSeconds ws:
                    waitKind = WaitKind.Game;
                    waitUntilTime = world.GameTime + ws.Seconds;
                    return true;
                case WaitRealSeconds wr:
                    waitKind = WaitKind.Real;
                    waitUntilTime = world.RealTime + wr.Seconds;
                    return true;
                case WaitUntil wu:
                    // A condition that already holds costs no frame; the loop goes straight on.
                    if (wu.Condition()) continue;
                    waitKind = WaitKind.Until;
                    until = wu.Condition;
                    return true;
                case IEnumerator nested:
                    // The nested body starts within this same call, without a frame's delay.
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    waitKind = WaitKind.Other;
                    waitingFor = other;
                    return true;
                default:
                    waitKind = WaitKind.Frame;
                    waitFrame = world.InFrame ? world.FrameCount + 1 : world.FrameCount;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    internal bool IsReady(World world)
    {
        // Absorbs rounding in the accumulated times, so a deadline is not missed by a hair and
        // pushed to a later frame.
        const double eps = 1e-9;
        switch (waitKind)
        {
            case WaitKind.Frame: return world.FrameCount >= waitFrame;
            case WaitKind.Game: return world.GameTime + eps >= waitUntilTime;
            case WaitKind.Real: return world.RealTime + eps >= waitUntilTime;
            case WaitKind.Until: return until!();
            case WaitKind.Other: return waitingFor!.IsDone;
            default: return true;
        }
    }
}

/// <summary>Owns every running routine and resumes the ready ones once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> running = new();
    /// <summary>
    /// Routines started during a ResumeReady pass, held back so that the list being walked does not
    /// grow; they join it afterwards.
    /// </summary>
    private readonly List<Routine> added = new();
    private bool resuming;

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count => running.Count + added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The caller still gets a routine, already done and with none of its body run, so anything
        // waiting on it continues at once.
        if (owner.IsRemoved || !owner.SceneObject.ActiveInHierarchy)
        {
            // A switched-off object cannot run routines.
            r.Stop();
            return r;
        }
        (owner.routines ??= new List<Routine>()).Add(r);
        // False means the body finished or failed in its first step, so it is not scheduled and
        // leaves the owner's list.
        if (r.Advance(world))
        {
            if (resuming) added.Add(r); else running.Add(r);
        }
        else owner.routines.Remove(r);
        return r;
    }

    internal void ResumeReady()
    {
        resuming = true;
        try
        {
            // Walks in list order: a routine waiting on an earlier one can resume in the same
            // pass, one waiting on a later one resumes in the next.
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.IsDone || !IsReady(r)) continue;
                if (!r.Advance(world)) r.Owner.routines?.Remove(r);
            }
        }
        finally
        {
            resuming = false;
            // Finished routines are dropped only after the walk, so indexes stay valid. Being in
            // finally, this also happens when an exception is rethrown.
            running.RemoveAll(static r => r.IsDone);
            running.AddRange(added);
            added.Clear();
        }
    }

    private bool IsReady(Routine r)
    {
        try { return r.IsReady(world); }
        catch (Exception e)
        {
            // A wait condition that throws ends its routine like a failing step would.
            r.Stop();
            r.Owner.routines?.Remove(r);
            if (!world.Absorb(r.Owner, CallbackKind.Routine, e)) throw;
            return false;
        }
    }

    internal void Clear()
    {
        // Stopping before clearing lets holders of a routine see it as done, and makes one that is
        // in mid-step end when that step returns.
        foreach (var r in running) r.Stop();
        foreach (var r in added) r.Stop();
        running.Clear();
        added.Clear();
    }
}
