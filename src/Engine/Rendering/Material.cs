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

    /// <summary>A material with the properties its shader reads, at their defaults.</summary>
    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
        switch (shader)
        {
            case ShaderKind.Lit:
                colors["_Color"] = Color.White;
                colors["_EmissionColor"] = Color.Black;
                floats["_Glossiness"] = 0.1f;
                textures["_MainTex"] = null;
                break;
            case ShaderKind.Unlit:
                colors["_Color"] = Color.White;
                textures["_MainTex"] = null;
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
                colors["_Color"] = new Color(0.16f, 0.45f, 0.62f, 0.85f);
                floats["_Glossiness"] = 0.8f;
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
        foreach (var p in source.colors) colors[p.Key] = p.Value;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.textures) textures[p.Key] = p.Value;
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
        colors[name] = value;
    }

    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var f) ? f : throw Missing(name, "float");

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        CheckName(name);
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Material {Name}: {name} must be a finite number.");
        floats[name] = value;
    }

    public Texture? GetTexture(string name) =>
        textures.TryGetValue(name, out var t) ? t : throw Missing(name, "texture");

    public void SetTexture(string name, Texture? value)
    {
        CheckName(name);
        textures[name] = value;
    }

    /// <summary>Lookups that do not throw: the fallback when the property is absent.</summary>
    public Color ColorOr(string name, Color fallback) => colors.TryGetValue(name, out var c) ? c : fallback;
    public float FloatOr(string name, float fallback) => floats.TryGetValue(name, out var f) ? f : fallback;
    public Texture? TextureOr(string name) => textures.TryGetValue(name, out var t) ? t : null;

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A material property needs a name.");
    }

    private KeyNotFoundException Missing(string name, string kind) =>
        new($"Material {Name} ({Shader}) has no {kind} property \"{name}\".");

    public override string ToString() => $"Material {Name} ({Shader})";
}
