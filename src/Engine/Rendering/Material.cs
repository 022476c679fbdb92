namespace Shadeborn.Engine.Rendering;

/// <summary>
/// A shader kind with named properties: colours, floats and textures. Renderers share a material
/// until code asks a renderer for its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    // The values every draw reads, kept beside the named ones so that drawing looks nothing up by name.
    private Color drawColor = Color.White, emission = Color.Black;
    private float glossiness = 0.1f;
    private Texture? mainTexture;

    /// <summary>A material with the properties its shader reads, at their defaults.</summary>
    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
        switch (shader)
        {
            case ShaderKind.Lit:
                StoreColor("_Color", Color.White);
                StoreColor("_EmissionColor", Color.Black);
                StoreFloat("_Glossiness", 0.1f);
                StoreTexture("_MainTex", null);
                break;
            case ShaderKind.Unlit:
                StoreColor("_Color", Color.White);
                StoreTexture("_MainTex", null);
                break;
            case ShaderKind.Sky:
                colors["_Tint"] = new Color(0.5f, 0.5f, 0.5f);
                floats["_Exposure"] = 1f;
                floats["_Rotation"] = 0f;
                colors["_SkyColor"] = Color.FromHex("#3F7FD0");
                colors["_HorizonColor"] = Color.FromHex("#BFDDF2");
                colors["_GroundColor"] = Color.FromHex("#6F7C80");
                break;
            case ShaderKind.Water:
                StoreColor("_Color", new Color(0.16f, 0.45f, 0.62f, 0.85f));
                StoreFloat("_Glossiness", 0.8f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shader), shader, "Unknown shader kind.");
        }
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        foreach (var p in source.colors) StoreColor(p.Key, p.Value);
        foreach (var p in source.floats) StoreFloat(p.Key, p.Value);
        foreach (var p in source.textures) StoreTexture(p.Key, p.Value);
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Draw order among materials; higher draws later. Water draws after opaque surfaces.</summary>
    public int RenderQueue { get; set; }

    /// <summary>The renderer this material is the own copy of, or null for a shared material.</summary>
    internal MeshRenderer? Owner { get; set; }

    /// <summary>Shortcut for the "_Color" property.</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw Missing(name, "colour");

    public bool TryGetColor(string name, out Color color) => colors.TryGetValue(name, out color);

    /// <summary>Sets a colour property, adding it when the material has none of that name.</summary>
    public void SetColor(string name, Color value)
    {
        CheckName(name);
        StoreColor(name, value);
    }

    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var f) ? f : throw Missing(name, "float");

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        CheckName(name);
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Material {Name}: {name} must be a finite number.");
        StoreFloat(name, value);
    }

    public Texture? GetTexture(string name) =>
        textures.TryGetValue(name, out var t) ? t : throw Missing(name, "texture");

    public void SetTexture(string name, Texture? value)
    {
        CheckName(name);
        StoreTexture(name, value);
    }

    /// <summary>Lookups that do not throw: the fallback when the property is absent.</summary>
    public Color ColorOr(string name, Color fallback) => colors.TryGetValue(name, out var c) ? c : fallback;
    public float FloatOr(string name, float fallback) => floats.TryGetValue(name, out var f) ? f : fallback;
    public Texture? TextureOr(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>"_Color", or white without it.</summary>
    public Color DrawColor => drawColor;

    /// <summary>"_EmissionColor", or black without it.</summary>
    public Color EmissionColor => emission;

    /// <summary>"_Glossiness", or 0.1 without it.</summary>
    public float Glossiness => glossiness;

    /// <summary>"_MainTex", or null without it.</summary>
    public Texture? MainTexture => mainTexture;

    private void StoreColor(string name, Color value)
    {
        colors[name] = value;
        if (name == "_Color") drawColor = value;
        else if (name == "_EmissionColor") emission = value;
    }

    private void StoreFloat(string name, float value)
    {
        floats[name] = value;
        if (name == "_Glossiness") glossiness = value;
    }

    private void StoreTexture(string name, Texture? value)
    {
        textures[name] = value;
        if (name == "_MainTex") mainTexture = value;
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A material property needs a name.");
    }

    private KeyNotFoundException Missing(string name, string kind) =>
        new($"Material {Name} ({Shader}) has no {kind} property \"{name}\".");

    public override string ToString() => $"Material {Name} ({Shader})";
}
