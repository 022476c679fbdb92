using System.Text.Json.Nodes;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Progression;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// The input a new game needs before play: a tap on the continue button as each story panel allows
/// it, the first chapter's window closed, and the wait until the HUD comes back.
/// </summary>
internal static class StoryOpening
{
    /// <summary>Real seconds after the button shows before the script taps it.</summary>
    private const float Margin = 0.25f;

    /// <summary>Adds the opening's clicks to <paramref name="events"/>; returns the real time from which the player can move.</summary>
    public static float AddTo(JsonArray events, int panels = 4)
    {
        float t = 0f;
        for (int i = 0; i < panels; i++)
        {
            t += storyController.ButtonDelay + Margin;
            events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["click"] = QuestWindows.StoryContinueButtonName });
        }
        t += Margin;
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["click"] = QuestWindows.QuestInfoCloseButtonName });
        return t + playerProgressManager.StoryPanelHide + 0.5f;
    }
}
