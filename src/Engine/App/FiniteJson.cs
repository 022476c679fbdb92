using System.Text.Json.Nodes;

namespace Shadeborn.Engine.App;

/// <summary>JSON has no NaN or infinity: a report carries them as null, wherever they come from.</summary>
public static class FiniteJson
{
    /// <summary>Replaces every non-finite number under <paramref name="node"/> with null, in place.</summary>
    public static void NullNonFinite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                List<string>? bad = null;
                foreach (var (name, child) in o)
                {
                    if (IsNonFinite(child)) (bad ??= new()).Add(name);
                    else NullNonFinite(child);
                }
                if (bad != null) foreach (var name in bad) o[name] = null;
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (IsNonFinite(a[i])) a[i] = null;
                    else NullNonFinite(a[i]);
                }
                break;
        }
    }

    public static bool IsNonFinite(JsonNode? node) => node is JsonValue v &&
        ((v.TryGetValue<double>(out var d) && !double.IsFinite(d)) || (v.TryGetValue<float>(out var f) && !float.IsFinite(f)));
}
