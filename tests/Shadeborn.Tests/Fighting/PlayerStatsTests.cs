/*
 * Runs PlayerStats, the component behind level, experience, attributes and unspent points, in a
 * fresh World per test. Make builds the small scene it needs and hands back the component with the
 * widgets it writes to. Tests that need saved progress fill SaveStore before calling Make, because
 * the values are read while the component is created; the others count on finding an empty store.
 * From there a test calls the component directly or lets time pass with Run and world.Step, then
 * compares its fields, the widgets and the store, which can differ on purpose, as a boosted
 * attribute does.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class PlayerStatsTests
{
    /// <summary>
    /// Keeps hold of the widgets wired into PlayerStats so that a test can read what the screen
    /// shows. Make fills the fields before it returns, so the null! placeholders never reach a
    /// test.
    /// </summary>
    private sealed class Hud
    {
        public Text Level = null!, LevelButton = null!, Exp = null!, ExpGameplay = null!, Strength = null!, Agility = null!, Intelligence = null!, Points = null!;
        public Image Bar = null!, BarGameplay = null!;
        public SceneObject Window = null!;
        public List<SceneObject> Raise = new();
    }

    /// <summary>
    /// One set of parameters serves two machines: PlayerStats sets skillIndex and the trigger on
    /// the player's machine, and blink on the level button's. Each call builds a new controller.
    /// </summary>
    private static AnimationController Controller() =>
        new ControllerBuilder("player").Int("skillIndex").Trigger("perform skill").Bool("blink").State("Idle").Build();

    /// <summary>
    /// Wires the component inside the AddComponent callback. The widgets already show the loaded
    /// values when Make returns, with no frame stepped, so loading and the first display come after
    /// that callback.
    /// </summary>
    private static (PlayerStats stats, Hud hud) Make(World world, Action<PlayerStats>? configure = null)
    {
        var hud = new Hud();
        var ui = world.CreateObject("ui");
        Text T(string n) => world.CreateChild(ui, n).AddComponent<Text>();
        Image I(string n) => world.CreateChild(ui, n).AddComponent<Image>(i => i.fillMethod = FillMethod.Horizontal);
        hud.Level = T("level"); hud.LevelButton = T("levelButton"); hud.Exp = T("exp"); hud.ExpGameplay = T("expGameplay");
        hud.Strength = T("str"); hud.Agility = T("agi"); hud.Intelligence = T("int"); hud.Points = T("points");
        hud.Bar = I("bar"); hud.BarGameplay = I("barGameplay");
        hud.Window = world.CreateChild(ui, "window");
        // The window and the raise buttons start switched off, so a test that finds them active
        // knows that PlayerStats did it.
        hud.Window.SetActive(false);
        for (int i = 0; i < 3; i++) { var b = world.CreateChild(ui, "raise" + i); b.SetActive(false); hud.Raise.Add(b); }

        var player = world.CreateObject("player");
        player.Tag = "Player";
        var anim = player.AddComponent<AnimationStateMachine>(m => m.Controller = Controller());
        var blink = world.CreateChild(ui, "blink").AddComponent<AnimationStateMachine>(m => m.Controller = Controller());
        var stats = player.AddComponent<PlayerStats>(s =>
        {
            s.playerAnim = anim; s.levelUpBlink = blink; s.playerT = player;
            s.levelText = hud.Level; s.levelTextStatsButton = hud.LevelButton; s.expText = hud.Exp; s.expTextGameplayScreen = hud.ExpGameplay;
            s.strengthText = hud.Strength; s.agilityText = hud.Agility; s.intelligenceText = hud.Intelligence; s.AttributePointsText = hud.Points;
            s.expFillBar = hud.Bar; s.expFillBarGameplayScreen = hud.BarGameplay; s.statsWindow = hud.Window; s.increaseStatButton = hud.Raise;
            // Runs last in the callback, so a test can add to or replace the wiring above before
            // the component starts, for example with a different expForFirstLevelUp.
            configure?.Invoke(s);
        });
        return (stats, hud);
    }

    [Fact]
    public void A_new_game_starts_at_level_one_with_every_attribute_one_and_shows_it()
    {
        using var world = new World();
        var (s, hud) = Make(world);
        Assert.Equal((1, 0f, 100, 1, 1, 1), (s.currentLevel, s.currentExp, s.expToLevelUp, s.strength, s.agility, s.intelligence));
        Assert.Equal(("Level : 1", "Level : 1", "0 / 100 XP", "0 / 100 XP"), (hud.Level.text, hud.LevelButton.text, hud.Exp.text, hud.ExpGameplay.text));
        Assert.Equal(("Strength : 1", "Agility : 1", "Intelligence : 1", "0"), (hud.Strength.text, hud.Agility.text, hud.Intelligence.text, hud.Points.text));
        Assert.Equal(0f, hud.Bar.fillAmount);
    }

    /// <summary>
    /// The threshold is not among the saved values but follows from the level. The ones checked in
    /// this class, 100, 150, 200 and 300 at levels 1, 2, 3 and 5, fit 100 + 50 * (level - 1). The
    /// bar shows 50 / 200 = 0.25.
    /// </summary>
    [Fact]
    public void Saved_progress_is_loaded_at_creation()
    {
        using var world = new World();
        SaveStore.SetInt(SavedKeys.Level, 3);
        SaveStore.SetFloat(SavedKeys.CurrentExp, 50f);
        SaveStore.SetInt(SavedKeys.Strength, 4);
        SaveStore.SetInt(SavedKeys.Agility, 2);
        SaveStore.SetInt(SavedKeys.Intelligence, 5);
        SaveStore.SetInt(SavedKeys.AttributePoints, 3);
        var (s, hud) = Make(world);
        Assert.Equal((3, 50f, 200, 4, 2, 5), (s.currentLevel, s.currentExp, s.expToLevelUp, s.strength, s.agility, s.intelligence));
        Assert.Equal(("50 / 200 XP", "3"), (hud.Exp.text, hud.Points.text));
        Assert.Equal(0.25f, hud.BarGameplay.fillAmount, 4);
    }

    [Fact]
    public void Experience_flowing_in_point_by_point_shows_each_point_and_allocates_nothing()
    {
        using var world = new World();
        var (s, hud) = Make(world);
        s.addExp(1f); // the threshold's lines are made here, once
        // A creature's absorption: a fraction of a point every frame, the shown number changing every few.
        long bytes = AllocationProbe.LeastOf3(() => { for (int i = 0; i < 20; i++) s.addExp(0.4f); });
        Assert.Equal(0, bytes);
        // The text drops the fraction, so it changes only when the whole number does, not on each
        // gain of 0.4.
        Assert.Equal($"{(int)s.currentExp} / 100 XP", hud.Exp.text);
        Assert.Equal(hud.Exp.text, hud.ExpGameplay.text);
        // Each run of the probe's action adds 20 * 0.4 = 8 to the first point: one run ends near 9
        // and three near 25. The range leaves room for either, and for float rounding.
        Assert.InRange(s.currentExp, 9f, 25.1f);
    }

    /// <summary>
    /// A gain takes off the old threshold once and keeps the rest. In the first row 90 + 120 = 210,
    /// less 100, leaves 110 at level 2. In the second, 300 stays although it exceeds the new
    /// threshold of 150. Reaching the threshold exactly is enough: at level 4 it is 250, so 240 +
    /// 10 gives level 5 with 0 left.
    /// </summary>
    [Theory]
    // level, exp before, gain, level after, exp after, threshold after
    [InlineData(1, 90f, 120f, 2, 110f, 150)]
    [InlineData(1, 0f, 400f, 2, 300f, 150)]
    [InlineData(1, 0f, 99.5f, 1, 99.5f, 100)]
    [InlineData(1, 0f, 100f, 2, 0f, 150)]
    [InlineData(4, 240f, 10f, 5, 0f, 300)]
    public void Experience_raises_at_most_one_level_per_gain(int level, float before, float gain, int levelAfter, float expAfter, int thresholdAfter)
    {
        using var world = new World();
        SaveStore.SetInt(SavedKeys.Level, level);
        SaveStore.SetFloat(SavedKeys.CurrentExp, before);
        var (s, hud) = Make(world);
        s.addExp(gain);
        Assert.Equal((levelAfter, expAfter, thresholdAfter), (s.currentLevel, s.currentExp, s.expToLevelUp));
        // The default of -1 matters in the rows that end at 0: it tells a stored zero from a value
        // that was never written.
        Assert.Equal(expAfter, SaveStore.GetFloat(SavedKeys.CurrentExp, -1f));
        Assert.Equal($"{(int)expAfter} / {thresholdAfter} XP", hud.Exp.text);
        // Either 0 or 1. A level brings two attribute points, two skill points and one notice, so
        // the row that stays at level 1 must show none of them.
        int gained = levelAfter - level;
        Assert.Equal(2 * gained, SaveStore.GetInt(SavedKeys.AttributePoints, 0));
        Assert.Equal(2 * gained, SaveStore.GetInt(SavedKeys.SkillPoints, 0));
        Assert.Equal(gained, Notices(world).Count(n => n.heading == "Level Up"));
    }

    [Fact]
    public void A_level_gained_is_saved_announced_animated_and_shown_on_the_player()
    {
        using var world = new World();
        var fx = world.CreateTemplate("levelUpFx");
        var (s, hud) = Make(world, c => { c.levelUpEffect = fx; c.levelUpSound = Game.Content.Hud.FightingSounds.LevelUp; });
        // The first gain stays below the threshold of 100, so the single notice expected below can
        // only come from the second.
        s.addExp(90f);
        s.addExp(120f);
        Assert.Equal(2, SaveStore.GetInt(SavedKeys.Level, 0));
        Assert.Equal(("Level : 2", "110 / 150 XP"), (hud.Level.text, hud.Exp.text));
        var notice = Assert.Single(Notices(world));
        Assert.Equal(("Level Up", "You Have Leveled Up Your Current Level is 2", 1f, 5f), (notice.heading, notice.text, notice.speed, notice.duration));
        Assert.Contains(Game.Content.Hud.FightingSounds.LevelUp, Game.Content.Hud.ServiceCalls.Of(world).Sounds);
        Assert.Equal(2, s.playerAnim!.GetInteger("skillIndex"));
        Assert.True(s.playerAnim.IsTriggerSet("perform skill"));
        Assert.True(s.levelUpBlink!.GetBool("blink"));

        // The copy of the effect hangs under the player, so it is looked up among the player's
        // children by the template's name.
        var effect = Assert.Single(s.Transform.Children, c => c.SceneObject.Name == "levelUpFx").SceneObject;
        // Brackets the effect's lifetime: still there after 4.9 seconds, gone by 5.1.
        Run(world, 4.9f);
        Assert.False(effect.IsRemoved);
        Run(world, 0.2f);
        Assert.True(effect.IsRemoved);
    }

    /// <summary>
    /// Experience left above the threshold waits for the next call. 400 - 100 leaves 300 at level
    /// 2; one more point makes 301, and 301 - 150 leaves 151 at level 3. Two levels give 2 + 2 = 4
    /// attribute points.
    /// </summary>
    [Fact]
    public void The_next_gain_after_a_large_one_levels_again()
    {
        using var world = new World();
        var (s, _) = Make(world);
        s.addExp(400f);
        s.addExp(1f);
        Assert.Equal((3, 151f, 200), (s.currentLevel, s.currentExp, s.expToLevelUp));
        Assert.Equal(4, SaveStore.GetInt(SavedKeys.AttributePoints, 0));
    }

    [Fact]
    public void Spending_points_stores_the_unboosted_attribute_and_the_last_point_hides_the_raise_buttons()
    {
        using var world = new World();
        var (s, hud) = Make(world);
        s.addExp(100f); // 2 points
        s.showStats();
        Assert.All(hud.Raise, b => Assert.True(b.ActiveSelf));

        // The boost lifts strength from 1 to 4 and the point makes it 5, yet the store must
        // receive 2, the value without the boost. Saving 5 would make a passing boost permanent.
        s.boostStatus("strength", 3, 10f, false);
        s.addStat("strength");
        Assert.Equal(5, s.strength);
        Assert.Equal(2, SaveStore.GetInt(SavedKeys.Strength, 0));
        Assert.Equal(1, SaveStore.GetInt(SavedKeys.AttributePoints, 0));
        Assert.All(hud.Raise, b => Assert.True(b.ActiveSelf));

        s.addStat("agility");
        Assert.Equal((2, 2), (s.agility, SaveStore.GetInt(SavedKeys.Agility, 0)));
        // Read with -1 as the default, so this passes only if the spent-out total of 0 was really
        // written.
        Assert.Equal(0, SaveStore.GetInt(SavedKeys.AttributePoints, -1));
        Assert.All(hud.Raise, b => Assert.False(b.ActiveSelf));
        Assert.Equal(("Strength : 5", "Agility : 2", "0"), (hud.Strength.text, hud.Agility.text, hud.Points.text));

        // Fifty seconds at a clock speed of 0.2 make the ten game seconds the boost lasts. Only
        // the 3 boosted points go, and the one bought stays.
        Run(world, 50f, 0.1f); // the boost ends (clock at 0.2 while the window is open)
        Assert.Equal(2, s.strength);
    }

    /// <summary>
    /// The point is taken whether or not the name matches an attribute, so the total drops from 2
    /// to 1. Reading strength with a default of -1 shows that nothing was saved for it.
    /// </summary>
    [Fact]
    public void An_unknown_attribute_still_costs_a_point_and_changes_nothing_else()
    {
        using var world = new World();
        SaveStore.SetInt(SavedKeys.AttributePoints, 2);
        var (s, _) = Make(world);
        s.addStat("luck");
        Assert.Equal((1, 1, 1), (s.strength, s.agility, s.intelligence));
        Assert.Equal(1, SaveStore.GetInt(SavedKeys.AttributePoints, 0));
        Assert.Equal(-1, SaveStore.GetInt(SavedKeys.Strength, -1));
    }

    /// <summary>
    /// Each attribute starts at 1, so a boost of 3 gives 4 where the name matches, or on all three
    /// for "all". A name that matches nothing, like "charm", leaves them at 1. The two runs check
    /// the values at 9.9 and 10.1 seconds, on either side of the end.
    /// </summary>
    [Theory]
    [InlineData("all", 4, 4, 4)]
    [InlineData("strength", 4, 1, 1)]
    [InlineData("intelligence", 1, 1, 4)]
    [InlineData("agility", 1, 4, 1)]
    [InlineData("charm", 1, 1, 1)]
    public void A_boost_lasts_its_duration_in_game_time_and_never_reaches_the_store(string type, int str, int agi, int intel)
    {
        using var world = new World();
        var (s, hud) = Make(world);
        s.boostStatus(type, 3, 10f, true);
        Assert.Equal((str, agi, intel), (s.strength, s.agility, s.intelligence));
        Assert.Equal($"Strength : {str}", hud.Strength.text);
        Run(world, 9.9f);
        Assert.Equal((str, agi, intel), (s.strength, s.agility, s.intelligence));
        Run(world, 0.2f);
        Assert.Equal((1, 1, 1), (s.strength, s.agility, s.intelligence));
        Assert.Equal("Strength : 1", hud.Strength.text);
        // The -1 defaults come back, so neither starting nor ending the boost wrote to the store.
        Assert.Equal(-1, SaveStore.GetInt(SavedKeys.Strength, -1));
        Assert.Equal(-1, SaveStore.GetInt(SavedKeys.Intelligence, -1));
    }

    /// <summary>
    /// A boost must end by subtracting its own amount, not by restoring a remembered value.
    /// Strength goes 1 + 2 + 1 = 4, then 2 once the first boost ends, then 1. Restoring the 1 from
    /// before the first boost would wipe out the second while it still runs.
    /// </summary>
    [Fact]
    public void Overlapping_boosts_each_undo_their_own_amount()
    {
        using var world = new World();
        var (s, _) = Make(world);
        s.boostStatus("strength", 2, 1f, false);
        s.boostStatus("all", 1, 2f, false);
        Assert.Equal((4, 2), (s.strength, s.agility));
        Run(world, 1.1f);
        Assert.Equal((2, 2), (s.strength, s.agility));
        Run(world, 1f);
        Assert.Equal((1, 1), (s.strength, s.agility));
    }

    [Fact]
    public void The_stats_window_opens_in_slow_motion_and_closing_restores_the_clock()
    {
        using var world = new World();
        var (s, hud) = Make(world);
        // Switched on by hand, so that opening the window has a blink to stop.
        s.levelUpBlink!.SetBool("blink", true);
        s.showStats();
        Assert.Equal((0.2f, 0.01f, true), (world.ClockSpeed, world.PhysicsStep, hud.Window.ActiveSelf));
        Assert.False(s.levelUpBlink.GetBool("blink"));
        Assert.All(hud.Raise, b => Assert.False(b.ActiveSelf)); // no points to spend
        s.closeStats();
        Assert.Equal((1f, 0.02f, false), (world.ClockSpeed, world.PhysicsStep, hud.Window.ActiveSelf));
        // The journal records a click as a null sound, so two nulls stand for one click on opening
        // and one on closing.
        Assert.Equal(2, Game.Content.Hud.ServiceCalls.Of(world).Sounds.Count(c => c == null)); // a click each
    }

    [Fact]
    public void Key_A_walks_only_unless_the_testing_aid_is_on_and_then_adds_fifty_experience_per_press_in_the_stats_window()
    {
        using var world = new World();
        var (s, _) = Make(world);
        world.Step(Frame);
        // Holds the key for one frame and releases it for one, so that the next Tap counts as a
        // new press.
        void Tap()
        {
            world.Input.SetKey(Key.A, true);
            world.Step(Frame);
            world.Input.SetKey(Key.A, false);
            world.Step(Frame);
        }
        Tap(); // walking left with the window closed
        s.showStats();
        Tap(); // walking left with the window open, in play
        Assert.Equal(0f, s.currentExp);

        s.experienceKey = true;
        world.Input.SetKey(Key.A, true);
        // Holding the key for half a second still adds only 50, since experience is given per
        // press. The release below makes the second press count; 50 + 50 reaches 100, which gives
        // level 2 with 0 left.
        Run(world, 0.5f);
        Assert.Equal(50f, s.currentExp);
        world.Input.SetKey(Key.A, false);
        world.Step(Frame);
        world.Input.SetKey(Key.A, true);
        world.Step(Frame);
        Assert.Equal((2, 0f), (s.currentLevel, s.currentExp));
        s.closeStats();
        // The testing aid is still on here, so the closed window alone must keep this press from
        // adding experience.
        Tap();
        Assert.Equal((2, 0f), (s.currentLevel, s.currentExp));
    }

    [Fact]
    public void Blood_steal_feeds_the_experience_over_three_seconds_while_an_orb_flies_to_the_player()
    {
        using var world = new World();
        var glow = world.CreateObject("glow");
        glow.SetActive(false);
        var orb = world.CreateTemplate("orb");
        orb.AddComponent<MoveTowardsTarget>();
        // The first threshold is raised to 1000 because this test gains well over 100 points in
        // all. At the usual 100 a level would be gained and its threshold taken off currentExp,
        // breaking the running totals below.
        var (s, _) = Make(world, c => { c.effectPrefab = orb; c.effectOnPlayer = glow; c.expForFirstLevelUp = 1000; });
        s.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step(Frame);

        s.showBloodStealEffect(100, Vector3.Zero);
        var flying = world.Objects.Single(o => o.Name == "orb" && !o.IsTemplate);
        Assert.Same(s.SceneObject, flying.GetComponent<MoveTowardsTarget>()!.target);
        Assert.True(glow.ActiveSelf);

        Run(world, 0.5f);
        // The orb starts at z = 0 and the player stands at z = 10, so half a second brings it
        // about halfway.
        Assert.InRange(flying.Transform.Position.Z, 4.5f, 5.5f);
        Run(world, 1f);
        Assert.InRange(s.currentExp, 50f, 52.5f); // about 33.3 a second
        Assert.False(flying.ActiveInHierarchy); // its flight is over: switched off for the next kill
        Run(world, 1.6f);
        // By now 3.1 seconds have passed, so the absorption is over. It may overshoot by up to two
        // frames' share at 100 / 3 points a second, because experience arrives in whole frames.
        Assert.InRange(s.currentExp, 100f, 100f + 100f / 3f * 2f * Frame);
        Assert.False(glow.ActiveSelf);
        float done = s.currentExp;
        Run(world, 1f);
        Assert.Equal(done, s.currentExp);

        // Later kills fly the same orb again and start no routine: nothing is allocated.
        long bytes = AllocationProbe.LeastOf3(() => { s.showBloodStealEffect(30, Vector3.Zero); Run(world, 3.2f); });
        Assert.Equal(0, bytes);
        Assert.Single(world.Objects, o => o.Name == "orb" && !o.IsTemplate);
        Assert.False(glow.ActiveSelf);
        // Each run of the probe's action adds about 30 points and lasts 3.2 seconds, long enough
        // for the three-second absorption to finish. One run gives the lower bound; three give 90,
        // plus a little for overshoot.
        Assert.InRange(s.currentExp, done + 30f, done + 90.5f);
    }
}
