using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Progression;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// A volume that completes the chapter in progress each time the player walks in. With
/// <see cref="chapter"/> set it answers only while that chapter is played, so a place the story
/// passes again (the altar, the campfire) cannot complete a later chapter.
/// </summary>
public class QuestTrigger : Component
{
    public playerProgressManager ProgressManager = null!;
    /// <summary>The chapter this volume completes; 0 completes whichever chapter is in progress.</summary>
    public int chapter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        if (chapter != 0 && ProgressManager.currentChapter != chapter) return;
        ProgressManager.chapterCompleted();
    }
}
