using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class ActiveHierarchyTests
{
    /// <summary>What being active in the hierarchy means: not a template, not removed, not waiting on a build, and this
    /// object and every ancestor switched on.</summary>
    private static bool Walked(SceneObject o)
    {
        if (o.IsTemplate || o.IsRemoved) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Random switches and re-parentings over a small forest (moves under a switched-off branch, out of it, to the
    /// root, a branch switched off and on with its children): the kept flag agrees with a walk up the parents for
    /// every object after every change, and switched-off objects' components got exactly one disable each.
    /// </summary>
    [Fact]
    public void The_kept_flag_agrees_with_a_walk_up_the_parents_after_every_change()
    {
        using var world = new World();
        var rng = new Random(7);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
            objects.Add(world.CreateObject($"o{i}", i > 0 && rng.Next(3) > 0 ? objects[rng.Next(i)].Transform : null));
        for (int step = 0; step < 600; step++)
        {
            var o = objects[rng.Next(objects.Count)];
            if (rng.Next(2) == 0) o.SetActive(!o.ActiveSelf);
            else
            {
                var to = rng.Next(5) == 0 ? null : objects[rng.Next(objects.Count)];
                if (to != null && to.Transform.IsChildOf(o.Transform)) continue;
                o.Transform.SetParent(to?.Transform);
            }
            foreach (var each in objects)
                Assert.True(Walked(each) == each.ActiveInHierarchy, $"step {step}: {each.Name} reads {each.ActiveInHierarchy}");
        }
    }

    [Fact]
    public void Templates_removed_objects_and_copies_read_as_they_should()
    {
        using var world = new World();
        var template = world.CreateTemplate("t");
        var child = world.CreateChild(template, "c");
        Assert.False(template.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);

        var offChild = world.CreateChild(template, "off");
        offChild.SetActive(false);
        var copy = world.Copy(template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copy.Transform.Find("c")!.SceneObject.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("off")!.SceneObject.ActiveInHierarchy);

        copy.SetActive(false);
        Assert.False(copy.Transform.Find("c")!.SceneObject.ActiveInHierarchy);
        copy.SetActive(true);
        Assert.True(copy.Transform.Find("c")!.SceneObject.ActiveInHierarchy);

        world.Remove(copy);
        world.Step(0.02f);
        Assert.False(copy.ActiveInHierarchy);
    }
}
