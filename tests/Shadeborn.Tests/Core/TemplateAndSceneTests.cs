/*
 * Checks how World copies templates and swaps scenes, and when the objects involved get their
 * callbacks. Copies are tested by comparing references: those to objects inside the template must
 * lead to the copied tree, those to outside objects stay as they are. Scene tests register a small
 * ISceneBuilder whose iterator makes objects and yields progress, load it at once or in the
 * background, and then look at what was removed, kept or created. Small components count or report
 * their callbacks so that timing can be checked exactly.
 */
using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public class TemplateAndSceneTests
{
    /// <summary>
    /// Holds one reference directly and several in a list, two forms a copy must remap; Created
    /// shows how often OnCreate ran.
    /// </summary>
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
        // Points mixes an inside and an outside transform, so remapping has to be decided item by
        // item and not for the whole list.
        var link = template.AddComponent<Linked>(l => { l.Target = tip; l.Points.Add(tip.Transform); l.Points.Add(outside.Transform); });
        Assert.Equal(0, link.Created); // templates run no callbacks

        var copy = world.Copy(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetComponent<Linked>()!;
        Assert.Equal(1, cl.Created);
        var copiedTip = copy.Transform.Find("Tip")!.SceneObject;
        Assert.Same(copiedTip, cl.Target);
        Assert.Same(copiedTip.Transform, cl.Points[0]);
        Assert.Same(outside.Transform, cl.Points[1]);
        Assert.NotSame(link.Points, cl.Points);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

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
        // With this builder each frame runs the iterator to its next yield: 0.5, then 0.9, and the
        // third frame finds it finished, activates the scene and reports 1.
        while (!load.IsDone) { world.Step(1 / 60f); seen.Add(load.Progress); }

        Assert.Equal(new[] { 0.5f, 0.9f, 1f }, seen);
        Assert.True(menuThing.IsRemoved);
        Assert.False(survivor.IsRemoved);
        Assert.Equal(1, world.Scenes.CurrentIndex);
        // Objects of the new scene get their creation callback only once the scene activates.
        Assert.Equal(1, world.Find("island2")!.GetComponent<Linked>()!.Created);
    }

    /// <summary>
    /// Carries DesignerRecord and stands outside the component, whereas Stage below is nested in it
    /// and has no attribute; a copy must get its own instance of both.
    /// </summary>
    [DesignerRecord]
    public sealed class Loot { public int Count; public SceneObject? Drop; }

    /// <summary>
    /// Gathers the kinds of state a copy has to handle: nested objects, an array, keyed and ordered
    /// collections, an event, and a Mesh that stays shared.
    /// </summary>
    private sealed class Stateful : Component
    {
        public sealed class Stage { public float Damage; public Transform? Point; }
        public Stage First = new();
        public Stage[] Stages = { new(), new() };
        public Loot Loot = new();
        /// <summary>
        /// The comparer ignores case, and the copy has to keep it for the lookup of TIP to find the
        /// key tip.
        /// </summary>
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Engine.Physics.Collider> HitOnce = new();
        public Stack<int> Combo = new();
        public Queue<Transform> Route = new();
        public List<Vector3> Path = new();
        public GameEvent OnHit = new();
        public Engine.Rendering.Mesh? Shared;
    }

    [Fact]
    public void Copy_gets_its_own_collections_and_records_with_inside_references_pointing_at_the_copy()
    {
        using var world = new World();
        var template = world.CreateTemplate("Spell");
        var tip = world.CreateChild(template, "Tip");
        var outside = world.CreateObject("Outside");
        var mesh = new Engine.Rendering.Mesh("m");
        var s = template.AddComponent<Stateful>(x =>
        {
            x.First.Point = tip.Transform;
            x.Stages[1].Point = outside.Transform;
            x.Loot.Drop = tip;
            x.ByName["tip"] = tip;
            x.Combo.Push(1); x.Combo.Push(2);
            x.Route.Enqueue(tip.Transform);
            x.Path.Add(Vector3.One);
            x.Shared = mesh;
        });

        var copy = world.Copy(template, Vector3.Zero, Quaternion.Identity);
        var c = copy.GetComponent<Stateful>()!;
        var copiedTip = copy.Transform.Find("Tip")!;
        // Inside references follow the copy, outside ones and assets are kept.
        Assert.Same(copiedTip, c.First.Point);
        Assert.Same(outside.Transform, c.Stages[1].Point);
        Assert.Same(copiedTip.SceneObject, c.Loot.Drop);
        Assert.Same(copiedTip.SceneObject, c.ByName["TIP"]); // comparer kept
        Assert.Same(copiedTip, c.Route.Peek());
        // A stack enumerates from the top, so refilling a new one in that order would turn 2, 1
        // into 1, 2; the copy must avoid that reversal.
        Assert.Equal(new[] { 2, 1 }, c.Combo);               // order kept
        Assert.Same(mesh, c.Shared);

        // Writing into the copy leaves the template as it was.
        c.First.Damage = 5; c.Stages[0].Damage = 5; c.Loot.Count = 3;
        c.HitOnce.Add(outside.AddComponent<Engine.Physics.SphereCollider>());
        c.Combo.Push(3); c.Path.Add(Vector3.Zero); c.OnHit.AddListener(() => { });
        Assert.Equal((0f, 0f, 0), (s.First.Damage, s.Stages[0].Damage, s.Loot.Count));
        Assert.Empty(s.HitOnce);
        Assert.Equal(2, s.Combo.Count);
        Assert.Single(s.Path);
        Assert.Equal(0, s.OnHit.CallCount);
    }

    private sealed class SeesAtCreate : Component
    {
        public Action<string> Note = null!; // a delegate, shared by copies (a list would be copied)
        public SceneObject? Peer;
        /// <summary>
        /// The order of the tests matters: a peer still pointing into the template is reported as
        /// such before its parent is looked at, so an unmapped reference cannot pass for a child.
        /// </summary>
        protected internal override void OnCreate() =>
            Note($"{Name}:{(Peer == null ? "none" : Peer.IsTemplate ? "template" : Peer.Transform.Parent == null ? "root" : "child")}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copy_runs_creation_callbacks_parents_first_once_the_whole_tree_is_mapped(bool underParent)
    {
        using var world = new World();
        var journal = new List<string>();
        var template = world.CreateTemplate("Root");
        var child = world.CreateChild(template, "Child");
        var grandchild = world.CreateChild(child, "Grandchild");
        template.AddComponent<SeesAtCreate>(x => { x.Note = journal.Add; x.Peer = grandchild; });
        child.AddComponent<SeesAtCreate>(x => { x.Note = journal.Add; x.Peer = template; });
        grandchild.AddComponent<SeesAtCreate>(x => { x.Note = journal.Add; x.Peer = child; });
        var holder = world.CreateObject("Holder");

        if (underParent) world.Copy(template, holder.Transform);
        else world.Copy(template, Vector3.Zero, Quaternion.Identity);

        string root = underParent ? "child" : "root";
        // Root's peer is the copied grandchild, so it reads child. Child's peer is the copied
        // root, which has a parent just when the copy was made under Holder. Grandchild's peer is
        // the copied child. Such readings need the tree to be linked before the first OnCreate
        // runs.
        Assert.Equal(new[] { "Root:child", $"Child:{root}", "Grandchild:child" }, journal);
    }

    /// <summary>
    /// Calls Copy from inside a build, where the result belongs to the scene being loaded and stays
    /// hidden until that scene becomes active.
    /// </summary>
    private sealed class CopyingBuilder : ISceneBuilder
    {
        public SceneObject Template = null!;
        public IEnumerable<float> Build(World world)
        {
            world.Copy(Template, Vector3.Zero, Quaternion.Identity);
            yield return 0.5f;
        }
    }

    private sealed class Frames : Component
    {
        public int Count;
        protected internal override void OnFrame() => Count++;
    }

    [Fact]
    public void Copy_made_by_a_scene_build_waits_for_the_scene_and_then_runs_every_frame()
    {
        using var world = new World();
        var template = world.CreateTemplate("Boar");
        template.AddComponent<Linked>();
        template.AddComponent<Frames>();
        world.Scenes.Register(1, () => new CopyingBuilder { Template = template });

        var load = world.Scenes.LoadInBackground(1);
        world.Step(0.02f);
        Assert.Null(world.Find("Boar")); // built but not yet part of the scene
        while (!load.IsDone) world.Step(0.02f);
        var boar = world.Find("Boar")!;
        Assert.Equal(1, boar.GetComponent<Linked>()!.Created);
        // The boar gets no OnFrame in the frame that completes the load, so these two frames must
        // account for the whole count of 2.
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(2, boar.GetComponent<Frames>()!.Count);
    }

    /// <summary>
    /// Alive goes up in OnCreate and down in OnRemove, so zero at the end means that creations and
    /// removals balance.
    /// </summary>
    private sealed class LeavesSomethingBehind : Component
    {
        public static int Alive;
        protected internal override void OnCreate() => Alive++;
        protected internal override void OnRemove()
        {
            Alive--;
            // The name check stops the chain: Remains runs the same callback but makes nothing
            // further.
            if (Name == "Boar") World.CreateObject("Remains").AddComponent<LeavesSomethingBehind>();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_made_by_removal_callbacks_end_with_the_scene_or_world_being_left(bool sceneLoad)
    {
        // The count is static and outlives a theory case, so it is set back before each one.
        LeavesSomethingBehind.Alive = 0;
        var world = new World();
        try
        {
            world.Scenes.Register(1, () => new Builder("island"));
            world.CreateObject("Boar").AddComponent<LeavesSomethingBehind>();
            if (sceneLoad)
            {
                world.Scenes.LoadNow(1);
                Assert.Null(world.Find("Remains"));
                Assert.NotNull(world.Find("island1"));
            }
        }
        finally { world.Dispose(); }
        // Checked after Dispose, because without a scene load disposal is what removes Boar and
        // the Remains it leaves.
        Assert.Equal(0, LeavesSomethingBehind.Alive);
    }

    private sealed class LoadsOnFirstFrame : Component
    {
        /// <summary>
        /// FrameCount is 0 in the first frame alone, so the load happens once, in the middle of the
        /// walk over the components.
        /// </summary>
        protected internal override void OnFrame() { if (World.FrameCount == 0) World.Scenes.LoadNow(1); }
    }

    [Fact]
    public void Scene_loaded_from_a_frame_callback_leaves_the_walk_intact()
    {
        using var world = new World();
        world.Scenes.Register(1, () => new Builder("island"));
        var before = world.CreateObject("before").AddComponent<Frames>();
        world.CreateObject("loader").AddComponent<LoadsOnFirstFrame>();
        var after = new List<Frames>();
        for (int i = 0; i < 3; i++) after.Add(world.CreateObject("after" + i).AddComponent<Frames>());
        // Made last, so its component comes after the five that the load removes; a walk by
        // position over a list that shrank would miss it.
        var keep = world.CreateObject("keep");
        keep.KeepAcrossSceneLoads();
        var survivor = keep.AddComponent<Frames>();

        for (int i = 0; i < 3; i++) world.Step(0.02f);

        Assert.Equal(3, survivor.Count);  // not skipped by the lists shrinking under the walk
        Assert.Equal(1, before.Count);
        Assert.All(after, f => Assert.Equal(0, f.Count)); // removed before their turn came
        Assert.NotNull(world.Find("island2"));
    }
}
