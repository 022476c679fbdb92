using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The island's shared materials, one per look. Meshes carry their own vertex colours, so most
/// materials are white or a light tint; renderers share these until code asks one for its own copy.
/// </summary>
public sealed class IslandMaterials
{
    public Material Terrain { get; } = Lit("Terrain", Color.White, 0.05f);
    public Material Sea { get; } = new(ShaderKind.Water, "Sea") { RenderQueue = 1 };
    public Material Foliage { get; } = Lit("Foliage", new Color(0.88f, 0.88f, 0.88f), 0.08f);
    /// <summary>Harvestable trees, a touch warmer so a player learns to spot them.</summary>
    public Material FoliageHarvestable { get; } = Lit("Foliage Harvestable", new Color(0.9f, 0.82f, 0.66f), 0.08f);
    public Material Birch { get; } = Lit("Birch", new Color(0.82f, 0.9f, 0.72f), 0.08f);
    public Material Rock { get; } = Lit("Rock", Color.White, 0.12f);
    /// <summary>Harvestable stone, with a warm ore tint.</summary>
    public Material RockHarvestable { get; } = Lit("Rock Harvestable", new Color(1f, 0.86f, 0.7f), 0.2f);
    public Material RuinStone { get; } = Lit("Ruin Stone", Color.FromHex("#948D80"), 0.06f);
    public Material RuinMoss { get; } = Lit("Ruin Moss", Color.FromHex("#7F8A6A"), 0.04f);
    public Material Log { get; } = Lit("Log", Color.FromHex("#7A5634"), 0.05f);
    public Material LampPost { get; } = Lit("Lamp Post", Color.FromHex("#3C3430"), 0.3f);
    public Material LampGlow { get; } = Glow("Lamp Glow", Color.FromHex("#FFD9A0"), Color.FromHex("#FFB347"));
    public Material AltarStone { get; } = Lit("Altar Stone", Color.FromHex("#8C887E"), 0.1f);
    public Material AltarGlow { get; } = Glow("Altar Glow", Color.FromHex("#CFF6FF"), Color.FromHex("#66D9FF"));
    public Material Wood { get; } = Lit("Wood", Color.FromHex("#8B5A2B"), 0.1f);
    public Material Gold { get; } = Lit("Gold", Color.FromHex("#E8B84A"), 0.6f);
    public Material ShrineStone { get; } = Lit("Shrine Stone", Color.FromHex("#8FA3A8"), 0.15f);
    public Material Crystal { get; } = Glow("Crystal", Color.FromHex("#B4F0FF"), Color.FromHex("#3FA9FF"));
    public Material Spring { get; } = Glow("Spring", Color.FromHex("#9DF5D0"), Color.FromHex("#2B8F6A"));
    public Material Thorns { get; } = Lit("Thorns", Color.FromHex("#5A4A2E"), 0.05f);
    public Material Ember { get; } = Glow("Ember", Color.FromHex("#FF9A3C"), Color.FromHex("#FF6A00"));

    private static Material Lit(string name, Color color, float gloss)
    {
        var m = new Material(ShaderKind.Lit, name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Material Glow(string name, Color color, Color emission)
    {
        var m = Lit(name, color, 0.2f);
        m.SetColor("_EmissionColor", emission);
        return m;
    }
}
