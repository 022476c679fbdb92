using System.Text.Json;

namespace Shadeborn.Game.Content;

/// <summary>
/// Reading the designers' JSON catalogues: fields by name, comments and trailing commas allowed, an
/// unknown field refused (a misspelt value must not pass unnoticed), and every fault an
/// <see cref="InvalidDataException"/> that names the file.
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

    /// <summary>The text of <paramref name="path"/>; <paramref name="what"/> names the catalogue in the error.</summary>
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
