using System.Text.Json.Nodes;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Scene;

/// <summary>A save past the opening story, standing on the beach at the spawn point, for runs that look at the island rather than the story.</summary>
internal static class SavedGame
{
    public static void PastTheStory(string saveDir, int chapter = 2)
    {
        var spawn = LayoutCache.Get(IslandSceneBuilder.IslandSeed).Spawn.Position;
        using var store = Shadeborn.Engine.Storage.KeyValueStore.Open(saveDir);
        store.SetInt(SavedKeys.CurrentChapter, chapter);
        store.SetFloat(SavedKeys.PlayerPosX, spawn.X);
        store.SetFloat(SavedKeys.PlayerPosY, spawn.Y + 0.05f);
        store.SetFloat(SavedKeys.PlayerPosZ, spawn.Z);
    }

    /// <summary>An input script that closes the chapter's window at once.</summary>
    public static string CloseWindowScript(string dir)
    {
        var path = Path.Combine(dir, "close-window.json");
        var events = new JsonArray { new JsonObject { ["t"] = 0.05, ["click"] = QuestWindows.QuestInfoCloseButtonName } };
        File.WriteAllText(path, new JsonObject { ["events"] = events }.ToJsonString());
        return path;
    }
}
