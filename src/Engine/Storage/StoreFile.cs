using Microsoft.Data.Sqlite;

namespace Shadeborn.Engine.Storage;

/// <summary>The SQLite file under a store: schema, the cache load, and one prepared upsert.</summary>
/// <remarks>
/// One table, <c>entries</c>: key TEXT PRIMARY KEY, kind 'int' | 'float' | 'text', and one value
/// column per kind (unused ones are NULL). Ints are 32-bit in int_value. A float is written twice:
/// widened to REAL in real_value, for anyone reading the file, and as its exact 32-bit pattern in
/// int_value, which is what the load uses: SQLite keeps neither NaN (it stores NULL) nor the sign
/// of a zero in a REAL. A float row with no pattern falls back to its REAL (NULL reads as NaN).
/// WAL journal with synchronous=FULL: a commit is fsynced before the call returns. Each write is a
/// single autocommit statement, so each is its own committed transaction.
/// Keys and values only ever travel as parameters of prepared statements.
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

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter pKey, pKind, pInt, pReal, pText;

    private StoreFile(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {Table} (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value";
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        pReal = upsert.Parameters.Add("$real", SqliteType.Real);
        pText = upsert.Parameters.Add("$text", SqliteType.Text);
        pKey.Value = ""; pKind.Value = ""; pInt.Value = DBNull.Value; pReal.Value = DBNull.Value; pText.Value = DBNull.Value;
        upsert.Prepare();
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
            Exec(connection, "PRAGMA journal_mode = WAL", expect: "wal");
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

    public void Write(string key, in StoreEntry entry)
    {
        pKey.Value = key;
        pKind.Value = entry.Kind.Name();
        pInt.Value = entry.Kind switch
        {
            StoreValueKind.Int => entry.Int,
            StoreValueKind.Float => BitConverter.SingleToInt32Bits(entry.Float),
            _ => DBNull.Value,
        };
        pReal.Value = entry.Kind == StoreValueKind.Float && !float.IsNaN(entry.Float) ? (double)entry.Float : DBNull.Value;
        pText.Value = entry.Kind == StoreValueKind.Text ? entry.Text : DBNull.Value;
        upsert.ExecuteNonQuery();
    }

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
        upsert.Dispose();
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

        // The load below only walks the table; a broken key index would first show up as a failed
        // write in the middle of play. A save is small, so checking every page costs little.
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "PRAGMA quick_check";
            var verdict = c.ExecuteScalar() as string;
            if (verdict != "ok") throw new StoreDamagedException($"the file is damaged: {verdict}");
        }
        return false;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        Exec(connection,
            $"CREATE TABLE {Table} (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text')), " +
            "int_value INTEGER, real_value REAL, text_value TEXT)");
        Exec(connection, $"PRAGMA application_id = {ApplicationId}");
        Exec(connection, $"PRAGMA user_version = {SchemaVersion}");
    }

    private static void Load(SqliteConnection connection, Dictionary<string, StoreEntry> cache)
    {
        using var c = connection.CreateCommand();
        c.CommandText = $"SELECT key, kind, int_value, real_value, text_value FROM {Table}";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || !StoreValueKinds.TryParse(r.IsDBNull(1) ? null : r.GetString(1), out var kind))
            {
                Log.Write($"Save store: skipped an entry with no key or an unknown kind ({(r.IsDBNull(0) ? "no key" : r.GetString(0))}).");
                continue;
            }
            var key = r.GetString(0);
            switch (kind)
            {
                case StoreValueKind.Int:
                    long v = r.IsDBNull(2) ? 0 : r.GetInt64(2);
                    if (r.IsDBNull(2) || v is < int.MinValue or > int.MaxValue)
                    {
                        Log.Write($"Save store: skipped \"{key}\", its integer is missing or beyond 32 bits.");
                        continue;
                    }
                    cache[key] = StoreEntry.OfInt((int)v);
                    break;
                case StoreValueKind.Float:
                    float f = !r.IsDBNull(2) ? BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2)))
                        : r.IsDBNull(3) ? float.NaN : (float)r.GetDouble(3);
                    cache[key] = StoreEntry.OfFloat(f);
                    break;
                default:
                    cache[key] = StoreEntry.OfText(r.IsDBNull(4) ? "" : r.GetString(4));
                    break;
            }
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

/// <summary>The save file exists but cannot be read as a store; the reason says why.</summary>
internal sealed class StoreDamagedException : Exception
{
    public StoreDamagedException(string reason, Exception? inner = null) : base(reason, inner) { }
}
