/*
 * Checks what a world does when a component callback throws, under both error policies. Thrower
 * fails in one chosen callback, while Counter components on neighbouring objects record whether
 * their own callbacks still ran. The log is static state shared by the whole process, so the first
 * test resets it, silences its echo and puts the echo setting back afterwards.
 */
using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Core;

public class CallbackErrorTests
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Set in the AddComponent lambda rather than afterwards, because OnCreate and OnEnable
        /// must already know whether to fail.
        /// </summary>
        public CallbackKind FailIn;
        private void Fail(CallbackKind k) { if (k == FailIn) throw new InvalidOperationException($"boom in {k}"); }
        protected internal override void OnCreate() => Fail(CallbackKind.OnCreate);
        protected internal override void OnEnable() => Fail(CallbackKind.OnEnable);
        /// <summary>
        /// The routine is started only when it is the one to fail, so the other cases have no
        /// routine running beside them.
        /// </summary>
        protected internal override void OnStart()
        {
            Fail(CallbackKind.OnStart);
            if (FailIn == CallbackKind.Routine) StartRoutine(FailLater());
        }
        protected internal override void OnPhysicsStep() => Fail(CallbackKind.OnPhysicsStep);
        protected internal override void OnFrame() => Fail(CallbackKind.OnFrame);
        protected internal override void OnLateFrame() => Fail(CallbackKind.OnLateFrame);
        protected internal override void OnRemove() => Fail(CallbackKind.OnRemove);
        protected internal override void OnTriggerStay(Collider other) => Fail(CallbackKind.Trigger);
        protected internal override void OnFocusChanged(bool hasFocus) => Fail(CallbackKind.OnFocusChanged);
        /// <summary>
        /// The yield comes first so that the throw happens when the routine is resumed, not on its
        /// first advance, which could be blamed on OnStart.
        /// </summary>
        private IEnumerator FailLater() { yield return null; Fail(CallbackKind.Routine); }
    }

    private sealed class Counter : Component
    {
        public int Frames, Lates;
        public bool Removed;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnLateFrame() => Lates++;
        protected internal override void OnRemove() => Removed = true;
    }

    [Theory]
    [InlineData(CallbackKind.OnCreate)]
    [InlineData(CallbackKind.OnEnable)]
    [InlineData(CallbackKind.OnStart)]
    [InlineData(CallbackKind.OnPhysicsStep)]
    [InlineData(CallbackKind.OnFrame)]
    [InlineData(CallbackKind.OnLateFrame)]
    [InlineData(CallbackKind.Routine)]
    [InlineData(CallbackKind.Trigger)]
    [InlineData(CallbackKind.OnFocusChanged)]
    [InlineData(CallbackKind.OnRemove)]
    public void A_failing_callback_is_logged_once_with_its_component_and_the_frame_carries_on(CallbackKind kind)
    {
        Log.Reset();
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            using var world = new World { CallbackErrors = CallbackErrorPolicy.LogAndContinue };
            // One counter is created before the failing object and one after it, so a failure that
            // cut short the rest of a pass would show up as a missing count in one of them.
            var before = world.CreateObject("before").AddComponent<Counter>();
            var bad = world.CreateObject("Troll", Vector3.Zero);
            bad.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            bad.AddComponent<Thrower>(t => t.FailIn = kind);
            var after = world.CreateObject("after").AddComponent<Counter>();
            // The kinematic body sits at the same place as the failing object's trigger sphere.
            // That overlap is what raises OnTriggerStay in the Trigger case.
            var mover = world.CreateObject("mover", Vector3.Zero);
            mover.AddComponent<SphereCollider>();
            mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);

            // Focus is announced in every round, so callbacks that run per frame get five chances
            // to fail while the log may still hold only one line.
            for (int i = 0; i < 5; i++) { world.NotifyFocus(true); world.Step(0.02f); }
            // Removal completes during the next step, and an object awaiting it still gets that
            // frame. This is why both counters expect 5 + 1 = 6 below.
            world.Remove(bad);
            world.Remove(after.SceneObject);
            world.Step(0.02f);

            // Everyone else had every frame, and the removal after the failure still happened.
            Assert.Equal((6, 6), (before.Frames, before.Lates));
            Assert.Equal((6, 6), (after.Frames, after.Lates));
            Assert.True(after.Removed);
            Assert.True(bad.IsRemoved);
            var lines = Log.Lines.Where(l => l.Contains("failed in")).ToList();
            var line = Assert.Single(lines);
            Assert.Contains($"Thrower on 'Troll' failed in {kind}", line);
            Assert.Contains($"boom in {kind}", line);
            Assert.True(world.CallbackErrorCount >= 1);
        }
        finally { Log.EchoToStderr = echo; }
    }

    [Fact]
    public void Under_the_rethrow_policy_the_failure_surfaces_and_the_world_can_still_step()
    {
        using var world = new World { CallbackErrors = CallbackErrorPolicy.Rethrow };
        var t = world.CreateObject("Troll").AddComponent<Thrower>(x => x.FailIn = CallbackKind.OnFrame);
        var e = Assert.Throws<InvalidOperationException>(() => world.Step(0.02f));
        Assert.Equal("boom in OnFrame", e.Message);
        Assert.False(world.InFrame);
        // Switched off so that the second step does not throw again. The count of 1 afterwards
        // shows that the failed step was not counted as a frame.
        t.Enabled = false;
        world.Step(0.02f);
        Assert.Equal(1, world.FrameCount);
    }
}
