using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shadeborn.Engine.Storage;

/// <summary>The persistent key-value store of 32-bit integers, 32-bit floats and texts.</summary>
/// <remarks>
/// Reads are served from a cache filled at open and never touch the disk. A write goes to the
/// file first, as its own committed and fsynced transaction, and returns once it is on disk; a
/// write of the value the key already holds is skipped. Keys are case-sensitive and compared
/// ordinally.
/// Each key holds one kind. Writing another kind replaces the value and its kind; reading a key
/// with the getter of another kind returns the caller's default, exactly as if it were absent.
/// Main thread only: there is no locking inside.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "save.db";

    private readonly Dictionary<string, StoreEntry> cache = new(StringComparer.Ordinal);
    private readonly StoreFile? file;
    private readonly SaveDirectoryLock? directoryLock;
    private bool disposed;

    private KeyValueStore(StoreFile? file, SaveDirectoryLock? directoryLock, string? directory, string? notice)
    {
        this.file = file;
        this.directoryLock = directoryLock;
        Directory = directory;
        Notice = notice;
    }

    /// <summary>The save directory, or null for an in-memory store.</summary>
    public string? Directory { get; }

    /// <summary>The store file, or null for an in-memory store.</summary>
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);

    /// <summary>A message for the player about this store (a damaged save set aside, a failed
    /// write), or null when there is nothing to tell.</summary>
    public string? Notice { get; private set; }

    /// <summary>A store that keeps nothing beyond its own life (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null, null, null, null);

    /// <summary>Opens the store in <paramref name="directory"/>, creating both if needed.</summary>
    /// <remarks>A save file that cannot be read as a store is renamed to
    /// save.db.damaged-&lt;UTC time&gt; (never deleted), a new store starts, and <see cref="Notice"/>
    /// tells the player; the same text goes to the log and to stderr.</remarks>
    /// <exception cref="SaveDirectoryException">The directory cannot be created or written.</exception>
    /// <exception cref="StoreLockedException">Another game process has this directory open.</exception>
    public static KeyValueStore Open(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        directory = Path.GetFullPath(directory);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SaveDirectoryException(directory, $"Cannot create the save directory {directory}: {e.Message}", e);
        }

        var directoryLock = SaveDirectoryLock.Acquire(directory);
        try
        {
            var path = Path.Combine(directory, FileName);
            var cache = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
            string? notice = null;
            StoreFile storeFile;
            try
            {
                storeFile = StoreFile.Open(path, cache);
            }
            catch (StoreDamagedException damage)
            {
                var keptAs = SetAside(path);
                notice = $"Your saved game could not be read ({damage.Message}). It was kept as {Path.GetFileName(keptAs)} in {directory}, and a new game was started.";
                Log.Write(notice);
                if (!Log.EchoToStderr) Console.Error.WriteLine(notice);
                storeFile = StoreFile.Open(path, cache);
            }
            catch (SqliteException e)
            {
                throw new SaveDirectoryException(directory, $"Cannot open the save store {path}: {e.Message}", e);
            }
            var store = new KeyValueStore(storeFile, directoryLock, directory, notice);
            foreach (var kv in cache) store.cache.Add(kv.Key, kv.Value);
            return store;
        }
        catch
        {
            directoryLock.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, StoreValueKind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, StoreValueKind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, StoreValueKind.Text, out var e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreEntry.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoreEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreEntry.OfText(value));
    }

    /// <summary>Every entry in ordinal key order, for the report.</summary>
    public IEnumerable<(string Key, StoreValueKind Kind, object Value)> Entries()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var keys = new List<string>(cache.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var e = cache[key];
            yield return (key, e.Kind, e.Boxed);
        }
    }

    /// <summary>Journal mode and synchronous level of the open file (tests check the durability settings).</summary>
    internal (string JournalMode, long Synchronous)? FileSettings() => file?.Settings();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        file?.Dispose();
        directoryLock?.Dispose();
    }

    private bool Find(string key, StoreValueKind kind, out StoreEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, in StoreEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        // The game keeps playing on the cached value whatever the disk says; components have no
        // way to handle a failure, so it is told to the player and the log instead of thrown.
        cache[key] = entry;
        if (file == null) return;
        try
        {
            file.Write(key, entry);
        }
        catch (SqliteException e)
        {
            Notice = $"The game could not be saved ({e.Message}). Progress from now on may be lost when the game closes.";
            Log.Write($"Save store: writing \"{key}\" failed: {e.Message}");
        }
    }

    /// <summary>Renames the damaged file and its journal siblings aside; returns the new name.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            // A journal left beside it belongs to the damaged file, not to the new store.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveDirectoryException(Path.GetDirectoryName(path)!,
                $"The save file {path} cannot be read, and it could not be moved aside to start a new one: {e.Message}", e);
        }
        return target;
    }
}
