/*
 * Advances a world by a set time or until a condition holds, and reads back the notices its
 * recorded service calls contain.
 */
using Shadeborn.Engine;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Fighting;

/// <summary>Small helpers shared by the fighting tests.</summary>
internal static class FightFixture
{
    public const float Frame = 1f / 60f;

    public static void Run(World world, float seconds, float dt = Frame)
    {
        // Rounding gives 1 s at 1/60 exactly 60 frames despite float error.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; returns the frames taken.</summary>
    public static int RunUntil(World world, Func<bool> done, int maxFrames = 10_000, float dt = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The condition is tested before stepping, so one that already holds returns 0 and
            // leaves the world untouched.
            if (done()) return i;
            world.Step(dt);
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {maxFrames} frames.");
    }

    public static IReadOnlyList<notificationScript.NotificationData> Notices(World world) => ServiceCalls.Of(world).Notices;

    /// <summary>
    /// The query runs when it is enumerated, so a caller that wants a snapshot has to copy it.
    /// </summary>
    public static IEnumerable<string> Headings(World world) => Notices(world).Select(n => n.heading);
}
