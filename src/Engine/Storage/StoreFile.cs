using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Shadeborn.Engine.Storage;

/// <summary>The SQLite file under a store: schema, the cache load, and one prepared upsert.</summary>
/// <remarks>
/// One table, <c>entries</c>: key TEXT PRIMARY KEY, kind 'int' | 'float' | 'text', and one value
/// column per kind (unused ones are NULL). Ints are 32-bit in int_value. A float is written twice:
/// widened to REAL in real_value, for anyone reading the file, and as its exact 32-bit pattern in
/// int_value, which is what the load uses: SQLite keeps neither NaN (it stores NULL) nor the sign
/// of a zero in a REAL. A float row with no pattern falls back to its REAL (NULL reads as NaN).
/// WAL journal with synchronous=FULL: a commit is fsynced before the call returns. Writes are
/// committed in batches (<see cref="TryCommit"/>), each batch one transaction, so a batch lands
/// whole or not at all.
/// Keys and values only ever travel as parameters of prepared statements. The commit path talks
/// to SQLite directly: the driver's own busy handling retries for its command timeout (30 s by
/// default), while a game frame may wait only a few milliseconds.
/// </remarks>
internal sealed class StoreFile : IDisposable
{
    public const string Table = "entries";

    // Marks the file as ours in the SQLite header ("SHDB"), for anyone inspecting a save.
    private const int ApplicationId = 0x53484442;
    private const int SchemaVersion = 1;

    private static readonly (string Name, string Type, bool Pk)[] Columns =
    {
        ("key", "TEXT", true), ("kind", "TEXT", false), ("int_value", "INTEGER", false),
        ("real_value", "REAL", false), ("text_value", "TEXT", false),
    };

    /// <summary>How long SQLite itself waits for another program's lock before a commit gives up for this frame.</summary>
    public const int BusyWaitMilliseconds = 2;
    /// <summary>Page size of a new store file.</summary>
    public const int PageSize = 1024;

    private static readonly byte[] IntName = Encoding.UTF8.GetBytes(StoreValueKinds.IntName);
    private static readonly byte[] FloatName = Encoding.UTF8.GetBytes(StoreValueKinds.FloatName);
    private static readonly byte[] TextName = Encoding.UTF8.GetBytes(StoreValueKinds.TextName);

    private readonly SqliteConnection connection;
    private readonly sqlite3 db;
    private readonly sqlite3_stmt begin, commit, rollback, upsert;
    private byte[] utf8 = new byte[256];

    private StoreFile(SqliteConnection connection)
    {
        this.connection = connection;
        db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, BusyWaitMilliseconds);
        // The kind check is there for other writers of the file; ours only ever writes the three
        // names, and SQLite builds a temporary table for the check's IN list at every row written,
        // which made each commit's rows cost more than its fsync.
        raw.sqlite3_exec(db, "PRAGMA ignore_check_constraints = ON");
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        upsert = Prepare(
            $"INSERT INTO {Table} (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc);
        return stmt;
    }

    /// <summary>Opens (or creates) the file and loads every entry into <paramref name="cache"/>.</summary>
    /// <exception cref="StoreDamagedException">The file exists but is not a readable store.</exception>
    public static StoreFile Open(string path, Dictionary<string, StoreEntry> cache)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // A pooled connection would keep the file open after Dispose, and a damaged file
            // must be closed before it can be moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Read everything before changing anything, so a file that is not ours, or is broken
            // past its first page, is set aside with the bytes it came with.
            bool fresh = CheckShape(connection);
            if (!fresh) Load(connection, cache);
            // A save is a few hundred bytes of rows: small pages keep each frame's commit small.
            if (fresh) Exec(connection, $"PRAGMA page_size = {PageSize}");
            try
            {
                Exec(connection, "PRAGMA journal_mode = WAL", expect: "wal");
            }
            catch (SqliteException e) when (!fresh && e.SqliteErrorCode == SQLitePCL.raw.SQLITE_READONLY)
            {
                // A save that can be read but not written (a read-only file in the older journal
                // mode): play with what it holds; every commit then fails and says so once.
                Log.Write($"Save store: {path} is read-only ({e.Message}); the game plays with what it holds but cannot save.");
            }
            Exec(connection, "PRAGMA synchronous = FULL");
            if (fresh) CreateSchema(connection);
            return new StoreFile(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            connection.Dispose();
            cache.Clear();
            throw new StoreDamagedException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            cache.Clear();
            throw;
        }
    }

    /// <summary>
    /// Writes every entry of <paramref name="batch"/> in one transaction. Busy: another program
    /// holds the file's write lock past <see cref="BusyWaitMilliseconds"/>; Failed: SQLite refused
    /// (read-only file, full disk, I/O error), with its message in <paramref name="error"/>. On
    /// anything but Done nothing of the batch is on disk.
    /// </summary>
    public CommitResult TryCommit(Dictionary<string, StoreEntry> batch, out string? error)
    {
        error = null;
        int rc = Run(begin);
        if (rc != raw.SQLITE_DONE) return Refused(rc, out error, inTransaction: false);
        foreach (var kv in batch)
        {
            rc = Upsert(kv.Key, kv.Value);
            if (rc != raw.SQLITE_DONE) return Refused(rc, out error, inTransaction: true);
        }
        rc = Run(commit);
        if (rc != raw.SQLITE_DONE) return Refused(rc, out error, inTransaction: true);
        return CommitResult.Done;
    }

    private CommitResult Refused(int rc, out string? error, bool inTransaction)
    {
        error = raw.sqlite3_errmsg(db).utf8_to_string();
        // A failed COMMIT may leave the transaction open; what was written in it must not linger.
        if (inTransaction && raw.sqlite3_get_autocommit(db) == 0) Run(rollback);
        int primary = rc & 0xFF;
        return primary is raw.SQLITE_BUSY or raw.SQLITE_LOCKED ? CommitResult.Busy : CommitResult.Failed;
    }

    private static int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    private int Upsert(string key, in StoreEntry entry)
    {
        BindText(1, key);
        raw.sqlite3_bind_text(upsert, 2, entry.Kind switch { StoreValueKind.Int => IntName, StoreValueKind.Float => FloatName, _ => TextName });
        switch (entry.Kind)
        {
            case StoreValueKind.Int:
                raw.sqlite3_bind_int64(upsert, 3, entry.Int);
                raw.sqlite3_bind_null(upsert, 4);
                raw.sqlite3_bind_null(upsert, 5);
                break;
            case StoreValueKind.Float:
                raw.sqlite3_bind_int64(upsert, 3, BitConverter.SingleToInt32Bits(entry.Float));
                if (float.IsNaN(entry.Float)) raw.sqlite3_bind_null(upsert, 4);
                else raw.sqlite3_bind_double(upsert, 4, entry.Float);
                raw.sqlite3_bind_null(upsert, 5);
                break;
            default:
                raw.sqlite3_bind_null(upsert, 3);
                raw.sqlite3_bind_null(upsert, 4);
                BindText(5, entry.Text!);
                break;
        }
        int rc = raw.sqlite3_step(upsert);
        raw.sqlite3_reset(upsert);
        return rc;
    }

    // Keys and texts are encoded into one reused buffer (SQLite copies what is bound). An empty
    // span would bind as NULL, so the empty text goes through the string overload.
    private void BindText(int index, string s)
    {
        if (s.Length == 0) { raw.sqlite3_bind_text(upsert, index, string.Empty); return; }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max > utf8.Length) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, utf8);
        raw.sqlite3_bind_text(upsert, index, new ReadOnlySpan<byte>(utf8, 0, n));
    }

    internal void SetQueryOnly(bool on) => raw.sqlite3_exec(db, on ? "PRAGMA query_only = 1" : "PRAGMA query_only = 0");

    /// <summary>The connection's journal mode and synchronous level, as SQLite reports them.</summary>
    internal (string JournalMode, long Synchronous) Settings()
    {
        using var c = connection.CreateCommand();
        c.CommandText = "PRAGMA journal_mode";
        var journal = (string)c.ExecuteScalar()!;
        c.CommandText = "PRAGMA synchronous";
        return (journal, (long)c.ExecuteScalar()!);
    }

    public void Dispose()
    {
        foreach (var stmt in new[] { begin, commit, rollback, upsert }) stmt.Dispose();
        connection.Dispose();
    }

    /// <summary>True for an empty database (a new store); throws when it holds anything else than our table.</summary>
    private static bool CheckShape(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return true;
        if (!tables.Contains(Table)) throw new StoreDamagedException($"it holds no {Table} table (tables: {string.Join(", ", tables)})");

        var found = new List<(string, string, bool)>();
        using (var c = connection.CreateCommand())
        {
            c.CommandText = $"SELECT name, upper(type), pk FROM pragma_table_info('{Table}') ORDER BY cid";
            using var r = c.ExecuteReader();
            while (r.Read()) found.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0));
        }
        if (!found.SequenceEqual(Columns))
            throw new StoreDamagedException($"its {Table} table has the columns ({string.Join(", ", found.Select(f => f.Item1 + " " + f.Item2))})");

        // A newer game may have changed what its keys mean; writing this build's values into its
        // save would spoil it for that game, so it is set aside whole like a damaged one.
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "PRAGMA user_version";
            long version = (long)c.ExecuteScalar()!;
            if (version > SchemaVersion)
                throw new StoreDamagedException($"it was saved by a newer version of the game, store version {version}; this one reads up to version {SchemaVersion}");
        }

        // The load below only walks the table; a broken key index would first show up as a failed
        // write in the middle of play. A save is small, so checking every page costs little.
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "PRAGMA quick_check";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                var verdict = r.IsDBNull(0) ? "" : r.GetString(0);
                // A row that breaks the table's checks is the load's business (it skips the row);
                // only damage to the file's structure sets the whole save aside.
                if (verdict == "ok" || verdict.StartsWith("CHECK constraint failed", StringComparison.Ordinal)
                    || verdict.StartsWith("NULL value in", StringComparison.Ordinal)) continue;
                throw new StoreDamagedException($"the file is damaged: {verdict}");
            }
        }
        return false;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        Exec(connection,
            $"CREATE TABLE {Table} (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), " +
            "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID");
        Exec(connection, $"PRAGMA application_id = {ApplicationId}");
        Exec(connection, $"PRAGMA user_version = {SchemaVersion}");
    }

    /// <summary>
    /// Loads every row that reads as its kind. A row that does not (a key that is not a text, an
    /// unknown kind, a value of the wrong type or beyond 32 bits) is skipped and logged, and the
    /// rest of the save loads: one odd row must not cost the player the whole game.
    /// </summary>
    private static void Load(SqliteConnection connection, Dictionary<string, StoreEntry> cache)
    {
        using var c = connection.CreateCommand();
        c.CommandText = $"SELECT key, kind, int_value, real_value, text_value, typeof(key), typeof(int_value), typeof(real_value), typeof(text_value) FROM {Table}";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            string keyType = r.GetString(5), intType = r.GetString(6), realType = r.GetString(7), textType = r.GetString(8);
            string shown = keyType == "text" ? $"\"{r.GetString(0)}\"" : $"a {keyType} key";
            if (keyType != "text")
            {
                Log.Write($"Save store: skipped a row with {shown}; keys are texts.");
                continue;
            }
            var key = r.GetString(0);
            if (!StoreValueKinds.TryParse(r.IsDBNull(1) ? null : r.GetString(1), out var kind))
            {
                Log.Write($"Save store: skipped {shown}, its kind ({(r.IsDBNull(1) ? "none" : r.GetString(1))}) is not int, float or text.");
                continue;
            }
            string? problem = null;
            switch (kind)
            {
                case StoreValueKind.Int:
                    if (intType != "integer") problem = $"its integer is {intType}";
                    else if (r.GetInt64(2) is < int.MinValue or > int.MaxValue) problem = "its integer is beyond 32 bits";
                    else cache[key] = StoreEntry.OfInt((int)r.GetInt64(2));
                    break;
                case StoreValueKind.Float:
                    if (intType == "integer" && r.GetInt64(2) is >= int.MinValue and <= uint.MaxValue)
                        cache[key] = StoreEntry.OfFloat(BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2))));
                    else if (intType == "null" && realType is "real" or "integer")
                        cache[key] = StoreEntry.OfFloat((float)r.GetDouble(3));
                    else if (intType == "null" && realType == "null")
                        cache[key] = StoreEntry.OfFloat(float.NaN);
                    else problem = $"its float is {(intType == "integer" ? "a pattern beyond 32 bits" : intType == "null" ? realType : intType)}";
                    break;
                default:
                    if (textType == "text") cache[key] = StoreEntry.OfText(r.GetString(4));
                    else if (textType == "null") cache[key] = StoreEntry.OfText("");
                    else problem = $"its text is {textType}";
                    break;
            }
            if (problem != null) Log.Write($"Save store: skipped {shown} ({kind.Name()}), {problem}.");
        }
    }

    private static void Exec(SqliteConnection connection, string sql, string? expect = null)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        var result = c.ExecuteScalar();
        if (expect != null && !string.Equals(result as string, expect, StringComparison.OrdinalIgnoreCase))
            throw new IOException($"The save store could not switch to {expect} mode (SQLite answered {result ?? "nothing"}).");
    }
}

internal enum CommitResult { Done, Busy, Failed }

/// <summary>The save file exists but cannot be read as a store; the reason says why.</summary>
internal sealed class StoreDamagedException : Exception
{
    public StoreDamagedException(string reason, Exception? inner = null) : base(reason, inner) { }
}
