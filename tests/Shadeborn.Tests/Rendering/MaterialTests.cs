/*
 * Pins down how materials are shared, copied and read. A renderer draws with its shared material
 * until its Material property is read, which gives it a copy of its own; the first two tests
 * follow that copy through reassignment and through copying a template. The others cover the
 * properties each shader has, the errors for bad names and values, and the direct values used in
 * drawing, which must agree with the named properties.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void OwnMaterialIsCopiedOnFirstReadAndLeavesTheSharedOneAlone()
    {
        using var world = new World(1);
        var shared = new Material(ShaderKind.Lit) { Color = Color.White };
        var a = world.CreateObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = world.CreateObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // This read alone makes the copy, so the colour set next lands on a's own material and b
        // keeps drawing the shared white one.
        var own = a.Material;
        own.SetColor("_Color", Color.Red);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.DrawnMaterial);
        Assert.Same(shared, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.White, b.DrawnMaterial!.Color);
        Assert.Equal(shared.Shader, own.Shader);

        // The same shared material is assigned again, so dropping the copy cannot depend on the
        // value being different.
        a.SharedMaterial = shared; // assigning drops the own copy
        Assert.False(a.HasOwnMaterial);
        Assert.Equal(Color.White, a.DrawnMaterial!.Color);
    }

    [Fact]
    public void CopyOfATemplateGetsItsOwnMaterialNotTheTemplates()
    {
        using var world = new World(1);
        var template = world.CreateTemplate("Boar");
        var tr = template.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material());
        // Gives the template an own material before it is copied, so the blue exists only there
        // and not in the shared material.
        tr.Material.Color = Color.Blue;

        var copy = world.Copy(template, default, System.Numerics.Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Blue, copy.DrawnMaterial!.Color); // looks like the template

        copy.Material.Color = Color.Red;
        Assert.Equal(Color.Blue, tr.Material.Color);
        Assert.Equal(Color.Red, copy.Material.Color);
    }

    [Fact]
    public void PropertiesByShaderAndClearErrorsForMissingOnes()
    {
        var sky = new Material(ShaderKind.Sky, "SkyBox");
        sky.SetColor("_Tint", Color.Gray);
        sky.SetFloat("_Exposure", 1.3f);
        sky.SetFloat("_Rotation", 180f);
        Assert.Equal(1.3f, sky.GetFloat("_Exposure"));
        Assert.Equal(180f, sky.GetFloat("_Rotation"));
        Assert.False(sky.HasProperty("_Color"));

        var e = Assert.Throws<KeyNotFoundException>(() => sky.GetColor("_Color"));
        Assert.Contains("\"_Color\"", e.Message);
        Assert.Contains("SkyBox", e.Message);
        // A refused value must leave the old one in place, which the next line reads back as 1.3.
        Assert.Throws<ArgumentOutOfRangeException>(() => sky.SetFloat("_Exposure", float.NaN));
        Assert.Equal(1.3f, sky.GetFloat("_Exposure"));

        var lit = new Material();
        Assert.Equal(Color.White, lit.GetColor("_Color"));
        // A texture property that exists but is unset reads as null, unlike a missing property,
        // which throws.
        Assert.Null(lit.GetTexture("_MainTex"));
    }

    [Fact]
    public void SceneSkyMustUseTheSkyShader()
    {
        using var world = new World(1);
        Assert.Throws<ArgumentException>(() => world.Render.SkyMaterial = new Material(ShaderKind.Lit));
        // A new world already has a sky material, and the refused assignment must not have
        // replaced it.
        Assert.Equal(ShaderKind.Sky, world.Render.SkyMaterial!.Shader);
    }

    /// <summary>The values a draw reads without a lookup follow every way a property is set: by name, by the
    /// shortcut, in a copy, and the fallbacks of a shader that lacks them.</summary>
    [Fact]
    public void DrawnValuesFollowTheNamedProperties()
    {
        var lit = new Material(ShaderKind.Lit);
        Assert.Equal((Color.White, Color.Black, 0.1f, (Texture?)null), (lit.DrawColor, lit.EmissionColor, lit.Glossiness, lit.MainTexture));
        var tex = new Texture(1, 1, "t");
        lit.Color = Color.Red;
        lit.SetColor("_EmissionColor", Color.Blue);
        lit.SetFloat("_Glossiness", 0.7f);
        lit.SetTexture("_MainTex", tex);
        // A name with no direct value of its own must be accepted without disturbing the four that
        // have one.
        lit.SetColor("_Other", Color.Green);
        // Copied only after the changes, so the copy must carry the set values and not the
        // shader's defaults.
        var copy = new Material(lit);
        foreach (var m in new[] { lit, copy })
            Assert.Equal((Color.Red, Color.Blue, 0.7f, (Texture?)tex), (m.DrawColor, m.EmissionColor, m.Glossiness, m.MainTexture));

        var water = new Material(ShaderKind.Water);
        Assert.Equal((water.GetColor("_Color"), Color.Black, 0.8f, (Texture?)null), (water.DrawColor, water.EmissionColor, water.Glossiness, water.MainTexture));
        var sky = new Material(ShaderKind.Sky);
        // The sky shader has no _Color, so white, black and 0.1 here are fallbacks and not stored
        // properties.
        Assert.Equal((Color.White, Color.Black, 0.1f), (sky.DrawColor, sky.EmissionColor, sky.Glossiness));
    }
}
