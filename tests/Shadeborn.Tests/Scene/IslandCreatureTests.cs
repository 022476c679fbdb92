/*
 * Exercises the creatures of the built island against the layout they were spawned from. The tests
 * load the world, run it briefly so components settle, and look creatures up by the names in the
 * layout. They then place the player or creatures where something must happen, and step the world
 * until it shows in the AI targets, the health values or the health bars. Creature finds
 * switched-off creatures as well, and Ground puts a position on the terrain before anything is
 * moved there.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Scene;

public sealed class IslandCreatureTests
{
    [Fact]
    public void FirstChapterHasBoarsAWolfPackAndTheTamedCompanionWhileChapterTwoBoarsWait()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 0.2f);
        var player = world.FindWithTag("Player")!;

        // A spawn counts as active when world.Find returns an object for its name. Creatures of
        // later chapters are expected to be missing here, and are fetched through Creature
        // instead.
        var active = layout.Creatures.Where(s => world.Find(s.Name) != null).ToList();
        Assert.True(active.Count(s => s.Kind == CreatureKind.Boar) >= 2, "fewer than two boars roam the first chapter");
        // Three wolves must share one group; three wolves spread over different groups would not
        // make a pack.
        Assert.Contains(active.Where(s => s.Kind == CreatureKind.Wolf).GroupBy(s => s.Group), g => g.Count() >= 3);
        Assert.DoesNotContain(active, s => s.Chapter > SpawnStep.FirstChapter);
        Assert.All(layout.Creatures.Where(s => s.Chapter > SpawnStep.FirstChapter),
            s => Assert.False(Creature(world, s.Name)!.ActiveSelf, $"{s.Name} is out before its chapter"));

        var companion = world.Find("Wolf Companion")!;
        var ai = companion.GetComponent<AIBehabiourScript>()!;
        Assert.Equal("Ally", companion.Tag);
        Assert.Equal(AIBehabiourScript.Following, ai.AIState);
        Assert.Same(player, ai.targetToFollow);
        // The companion may already have moved during the short run, so it is held to within 3 of
        // its spawn point, not to the exact spot.
        Assert.InRange(Vector3.Distance(companion.Transform.Position, layout.Creatures.Single(s => s.Kind == CreatureKind.WolfCompanion).Position), 0f, 3f);

        // Creatures search the player's layer, and the player's blows reach the creatures' one.
        Assert.NotEqual(0, ai.enemyLayers & (1 << player.Layer));
        // The masks hold one bit per layer, so an object on layer 4 is covered when bit 1 << 4 =
        // 16 is set.
        Assert.NotEqual(0, player.GetComponent<PlayerController>()!.damageRecievingLayers & (1 << companion.Layer));
    }

    [Fact]
    public void WolvesHuntThePlayerAndTheCompanionFightsThem()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 0.2f);
        var player = world.FindWithTag("Player")!;
        var health = player.GetComponent<HealthManager>()!;
        // Wolves are picked by group name, and each must be active, since the list is used without
        // null checks.
        var pack = layout.Creatures.Where(s => s.Group == "Quarry Pit Pack").Select(s => world.Find(s.Name)!).ToList();
        var companion = world.Find("Wolf Companion")!;
        var ally = companion.GetComponent<AIBehabiourScript>()!;

        // The player stands a few metres from the pack, the companion at its heel.
        var den = pack[0].Transform.Position;
        // Normalizing first makes the distance exactly 5 on the plane whatever the direction
        // vector's length. Ground then replaces the height.
        var stand = Ground(world, den + Vector3.Normalize(new Vector3(-1f, 0f, -0.3f)) * 5f);
        player.Transform.Position = stand + new Vector3(0f, 0.05f, 0f);
        companion.GetComponent<NavMeshAgent>()!.Warp(Ground(world, stand + new Vector3(-2.5f, 0f, 0f)));

        bool wolfOnPlayer = false, allyOnWolf = false;
        // Runs for at most 480 steps and stops as soon as the three conditions have been met.
        for (int i = 0; i < 8 * 60 && !(wolfOnPlayer && allyOnWolf && health.currentHealth < health.maxHealth); i++)
        {
            world.Step(IslandSceneFixture.Frame);
            // The flags latch with |=, because a creature may switch targets and the last frame
            // alone could miss it.
            wolfOnPlayer |= pack.Any(w => w.GetComponent<AIBehabiourScript>()!.closestEnemyTransform == player);
            // With no target the tag is null and the comparison is false.
            allyOnWolf |= ally.closestEnemyTransform?.Tag == "Wild Animal";
        }

        Assert.True(wolfOnPlayer, "no wolf of the pack went for the player");
        Assert.True(health.currentHealth < health.maxHealth, "the wolves never bit the player");
        Assert.True(allyOnWolf, $"the companion never took on a wolf (state {ally.AIState})");
        // Its bites land: some wild animal carries damage the companion dealt.
        for (int i = 0; i < 6 * 60 && !pack.Any(w => w.GetComponent<HealthManager>()!.damagedBy == companion); i++) world.Step(IslandSceneFixture.Frame);
        Assert.Contains(pack, w => w.GetComponent<HealthManager>()!.damagedBy == companion);
    }

    [Fact]
    public void EachCreatureHasAHealthBarUnderTheHudThatFollowsItsHealthAndPresence()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 0.1f);
        var bars = new List<CreatureHealthBar>();
        // Inactive bars are included because creatures of later chapters have theirs from the
        // start, switched off. That is what makes the count equal the layout's.
        world.FindComponents(bars, includeInactive: true);
        Assert.Equal(layout.Creatures.Count, bars.Count);

        var barCanvas = world.Find(CreatureBars.CanvasName)!.GetComponent<Canvas>()!;
        var hudCanvas = world.Find(GameplayHud.CanvasName)!.GetComponent<Canvas>()!;
        // The canvas with the higher sort order is drawn later, so the HUD covers the bars.
        Assert.True(barCanvas.sortOrder < hudCanvas.sortOrder, "the bars draw over the HUD");
        Assert.DoesNotContain(CreatureBars.HolderName, GameReport.Panels(world).Select(p => (string)p!));
        Assert.All(bars, b => Assert.Equal(b.target!.ActiveSelf, b.SceneObject.ActiveSelf));
        // The companion's bar reads as a friend's; every foe's is red.
        Assert.Contains(bars, b => b.target!.CompareTag("Ally"));
        Assert.All(bars, b => Assert.Equal(b.target!.CompareTag("Ally") ? HudWidgets.AllyGreen : HudWidgets.HealthRed,
            b.target!.GetComponent<HealthManager>()!.healthFillImage!.color));

        // A boar brought in front of the camera shows its bar, filled by its health.
        var player = world.FindWithTag("Player")!;
        var boar = layout.Creatures.First(s => s.Kind == CreatureKind.Boar && s.Chapter <= SpawnStep.FirstChapter);
        var creature = world.Find(boar.Name)!;
        var bar = bars.Single(b => b.target == creature);
        creature.GetComponent<NavMeshAgent>()!.Warp(Ground(world, player.Transform.Position + new Vector3(2f, 0f, 9f)));
        var health = creature.GetComponent<HealthManager>()!;
        // A quarter of the maximum taken from full health leaves the 0.75 fill expected below,
        // whatever the boar's maximum is.
        health.takeDamage(health.maxHealth / 4f, 0f, null);
        IslandSceneFixture.Run(world, 0.1f);
        Assert.True(bar.visual!.ActiveSelf, "the bar of a creature in view is hidden");
        var fill = health.healthFillImage!;
        Assert.True(fill.SceneObject.Transform.IsChildOf(bar.Transform), "the creature's health fills another image than its bar");
        Assert.Equal(0.75f, fill.fillAmount, 3);
        var screen = bar.SceneObject.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.InRange(screen.X, 0f, world.Ui.Size.X);
        // The bar must sit in the upper 60 percent of the canvas: from 288 to 720 on a canvas 720
        // high.
        Assert.InRange(screen.Y, world.Ui.Size.Y * 0.4f, world.Ui.Size.Y);

        // Dead, the bar hides; removed, the bar goes too.
        health.takeDamage(health.maxHealth, 0f, null);
        IslandSceneFixture.Run(world, 0.1f);
        Assert.False(bar.visual.ActiveSelf);
        // The body stays for a while after death, so the removal is checked only after this longer
        // run.
        IslandSceneFixture.Run(world, 3.2f);
        Assert.True(creature.IsRemoved);
        Assert.True(bar.IsRemoved, "the bar outlived its creature");

        // A later chapter's creature switched on brings its bar with it.
        var waiting = layout.Creatures.First(s => s.Chapter > SpawnStep.FirstChapter);
        var later = Creature(world, waiting.Name)!;
        var laterBar = bars.Single(b => b.target == later);
        Assert.False(laterBar.SceneObject.ActiveSelf);
        later.SetActive(true);
        // Switching on is checked after a step, while switching off below must reach the bar at
        // once, with no step between.
        world.Step(IslandSceneFixture.Frame);
        Assert.True(laterBar.SceneObject.ActiveSelf);
        later.SetActive(false);
        Assert.False(laterBar.SceneObject.ActiveSelf);
    }

    /// <summary>The creature of that name, switched on or not.</summary>
    private static SceneObject? Creature(World world, string name)
    {
        // Goes through the HealthManager components because that search can include inactive
        // objects. An object without one is not found, and an unknown name gives null.
        var all = new List<HealthManager>();
        world.FindComponents(all, includeInactive: true);
        return all.FirstOrDefault(h => h.SceneObject.Name == name)?.SceneObject;
    }

    private static Vector3 Ground(World world, Vector3 p)
    {
        // The height comes from the layout's terrain and not from a physics ray, so the incoming Y
        // is ignored and props standing there do not count.
        var layout = IslandSceneInfo.instance!.layout!;
        return new Vector3(p.X, layout.HeightAt(p.X, p.Z), p.Z);
    }
}
