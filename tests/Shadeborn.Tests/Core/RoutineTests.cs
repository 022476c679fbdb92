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
        a.StopAllRoutines();
        world.Remove(b.SceneObject);
        world.Step(0.01f); // b still runs this frame; removal is at its end
        world.Step(0.01f);
        Assert.Equal(2, na);
        Assert.Equal(3, nb);
    }
}
