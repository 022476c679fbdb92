using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Story;

/// <summary>
/// The HUD's objective line: the chapter's name and what is left ("Boars 1 / 3"; wood and stone while
/// the campfire goal is open). Texts are rebuilt only when a count changes.
/// </summary>
public sealed class ChapterObjectiveLine : Component
{
    public const string DoneLine = "Roam the island freely";

    public playerProgressManager progress = null!;
    public List<string> labels = new();
    public Level7Controller? goal;
    public Text chapterText = null!;
    public Text objectiveText = null!;

    private int shownChapter = -1, shownMet = -1, shownWood = -1, shownStone = -1;
    private bool shownGoal;

    protected override void OnFrame()
    {
        int chapter = progress.currentChapter, met = progress.objectivesCounter;
        // The gathering is the campfire chapter's goal from its window on, before "Begin" wakes the goal.
        bool campfireGoal = goal != null && !goal.objectiveCompleted
            && (goal.SceneObject.ActiveInHierarchy || chapter == StoryStep.CampfireChapter);
        int wood = campfireGoal ? SaveStore.GetInt(Level7Controller.WoodKey, 0) : 0;
        int stone = campfireGoal ? SaveStore.GetInt(Level7Controller.StoneKey, 0) : 0;
        if (chapter == shownChapter && met == shownMet && wood == shownWood && stone == shownStone && campfireGoal == shownGoal) return;
        shownChapter = chapter;
        shownMet = met;
        shownWood = wood;
        shownStone = stone;
        shownGoal = campfireGoal;
        objectiveText.text = Line(progress, labels, campfireGoal, wood, stone, goal);
        chapterText.text = progress.Current is { } c ? "Chapter " + chapter.ToString(CultureInfo.InvariantCulture) + " · " + c.chapterName : "The island";
    }

    /// <summary>The objective line for the chapter in progress.</summary>
    public static string Line(playerProgressManager progress, IReadOnlyList<string> labels, bool campfireGoal, int wood, int stone, Level7Controller? goal)
    {
        if (progress.StoryDone) return DoneLine;
        if (campfireGoal && goal != null)
            return $"{Level7Controller.WoodName} {Math.Min(wood, goal.woodNeeded)} / {goal.woodNeeded}   {Level7Controller.StoneName} {Math.Min(stone, goal.stoneNeeded)} / {goal.stoneNeeded}";
        int i = progress.currentChapter - 1;
        string label = i < labels.Count ? labels[i] : "Objective";
        return string.Create(CultureInfo.InvariantCulture, $"{label} {progress.objectivesCounter} / {progress.CurrentTotal}");
    }
}
