using System.Text.Json.Nodes;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// A save past the opening story: the second chapter, standing at the spawn point on the beach. A run
/// from it opens with the chapter's window (the clock stopped); <see cref="CloseWindowAt"/> closes it.
/// </summary>
internal static class SavedGame
{
    /// <summary>Real seconds into a run at which <see cref="Script"/> closes the chapter window.</summary>
    public const float CloseWindowAt = 0.3f;

    public static void PastTheStory(string saveDir, int chapter = 2)
    {
        var spawn = LayoutCache.Get(IslandSceneBuilder.IslandSeed).Spawn.Position;
        using var store = KeyValueStore.Open(saveDir);
        store.SetInt(SavedKeys.CurrentChapter, chapter);
        store.SetFloat(SavedKeys.PlayerPosX, spawn.X);
        store.SetFloat(SavedKeys.PlayerPosY, spawn.Y + 0.05f);
        store.SetFloat(SavedKeys.PlayerPosZ, spawn.Z);
    }

    /// <summary>The click that closes the chapter window.</summary>
    public static JsonObject CloseWindow() =>
        new() { ["t"] = CloseWindowAt, ["click"] = QuestWindows.QuestInfoCloseButtonName };

    /// <summary>Writes an input script that only closes the chapter window; returns its path.</summary>
    public static string Script(string dir)
    {
        var path = Path.Combine(dir, "close-window.json");
        File.WriteAllText(path, new JsonObject { ["events"] = new JsonArray { CloseWindow() } }.ToJsonString());
        return path;
    }
}
