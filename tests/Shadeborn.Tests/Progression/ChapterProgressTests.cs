/*
 * Takes playerProgressManager through a chapter's life: the story, the info window, the counting
 * of objectives, the completed or failed window, and the state after the last chapter. Each test
 * builds a ProgressFixture with the saved values it wants, steps frames and closes the windows by
 * calling the manager. An open window holds the world clock at 0 and closeQuestInfo starts it
 * again, so that call comes before play goes on. The checks on the story data and on QuestTrigger
 * rest on the same chapter numbering, which starts at 1.
 */
using System.Numerics;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Progression;

public sealed class ChapterProgressTests
{
    [Fact]
    public void AFirstStartTellsTheStoryThenOpensChapterOneAndBringsTheHudBackEightSecondsAfterTheWindowCloses()
    {
        using var f = new ProgressFixture();
        var start = f.Player.Transform.Position;
        Assert.True(f.Story.ActiveSelf);
        Assert.False(f.Info.ActiveSelf);
        Assert.False(f.Gameplay.ActiveSelf);

        // The fixture's story panel carries no storyController, so no taps are needed and the info
        // window is up within two frames.
        f.Run(2 * ProgressFixture.Frame);
        Assert.True(f.Info.ActiveSelf);
        Assert.Equal(0f, f.World.ClockSpeed);
        Assert.Equal("CHAPTER : 1", f.Progress.ChapterTitle.text);
        Assert.Equal("Name 1", f.Progress.ChapterName.text);
        Assert.Equal("Start 1", f.Progress.ChapterDescription.text);
        // With no position in the store, the player stays at the fixture's (1, 2, 3).
        Assert.Equal(start, f.Player.Transform.Position);

        // However long the window stays up, the HUD's hide counts running time only.
        f.Run(20f);
        Assert.False(f.Gameplay.ActiveSelf);
        f.Progress.closeQuestInfo();
        Assert.Equal(1f, f.World.ClockSpeed);
        // Closing the window switches on the object of the current chapter only; chapter 1 is at
        // index 0.
        Assert.True(f.Objects[0].ActiveSelf);
        Assert.False(f.Objects[1].ActiveSelf);
        // Only two frames passed before the window stopped the clock, so nearly all of the eight
        // seconds is still to run. If the HUD never came back, the wait would end at 12 and fail
        // the range check.
        float back = f.RunUntil(() => f.Gameplay.ActiveSelf, 12f);
        Assert.InRange(back, 7.9f, 8.1f);
    }

    [Fact]
    public void ObjectivesCompleteTheChapterOnTheLastOneAndTheCounterRestartsOnlyWhenTheWindowCloses()
    {
        // Chapter 1 needs three objectives, so the first two calls below leave the chapter at 1
        // and the third moves it to 2.
        using var f = new ProgressFixture(totals: [3, 1, 1]);
        f.Run(0.1f);
        f.Progress.closeQuestInfo();
        f.Progress.objectiveCompleted();
        f.Progress.objectiveCompleted();
        Assert.Equal(1, f.Progress.currentChapter);
        // Moved just before the last objective, so the saved position can only match if it is
        // taken at the moment of completion.
        f.Player.Transform.Position = new Vector3(7f, 8f, 9f);
        f.Progress.objectiveCompleted();
        Assert.Equal(2, f.Progress.currentChapter);
        Assert.Equal(2, f.World.Store.GetInt(SavedKeys.CurrentChapter, 0));
        Assert.Equal((7f, 8f, 9f), (f.World.Store.GetFloat(SavedKeys.PlayerPosX), f.World.Store.GetFloat(SavedKeys.PlayerPosY), f.World.Store.GetFloat(SavedKeys.PlayerPosZ)));

        // The completed window follows 2.5 real seconds later, the advert asked for first.
        float shown = f.RunUntil(() => f.Completed.ActiveSelf);
        Assert.InRange(shown, 2.45f, 2.6f);
        Assert.Equal(1, f.Interstitials);
        Assert.Equal(0f, f.World.ClockSpeed);
        // currentChapter is already 2 here, but the window tells of the chapter just finished, and
        // the counter keeps its 3 until the window closes.
        Assert.Equal("CHAPTER : 1", f.Progress.ChapterTitleCompleted.text);
        Assert.Equal("Completed", f.Progress.ChapterNameCompleted.text);
        Assert.Equal("Done 1", f.Progress.ChapterDescriptionCompleted.text);
        Assert.Equal(3, f.Progress.objectivesCounter);

        f.Progress.closeQuestComplete();
        Assert.Equal(0, f.Progress.objectivesCounter);
        // Six frames after the closing, the info window for chapter 2 is up and holds the clock
        // again.
        f.Run(0.1f);
        Assert.True(f.Info.ActiveSelf);
        Assert.Equal("CHAPTER : 2", f.Progress.ChapterTitle.text);
        Assert.Equal(0f, f.World.ClockSpeed);
    }

    [Fact]
    public void PastTheLastChapterTheStoryIsDoneAndNothingReadsPastTheTable()
    {
        using var f = new ProgressFixture(chapters: 2, storedChapter: 2, storedPosition: new Vector3(4f, 5f, 6f));
        f.Run(0.1f);
        f.Progress.closeQuestInfo();
        f.Progress.chapterCompleted();
        // Completing chapter 2 of 2 still counts up and saves 3, one past the table. A number past
        // the table is what marks the story as done.
        Assert.Equal(3, f.World.Store.GetInt(SavedKeys.CurrentChapter, 0));
        f.RunUntil(() => f.Completed.ActiveSelf);
        Assert.Equal("CHAPTER : 2", f.Progress.ChapterTitleCompleted.text);
        Assert.Equal("Done 2", f.Progress.ChapterDescriptionCompleted.text);

        // A quest trigger entered again, or an objective counted after the end, does nothing at all.
        int sounds = Shadeborn.Game.Content.Hud.ServiceCalls.Of(f.World).Sounds.Count;
        f.Progress.chapterCompleted();
        f.Progress.objectiveCompleted();
        Assert.Equal(3, f.Progress.currentChapter);
        Assert.Equal(3, f.World.Store.GetInt(SavedKeys.CurrentChapter, 0));
        // Comparing the number of recorded sounds catches a call that changes no progress but
        // still plays a clip.
        Assert.Equal(sounds, Shadeborn.Game.Content.Hud.ServiceCalls.Of(f.World).Sounds.Count);

        f.Progress.closeQuestComplete();
        f.Run(0.1f);
        Assert.Equal(playerProgressManager.DoneTitle, f.Progress.ChapterTitle.text);
        Assert.Equal(playerProgressManager.DoneName, f.Progress.ChapterName.text);
        Assert.Equal(playerProgressManager.DoneDescription, f.Progress.ChapterDescription.text);
        // Both objects are switched off first, so the checks below show that closing the done
        // window switches neither of them on.
        foreach (var o in f.Objects) o.SetActive(false);
        f.Progress.closeQuestInfo();
        Assert.False(f.Objects[0].ActiveSelf);
        Assert.False(f.Objects[1].ActiveSelf);
        Assert.Equal(1f, f.World.ClockSpeed);
    }

    [Fact]
    public void ASavedChapterPastTheTableStartsWithTheStoryDoneWhereTheLastChapterEnded()
    {
        // The stored 9 is far past the two chapters and is kept as it is, not pulled back to 3.
        // Current is then null and CurrentTotal 0, so callers have to cope with a missing chapter.
        using var f = new ProgressFixture(chapters: 2, storedChapter: 9, storedPosition: new Vector3(4f, 5f, 6f));
        f.Run(0.1f);
        Assert.True(f.Progress.StoryDone);
        Assert.Null(f.Progress.Current);
        Assert.Equal(0, f.Progress.CurrentTotal);
        Assert.Equal(playerProgressManager.DoneTitle, f.Progress.ChapterTitle.text);
        Assert.Equal(new Vector3(4f, 5f, 6f), f.Player.Transform.Position);
        Assert.False(f.Story.ActiveSelf);
        f.Progress.closeQuestInfo();
        f.Progress.objectiveCompleted();
        Assert.Equal(9, f.Progress.currentChapter);
    }

    [Fact]
    public void FailingAChapterShowsItsFailedWindowAndSavesNothing()
    {
        using var f = new ProgressFixture(storedChapter: 3, storedPosition: new Vector3(4f, 5f, 6f));
        f.Run(0.1f);
        f.Progress.closeQuestInfo();
        // Moves the player far from the stored spot, so a save made on failure would show up as an
        // X of 50 instead of 4.
        f.Player.Transform.Position = new Vector3(50f, 1f, 50f);
        f.Progress.chapterFailed();
        float shown = f.RunUntil(() => f.Failed.ActiveSelf);
        Assert.InRange(shown, 2.45f, 2.6f);
        Assert.Equal("CHAPTER : 3", f.Progress.ChapterTitleFailed.text);
        Assert.Equal(0f, f.World.ClockSpeed);
        Assert.Equal(1, f.Interstitials);
        Assert.Equal(3, f.World.Store.GetInt(SavedKeys.CurrentChapter, 0));
        Assert.Equal(4f, f.World.Store.GetFloat(SavedKeys.PlayerPosX));
    }

    [Fact]
    public void ARestartAfterAChapterPutsThePlayerWhereItWasCompletedAndOpensTheNextChapter()
    {
        var at = new Vector3(-12f, 3.5f, 40f);
        using var f = new ProgressFixture(storedChapter: 3, storedPosition: at);
        // No frame has run yet: the manager has to put the player back while the fixture is being
        // built, and skip the story.
        Assert.Equal(at, f.Player.Transform.Position);
        Assert.False(f.Story.ActiveSelf);
        f.Run(0.1f);
        Assert.Equal("CHAPTER : 3", f.Progress.ChapterTitle.text);
        f.Progress.closeQuestInfo();
        Assert.True(f.Objects[2].ActiveSelf);
    }

    [Fact]
    public void AChapterTableWithTooFewTotalsIsRefusedNamingBothLengths()
    {
        var e = Assert.Throws<InvalidOperationException>(() => playerProgressManager.Validate(6, 5));
        Assert.Contains("6 chapters", e.Message);
        Assert.Contains("5 entries", e.Message);
        // Two chapters with only one total. The loader has to refuse the mismatch while parsing
        // and give both counts in its message.
        const string json = """
            {"chapters": [{"chapterName": "A", "chapterStartString": "a", "chapterCompleteString": "b", "objects": ["X"]},
                          {"chapterName": "B", "chapterStartString": "a", "chapterCompleteString": "b", "objects": ["Y"]}],
             "totalObjectives": [1], "story": []}
            """;
        var d = Assert.Throws<InvalidDataException>(() => StoryCatalog.Parse(json));
        Assert.Contains("totalObjectives has 1 entries", d.Message);
        Assert.Contains("2 chapters", d.Message);
        // The bundled story holds together.
        var story = StoryCatalog.Load();
        Assert.Equal(6, story.chapters.Count);
        Assert.Equal([1, 3, 1, 1, 5, 1], story.totalObjectives);
        // Page i of the story shows the picture kind at index i of StoryPictures.Kinds, so adding
        // or moving a page means keeping the two in step.
        Assert.Equal(StoryPictures.Kinds, story.story.Select(p => p.picture));
    }

    /// <summary>
    /// With chapter 2 playing, a trigger set to 0 completes it as a trigger set to 2 does, while
    /// one set to 1 leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void AQuestTriggerCompletesOnlyItsOwnChapter(int triggerChapter, int playing, bool completes)
    {
        using var f = new ProgressFixture(storedChapter: playing, storedPosition: Vector3.Zero);
        var volume = f.World.CreateObject("Quest Volume", new Vector3(0f, 0f, 20f));
        volume.AddComponent<Shadeborn.Engine.Physics.SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        volume.AddComponent<QuestTrigger>(q => { q.ProgressManager = f.Progress; q.chapter = triggerChapter; });
        // The fixture gives the player a kinematic Rigidbody but no tag and no collider, so both
        // are added here for the trigger volume to meet.
        f.Player.Tag = "Player";
        f.Player.AddComponent<Shadeborn.Engine.Physics.SphereCollider>(c => c.Radius = 0.4f);
        f.Run(0.05f);
        f.Progress.closeQuestInfo();
        // The player starts at the origin, 20 units from a volume of radius 1, so the overlap
        // begins only with this move, when the window is closed and the clock runs.
        f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        f.Run(0.1f);
        Assert.Equal(completes ? playing + 1 : playing, f.Progress.currentChapter);
    }
}
