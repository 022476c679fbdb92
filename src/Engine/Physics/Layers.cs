namespace Shadeborn.Engine.Physics;

/// <summary>Names of the 32 collision layers and layer-mask helpers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Resources = 3;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>Every layer but the ignore-raycast one: the default mask of casts.</summary>
    public const int Everything = ~(1 << IgnoreRaycast);

    private static readonly string[] builtIn = { "Default", "TransparentFX", "Ignore Raycast", "Resources", "Water", "UI" };
    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = i < builtIn.Length ? builtIn[i] : "";
        return n;
    }

    /// <summary>The name of a layer ("" when unnamed).</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return names[layer];
    }

    /// <summary>Names a game layer (6..31); the built-in ones keep their names.</summary>
    public static void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (layer < builtIn.Length) throw new ArgumentException($"Layer {layer} is built in as \"{builtIn[layer]}\" and cannot be renamed.", nameof(layer));
        for (int i = 0; i < names.Length; i++)
            if (i != layer && name.Length > 0 && names[i] == name)
                throw new ArgumentException($"The layer name \"{name}\" is already used by layer {i}.", nameof(name));
        names[layer] = name;
    }

    /// <summary>Clears the game layer names (a fresh world starts from the built-in set).</summary>
    public static void ResetNames()
    {
        for (int i = builtIn.Length; i < names.Length; i++) names[i] = "";
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public static int Mask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No collision layer is named \"{n}\".", nameof(layerNames));
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The mask of the given layer numbers.</summary>
    public static int MaskOf(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int mask = 0;
        foreach (var l in layers) { CheckLayer(l); mask |= 1 << l; }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Collision layers run from 0 to 31.");
    }
}
