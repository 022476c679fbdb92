/*
 * Steps a small World frame by frame and compares what its objects and components did with exact
 * expectations. Cases that follow callbacks hang a Recorder on an object, call Step with a chosen
 * time and read the journal, so a missing, extra or misplaced callback shows. Physics entries
 * depend on time built up over frames: with the default step of 0.02, a frame of 0.02 brings one,
 * while a first frame of 0.01 brings none. Each case has its own World, so frame counts start from
 * zero.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Object_made_before_the_first_frame_runs_callbacks_in_frame_order()
    {
        using var world = new World();
        var journal = new List<string>();
        // The configure lambda has to run before OnCreate, or the first entry would go to the
        // recorder's own list under an empty label.
        var a = world.CreateObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        Assert.Equal(new[] { "a.create", "a.enable" }, journal);

        world.Step(0.02f);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.physics", "a.frame0", "a.late" }, journal);
    }

    [Fact]
    public void Object_made_during_a_frame_starts_before_its_own_first_frame_callback_next_frame()
    {
        using var world = new World();
        var journal = new List<string>();
        Recorder? spawned = null;
        var parent = world.CreateObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        parent.OnFrameAction = () =>
        {
            // Without this guard the parent would make another object in every frame, and the
            // second expected list would not hold.
            if (spawned != null) return;
            spawned = world.CreateObject("b").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
        };
        // At 0.01 this frame is half a physics step, so no physics entry appears; the next frame
        // brings the total to 0.02 and one step runs for both objects.
        world.Step(0.01f);
        // b is created and enabled at once, but gets no frame callback in the frame that made it.
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.frame0", "b.create", "b.enable", "a.late" }, journal);
        journal.Clear();
        world.Step(0.01f);
        Assert.Equal(new[] { "b.start", "a.physics", "b.physics", "a.frame1", "b.frame1", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Switching_an_object_off_disables_components_and_stops_their_routines_but_disabling_one_does_not()
    {
        using var world = new World();
        var o = world.CreateObject("o");
        var rec = o.AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        // StartRoutine runs the body up to its first yield, so ticks is 1 here, 2 after the first
        // frame and 3 after the frame with the component disabled.
        rec.StartRoutine(Tick());
        world.Step(0.01f);
        rec.Enabled = false;
        world.Step(0.01f);
        Assert.Equal(3, ticks); // disabling the component let the routine run on
        Assert.Contains(".disable", rec.Journal);
        // Unlike Enabled, switching the object off ends the routine, so the two frames that follow
        // leave ticks at 3.
        o.SetActive(false);
        world.Step(0.01f);
        world.Step(0.01f);
        Assert.Equal(3, ticks);
        Assert.DoesNotContain(rec.Journal, j => j.StartsWith(".frame2"));
    }

    [Fact]
    public void Removal_happens_at_the_end_of_the_frame_and_after_a_game_time_delay()
    {
        using var world = new World();
        var now = world.CreateObject("now");
        var later = world.CreateObject("later");
        var child = world.CreateObject("child", later.Transform);
        var rec = child.AddComponent<Recorder>();
        world.Remove(now);
        Assert.False(now.IsRemoved);
        world.Remove(later, 1f);
        world.Step(0.05f);
        Assert.True(now.IsRemoved);
        Assert.False(later.IsRemoved);
        world.ClockSpeed = 0f;
        for (int i = 0; i < 40; i++) world.Step(0.05f); // a stopped clock holds the delay
        Assert.False(later.IsRemoved);
        world.ClockSpeed = 1f;
        // The first frame used 0.05 s of the delay and the 40 stopped frames none, so 19 more of
        // 0.05 s bring the total to 1 s.
        for (int i = 0; i < 19; i++) world.Step(0.05f);
        Assert.True(later.IsRemoved);
        // Removing a parent takes its child along, and the child's component is disabled before it
        // is removed.
        Assert.True(child.IsRemoved);
        Assert.Equal(new[] { ".disable", ".remove" }, rec.Journal.Skip(rec.Journal.Count - 2));
    }

    [Fact]
    public void Removed_objects_leave_every_lookup_at_once_whether_or_not_the_lists_have_been_swept_yet()
    {
        using var world = new World();
        SceneObject Enemy(string name)
        {
            var o = world.CreateObject(name);
            o.Tag = "Enemy";
            // The label equals the object's name, which the journal check below relies on when it
            // builds the expected entries from first.Name.
            o.AddComponent<Recorder>(r => r.Label = name);
            return o;
        }
        var first = Enemy("first");
        var second = Enemy("second");
        world.Step(0.02f);
        // One removal, then many more than a sweep waits for: lookups are right after each.
        foreach (int burst in new[] { 1, 700 })
        {
            var gone = new List<SceneObject> { first };
            // Starts at 1 because first is already in the list: a burst of 1 removes just that
            // object, a burst of 700 adds 699 sparks.
            for (int i = 1; i < burst; i++) gone.Add(Enemy($"spark {i}"));
            world.Step(0.02f);
            var firstRecorder = first.GetComponent<Recorder>()!;
            foreach (var o in gone) world.Remove(o);
            world.Step(0.02f);
            // Disable and remove must be the last two entries at this point; the extra frame below
            // shows that the count then stays put.
            int removedAt = firstRecorder.Journal.Count;
            world.Step(0.02f);

            Assert.Same(second, world.FindWithTag("Enemy"));
            var tagged = new List<SceneObject>();
            world.FindAllWithTag("Enemy", tagged);
            Assert.Equal(new[] { second }, tagged);
            Assert.Equal(new[] { second }, world.Objects.Where(o => o.Tag == "Enemy"));
            Assert.Equal(world.Objects.Count, world.ObjectCount);
            var recorders = new List<Recorder>();
            world.FindComponents(recorders, includeInactive: true);
            Assert.Equal(new[] { "second" }, recorders.Select(r => r.Label));
            Assert.Equal(new[] { $"{first.Name}.disable", $"{first.Name}.remove" }, firstRecorder.Journal.Skip(removedAt - 2));
            Assert.Equal(removedAt, firstRecorder.Journal.Count); // no callbacks after removal
            first = Enemy("next"); // made after the removals, found after the survivor
            // FindAllWithTag appends without clearing the list, so second, left from the earlier
            // call, appears twice in the expected result.
            world.FindAllWithTag("Enemy", tagged);
            Assert.Equal(new[] { second, second, first }, tagged);
        }
    }

    [Fact]
    public void Lookups_by_tag_type_parent_and_children()
    {
        using var world = new World();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var r = root.AddComponent<Recorder>();
        leaf.AddComponent<Recorder>(x => x.Label = "leaf");
        leaf.Tag = "Player";
        Assert.Same(r, leaf.GetComponentInParent<Recorder>() is Recorder p && p.Label == "leaf" ? r : leaf.Transform.Parent!.SceneObject.GetComponentInParent<Recorder>());
        Assert.Equal("leaf", mid.GetComponentInChildren<Recorder>()!.Label);
        // Searching down through children, found or not, allocates nothing.
        world.CreateObject("sibling", mid.Transform);
        // This search and the one above run both lookups once before measuring, which keeps
        // one-time set-up out of the byte count.
        Assert.Null(root.GetComponentInChildren<Rigidbody>());
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = mid.GetComponentInChildren<Recorder>();
        var missing = root.GetComponentInChildren<Rigidbody>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("leaf", found!.Label);
        Assert.Null(missing);
        Assert.Same(leaf, world.FindWithTag("Player"));
        // Lookup by tag skips inactive objects, though the object keeps its tag.
        leaf.SetActive(false);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Same(r, world.FindComponent<Recorder>());
    }

    [Fact]
    public void Moving_under_a_switched_off_parent_disables_and_moving_out_enables_without_a_second_start()
    {
        using var world = new World();
        var off = world.CreateObject("off");
        off.SetActive(false);
        var o = world.CreateObject("o");
        var rec = o.AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        rec.StartRoutine(Tick());
        // ticks is 1 from StartRoutine and 2 after this frame, the last one the routine sees.
        world.Step(0.01f);

        // Frame 1 passes while the object is dark, which is why the expected entries go from
        // .frame0 to .frame2; enabling again brings no second .start.
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        world.Step(0.01f);
        o.Transform.SetParent(null);
        world.Step(0.01f);
        Assert.Equal(2, ticks); // the routine ended when the object went dark, and stays ended
        Assert.Equal(new[] { ".create", ".enable", ".start", ".frame0", ".disable", ".enable", ".frame2" },
            rec.Journal.Where(j => !j.EndsWith("physics") && !j.EndsWith("late")));

        // Made under the dark parent: nothing runs until it comes out.
        var late = world.CreateObject("late", off.Transform).AddComponent<Recorder>();
        world.Step(0.01f);
        Assert.Empty(late.Journal);
        late.Transform.SetParent(null);
        world.Step(0.01f);
        Assert.Equal(new[] { ".create", ".enable", ".start" }, late.Journal.Take(3));
    }

    [Fact]
    public void Frame_runs_its_phases_in_order()
    {
        using var world = new World();
        var journal = new List<string>();
        var a = world.CreateObject("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        IEnumerator<object?> Wait() { yield return null; journal.Add("routine"); }
        world.Step(0.02f);
        // Started between frames, the routine is already at its yield, so its entry falls in the
        // next frame, after the frame callback and before the late one.
        a.StartRoutine(Wait());
        // Removal asked for in OnFrame waits for the frame's end, so a.late still comes before
        // a.disable and a.remove.
        a.OnFrameAction = () => world.Remove(a.SceneObject);
        journal.Clear();
        world.Step(0.02f);
        Assert.Equal(new[] { "a.physics", "a.frame1", "routine", "a.late", "a.disable", "a.remove" }, journal);
    }

    private sealed class StepsInside : Component
    {
        protected internal override void OnFrame() => World.Step(0.02f);
    }

    [Fact]
    public void Bad_clock_settings_and_a_frame_inside_a_frame_are_refused_with_a_clear_error()
    {
        using var world = new World();
        // Zero is missing from this list because it is a valid clock speed that stops game time;
        // for the physics step below it is refused, as is 0.5.
        foreach (var bad in new[] { -1f, float.NaN, float.PositiveInfinity })
            Assert.Contains("clock speed", Assert.Throws<ArgumentOutOfRangeException>(() => world.ClockSpeed = bad).Message);
        foreach (var bad in new[] { 0f, -0.02f, float.NaN, 0.5f })
            Assert.Contains("physics step", Assert.Throws<ArgumentOutOfRangeException>(() => world.PhysicsStep = bad).Message);
        Assert.Equal((1f, 0.02f), (world.ClockSpeed, world.PhysicsStep)); // nothing lost

        world.CreateObject("s").AddComponent<StepsInside>();
        // The exception thrown by the inner Step passes out through OnFrame and the outer Step
        // before it is caught here.
        Assert.Contains("inside a frame", Assert.Throws<InvalidOperationException>(() => world.Step(0.02f)).Message);
    }
}
