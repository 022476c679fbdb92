/*
 * Tests when queued values reach the save file. Set calls are readable at once but stay pending
 * until CommitFrame, World.Step or a Dispose writes them as one group. The tests look at the file
 * through a second connection (OnDisk), kill a writing process midway, hold the write lock from
 * outside (Hold) and make the store refuse writes. In the last two the values must stay pending,
 * be reported once and reach the file later.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class FrameCommitTests
{
    private static readonly string[] LevelUpKeys = { "Level", "CurrentExp", "AttributePoints", "SkillPoints" };

    [Fact]
    public void A_frames_writes_are_read_at_once_and_reach_the_file_together_at_the_frames_end()
    {
        using var dir = new TempSaveDir();
        using var world = new World(1);
        world.Store = KeyValueStore.Open(dir.Path);
        world.Store.SetInt("Level", 2);
        world.Store.SetFloat("CurrentExp", 12.5f);
        world.Store.SetInt("AttributePoints", 2);
        world.Store.SetInt("SkillPoints", 2);
        Assert.Equal(2, world.Store.GetInt("Level"));
        Assert.Equal(4, world.Store.PendingCount);
        // Read over a separate connection, so values that are merely pending in the store do not
        // show.
        Assert.Empty(OnDisk(dir));

        // The test never calls CommitFrame itself; the step has to do it.
        world.Step(1f / 60f);
        Assert.Equal(0, world.Store.PendingCount);
        Assert.Equal(new[] { "AttributePoints", "CurrentExp", "Level", "SkillPoints" }, OnDisk(dir).Keys.Order());

        // Quitting commits what the last frame left pending.
        world.Store.SetString("EquippedSkill", "22NNNNNN");
        // The using statement disposes the world a second time at the end of the test, so
        // World.Dispose must bear being called twice.
        world.Dispose();
        using var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal("22NNNNNN", reopened.GetString("EquippedSkill"));
        Assert.Equal(12.5f, reopened.GetFloat("CurrentExp"));
    }

    [Fact]
    public void A_write_burst_killed_at_any_moment_leaves_every_frame_whole_or_absent()
    {
        using var dir = new TempSaveDir();
        var rng = new Random(14);
        // Declared outside the loop because the rounds share one save directory, each starting
        // from the file the last kill left.
        int lastEnded = 0;
        for (int round = 0; round < 6; round++)
        {
            using var probe = StoreProbeProcess.Burst(dir.Path);
            // The upper bound is exclusive, so the kill comes after 3 to 59 reported frames.
            int stopAfter = rng.Next(3, 60), seen = 0;
            string? line;
            while ((line = probe.NextLine()) != null && line.StartsWith("frame ", StringComparison.Ordinal))
            {
                // Skips the six characters of "frame ", so "frame 17" gives 17.
                lastEnded = int.Parse(line.AsSpan(6));
                if (++seen >= stopAfter) break;
            }
            Assert.True(line != null && line.StartsWith("frame "), $"the probe stopped early: {line}");
            // Lines printed before the kill may still wait in the pipe. They are drained next, or
            // lastEnded would be too low and the range check below could fail for a sound file.
            probe.Kill();
            // What it printed before it died: every frame it said had ended.
            while ((line = probe.NextLine()) != null)
                if (line.StartsWith("frame ", StringComparison.Ordinal)) lastEnded = int.Parse(line.AsSpan(6));

            using var store = KeyValueStore.Open(dir.Path);
            Assert.Null(store.Notice);
            int level = store.GetInt("Level");
            // The process can die after a commit but before printing it. With 17 as the last line
            // read, the file may hold 17 or 18; 16 would be a lost frame.
            Assert.InRange(level, lastEnded, lastEnded + 1);
            // The four keys must agree on one frame number; two different numbers would mean that
            // half a frame was written.
            Assert.Equal(level, (int)store.GetFloat("CurrentExp"));
            Assert.Equal(level, store.GetInt("AttributePoints"));
            Assert.Equal(level, store.GetInt("SkillPoints"));
            lastEnded = level;
        }
    }

    [Fact]
    public void A_store_held_by_another_program_keeps_values_pending_without_stalling_a_frame_and_says_so_once()
    {
        using var dir = new TempSaveDir();
        Log.Reset();
        using var store = KeyValueStore.Open(dir.Path);
        store.SetInt("Level", 1);
        store.CommitFrame();

        using (var other = Hold(dir))
        {
            var slowest = TimeSpan.Zero;
            var watch = Stopwatch.StartNew();
            int frame = 0;
            // Frames go on while the other program holds the lock, past the store's patience.
            while (watch.Elapsed < KeyValueStore.BusyPatience + TimeSpan.FromMilliseconds(300))
            {
                frame++;
                // The same four keys are overwritten in each frame, so the pending count stays at
                // 4 however many commits fail.
                foreach (var key in LevelUpKeys) store.SetInt(key, frame);
                // Times the commit alone, leaving out the sleep that paces the loop.
                var t = Stopwatch.StartNew();
                store.CommitFrame();
                if (t.Elapsed > slowest) slowest = t.Elapsed;
                Thread.Sleep(16);
            }
            // Not a speed figure: the driver's own busy wait stalled a frame for 30 s.
            Assert.True(slowest < TimeSpan.FromSeconds(1), $"a frame waited {slowest.TotalMilliseconds} ms on the store");
            Assert.True(store.Unsaved);
            Assert.Equal(LevelUpKeys.Length, store.PendingCount);
            Assert.Equal(frame, store.GetInt("Level"));
            Assert.Single(store.Notices);
            Assert.Contains("Another program is holding the save file", store.Notice);
            Assert.Single(Log.Lines, l => l.Contains("Another program is holding"));
        }

        // Disposing the other connection ended its transaction and freed the lock, so this first
        // commit must succeed without a further wait.
        store.CommitFrame();
        Assert.Equal(0, store.PendingCount);
        Assert.False(store.Unsaved);
        // SQLite integers arrive as boxed longs, which must be unboxed as long before they can be
        // narrowed to int.
        Assert.Equal(store.GetInt("Level"), (int)(long)OnDisk(dir)["Level"]);
    }

    [Fact]
    public void A_file_that_refuses_writes_is_told_once_retried_and_loses_nothing_once_it_takes_them()
    {
        using var dir = new TempSaveDir();
        Log.Reset();
        using var store = KeyValueStore.Open(dir.Path);
        store.RefuseWrites(true);
        for (int frame = 1; frame <= 40; frame++)
        {
            store.SetInt("Level", frame);
            store.CommitFrame();
        }
        Assert.Single(store.Notices);
        Assert.Contains("The game cannot save to", store.Notice);
        Assert.Contains("--save-dir", store.Notice);
        Assert.Equal(1, store.PendingCount);

        store.RefuseWrites(false);
        // Writes are allowed again, but the retry interval since the last failed attempt has not
        // run out, so this call leaves the value pending.
        store.CommitFrame();
        Assert.Equal(1, store.PendingCount); // retried once a second, not every frame
        Thread.Sleep(KeyValueStore.FailedRetryInterval + TimeSpan.FromMilliseconds(50));
        store.CommitFrame();
        Assert.Equal(0, store.PendingCount);
        // Only the last of the 40 values is expected: each SetInt replaced the one waiting before
        // it.
        Assert.Equal(40L, OnDisk(dir)["Level"]);
        Assert.Single(store.Notices);
    }

    /// <summary>Another program's connection holding the write lock (as an open write transaction does).</summary>
    private static SqliteConnection Hold(TempSaveDir dir)
    {
        // The caller owns the returned connection and must dispose it, which rolls back the open
        // transaction and releases the lock.
        var c = new SqliteConnection($"Data Source={dir.SaveFile};Pooling=False");
        c.Open();
        using var begin = c.CreateCommand();
        // IMMEDIATE takes the write lock now; a plain BEGIN would wait for the first write and
        // hold nothing.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return c;
    }

    /// <summary>What another reader of the file sees: key → int_value (or text).</summary>
    private static Dictionary<string, object> OnDisk(TempSaveDir dir)
    {
        using var c = new SqliteConnection($"Data Source={dir.SaveFile};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        // For a row with int_value set, that number is returned whatever its kind, so the tests
        // compare values only for int keys and use just the key for CurrentExp.
        q.CommandText = "SELECT key, coalesce(int_value, text_value) FROM entries";
        using var r = q.ExecuteReader();
        var rows = new Dictionary<string, object>();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }
}
