namespace Shadeborn.Engine.Storage;

/// <summary>Another game process holds the save directory's lock file.</summary>
public sealed class StoreLockedException : IOException
{
    public string SaveDirectory { get; }

    public StoreLockedException(string saveDirectory, Exception? inner = null)
        : base($"Another Shadeborn is using the save directory {saveDirectory}. Close it first, or start this one with --save-dir pointing elsewhere.", inner)
    {
        SaveDirectory = saveDirectory;
    }
}

/// <summary>The save directory cannot be found, created or written to.</summary>
public sealed class SaveDirectoryException : IOException
{
    public string SaveDirectory { get; }

    public SaveDirectoryException(string saveDirectory, string message, Exception? inner = null)
        : base(message, inner)
    {
        SaveDirectory = saveDirectory;
    }
}
