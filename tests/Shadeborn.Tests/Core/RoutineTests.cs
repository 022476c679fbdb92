/*
 * Checks how routines started on a component advance, wait and end as World.Step is called. The
 * iterators record progress in captured counters, flags or a log, which are compared after a known
 * number of frames. StartRoutine runs the body to its first yield at once, so a counting routine
 * is one ahead of the frames stepped. A routine ends by finishing, by StopAllRoutines or by the
 * removal of its object.
 */
using System.Collections;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)] // game-time waits stand still at speed 0, real-time waits do not
    public void Waits_follow_their_clock(float speed, bool gameDone, bool realDone)
    {
        using var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        bool g = false, r = false;
        IEnumerator Game() { yield return new WaitSeconds(1f); g = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(1f); r = true; }
        world.ClockSpeed = speed;
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        // 59 frames make about 0.983 s, short of the 1 s waits. The two frames after that reach
        // about 1.017 s, one more than needed, so that float rounding at the 60th cannot decide
        // the result.
        for (int i = 0; i < 59; i++) world.Step(1 / 60f);
        Assert.False(g);
        Assert.False(r);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(gameDone, g);
        Assert.Equal(realDone, r);
    }

    [Fact]
    public void Nested_routines_run_in_order_and_a_routine_can_wait_for_another()
    {
        using var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        var first = host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log); // runs at once up to its first wait
        // Yielding an iterator, as Outer does, runs it nested; yielding the handle waits for a
        // routine that is already running.
        IEnumerator After() { yield return first; log.Add("after"); }
        host.StartRoutine(After());
        world.Step(0.01f);
        world.Step(0.01f);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "after" }, log);
        Assert.True(first.IsDone);
    }

    [Fact]
    public void Routines_end_with_their_component_and_with_StopAllRoutines()
    {
        using var world = new World();
        var a = world.CreateObject("a").AddComponent<Host>();
        var b = world.CreateObject("b").AddComponent<Host>();
        int na = 0, nb = 0;
        IEnumerator Count(Action f) { while (true) { f(); yield return null; } }
        a.StartRoutine(Count(() => na++));
        b.StartRoutine(Count(() => nb++));
        world.Step(0.01f);
        // na is 1 from the start and 2 from the first frame, then stays; nb gains a third count in
        // the frame that removes b.
        a.StopAllRoutines();
        world.Remove(b.SceneObject);
        world.Step(0.01f); // b still runs this frame; removal is at its end
        world.Step(0.01f);
        Assert.Equal(2, na);
        Assert.Equal(3, nb);
    }

    private sealed class Target : Component { public int Hp = 3; }

    [Fact]
    public void Object_removed_mid_wait_never_resumes_its_routines_and_their_waits_are_not_polled()
    {
        using var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var target = world.CreateObject("t").AddComponent<Target>();
        int polls = 0, resumed = 0;
        // The condition reads the component; polled after removal it would look at a dead object.
        IEnumerator Until() { yield return new WaitUntil(() => { polls++; Assert.False(host.IsRemoved); return target.Hp <= 0; }); resumed++; }
        IEnumerator Timed() { yield return new WaitSeconds(0.05f); resumed++; }
        var until = host.StartRoutine(Until());
        // Two frames give 0.04 s before removal takes effect, so the 0.05 s wait is still pending;
        // the ten later frames would end it if it were still followed.
        host.StartRoutine(Timed());
        // Adding 10 instead of 1 tells this wake-up apart from those of the two removed routines.
        IEnumerator Watcher() { yield return until; resumed += 10; }
        target.StartRoutine(Watcher());
        world.Step(0.02f);
        world.Remove(host.SceneObject);
        world.Step(0.02f);
        int pollsAtRemoval = polls;
        target.Hp = 0;
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(pollsAtRemoval, polls);
        // Only the routine of the surviving object woke, because the one it waited for ended.
        Assert.Equal(10, resumed);
        Assert.True(until.IsDone);
    }
}
