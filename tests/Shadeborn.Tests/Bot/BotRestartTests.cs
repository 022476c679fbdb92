using System.Numerics;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Playthrough;
using Shadeborn.Bot.Seeing;
using Shadeborn.Game.Content.Island;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Bot;

/// <summary>A death in a chapter past the first: the failed window, its restart, and play resuming at the saved chapter.</summary>
public sealed class BotRestartTests
{
    private readonly ITestOutputHelper output;

    public BotRestartTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void AfterDyingInTheSecondChapterTheBotRestartsThereFromWhereTheFirstEnded()
    {
        DieInChapterTwo? plan = null;
        using var bot = new BotFixture(world => plan = new DieInChapterTwo(new PlaythroughPlan(world)));

        bool done = bot.RunUntilDone(400);
        bot.Dump(output);

        Assert.True(done, $"the bot did not get through death and restart (stage {plan!.Stage})");
        var seen = bot.Driver.Context.Seen;
        Assert.Equal(2, seen.Chapter);
        Assert.False(seen.Dead);
        Assert.Null(seen.QuestWindow);
        Assert.Equal(seen.MaxHealth, seen.Health);
        // Back where the first chapter was completed (saved there), not on the beach or among the wolves.
        Assert.True(Flat.Distance(seen.Position, plan.SavedAt) < 4f, $"restarted at {seen.Position}, saved at {plan.SavedAt}");
    }

    /// <summary>Plays the first chapter, then walks among the quarry's wolves and lets them win; then restarts.</summary>
    private sealed class DieInChapterTwo(PlaythroughPlan story) : IPlan
    {
        public string Stage = "chapter 1";
        public Vector3 SavedAt;

        public IBehaviour? Next(BotContext c, IBehaviour? last, BehaviourStatus lastStatus)
        {
            var seen = c.Seen;
            if (Stage == "died" && seen.QuestWindow == null && !seen.Dead) return null;
            if (PlaythroughPlan.Window(c) is { } window) return window;
            if (seen.Dead)
            {
                Stage = "died";
                return new WaitFor(10, x => x.Seen.QuestWindow != null, "wait for the failed window");
            }
            if (Stage == "chapter 1" && seen.Chapter == 2)
            {
                Stage = "to the wolves";
                SavedAt = seen.Position;
                return new WalkTo(c.Map.Layout.Zone(IslandNames.EastQuarry).Center, 3f, 200, "walk among the wolves");
            }
            if (Stage == "to the wolves") return new WaitFor(120, x => x.Seen.Dead, "stand and fall");
            return story.Next(c, last, lastStatus);
        }

        public IBehaviour? Interrupt(BotContext c, IBehaviour current) =>
            current is ClickWidget ? null : PlaythroughPlan.Window(c);
    }
}
