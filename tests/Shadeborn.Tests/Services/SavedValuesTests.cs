/*
 * Feeds saved values that the game cannot use into the store and checks what is played with
 * instead. Stats, points, volumes and the saved position follow one pattern: write to the store,
 * build the reader, compare the value in force and count the log lines that say "cannot use". The
 * stat and skill point tests also check that the bad value is still in the store afterwards.
 * Values are written before the component that reads them is added, and the log is reset first
 * because it is static.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Player;

namespace Shadeborn.Tests.Services;

public class SavedValuesTests
{
    /// <summary>A stored value the player's stats cannot use, what they play with instead, and the key.</summary>
    public static TheoryData<string, object, string, double> HostileStats => new()
    {
        { SavedKeys.Level, 0, "level", 1 },
        { SavedKeys.Level, -7, "level", 1 },
        { SavedKeys.Level, int.MaxValue, "level", 42949671 },
        { SavedKeys.Strength, int.MaxValue, "strength", 999 },
        { SavedKeys.Agility, int.MinValue, "agility", 1 },
        { SavedKeys.Intelligence, 0, "intelligence", 1 },
        { SavedKeys.CurrentExp, float.NaN, "exp", 0 },
        { SavedKeys.CurrentExp, float.PositiveInfinity, "exp", 0 },
        { SavedKeys.CurrentExp, -5f, "exp", 0 },
    };

    [Theory]
    [MemberData(nameof(HostileStats))]
    public void Stats_play_with_the_nearest_legal_value_log_once_and_leave_the_store_alone(string key, object stored, string field, double used)
    {
        using var world = new World(1);
        Log.Reset();
        // Has to come before the stats are added, since they take their values from the store as
        // they come up.
        Put(world.Store, key, stored);
        var rig = PlayerFixture.Build(world);
        var stats = rig.Player.AddComponent<PlayerStats>(s => s.controller = rig.C);
        // A second reader of the same key (a scene reload) does not log again.
        var again = rig.Player.AddComponent<PlayerStats>();
        // Picks the property named by the row; any other name, here "exp", falls to the current
        // experience. Everything widens to double, which holds an int such as 42949671 exactly.
        double value = field switch
        {
            "level" => (double)stats.currentLevel, "strength" => stats.strength, "agility" => stats.agility,
            "intelligence" => stats.intelligence, _ => stats.currentExp,
        };
        Assert.Equal(used, value);
        Assert.Equal(stats.currentLevel, again.currentLevel);
        // Two components have read the key by now, yet one line is allowed. The key is matched
        // with its quotes, so a longer key that contains it does not count.
        Assert.Single(Log.Lines, l => l.Contains($"\"{key}\"") && l.Contains("cannot use"));
        // Compares boxed values. Boxed floats count NaN as equal to NaN, so the NaN row can pass
        // here although NaN == NaN is false.
        Assert.Equal(stored, world.Store.Entries().Single(e => e.Key == key).Value);
    }

    [Fact]
    public void The_top_of_the_level_table_gains_no_level_and_points_do_not_wrap()
    {
        using var world = new World(1);
        Log.Reset();
        world.Store.SetInt(SavedKeys.Level, int.MaxValue);
        // One below the limit: adding 2 in plain int arithmetic would wrap to int.MinValue, so the
        // points have to stop at int.MaxValue instead.
        world.Store.SetInt(SavedKeys.AttributePoints, int.MaxValue - 1);
        var rig = PlayerFixture.Build(world);
        var stats = rig.Player.AddComponent<PlayerStats>(s => s.controller = rig.C);
        int top = stats.MaxLevel;
        // A threshold worked out past the int range could turn negative, so a positive one at the
        // top level shows that the cap is low enough.
        Assert.True(stats.ThresholdFor(top) > 0, "the threshold of the last level fits");
        // Two gains of float.MaxValue add up to infinity in float, so the experience has to be
        // held to a finite number both in memory and in the store.
        stats.addExp(float.MaxValue);
        stats.addExp(float.MaxValue);
        Assert.Equal(top, stats.currentLevel);
        Assert.True(float.IsFinite(stats.currentExp));
        Assert.True(float.IsFinite(world.Store.GetFloat(SavedKeys.CurrentExp)));

        // A new component is needed to pick up the changed level. The first level-up then goes
        // from top - 1 to top, and the second has nowhere to go.
        world.Store.SetInt(SavedKeys.Level, top - 1);
        var below = rig.Player.AddComponent<PlayerStats>();
        below.levelUp();
        below.levelUp();
        Assert.Equal(top, world.Store.GetInt(SavedKeys.Level));
        Assert.Equal(int.MaxValue, world.Store.GetInt(SavedKeys.AttributePoints));
    }

    [Fact]
    public void Negative_points_read_as_none_and_a_level_up_gives_its_points_in_full()
    {
        using var world = new World(1);
        Log.Reset();
        world.Store.SetInt(SavedKeys.AttributePoints, -3);
        world.Store.SetInt(SavedKeys.SkillPoints, -7);
        var rig = PlayerFixture.Build(world);
        var stats = rig.Player.AddComponent<PlayerStats>(s => s.controller = rig.C);
        // Read twice on purpose: both reads give 0, the store keeps -7, and the log gets one line
        // rather than two.
        Assert.Equal(0, SavedValues.Points(SavedKeys.SkillPoints));
        Assert.Equal(0, SavedValues.Points(SavedKeys.SkillPoints));
        Assert.Equal(-7, world.Store.GetInt(SavedKeys.SkillPoints));
        Assert.Single(Log.Lines, l => l.Contains($"\"{SavedKeys.SkillPoints}\"") && l.Contains("cannot use"));

        // The points are added to the 0 that is read, not to the stored -3; otherwise the total
        // would fall 3 short of PointsPerLevel.
        stats.levelUp();
        Assert.Equal(PlayerStats.PointsPerLevel, world.Store.GetInt(SavedKeys.AttributePoints));
        Assert.Equal(PlayerStats.PointsPerLevel, world.Store.GetInt(SavedKeys.SkillPoints));
    }

    /// <summary>
    /// Values outside 0 to 1 are held to the nearer end, so 7 plays as 1 and -0.5 as 0. Those that
    /// are not finite play as 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void Volumes_reach_the_mixer_and_the_report_finite_and_within_the_slider(float stored, float inForce)
    {
        using var world = new World(1);
        Log.Reset();
        world.Store.SetFloat(SavedKeys.SoundsVolume, stored);
        world.Store.SetFloat(SavedKeys.MusicVolume, stored);
        AudioServicesFactory.Create(world, world.CreateObject("Services"));
        var controller = AudioController.instance!;
        Assert.InRange(controller.soundsMixer.GetFloat(AudioController.SoundsVolumeParameter), -80f, 0f);
        Assert.InRange(controller.musicMixer.GetFloat(AudioController.MusicVolumeParameter), -80f, 0f);
        Assert.Equal(AudioController.ToDecibels(inForce), controller.soundsMixer.GetFloat(AudioController.SoundsVolumeParameter), 3);
        // One line for the sounds key and one for the music key. Creating the services is what
        // reads them, so this count is taken before the report is asked for.
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("cannot use")));
        // The report tells what the mixer plays at, never a null for a value that is not a number.
        var settings = Shadeborn.Game.SettingsReport.Settings(world);
        Assert.Equal(inForce, (double)settings["soundsVolume"]!, 3);
        Assert.Equal(inForce, (double)settings["musicVolume"]!, 3);
    }

    /// <summary>
    /// Position x, y, z and whether it is kept, judged against the bounds the test sets: 40 either
    /// way in x and z, a million in y. The row at y = -1000 is inside those bounds and is refused
    /// for its height alone.
    /// </summary>
    public static TheoryData<float, float, float, bool> SavedPositions => new()
    {
        { 0f, 0f, 0f, true },                   // absent keys: the Part's fall-back, on the island
        { 3f, 4f, 5f, true },
        { float.NaN, 0f, 0f, false },
        { 1e30f, 2f, 0f, false },
        { 0f, float.PositiveInfinity, 0f, false },
        { 0f, 2f, -5.3e6f, false },
        { 0f, -1000f, 0f, false },              // under the fall-out height
    };

    [Theory]
    [MemberData(nameof(SavedPositions))]
    public void Falling_out_goes_to_the_saved_position_only_when_it_is_on_the_island(float x, float y, float z, bool kept)
    {
        using var world = new World(1);
        Log.Reset();
        world.Store.SetFloat(SavedKeys.PlayerPosX, x);
        world.Store.SetFloat(SavedKeys.PlayerPosY, y);
        world.Store.SetFloat(SavedKeys.PlayerPosZ, z);
        var rig = PlayerFixture.Build(world);
        var spawn = new Vector3(10f, 1f, 12f);
        rig.C.spawnPoint = spawn;
        rig.C.islandBounds = Engine.Bounds.FromMinMax(new Vector3(-40f, -1e6f, -40f), new Vector3(40f, 1e6f, 40f));
        // Puts the player low enough to count as fallen out, so the single step below is the one
        // that brings them back.
        rig.Player.Transform.Position = new Vector3(0f, -30f, 0f);
        world.Step(1f / 60f);
        var expected = kept ? new Vector3(x, y, z) : spawn;
        // Compared exactly: the step that catches the fall must leave the player on the target
        // itself, with no movement added on top.
        Assert.Equal(expected, rig.Player.Transform.Position);
        // A refused position logs one line although it is stored under three keys.
        Assert.Equal(kept ? 0 : 1, Log.Lines.Count(l => l.Contains("cannot use")));
    }

    /// <summary>
    /// Chooses the setter by the runtime type of the boxed value. Anything that is neither int nor
    /// float is cast to string, so a double in the table would throw; float rows need their f
    /// suffix.
    /// </summary>
    private static void Put(KeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }
}
