using Shadeborn.Engine.Web;

namespace Shadeborn.Game.Ads;

/// <summary>Reads a JSON array through the engine's reader, which takes only objects at the top level.</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[]? data;
    }

    /// <summary>Parses a JSON array of records; throws <see cref="JsonReadException"/> when it does not read.</summary>
    public static T[] GetArray<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var wrapper = JsonReader.FromJson<Wrapper<T>>("{\"data\":" + json + "}");
        return wrapper.data ?? throw new JsonReadException("The JSON array is null.");
    }
}
