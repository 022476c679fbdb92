/*
 * Checks the Transform of the engine's scene objects, and the angle helper Mathx.DeltaAngle,
 * against hand-worked poses. Each transform test builds its own world, so no state passes between
 * tests, and compares vectors through Near, which allows for rounding. The chain test also pins
 * down that a pose read late equals one read after every move, and that Version changes whenever
 * an ancestor has moved since the last look.
 */
using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive yaw turns +Z towards +X, so at 90 degrees forward is +X and right is -Z. Looking
    /// along -X must then read back as 270, not -90.
    /// </summary>
    [Fact]
    public void Yaw_turns_forward_towards_right_and_euler_angles_round_trip()
    {
        using var world = new World();
        var t = world.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(30, 200, 10);
        Near(new Vector3(30, 200, 10), t.EulerAngles);
        t.LookAt(t.Position + new Vector3(-1, 0, 0));
        Assert.Equal(270f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var world = new World();
        var p = world.CreateObject("p").Transform;
        var c = world.CreateObject("c", p).Transform;
        c.LocalPosition = new Vector3(0, 0, 2);
        p.Position = new Vector3(10, 0, 0);
        p.EulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw of 90 carries the child's local (0, 0, 2) to world (2, 0, 0), and the
        // parent's x of 10 makes 12. Detaching must leave this unchanged.
        Near(new Vector3(12, 0, 0), c.Position);
        c.SetParent(null);
        Near(new Vector3(12, 0, 0), c.Position);
        Near(Vector3.UnitX, c.Forward);
    }

    [Fact]
    public void A_deep_child_follows_unread_moves_of_its_ancestors_and_every_seen_version_changes_on_the_next_move()
    {
        using var world = new World();
        (Transform root, Transform mid, Transform leaf) Chain(string name)
        {
            var r = world.CreateObject(name).Transform;
            var m = world.CreateObject(name + " mid", r).Transform;
            var l = world.CreateObject(name + " leaf", m).Transform;
            m.LocalPosition = new Vector3(0, 0, 1);
            l.LocalPosition = new Vector3(0, 1, 0);
            return (r, m, l);
        }
        var unread = Chain("unread");
        var read = Chain("read");
        var moves = new Action<(Transform root, Transform mid, Transform leaf)>[]
        {
            c => c.root.Position = new Vector3(5, 0, 0),
            c => c.mid.LocalEulerAngles = new Vector3(90, 0, 0),
            c => c.root.Position = new Vector3(7, 0, 0),
            c => c.leaf.LocalPosition = new Vector3(0, 2, 0),
            c => c.root.EulerAngles = new Vector3(0, 90, 0),
        };
        // Both chains get the same moves, but the unread one is left stale until the end, so a
        // change lost on the way down would show as a difference between them.
        foreach (var move in moves)
        {
            move(unread);
            move(read);
            _ = read.leaf.Position; // the reference chain is brought up to date after every move
        }
        Near(read.mid.Position, unread.mid.Position);
        Near(read.leaf.Position, unread.leaf.Position);
        Near(read.leaf.Forward, unread.leaf.Forward);
        // The pitch of 90 on mid turns the leaf's (0, 2, 0) into (0, 0, 2); mid's own offset makes
        // it (0, 0, 3), the root's yaw turns that to (3, 0, 0), and the root stands at x = 7.
        Near(new Vector3(10, 0, 0), unread.leaf.Position);

        // A version seen, then moves of an ancestor that nobody reads: each look sees a change.
        int seenLeaf = unread.leaf.Version, seenMid = unread.mid.Version;
        unread.root.Position = new Vector3(10, 0, 0);
        unread.root.Position = new Vector3(11, 0, 0);
        Assert.NotEqual(seenMid, unread.mid.Version);
        Assert.NotEqual(seenLeaf, unread.leaf.Version);
        seenLeaf = unread.leaf.Version;
        unread.root.Position = new Vector3(12, 0, 0);
        Assert.NotEqual(seenLeaf, unread.leaf.Version);
        Near(new Vector3(15, 0, 0), unread.leaf.Position);
    }

    /// <summary>
    /// 350 to 10 is -340 by subtraction and wraps to 20. A half turn has two equal ways round and
    /// must come out as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);
}
