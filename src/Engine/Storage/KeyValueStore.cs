using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shadeborn.Engine.Storage;

/// <summary>The persistent key-value store of 32-bit integers, 32-bit floats and texts.</summary>
/// <remarks>
/// Reads are served from a cache filled at open and never touch the disk; a write changes the
/// cache at once (reads see it) and waits for <see cref="CommitFrame"/>, which the world calls at
/// the end of every frame: all the writes of a frame go to the file in one fsynced transaction,
/// so a frame's writes land together or not at all. A write of the value the key already holds is
/// skipped. Disposing commits what is pending. Keys are case-sensitive and compared ordinally.
/// A commit that cannot be made keeps the values pending and is tried again at a later frame:
/// busy (another program holds the file's lock; no frame waits more than a few milliseconds) at
/// the next frame, failed (read-only file, full disk) once a second. Either is told once through
/// <see cref="Notices"/> and the log.
/// Each key holds one kind. Writing another kind replaces the value and its kind; reading a key
/// with the getter of another kind returns the caller's default, exactly as if it were absent.
/// Main thread only: there is no locking inside.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "save.db";

    /// <summary>A store busy for this long (real time) is told to the player.</summary>
    public static readonly TimeSpan BusyPatience = TimeSpan.FromSeconds(2);
    /// <summary>Pause between tries of a commit that failed for another reason than a busy file.</summary>
    public static readonly TimeSpan FailedRetryInterval = TimeSpan.FromSeconds(1);
    /// <summary>How long disposing keeps trying to commit the last writes of a busy store.</summary>
    public static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, StoreEntry> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreEntry> pending = new(StringComparer.Ordinal);
    private readonly List<string> notices = new();
    private readonly StoreFile? file;
    private readonly SaveDirectoryLock? directoryLock;
    private bool disposed;
    // Commit trouble, in Stopwatch ticks; 0 while commits go through.
    private long busySince, failedAt;
    private bool busyTold, failedTold;

    private KeyValueStore(StoreFile? file, SaveDirectoryLock? directoryLock, string? directory, string? notice)
    {
        this.file = file;
        this.directoryLock = directoryLock;
        Directory = directory;
        if (notice != null) notices.Add(notice);
    }

    /// <summary>The save directory, or null for an in-memory store.</summary>
    public string? Directory { get; }

    /// <summary>The store file, or null for an in-memory store.</summary>
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);

    /// <summary>Messages for the player about this store, oldest first, each said once: a damaged
    /// save set aside, a save directory that cannot be used, commits that fail or wait on a busy file.</summary>
    public IReadOnlyList<string> Notices => notices;

    /// <summary>The latest of <see cref="Notices"/>, or null when there is nothing to tell.</summary>
    public string? Notice => notices.Count > 0 ? notices[^1] : null;

    /// <summary>Writes made but not yet committed to the file (always 0 in memory).</summary>
    public int PendingCount => pending.Count;

    /// <summary>True while the last commit could not be made (the file is busy or refuses writes).</summary>
    public bool Unsaved => busySince != 0 || failedAt != 0;

    /// <summary>A store that keeps nothing beyond its own life (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null, null, null, null);

    /// <summary>
    /// A store that keeps nothing beyond its own life because the save directory cannot be used:
    /// the game is played on, and <paramref name="reason"/> is told to the player.
    /// </summary>
    public static KeyValueStore Unusable(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        var notice = $"{reason} The game goes on, but nothing will be saved: restart it with --save-dir pointing to a folder you can write to.";
        Log.Write(notice);
        return new KeyValueStore(null, null, null, notice);
    }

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
                storeFile = OpenFile(directory, path, cache);
            }
            catch (StoreDamagedException damage)
            {
                var keptAs = SetAside(path);
                notice = $"Your saved game could not be read ({damage.Message}). It was kept as {Path.GetFileName(keptAs)} in {directory}, and a new game was started; to go back to it later, quit and rename that file to {FileName}.";
                Log.Write(notice);
                storeFile = OpenFile(directory, path, cache);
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

    /// <summary>Makes the file refuse (or take again) every write, as a read-only file does: tests of the failure path.</summary>
    internal void RefuseWrites(bool refuse) => file?.SetQueryOnly(refuse);

    /// <summary>Journal mode and synchronous level of the open file (tests check the durability settings).</summary>
    internal (string JournalMode, long Synchronous)? FileSettings() => file?.Settings();

    /// <summary>Commits what is pending (trying a busy file for up to <see cref="QuitPatience"/>), then closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (file != null && pending.Count > 0)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (TryCommit(System.Diagnostics.Stopwatch.GetTimestamp()) == CommitResult.Busy
                   && System.Diagnostics.Stopwatch.GetElapsedTime(start) < QuitPatience)
                Thread.Sleep(20);
            if (pending.Count > 0)
                Log.Write($"Save store: {pending.Count} value(s) changed since the last save could not be written to {FilePath} ({string.Join(", ", pending.Keys)}).");
        }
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
        cache[key] = entry;
        if (file != null) pending[key] = entry;
    }

    /// <summary>
    /// Commits every write since the last commit in one transaction; the world calls it at the end
    /// of each frame. Never throws for the file's sake and never waits more than a few
    /// milliseconds: a commit that cannot be made keeps its values pending for a later frame.
    /// </summary>
    public void CommitFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (file == null || pending.Count == 0) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (failedAt != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(failedAt, now) < FailedRetryInterval) return;
        TryCommit(now);
    }

    private CommitResult TryCommit(long now)
    {
        var result = file!.TryCommit(pending, out var error);
        switch (result)
        {
            case CommitResult.Done:
                if (busyTold || failedTold) Log.Write($"Save store: {FilePath} takes writes again; everything kept since then is saved.");
                pending.Clear();
                busySince = failedAt = 0;
                busyTold = failedTold = false;
                break;
            case CommitResult.Busy:
                failedAt = 0;
                if (busySince == 0) busySince = now;
                if (!busyTold && System.Diagnostics.Stopwatch.GetElapsedTime(busySince, now) >= BusyPatience)
                {
                    busyTold = true;
                    Tell($"Another program is holding the save file {FilePath}, so the game cannot save. Your progress is kept and saved as soon as the file is free: close the program that has it open.");
                }
                break;
            default:
                busySince = 0;
                failedAt = now;
                if (!failedTold)
                {
                    failedTold = true;
                    Tell($"The game cannot save to {FilePath} ({error}). Your progress is kept while the game runs and saved as soon as writing works again: check that the disk has room and the save file is not read-only, or restart with --save-dir pointing to a folder you can write to.");
                }
                break;
        }
        return result;
    }

    private void Tell(string notice)
    {
        notices.Add(notice);
        Log.Write(notice);
    }

    /// <summary>Opens the file; any failure but damage is the directory's (it cannot be used).</summary>
    private static StoreFile OpenFile(string directory, string path, Dictionary<string, StoreEntry> cache)
    {
        try
        {
            return StoreFile.Open(path, cache);
        }
        catch (SqliteException e)
        {
            throw new SaveDirectoryException(directory, $"Cannot open the save store {path}: {e.Message}", e);
        }
        catch (IOException e) when (e is not SaveDirectoryException and not StoreLockedException)
        {
            throw new SaveDirectoryException(directory, $"Cannot open the save store {path}: {e.Message}", e);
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
