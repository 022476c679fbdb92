using System.Numerics;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// One compiled surface shader and the uniforms the renderer sets: the lights once per pass, the
/// draw's matrices and its material's values per draw (values sent only when they change). Built for
/// plain meshes or for merged meshes of parts (see <see cref="Shaders.With"/> "PARTS").
/// </summary>
internal sealed class SurfaceProgram : IDisposable
{
    private readonly RShader shader;
    private readonly GlDirect gl;
    private readonly int uMvp, uModel, uNormal, uColor, uMode, uEmission, uGloss, uReceive, uViewPos, uAmbient, uDirDir, uDirColor,
        uDirCount, uLampPos, uLampColor, uLampSpot, uLampCount, uLampMask, uFogColor, uFogDensity, uShadowOn, uShadowTexel,
        uShadowCenter, uShadowRange, uLightVP, uTime, uTextured, uGradeScale, uVignette;
    private readonly PartUniforms? parts;
    private int lastMode, lastReceive, lastLampMask, lastLampEnd, lastTextured;
    private float lastGloss;
    private Vector3 lastEmission;
    private Vector4 lastColor;

    public SurfaceProgram(GlDirect gl, string vertex, string fragment, string name, bool withParts)
    {
        this.gl = gl;
        if (withParts) { vertex = Shaders.With(vertex, "PARTS"); name += " (parts)"; }
        shader = RaylibRenderer.Load(vertex, fragment, name);
        uMvp = L("mvp"); uModel = L("matModel"); uNormal = L("matNormal"); uColor = L("colDiffuse");
        uMode = L("mode"); uEmission = L("emission"); uGloss = L("glossiness"); uReceive = L("receiveShadows");
        uViewPos = L("viewPos"); uAmbient = L("ambient"); uDirDir = L("dirDirection"); uDirColor = L("dirColor");
        uDirCount = L("dirCount"); uLampPos = L("lampPos"); uLampColor = L("lampColor"); uLampSpot = L("lampSpot");
        uLampCount = L("lampCount"); uLampMask = L("lampMask"); uFogColor = L("fogColor"); uFogDensity = L("fogDensity");
        uShadowOn = L("shadowOn"); uShadowTexel = L("shadowTexel"); uLightVP = L("lightVP");
        uShadowCenter = L("shadowCenter"); uShadowRange = L("shadowRange"); uTime = L("time"); uTextured = L("textured");
        uGradeScale = L("gradeScale"); uVignette = L("vignette");
        if (withParts) parts = new PartUniforms(gl, shader);
        // The surface texture on unit 0, the shadow map on unit 1, for good.
        gl.UseProgram(shader.Id);
        gl.Int(L("texture0"), 0);
        gl.Int(L("texture1"), 1);
        Forget();
    }

    public uint Id => shader.Id;

    private PassLighting? pendingPass;

    /// <summary>The lights, fog and shadow map of a pass, sent before this program's first draw of the pass (the map itself is bound to unit 1 by the renderer).</summary>
    public void SetPass(PassLighting p) => pendingPass = p;

    private void ApplyPass(PassLighting p)
    {
        gl.UseProgram(shader.Id);
        gl.Vec3(uViewPos, p.ViewPos);
        gl.Vec3(uAmbient, p.Ambient);
        SetArray(uDirDir, p.DirDirection, 3);
        SetArray(uDirColor, p.DirColor, 3);
        gl.Int(uDirCount, p.DirCount);
        SetArray(uLampPos, p.LampPos, 4);
        SetArray(uLampColor, p.LampColor, 4);
        SetArray(uLampSpot, p.LampSpot, 4);
        gl.Vec3(uFogColor, p.FogColor);
        gl.Float(uFogDensity, p.FogDensity);
        gl.Float(uTime, p.Time);
        gl.Vec3(uGradeScale, p.Grade.Scale);
        gl.Vec4(uVignette, p.Grade.VignetteUniform);
        gl.Int(uShadowOn, p.Shadows ? 1 : 0);
        if (p.Shadows)
        {
            gl.Matrix(uLightVP, p.LightViewProj);
            gl.Float(uShadowTexel, p.ShadowTexel);
            gl.Vec3(uShadowCenter, p.ShadowCenter);
            gl.Float(uShadowRange, p.ShadowRange);
        }
        Forget();
    }

    private void SetArray(int loc, float[] values, int width)
    {
        if (width == 4) gl.Vec4s(loc, values);
        else gl.Vec3s(loc, values);
    }

    /// <summary>
    /// Binds the program and sets one draw's values; the caller then draws the mesh (or ranges of it).
    /// Only lamps up to the highest one in <paramref name="lampMask"/> are looped over.
    /// </summary>
    public void Prepare(in Matrix4x4 world, in Matrix4x4 viewProj, Vector4 color, bool textured, int mode, bool receiveShadows,
        float gloss, Vector3 emission, int lampMask, PartBatch? batch)
    {
        gl.UseProgram(shader.Id);
        if (pendingPass != null) { ApplyPass(pendingPass); pendingPass = null; }
        gl.Matrix(uMvp, world * viewProj);
        gl.Matrix(uModel, world);
        if (uNormal >= 0)
        {
            // GL wants the model matrix's inverse transpose; as GL reads these rows as columns, that is the engine's inverse, sent transposed.
            Matrix4x4.Invert(world, out var inverse);
            gl.Matrix(uNormal, Matrix4x4.Transpose(inverse));
        }
        if (batch != null) parts!.Set(batch);
        if (color != lastColor) { gl.Vec4(uColor, color); lastColor = color; }
        Set(uTextured, textured ? 1 : 0, ref lastTextured);
        Set(uMode, mode, ref lastMode);
        Set(uReceive, receiveShadows ? 1 : 0, ref lastReceive);
        Set(uLampMask, lampMask, ref lastLampMask);
        Set(uLampCount, 32 - BitOperations.LeadingZeroCount((uint)lampMask), ref lastLampEnd);
        if (gloss != lastGloss) { gl.Float(uGloss, gloss); lastGloss = gloss; }
        if (emission != lastEmission) { gl.Vec3(uEmission, emission); lastEmission = emission; }
    }

    private void Set(int loc, int value, ref int last)
    {
        if (value == last) return;
        gl.Int(loc, value);
        last = value;
    }

    private void Forget()
    {
        lastMode = lastReceive = lastLampMask = lastLampEnd = lastTextured = int.MinValue;
        lastGloss = float.NaN;
        lastEmission = new Vector3(float.NaN);
        lastColor = new Vector4(float.NaN);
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

    /// <summary>The shaders' "vignette": intensity, smoothness, target size.</summary>
    internal Vector4 VignetteUniform => new(Vignette, Smoothness, Math.Max(1f, Width), Math.Max(1f, Height));

    internal void Apply(RShader shader, int scaleLoc, int vignetteLoc)
    {
        if (scaleLoc >= 0) RL.SetShaderValue(shader, scaleLoc, Scale, Raylib_cs.ShaderUniformDataType.Vec3);
        if (vignetteLoc >= 0) RL.SetShaderValue(shader, vignetteLoc, VignetteUniform, Raylib_cs.ShaderUniformDataType.Vec4);
    }
}
