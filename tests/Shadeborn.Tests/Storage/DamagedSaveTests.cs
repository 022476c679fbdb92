/*
 * Checks what KeyValueStore.Open does with a save file it cannot use: the file is kept under a
 * save.db.damaged-* name with its bytes unchanged, the player gets a notice, and an empty store
 * takes its place. MakeDamagedFile builds the bad files, mostly by cutting or altering the bytes
 * of a real store from ValidStoreBytes. Two further tests cover repeated damage and the empty
 * file, which counts as new. WithDatabase runs raw SQL on a save and is also used by other test
 * classes.
 */
using Microsoft.Data.Sqlite;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class DamagedSaveTests
{
    /// <summary>
    /// Each name must match a case in MakeDamagedFile, whose switch has no default: an unmatched
    /// name would write no file at all.
    /// </summary>
    public static TheoryData<string> Damage => new()
        { "garbage", "truncated header", "truncated body", "scrambled page, rollback journal", "foreign database", "wrong columns", "newer version" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void UnreadableSaveIsKeptAsideAndANewStoreStarts(string damage)
    {
        using var dir = new TempSaveDir();
        // Read back once the damage is done, so the later comparison is with exactly what Open was
        // given.
        byte[] original = MakeDamagedFile(dir, damage);
        Log.Reset();
        bool echo = Log.EchoToStderr;
        // The flag is static and outlives the test, so the old value is put back in the finally
        // block even when an assertion throws.
        Log.EchoToStderr = false;
        try
        {
            using (var store = KeyValueStore.Open(dir.Path))
            {
                Assert.NotNull(store.Notice);
                Assert.Contains("could not be read", store.Notice);
                if (damage == "newer version") Assert.Contains("saved by a newer version of the game, store version 2", store.Notice);
                Assert.Contains(store.Notice, Log.Lines);
                Assert.Empty(store.Entries());
                store.SetInt("Level", 3);
            }

            // The pattern also matches -wal and -shm side files of a kept database; they are
            // filtered out so that Single counts main files only.
            var kept = Directory.GetFiles(dir.Path, "save.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            var keptFile = Assert.Single(kept);
            // Byte for byte, so a header write made by Open before it gave up on the file would
            // fail here.
            Assert.Equal(original, File.ReadAllBytes(keptFile));

            // The new store is a normal one: no notice on the next start, the value is there.
            using var reopened = KeyValueStore.Open(dir.Path);
            Assert.Null(reopened.Notice);
            Assert.Equal(3, reopened.GetInt("Level"));
        }
        finally
        {
            Log.EchoToStderr = echo;
        }
    }

    [Fact]
    public void SecondDamageInTheSameSecondDoesNotOverwriteTheFirst()
    {
        using var dir = new TempSaveDir();
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            File.WriteAllBytes(dir.SaveFile, "first"u8.ToArray());
            // Open moves the bad file aside and leaves a fresh save.db, which the next write
            // damages again. The two opens follow so closely that a kept name built from the time
            // alone could repeat.
            KeyValueStore.Open(dir.Path).Dispose();
            File.WriteAllBytes(dir.SaveFile, "second"u8.ToArray());
            KeyValueStore.Open(dir.Path).Dispose();
        }
        finally { Log.EchoToStderr = echo; }
        // Sorted because the order in which GetFiles lists the files is not guaranteed.
        var contents = Directory.GetFiles(dir.Path, "save.db.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void EmptyFileIsANewStoreNotDamage()
    {
        using var dir = new TempSaveDir();
        // SQLite itself takes a file of zero bytes for an empty database, so there is nothing here
        // to set aside.
        File.WriteAllBytes(dir.SaveFile, Array.Empty<byte>());
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.Null(store.Notice);
            store.SetString("EquippedSkill", "NNNN");
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "save.db.damaged-*"));
        using var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal("NNNN", reopened.GetString("EquippedSkill"));
    }

    private static byte[] MakeDamagedFile(TempSaveDir dir, string damage)
    {
        switch (damage)
        {
            case "garbage":
                var junk = new byte[8192];
                // The fixed seed gives the same junk on every run, so a failure can be repeated.
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(dir.SaveFile, junk);
                break;
            case "truncated header":
                // A SQLite header is 100 bytes long, so 40 bytes end in the middle of it.
                File.WriteAllBytes(dir.SaveFile, ValidStoreBytes()[..40]);
                break;
            case "truncated body":
                // Page one survives, the pages the table lives on do not.
                File.WriteAllBytes(dir.SaveFile, ValidStoreBytes()[..4096]);
                break;
            case "scrambled page, rollback journal":
                // Our shape in the older journal mode, so opening must not switch it (a header
                // write) before the broken page is found.
                var pages = ValidStoreBytes(wal: false);
                // Overwrites bytes 8192 to 12287, the third page. The header on page one stays
                // good, so the damage shows only once that page is read.
                new Random(3).NextBytes(pages.AsSpan(2 * 4096, 4096));
                File.WriteAllBytes(dir.SaveFile, pages);
                break;
            case "foreign database":
                // A sound SQLite file, but without an entries table.
                WithDatabase(dir.SaveFile, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "newer version":
                // Our table as it stands, stamped by a later build that may read its keys otherwise.
                File.WriteAllBytes(dir.SaveFile, ValidStoreBytes());
                WithDatabase(dir.SaveFile, "PRAGMA user_version = 2");
                break;
            case "wrong columns":
                // The table name is right, but kind and the separate value columns are missing.
                WithDatabase(dir.SaveFile, "CREATE TABLE entries (key TEXT PRIMARY KEY, value BLOB); INSERT INTO entries VALUES ('Level', x'02');");
                break;
        }
        return File.ReadAllBytes(dir.SaveFile);
    }

    /// <summary>A real store of several pages, closed and checkpointed into the main file.</summary>
    private static byte[] ValidStoreBytes(bool wal = true)
    {
        using var source = new TempSaveDir();
        // 400 values of 40 characters are 16,000 bytes before keys are counted, which is already
        // more than the 12,288 checked below.
        using (var store = KeyValueStore.Open(source.Path))
            for (int i = 0; i < 400; i++) store.SetString("skillContainer" + i, new string('0', 40));
        if (!wal) WithDatabase(source.SaveFile, "PRAGMA journal_mode = DELETE");
        var bytes = File.ReadAllBytes(source.SaveFile);
        // The scrambled case slices out the third page and the truncated one needs pages to lose,
        // so a shorter file would spoil both.
        Assert.True(bytes.Length > 3 * 4096, "the fixture must span several pages");
        return bytes;
    }

    internal static void WithDatabase(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
