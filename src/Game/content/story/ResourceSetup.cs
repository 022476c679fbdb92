/*
 * Turns tagged scenery into harvestable resources and sets up what receives the harvest. Build
 * first makes the two item templates, since each tree and rock is given one as its drop, then
 * equips the props, builds the inventory bar with its slot template and manager, and ends with the
 * campfire goal, left switched off. It needs the HUD, the scenery groups and the campfire to exist
 * beforehand. The returned Parts carry the templates, the manager, the goal and the number of
 * trees and rocks equipped.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>
/// The harvest: the felling trees and breakable rocks become resources that drop Wood and Stone, the
/// inventory bar and its manager, the item templates, and the campfire goal of the third chapter.
/// </summary>
public static class ResourceSetup
{
    public const string InventoryBarName = "InventoryBar", SlotName = "Inventory Slot", GoalName = "Resource Goal";
    public const float TreeHealth = 30f, RockHealth = 40f;
    /// <summary>
    /// Neither goal is a multiple of the drop: at 2 items each, three resources of a kind are
    /// needed, giving 2, 4 and then 6. The HUD's objective line caps the shown count at the goal.
    /// </summary>
    public const int DropAmount = 2, WoodNeeded = 5, StoneNeeded = 5;

    public sealed record Parts(CollectablesManager Manager, Level7Controller Goal, SceneObject WoodItem, SceneObject StoneItem, int Trees, int Rocks);

    public static Parts Build(IslandScene scene, navigationGuide guide, SceneObject campfire)
    {
        // Checked before anything is created, so a wrong build order fails without leaving half a
        // harvest in the world.
        var hud = scene.Hud ?? throw new InvalidOperationException("The HUD must be built before the inventory.");
        var world = scene.World;
        // The name must be the constant from Level7Controller, as it becomes the item's
        // collectable name and ItemIcons.For compares against the same constants.
        var wood = Item(scene, Level7Controller.WoodName, ItemIcons.Wood, IslandMeshes.Cylinder, scene.Materials.Log, new Vector3(0.22f, 0.6f, 0.22f));
        var stone = Item(scene, Level7Controller.StoneName, ItemIcons.Stone, IslandMeshes.Rock(3), scene.Materials.Rock, new Vector3(0.35f, 0.28f, 0.32f));

        int trees = 0, rocks = 0;
        // Trees and rocks go through the same helper and differ only in health, drop, animation
        // and sounds.
        foreach (var o in Harvestables(scene, "Trees"))
        {
            Resource(o, TreeHealth, wood, StoryAnimations.Tree, StorySounds.Chop, StorySounds.ChopHard, StorySounds.Felled);
            trees++;
        }
        foreach (var o in Harvestables(scene, "Rocks"))
        {
            Resource(o, RockHealth, stone, StoryAnimations.Rock, StorySounds.StoneHit, StorySounds.StoneHitHard, StorySounds.Crumble);
            rocks++;
        }

        // Slots are 112 wide and InventoryRow steps by 132, so four end at 3 * 132 + 112 = 508,
        // inside the 600; a fifth would end at 640 and stick out.
        var bar = hud.Panel.CreateWidget(InventoryBarName, UiBuild.UpperLeft, new Vector2(36f, -300f), new Vector2(600f, 112f));
        bar.AddComponent<InventoryRow>();
        var slot = SlotTemplate(world);
        var manager = world.CreateChild(scene.Root, "Collectables").AddComponent<CollectablesManager>(m =>
        {
            m.slotsParent = bar;
            m.slotPrefab = slot;
        });

        // First throws when the layout has no wood area, so the goal cannot end up without a
        // place.
        var area = scene.Layout.ResourceAreas.First(a => a.Resource == IslandNames.WoodArea);
        var goalObject = scene.Anchor(scene.Root, GoalName, area.Center);
        var goal = goalObject.AddComponent<Level7Controller>(g =>
        {
            g.woodNeeded = WoodNeeded;
            g.stoneNeeded = StoneNeeded;
            g.fireplaceTrigger = campfire;
            g.navigationGuide = guide;
        });
        // The goal sleeps until something switches it on; ChapterObjectiveLine reads this active
        // state to decide whether to show wood and stone counts.
        goalObject.SetActive(false);
        return new Parts(manager, goal, wood, stone, trees, rocks);
    }

    /// <summary>The props of a scenery group tagged as resources (the trees one can fell, the rocks one can break).</summary>
    private static List<SceneObject> Harvestables(IslandScene scene, string group)
    {
        // Only direct children of the group are looked at, and those without the tag stay plain
        // scenery.
        var list = new List<SceneObject>();
        foreach (var child in scene.Group(group).Transform.Children)
            if (child.SceneObject.Tag == SceneTags.Resources) list.Add(child.SceneObject);
        return list;
    }

    /// <summary>
    /// The three clips are a light hit, a heavy hit and the final break, in that order; they share
    /// a type, so the compiler will not notice a swap.
    /// </summary>
    private static void Resource(SceneObject o, float health, SceneObject drop, AnimationController controller, AudioClip small, AudioClip large, AudioClip harvested)
    {
        o.AddComponent<HealthManager>(h =>
        {
            h.maxHealth = health;
            // Without regrowth, damage adds up however long the player waits between hits.
            h.shouldRegenHealth = false;
        });
        o.AddComponent<AnimationStateMachine>(a => a.Controller = controller);
        o.AddComponent<Destructible>();
        o.AddComponent<ResourceScript>(r =>
        {
            // All resources of a kind point to the same template, so a change to it affects each
            // later drop.
            r.resourcePrefab = drop;
            r.dropAmount = DropAmount;
            r.hitSmall = small;
            r.hitLarge = large;
            r.harvestedSound = harvested;
        });
    }

    /// <summary>A dropped item: a small model a little above its point, and its collectable.</summary>
    private static SceneObject Item(IslandScene scene, string name, Sprite icon, Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, Vector3 size)
    {
        var world = scene.World;
        var t = world.CreateTemplate(name + " Item");
        // The mesh sits on a child so that lift, tilt and scale leave the item's root at the drop
        // point, unturned and at full size.
        var model = world.CreateChild(t, "Model");
        model.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        // Angles are in radians: a yaw of about 34 degrees and a roll of about 69, which tips the
        // log well over.
        model.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 1.2f);
        model.Transform.LocalScale = size;
        model.AddComponent<Engine.Rendering.MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        t.AddComponent<CollectableObject>(c =>
        {
            c.collectableName = name;
            c.icon = icon;
            // One dropped object counts as one item.
            c.quantity = 1;
        });
        return t;
    }

    /// <summary>One slot of the bar: a rounded backing, the item's icon and its count.</summary>
    private static SceneObject SlotTemplate(World world)
    {
        var t = world.CreateTemplate(SlotName);
        // The position is only a start, as InventoryRow places each slot again by its index; the
        // size set here is kept.
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.LowerLeft, Vector2.Zero, new Vector2(112f, 112f)));
        t.AddComponent<Panel>(p =>
        {
            p.color = new Color(0.05f, 0.06f, 0.08f, 0.72f);
            p.cornerRadius = 18f;
            p.outlineColor = new Color(1f, 1f, 1f, 0.18f);
            p.outlineWidth = 2f;
            p.raycastTarget = false;
        });
        // Sprite stays unset in the template, because the icon depends on the item the slot comes
        // to hold.
        var icon = t.CreateStretched("Icon", 14f, 22f, 14f, 8f).AddComponent<UiImage>(i => { i.preserveAspect = true; i.raycastTarget = false; });
        var count = t.CreateWidget("Quantity", UiBuild.LowerRight, new Vector2(-8f, 4f), new Vector2(80f, 40f)).AddComponent<Text>(x =>
        {
            x.text = "0";
            x.fontSize = 32f;
            x.bold = true;
            x.shadow = true;
            x.color = UiStyle.TextColor;
            x.alignment = TextAlignment.MiddleRight;
        });
        // Added last because it needs the icon and the count text made above.
        t.AddComponent<InventorySlot>(s =>
        {
            s.iconImage = icon;
            s.quantityText = count;
        });
        return t;
    }
}
