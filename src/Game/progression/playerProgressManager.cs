/*
 * Runs the chapters as a loop of windows and play. OnCreate loads the chapter number and opens the
 * information window; closing that window switches on the chapter's objects and restarts the
 * clock. Enough objectiveCompleted calls advance and save the chapter, and closing the completed
 * window leads back to the information window. The windows open through routines that wait in real
 * time, because World.ClockSpeed is 0 while one is up. Chapters count from 1, and a number past
 * the table means the story is done.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Progression;

/// <summary>
/// The story's chapters: which one is played, its objectives, its three windows (information,
/// completed, failed) with the clock stopped around them, and the chapter and the player's position
/// saved at each completion so the next start resumes there.
/// </summary>
public sealed class playerProgressManager : Component
{
    public const string QuestDescription = "Quest Description", QuestComplete = "Quest Complete", QuestFailed = "Quest Failed";
    public const string TitlePrefix = "CHAPTER : ";
    public const string DoneTitle = "Chapters Complete", DoneName = "More Chapters Coming Soon", DoneDescription = "You Can Still Roam Arrond the island";
    public const string CompletedName = "Completed";
    public const string FadeTrigger = "fade", WakeUpTrigger = "wake up", CelebrateTrigger = "Celebrate";
    /// <summary>Game seconds the gameplay panel stays hidden at a new game and around a chapter's end.</summary>
    public const float StoryPanelHide = 8f, ChapterEndPanelHide = 4f;

    [DesignerRecord]
    public sealed class ChapterObjects
    {
        public string chapterName = "";
        public List<SceneObject> objects = new();
        public string chapterStartString = "";
        public string chapterCompleteString = "";
    }

    /// <summary>
    /// Paired with totalObjectives by position: chapter 1 uses entry 0 of both lists, so inserting
    /// a chapter means inserting its total at the same place.
    /// </summary>
    public List<ChapterObjects> chapterObjects = new();
    public int currentChapter;
    /// <summary>
    /// Objectives finished in the running chapter. It is not saved, and closeQuestComplete sets it
    /// back to 0.
    /// </summary>
    public int objectivesCounter;
    public List<int> totalObjectives = new();
    public SceneObject gameplayPanel = null!;
    public SceneObject storyPanel = null!;
    public SceneObject chapterInfoPanel = null!;
    public SceneObject chapterCompletedPanel = null!;
    public SceneObject chapterFailedPanel = null!;
    public Text ChapterTitleCompleted = null!, ChapterNameCompleted = null!, ChapterDescriptionCompleted = null!;
    public Text ChapterTitleFailed = null!;
    public Text ChapterTitle = null!, ChapterName = null!, ChapterDescription = null!;
    /// <summary>Real seconds between a completion or failure and its window.</summary>
    public float questCompleteShowDelay = 2.5f;
    public AnimationStateMachine? fade;
    public SceneObject playerTransform = null!;
    public AnimationStateMachine? playerAnimator;
    public navigationGuide? guide;
    public AudioClip? objectiveUpdatedSound;
    public AudioClip? chapterCompleteSound;

    /// <summary>Interstitial adverts asked for so far, one before each completed or failed window.</summary>
    public int interstitialRequests;

    /// <summary>The window on screen: "ChapterInfo", "ChapterCompleted", "ChapterFailed", "Story" or null.</summary>
    public string? OpenWindow =>
        storyPanel.Exists() && storyPanel.ActiveSelf ? "Story"
        : chapterInfoPanel.ActiveSelf ? "ChapterInfo"
        : chapterCompletedPanel.ActiveSelf ? "ChapterCompleted"
        : chapterFailedPanel.ActiveSelf ? "ChapterFailed"
        : null;

    public int ChapterCount => chapterObjects.Count;
    /// <summary>
    /// With 5 chapters, 6 means done; chapterCompleted gets there by advancing past the last one.
    /// </summary>
    public bool StoryDone => currentChapter > ChapterCount;

    /// <summary>The chapter being played, or null once the story is done.</summary>
    public ChapterObjects? Current => StoryDone || currentChapter < 1 ? null : chapterObjects[currentChapter - 1];

    /// <summary>Objectives needed in the chapter being played (0 once the story is done).</summary>
    public int CurrentTotal => StoryDone || currentChapter < 1 ? 0 : totalObjectives[currentChapter - 1];

    protected override void OnCreate()
    {
        // Comes first because CurrentTotal later indexes totalObjectives by chapter number alone.
        Validate(chapterObjects.Count, totalObjectives.Count);
        // A stored chapter below 1 is not a chapter: the story starts over.
        currentChapter = Math.Max(1, SaveStore.GetInt(SavedKeys.CurrentChapter, SavedKeys.DefaultChapter));
        // At chapter 1 this window and the story panel are both active; OpenWindow tests the story
        // panel first, so it reports "Story" until that panel is gone.
        StartRoutine(showQuestWindow(QuestDescription));
        if (currentChapter == 1)
        {
            storyPanel.SetActive(true);
            playerAnimator?.SetTrigger(WakeUpTrigger);
            StartRoutine(hideGameplayPanel(StoryPanelHide));
        }
        else
        {
            // A saved position that is not a place on the island means where the player stands now (the spawn).
            var player = playerTransform.GetComponent<Player.PlayerController>();
            PlacePlayer(SavedValues.Position(SavedKeys.PlayerPosX, SavedKeys.PlayerPosY, SavedKeys.PlayerPosZ,
                p => player == null ? p.Y >= Player.PlayerController.FallOutHeight : !player.HasFallenOut(p),
                playerTransform.Transform.Position));
        }
    }

    /// <summary>Refuses a chapter table whose objective totals do not cover every chapter.</summary>
    public static void Validate(int chapters, int totals)
    {
        // Surplus totals pass: 5 chapters with 6 totals are accepted, 5 with 4 throw.
        if (totals < chapters)
            throw new InvalidOperationException(
                $"The chapter table has {chapters} chapters but totalObjectives has only {totals} entries; each chapter needs its total.");
    }

    private void PlacePlayer(Vector3 position)
    {
        playerTransform.Transform.Position = position;
        var body = playerTransform.GetComponent<Engine.Physics.Rigidbody>();
        // Cleared so that speed from before the move does not carry the body away from its new
        // place.
        if (body != null) body.Velocity = Vector3.Zero;
    }

    public void objectiveCompleted()
    {
        if (StoryDone) return;
        ServiceCalls.PlaySound(World, objectiveUpdatedSound);
        objectivesCounter++;
        // With a total of 3 the third call completes the chapter; with a total of 0 the first call
        // does.
        if (objectivesCounter >= CurrentTotal) chapterCompleted();
    }

    public void chapterCompleted()
    {
        // Past the last chapter there is no chapter to complete (a quest trigger entered again).
        if (StoryDone) return;
        // Advanced before the window opens, so showQuestWindow has to name the finished chapter as
        // currentChapter - 1.
        currentChapter++;
        ServiceCalls.PlaySound(World, chapterCompleteSound);
        // Stored now rather than when the window closes, so a start from this save begins at the
        // next chapter, at the position written below.
        SaveStore.SetInt(SavedKeys.CurrentChapter, currentChapter);
        playerAnimator?.SetTrigger(CelebrateTrigger);
        var p = playerTransform.Transform.Position;
        SaveStore.SetFloat(SavedKeys.PlayerPosX, p.X);
        SaveStore.SetFloat(SavedKeys.PlayerPosY, p.Y);
        SaveStore.SetFloat(SavedKeys.PlayerPosZ, p.Z);
        StartRoutine(hideGameplayPanel(ChapterEndPanelHide));
        StartRoutine(showQuestWindow(QuestComplete));
    }

    /// <summary>
    /// Leaves the chapter number, the objective count and the save as they are, so the failed
    /// window titles the chapter still being played.
    /// </summary>
    public void chapterFailed()
    {
        StartRoutine(hideGameplayPanel(ChapterEndPanelHide));
        StartRoutine(showQuestWindow(QuestFailed));
    }

    public IEnumerator showQuestWindow(string type)
    {
        // Real time, since closeQuestComplete starts this routine while the clock is stopped and a
        // wait in game time would not end.
        yield return new WaitRealSeconds(0f);
        if (type == QuestDescription)
        {
            World.ClockSpeed = 0f;
            chapterInfoPanel.SetActive(true);
            ServiceCalls.InPanelMix();
            if (Current is not { } chapter)
            {
                ChapterTitle.text = DoneTitle;
                ChapterName.text = DoneName;
                ChapterDescription.text = DoneDescription;
            }
            else
            {
                ChapterTitle.text = Title(currentChapter);
                ChapterName.text = chapter.chapterName;
                ChapterDescription.text = chapter.chapterStartString;
            }
        }
        else if (type == QuestComplete)
        {
            // The clock still runs during this delay, so the celebration plays on; BeforeEndWindow
            // stops it only when the window is due.
            yield return new WaitRealSeconds(questCompleteShowDelay);
            BeforeEndWindow();
            chapterCompletedPanel.SetActive(true);
            ServiceCalls.InPanelMix();
            int done = currentChapter - 1;
            ChapterTitleCompleted.text = Title(done);
            ChapterNameCompleted.text = CompletedName;
            // After chapter 2 is completed currentChapter is 3, so done is 2 and entry 1 is read.
            // The range check gives an empty text for a number outside the table.
            ChapterDescriptionCompleted.text = done >= 1 && done <= ChapterCount ? chapterObjects[done - 1].chapterCompleteString : "";
        }
        else if (type == QuestFailed)
        {
            yield return new WaitRealSeconds(questCompleteShowDelay);
            BeforeEndWindow();
            chapterFailedPanel.SetActive(true);
            ServiceCalls.InPanelMix();
            ChapterTitleFailed.text = Title(currentChapter);
        }
    }

    private void BeforeEndWindow()
    {
        fade?.SetTrigger(FadeTrigger);
        // Counted before the null-conditional call, so the number rises even when there is no
        // advert instance.
        interstitialRequests++;
        AdmobAds.instance?.ShowInterstitialAd();
        World.ClockSpeed = 0f;
    }

    private static string Title(int chapter) => TitlePrefix + chapter.ToString(CultureInfo.InvariantCulture);

    public void closeQuestInfo()
    {
        chapterInfoPanel.SetActive(false);
        ServiceCalls.PlayClick(World);
        ServiceCalls.GameplayMix();
        var chapter = Current;
        // The chapter's objects come on only here, once the player has dismissed the window, and
        // before the clock runs again. With the story done there is no chapter, and closing just
        // resumes play.
        if (chapter != null)
            foreach (var o in chapter.objects) o.SetActive(true);
        World.ClockSpeed = 1f;
        // The guide leads to the first object in the list, so the order of a chapter's objects
        // matters.
        if (chapter != null && chapter.objects.Count > 0 && guide.Exists())
            guide!.setDestination(chapter.objects[0].Transform.Position);
    }

    public void closeQuestComplete()
    {
        ServiceCalls.PlayClick(World);
        ServiceCalls.GameplayMix();
        objectivesCounter = 0;
        chapterCompletedPanel.SetActive(false);
        // The clock is left stopped here; closeQuestInfo restarts it after the next chapter's
        // window.
        StartRoutine(showQuestWindow(QuestDescription));
    }

    /// <summary>
    /// Counts game time, so an open window holds the countdown. At normal speed a 4 second hide has
    /// run 2.5 seconds when the completed window opens, and the last 1.5 pass after play resumes.
    /// </summary>
    public IEnumerator hideGameplayPanel(float delay)
    {
        gameplayPanel.SetActive(false);
        yield return new WaitSeconds(delay);
        gameplayPanel.SetActive(true);
    }
}
