/*
 * Checks CopyPool, which hands out copies of templates and takes finished ones again. A copy is
 * kept when an IReusable component sits anywhere in it; such a copy ends by switching itself off,
 * and a later Take poses it and switches it on again. Copies without such a part are made new each
 * time. Blink plays the reusable part: it ends after a set number of frames and counts how often
 * it was shown.
 */
using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class CopyPoolTests
{
    private const float Dt = 0.02f;

    /// <summary>Lives a few frames; kept, it switches its object off, otherwise it removes it.</summary>
    private sealed class Blink : Component, IReusable
    {
        /// <summary>
        /// The copy ends on the OnFrame call that brings age up to this number, so with 3 it is
        /// gone after the third frame.
        /// </summary>
        public int frames = 3;
        /// <summary>
        /// Goes up on every enable, so a value of 2 proves that an existing copy was shown again
        /// and not enabled more often than needed.
        /// </summary>
        public int Shown;
        private int age;
        /// <summary>
        /// Decides how the copy ends. Until KeepForReuse has been called it is false, and the
        /// object removes itself.
        /// </summary>
        private bool reused;
        public void KeepForReuse() => reused = true;
        /// <summary>
        /// The age restarts here because a copy taken again keeps its fields. Without the reset it
        /// would switch off on its first new frame.
        /// </summary>
        protected internal override void OnEnable() { age = 0; Shown++; }
        protected internal override void OnFrame()
        {
            if (++age < frames) return;
            if (reused) SceneObject.SetActive(false);
            else World.Remove(SceneObject);
        }
    }

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    public enum Pose { World, WorldUnderParent, TemplateLocalUnderParent }

    [Theory]
    [InlineData(Pose.World)]
    [InlineData(Pose.WorldUnderParent)]
    [InlineData(Pose.TemplateLocalUnderParent)]
    public void A_finished_copy_is_taken_again_posed_as_asked_and_starts_over(Pose pose)
    {
        using var world = new World();
        var template = world.CreateTemplate("Spark");
        // The template has a pose of its own so that the cases differ: a world pose must ignore
        // it, while TakeUnder must apply it relative to the parent.
        template.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        template.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        template.AddComponent<Blink>();
        var a = world.CreateObject("A", new Vector3(5f, 0f, 0f));
        var b = world.CreateObject("B", new Vector3(-5f, 0f, 3f));
        b.Transform.Rotation = Mathx.Euler(0f, 45f, 0f);
        var pool = CopyPool.Of(world);
        var turn = Mathx.Euler(0f, -30f, 0f);

        SceneObject Take(SceneObject parent, Vector3 at) => pose switch
        {
            Pose.World => pool.Take(template, at, turn),
            Pose.WorldUnderParent => pool.Take(template, at, turn, parent.Transform),
            _ => pool.TakeUnder(template, parent.Transform),
        };
        void AssertPosed(SceneObject copy, SceneObject parent, Vector3 at)
        {
            Assert.True(copy.ActiveInHierarchy);
            Assert.Same(pose == Pose.World ? null : parent.Transform, copy.Transform.Parent);
            // Under A, which stands unrotated at (5, 0, 0), the template's local position (0, 2,
            // 0) should come out at (5, 2, 0). In the other two cases the requested pose counts as
            // it is, parent or not.
            var (position, rotation) = pose == Pose.TemplateLocalUnderParent
                ? (parent.Transform.TransformPoint(template.Transform.LocalPosition), parent.Transform.Rotation * template.Transform.LocalRotation)
                : (at, turn);
            Assert.True(Vector3.Distance(position, copy.Transform.Position) < 1e-4f, $"at {copy.Transform.Position}, not {position}");
            // A quaternion and its negative describe the same rotation, so only the size of the
            // dot product matters.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.9999f);
        }

        var first = Take(a, new Vector3(1f, 0f, 1f));
        AssertPosed(first, a, new Vector3(1f, 0f, 1f));
        var second = Take(a, Vector3.Zero);
        Assert.NotSame(first, second); // the first is still showing
        // Four steps outlast the three frames of a Blink, so both copies are off and free to be
        // taken.
        Frames(world, 4);
        Assert.True(!first.ActiveSelf && !first.IsRemoved && pool.IsKept(template, first));

        var again = Take(b, new Vector3(7f, 1f, -2f));
        // Both copies are free by now, and the test does not fix which of them comes back.
        Assert.True(again == first || again == second);
        AssertPosed(again, b, new Vector3(7f, 1f, -2f));
        Assert.Equal(2, again.GetComponent<Blink>()!.Shown);
    }

    [Fact]
    public void Copies_that_are_going_are_not_handed_out_and_a_reusable_part_below_the_root_keeps_a_copy()
    {
        using var world = new World();
        var template = world.CreateTemplate("Burst");
        // The child would run for 1000 frames, so it is the Blink on the root that ends the copy
        // after three and switches the child off with it.
        world.CreateChild(template, "Flash").AddComponent<Blink>(b => b.frames = 1000);
        template.AddComponent<Blink>();
        var pool = CopyPool.Of(world);
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(pool.IsKept(template, first));
        Frames(world, 4);
        Assert.False(first.ActiveSelf);

        world.Remove(first); // at the end of the frame: too late to show it again
        var next = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        world.Step(Dt);
        Assert.True(first.IsRemoved && !next.IsRemoved);

        var lower = world.CreateTemplate("Lower");
        world.CreateChild(lower, "Part").AddComponent<Blink>();
        Assert.True(pool.IsKept(lower, pool.Take(lower, Vector3.Zero, Quaternion.Identity)));
    }

    [Fact]
    public void A_template_with_nothing_to_reuse_is_copied_each_time_and_removed_when_asked()
    {
        using var world = new World();
        var plain = world.CreateTemplate("Plain");
        var pool = CopyPool.Of(world);
        // At 0.02 s a step the limit of 0.1 s is about five steps, so the ten steps below pass it
        // clearly.
        var a = pool.Take(plain, Vector3.Zero, Quaternion.Identity, removeUnkeptAfter: 0.1f);
        var holder = world.CreateObject("Holder");
        var b = pool.TakeUnder(plain, holder.Transform);
        Assert.NotSame(a, b);
        Assert.False(pool.IsKept(plain, a));
        Frames(world, 10);
        Assert.True(a.IsRemoved);
        Assert.False(b.IsRemoved); // left to its own devices

        pool.Prewarm(plain, 3);
        world.Step(Dt);
        // The single match is b: a has been removed, and the template is filtered out by its flag.
        Assert.Single(world.Objects, o => !o.IsTemplate && o.Name == "Plain" && !o.IsRemoved); // none made ahead
    }

    [Fact]
    public void Removing_what_a_kept_copy_hangs_under_hands_the_copy_back_and_takes_the_rest()
    {
        using var world = new World();
        var template = world.CreateTemplate("Glow");
        // Lives far longer than the test, so a copy that is found switched off was not ended by
        // its own Blink.
        template.AddComponent<Blink>(b => b.frames = 1000);
        var host = world.CreateObject("Host", new Vector3(3f, 0f, 0f));
        var limb = world.CreateChild(host, "Limb");
        var pool = CopyPool.Of(world);
        // Placed two levels below the host, so handing it back has to work for the whole branch
        // and not only for direct children.
        var copy = pool.TakeUnder(template, limb.Transform);
        var plain = world.CreateChild(limb, "Plain");
        var gone = pool.TakeUnder(template, host.Transform);
        world.Remove(gone); // asked to go itself: it goes, with its host or not

        world.Remove(host);
        world.Step(Dt);
        Assert.True(host.IsRemoved && limb.IsRemoved && plain.IsRemoved && gone.IsRemoved);
        Assert.False(copy.IsRemoved);
        Assert.False(copy.ActiveSelf);
        Assert.Null(copy.Transform.Parent);

        var again = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        // One enable from the first take and one from this take; being handed back must not add
        // another.
        Assert.Equal(2, again.GetComponent<Blink>()!.Shown);
    }
}
