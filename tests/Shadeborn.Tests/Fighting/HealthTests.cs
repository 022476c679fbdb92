/*
 * Checks how HealthManager answers damage, healing, regeneration and death, and which hit events,
 * effect objects, flashes and notices go with them. A test makes a fresh World, gets a target from
 * Make with its event counters already wired, calls takeDamage, and then advances the world by
 * frames or seconds before reading the results. A positive amount hurts and a negative one heals;
 * a zero duration acts at once and a positive one spreads the amount over ticks. Starting health
 * is set only after Make returns, because the first step fills it.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class HealthTests
{
    private sealed class Events
    {
        public int Death, Small, Large;
        public void Wire(HealthManager h)
        {
            h.deathEvent.AddListener(() => Death++);
            h.hitSmall.AddListener(() => Small++);
            h.hitLarge.AddListener(() => Large++);
        }
    }

    /// <summary>
    /// The configure callback runs while the component is being added, so its settings are in place
    /// before the first step. The counters are wired before that step too, so an event raised
    /// during activation would be counted.
    /// </summary>
    private static (HealthManager health, Events events) Make(World world, string tag = "Untagged", Action<HealthManager>? configure = null)
    {
        var o = world.CreateObject("target");
        o.Tag = tag;
        var h = o.AddComponent<HealthManager>(c => configure?.Invoke(c));
        var e = new Events();
        e.Wire(h);
        world.Step(Frame); // first activation fills health
        return (h, e);
    }

    /// <summary>
    /// The rows sit on both sides of the two limits: 1 raises no event and 1.01 a small hit, while
    /// 10 is still small and 10.5 is large. Even the blow of 0 must record its attacker.
    /// </summary>
    [Theory]
    [InlineData(10f, 90f, 1, 0)]
    [InlineData(10.5f, 89.5f, 0, 1)]
    [InlineData(1f, 99f, 0, 0)]
    [InlineData(1.01f, 98.99f, 1, 0)]
    [InlineData(0f, 100f, 0, 0)]
    public void An_immediate_hit_picks_its_event_by_size(float amount, float left, int small, int large)
    {
        using var world = new World();
        var (h, e) = Make(world);
        var attacker = world.CreateObject("attacker");
        h.takeDamage(amount, 0f, attacker);
        Assert.Equal(left, h.currentHealth, 3);
        Assert.Equal((small, large, 0), (e.Small, e.Large, e.Death));
        Assert.Same(attacker, h.damagedBy);
    }

    [Fact]
    public void An_undying_target_takes_every_blow_but_stops_at_its_last_point_of_health()
    {
        using var world = new World();
        // The 150 blow exceeds the full 100, so only cannotDie keeps the target alive. It still
        // counts as a large hit, because the event follows the size of the blow and not the health
        // actually lost.
        var (h, e) = Make(world, configure: c => c.cannotDie = true);
        h.takeDamage(150f, 0f, null);
        Assert.Equal((HealthManager.UndyingHealth, false), (h.currentHealth, h.isDead));
        Assert.Equal((0, 1, 0), (e.Death, e.Large, e.Small));
        // The routine is started directly, with health already at the floor, so every tick must
        // leave it there without raising death.
        h.StartRoutine(h.takeDamageOverTime(50f, 0.5f));
        for (int i = 0; i < 60; i++) world.Step(Frame);
        Assert.Equal((HealthManager.UndyingHealth, false, 0), (h.currentHealth, h.isDead, e.Death));
    }

    [Fact]
    public void A_killing_hit_only_invokes_death_and_the_dead_ignore_every_later_call()
    {
        using var world = new World();
        var (h, e) = Make(world);
        h.currentHealth = 5f;
        // A blow of 5 would raise hitSmall on a survivor. Here it takes exactly what is left, so
        // death replaces the size event.
        h.takeDamage(5f, 0f, null);
        Assert.Equal((0f, true), (h.currentHealth, h.isDead));
        Assert.Equal((1, 0, 0), (e.Death, e.Small, e.Large));

        var healer = world.CreateObject("healer");
        // A heal, a blow and a heal over time each try to change a dead target. The run of 1.5 s
        // outlasts the 1 s heal, so a late tick would show. The source stays null from the killing
        // hit, which proves that healer was never recorded.
        h.takeDamage(-50f, 0f, healer);
        h.takeDamage(20f, 0f, healer);
        h.takeDamage(-50f, 1f, healer);
        Run(world, 1.5f);
        Assert.Equal(0f, h.currentHealth);
        Assert.Equal(1, e.Death);
        Assert.Null(h.damagedBy);
    }

    [Fact]
    public void Overkill_clamps_to_zero()
    {
        using var world = new World();
        var (h, e) = Make(world);
        // 100 - 250 would be -150; health must stop at 0, and the blow counts as a death but not
        // as a large hit.
        h.takeDamage(250f, 0f, null);
        Assert.Equal(0f, h.currentHealth);
        Assert.Equal((1, 0), (e.Death, e.Large));
    }

    /// <summary>
    /// Each tick takes amount / duration / 10. The last row has a duration that is no whole number
    /// of tenths: 5 / 0.25 / 10 is 2 per tick, and the started third tick counts in full, so 6 is
    /// lost instead of 5 and health ends at 94.
    /// </summary>
    [Theory]
    [InlineData(20f, 2f, 20, 1f)]
    [InlineData(10f, 1f, 10, 1f)]
    [InlineData(5f, 0.25f, 3, 5f / 0.25f / 10f)]
    public void Damage_over_time_ticks_every_tenth_of_a_second_without_hit_events(float amount, float duration, int ticks, float perTick)
    {
        using var world = new World();
        var (h, e) = Make(world);
        var changes = new List<(double time, float health)>();
        float last = h.currentHealth;
        h.takeDamage(amount, duration, null);
        // One second more than the duration is played, so that a tick too many would be caught by
        // the count.
        for (int i = 0; i < (int)((duration + 1f) / Frame); i++)
        {
            world.Step(Frame);
            // A tick is noticed as a change between two frames, so two ticks within one frame
            // would be counted as one.
            if (h.currentHealth != last) { changes.Add((world.GameTime, h.currentHealth)); last = h.currentHealth; }
        }
        Assert.Equal(ticks, changes.Count);
        Assert.Equal(100f - ticks * perTick, h.currentHealth, 3);
        Assert.Equal((0, 0, 0), (e.Small, e.Large, e.Death));
        // The loop starts at 1 because the first tick has none before it. The range reaches above
        // 0.1 s because a tick can only land on a frame, which may come slightly late.
        for (int i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].time - changes[i - 1].time, 0.099, 0.12);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Hits_every_frame_show_the_effect_for_its_time_update_the_bar_and_allocate_nothing()
    {
        using var world = new World();
        var damaged = world.CreateObject("damaged");
        damaged.SetActive(false);
        var text = world.CreateCanvas().CreateWidget("HP", UiBuild.LowerLeft, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 40)).AddComponent<Text>();
        // cannotDie keeps the long burn from ending in a death, after which hits would be ignored
        // and the measurement would mean nothing.
        var (h, _) = Make(world, configure: c => { c.damagedEffect = damaged; c.healthAmountText = text; c.cannotDie = true; });
        // A burn: a sliver of damage every frame, and every so often a blow that heals back.
        void Frame(int f)
        {
            h.takeDamage(f % 60 == 0 ? -30f : 0.4f, 0f, null);
            world.Step(FightFixture.Frame);
        }
        // These frames are a warm-up: the flash component, the effect's routine and other things
        // made on first use must exist before allocations are counted.
        for (int f = 0; f < 300; f++) Frame(f);
        // The counter lives outside the measured lambda, so frame numbers run on from 300 and the
        // heal keeps its place in every 60 frames, however often the probe calls the lambda.
        int next = 300;
        long bytes = AllocationProbe.LeastOf3(() => { for (int n = 0; n < 300; n++) Frame(next++); });
        Assert.Equal(0, bytes);
        Assert.True(damaged.ActiveSelf);
        Assert.EndsWith(" / 100 HP", text.text);

        // The first showing's end switches the effect off even while hits go on; the next hit shows it again.
        h.isInvulnerable = true;
        Run(world, HealthManager.EffectShowTime + 0.05f);
        Assert.False(damaged.ActiveSelf);
        h.isInvulnerable = false;
        h.takeDamage(1f, 0f, null);
        Assert.True(damaged.ActiveSelf);
        // The two runs bracket the end of the showing: 0.1 s before it the effect is still on, and
        // 0.15 s later, 0.05 s past it, it is off.
        Run(world, HealthManager.EffectShowTime - 0.1f);
        Assert.True(damaged.ActiveSelf);
        Run(world, 0.15f);
        Assert.False(damaged.ActiveSelf);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Damage_over_time_that_kills_stops_and_switches_its_effect_off()
    {
        using var world = new World();
        var damaged = world.CreateObject("damaged");
        damaged.SetActive(false);
        var (h, e) = Make(world, configure: c => c.damagedEffect = damaged);
        // With 10 per tick, health goes 30, 20, 10, 0, so the remaining seven ticks of the second
        // must never run. The effect has to go off although the routine ends early.
        h.currentHealth = 30f;
        h.takeDamage(100f, 1f, null); // 10 per tick: dead at the third tick
        Run(world, 0.2f);
        Assert.True(damaged.ActiveSelf);
        Run(world, 1.5f);
        Assert.True(h.isDead);
        Assert.Equal((0f, 1), (h.currentHealth, e.Death));
        Assert.False(damaged.ActiveSelf);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Healing_over_time_stops_at_the_permanent_damage_limit()
    {
        using var world = new World();
        var heal = world.CreateObject("heal");
        heal.SetActive(false);
        // The limit is the maximum less the permanent damage, 100 - 30 = 70. From 50 the ticks
        // give 60 and 70, and the rest of the 100 offered is dropped.
        var (h, _) = Make(world, configure: c => { c.permanentHealthDamage = 30f; c.healEffect = heal; });
        h.currentHealth = 50f;
        h.takeDamage(-100f, 1f, null); // 10 per tick; the third tick passes 70
        Run(world, 0.25f);
        Assert.True(heal.ActiveSelf);
        Run(world, 1f);
        Assert.Equal(70f, h.currentHealth);
        Assert.False(heal.ActiveSelf);
        Assert.Equal(0, world.Routines.Count);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    public void A_negative_duration_only_records_the_source(float duration)
    {
        using var world = new World();
        var (h, _) = Make(world);
        var source = world.CreateObject("source");
        h.takeDamage(40f, duration, source);
        Run(world, 1f);
        Assert.Equal(100f, h.currentHealth);
        Assert.Same(source, h.damagedBy);
        // The pattern passes both when no flash component was added and when one exists but is
        // idle.
        Assert.False(h.GetComponent<changeColorOnDamage>() is { Flashing: true }, "a negative duration flashed");
    }

    [Fact]
    public void Regeneration_waits_for_the_quiet_time_then_runs_to_full()
    {
        using var world = new World();
        // The hit leaves 90 and starts the 2 s wait, so at 1.95 s nothing has come back. At 2.95 s
        // about 0.95 s of regeneration has added 1.9, giving roughly 91.9.
        var (h, _) = Make(world, configure: c => { c.shouldRegenHealth = true; c.regenDelay = 2f; c.regenAmountPerSec = 2f; });
        h.takeDamage(10f, 0f, null);
        Run(world, 1.95f);
        Assert.Equal(90f, h.currentHealth);
        Run(world, 1f);
        Assert.InRange(h.currentHealth, 91.7f, 92.2f);
        Run(world, 5f);
        // Regeneration adds a whole frame's share at a time and is not cut at the maximum, so
        // health may end up to 2 * Frame above 100. It must then stay at exactly that value.
        Assert.InRange(h.currentHealth, 100f, 100f + 2f * Frame);
        float full = h.currentHealth;
        Run(world, 1f);
        Assert.Equal(full, h.currentHealth);
    }

    [Fact]
    public void Permanent_damage_caps_healing_but_not_regeneration()
    {
        using var world = new World();
        // fullyHeal stops at 100 - 30 = 70, but regeneration goes on to 100. It needs 0.5 s of
        // waiting and 30 / 20 = 1.5 s of refilling, well within the 3 s run.
        var (h, _) = Make(world, configure: c => { c.permanentHealthDamage = 30f; c.shouldRegenHealth = true; c.regenAmountPerSec = 20f; c.regenDelay = 0.5f; });
        h.currentHealth = 50f;
        h.fullyHeal();
        Assert.Equal(70f, h.currentHealth);
        Run(world, 3f);
        Assert.InRange(h.currentHealth, 100f, 100f + 20f * Frame);
    }

    [Fact]
    public void While_invulnerable_nothing_changes_not_even_the_source()
    {
        using var world = new World();
        var (h, e) = Make(world, configure: c => c.isInvulnerable = true);
        // Health is put at 50 so that a heal getting through would show as clearly as a blow.
        h.currentHealth = 50f;
        h.takeDamage(30f, 0f, world.CreateObject("a"));
        h.takeDamage(-30f, 0f, world.CreateObject("b"));
        h.takeDamage(30f, 1f, world.CreateObject("c"));
        Run(world, 1.2f);
        Assert.Equal(50f, h.currentHealth);
        Assert.Null(h.damagedBy);
        Assert.Equal((0, 0, 0), (e.Small, e.Large, e.Death));
    }

    [Fact]
    public void The_player_is_told_to_rest_once_and_a_creature_never()
    {
        using var world = new World();
        var (player, _) = Make(world, tag: "Player");
        var (creature, _) = Make(world, tag: "Enemy");
        // This leaves the creature at 10, below the level that raises the player's notice, so only
        // the tag can explain the silence.
        creature.takeDamage(90f, 0f, null);
        Assert.Empty(Notices(world));

        // Health goes 21, 19, 79 and 9. The notice comes between 21 and 19, and the second drop
        // after the heal must not raise another.
        player.takeDamage(79f, 0f, null);
        Assert.Empty(Notices(world));
        player.takeDamage(2f, 0f, null);
        player.takeDamage(-60f, 0f, null);
        player.takeDamage(70f, 0f, null);
        var notice = Assert.Single(Notices(world));
        Assert.Equal(("Rest", "Go back to the altar to rest and replenish health", 1f, 3f, null),
            (notice.heading, notice.text, notice.speed, notice.duration, notice.icon));
        Assert.True(player.noficationShown);
    }

    /// <summary>
    /// The text shows at least two digits and rounds to whole numbers, with 2.5 going up to 03. The
    /// fill uses the unrounded ratio, so 2.5 of 100 stays 0.025.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f, "100 / 100 HP")]
    [InlineData(5f, 100f, 0.05f, "05 / 100 HP")]
    [InlineData(2.5f, 100f, 0.025f, "03 / 100 HP")]
    [InlineData(89.4f, 120f, 89.4f / 120f, "89 / 120 HP")]
    [InlineData(0f, 100f, 0f, "00 / 100 HP")]
    public void Bar_and_text_show_current_over_max(float current, float max, float fill, string text)
    {
        using var world = new World();
        var bar = world.CreateObject("bar").AddComponent<Image>(i => i.fillMethod = FillMethod.Horizontal);
        var label = world.CreateObject("label").AddComponent<Text>();
        var (h, _) = Make(world, configure: c => { c.healthFillImage = bar; c.healthAmountText = label; c.maxHealth = max; });
        h.currentHealth = current;
        // Writing currentHealth directly does not go through takeDamage, so the bar and label are
        // refreshed by hand.
        h.updateVisuals();
        Assert.Equal(fill, bar.fillAmount, 4);
        Assert.Equal(text, label.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(5f)]
    public void Damage_healing_and_zero_each_add_one_flash_and_a_running_flash_is_not_doubled(float amount)
    {
        using var world = new World();
        var (h, _) = Make(world);
        h.takeDamage(amount, 0f, null);
        // No step runs between the two calls, so the second arrives while the first flash is still
        // in progress and must reuse its component.
        h.takeDamage(amount, 0f, null);
        var flashes = new List<changeColorOnDamage>();
        h.SceneObject.GetComponents(flashes);
        Assert.Single(flashes);
    }

    [Fact]
    public void Non_finite_amounts_are_refused_and_change_nothing()
    {
        using var world = new World();
        var (h, _) = Make(world);
        // The bad value is the amount in the first call and the duration in the second. Both must
        // be refused before any health is taken, so the otherwise valid 5 is not lost either.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.takeDamage(float.NaN, 0f, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.takeDamage(5f, float.PositiveInfinity, null));
        Assert.Equal(100f, h.currentHealth);
    }
}
