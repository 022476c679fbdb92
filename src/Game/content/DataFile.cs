namespace Shadeborn.Game.Content;

/// <summary>Reading the designers' data files under content/data.</summary>
public static class DataFile
{
    /// <summary>The file's text; a file that cannot be read becomes an <see cref="InvalidDataException"/> naming <paramref name="what"/> and the path.</summary>
    public static string Read(string path, string what)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{what} {path} cannot be read: {e.Message}", e);
        }
    }
}
