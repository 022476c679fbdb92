/*
 * Runs the bot against the real island and judges it by what it sees afterwards. Except for the
 * steering check, which is pure arithmetic, each test puts behaviours into a Sequence, hands that
 * to a BotFixture and steps until the plan ends or a time limit passes. Results are then read from
 * the plan and from the driver's Seen state. Dump comes before the assertions, so the log is there
 * when one fails.
 */
using System.Numerics;
using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Seeing;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;
using Shadeborn.Tests.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Bot;

/// <summary>The bot's behaviours on the island as it stands: steering, walking a route, fighting, the stats window, dragging the view.</summary>
public sealed class BotBehaviourTests
{
    private readonly ITestOutputHelper output;

    public BotBehaviourTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 45f)]
    [InlineData(0f, -90f)]
    [InlineData(30f, 150f)]
    [InlineData(-120f, 100f)]
    [InlineData(170f, -170f)]
    [InlineData(90f, -89f)]
    public void TheStickWalksTheWantedWayWhereverTheCameraLooks(float cameraYaw, float wantedYaw)
    {
        // A camera behind and above the player, looking along cameraYaw.
        float r = cameraYaw * MathF.PI / 180f;
        // At yaw 0 this is (0, 2.3, −6): the camera stands behind on −Z and looks along +Z. At yaw
        // 90 it stands on −X.
        var offset = new Vector3(-MathF.Sin(r) * 6f, 2.3f, -MathF.Cos(r) * 6f);
        var stick = Steering.StickFor(wantedYaw, offset);

        // Feeds the stick back through the player controller's own heading rules, so the bot's
        // steering must be the inverse of what the game does. Wrap makes 190° and −170° count as
        // the same direction.
        float walked = PlayerController.WantedYaw(PlayerController.CameraHeading(offset), stick);
        Assert.True(MathF.Abs(Flat.Wrap(walked - wantedYaw)) < 0.01f, $"stick {stick} walks {walked}°, not {wantedYaw}°");
        // The sum of the two parts is 1, not the length: a diagonal is (0.5, 0.5) and not (0.707,
        // 0.707).
        Assert.Equal(1f, MathF.Abs(stick.X) + MathF.Abs(stick.Y), 3);
    }

    [Fact]
    public void WalksFromTheBeachToTheAltarAlongAPlannedRoute()
    {
        var altar = LayoutCache.Get(IslandSceneBuilder.IslandSeed).Altar.Position;
        var plan = new Sequence([new WalkTo(altar, arrive: 2f, timeout: 150, name: "walk to the altar")]);
        using var bot = new BotFixture(plan);

        // Longer than the walk's own timeout of 150, so a walk that gives up can still end the
        // plan and report its status.
        bool done = bot.RunUntilDone(160);
        bot.Dump(output);

        Assert.True(done, "the walk did not end in time");
        Assert.Equal([("walk to the altar", BehaviourStatus.Succeeded)], plan.Results);
        var seen = bot.Driver.Context.Seen;
        // Half a unit more than the arrival distance leaves room for the player to drift after the
        // walk has ended.
        Assert.True(Flat.Distance(seen.Position, altar) <= 2.5f, $"the player stands at {seen.Position}, not by the altar at {altar}");
        Assert.False(seen.Dead);
    }

    [Fact]
    public void HuntsTwoBoarsWithTheSwordThenSpendsThePointsOfTheLevelGainedInTheStatsWindow()
    {
        // Two separate objects, because each fight keeps the Target it picked, which is matched
        // with a defeat notice below.
        var fights = new[] { Boar(), Boar() };
        var spend = new SpendAttributePoints("strength", "agility");
        // The boars' experience flows in over a few seconds after each kill.
        var plan = new Sequence([.. fights, new WaitFor(15, c => c.Seen.Level >= 2, "wait for the level"), spend]);
        using var bot = new BotFixture(plan);

        bool done = bot.RunUntilDone(300);
        bot.Dump(output);

        Assert.True(done, "the hunt did not end in time");
        Assert.All(plan.Results, r => Assert.Equal(BehaviourStatus.Succeeded, r.Status));
        var seen = bot.Driver.Context.Seen;
        foreach (var f in fights)
            Assert.Contains(seen.Notifications, n => n.Heading == "Enemy Defeated" && n.Text == "You Have Defeated " + f.Target);
        Assert.True(seen.Level >= 2, $"two boars' experience did not level the player up (level {seen.Level}, {seen.Exp} exp)");
        Assert.True(spend.Spent > 0, "no raise button was pressed");
        // Strength and agility start at 1 each, so the sum shows that each point spent landed in
        // one of the two.
        Assert.Equal(2 + spend.Spent, seen.Strength + seen.Agility);
        // The window must be closed again and the game clock back at full speed, or the bot would
        // leave the game stuck in its menu.
        Assert.Null(bot.World.Find("StatsWindow"));
        Assert.Equal(1f, bot.World.ClockSpeed);
        Assert.False(seen.Dead);
    }

    private static Fight Boar() => new(c => c.Name.StartsWith("Boar", StringComparison.Ordinal), "a boar", searchRadius: 400f);

    [Fact]
    public void ADragOnTheLookAreaTurnsTheCamera()
    {
        var plan = new Sequence([new DragView(new Vector2(1200f, 600f), new Vector2(1500f, 600f), frames: 20), new WaitFor(0.5)]);
        using var bot = new BotFixture(plan);
        // One step first, so that the camera offset read next comes from a running world.
        bot.World.Step(IslandSceneFixture.Frame);
        var before = bot.Driver.Context.Seen.CameraOffset;

        bool done = bot.RunUntilDone(5);
        bot.Dump(output);
        Assert.True(done, "the drag did not end");
        // Forces a fresh look, so that the offset is the one after the drag and not from an
        // earlier glance.
        bot.Driver.Context.Eyes.Look(force: true);
        var after = bot.Driver.Context.Seen.CameraOffset;

        // Wrapping measures the turn the short way round when the heading crosses ±180°. Its
        // direction is not checked.
        float turned = MathF.Abs(Flat.Wrap(PlayerController.CameraHeading(after) - PlayerController.CameraHeading(before)));
        Assert.True(turned > 10f, $"the camera turned only {turned:0.0}° ({before} to {after})");
    }
}
