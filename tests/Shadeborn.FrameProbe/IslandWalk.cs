using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Player;

namespace Shadeborn.FrameProbe;

/// <summary>
/// The island's first walk in a fresh process: the player goes round a wide circle on a full stick
/// from the first frame, so it breaks into its first sprint a few seconds in. What the main thread
/// allocates over the walk is counted; code that runs for the first time there counts too.
/// </summary>
internal static class IslandWalk
{
    private const float Dt = 1f / 60f;
    /// <summary>Frames of start-up work left uncounted: the first frames' own, and the ad network's first fill a second in.</summary>
    public const int SettleFrames = 120;
    public const int Frames = 600;

    public static (long mainThreadBytes, int sprintToggles, float sprintAfter) Run()
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        StoryStep.SkipOpening(world, Dt);
        var player = world.FindComponent<PlayerController>() ?? throw new InvalidOperationException("The island has no player.");
        long bytes = 0;
        int toggles = 0;
        bool sprinting = player.isSprinting;
        for (int frame = 0; frame < Frames; frame++)
        {
            float a = frame * 0.004f;
            world.Input.SetStick(MathF.Sin(a), MathF.Cos(a));
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            if (frame >= SettleFrames) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (player.isSprinting != sprinting) { sprinting = player.isSprinting; toggles++; }
        }
        return (bytes, toggles, player.sprintAfter);
    }
}
