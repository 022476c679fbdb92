using System.Numerics;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;
using Loc = Raylib_cs.ShaderLocationIndex;
using UType = Raylib_cs.ShaderUniformDataType;
using MapIndex = Raylib_cs.MaterialMapIndex;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// One compiled surface shader with its raylib material and the uniforms the renderer sets: the
/// lights once per pass, the material's values per draw (sent only when they change).
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    private readonly RShader shader;
    private RMaterial material;
    private readonly int uMode, uEmission, uGloss, uReceive, uViewPos, uAmbient, uDirDir, uDirColor, uDirCount,
        uLampPos, uLampColor, uLampSpot, uLampCount, uLampMask, uFogColor, uFogDensity, uShadowOn, uShadowTexel,
        uShadowCenter, uShadowRange, uLightVP, uTime, uTextured, uGradeScale, uVignette;
    private readonly PartUniforms parts;
    private int lastMode, lastReceive, lastLampMask, lastTextured;
    private float lastGloss;
    private Vector3 lastEmission;

    public SurfaceProgram(string vertex, string fragment, string name)
    {
        shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the raylib log.");
        shader.Locs[(int)Loc.MapMetalness] = L("texture1");
        uMode = L("mode"); uEmission = L("emission"); uGloss = L("glossiness"); uReceive = L("receiveShadows");
        uViewPos = L("viewPos"); uAmbient = L("ambient"); uDirDir = L("dirDirection"); uDirColor = L("dirColor");
        uDirCount = L("dirCount"); uLampPos = L("lampPos"); uLampColor = L("lampColor"); uLampSpot = L("lampSpot");
        uLampCount = L("lampCount"); uLampMask = L("lampMask"); uFogColor = L("fogColor"); uFogDensity = L("fogDensity");
        uShadowOn = L("shadowOn"); uShadowTexel = L("shadowTexel"); uLightVP = L("lightVP");
        uShadowCenter = L("shadowCenter"); uShadowRange = L("shadowRange"); uTime = L("time"); uTextured = L("textured");
        uGradeScale = L("gradeScale"); uVignette = L("vignette");
        parts = new PartUniforms(shader);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        WhiteTexture = material.Maps[(int)MapIndex.Albedo].Texture;
        Forget();
    }

    public RTexture WhiteTexture { get; }

    private PassLighting? pendingPass;

    /// <summary>The lights, fog and shadow map of a pass, sent before this program's first draw of the pass.</summary>
    public void SetPass(PassLighting p) => pendingPass = p;

    private void ApplyPass(PassLighting p)
    {
        RL.SetShaderValue(shader, uViewPos, p.ViewPos, UType.Vec3);
        RL.SetShaderValue(shader, uAmbient, p.Ambient, UType.Vec3);
        fixed (float* d = p.DirDirection) RL.SetShaderValueV(shader, uDirDir, d, UType.Vec3, 2);
        fixed (float* c = p.DirColor) RL.SetShaderValueV(shader, uDirColor, c, UType.Vec3, 2);
        RL.SetShaderValue(shader, uDirCount, p.DirCount, UType.Int);
        fixed (float* l = p.LampPos) RL.SetShaderValueV(shader, uLampPos, l, UType.Vec4, Shaders.MaxLamps);
        fixed (float* c = p.LampColor) RL.SetShaderValueV(shader, uLampColor, c, UType.Vec4, Shaders.MaxLamps);
        fixed (float* d = p.LampSpot) RL.SetShaderValueV(shader, uLampSpot, d, UType.Vec4, Shaders.MaxLamps);
        RL.SetShaderValue(shader, uLampCount, p.LampCount, UType.Int);
        RL.SetShaderValue(shader, uFogColor, p.FogColor, UType.Vec3);
        RL.SetShaderValue(shader, uFogDensity, p.FogDensity, UType.Float);
        RL.SetShaderValue(shader, uTime, p.Time, UType.Float);
        p.Grade.Apply(shader, uGradeScale, uVignette);
        if (uShadowOn >= 0) RL.SetShaderValue(shader, uShadowOn, p.Shadows ? 1 : 0, UType.Int);
        ref var shadowMap = ref material.Maps[(int)MapIndex.Metalness];
        if (p.Shadows && uLightVP >= 0)
        {
            RL.SetShaderValueMatrix(shader, uLightVP, ViewMath.ToRaylib(p.LightViewProj));
            RL.SetShaderValue(shader, uShadowTexel, p.ShadowTexel, UType.Float);
            RL.SetShaderValue(shader, uShadowCenter, p.ShadowCenter, UType.Vec3);
            RL.SetShaderValue(shader, uShadowRange, p.ShadowRange, UType.Float);
            shadowMap.Texture = p.ShadowMap;
        }
        else shadowMap.Texture = default;
        Forget();
    }

    /// <summary>Draws a mesh with a material's values; a merged mesh of parts with its batch.</summary>
    public void Draw(Raylib_cs.Mesh mesh, in Matrix4x4 world, Color color, RTexture? texture, int mode, bool receiveShadows,
        float gloss, Vector3 emission, int lampMask, PartBatch? batch)
    {
        if (pendingPass != null) { ApplyPass(pendingPass); pendingPass = null; }
        parts.Set(batch);
        ref var albedo = ref material.Maps[(int)MapIndex.Albedo];
        albedo.Color = RaylibRenderer.ToRl(color);
        albedo.Texture = texture ?? WhiteTexture;
        Set(uTextured, texture != null ? 1 : 0, ref lastTextured);
        Set(uMode, mode, ref lastMode);
        Set(uReceive, receiveShadows ? 1 : 0, ref lastReceive);
        Set(uLampMask, lampMask, ref lastLampMask);
        if (gloss != lastGloss && uGloss >= 0) { RL.SetShaderValue(shader, uGloss, gloss, UType.Float); lastGloss = gloss; }
        if (emission != lastEmission && uEmission >= 0) { RL.SetShaderValue(shader, uEmission, emission, UType.Vec3); lastEmission = emission; }
        RL.DrawMesh(mesh, material, ViewMath.ToRaylib(world));
    }

    private void Set(int loc, int value, ref int last)
    {
        if (value == last || loc < 0) return;
        RL.SetShaderValue(shader, loc, value, UType.Int);
        last = value;
    }

    private void Forget()
    {
        lastMode = lastReceive = lastLampMask = lastTextured = int.MinValue;
        lastGloss = float.NaN;
        lastEmission = new Vector3(float.NaN);
    }

    private int L(string name) => RL.GetShaderLocation(shader, name);

    public void Dispose() => RL.UnloadShader(shader);
}

/// <summary>What every surface draw of a pass shares: view position, lights, fog, shadow map.</summary>
internal sealed class PassLighting
{
    public Vector3 ViewPos, Ambient, FogColor, ShadowCenter;
    public ScreenGrade Grade = ScreenGrade.None;
    public readonly float[] DirDirection = new float[6], DirColor = new float[6];
    public readonly float[] LampPos = new float[Shaders.MaxLamps * 4], LampColor = new float[Shaders.MaxLamps * 4], LampSpot = new float[Shaders.MaxLamps * 4];
    public int DirCount, LampCount;
    public float FogDensity, Time, ShadowTexel, ShadowRange;
    public bool Shadows;
    public Matrix4x4 LightViewProj;
    public RTexture ShadowMap;
}

/// <summary>The colour grading a pass applies as it shades: exposure times filter, and the vignette.</summary>
public readonly record struct ScreenGrade(Vector3 Scale, float Vignette, float Smoothness, float Width, float Height)
{
    /// <summary>No grading: render-texture cameras see the scene as lit (the sun check reads them back).</summary>
    public static ScreenGrade None => new(Vector3.One, 0f, 0f, 1f, 1f);

    public static ScreenGrade Of(ColorGrading g, int width, int height)
    {
        if (!g.Enabled) return None with { Width = width, Height = height };
        var f = g.ColorFilter;
        return new ScreenGrade(new Vector3(f.R, f.G, f.B) * MathF.Pow(2f, g.Exposure), g.VignetteIntensity, g.VignetteSmoothness, width, height);
    }

    internal void Apply(RShader shader, int scaleLoc, int vignetteLoc)
    {
        if (scaleLoc >= 0) RL.SetShaderValue(shader, scaleLoc, Scale, UType.Vec3);
        if (vignetteLoc >= 0) RL.SetShaderValue(shader, vignetteLoc, new Vector4(Vignette, Smoothness, Math.Max(1f, Width), Math.Max(1f, Height)), UType.Vec4);
    }
}
