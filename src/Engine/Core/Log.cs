namespace Shadeborn.Engine;

/// <summary>The debug log: stderr, an optional file beside the save, and the lines kept for the report.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<string> lines = new();
    private static StreamWriter? file;

    /// <summary>When false nothing goes to stderr (tests keep their output quiet).</summary>
    public static bool EchoToStderr { get; set; } = true;

    public static IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes a plain message. Safe from any thread.</summary>
    public static void Write(string message)
    {
        lock (gate)
        {
            if (lines.Count < 10000) lines.Add(message);
            if (EchoToStderr) Console.Error.WriteLine(message);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {message}");
        }
    }

    public static void Reset()
    {
        lock (gate) lines.Clear();
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
