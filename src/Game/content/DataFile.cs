using System.Text.Json;

namespace Shadeborn.Game.Content;

/// <summary>
/// Reading the designers' data files under content/data. Catalogues read as JSON take fields by name,
/// allow comments and trailing commas, and refuse an unknown field (a misspelt value must not pass
/// unnoticed); every fault is an <see cref="InvalidDataException"/> that names the file.
/// </summary>
public static class DataFile
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The file's text; a file that cannot be read becomes an <see cref="InvalidDataException"/> naming <paramref name="what"/> and the path.</summary>
    public static string Read(string path, string what)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{what} {path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Parses <paramref name="json"/> into <typeparamref name="T"/>; <paramref name="expected"/> says what the document should be.</summary>
    public static T? Parse<T>(string json, string source, string expected) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {expected} ({e.Message})", e); }
    }
}
