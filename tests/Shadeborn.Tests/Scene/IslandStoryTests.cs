/*
 * Plays the story's parts on a built island by moving the player or the guide by hand, running the
 * world for a set time and then reading components, the store or the notification log. The pieces
 * are reached through LastScene, which goes by a static instance, so a world has to be loaded
 * first. Many results hang on timers, so the lengths of the runs add up within a test and their
 * order matters. Where a handler is invoked with no run after it, the result has to be there at
 * once.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;

namespace Shadeborn.Tests.Scene;

/// <summary>The story's pieces on the island itself: places, harvest, the goal, the altar, the guide, the HUD line and the map.</summary>
public sealed class IslandStoryTests
{
    /// <summary>
    /// Looked up anew at each use, so it gives the island that the static instance refers to at
    /// that moment. With no instance set, the read throws.
    /// </summary>
    private static IslandScene LastScene => IslandSceneInfo.instance!.scene!;

    private static SceneObject Player(World world) => world.FindWithTag("Player")!;

    /// <summary>
    /// Clears the velocity as well, so that speed from the old place does not carry the player off
    /// the new one. It steps no frame, so areas entered or left are noticed when the caller next
    /// runs the world.
    /// </summary>
    private static void Teleport(SceneObject player, Vector3 at)
    {
        player.Transform.Position = at;
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Copies the log into a list of pairs, which the asserts can compare by value and which later
    /// notifications do not change.
    /// </summary>
    private static List<(string heading, string text)> Notes(World world) =>
        NotificationLog.For(world).Select(n => (n.Heading, n.Text)).ToList();

    [Fact]
    public void ACrystalGivesItsExperienceAndGoesAndTheShrineBlessesOncePerVisit()
    {
        using var world = IslandSceneFixture.Load();
        var player = Player(world);
        var stats = player.GetComponent<PlayerStats>()!;
        var layout = LastScene.Layout;
        var crystal = layout.Crystals[0].Position;
        // Picks the crystal by name and by position, within 0.01, so that the object checked for
        // removal is the one the player is sent to.
        var place = LastScene.Group("Landmarks").Transform.Children
            .Select(c => c.SceneObject).First(o => o.Name == IslandNames.Crystal && Vector3.Distance(o.Transform.Position, crystal) < 0.01f);
        Teleport(player, crystal + new Vector3(0f, 0.1f, 0f));
        IslandSceneFixture.Run(world, 0.2f);
        Assert.Equal(2, stats.currentLevel);
        // The experience has to arrive within the first 0.2 seconds; the object gets another half
        // second to go.
        IslandSceneFixture.Run(world, 0.5f);
        Assert.True(place.IsRemoved);

        var shrine = layout.StrengthShrine.Position;
        int before = stats.strength;
        // Each round stands the player 1.2 from the shrine, then 9 away, so the second round is a
        // real leaving and coming back, 0.6 seconds after the first began.
        for (int visit = 0; visit < 2; visit++)
        {
            Teleport(player, shrine + new Vector3(0f, 0.1f, -1.2f));
            IslandSceneFixture.Run(world, 0.3f);
            Teleport(player, shrine + new Vector3(0f, 0.1f, -9f));
            IslandSceneFixture.Run(world, 0.3f);
        }
        // Two visits add ShrineStrength a single time, so returning this soon gives no second
        // blessing.
        Assert.Equal(before + TriggerAreaSetup.ShrineStrength, stats.strength);
    }

    [Fact]
    public void AFelledTreeDropsTwoWoodThatFlyIntoTheInventoryWithTheirPopUps()
    {
        using var world = IslandSceneFixture.Load();
        var player = Player(world);
        var tree = LastScene.Group("Trees").Transform.Children.First(t => t.SceneObject.Tag == SceneTags.Resources).SceneObject;
        var health = tree.GetComponent<HealthManager>()!;
        var anim = tree.GetComponent<Engine.Animation.AnimationStateMachine>()!;
        Teleport(player, tree.Transform.Position + new Vector3(1.5f, 0.2f, 0f));
        IslandSceneFixture.Run(world, 0.1f);

        // The hits take 5, 20 and 20. The light one sets the soft shake, the first heavy one the
        // hard shake, and the last one kills. The triggers are read before a frame is stepped,
        // since a running state machine can use them up.
        health.takeDamage(5f, 0f, player);
        Assert.True(anim.IsTriggerSet(ResourceScript.ShakeTrigger));
        IslandSceneFixture.Run(world, 0.2f);
        health.takeDamage(20f, 0f, player);
        Assert.True(anim.IsTriggerSet(ResourceScript.HardShakeTrigger));
        IslandSceneFixture.Run(world, 0.6f);
        health.takeDamage(20f, 0f, player);
        Assert.True(health.isDead);
        IslandSceneFixture.Run(world, 0.6f);

        var inventory = world.FindComponent<CollectablesManager>()!;
        // The inventory and the store have to agree, so a pick-up must be saved as it is counted.
        Assert.Equal(2, inventory.CountOf("Wood"));
        Assert.Equal(2, world.Store.GetInt(SavedKeys.Collected("Wood"), 0));
        var notes = Notes(world);
        // The text gives the running total and not the size of the pick-up: two single pieces read
        // 1 and then 2.
        Assert.Contains(("Wood Collected", "You have collected 1 Wood"), notes);
        Assert.Contains(("Wood Collected", "You have collected 2 Wood"), notes);
        // Both pieces stack in one slot, whose label shows the total.
        Assert.Single(inventory.slots);
        Assert.Equal("2", inventory.slots[0].quantityText!.text);
        // The felled tree outlives the fall of its wood; it has to be gone 1.2 seconds after the
        // last hit.
        IslandSceneFixture.Run(world, 0.6f);
        Assert.True(tree.IsRemoved);
    }

    [Fact]
    public void ItemsFarAwayVanishAndNearOnesFlyAtTenMetresASecond()
    {
        using var world = IslandSceneFixture.Load();
        var player = Player(world);
        var at = player.Transform.Position;
        var parts = LastScene.Story!.Resources;
        var far = world.Copy(parts.StoneItem, at + new Vector3(0f, 0f, 12f), Quaternion.Identity);
        var near = world.Copy(parts.WoodItem, at + new Vector3(5f, 0f, 0f), Quaternion.Identity);
        IslandSceneFixture.Run(world, 0.2f);
        // The item starts 5 m away, so what is missing from 5 is the way flown. At ten metres a
        // second, 0.2 seconds make 2 m, give or take 0.2.
        float moved = 5f - Vector3.Distance(near.Transform.Position, player.Transform.Position);
        Assert.InRange(moved, 1.8f, 2.2f);
        // After 0.6 seconds in all, the flight could have covered 6 m, which is enough for the 5 m
        // to the player.
        IslandSceneFixture.Run(world, 0.4f);
        Assert.True(near.IsRemoved);
        Assert.Equal(1, world.FindComponent<CollectablesManager>()!.CountOf("Wood"));
        // The far item is still there after 0.2 + 0.4 + 9.2 = 9.8 seconds and gone after 10.1,
        // which puts its lifetime at about ten. The stone count of 0 shows that it vanished and
        // was not collected.
        IslandSceneFixture.Run(world, 9.2f);
        Assert.False(far.IsRemoved);
        IslandSceneFixture.Run(world, 0.3f);
        Assert.True(far.IsRemoved);
        Assert.Equal(0, world.FindComponent<CollectablesManager>()!.CountOf("Stone"));
    }

    [Fact]
    public void TheCampfireChaptersWindowAlreadyShowsTheGatheringOnTheObjectiveLine()
    {
        // The world is set up by hand because the chapter has to be in the store before the scene
        // loads, and because the fixture's Load would close the chapter window this test needs
        // open.
        using var world = new World(1);
        Shadeborn.Game.GameBootstrap.Install(world, new Shadeborn.Engine.App.RunOptions());
        world.Store.SetInt(SavedKeys.CurrentChapter, StoryStep.CampfireChapter);
        world.Scenes.LoadNow(Shadeborn.Game.GameBootstrap.IslandScene);
        IslandSceneFixture.Run(world, 0.5f);
        var story = LastScene.Story!;
        Assert.Equal(StoryStep.CampfireChapter, story.Progress.currentChapter);
        Assert.False(story.Resources.Goal.SceneObject.ActiveInHierarchy); // the window still waits for "Begin"
        // The goal object is still inactive at this point, so the line must show its counts
        // without waiting for the goal to be switched on.
        Assert.StartsWith("Wood 0 / 5", story.Objective.objectiveText.text);
    }

    [Fact]
    public void TheCampfireGoalRaisesEnoughWoodThenRevealsTheCampfireOnTheFifthStone()
    {
        using var world = IslandSceneFixture.Load();
        var story = LastScene.Story!;
        // A stored count from an earlier visit is overwritten by the first pick-up.
        world.Store.SetInt(SavedKeys.Collected("Wood"), 40);
        // Switches the goal on directly, without playing the chapters that lead up to it.
        story.Resources.Goal.SceneObject.SetActive(true);
        var inventory = story.Resources.Manager;
        for (int i = 0; i < 5; i++) inventory.itemCollected("Wood", 1, ItemIcons.Wood);
        Assert.Equal(5, world.Store.GetInt(SavedKeys.Collected("Wood"), 0));
        // The HUD line reads both counts every frame while the goal is open, and that costs nothing.
        IslandSceneFixture.Run(world, 0.2f);
        Assert.StartsWith("Wood 5 / 5", story.Objective.objectiveText.text);
        // Covers 15 frames of play. Building the line's text anew in each frame would allocate and
        // fail here, so it may be rebuilt when a count changes but not all the time.
        Assert.Equal(0, AllocationProbe.LeastOf3(() => IslandSceneFixture.Run(world, 0.25f)));
        for (int i = 0; i < 5; i++) inventory.itemCollected("Stone", 1, ItemIcons.Stone);
        // A sixth stone, one more than needed: it must not announce the finished goal a second
        // time.
        inventory.itemCollected("Stone", 1, ItemIcons.Stone);
        // The filter also lets "Enough Stone" through, although the expected list lacks it. With
        // the wood already complete, the fifth stone must announce the campfire and not that
        // heading.
        var goals = Notes(world).Where(n => n.heading is "Enough Wood" or "Enough Stone" or "Build the campfire").ToList();
        Assert.Equal([("Enough Wood", "You have collected enough wood now collect stone"), ("Build the campfire", "You have collected enough to build a campfire")], goals);
        var campfire = LastScene.Places[IslandNames.Campfire];
        Assert.True(campfire.ActiveSelf);
        Assert.Equal(campfire.Transform.Position, story.Guide.target);
    }

    [Fact]
    public void TheAltarOpensOnlyWithSkillPointsAfterTheFirstTenSecondsAndRestingHealsFully()
    {
        using var world = IslandSceneFixture.Load();
        var player = Player(world);
        var story = LastScene.Story!;
        var altar = LastScene.Layout.Altar.Position;
        var outside = altar + new Vector3(0f, 0.2f, -9f);
        // Puts the player 1.5 m from the altar and runs long enough for the area to notice. Every
        // visit needs the player outside beforehand, or there is no new entry.
        void Visit()
        {
            Teleport(player, altar + new Vector3(0f, 0.2f, -1.5f));
            IslandSceneFixture.Run(world, 0.2f);
        }

        // The altar is also the first chapter's goal; that chapter's end would stop the clock here.
        IslandSceneFixture.FindUnderIsland(world, StoryStep.AltarQuestTriggerName)!.SetActive(false);
        world.Store.SetInt(SavedKeys.SkillPoints, 2);
        Visit();
        // There are two skill points in the store, so the time is what keeps the window shut. The
        // rest button shows all the same.
        Assert.False(story.Altar.Window.ActiveSelf, "the altar opened within the first ten seconds");
        Assert.True(story.Altar.RestButton.SceneObject.ActiveSelf);
        Teleport(player, outside);
        // Ten seconds outside use up the opening delay, so at the next visit the missing skill
        // points are the one thing left to keep the window shut.
        IslandSceneFixture.Run(world, 10f);
        Assert.False(story.Altar.RestButton.SceneObject.ActiveSelf);
        world.Store.SetInt(SavedKeys.SkillPoints, 0);
        Visit();
        Assert.False(story.Altar.Window.ActiveSelf, "the altar opened with no skill points");
        Teleport(player, outside);
        IslandSceneFixture.Run(world, 0.2f);

        world.Store.SetInt(SavedKeys.SkillPoints, 1);
        var health = player.GetComponent<PlayerController>()!.health!;
        // Damage taken before the visit, so that the healing at the end has something to restore.
        health.takeDamage(40f, 0f);
        Visit();
        Assert.True(story.Altar.Window.ActiveSelf);
        // The open window slows the clock to a fifth and halves the physics step from 0.02 to
        // 0.01. Both have to return to normal when it closes.
        Assert.Equal(0.2f, world.ClockSpeed);
        Assert.Equal(0.01f, world.PhysicsStep);
        Assert.True(story.Altar.WindowRestButton.SceneObject.ActiveInHierarchy);
        // Calls the handler directly and steps no frame afterwards, so closing, restoring the
        // clock and healing all have to happen inside it.
        story.Altar.WindowRestButton.onClick.Invoke();
        Assert.False(story.Altar.Window.ActiveSelf);
        Assert.Equal(1f, world.ClockSpeed);
        Assert.Equal(0.02f, world.PhysicsStep);
        Assert.Equal(health.maxHealth, health.currentHealth);
        // Resting also moves the time of day to 0, compared here to one decimal place.
        Assert.Equal(0f, world.FindComponent<Game.DayNight.LightManager>()!.TimeOfDay, 1);
        Assert.Contains((AltarRest.RestedHeading, AltarRest.RestedText), Notes(world));
    }

    [Fact]
    public void TheGuidesOrbStartsBesideThePlayerNotInsideThem()
    {
        using var world = IslandSceneFixture.Load();
        world.Step(IslandSceneFixture.Frame);
        var player = Player(world).Transform.Position;
        var guide = LastScene.Story!.Guide;
        // The guide starts where the player stands; with no objective yet (or the story told) it stays there.
        Assert.True(Vector2.Distance(new(guide.Transform.Position.X, guide.Transform.Position.Z), new(player.X, player.Z)) < 0.3f);
        var orb = guide.Transform.Find("Orb")!.Position;
        // Measured on X and Z, so an orb that merely floats higher does not count as beside the
        // player. It has to clear the 0.4 m body by another 0.2 m, 0.6 m in all.
        float apart = Vector2.Distance(new(orb.X, orb.Z), new(player.X, player.Z));
        Assert.True(apart > 0.4f + 0.2f, $"the orb floats {apart:0.00} m from the player's axis, inside a 0.4 m body");
    }

    [Fact]
    public void TheGuideSlowsAheadOfThePlayerTurnsBackForOneLeftBehindAndKeepsByAnIdlePlayer()
    {
        using var world = IslandSceneFixture.Load();
        var player = Player(world);
        var guide = LastScene.Story!.Guide;
        var p = player.Transform.Position;
        // Far away objective: the guide leads.
        guide.setDestination(LastScene.Layout.Altar.Position);
        guide.maxSpeed = 5f;
        guide.minSpeed = 1f;
        (float ahead, float speed)[] leading = [(2f, 3f), (4.5f, 1f)];
        // The expected speeds fit maxSpeed less the distance, with minSpeed as the floor: 5 - 2 =
        // 3, while 5 - 4.5 = 0.5 is raised to 1.
        foreach (var (ahead, speed) in leading)
        {
            guide.Transform.Position = p + new Vector3(0f, 0f, ahead);
            world.Step(IslandSceneFixture.Frame);
            Assert.Equal(speed, guide.agent.Speed, 2);
        }

        guide.maxSpeed = 10f;
        guide.minSpeed = 2f;
        guide.maxDistance = 12f;
        (float away, float speed)[] returning = [(13f, 3f), (18f, 8f)];
        // Both distances are beyond maxDistance, so the guide turns back, and faster the further
        // away it is. The speeds fit the distance less maxSpeed: 13 - 10 = 3 and 18 - 10 = 8.
        foreach (var (away, speed) in returning)
        {
            guide.Transform.Position = p + new Vector3(0f, 0f, away);
            world.Step(IslandSceneFixture.Frame);
            Assert.True(guide.returningToPlayer);
            Assert.Equal(speed, guide.agent.Speed, 2);
            Assert.Equal("Returning", guide.State);
        }
        // Now 8 m away, inside the limit of 12, the guide is still returning at 8. Coming back
        // within maxDistance does not end the return by itself. This step relies on the state left
        // by the loop above.
        guide.Transform.Position = p + new Vector3(0f, 0f, 8f);
        world.Step(IslandSceneFixture.Frame);
        Assert.Equal(8f, guide.agent.Speed, 2);
        Assert.True(guide.returningToPlayer);

        // Leading again, then standing still for six seconds brings it to the player at full speed; the stick sends it off again.
        guide.returningToPlayer = false;
        // A limit of 100 keeps distance from starting another return, so standing idle is what
        // must bring the guide back during the next six seconds.
        guide.maxDistance = 100f;
        guide.Transform.Position = p + new Vector3(0f, 0f, 2f);
        guide.setDestination(LastScene.Layout.Altar.Position);
        IslandSceneFixture.Run(world, 6f);
        Assert.True(guide.idle);
        Assert.Equal("Following", guide.State);
        Assert.Equal(guide.maxSpeed, guide.agent.Speed);
        // The squared limit of 1e-6 means within a millimetre of the player.
        Assert.True(Vector3.DistanceSquared(guide.agent.Destination, player.Transform.Position) < 1e-6f);
        world.Input.SetStick(0f, 1f);
        IslandSceneFixture.Run(world, 0.1f);
        world.Input.SetStick(0f, 0f);
        // The stick is already released here, so the short push must have started the idle time
        // afresh and not just suspended it.
        IslandSceneFixture.Run(world, 0.1f);
        Assert.False(guide.idle);
    }

    [Fact]
    public void TheCampFlyOverHidesTheHudWhileTheCameraIsAwayAndBringsItBackWithTheCamera()
    {
        using var world = IslandSceneFixture.Load();
        var story = LastScene.Story!;
        var hud = LastScene.Hud!.Shell.GameplayPanel;
        IslandSceneFixture.Run(world, 9f);
        // Makes sure that the HUD is showing before the fly-over starts; otherwise finding it
        // hidden later would prove nothing.
        Assert.True(hud.ActiveSelf, "the HUD is back after the wake-up");

        story.Cinematic.SceneObject.SetActive(true);
        IslandSceneFixture.Run(world, showCinematic.StartDelay + 0.5f);
        Assert.True(story.Cinematic.started);
        Assert.False(hud.ActiveSelf, "the HUD shows over the fly-over");
        // The wait is taken from the fly-over's own duration and return delay plus a second, so it
        // follows along when those values are tuned.
        IslandSceneFixture.Run(world, story.Cinematic.cinematicDuration + story.Cinematic.camReturnDelay + 1f);
        Assert.True(story.Cinematic.returnedToPLayer);
        Assert.True(hud.ActiveSelf, "the HUD stays away after the camera came back");
    }

    [Fact]
    public void TheWispLeadsOverTheSandbarAllTheWayToTheIslet()
    {
        using var world = IslandSceneFixture.Load();
        var layout = LastScene.Layout;
        var guide = LastScene.Story!.Guide;
        var islet = layout.Zone(IslandNames.Islet).Center;
        // From the main island's shore, a few metres before the bar starts.
        var along = Vector3.Normalize(layout.Sandbar.To - layout.Sandbar.From);
        // Steps back 6 m from the start of the bar, against its direction, then takes the nearest
        // walkable point within 3 m.
        Assert.True(world.Navigation.SamplePosition(layout.Sandbar.From - along * 6f, 3f, out var shore));

        var path = new Engine.Navigation.NavPath();
        Assert.True(world.Navigation.CalculatePath(shore, islet, path));
        // Checks the end of the path as well as the call's result, so that a way stopping short of
        // the islet is caught.
        Assert.True(Flat(path.End, islet) < 1f, $"the way ends at {path.End}, {Flat(path.End, islet):0.0} m short of the islet");

        // The wisp's own agent walks it to the end.
        guide.Enabled = false;
        guide.agent.Warp(shore);
        guide.agent.Speed = guide.maxSpeed;
        guide.agent.SetDestination(islet);
        IslandSceneFixture.Run(world, 20f);
        // An agent halts at its stopping distance from the goal, so that much is allowed, plus
        // half a metre.
        Assert.True(Flat(guide.Transform.Position, islet) < guide.agent.StoppingDistance + 0.5f, $"the wisp stopped at {guide.Transform.Position}");
    }

    /// <summary>
    /// Distance on the ground plane. Height is left out, so slopes and the difference between the
    /// mesh and the ground do not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ThePlayersDeathFailsTheChapterAndItsWindowOffersTheRestart()
    {
        using var world = IslandSceneFixture.Load();
        var story = LastScene.Story!;
        Player(world).GetComponent<PlayerController>()!.health!.takeDamage(1000f, 0f);
        // The failure window comes with a delay after the death, so it is looked for after 2.7
        // seconds.
        IslandSceneFixture.Run(world, 2.7f);
        Assert.Equal("ChapterFailed", story.Progress.OpenWindow);
        Assert.Equal("CHAPTER : 1", story.Progress.ChapterTitleFailed.text);
        Assert.Equal(QuestWindows.QuestFailedRestartButtonName, story.Windows.QuestFailedRestartButton.SceneObject.Name);
        story.Windows.QuestFailedRestartButton.onClick.Invoke();
        // The loading panel has to be up as soon as the button's handler returns; no frame is run
        // in between.
        Assert.True(LastScene.Hud!.Shell.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void TheMapsRegionNamesDrawOverItsMarkers()
    {
        using var world = IslandSceneFixture.Load();
        var map = LastScene.Story!.Map;
        var frame = map.playerMarker.Transform.Parent!;
        // Takes the highest of the three markers, so that a label above it is above them all.
        int markersTop = new[] { map.playerMarker, map.guideMarker, map.objectiveMarker }.Max(m => m.Transform.GetSiblingIndex());
        // Assert.All passes on an empty list, so without this check a map that has no labels would
        // pass.
        Assert.NotEmpty(map.regionLabels);
        Assert.All(map.regionLabels, r => Assert.True(r.label.Transform.GetSiblingIndex() > markersTop, r.zone.Name + " is drawn under a marker"));
        // Sibling indexes can be compared only under one parent, so the order checked above means
        // something only if the labels share the markers' frame.
        Assert.All(map.regionLabels, r => Assert.Same(frame, r.label.Transform.Parent));
    }

    [Fact]
    public void TheHudLineCountsTheChaptersObjectivesAndTheMapOpensOnMOverRunningPlayOnly()
    {
        using var world = IslandSceneFixture.Load();
        var story = LastScene.Story!;
        world.Step(IslandSceneFixture.Frame);
        Assert.Equal("Altar 0 / 1", story.Objective.objectiveText.text);
        Assert.Equal("Chapter 1 · Awakening", story.Objective.chapterText.text);

        world.Input.SetKey(Key.M, true);
        world.Step(IslandSceneFixture.Frame);
        world.Input.SetKey(Key.M, false);
        world.Step(IslandSceneFixture.Frame);
        Assert.True(story.Map.IsOpen);
        // An open map stops the clock, yet the next press of M must still close it, so its key
        // handling has to work at a clock speed of 0.
        Assert.Equal(0f, world.ClockSpeed);
        Assert.Contains(IslandNames.SouthBeach, story.Map.found);
        world.Input.SetKey(Key.M, true);
        world.Step(IslandSceneFixture.Frame);
        world.Input.SetKey(Key.M, false);
        // No frame has run since the key was released, so the map has to close on the press.
        Assert.False(story.Map.IsOpen);
        Assert.Equal(1f, world.ClockSpeed);

        // Esc closes the map and is spent on it: the same press does not pause the game too.
        story.Map.open();
        world.Input.SetKey(Key.Escape, true);
        world.Step(IslandSceneFixture.Frame);
        world.Input.SetKey(Key.Escape, false);
        world.Step(IslandSceneFixture.Frame);
        var shell = world.FindComponent<GameplayController>()!;
        // Compares the four values together, so a failure shows the whole state: map shut, no
        // pause screen, HUD showing, clock at full speed.
        Assert.Equal((false, false, true, 1f), (story.Map.IsOpen, shell.pausePanel.ActiveSelf, shell.GameplayPanel.ActiveSelf, world.ClockSpeed));

        // "Show the way" closes the map and sends the spark from the player towards the chapter's first object.
        story.Map.open();
        story.Map.showTheWay();
        Assert.False(story.Map.IsOpen);
        var marker = story.Map.pathMarker!;
        Assert.True(marker.SceneObject.ActiveSelf);
        // Checked straight after the call, before the marker has had a frame to move, so it has to
        // be placed near the player within showTheWay.
        Assert.True(Vector3.Distance(marker.Transform.Position, Player(world).Transform.Position) < 2f);
        var goal = story.Progress.Current!.objects[0].Transform.Position;
        Assert.True(Vector3.Distance(marker.agent.Destination, goal) < 0.01f, $"the marker heads for {marker.agent.Destination}, not {goal}");

        // Over a chapter window the map stays shut.
        story.Progress.chapterFailed();
        IslandSceneFixture.Run(world, 2.7f);
        story.Map.open();
        Assert.False(story.Map.IsOpen);
    }
}
