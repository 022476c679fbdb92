/*
 * Drives small worlds through fixed steps and checks which trigger and contact reports reach
 * components, how often, and in what order. Objects are built with the PhysicsFixture helpers, and
 * ContactLog components append text entries to one list that belongs to the test, so reports from
 * both sides of a touch can be counted and ordered together. Three private components act from
 * inside a callback or record what one delivers, which covers impact velocity, switching objects
 * off, removal and scene loading during a report.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Matches the whole entry, so the listener's name, the kind of report and the other object's
    /// name must all agree. "Area:trigger enter Mover" and "Mover:trigger enter Area" are counted
    /// apart.
    /// </summary>
    private static int Count(List<string> log, string entry) => log.Count(e => e == entry);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBodyCrossingATriggerReportsEnterOnceStayEachStepExitOnce(bool moveByTransform)
    {
        using var world = new World();
        var log = new List<string>();
        var area = Box(world, "Area", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        area.AddComponent<ContactLog>(l => l.Log = log);
        // The touch range is |x| <= 1.5, half the area's width plus the radius. Starting at -3.1
        // with 0.25 strides avoids landing on that limit: step 7 is the first inside at -1.35 and
        // step 18 the last at 1.4.
        var mover = Sphere(world, "Mover", new Vector3(-3.1f, 0f, 0f), 0.5f);
        var rb = mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        mover.AddComponent<ContactLog>(l => l.Log = log);
        int insideSteps = 0;
        for (int i = 1; i <= 24; i++)
        {
            var next = new Vector3(-3.1f + 0.25f * i, 0f, 0f);
            // Both ways of moving a kinematic body have to give the same reports. The target is
            // set before the step, and the count below relies on the body being there when the
            // step looks for touches.
            if (moveByTransform) mover.Transform.Position = next; else rb.MovePosition(next);
            world.Step(Step);
            if (MathF.Abs(next.X) <= 1.5f) insideSteps++;
        }
        foreach (var side in new[] { ("Area", "Mover"), ("Mover", "Area") })
        {
            var (me, other) = side;
            Assert.Equal(1, Count(log, $"{me}:trigger enter {other}"));
            // The first step inside reports enter instead of stay, so 12 inside steps give 11
            // stays.
            Assert.Equal(insideSteps - 1, Count(log, $"{me}:trigger stay {other}"));
            Assert.Equal(1, Count(log, $"{me}:trigger exit {other}"));
        }
        // IndexOf and LastIndexOf bracket the stays: the first must follow the enter and the last
        // must precede the exit. The counts alone would not notice a wrong order.
        int enter = log.IndexOf("Area:trigger enter Mover"), exit = log.IndexOf("Area:trigger exit Mover");
        Assert.True(enter < log.IndexOf("Area:trigger stay Mover") && log.LastIndexOf("Area:trigger stay Mover") < exit);
    }

    [Fact]
    public void NothingIsReportedBetweenCollidersWithoutBodies()
    {
        using var world = new World();
        var log = new List<string>();
        // The two boxes share a centre and one is a trigger, so the missing Rigidbody on both is
        // what must keep the log empty.
        Box(world, "Area", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).AddComponent<ContactLog>(l => l.Log = log);
        Box(world, "Wall", Vector3.Zero, Vector3.One).AddComponent<ContactLog>(l => l.Log = log);
        Run(world, 0.1f);
        Assert.Empty(log);
    }

    [Fact]
    public void FallingBodyReportsASolidContactWithNormalAndImpactVelocity()
    {
        using var world = new World();
        var log = new List<string>();
        var floor = Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        floor.AddComponent<ContactLog>(l => l.Log = log);
        var ball = Sphere(world, "Ball", new Vector3(0f, 2f, 0f), 0.5f, body: true);
        var ballLog = ball.AddComponent<ContactLog>(l => l.Log = log);
        Run(world, 1.5f);
        // The run is 75 steps long. One enter per side and no exit show that the ball does not
        // bounce or flicker off the floor, and the bound of 30 stays leaves room for the fall
        // before the landing.
        Assert.Equal(1, Count(log, "Ball:contact enter Floor"));
        Assert.Equal(1, Count(log, "Floor:contact enter Ball"));
        Assert.True(Count(log, "Ball:contact stay Floor") > 30, "a resting body keeps touching");
        Assert.Equal(0, Count(log, "Ball:contact exit Floor"));
        // The normal handed to the ball points from the floor towards the ball, so it is straight
        // up. The comparison is exact, with no tolerance.
        Assert.Equal(Vector3.UnitY, ballLog.LastNormal);

        // Removed while touching: one exit each, and the ball falls on.
        world.Remove(floor);
        world.Step(Step);
        Assert.Equal(1, Count(log, "Ball:contact exit Floor"));
        Run(world, 0.5f);
        // The ball rested with its centre at 0.5 above the floor's top at 0, so a height below 0
        // shows that nothing holds it any more.
        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.Equal(1, Count(log, "Ball:contact exit Floor"));
    }

    /// <summary>
    /// Keeps the relative velocity as it was during the enter callback, so the test can read it
    /// after the step has finished.
    /// </summary>
    private sealed class ImpactRecorder : Component
    {
        public Vector3 Impact;
        protected internal override void OnContactEnter(Contact c) => Impact = c.RelativeVelocity;
    }

    [Fact]
    public void ContactCarriesTheVelocityBeforeTheTouchWasResolved()
    {
        using var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The gap to the floor is 0.6 - 0.5 = 0.1, and 5 m/s over a 0.02 s step covers 0.1, so the
        // touch falls within the single step that is run.
        var ball = Sphere(world, "Ball", new Vector3(0f, 0.6f, 0f), 0.5f, body: true);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -5f, 0f);
        var rec = ball.AddComponent<ImpactRecorder>();
        world.Step(Step);
        // The strict bound needs gravity's share of this step on top of the starting 5 m/s. A
        // velocity read after the floor had stopped the ball would be near zero and fail.
        Assert.True(rec.Impact.Y < -5f, $"impact {rec.Impact}");
    }

    [Fact]
    public void SwitchingAnObjectOffWhileTouchingReportsExitAndOnAgainReportsEnter()
    {
        using var world = new World();
        var log = new List<string>();
        Box(world, "Area", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<ContactLog>(l => l.Log = log);
        // The mover stays at the centre of the area throughout, so the enters and exits below come
        // from switching, not from motion.
        var mover = Sphere(world, "Mover", Vector3.Zero, 0.5f);
        mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        Run(world, 0.1f);
        Assert.Equal(1, Count(log, "Area:trigger enter Mover"));
        mover.SetActive(false);
        // No step runs between SetActive and this check, so the exit has to be delivered from
        // within the call. The later run then proves that stepping does not report it again.
        Assert.Equal(1, Count(log, "Area:trigger exit Mover")); // at once
        Run(world, 0.1f);
        Assert.Equal(1, Count(log, "Area:trigger exit Mover"));
        mover.SetActive(true);
        world.Step(Step);
        // Counts are totals for the whole log, so 2 means one new enter after the object came
        // back.
        Assert.Equal(2, Count(log, "Area:trigger enter Mover"));
        // Disabling just the collider ends the touch as well.
        mover.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.Equal(2, Count(log, "Area:trigger exit Mover"));
    }

    [Fact]
    public void KinematicAgainstStaticSolidsIsSilentButAgainstDynamicBodiesReports()
    {
        using var world = new World();
        var log = new List<string>();
        Box(world, "Wall", Vector3.Zero, new Vector3(2f, 2f, 2f)).AddComponent<ContactLog>(l => l.Log = log);
        // The door spans x from 0 to 1 and the wall from -1 to 1, so they overlap from the start
        // and silence cannot come from a lack of contact.
        var door = Box(world, "Door", new Vector3(0.5f, 0f, 0f), new Vector3(1f, 1f, 1f));
        door.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        door.AddComponent<ContactLog>(l => l.Log = log);
        Run(world, 0.1f);
        Assert.Empty(log);

        var crate = Sphere(world, "Crate", new Vector3(5f, 0f, 0f), 0.5f, body: true);
        // Without gravity the crate hangs level with the door, so the door's push is the only
        // thing that shifts it along x.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        door.GetComponent<Rigidbody>()!.MovePosition(new Vector3(4.2f, 0f, 0f));
        world.Step(Step);
        Assert.Contains("Door:contact enter Crate", log);
        Run(world, 0.2f);
        // The door's right face ends at 4.2 + 0.5 = 4.7, while the crate began with its left side
        // at 4.5. It must be pushed until its centre is near 5.2, with 0.02 allowed for remaining
        // overlap.
        Assert.True(crate.Transform.Position.X >= 4.2f + 0.5f + 0.5f - 0.02f, "the kinematic body pushes the dynamic one out");
    }

    /// <summary>
    /// Switches the other object off from inside the enter report, which ends the touch while that
    /// report is still being handed out.
    /// </summary>
    private sealed class RemovesWhatItTouches : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.SceneObject.SetActive(false);
    }

    [Fact]
    public void AReportThatSwitchesTheOtherSideOffEndsItsTouchOnce()
    {
        using var world = new World();
        var log = new List<string>();
        var area = Box(world, "Area", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // Added before the ContactLog, yet the log must still read enter and then exit. The exit
        // caused by SetActive may not overtake the enter that the second listener has still to
        // receive, nor may it be lost or doubled.
        area.AddComponent<RemovesWhatItTouches>();
        area.AddComponent<ContactLog>(l => l.Log = log);
        var mover = Sphere(world, "Mover", Vector3.Zero, 0.5f);
        mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        Run(world, 0.1f);
        Assert.False(mover.ActiveSelf);
        Assert.Equal(new[] { "Area:trigger enter Mover", "Area:trigger exit Mover" }, log);
    }

    /// <summary>
    /// Records teardown callbacks and trigger reports in one list, so their relative order can be
    /// checked.
    /// </summary>
    private sealed class TeardownJournal : Component
    {
        public List<string> Log = new();
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnRemove() => Log.Add("remove");
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    /// <summary>
    /// Loads a scene from inside a trigger report, while the physics world is still delivering it.
    /// </summary>
    private sealed class LoadsOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => World.Scenes.LoadNow(1);
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        /// <summary>
        /// An iterator, so "Fresh" is created only when the loader starts enumerating. Finding that
        /// object later shows that the build really ran.
        /// </summary>
        public IEnumerable<float> Build(World world) { world.CreateObject("Fresh"); yield break; }
    }

    [Fact]
    public void Removal_hears_no_report_after_disable_and_a_scene_load_from_a_report_ends_every_touch()
    {
        using var world = new World();
        var area = world.CreateObject("Area", Vector3.Zero);
        // The listener comes before the collider, so it is disabled before the touch ends.
        var journal = area.AddComponent<TeardownJournal>();
        area.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f, 4f, 4f); c.IsTrigger = true; });
        var mover = Sphere(world, "Mover", Vector3.Zero, 0.5f);
        mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        Run(world, 0.1f);
        world.Remove(area);
        world.Step(Step);
        // No "exit Mover" appears: the touch ends after the journal was disabled, and a disabled
        // listener must hear nothing more.
        Assert.Equal(new[] { "enter Mover", "disable", "remove" }, journal.Log);

        world.Scenes.Register(1, () => new EmptyScene());
        // The mover from the first half is still at the origin, so the gate touches it and sets
        // off the load.
        Box(world, "Gate", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<LoadsOnEnter>();
        Run(world, 0.1f);
        Assert.NotNull(world.Find("Fresh"));
        // The new scene has no colliders, so anything above zero would be a collider or a touching
        // pair left behind by the load.
        Assert.Equal((0, 0), (world.Physics.ColliderCount, world.Physics.ContactPairCount));
    }
}
