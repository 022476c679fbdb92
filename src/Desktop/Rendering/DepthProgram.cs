/*
 * Compiles one depth shader, plain or with PARTS defined, and keeps its uniform locations so that
 * Prepare can bind it and load the matrices for the draw that follows.
 */
using System.Numerics;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;

namespace Shadeborn.Desktop.Rendering;

/// <summary>The shadow map's depth-only shader, for plain meshes or merged meshes of parts.</summary>
internal sealed class DepthProgram : IDisposable
{
    private readonly RShader shader;
    private readonly GlDirect gl;
    private readonly int uMvp;
    private readonly PartUniforms? parts;

    public DepthProgram(GlDirect gl, bool withParts)
    {
        this.gl = gl;
        shader = RaylibRenderer.Load(withParts ? Shaders.With(Shaders.DepthVertex, "PARTS") : Shaders.DepthVertex, Shaders.DepthFragment, "depth");
        uMvp = RL.GetShaderLocation(shader, "mvp");
        if (withParts) parts = new PartUniforms(gl, shader);
    }

    /// <summary>
    /// Pass a batch only to an instance built with withParts; otherwise parts is null and Set
    /// throws.
    /// </summary>
    public void Prepare(in Matrix4x4 world, in Matrix4x4 viewProj, PartBatch? batch)
    {
        gl.UseProgram(shader.Id);
        // System.Numerics uses row vectors, so world applies first, then viewProj.
        gl.Matrix(uMvp, world * viewProj);
        if (batch != null) parts!.Set(batch);
    }

    public void Dispose() => RL.UnloadShader(shader);
}
