using System.Numerics;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RShader = Raylib_cs.Shader;
using UType = Raylib_cs.ShaderUniformDataType;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The part arrays of one shader (see <see cref="Shaders.MaxParts"/>): set from a batch before its
/// draw, and cleared (part count 0) before the next plain draw.
/// </summary>
internal sealed unsafe class PartUniforms
{
    private static readonly nint uniformMatrices = GlEntryPoints.Slot("glUniformMatrix4fv");
    private readonly RShader shader;
    private readonly int count, matrices, colors, surfaces;
    private bool on = true;

    public PartUniforms(RShader shader)
    {
        this.shader = shader;
        count = RL.GetShaderLocation(shader, "partCount");
        matrices = RL.GetShaderLocation(shader, "partMatrix");
        colors = RL.GetShaderLocation(shader, "partColor");
        surfaces = RL.GetShaderLocation(shader, "partSurface");
        if (count < 0 || matrices < 0) throw new InvalidOperationException("A surface shader lacks the part arrays.");
        if (GlEntryPoints.Function(uniformMatrices) == 0) throw new InvalidOperationException("The GL driver gives no glUniformMatrix4fv.");
    }

    /// <summary>Sets the batch's parts, or none for a plain mesh (sent only when that changes).</summary>
    public void Set(PartBatch? batch)
    {
        if (batch == null)
        {
            if (!on) return;
            RL.SetShaderValue(shader, count, 0, UType.Int);
            on = false;
            return;
        }
        int n = batch.Count;
        RL.SetShaderValue(shader, count, n, UType.Int);
        on = true;
        Rlgl.EnableShader(shader.Id);
        // System.Numerics rows read as GL columns: the shader's M * v is the engine's v * M.
        fixed (Matrix4x4* m = batch.Matrices)
            ((delegate* unmanaged<int, int, byte, float*, void>)GlEntryPoints.Function(uniformMatrices))(matrices, n, 0, (float*)m);
        if (colors >= 0) fixed (Vector4* c = batch.Colors) RL.SetShaderValueV(shader, colors, c, UType.Vec4, n);
        if (surfaces >= 0) fixed (Vector4* s = batch.Surfaces) RL.SetShaderValueV(shader, surfaces, s, UType.Vec4, n);
    }

    /// <summary>After the shader's uniforms were reset elsewhere: send the next state whatever it is.</summary>
    public void Forget() => on = true;
}
