namespace Shadeborn.Engine.Storage;

public enum StoreValueKind { Int, Float, Text }

/// <summary>The persistent key-value store of integers, floats and texts.</summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, (StoreValueKind kind, object value)> cache = new(StringComparer.Ordinal);

    private KeyValueStore() { }

    public static KeyValueStore InMemory() => new();

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var v) && v.kind == StoreValueKind.Int ? (int)v.value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var v) && v.kind == StoreValueKind.Float ? (float)v.value : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var v) && v.kind == StoreValueKind.Text ? (string)v.value : defaultValue;

    public void SetInt(string key, int value) => cache[key] = (StoreValueKind.Int, value);
    public void SetFloat(string key, float value) => cache[key] = (StoreValueKind.Float, value);
    public void SetString(string key, string value) => cache[key] = (StoreValueKind.Text, value);

    public IEnumerable<(string Key, StoreValueKind Kind, object Value)> Entries()
    {
        foreach (var kv in cache.OrderBy(k => k.Key, StringComparer.Ordinal)) yield return (kv.Key, kv.Value.kind, kv.Value.value);
    }

    public void Dispose() { }
}
