using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Game;

public static partial class GameReport
{
    /// <summary>The clock ("timeOfDay", game minutes) and the player's sun exposure ("sun").</summary>
    public static void Daylight(World world, JsonObject report)
    {
        var clock = world.FindComponent<LightManager>();
        if (clock != null) report["timeOfDay"] = Round(clock.TimeOfDay);
        var sun = world.FindComponent<SunlightEffect>();
        if (sun != null)
            report["sun"] = new JsonObject
            {
                ["inSun"] = sun.inSunlight,
                ["exposure"] = Round(MathF.Max(0f, sun.timeInSunLight)), // the run-down may end a frame below zero
                ["burning"] = sun.Burning,
            };
    }
}
