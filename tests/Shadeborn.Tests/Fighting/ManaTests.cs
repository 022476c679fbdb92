/*
 * Checks how ManaManager spends, restores and regenerates mana, and when it tells the player to
 * rest. Make creates an owner and runs one frame, and only then do the tests set currentMana,
 * spend or restore through takeDamage, and step the world. Negative amounts restore, and a
 * positive duration spreads the change over ticks, as with health.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class ManaTests
{
    private static ManaManager Make(World world, Action<ManaManager>? configure = null, string tag = "Player")
    {
        var o = world.CreateObject("player");
        o.Tag = tag;
        var m = o.AddComponent<ManaManager>(c => configure?.Invoke(c));
        world.Step(Frame);
        return m;
    }

    [Fact]
    public void Spending_has_no_lower_bound_and_the_low_mana_notice_comes_once()
    {
        using var world = new World();
        var text = world.CreateObject("text").AddComponent<Text>();
        var m = Make(world, c => c.manaAmountText = text);
        m.currentMana = 30f;
        m.takeDamage(30f, 0f);
        Assert.Equal(0f, m.currentMana);
        // Unlike health, mana may go below zero, and the text shows the minus sign. Both spends
        // end at a low value, yet only one notice may appear.
        m.takeDamage(10f, 0f);
        Assert.Equal(-10f, m.currentMana);
        Assert.Equal("-10 / 100 MP", text.text);
        var notice = Assert.Single(Notices(world));
        Assert.Equal(("Rest", "Go back to the altar to rest and replenish mana", 3f), (notice.heading, notice.text, notice.duration));
    }

    [Fact]
    public void Only_the_players_mana_raises_the_notice()
    {
        using var world = new World();
        var m = Make(world, tag: "Ally");
        // Only 5 is left, low enough for a notice, so it is the tag that keeps it away.
        m.takeDamage(95f, 0f);
        Assert.Empty(Notices(world));
    }

    /// <summary>
    /// The rows cover both ways of changing mana. At once, 80 + 50 is cut to 100 and 80 + 10 stays
    /// 90; over a second, 50 + 100 is cut to 100, while a spend of 40 runs in full to 60.
    /// </summary>
    [Theory]
    [InlineData(80f, -50f, 0f, 100f)]
    [InlineData(80f, -10f, 0f, 90f)]
    [InlineData(50f, -100f, 1f, 100f)]
    [InlineData(100f, 40f, 1f, 60f)]
    public void Restoring_stops_at_the_maximum(float start, float amount, float duration, float expected)
    {
        using var world = new World();
        var m = Make(world);
        m.currentMana = start;
        m.takeDamage(amount, duration);
        // The extra half second lets the last tick finish, so that no routine may be left over.
        Run(world, duration + 0.5f);
        Assert.Equal(expected, m.currentMana, 3);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Restoring_over_time_adds_a_tenth_per_tick_and_ends_when_full()
    {
        using var world = new World();
        var bar = world.CreateObject("bar").AddComponent<Image>(i => i.fillMethod = FillMethod.Horizontal);
        var m = Make(world, c => c.manaFillImage = bar);
        m.currentMana = 50f;
        m.takeDamage(-100f, 1f);
        var seen = new List<float> { m.currentMana };
        // The limit of 90 frames keeps a routine that never ends from hanging the test; the
        // routine count at the end would then fail instead.
        for (int i = 0; i < 90 && world.Routines.Count > 0; i++)
        {
            world.Step(Frame);
            if (seen[^1] != m.currentMana) seen.Add(m.currentMana);
        }
        // Each tick adds 100 / 1 / 10 = 10, so five ticks fill the bar from 50 and the other five
        // are never played.
        Assert.Equal(new[] { 50f, 60f, 70f, 80f, 90f, 100f }, seen);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Regeneration_waits_after_a_spend_then_refills()
    {
        using var world = new World();
        // The spend leaves 90 and starts the 2 s wait. At 2.95 s about 0.95 * 2 = 1.9 has come
        // back, and at the end mana may pass 100 by up to one frame's share.
        var m = Make(world, c => { c.shouldRegenMana = true; c.regenDelay = 2f; c.regenAmountPerSec = 2f; });
        m.takeDamage(10f, 0f);
        Run(world, 1.95f);
        Assert.Equal(90f, m.currentMana);
        Run(world, 1f);
        Assert.InRange(m.currentMana, 91.7f, 92.2f);
        Run(world, 5f);
        Assert.InRange(m.currentMana, 100f, 100f + 2f * Frame);
    }
}
