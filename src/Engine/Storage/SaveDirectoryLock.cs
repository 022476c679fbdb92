namespace Shadeborn.Engine.Storage;

/// <summary>An exclusive hold on a save directory for the life of one store.</summary>
/// <remarks>
/// The lock is the open handle of save.lock with FileShare.None, which the runtime backs with an
/// exclusive flock on Unix and a share-mode open on Windows. The kernel drops it when the process
/// dies, however it dies, so a crash never leaves a stale lock. The file itself stays behind on
/// purpose: deleting it on close would let a third process lock a fresh inode while a second one
/// still holds the old.
/// </remarks>
internal sealed class SaveDirectoryLock : IDisposable
{
    public const string FileName = "save.lock";

    private readonly FileStream stream;

    private SaveDirectoryLock(FileStream stream) { this.stream = stream; }

    public static SaveDirectoryLock Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveDirectoryException(directory, $"Cannot write to the save directory {directory}: {e.Message}", e);
        }
        catch (IOException e) when (IsLockViolation(e))
        {
            throw new StoreLockedException(directory, e);
        }
        catch (IOException e)
        {
            throw new SaveDirectoryException(directory, $"Cannot open the lock file in the save directory {directory}: {e.Message}", e);
        }

        // Who holds it, for a person looking at the directory; the lock does not depend on it.
        try
        {
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { }
        return new SaveDirectoryLock(stream);
    }

    public void Dispose() => stream.Dispose();

    // The runtime reports a held flock as EWOULDBLOCK (11 on Linux, 35 on macOS) and a Windows
    // share conflict as ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION wrapped in an HRESULT.
    // Anything else (read-only disk, quota) is a directory problem, not another game.
    private static bool IsLockViolation(IOException e)
    {
        int h = e.HResult;
        if (OperatingSystem.IsWindows()) return (h & 0xFFFF) is 32 or 33 && ((h >> 16) & 0x1FFF) == 7;
        return h == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
    }
}
