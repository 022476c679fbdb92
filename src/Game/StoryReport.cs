/*
 * Copies the story's current state into the run report as JSON. Contribute looks up the progress
 * manager, inventory, guide and map in turn, each independently, and leaves out the keys of one it
 * does not find. It only reads from them; vectors go through GameReport so that they are rounded
 * like the rest of the report.
 */
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Progression;

namespace Shadeborn.Game;

/// <summary>
/// The story's sections of the run report: the chapter in progress, its objectives, the window on
/// screen, the inventory's counts, the guide, and the regions the map has found.
/// </summary>
public static class StoryReport
{
    public static void Contribute(World world, JsonObject report)
    {
        // Inactive objects are searched too, here and below, so a section does not vanish while
        // its owner is switched off.
        var progress = world.FindComponent<playerProgressManager>(includeInactive: true);
        if (progress != null)
        {
            report["chapter"] = progress.currentChapter;
            report["objectives"] = new JsonObject { ["met"] = progress.objectivesCounter, ["total"] = progress.CurrentTotal };
            report["questWindow"] = progress.OpenWindow;
            var story = progress.storyPanel?.GetComponent<storyController>();
            if (story != null) report["storyPanel"] = story.panelIndex;
        }
        var inventory = world.FindComponent<CollectablesManager>(includeInactive: true);
        if (inventory != null)
        {
            // Wood and stone are entered first, so they are listed even when no slot holds them.
            var items = new JsonObject
            {
                [Level7Controller.WoodName] = inventory.CountOf(Level7Controller.WoodName),
                [Level7Controller.StoneName] = inventory.CountOf(Level7Controller.StoneName),
            };
            // Names already present are skipped, which keeps a slot's quantity from replacing the
            // CountOf figures above.
            foreach (var slot in inventory.slots)
                if (slot.occupied && !items.ContainsKey(slot.occupantName)) items[slot.occupantName] = slot.quantity;
            report["inventory"] = items;
        }
        var guide = world.FindComponent<navigationGuide>(includeInactive: true);
        if (guide != null)
        {
            var g = new JsonObject { ["state"] = guide.State, ["position"] = GameReport.Vector(guide.Transform.Position) };
            // A missing target key means the guide has none.
            if (guide.HasTarget) g["target"] = GameReport.Vector(guide.target);
            report["guide"] = g;
        }
        var map = world.FindComponent<MapScreen>(includeInactive: true);
        if (map != null)
        {
            var found = new JsonArray();
            foreach (var name in map.found) found.Add(name);
            report["map"] = new JsonObject { ["open"] = map.IsOpen, ["found"] = found };
        }
    }
}
