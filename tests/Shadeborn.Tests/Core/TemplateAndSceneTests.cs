using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class TemplateAndSceneTests
{
    private sealed class Linked : Component
    {
        public SceneObject? Target;
        public List<Transform> Points = new();
        public int Created;
        protected internal override void OnCreate() => Created++;
    }

    [Fact]
    public void Copy_of_a_template_remaps_references_inside_it_and_runs_callbacks_in_the_call()
    {
        using var world = new World();
        var template = world.CreateTemplate("Arrow");
        var tip = world.CreateChild(template, "Tip");
        var outside = world.CreateObject("Outside");
        var link = template.AddComponent<Linked>(l => { l.Target = tip; l.Points.Add(tip.Transform); l.Points.Add(outside.Transform); });
        Assert.Equal(0, link.Created); // templates run no callbacks

        var copy = world.Copy(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var cl = copy.GetComponent<Linked>()!;
        Assert.Equal(1, cl.Created);
        var copiedTip = copy.Transform.Find("Tip")!.SceneObject;
        Assert.Same(copiedTip, cl.Target);
        Assert.Same(copiedTip.Transform, cl.Points[0]);
        Assert.Same(outside.Transform, cl.Points[1]);
        Assert.NotSame(link.Points, cl.Points);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);

        var under = world.Copy(template, outside.Transform);
        Assert.Same(outside.Transform, under.Transform.Parent);
    }

    private sealed class Builder : ISceneBuilder
    {
        public readonly string Name;
        public Builder(string name) { Name = name; }
        public IEnumerable<float> Build(World world)
        {
            world.CreateObject(Name + "1").AddComponent<Linked>();
            yield return 0.5f;
            world.CreateObject(Name + "2").AddComponent<Linked>();
            yield return 0.9f;
        }
    }

    [Fact]
    public void Background_load_reports_progress_keeps_survivors_and_ends_the_old_scene()
    {
        using var world = new World();
        world.Scenes.Register(0, () => new Builder("menu"));
        world.Scenes.Register(1, () => new Builder("island"));
        world.Scenes.LoadNow(0);
        var menuThing = world.Find("menu1")!;
        var survivor = world.CreateObject("Ads");
        survivor.KeepAcrossSceneLoads();

        var load = world.Scenes.LoadInBackground(1);
        var seen = new List<float>();
        while (!load.IsDone) { world.Step(1 / 60f); seen.Add(load.Progress); }

        Assert.Equal(new[] { 0.5f, 0.9f, 1f }, seen);
        Assert.True(menuThing.IsRemoved);
        Assert.False(survivor.IsRemoved);
        Assert.Equal(1, world.Scenes.CurrentIndex);
        // Objects of the new scene get their creation callback only once the scene activates.
        Assert.Equal(1, world.Find("island2")!.GetComponent<Linked>()!.Created);
    }
}
