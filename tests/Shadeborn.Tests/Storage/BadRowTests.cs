/*
 * Proves that one unreadable row costs only itself and not the whole save. The test writes three
 * good values through KeyValueStore, closes it, and then adds one bad row over a raw SQLite
 * connection borrowed from DamagedSaveTests. On reopening, the good values must be back, the bad
 * key must be missing from Entries and the log must hold one "skipped" line. BadRows supplies the
 * inserts and says which form of the table takes them.
 */
using Microsoft.Data.Sqlite;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class BadRowTests
{
    /// <summary>Rows a hand edit (or another tool) can leave in a save, each on its own.</summary>
    /// <summary>Loose: the table remade without its checks. Otherwise the row goes past the table's checks.</summary>
    public static TheoryData<string, string, bool> BadRows => new()
    {
        { "unknown kind", "INSERT INTO entries VALUES ('Bad', 'bogus', 1, NULL, NULL)", false },
        { "unknown kind, loose table", "INSERT INTO entries VALUES ('Bad', 'bogus', 1, NULL, NULL)", true },
        { "text as blob, loose table", "INSERT INTO entries VALUES ('Bad', 'text', NULL, NULL, x'c328ff')", true },
        { "no kind", "INSERT INTO entries VALUES ('Bad', NULL, 1, NULL, NULL)", true },
        { "no key", "INSERT INTO entries VALUES (NULL, 'int', 1, NULL, NULL)", true },
        { "blob key", "INSERT INTO entries VALUES (x'00ff', 'int', 1, NULL, NULL)", false },
        { "int as text", "INSERT INTO entries VALUES ('Bad', 'int', 'twelve', NULL, NULL)", false },
        { "int as real", "INSERT INTO entries VALUES ('Bad', 'int', 2.5, NULL, NULL)", false },
        { "int beyond 32 bits", "INSERT INTO entries VALUES ('Bad', 'int', 9000000000, NULL, NULL)", false },
        { "int as blob", "INSERT INTO entries VALUES ('Bad', 'int', x'0102', NULL, NULL)", false },
        { "float pattern as text", "INSERT INTO entries VALUES ('Bad', 'float', 'abc', 'abc', NULL)", false },
        { "float pattern beyond 32 bits", "INSERT INTO entries VALUES ('Bad', 'float', 9000000000, 1.5, NULL)", false },
        { "float as blob", "INSERT INTO entries VALUES ('Bad', 'float', NULL, x'01', NULL)", false },
        { "text as blob", "INSERT INTO entries VALUES ('Bad', 'text', NULL, NULL, x'c328ff')", false },
    };

    /// <summary>
    /// The loose table declares key as TEXT PRIMARY KEY without NOT NULL, and SQLite lets such a
    /// column hold NULL, so the "no key" row can go in. The first argument serves only to name the
    /// case when an assertion fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_read_is_skipped_and_logged_and_the_rest_of_the_save_loads(string what, string insert, bool loose)
    {
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            // One value of each kind. No CommitFrame is needed, as disposing the store writes them
            // before the raw connection opens the file.
            store.SetInt("Level", 7);
            store.SetString("Unlocked Weapons", "1100");
            store.SetFloat("CurrentExp", 33.5f);
        }
        // The ways a person editing the file by hand could.
        DamagedSaveTests.WithDatabase(dir.SaveFile, loose
            ? "CREATE TABLE loose (key TEXT PRIMARY KEY, kind TEXT, int_value INTEGER, real_value REAL, text_value TEXT); " +
              "INSERT INTO loose SELECT * FROM entries; DROP TABLE entries; ALTER TABLE loose RENAME TO entries; " + insert
            : "PRAGMA ignore_check_constraints = ON; " + insert);
        // Emptied here so that the count of skipped lines below covers the reopening alone.
        Log.Reset();
        using var reopened = KeyValueStore.Open(dir.Path);
        Assert.True(reopened.Notice == null, $"{what}: the save was set aside: {reopened.Notice}");
        Assert.Equal(7, reopened.GetInt("Level"));
        Assert.Equal("1100", reopened.GetString("Unlocked Weapons"));
        Assert.Equal(33.5f, reopened.GetFloat("CurrentExp"));
        Assert.Equal(new[] { "CurrentExp", "Level", "Unlocked Weapons" }, reopened.Entries().Select(e => e.Key));
        Assert.Single(Log.Lines, l => l.StartsWith("Save store: skipped"));
        // The store still works with the odd row beside it.
        reopened.SetInt("Level", 8);
        // SetInt only queues the value; a pending count of 0 afterwards shows that the commit went
        // through.
        reopened.CommitFrame();
        Assert.Equal(0, reopened.PendingCount);
    }
}
