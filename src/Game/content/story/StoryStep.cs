using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>What the story step made, for tests and the report.</summary>
public sealed class StoryParts
{
    public required playerProgressManager Progress;
    public required QuestWindowParts Windows;
    public required navigationGuide Guide;
    public required ResourceSetup.Parts Resources;
    public required AltarParts Altar;
    public required showCinematic Cinematic;
    public required MapScreen Map;
    public required ChapterObjectiveLine Objective;
}

/// <summary>
/// The story on the island: the chapter table wired to the scene's objects, the quest triggers, the
/// creatures whose deaths count, the chest and the fly-over, the guide wisp, the harvest, the altar, the
/// hidden places, the chapter windows and the HUD's objective line and map. Runs last: it wires to
/// everything the other steps made.
/// </summary>
public static class StoryStep
{
    public const string AltarQuestTriggerName = "Altar Quest Trigger", ShrineQuestTriggerName = "Shrine Quest Trigger",
        CinematicName = "Camp Cinematic", ProgressName = "Story Progress";
    public const string ObjectiveBoxName = "ObjectiveBox", ObjectiveChapterName = "ObjectiveChapterText", ObjectiveLineName = "ObjectiveText";
    /// <summary>The chapter whose campfire is built; from the next chapter on it stands lit.</summary>
    public const int CampfireChapter = 3;

    public static void Build(IslandScene scene)
    {
        var world = scene.World;
        var hud = scene.Hud ?? throw new InvalidOperationException("The HUD must be built before the story.");
        var player = scene.Player ?? throw new InvalidOperationException("The player must be spawned before the story.");
        var data = StoryCatalog.Standard;
        int savedChapter = world.Store.GetInt(SavedKeys.CurrentChapter, SavedKeys.DefaultChapter);

        var guide = WispFactory.Create(scene);
        player.Controller.guide = guide;

        var campfire = scene.Places[IslandNames.Campfire];
        var resources = ResourceSetup.Build(scene, guide, campfire);
        var altar = AltarSetup.Build(scene);
        TriggerAreaSetup.Build(scene);

        var windows = QuestWindows.Create(hud.Canvas, data.story);
        var cinematic = Cinematic(scene);
        var progressObject = world.CreateChild(scene.Root, ProgressName);

        // Quest triggers, each answering only in its own chapter.
        var altarTrigger = QuestVolume(scene, scene.Places[IslandNames.Altar], AltarQuestTriggerName, scene.Layout.Altar.Radius * 0.8f, 1);
        var shrineTrigger = QuestVolume(scene, scene.Places[IslandNames.SunkenShrine], ShrineQuestTriggerName, scene.Layout.SunkenShrine.Radius + 1f, 6);
        var campfireTrigger = campfire.AddComponent<QuestTrigger>(q => q.chapter = CampfireChapter);
        campfire.SetActive(savedChapter > CampfireChapter);

        var chest = scene.Places[IslandNames.BowChest];
        chest.SetActive(false);

        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal)
        {
            [AltarQuestTriggerName] = altarTrigger.SceneObject,
            [ShrineQuestTriggerName] = shrineTrigger.SceneObject,
            [ResourceSetup.GoalName] = resources.Goal.SceneObject,
            [CinematicName] = cinematic.SceneObject,
        };
        var chapters = new List<playerProgressManager.ChapterObjects>();
        foreach (var c in data.chapters)
            chapters.Add(new playerProgressManager.ChapterObjects
            {
                chapterName = c.chapterName,
                chapterStartString = c.chapterStartString,
                chapterCompleteString = c.chapterCompleteString,
                objects = Resolve(scene, named, c),
            });

        var shell = hud.Shell;
        var progress = progressObject.AddComponent<playerProgressManager>(p =>
        {
            p.chapterObjects = chapters;
            p.totalObjectives = [.. data.totalObjectives];
            p.gameplayPanel = shell.GameplayPanel;
            p.storyPanel = windows.StoryPanel;
            p.chapterInfoPanel = windows.ChapterInfoPanel;
            p.chapterCompletedPanel = windows.ChapterCompletedPanel;
            p.chapterFailedPanel = windows.ChapterFailedPanel;
            p.ChapterTitle = windows.ChapterTitle;
            p.ChapterName = windows.ChapterName;
            p.ChapterDescription = windows.ChapterDescription;
            p.ChapterTitleCompleted = windows.ChapterTitleCompleted;
            p.ChapterNameCompleted = windows.ChapterNameCompleted;
            p.ChapterDescriptionCompleted = windows.ChapterDescriptionCompleted;
            p.ChapterTitleFailed = windows.ChapterTitleFailed;
            p.fade = shell.Fade;
            p.playerTransform = player.Player;
            p.playerAnimator = player.Animator;
            p.guide = guide;
            p.objectiveUpdatedSound = StorySounds.ObjectiveUpdated;
            p.chapterCompleteSound = StorySounds.ChapterComplete;
        });
        altarTrigger.ProgressManager = progress;
        shrineTrigger.ProgressManager = progress;
        campfireTrigger.ProgressManager = progress;

        windows.QuestInfoCloseButton.onClick.AddCall(progress.closeQuestInfo);
        windows.QuestCompleteCloseButton.onClick.AddCall(progress.closeQuestComplete);
        windows.QuestFailedRestartButton.onClick.AddCall(() => { ServiceCalls.PlayClick(world); shell.Controller.restartButton(); });
        windows.QuestFailedMenuButton.onClick.AddCall(() => { ServiceCalls.PlayClick(world); shell.Controller.mainMenuButton(); });

        // The fly-over has the screen to itself: the HUD goes when the camera leaves and comes back with it.
        cinematic._EventOnStart.AddCall(shell.Controller.disableGameplayPanel);
        cinematic._EventOnComplete.AddCall(shell.Controller.enableGameplayPanel);

        // The chest's opening is chapter 4's objective; the bow comes with it (the unlock trigger's own call).
        scene.Unlocks[IslandNames.BowChest]._Event.AddCall(progress.objectiveCompleted);
        // Each boar of the hunt and each of the camp's dead counts once, when it dies.
        for (int i = 0; i < scene.Creatures.Count; i++)
        {
            int chapter = scene.Layout.Creatures[i].Chapter;
            if (chapter != CreaturePlanner.ChapterBoars && chapter != CreaturePlanner.ChapterSkeletons) continue;
            scene.Creatures[i].GetComponent<HealthManager>()?.deathEvent.AddCall(progress.objectiveCompleted);
        }
        // The player's death fails the chapter; the failed window offers the restart.
        player.Controller.health?.deathEvent.AddCall(progress.chapterFailed);

        var objective = ObjectiveLine(hud, progress, data, resources.Goal);
        var map = MapScreen.Create(scene, progress, guide);

        // The windows lie over the HUD, under the pop-ups and the pause menu, the loading screen and the fade.
        var popups = hud.Canvas.Transform.Find("Notifications");
        if (popups != null)
            foreach (var window in new[] { windows.ChapterInfoPanel, windows.ChapterCompletedPanel, windows.ChapterFailedPanel, windows.StoryPanel, map.panel })
                window.Transform.SetSiblingIndex(popups.GetSiblingIndex());

        scene.Story = new StoryParts
        {
            Progress = progress, Windows = windows, Guide = guide, Resources = resources, Altar = altar, Cinematic = cinematic, Map = map,
            Objective = objective,
        };
    }

    /// <summary>The chapter's objects by name; "group:NAME" stands for every creature of that group, in spawn order.</summary>
    private static List<SceneObject> Resolve(IslandScene scene, Dictionary<string, SceneObject> named, ChapterData chapter)
    {
        var list = new List<SceneObject>();
        foreach (var name in chapter.objects)
        {
            if (name.StartsWith(StoryCatalog.GroupPrefix, StringComparison.Ordinal))
            {
                string group = name[StoryCatalog.GroupPrefix.Length..];
                int before = list.Count;
                for (int i = 0; i < scene.Creatures.Count; i++)
                    if (scene.Layout.Creatures[i].Group == group) list.Add(scene.Creatures[i]);
                if (list.Count == before) throw new InvalidOperationException($"Chapter \"{chapter.chapterName}\": no creature belongs to the group \"{group}\".");
                continue;
            }
            if (named.TryGetValue(name, out var o) || scene.Places.TryGetValue(name, out o)) { list.Add(o); continue; }
            var creature = scene.Creatures.FirstOrDefault(c => c.Name == name)
                ?? throw new InvalidOperationException($"Chapter \"{chapter.chapterName}\": the island has no object named \"{name}\".");
            list.Add(creature);
        }
        return list;
    }

    /// <summary>A switched-off trigger volume under <paramref name="place"/> completing chapter <paramref name="chapter"/>.</summary>
    private static QuestTrigger QuestVolume(IslandScene scene, SceneObject place, string name, float radius, int chapter)
    {
        var o = scene.TriggerChild(place, name, radius);
        var q = o.AddComponent<QuestTrigger>(t => t.chapter = chapter);
        o.SetActive(false);
        return q;
    }

    /// <summary>The fly-over of the skeleton camp: from the chest, over the walls, round the camp and back.</summary>
    private static showCinematic Cinematic(IslandScene scene)
    {
        var world = scene.World;
        var root = world.CreateChild(scene.Root, CinematicName);
        var rig = scene.Camera ?? throw new InvalidOperationException("The camera must be spawned before the cinematic.");
        var layout = scene.Layout;
        var camp = layout.SkeletonCamp.Position;
        var chest = layout.BowChest.Position;
        var points = new List<SceneObject>();
        Vector3[] path =
        [
            Vector3.Lerp(chest, camp, 0.5f),
            camp + new Vector3(6f, 0f, 0f),
            camp + new Vector3(0f, 0f, 6f),
            camp + new Vector3(-6f, 0f, 0f),
            Vector3.Lerp(chest, camp, 0.2f),
        ];
        for (int i = 0; i < path.Length; i++)
        {
            var p = path[i];
            points.Add(scene.Anchor(root, "Camera Path " + (i + 1), p with { Y = MathF.Max(p.Y, layout.HeightAt(p.X, p.Z)) + 1f }));
        }
        var cinematic = root.AddComponent<showCinematic>(c =>
        {
            c.cameraController = rig.Controller;
            c.playerHealthManager = scene.Player!.Controller.health!;
            c.camPivot = rig.Follow;
            c.cameraPath = points;
            c.cinematicDuration = 12f;
            c.camReturnDelay = 2f;
            c.cameraOffset = new Vector3(0f, 9f, -14f);
            c.cameraSwayX = new Curve((0f, 0f), (0.5f, 1.2f), (1f, 0f));
            c.cameraSwayY = new Curve((0f, 0f), (0.5f, 0.6f), (1f, 0f));
        });
        root.SetActive(false);
        return cinematic;
    }

    private static ChapterObjectiveLine ObjectiveLine(GameplayHud hud, playerProgressManager progress, StoryData data, Level7Controller goal)
    {
        var box = UiKit.RoundedPanel(hud.Panel, ObjectiveBoxName, UiBuild.UpperCenter, new Vector2(0f, -26f), new Vector2(720f, 108f),
            new Color(0.05f, 0.06f, 0.08f, 0.62f), 20f);
        box.GetComponent<Panel>()!.raycastTarget = false;
        var chapter = UiKit.Label(box, ObjectiveChapterName, "", UiBuild.UpperCenter, new Vector2(0f, -8f), new Vector2(680f, 40f), 28f, color: UiStyle.Accent);
        var line = UiKit.Label(box, ObjectiveLineName, "", UiBuild.LowerCenter, new Vector2(0f, 10f), new Vector2(680f, 52f), 38f, bold: true);
        return box.AddComponent<ChapterObjectiveLine>(o =>
        {
            o.progress = progress;
            o.labels = data.chapters.Select(c => c.objectiveLabel).ToList();
            o.goal = goal;
            o.chapterText = chapter;
            o.objectiveText = line;
        });
    }

    /// <summary>
    /// For benchmarks and tests that measure play rather than the opening: lets the chapter window
    /// open, then puts the story away and closes the window as a player would, with the HUD back at once.
    /// </summary>
    public static void SkipOpening(World world, float frame = 1f / 60f)
    {
        var progress = world.FindComponent<playerProgressManager>() ?? throw new InvalidOperationException("The island has no story to skip.");
        for (int i = 0; i < 3 && !progress.chapterInfoPanel.ActiveSelf; i++) world.Step(frame);
        progress.storyPanel.SetActive(false);
        if (progress.chapterInfoPanel.ActiveSelf) progress.closeQuestInfo();
        progress.StopAllRoutines();
        progress.gameplayPanel.SetActive(true);
        if (progress.playerAnimator != null)
        {
            progress.playerAnimator.ResetTrigger(playerProgressManager.WakeUpTrigger);
            progress.playerAnimator.Play(Characters.PlayerAnimator.Locomotion);
        }
    }
}
