using System.Text.Json;

namespace Shadeborn.Engine.Web;

/// <summary>Thrown for text that does not read as the record asked for.</summary>
public sealed class JsonReadException : Exception
{
    public JsonReadException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Fills plain records from JSON by field name (case-sensitive; unknown members are ignored, absent
/// ones keep their defaults). Like the engine reader games expect, it takes only an object at the top
/// level: an array has to be wrapped in one.
/// </summary>
public static class JsonReader
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 32,
    };

    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var trimmed = json.AsSpan().TrimStart();
        if (trimmed.Length == 0 || trimmed[0] != '{') throw new JsonReadException("JSON must be an object at the top level.");
        try
        {
            return JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonReadException("JSON read as nothing.");
        }
        catch (JsonException e)
        {
            throw new JsonReadException($"JSON does not read as {typeof(T).Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonReadException($"JSON does not read as {typeof(T).Name}: {e.Message}", e);
        }
    }
}
